using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// Runs the game's session without a window at a fixed 1/60 s per frame, as fast as the machine allows,
/// with input injected at world points or on objects found by name. Tests drive scenes through it as a
/// player would; each frame is the session's own, the one the window runs.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? tempFolder;
    private readonly bool allowErrors;

    /// <param name="setup">Sets the world up as the game (scenes, layers); the test starts a scene with <see cref="Start"/>.</param>
    /// <param name="options">The run's options; with no settings folder the host makes a temporary one and deletes it at the end.</param>
    public HeadlessHost(Action<World>? setup = null, RunOptions? options = null)
    {
        options ??= new RunOptions();
        allowErrors = options.AllowErrors;
        if (options.SettingsFolder is null)
        {
            tempFolder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
            options = options with { SettingsFolder = tempFolder };
        }
        Session = new GameSession(new GameDefinition("headless", setup ?? (_ => { }), static (_, _) => { }, ""), options);
    }

    /// <summary>The session every frame runs through.</summary>
    public GameSession Session { get; }

    public World World => Session.World;

    public SettingsFolderInfo SettingsFolder => new(World.Settings.Folder);

    /// <summary>Loads the first scene at once, as a host does at start.</summary>
    public HeadlessHost Start(string scene)
    {
        World.Scenes.LoadNow(scene, replacing: true);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Session.Frame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time (rounded to whole frames).</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Time.FixedFrame));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="timeoutSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 30)
    {
        int max = (int)Math.Ceiling(timeoutSeconds / Time.FixedFrame);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frames();
        }
        return condition();
    }

    /// <summary>Runs until an active object of that name exists, or fails the test.</summary>
    public SceneObject WaitFor(string nameOrPath, double timeoutSeconds = 30)
    {
        if (!RunUntil(() => World.Find(nameOrPath) is not null, timeoutSeconds))
            throw new TimeoutException($"no active \"{nameOrPath}\" within {timeoutSeconds} s");
        return World.Find(nameOrPath)!;
    }

    // ---- Finding ---------------------------------------------------------------------------------

    public SceneObject? Find(string nameOrPath) => World.Find(nameOrPath);

    /// <summary>An active object by name or path; fails when there is none.</summary>
    public SceneObject Get(string nameOrPath) =>
        World.Find(nameOrPath) ?? throw new InvalidOperationException($"no active object \"{nameOrPath}\"");

    /// <summary>An object by name or path, active or not (the first made of that name).</summary>
    public SceneObject GetAny(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var o in World.FindAll(first))
        {
            if (slash < 0) return o;
            if (o.Transform.Find(nameOrPath[(slash + 1)..]) is { } t) return t.SceneObject;
        }
        throw new InvalidOperationException($"no object \"{nameOrPath}\"");
    }

    public T Get<T>(string nameOrPath) where T : class =>
        GetAny(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"\"{nameOrPath}\" has no {typeof(T).Name}");

    /// <summary>Where a tap on the object lands: its collider's centre, else its interface rectangle's or its picture's.</summary>
    public static Vector2 CentreOf(SceneObject o) => PressPoint.Of(o);

    // ---- Input -----------------------------------------------------------------------------------

    public Vector2 ToScreen(Vector2 worldPoint) =>
        World.MainCamera?.WorldToScreen(worldPoint.WithZ()) ?? worldPoint;

    public void PressAt(Vector2 worldPoint) => World.Input.ReportPointerDown(ToScreen(worldPoint));

    public void MovePointer(Vector2 worldPoint) => World.Input.ReportPointerMove(ToScreen(worldPoint));

    public void Release() => World.Input.ReportPointerUp(World.Input.PointerPosition);

    public void ReleaseAt(Vector2 worldPoint) => World.Input.ReportPointerUp(ToScreen(worldPoint));

    /// <summary>Press in one frame and release in the next, at a world point.</summary>
    public void TapAt(Vector2 worldPoint)
    {
        PressAt(worldPoint);
        Frames();
        ReleaseAt(worldPoint);
        Frames();
    }

    public void TapAt(float x, float y) => TapAt(new Vector2(x, y));

    /// <summary>Taps the centre of the active object of that name.</summary>
    public void Tap(string nameOrPath) => TapAt(CentreOf(Get(nameOrPath)));

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over the given time, then releases.</summary>
    public void Swipe(Vector2 from, Vector2 to, double seconds = 0.25)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / Time.FixedFrame));
        PressAt(from);
        Frames();
        for (int i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Frames();
        }
        ReleaseAt(to);
        Frames();
    }

    /// <summary>Presses on one object and drags it to another's centre, then releases.</summary>
    public void Drag(string nameOrPath, string targetNameOrPath, double seconds = 1) =>
        Swipe(CentreOf(Get(nameOrPath)), CentreOf(Get(targetNameOrPath)), seconds);

    /// <summary>Presses on an object, holds still for the given time, then releases.</summary>
    public void Hold(string nameOrPath, double seconds)
    {
        var p = CentreOf(Get(nameOrPath));
        PressAt(p);
        Seconds(seconds);
        ReleaseAt(p);
        Frames();
    }

    public void Back()
    {
        World.Input.ReportBack();
        Frames();
    }

    // ---- Checks ----------------------------------------------------------------------------------

    /// <summary>Fails when a component threw during the run.</summary>
    public void AssertNoErrors()
    {
        if (World.Errors.Count == 0) return;
        var e = World.Errors[0];
        throw new InvalidOperationException($"{World.Errors.Count} component call(s) threw; the first, in frame {e.Frame}, from {e.Where}",
            e.Exception);
    }

    public void Dispose()
    {
        Session.Dispose();
        if (tempFolder is not null)
        {
            try { Directory.Delete(tempFolder, recursive: true); }
            catch (IOException) { }
        }
        if (!allowErrors) AssertNoErrors();
    }
}

/// <summary>Where a headless run keeps its settings file.</summary>
public readonly record struct SettingsFolderInfo(string? Path);
