using Engine;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the mold-filling and freezing step of either line: "Filling Molds", a child of the line
/// root (the relays read the line from its parent), which is also the step's popup.
/// </summary>
internal static class FillingStep
{
    public static void Build(LineBuild line)
    {
        line.AddStep("Filling Molds", line.Root.Child("Filling Molds").Inactive());
    }
}
