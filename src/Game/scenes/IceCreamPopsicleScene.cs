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
    public const string LineRoot = "Ice Cream Making";

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        var root = s.Root(LineRoot);
        var camera = root.Child("Main Camera", 0, 0, -10).Tagged("MainCamera");
        camera.Add<Camera>(c => c.Background = new Color(0.99f, 0.94f, 0.88f));
        root.Child("Kitchen").Picture("kitchen/background", 0, "Background");
        var rack1 = root.Child("Rack 1", -6f, 3.2f);
        rack1.Picture("kitchen/rack1", 1);
        var rack2 = root.Child("Rack 2", 6f, 3.2f);
        rack2.Picture("kitchen/rack2", 1);
        var hanger = root.Child("Hanger", 0f, 3.6f);
        hanger.Picture("kitchen/hanger", 1);
        root.Add<GeneralFunctions>();
        // The cues every step uses: sounds and cheers by name, and the four sparkle bursts.
        IcePopsicleScene.LineSounds(root);
        SparkleBursts.Add(root, 0, 1f);

        var canvas = root.Child("Line Canvas").With<Canvas>(c => c.SortingOrder = 2);
        HomeParts.Build(canvas, root);

        var line = new LineBuild(s, root, iceCream: true)
        {
            Camera = camera,
            Rack1 = rack1,
            Rack2 = rack2,
            Hanger = hanger,
        };
        IceCreamMixingStep.Build(line);
        IceCreamCuttingStep.Build(line);
        IceCreamCookingStep.Build(line);
        FillingStep.Build(line);
        DecorationStep.Build(line);
        line.Finish();

        var fader = s.Root("Fader");
        fader.Add<ScreenFader>(f => f.FadingTexture = Ui.Art("ui/dim"));
        fader.Add<EntryFader>();
    }
}
