using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The ice-cream line's mold-filling and freezing step, on "Filling Molds": choose a mold, pour the pot of
/// cooked mixture into it, drop the stick in, carry the mold into the freezer and freeze it. The snow ball
/// game follows, then decoration.
/// </summary>
public sealed class IceCreamFilling : Component, IMoldStep, IFillingLine
{
    public SceneObject? iceCreamMakingScene;
    public GeneralFunctions gf = new();

    /// <summary>The cooking step, whose chosen pot mixture this step pours.</summary>
    public IceCreamCooking cooking = new();

    public SceneObject? stick;
    public SceneObject? grid;
    public SceneObject? progressBar;
    public SceneObject? progressFilling;
    public SceneObject? freezer;
    public SceneObject? freezerDoor;
    public SceneObject? freezerButton;
    public SceneObject? nextBtn;
    public SceneObject? rack1, rack2;
    public SceneObject? pot;
    private SceneObject? selectedPotMixture;
    public SceneObject? originalIceCream;
    public List<Sprite> mold1 = new(), mold2 = new(), mold3 = new();
    public List<Sprite> iceMold1 = new(), iceMold2 = new(), iceMold3 = new();
    public List<SceneObject> potMixturesParticles = new();
    public SceneObject? fillingPop;
    public SceneObject? decorePop;
    public Sprite? onButton, offButton;

    private readonly MoldFilling filling;

    public IceCreamFilling() => filling = new MoldFilling(this);

    protected override void Start() => sceneStart();

    public void sceneStart() => filling.SceneStart();

    /// <summary>A mold button of the choice grid.</summary>
    public void moldSelection(SceneObject myObject) => filling.MoldSelection(myObject);

    public void changeMoldFillingLayer(List<Sprite> mold, SceneObject fillingMold, List<Sprite> iceCreamMold) =>
        filling.ChangeMoldFillingLayer(mold, fillingMold, iceCreamMold);

    public void afterMoldCollision(SceneObject myObject, SceneObject temp) => filling.AfterMoldCollision(myObject, temp);

    public void afterFreezerCollision(SceneObject myObject, SceneObject temp) => filling.AfterFreezerCollision(myObject, temp);

    /// <summary>The next button, shown once the popsicle is frozen.</summary>
    public void nextButtonFuncton() => filling.NextButtonFuncton();

    protected override void Update() => filling.Update();

    GeneralFunctions IFillingLine.Gf => gf;
    SceneObject IFillingLine.LineRoot => iceCreamMakingScene!;
    SceneObject IFillingLine.Stick => stick!;
    SceneObject IFillingLine.Grid => grid!;
    SceneObject IFillingLine.ProgressBar => progressBar!;
    SceneObject IFillingLine.ProgressFilling => progressFilling!;
    SceneObject IFillingLine.Freezer => freezer!;
    SceneObject IFillingLine.FreezerDoor => freezerDoor!;
    SceneObject IFillingLine.FreezerButton => freezerButton!;
    SceneObject IFillingLine.NextBtn => nextBtn!;
    SceneObject IFillingLine.FillingPop => fillingPop!;
    SceneObject IFillingLine.DecorePop => decorePop!;
    SceneObject IFillingLine.Vessel => pot!;
    SceneObject? IFillingLine.SelectedPotMixture => selectedPotMixture;
    SceneObject IFillingLine.OriginalIceCream => originalIceCream!;
    List<Sprite> IFillingLine.Mold1 => mold1;
    List<Sprite> IFillingLine.Mold2 => mold2;
    List<Sprite> IFillingLine.Mold3 => mold3;
    List<Sprite> IFillingLine.IceMold1 => iceMold1;
    List<Sprite> IFillingLine.IceMold2 => iceMold2;
    List<Sprite> IFillingLine.IceMold3 => iceMold3;
    List<SceneObject> IFillingLine.PourStreams => potMixturesParticles;
    Sprite? IFillingLine.OnButton => onButton;
    Sprite? IFillingLine.OffButton => offButton;
    Component? IFillingLine.PreviousRelay => pot!.GetComponent<IceCreamPot>();

    void IFillingLine.HideOnEntry()
    {
        rack1!.SetActive(false);
        rack2!.SetActive(false);
    }

    void IFillingLine.ChooseMixture() => selectedPotMixture = cooking.selectedPotMixture;

    void IFillingLine.AddVesselTool(SceneObject ind) => pot!.AddComponent<IceCreamPotDrag>().ind = ind;

    // The mold's relay has already taken the pot's tool off.
    void IFillingLine.VesselTakenOver(SceneObject vessel)
    {
    }

    void IFillingLine.PouringStarted()
    {
    }

    void IFillingLine.FreezerArrived() => Sounds.PlayParticles(World, Cues.Shine);
}
