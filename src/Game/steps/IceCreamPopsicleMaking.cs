using Engine;
using Engine.Tweening;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The ice-cream line's first step, on the main camera: milk, cream, sugar and condensed milk are dragged
/// into the bowl one after the other; then the bowl slides out and the cutting step takes over.
/// </summary>
public sealed partial class IceCreamPopsicleMaking : Component, IBowlStep
{
    public GeneralFunctions gf = new();
    public SceneObject? bowl;
    public SceneObject? ind;

    /// <summary>The containers, in the order they go into the bowl; each leaves the list once poured.</summary>
    public List<SceneObject> bowlIngredients = new();

    /// <summary>At the same index as its container, that ingredient's picture in the bowl.</summary>
    public List<SceneObject> inbowlIngredients = new();

    public SceneObject? mixing;
    public SceneObject? cutting;

    protected override void Start() => sceneStart();

    public void sceneStart()
    {
        World.ComingUp.Show(cutting);
        bowl!.Transform.MoveXTo(0f, 1.5f).OnComplete(() => putInBowl(bowlIngredients[0]));
    }

    /// <summary>Makes <paramref name="myObject"/> the ingredient to add next, and arms the bowl for it.</summary>
    public void putInBowl(SceneObject myObject)
    {
        gf.turnColider(myObject, 1);
        gf.objectBlink(myObject, 1);
        gf.turnColider(bowl!, 1);
    }

    /// <summary>A container landed on the bowl: it pours itself in, and the next one's turn comes.</summary>
    public void afterBowlCollision(SceneObject myObject, SceneObject temp) =>
        new PouringSequence(gf, ind!, temp, bowlIngredients, inbowlIngredients, Poured).Run();

    private void Poured()
    {
        if (bowlIngredients.Count > 0)
        {
            putInBowl(bowlIngredients[0]);
            return;
        }
        bowl!.Transform.MoveXTo(Kitchen.ParkedX, 0.5f).OnComplete(() =>
        {
            StartRoutine(gf.startFading());
            mixing!.SetActive(false);
            cutting!.SetActive(true);
        });
    }
}
