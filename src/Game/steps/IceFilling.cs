using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The fruit-ice line's mold-filling and freezing step, on "Filling Molds": choose a mold, pour the bowl
/// of mixture into it, drop the stick in, carry the mold into the freezer and freeze it. The snow ball
/// game follows, then decoration.
/// </summary>
public sealed class IceFilling : MoldFillingStep
{
    public SceneObject? hanger;
    public SceneObject? bowl;

    /// <summary>The bowl's mixture; replaced on entry by the flavour chosen in the cutting step.</summary>
    public SceneObject? selectedPotMixture;

    public List<SceneObject> potMixtures = new();
    public List<SceneObject> bowlMixturesParticles = new();

    /// <summary>Chooses the bowl's mixture of the flavour named <paramref name="fruit"/>; any other name leaves it.</summary>
    public void checkPotMixture(string? fruit)
    {
        int i = Flavours.IndexOf(fruit);
        if (i >= 0) selectedPotMixture = potMixtures[i];
    }

    protected override SceneObject Vessel => bowl!;
    protected override SceneObject? SelectedMixture => selectedPotMixture;
    protected override List<SceneObject> PourStreams => bowlMixturesParticles;
    protected override Component? PreviousRelay => bowl!.GetComponent<IceBowlCollision>();

    protected override void HideOnEntry()
    {
        hanger!.SetActive(false);
        base.HideOnEntry();
    }

    protected override void ChooseMixture() => checkPotMixture(IceCutting.selectedFlavor);

    protected override void AddVesselTool(SceneObject ind) => bowl!.AddComponent<IcePotDrag>().ind = ind;

    // The mold's relay leaves the bowl's tool on it; taken off here, so that a finger still down cannot
    // pull the bowl off its pouring path, nor a release snap it back while it pours.
    protected override void VesselTakenOver(SceneObject vessel) => World.Destroy(vessel.GetComponent<IcePotDrag>());

    protected override void PouringStarted() => gf.objectBlink(bowl!, 0);
}
