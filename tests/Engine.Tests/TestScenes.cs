namespace Engine.Tests;

/// <summary>Small scenes and components the engine tests drive.</summary>
internal static class TestScenes
{
    /// <summary>A host whose registry holds the given scenes; the first is loaded.</summary>
    public static HeadlessHost Host(params (string Name, SceneDefinition Build)[] scenes)
    {
        var host = new HeadlessHost(w =>
        {
            foreach (var (name, build) in scenes) w.Scenes.Registry.Register(name, build);
        });
        if (scenes.Length > 0) host.Start(scenes[0].Name);
        return host;
    }

    /// <summary>Runs frames and gives the host back, for set-ups that want the first frame behind them.</summary>
    public static HeadlessHost Run(this HeadlessHost host, int frames)
    {
        host.Frames(frames);
        return host;
    }

    /// <summary>A camera tagged main at the origin, as every scene has.</summary>
    public static SceneObject MainCamera(this SceneBuilder s, string name = "Main Camera")
    {
        var cam = s.Root(name, 0, 0, -10).Tagged("MainCamera");
        cam.Add<Camera>();
        return cam;
    }
}

/// <summary>Writes what happens to it into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "r";

    private void Note(string what) => Journal.Add($"{Label}.{what}@{World.Time.FrameCount}");

    protected internal override void Awake() => Note("awake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void Start() => Note("start");
    protected internal override void Update() => Note("update");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnPointerDown() => Note("down");
    protected internal override void OnPointerDrag() => Note("drag");
    protected internal override void OnPointerUp() => Note("up");
}
