using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The fruit-ice line's mold-filling and freezing step, on "Filling Molds": choose a mold, pour the bowl
/// of mixture into it, drop the stick in, carry the mold into the freezer and freeze it. The snow ball
/// game follows, then decoration.
/// </summary>
public sealed class IceFilling : Component, IMoldStep, IFillingLine
{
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
    public SceneObject? hanger;
    public SceneObject? rack1, rack2;
    public SceneObject? bowl;

    /// <summary>The bowl's mixture; replaced on entry by the flavour chosen in the cutting step.</summary>
    public SceneObject? selectedPotMixture;

    public SceneObject? originalIceCream;
    public List<Sprite> mold1 = new(), mold2 = new(), mold3 = new();
    public List<Sprite> iceMold1 = new(), iceMold2 = new(), iceMold3 = new();
    public List<SceneObject> potMixtures = new();
    public List<SceneObject> bowlMixturesParticles = new();
    public SceneObject? fillingPop;
    public SceneObject? decorePop;
    public Sprite? onButton, offButton;

    private readonly MoldFilling filling;

    public IceFilling() => filling = new MoldFilling(this);

    protected override void Start() => sceneStart();

    public void sceneStart() => filling.SceneStart();

    /// <summary>Chooses the bowl's mixture of the flavour named <paramref name="fruit"/>; any other name leaves it.</summary>
    public void checkPotMixture(string? fruit)
    {
        int i = Flavours.IndexOf(fruit);
        if (i >= 0) selectedPotMixture = potMixtures[i];
    }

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
    SceneObject IFillingLine.Vessel => bowl!;
    SceneObject? IFillingLine.SelectedPotMixture => selectedPotMixture;
    SceneObject IFillingLine.OriginalIceCream => originalIceCream!;
    List<Sprite> IFillingLine.Mold1 => mold1;
    List<Sprite> IFillingLine.Mold2 => mold2;
    List<Sprite> IFillingLine.Mold3 => mold3;
    List<Sprite> IFillingLine.IceMold1 => iceMold1;
    List<Sprite> IFillingLine.IceMold2 => iceMold2;
    List<Sprite> IFillingLine.IceMold3 => iceMold3;
    List<SceneObject> IFillingLine.PourStreams => bowlMixturesParticles;
    Sprite? IFillingLine.OnButton => onButton;
    Sprite? IFillingLine.OffButton => offButton;
    Component? IFillingLine.PreviousRelay => bowl!.GetComponent<IceBowlCollision>();

    void IFillingLine.HideOnEntry()
    {
        hanger!.SetActive(false);
        rack1!.SetActive(false);
        rack2!.SetActive(false);
    }

    void IFillingLine.ChooseMixture() => checkPotMixture(IceCutting.selectedFlavor);

    void IFillingLine.AddVesselTool(SceneObject ind) => bowl!.AddComponent<IcePotDrag>().ind = ind;

    // The mold's relay leaves the bowl's tool on it; taken off here, so that a finger still down cannot
    // pull the bowl off its pouring path, nor a release snap it back while it pours.
    void IFillingLine.VesselTakenOver(SceneObject vessel) => World.Destroy(vessel.GetComponent<IcePotDrag>());

    void IFillingLine.PouringStarted() => gf.objectBlink(bowl!, 0);

    void IFillingLine.FreezerArrived()
    {
    }
}
