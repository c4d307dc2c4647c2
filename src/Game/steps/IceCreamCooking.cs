using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The ice-cream line's cooking step, on "Cooking": the bowl is poured into the pot and cooked on the
/// stove while a bar fills; the mold-filling step takes the pot mixture it chose.
/// </summary>
public sealed partial class IceCreamCooking : Component, IPotStep
{
    /// <summary>The fill's width past which the cooking is done; it grows by <see cref="FillStep"/> a frame.</summary>
    public const float FullFill = 3.68f;
    public const float FillStep = 0.01f;

    public GeneralFunctions gf = new();
    private bool fillProgressBar;
    public SceneObject? bowl;
    public SceneObject? stoveButton;
    public Sprite? stoveButtonOn, stoveButtonOff;
    public SceneObject? stoveSteam;

    /// <summary>The pot mixture of the chosen flavour; the mold-filling step reads it.</summary>
    public SceneObject? selectedPotMixture;

    public SceneObject? progressBar;
    public SceneObject? progressFilling;
    public SceneObject? pot;
    public SceneObject? stirrer;
    public List<SceneObject> potMixtures = new();
    public List<SceneObject> bowlMixturesParticles = new();
    public List<ParticleSystem> fireParticles = new();
    public SceneObject? cookingPopup;
    public SceneObject? fillingPopup;

    protected override void Start()
    {
        // This step reads their presses itself; the cursor shows the hand over them while they are on.
        stoveButton!.GetComponent<BoxCollider>()!.IsTapTarget = true;
        sceneStart();
    }

    public void sceneStart()
    {
        World.ComingUp.Show(fillingPopup);
        var bowl = this.bowl!;
        World.Destroy(bowl.GetComponent<IceCreamBowlCollision>());
        World.Destroy(bowl.GetComponent<Collider>());
        World.Destroy(bowl.GetComponent<Rigidbody>());
        stirrer!.SetActive(false);
        // The four in-bowl pictures go; the mixture holder behind them becomes the contents' first child.
        var contents = bowl.GetChild(Kitchen.BowlChildren.Contents);
        for (int i = 0; i < Kitchen.BowlChildren.IceCreamMixtures; i++) World.Destroy(contents.GetChild(i));
        bowl.Transform.MoveXTo(-2.99f, 1f).OnComplete(() =>
        {
            var tool = bowl.AddComponent<IceCreamBowlDrag>();
            tool.ind = World.Find(Kitchen.CookingIndicator);
            IceCreamBowlDrag.Bob(bowl.Transform);
        });
    }

    /// <summary>Chooses the pot mixture whose flavour is named <paramref name="fruit"/>; any other name leaves it.</summary>
    public void checkPotMixture(string? fruit)
    {
        int i = Flavours.IndexOf(fruit);
        if (i >= 0 && i < potMixtures.Count) selectedPotMixture = potMixtures[i];
    }

    /// <summary>The bowl landed on the pot: it tips over the pot and the mixture pours in; then the stove's switch waits.</summary>
    public void afterPotCollision(SceneObject myObject, SceneObject temp)
    {
        SceneObject? bowlMixture = null;
        int mixtureIndex = 0;
        checkPotMixture(IceCreamCutting.selectedFlavor);
        gf.objectVisibility(World.Find(Kitchen.CookingIndicator)!, 0);
        // The in-bowl pictures are gone: the mixture holder is the contents' first child now.
        var holder = temp.GetChild(Kitchen.BowlChildren.Contents).GetChild(Kitchen.BowlChildren.MixturesAlone);
        for (int i = 0; i < holder.ChildCount; i++)
        {
            if (!holder.GetChild(i).ActiveSelf) continue;
            bowlMixture = holder.GetChild(i);
            mixtureIndex = i;
        }
        temp.Transform.MoveTo(new Vector3(2.1f, 1.5f, 0), 1f).OnComplete(() =>
            temp.Transform.RotateTo(new Vector3(0, 0, 64f), 0.5f).OnComplete(() =>
            {
                var stream = bowlMixturesParticles[mixtureIndex].GetComponent<ParticleSystem>()!;
                Sounds.Play(World, Cues.Pouring);
                stream.Play();
                selectedPotMixture!.Transform.ScaleYTo(1f, 2.5f);
                bowlMixture!.Transform.ScaleYTo(0f, 2.5f).OnComplete(() =>
                {
                    gf.randomSound();
                    Sounds.PlayParticles(World, Cues.Shine);
                    stream.Stop();
                    Sounds.Stop(World, Cues.Pouring);
                    temp.Transform.RotateTo(Vector3.Zero, 0.5f);
                    temp.Transform.MoveTo(new Vector3(Kitchen.ParkedX, 1.5f, 0), 0.5f).SetDelay(0.5f).OnComplete(() =>
                    {
                        temp.GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
                        gf.turnColider(stoveButton!, 1);
                        gf.objectBlink(stoveButton!, 1);
                    });
                });
            }));
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            var w = input.PointerWorld();
            if (stoveButton!.GetComponent<BoxCollider>()!.BoundsContain(new Vector3(w.X, w.Y, 0))) StartCooking();
        }
        if (fillProgressBar) Cook();
    }

    private void StartCooking()
    {
        progressBar!.SetActive(true);
        gf.turnColider(stoveButton!, 0);
        gf.objectBlink(stoveButton!, 0);
        stoveButton!.GetComponent<SpriteRenderer>()!.Sprite = stoveButtonOn;
        Sounds.Play(World, Cues.Click);
        Sounds.Play(World, Kitchen.CookingSound);
        selectedPotMixture!.GetChild(Kitchen.PotChildren.MixtureGloss).GetComponent<SpriteRenderer>()!.TintTo(Color.White, 10f);
        fillProgressBar = true;
        stoveSteam!.GetComponent<ParticleSystem>()!.Play();
        foreach (var fire in fireParticles) fire.Play();
    }

    /// <summary>One frame of cooking: the bar grows by a fixed step, so the cooking lasts a fixed number of frames.</summary>
    private void Cook()
    {
        var fill = progressFilling!.GetComponent<SpriteRenderer>()!;
        float w = fill.Size.X;
        if (w <= FullFill)
        {
            fill.Size = new Vector2(w + FillStep, fill.Size.Y);
            return;
        }
        fillProgressBar = false;
        progressBar!.SetActive(false);
        stoveButton!.GetComponent<SpriteRenderer>()!.Sprite = stoveButtonOff;
        Sounds.Stop(World, Kitchen.CookingSound);
        stoveSteam!.GetComponent<ParticleSystem>()!.Stop();
        foreach (var fire in fireParticles) fire.SceneObject.SetActive(false);
        StartRoutine(gf.startFading());
        cookingPopup!.SetActive(false);
        // The pot goes on to the filling step, so it must outlive this popup; it still sleeps with the line.
        var pot = this.pot!;
        LineObjects.SetDownOutside(pot);
        pot.Transform.Position = new Vector3(Kitchen.ParkedX, -0.555f, 0);
        fillingPopup!.SetActive(true);
    }
}
