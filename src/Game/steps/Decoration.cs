using Engine;

namespace FrostyKitchen.Steps;

/// <summary>The last step of both lines, on "Decoration": decorate the popsicle, then eat it in five bites.</summary>
public sealed class Decoration : Component
{
    /// <summary>The current decoration controller; the bomb game starts the eating through it.</summary>
    public static Decoration? instance;

    /// <summary>The chosen mold: "Mold 1", "Mold 2" or "Mold 3".</summary>
    public static string? selectedMold;

    /// <summary>Starts the eating phase.</summary>
    public void sceneStart()
    {
    }
}
