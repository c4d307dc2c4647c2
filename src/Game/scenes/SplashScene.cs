using System.Numerics;
using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The first scene: the objects kept for the whole run, the studio mark fading out over the loading
/// screen, whose bar leads to the main menu, and the screen fader.
/// </summary>
internal static class SplashScene
{
    public const string Name = "Splash";
    public const string Next = "Main Menu";

    /// <summary>The fill's left end, and its width when empty (its two rounded ends) and when full.</summary>
    public const float BarLeft = -3.08f, BarY = -3f, BarStart = 1.6f, BarLimit = 6.1f;

    /// <summary>How fast the fader first clears, so that the studio mark is seen clearly before it fades itself.</summary>
    public const float OpeningSpeed = 8f;

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        var r = s.World.Resources;
        s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>(c =>
        {
            c.Background = Color.FromHex("#CDEFFF");
            // The loading screen is drawn 3:2; the bars beside it take the sky's colour. Set here, not only when
            // the bar starts, so that the pictures made ahead as the scene loads are those of its first frame.
            c.Aspect = 1.5f;
            c.BarColor = Color.FromHex("#CDEFFF");
        });
        KeptObjects.Add(name => s.Root(name));

        var loading = s.Root("Loading");
        loading.Child("Background").Picture("frontend/loading-bg", 0, "Background");
        loading.Child("Logo", 0, 1.6f).Scaled(0.9f).Picture("frontend/logo", 1);
        loading.Child("Bar Frame", 0, BarY).Picture("frontend/loading-bar-frame", 2);
        var fill = loading.Child("Bar Fill", BarLeft, BarY);
        fill.Add<SpriteRenderer>(f =>
        {
            f.Sprite = r.Sprite("frontend/loading-bar-fill", new Vector2(0, 0.5f), new Vector4(0.28f, 0, 0.28f, 0));
            f.DrawMode = SpriteDrawMode.Sliced;
            f.Size = new Vector2(BarStart, 0.56f);
            f.OrderInLayer = 3;
        });
        // The marker rides on the fill's front edge: it slides at one unit a second, as the fill grows.
        var marker = fill.Child("Bar Marker", BarStart, 0.05f);
        marker.Picture("frontend/loading-bar-marker", 4);
        loading.Add<LoadingBar>(b =>
        {
            b.nextLevelToLoad = Next;
            b.fillBar = fill;
            b.movingObjectOnBar = marker;
            b.fillingLimit = BarLimit;
            b.movingObjectEndingPosition = BarStart + LoadingBar.MarkerSlideSeconds;
        });

        var mark = s.Root("Splash");
        mark.Picture("frontend/studio-mark", 0, "Front");
        mark.Add<splash>();

        var fader = s.Root("Fader");
        fader.Add<ScreenFader>(f => f.FadingTexture = r.Sprite("ui/dim"));
        fader.Add<OpeningFader>(f => f.openingSpeed = OpeningSpeed);
    }
}
