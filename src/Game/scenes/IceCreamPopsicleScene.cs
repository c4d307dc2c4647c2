using Engine;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The ice-cream line. Its steps come later; for now it is its kitchen under the line root, with the main
/// camera under the root, the cue sounds and sparkles its steps will use, a way home, and the fader.
/// </summary>
internal static class IceCreamPopsicleScene
{
    public const string Name = "IceCream Popsicle";
    public const string LineRoot = "Ice Cream Making";

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        var root = s.Root(LineRoot);
        root.Child("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>(c => c.Background = new Color(0.99f, 0.94f, 0.88f));
        root.Child("Kitchen").Picture("kitchen/background", 0, "Background");
        root.Child("Rack 1", -6f, 3.2f).Picture("kitchen/rack1", 1);
        root.Child("Rack 2", 6f, 3.2f).Picture("kitchen/rack2", 1);
        root.Child("Hanger", 0f, 3.6f).Picture("kitchen/hanger", 1);
        var gf = root.Add<GeneralFunctions>();
        // The cues every step uses: sounds and cheers by name, and the four sparkle bursts.
        IcePopsicleScene.LineSounds(root);
        SparkleBursts.Add(root, 0, 1f);

        var canvas = root.Child("Canvas").With<Canvas>(c => c.SortingOrder = 1);
        canvas.Button("Home Button", "ui/button-home", -840, 420, 220, 220, false, () => gf.nextButtonClickEvent(MainMenuScene.Name));

        var fader = s.Root("Fader");
        fader.Add<ScreenFader>(f => f.FadingTexture = Ui.Art("ui/dim"));
        fader.Add<EntryFader>();
    }
}
