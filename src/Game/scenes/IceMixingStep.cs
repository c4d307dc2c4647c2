using Engine;

namespace FrostyKitchen.Scenes;

/// <summary>Scene data of the fruit-ice line's mixing step, "Mixing Popup" with the controller object "Mixing".</summary>
internal static class IceMixingStep
{
    public static void Build(LineBuild line)
    {
        var popup = line.AddStep("Mixing Popup", line.Root.Child("Mixing Popup").Inactive());
        popup.Child("Mixing");
    }
}
