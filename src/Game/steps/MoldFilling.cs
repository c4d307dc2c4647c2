using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Interaction;
using FrostyKitchen.Minigames;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// What a line's filling controller gives the filling steps both lines share: its scene references, and
/// the few points where the fruit-ice and the ice-cream line differ.
/// </summary>
internal interface IFillingLine
{
    World World { get; }
    GeneralFunctions Gf { get; }
    SceneObject LineRoot { get; }
    SceneObject Stick { get; }
    SceneObject Grid { get; }
    SceneObject ProgressBar { get; }
    SceneObject ProgressFilling { get; }
    SceneObject Freezer { get; }
    SceneObject FreezerDoor { get; }
    SceneObject FreezerButton { get; }
    SceneObject NextBtn { get; }
    SceneObject FillingPop { get; }
    SceneObject DecorePop { get; }

    /// <summary>The bowl or the pot that holds the mixture.</summary>
    SceneObject Vessel { get; }

    /// <summary>The mixture in the vessel, chosen on entry; its name is its flavour.</summary>
    SceneObject? SelectedPotMixture { get; }

    SceneObject OriginalIceCream { get; }
    List<Sprite> Mold1 { get; }
    List<Sprite> Mold2 { get; }
    List<Sprite> Mold3 { get; }
    List<Sprite> IceMold1 { get; }
    List<Sprite> IceMold2 { get; }
    List<Sprite> IceMold3 { get; }

    /// <summary>The pouring stream of each flavour.</summary>
    List<SceneObject> PourStreams { get; }

    Sprite? OnButton { get; }
    Sprite? OffButton { get; }

    /// <summary>Hides the kitchen decor the step does not show.</summary>
    void HideOnEntry();

    /// <summary>Takes over the mixture the step before left in the vessel.</summary>
    void ChooseMixture();

    /// <summary>The contact relay the step before put on the vessel.</summary>
    Component? PreviousRelay { get; }

    /// <summary>Makes the vessel draggable, dropping on the molds, with <paramref name="ind"/> as its indicator.</summary>
    void AddVesselTool(SceneObject ind);

    /// <summary>The vessel touched the mold and is being taken over.</summary>
    void VesselTakenOver(SceneObject vessel);

    /// <summary>The vessel is tilted over the mold and starts to pour.</summary>
    void PouringStarted();

    /// <summary>The freezer has slid in and its door can be opened.</summary>
    void FreezerArrived();
}

/// <summary>
/// The mold-filling and freezing step, the same in both lines: choose a mold, pour the vessel into it,
/// drop the stick in, open the freezer, put the mold in, press the button and wait for the bar. Each
/// line's controller keeps one and passes its operations on to it.
/// </summary>
internal sealed class MoldFilling
{
    public const string IndicatorName = "Filling Indicator";
    public const float FillLimit = 1.85f, BarLimit = 3.68f, Growth = 0.01f;
    public static readonly Vector3 PourPlace = new(1.37f, 1.53f, 0), PourTilt = new(0, 0, 64.19f);
    public static readonly Vector3 VesselAside = new(-9.39f, 1.5f, 0), InFreezer = new(-0.08f, -0.71f, 0);
    public static readonly Vector3 DoorOpen = new(0, -180.51f, 0), DoorIndicator = new(0.07f, -0.74f, 0);

    private readonly IFillingLine line;

    // The fill that grows in the chosen mold (the mold's child 0), set when pouring starts.
    private SceneObject? fillingSyrup;
    private int potMixtureIndex;
    private bool fillMold;
    private bool fillProgressBar;

    public MoldFilling(IFillingLine line) => this.line = line;

    private World World => line.World;
    private GeneralFunctions Gf => line.Gf;
    private SceneObject Indicator => World.Find(IndicatorName)!;

