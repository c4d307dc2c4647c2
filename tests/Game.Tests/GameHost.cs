// The game keeps shared values in statics, as one process would: its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace FrostyKitchen.Tests;

/// <summary>Headless runs of the game, or of small scenes built on the game's set-up.</summary>
internal static class GameHost
{
    /// <summary>The real game, started at <paramref name="scene"/>.</summary>
    public static HeadlessHost Start(string scene, ulong seed = 1, string? settingsFolder = null, string? picturesFolder = null)
    {
        var host = new HeadlessHost(FrostyKitchenGame.Setup,
            new RunOptions { Seed = seed, SettingsFolder = settingsFolder, PicturesFolder = picturesFolder });
        FrostyKitchenGame.Start(host.World, scene);
        return host;
    }

    /// <summary>The game's set-up with extra test scenes; the first one is loaded.</summary>
    public static HeadlessHost WithScenes(params (string Name, SceneDefinition Build)[] scenes)
    {
        var host = new HeadlessHost(w =>
        {
            FrostyKitchenGame.Setup(w);
            foreach (var (name, build) in scenes) w.Scenes.Registry.Register(name, build);
        });
        host.World.Scenes.LoadNow(scenes[0].Name, replacing: true);
        return host;
    }

    /// <summary>Whether the window would show the hand over this world point now.</summary>
    public static bool ShowsHandAt(this HeadlessHost host, Vector2 worldPoint) =>
        host.World.Input.IsOverPressable(host.ToScreen(worldPoint));

    public static SceneObject Camera(this SceneBuilder s)
    {
        var cam = s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera");
        cam.Add<Camera>();
        return cam;
    }

    public static ScreenFader Fader(this SceneBuilder s, float speed = ScreenFader.DefaultFadingSpeed) =>
        s.Root("Fader").Add<ScreenFader>(f => f.FadingSpeed = speed);

    /// <summary>An object with an audio source, found by name as the cues find their sounds.</summary>
    public static AudioSource Sound(this SceneBuilder s, string name, string clip = "click.wav") =>
        s.Root(name).Add<AudioSource>(a => a.Clip = clip);
}
