using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The ice-cream line's second step, on "Cutting Popup": choose a flavour, slice it, then pick up the spoon
/// and stir the bowl until the flavour's mixture shows fully. Then the cooking step's popup takes over.
/// </summary>
public sealed partial class IceCreamCutting : Component, IStirStep
{
    /// <summary>The chosen flavour's name; cleared when the step starts, read by the cooking step.</summary>
    public static string? selectedFlavor;

    public GeneralFunctions gf = new();
    public SceneObject? blackBg;
    public SceneObject? rack1, rack2, hanger;
    public SceneObject? nextBtn;
    public SceneObject? stirrer;
    public SceneObject? bowl;
    public SceneObject? grid;
    public SceneObject? gridContent;
    public SceneObject? cuttingStuff;
    public TomatoSpawner fruitScript = new() { minDelay = 0.1f, maxDelay = 1f };

    /// <summary>Spoon pictures: picked up, stirring, done.</summary>
    public Sprite? stirrer1, stirrer2, stirrer3;

    public List<SceneObject> fruitMixtures = new();
    public SceneObject? cuttingPopup;
    public SceneObject? cookingPopup;

    // Set once the spoon is in the bowl with its stirring tool; later taps on the spoon are not pick-ups.
    private bool startMixing;

    private SceneObject MixtureHolder => bowl!.GetChild(Kitchen.BowlChildren.Contents).GetChild(Kitchen.BowlChildren.IceCreamMixtures);

    private SpriteRenderer Spoon => stirrer!.GetComponent<SpriteRenderer>()!;

    protected override void Start()
    {
        // A line played again must not carry the last run's flavour into cooking.
        selectedFlavor = null;
        // This step reads their presses itself; the cursor shows the hand over them while they are on.
        stirrer!.GetComponent<BoxCollider>()!.IsTapTarget = true;
        sceneStart();
    }

    public void sceneStart()
    {
        World.ComingUp.Show(cookingPopup);
        rack1!.SetActive(false);
        rack2!.SetActive(false);
        hanger!.SetActive(false);
        stirrer!.SetActive(false);
        var row = gridContent!.Transform;
        row.LocalMoveXTo(-305f, 1.5f).SetDelay(2f).OnComplete(() =>
            row.LocalMoveXTo(-10.11627f, 1.5f).OnComplete(() =>
            {
                bowl!.Transform.Position = new Vector3(0, -5.34f, 0);
                for (int i = 0; i < gridContent.ChildCount; i++)
                    if (gridContent.GetChild(i).GetComponent<Button>() is { } b) b.Enabled = true;
            }));
    }

    /// <summary>A flavour button: the chooser goes, the dark backdrop comes, and the slicing starts with this fruit.</summary>
    public void selectFruit(SceneObject fruit)
    {
        Sounds.Play(World, Cues.Click);
        grid!.SetActive(false);
        blackBg!.SetActive(true);
        blackBg.GetComponent<SpriteRenderer>()!.TintTo(Color.White, 3f).OnComplete(() =>
        {
            cuttingStuff!.SetActive(true);
            fruitScript.tomato = fruit;
        });
    }

    /// <summary>Records the flavour: shows its object and its layer in the bowl.</summary>
    public void inPlateFruits(SceneObject fruit)
    {
        fruit.SetActive(true);
        int i = Flavours.IndexOf(fruit.Name);
        if (i < 0) return;
        fruitMixtures[i].SetActive(true);
        selectedFlavor = fruit.Name;
    }

    /// <summary>The slicing's next button: the backdrop clears over the waiting bowl, and the spoon waits to be picked up.</summary>
    public void afterCuttingOfFruits()
    {
        nextBtn!.SetActive(false);
        // Every press a child makes answers with a sound, this one too.
        Sounds.Play(World, Cues.Click);
        blackBg!.GetComponent<SpriteRenderer>()!.TintTo(Color.Clear, 0.5f).OnComplete(() =>
        {
            blackBg.SetActive(false);
            stirrer!.SetActive(true);
            hanger!.SetActive(true);
            gf.turnColider(stirrer, 1);
            gf.objectBlink(stirrer, 1);
            cuttingStuff!.SetActive(false);
        });
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!input.PointerDown) return;
        var w = input.PointerWorld();
        var p = new Vector3(w.X, w.Y, 0);
        if (startMixing) return;
        if (!stirrer!.GetComponent<BoxCollider>()!.BoundsContain(p)) return;

        Sounds.Play(World, Cues.DragSound);
        gf.turnColider(stirrer, 0);
        gf.objectBlink(stirrer, 0);
        var spoon = Spoon;
        spoon.OrderInLayer = 13;
        spoon.Sprite = stirrer1;
        var t = stirrer.Transform;
        t.JumpTo(new Vector3(t.Position.X, -0.39f, 0), 1f, 1, 1f).OnComplete(() =>
        {
            spoon.Sprite = stirrer2;
            // The box collider stays (switched off); the stirring tool brings its own outline to press on.
            MixingSpoonDrag.Attach(stirrer, MixtureHolder,
                World.Find(Kitchen.CuttingPopup)!.GetChild(Kitchen.CuttingPopupChildren.StirringIndicator));
            gf.objectBlink(stirrer, 1);
            startMixing = true;
        });
    }

    /// <summary>The spoon says the mixture is done: the spoon leaves, and the cooking step takes over.</summary>
    public void afterMakingMixture()
    {
        var t = stirrer!.Transform;
        t.PauseTweens();
        Spoon.Sprite = stirrer3;
        t.MoveYTo(1.09f, 0.5f).OnComplete(() =>
            t.MoveXTo(-8.13f, 0.5f).OnComplete(HandOver));
    }

    private void HandOver()
    {
        StartRoutine(gf.startFading());
        // At the left edge, from where the cooking step slides it in beside the stove.
        bowl!.Transform.Position = new Vector3(-9.77f, -1.11f, 0.5f);
        cuttingPopup!.SetActive(false);
        cookingPopup!.SetActive(true);
    }
}