    public void SceneStart()
    {
        // This step reads their presses itself; the cursor shows the hand over them while they are on.
        line.FreezerButton.GetComponent<Collider>()!.IsTapTarget = line.FreezerDoor.GetComponent<Collider>()!.IsTapTarget = true;
        line.HideOnEntry();
        line.ChooseMixture();
        var vessel = line.Vessel;
        World.Destroy(vessel.GetComponent<Collider>());
        World.Destroy(vessel.GetComponent<Rigidbody>());
        World.Destroy(line.PreviousRelay);
        var grid = line.Grid;
        grid.Transform.LocalJumpTo(new Vector3(grid.Transform.Position.X, 273f, 0), 2f, 1, 1.5f).OnComplete(() =>
        {
            for (int i = 1; i < grid.ChildCount; i++)
                if (grid.GetChild(i).GetComponent<Button>() is { } b) b.Enabled = true;
        });
    }

    public void MoldSelection(SceneObject myObject)
    {
        Sounds.Play(World, "Click");
        line.Grid.SetActive(false);
        Decoration.selectedMold = myObject.Name;
        switch (myObject.Name)
        {
            case "Mold 1": ChangeMoldFillingLayer(line.Mold1, myObject, line.IceMold1); break;
            case "Mold 2": ChangeMoldFillingLayer(line.Mold2, myObject, line.IceMold2); break;
            case "Mold 3": ChangeMoldFillingLayer(line.Mold3, myObject, line.IceMold3); break;
        }
        var vessel = line.Vessel;
        myObject.Transform.MoveXTo(0f, 2f).OnComplete(() =>
        {
            Gf.turnColider(myObject, 1);
            vessel.Transform.MoveXTo(-2.57f, 2f).OnComplete(() =>
            {
                line.AddVesselTool(Indicator);
                Gf.objectBlink(vessel, 1);
            });
        });
    }

    /// <summary>Shows the mixture's flavour in the mold's fill and on the popsicle picture for the later screens.</summary>
    public void ChangeMoldFillingLayer(List<Sprite> mold, SceneObject fillingMold, List<Sprite> iceCreamMold)
    {
        int i = Flavours.IndexOf(line.SelectedPotMixture?.Name);
        if (i < 0) return;
        fillingMold.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite = mold[i];
        line.OriginalIceCream.GetComponent<SpriteRenderer>()!.Sprite = iceCreamMold[i];
        potMixtureIndex = i;
    }

    /// <summary>The vessel touched the mold: it goes over the mold, tilts, and the fill starts to rise.</summary>
    public void AfterMoldCollision(SceneObject myObject, SceneObject temp)
    {
        line.VesselTakenOver(temp);
        Gf.objectVisibility(Indicator, 0);
        temp.Transform.MoveTo(PourPlace, 1f).OnComplete(() =>
            temp.Transform.RotateTo(PourTilt, 0.5f).OnComplete(() =>
            {
                Sounds.Play(World, "Pouring");
                line.PourStreams[potMixtureIndex].GetComponent<ParticleSystem>()!.Play();
                line.PouringStarted();
                line.SelectedPotMixture!.Transform.ScaleTo(0f, 4.5f);
                fillingSyrup = myObject.GetChild(0);
                fillMold = true;
            }));
    }

    /// <summary>The mold reached the freezer: it shrinks onto the shelf, the door closes and the button lights up.</summary>
    public void AfterFreezerCollision(SceneObject myObject, SceneObject temp)
    {
        Gf.objectVisibility(Indicator, 0);
        Gf.objectBlink(temp.GetChild(1), 0);
        Gf.objectBlink(temp, 0);
        temp.Transform.ScaleTo(0.4f, 2f);
        temp.Transform.MoveTo(InFreezer, 2f).OnComplete(() =>
        {
            temp.GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
            temp.GetChild(0).GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
            line.FreezerDoor.GetComponent<SpriteRenderer>()!.OrderInLayer = 20;
            line.Stick.GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
            line.FreezerDoor.Transform.RotateTo(Vector3.Zero, 1f).OnComplete(() =>
            {
                Sounds.Play(World, "Door Close");
                Gf.objectBlink(line.FreezerButton, 1);
                Gf.turnColider(line.FreezerButton, 1);
                Sounds.PlayParticles(World, "shine");
                Gf.randomSound();
            });
        });
    }

