using Engine;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The ice-cream line. Everything lies under the line root "Ice Cream Making", whose child is the main
/// camera; the bowl step runs on the camera and the later steps are popups under the root.
/// </summary>
internal static class IceCreamPopsicleScene
{
    public const string Name = "IceCream Popsicle";
    public const string LineRoot = Kitchen.IceCreamRoot;

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        var line = LineBuild.Kitchen(s, LineRoot, iceCream: true);
        IceCreamMixingStep.Build(line);
        IceCreamCuttingStep.Build(line);
        IceCreamCookingStep.Build(line);
        FillingStep.Build(line);
        DecorationStep.Build(line);
        line.Finish();
    }
}
