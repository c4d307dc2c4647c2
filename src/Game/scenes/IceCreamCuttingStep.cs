using Engine;

namespace FrostyKitchen.Scenes;

/// <summary>Scene data of the ice-cream line's cutting and stirring step: its popup, holding the controller object "Cutting Popup".</summary>
internal static class IceCreamCuttingStep
{
    public static void Build(LineBuild line)
    {
        var popup = line.AddStep("Cutting Step", line.Root.Child("Cutting Step").Inactive());
        popup.Child("Cutting Popup");
    }
}
