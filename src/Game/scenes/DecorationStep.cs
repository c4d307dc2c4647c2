using Engine;

namespace FrostyKitchen.Scenes;

/// <summary>Scene data of the decoration and eating step of either line: "Decoration Popup" with the controller object "Decoration".</summary>
internal static class DecorationStep
{
    public static void Build(LineBuild line)
    {
        var popup = line.AddStep("Decoration Popup", line.Root.Child("Decoration Popup").Inactive());
        popup.Child("Decoration");
    }
}
