using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Interaction;
using FrostyKitchen.Minigames;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The mold-filling and freezing step, the same in both lines: choose a mold, pour the vessel into it,
/// drop the stick in, open the freezer, put the mold in, press the button and wait for the bar. Its scene
/// references are declared here once and filled once by the scene data; each line's controller adds its
/// vessel and the few points where the fruit-ice and the ice-cream line differ.
/// </summary>
public abstract partial class MoldFillingStep : Component, IMoldStep
{
    public const string IndicatorName = Kitchen.FillingIndicator;
    public const float FillLimit = 1.85f, BarLimit = 3.68f, Growth = 0.01f;
    public static readonly Vector3 PourPlace = new(1.37f, 1.53f, 0), PourTilt = new(0, 0, 64.19f);
    public static readonly Vector3 VesselAside = new(Kitchen.ParkedX, 1.5f, 0), InFreezer = new(-0.08f, -0.71f, 0);
    public static readonly Vector3 DoorOpen = new(0, -180.51f, 0), DoorIndicator = new(0.07f, -0.74f, 0);

    public SceneObject? iceCreamMakingScene;
    public GeneralFunctions gf = new();
    public SceneObject? stick;
    public SceneObject? grid;
    public SceneObject? progressBar;
    public SceneObject? progressFilling;
    public SceneObject? freezer;
    public SceneObject? freezerDoor;
    public SceneObject? freezerButton;
    public SceneObject? nextBtn;
    public SceneObject? rack1, rack2;
    public SceneObject? originalIceCream;
    public List<Sprite> mold1 = new(), mold2 = new(), mold3 = new();
    public List<Sprite> iceMold1 = new(), iceMold2 = new(), iceMold3 = new();
    public SceneObject? fillingPop;
    public SceneObject? decorePop;
    public Sprite? onButton, offButton;

    // The fill that grows in the chosen mold, set when pouring starts.
    private SceneObject? fillingSyrup;
    private int potMixtureIndex;
    private bool fillMold;
    private bool fillProgressBar;

    /// <summary>The bowl or the pot that holds the mixture.</summary>
    protected abstract SceneObject Vessel { get; }

    /// <summary>The mixture in the vessel, chosen on entry; its name is its flavour.</summary>
    protected abstract SceneObject? SelectedMixture { get; }

    /// <summary>The pouring stream of each flavour.</summary>
    protected abstract List<SceneObject> PourStreams { get; }

    /// <summary>The contact relay the step before put on the vessel.</summary>
    protected abstract Component? PreviousRelay { get; }

    /// <summary>Hides the kitchen decor the step does not show.</summary>
    protected virtual void HideOnEntry()
    {
        rack1!.SetActive(false);
        rack2!.SetActive(false);
    }

    /// <summary>Takes over the mixture the step before left in the vessel.</summary>
    protected abstract void ChooseMixture();

    /// <summary>Makes the vessel draggable, dropping on the molds, with <paramref name="ind"/> as its indicator.</summary>
    protected abstract void AddVesselTool(SceneObject ind);

    /// <summary>The vessel touched the mold and is being taken over.</summary>
    protected virtual void VesselTakenOver(SceneObject vessel)
    {
    }

    /// <summary>The vessel is tilted over the mold and starts to pour.</summary>
    protected virtual void PouringStarted()
    {
    }

    /// <summary>The freezer has slid in and its door can be opened.</summary>
    protected virtual void FreezerArrived()
    {
    }

    private GeneralFunctions Gf => gf;
    private SceneObject Indicator => World.Find(IndicatorName)!;

    protected override void Start() => sceneStart();

    public void sceneStart()
    {
        // The snow ball game comes next, then the decoration screen when it hands back.
        World.ComingUp.Load(IceBalls.SceneName);
        World.ComingUp.Show(decorePop!);
        // This step reads their presses itself; the cursor shows the hand over them while they are on.
        freezerButton!.GetComponent<Collider>()!.IsTapTarget = freezerDoor!.GetComponent<Collider>()!.IsTapTarget = true;
        HideOnEntry();
        ChooseMixture();
        var vessel = Vessel;
        World.Destroy(vessel.GetComponent<Collider>());
        World.Destroy(vessel.GetComponent<Rigidbody>());
        World.Destroy(PreviousRelay);
        var grid = this.grid!;
        grid.Transform.LocalJumpTo(new Vector3(grid.Transform.Position.X, 273f, 0), 2f, 1, 1.5f).OnComplete(() =>
        {
            for (int i = Kitchen.MoldChoiceChildren.FirstChoice; i < grid.ChildCount; i++)
                if (grid.GetChild(i).GetComponent<Button>() is { } b) b.Enabled = true;
        });
    }