    /// <summary>Leaves for the snow ball game; the decoration screen is the one shown when the line comes back.</summary>
    public void NextButtonFuncton()
    {
        Sounds.Play(World, "Click");
        IceBalls.prevScene = line.LineRoot;
        line.LineRoot.SetActive(false);
        line.FillingPop.SetActive(false);
        line.DecorePop.SetActive(true);
        World.Scenes.LoadAdditive(IceBalls.SceneName);
    }

    public void Update()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            var w = input.PointerWorld();
            var p = new Vector3(w.X, w.Y, 0);
            if (line.FreezerButton.GetComponent<Collider>()!.BoundsContain(p)) StartFreezing();
            if (line.FreezerDoor.GetComponent<Collider>()!.BoundsContain(p)) OpenDoor();
        }
        if (fillMold) GrowFill();
        if (fillProgressBar) GrowBar();
    }

    private void StartFreezing()
    {
        var button = line.FreezerButton;
        Sounds.Play(World, "FeezerSound");
        Sounds.Play(World, "ovenDing");
        Gf.turnColider(button, 0);
        Gf.objectBlink(button, 0);
        button.GetComponent<SpriteRenderer>()!.Sprite = line.OffButton;
        line.ProgressBar.SetActive(true);
        fillProgressBar = true;
    }

    /// <summary>The door opens and the filled mold can be carried in.</summary>
    private void OpenDoor()
    {
        var door = line.FreezerDoor;
        Gf.turnColider(door, 0);
        var mold = fillingSyrup!.Transform.Parent!.SceneObject;
        World.Destroy(mold.GetComponent<IceCreamMoldsCollision>());
        World.Destroy(mold.GetComponent<Collider>());
        World.Destroy(mold.GetComponent<Rigidbody>());
        Sounds.Play(World, "Door Open");
        var ind = Indicator;
        Gf.objectBlink(ind, 0);
        Gf.objectVisibility(ind, 0);
        door.Transform.RotateTo(DoorOpen, 1f).OnComplete(() =>
        {
            mold.AddComponent<IceCreamMoldDrag>().ind = ind;
            Gf.objectBlink(mold.GetChild(1), 1);
            Gf.objectBlink(mold, 1);
            Gf.turnColider(line.Freezer, 1);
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
        line.PourStreams[potMixtureIndex].GetComponent<ParticleSystem>()!.Stop();
        Sounds.Stop(World, "Pouring");
        var vessel = line.Vessel;
        var mold = fillingSyrup.Transform.Parent!.SceneObject;
        vessel.Transform.RotateTo(Vector3.Zero, 0.5f);
        vessel.Transform.MoveTo(VesselAside, 0.5f).OnComplete(() =>
        {
            Gf.randomSound();
            Sounds.PlayParticles(World, "shine");
            vessel.GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
            mold.Transform.MoveXTo(3.19f, 0.5f).OnComplete(() =>
            {
                var stick = line.Stick;
                stick.Transform.JumpTo(new Vector3(mold.Transform.Position.X, 0.37f, 0), 1f, 1, 1f).OnComplete(() =>
                {
                    stick.Transform.SetParent(mold.Transform, keepWorld: true);
                    line.Freezer.Transform.MoveXTo(0f, 1.5f).OnComplete(FreezerIn);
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
        Gf.turnColider(line.FreezerDoor, 1);
        line.Freezer.AddComponent<PolygonCollider>().IsTrigger = true;
        line.FreezerArrived();
    }

    private void GrowBar()
    {
        var fill = line.ProgressFilling.GetComponent<SpriteRenderer>()!;
        var size = fill.Size;
        if (size.X <= BarLimit)
        {
            fill.Size = new Vector2(size.X + Growth, size.Y);
            return;
        }
        Sounds.Stop(World, "FeezerSound");
        Sounds.Play(World, "Door Open");
        fillProgressBar = false;
        line.ProgressBar.SetActive(false);
        line.FreezerDoor.Transform.RotateTo(DoorOpen, 1f).OnComplete(() =>
        {
            line.FreezerButton.GetComponent<SpriteRenderer>()!.Sprite = line.OnButton;
            line.NextBtn.SetActive(true);
        });
    }
}
