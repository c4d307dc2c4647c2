using FrostyKitchen.FrontEnd;

// The game keeps shared values in statics, as one process would: its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace FrostyKitchen.Tests;

/// <summary>Headless runs of the game, or of small scenes built on the game's set-up.</summary>
internal static class GameHost
{
    /// <summary>The real game, started at <paramref name="scene"/>.</summary>
    public static HeadlessHost Start(string scene, ulong seed = 1, string? settingsFolder = null, string? picturesFolder = null,
        int width = 1920, int height = 1080)
    {
        var host = new HeadlessHost(FrostyKitchenGame.Setup, new RunOptions
        {
            Seed = seed,
            SettingsFolder = settingsFolder,
            PicturesFolder = picturesFolder,
            ScreenWidth = width,
            ScreenHeight = height,
        });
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

    /// <summary>The gate that is open now (the main menu's, or one before a link).</summary>
    public static ParentalGate OpenGate(this HeadlessHost host) =>
        host.World.FindComponents<ParentalGate>().Single(g => g.SceneObject.ActiveSelf);

    /// <summary>Taps the place of the open gate's pad that holds <paramref name="key"/> (a digit, or the tick).</summary>
    public static void TapKey(this HeadlessHost host, ParentalGate gate, int key) =>
        host.TapAt(HeadlessHost.CentreOf(gate.keys[gate.PlaceOf(key)]));

    /// <summary>Answers the open gate as a grown-up does: the answer's digits on the pad, then the tick.</summary>
    public static void AnswerGate(this HeadlessHost host, int? answer = null)
    {
        var gate = host.OpenGate();
        foreach (char digit in (answer ?? gate.Current.Answer).ToString()) host.TapKey(gate, digit - '0');
        host.TapKey(gate, ParentalGate.Tick);
    }

    /// <summary>An answer to the open gate that is wrong, with three digits.</summary>
    public static int WrongAnswer(this HeadlessHost host) => host.OpenGate().Current.Answer == 123 ? 124 : 123;

    /// <summary>An object with an audio source, found by name as the cues find their sounds.</summary>
    public static AudioSource Sound(this SceneBuilder s, string name, string clip = "click.wav") =>
        s.Root(name).Add<AudioSource>(a => a.Clip = clip);
}
