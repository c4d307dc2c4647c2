using Engine;

namespace FrostyKitchen.Scenes;

internal static class SplashScene
{
    // The front end replaces this first screen with the real splash and loading screen.
    [GameScene("Splash")]
    public static void Build(SceneBuilder s)
    {
        var cam = s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera");
        cam.Add<Camera>(c => c.Background = new Color(0.74f, 0.92f, 1f));
        s.Root("Background").Add<SpriteRenderer>(r =>
        {
            r.Sprite = s.World.Resources.Sprite("kitchen/background");
            r.SortingLayer = "Background";
        });
    }
}
