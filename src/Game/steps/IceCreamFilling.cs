using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The ice-cream line's mold-filling and freezing step, on "Filling Molds": choose a mold, pour the pot of
/// cooked mixture into it, drop the stick in, carry the mold into the freezer and freeze it. The snow ball
/// game follows, then decoration.
/// </summary>
public sealed class IceCreamFilling : MoldFillingStep
{
    /// <summary>The cooking step, whose chosen pot mixture this step pours.</summary>
    public IceCreamCooking cooking = new();

    public SceneObject? pot;
    private SceneObject? selectedPotMixture;
    public List<SceneObject> potMixturesParticles = new();

    protected override SceneObject Vessel => pot!;
    protected override SceneObject? SelectedMixture => selectedPotMixture;
    protected override List<SceneObject> PourStreams => potMixturesParticles;
    protected override Component? PreviousRelay => pot!.GetComponent<IceCreamPot>();

    protected override void ChooseMixture() => selectedPotMixture = cooking.selectedPotMixture;

    // The mold's relay takes the pot's tool off itself.
    protected override void AddVesselTool(SceneObject ind) => pot!.AddComponent<IceCreamPotDrag>().ind = ind;

    protected override void FreezerArrived() => Sounds.PlayParticles(World, Cues.Shine);
}