    /// <summary>A mold button of the choice grid.</summary>
    public void moldSelection(SceneObject myObject)
    {
        Sounds.Play(World, Cues.Click);
        grid!.SetActive(false);
        Decoration.selectedMold = myObject.Name;
        switch (myObject.Name)
        {
            case Kitchen.Mold1: changeMoldFillingLayer(mold1, myObject, iceMold1); break;
            case Kitchen.Mold2: changeMoldFillingLayer(mold2, myObject, iceMold2); break;
            case Kitchen.Mold3: changeMoldFillingLayer(mold3, myObject, iceMold3); break;
        }
        var vessel = Vessel;
        myObject.Transform.MoveXTo(0f, 2f).OnComplete(() =>
        {
            Gf.turnColider(myObject, 1);
            vessel.Transform.MoveXTo(-2.57f, 2f).OnComplete(() =>
            {
                AddVesselTool(Indicator);
                Gf.objectBlink(vessel, 1);
            });
        });
    }

    /// <summary>Shows the mixture's flavour in the mold's fill and on the popsicle picture for the later screens.</summary>
    public void changeMoldFillingLayer(List<Sprite> mold, SceneObject fillingMold, List<Sprite> iceCreamMold)
    {
        int i = Flavours.IndexOf(SelectedMixture?.Name);
        if (i < 0) return;
        fillingMold.GetChild(Kitchen.MoldChildren.Fill).GetComponent<SpriteRenderer>()!.Sprite = mold[i];
        originalIceCream!.GetComponent<SpriteRenderer>()!.Sprite = iceCreamMold[i];
        potMixtureIndex = i;
    }

    /// <summary>The vessel touched the mold: it goes over the mold, tilts, and the fill starts to rise.</summary>
    public void afterMoldCollision(SceneObject myObject, SceneObject temp)
    {
        VesselTakenOver(temp);
        Gf.objectVisibility(Indicator, 0);
        temp.Transform.MoveTo(PourPlace, 1f).OnComplete(() =>
            temp.Transform.RotateTo(PourTilt, 0.5f).OnComplete(() =>
            {
                Sounds.Play(World, Cues.Pouring);
                PourStreams[potMixtureIndex].GetComponent<ParticleSystem>()!.Play();
                PouringStarted();
                SelectedMixture!.Transform.ScaleTo(0f, 4.5f);
                fillingSyrup = myObject.GetChild(Kitchen.MoldChildren.Fill);
                fillMold = true;
            }));
    }

    /// <summary>The mold reached the freezer: it shrinks onto the shelf, the door closes and the button lights up.</summary>
    public void afterFreezerCollision(SceneObject myObject, SceneObject temp)
    {
        Gf.objectVisibility(Indicator, 0);
        Gf.objectBlink(temp.GetChild(Kitchen.MoldChildren.Stick), 0);
        Gf.objectBlink(temp, 0);
        temp.Transform.ScaleTo(0.4f, 2f);
        temp.Transform.MoveTo(InFreezer, 2f).OnComplete(() =>
        {
            temp.GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
            temp.GetChild(Kitchen.MoldChildren.Fill).GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
            freezerDoor!.GetComponent<SpriteRenderer>()!.OrderInLayer = 20;
            stick!.GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
            freezerDoor.Transform.RotateTo(Vector3.Zero, 1f).OnComplete(() =>
            {
                Sounds.Play(World, Kitchen.DoorClose);
                Gf.objectBlink(freezerButton!, 1);
                Gf.turnColider(freezerButton!, 1);
                Sounds.PlayParticles(World, Cues.Shine);
                Gf.randomSound();
            });
        });
    }

