using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The choice of line: two big pictures that hop in from the sides, and a back button. The camera looks a
/// little below the origin, so that the pictures' resting places are the middle of the screen.
/// </summary>
internal static class LevelSelectionScene
{
    public const string Name = "Level Selection";
    public const float CameraY = -1.3f;
    public const float PictureScale = 0.9f;

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        s.Root("Main Camera", 0, CameraY, -10).Tagged("MainCamera").Add<Camera>(c => c.Background = Color.FromHex("#F6E6FF"));
        s.Root("Background", 0, CameraY).Picture("frontend/selection-bg", 0, "Background");

        var ice = Line(s, "Ice", "frontend/line-fruit-ice", -7.5f, 0f);
        var iceCream = Line(s, "IceCream", "frontend/line-ice-cream", 7.5f, 0.9f);
        var selection = s.Root("Level Selection");
        var gf = selection.Add<GeneralFunctions>();
        selection.Add<LevelSelection>(l =>
        {
            l.ice = ice;
            l.iceCream = iceCream;
        });

        var canvas = Ui.Canvas(s);
        canvas.Button("Back Button", "ui/button-back", -850, 430, 160, 160, true, () => gf.goToNextScene(MainMenuScene.Name))
            .Add<BackKey>();

        s.Root("Fader").Add<ScreenFader>(f => f.FadingTexture = s.Art("ui/dim"));
    }

    /// <summary>A line's picture with its tap area and its gentle breathing, both off until the intro ends.</summary>
    private static SceneObject Line(SceneBuilder s, string name, string art, float x, float phase)
    {
        var o = s.Root(name, x, -1.58f).Scaled(PictureScale);
        o.Picture(art, 2);
        o.Add<BoxCollider>(c => c.Enabled = false);
        float big = PictureScale * 1.04f;
        var breathe = new AnimationClip("Breathe", 1.8f, loop: true).Track("", AnimatedProperty.Scale,
            new Keyframe(0, PictureScale), new Keyframe(0.9f, big), new Keyframe(1.8f, PictureScale));
        o.Add<Animator>(a =>
        {
            a.Controller = new AnimatorController("Breathe").State("Breathe", breathe);
            a.Enabled = false;
            a.Speed = 1f + phase * 0.1f;
        });
        return o;
    }
}
