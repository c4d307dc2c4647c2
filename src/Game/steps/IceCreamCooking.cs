using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The ice-cream line's cooking step, on "Cooking": the bowl is poured into the pot and cooked on the
/// stove while a bar fills; the mold-filling step takes the pot mixture it chose.
/// </summary>
public sealed class IceCreamCooking : Component, IPotStep
{
    public GeneralFunctions gf = new();

    /// <summary>The pot mixture of the chosen flavour; the mold-filling step reads it.</summary>
    public SceneObject? selectedPotMixture;

    public List<SceneObject> potMixtures = new();

    /// <summary>Chooses the pot mixture whose flavour is named <paramref name="fruit"/>; any other name leaves it.</summary>
    public void checkPotMixture(string? fruit)
    {
        int i = Flavours.IndexOf(fruit);
        if (i >= 0 && i < potMixtures.Count) selectedPotMixture = potMixtures[i];
    }

    public void afterPotCollision(SceneObject myObject, SceneObject temp)
    {
    }
}