    /// <summary>The next button, shown once the popsicle is frozen: leaves for the snow ball game; the decoration screen is the one shown when the line comes back.</summary>
    public void nextButtonFuncton()
    {
        Sounds.Play(World, Cues.Click);
        IceBalls.prevScene = iceCreamMakingScene;
        iceCreamMakingScene!.SetActive(false);
        fillingPop!.SetActive(false);
        decorePop!.SetActive(true);
        World.Scenes.LoadAdditive(IceBalls.SceneName);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            var w = input.PointerWorld();
            var p = new Vector3(w.X, w.Y, 0);
            if (freezerButton!.GetComponent<Collider>()!.BoundsContain(p)) StartFreezing();
            if (freezerDoor!.GetComponent<Collider>()!.BoundsContain(p)) OpenDoor();
        }
        if (fillMold) GrowFill();
        if (fillProgressBar) GrowBar();
    }

    private void StartFreezing()
    {
        var button = freezerButton!;
        Sounds.Play(World, Kitchen.FreezerSound);
        Sounds.Play(World, Kitchen.OvenDing);
        Gf.turnColider(button, 0);
        Gf.objectBlink(button, 0);
        button.GetComponent<SpriteRenderer>()!.Sprite = offButton;
        progressBar!.SetActive(true);
        fillProgressBar = true;
    }

    /// <summary>The door opens and the filled mold can be carried in.</summary>
    private void OpenDoor()
    {
        var door = freezerDoor!;
        Gf.turnColider(door, 0);
        var mold = fillingSyrup!.Transform.Parent!.SceneObject;
        World.Destroy(mold.GetComponent<IceCreamMoldsCollision>());
        World.Destroy(mold.GetComponent<Collider>());
        World.Destroy(mold.GetComponent<Rigidbody>());
        Sounds.Play(World, Kitchen.DoorOpen);
        var ind = Indicator;
        Gf.objectBlink(ind, 0);
        Gf.objectVisibility(ind, 0);
        door.Transform.RotateTo(DoorOpen, 1f).OnComplete(() =>
        {
            mold.AddComponent<IceCreamMoldDrag>().ind = ind;
            Gf.objectBlink(mold.GetChild(Kitchen.MoldChildren.Stick), 1);
            Gf.objectBlink(mold, 1);
            Gf.turnColider(freezer!, 1);
        });
    }

    private void GrowFill()
    {
        var fill = fillingSyrup!.GetComponent<SpriteRenderer>()!;
        var size = fill.Size;
        if (size.Y <= FillLimit)
        {
            fill.Size = new Vector2(size.X, size.Y + Growth);
            return;
        }
        fillMold = false;
        PourStreams[potMixtureIndex].GetComponent<ParticleSystem>()!.Stop();
        Sounds.Stop(World, Cues.Pouring);
        var vessel = Vessel;
        var mold = fillingSyrup.Transform.Parent!.SceneObject;
        vessel.Transform.RotateTo(Vector3.Zero, 0.5f);
        vessel.Transform.MoveTo(VesselAside, 0.5f).OnComplete(() =>
        {
            Gf.randomSound();
            Sounds.PlayParticles(World, Cues.Shine);
            vessel.GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
            mold.Transform.MoveXTo(3.19f, 0.5f).OnComplete(() =>
            {
                var stick = this.stick!;
                stick.Transform.JumpTo(new Vector3(mold.Transform.Position.X, 0.37f, 0), 1f, 1, 1f).OnComplete(() =>
                {
                    stick.Transform.SetParent(mold.Transform, keepWorld: true);
                    freezer!.Transform.MoveXTo(0f, 1.5f).OnComplete(FreezerIn);
                });
            });
        });
    }

    /// <summary>The freezer stands in the middle: its door waits for a tap, and it takes the mold from now on.</summary>
    private void FreezerIn()
    {
        var ind = Indicator;
        ind.Transform.Position = DoorIndicator;
        Gf.objectBlink(ind, 1);
        Gf.turnColider(freezerDoor!, 1);
        freezer!.AddComponent<PolygonCollider>().IsTrigger = true;
        FreezerArrived();
    }

    private void GrowBar()
    {
        var fill = progressFilling!.GetComponent<SpriteRenderer>()!;
        var size = fill.Size;
        if (size.X <= BarLimit)
        {
            fill.Size = new Vector2(size.X + Growth, size.Y);
            return;
        }
        Sounds.Stop(World, Kitchen.FreezerSound);
        Sounds.Play(World, Kitchen.DoorOpen);
        fillProgressBar = false;
        progressBar!.SetActive(false);
        freezerDoor!.Transform.RotateTo(DoorOpen, 1f).OnComplete(() =>
        {
            freezerButton!.GetComponent<SpriteRenderer>()!.Sprite = onButton;
            nextBtn!.SetActive(true);
        });
    }
}
