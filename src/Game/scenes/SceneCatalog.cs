using Engine;

namespace FrostyKitchen.Scenes;

/// <summary>Every scene of the game by name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneRegistry registry)
    {
        // The front end replaces this first screen with the real splash and loading screen.
        registry.Register("Splash", s =>
        {
            var cam = s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera");
            cam.Add<Camera>(c => c.Background = new Color(0.74f, 0.92f, 1f));
            s.Root("Background").Add<SpriteRenderer>(r =>
            {
                r.Sprite = s.World.Resources.Sprite("kitchen/background");
                r.SortingLayer = "Background";
            });
        });
    }
}
