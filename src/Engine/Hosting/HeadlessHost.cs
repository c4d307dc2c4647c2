using System.Numerics;

namespace Engine.Hosting;

/// <summary>Settings of a headless run.</summary>
public sealed class HeadlessOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>Settings folder; empty makes a fresh temporary one, deleted at the end.</summary>
    public string? SettingsFolder { get; init; }

    /// <summary>Log lines to standard error as well (off in tests, kept in <see cref="Log.Lines"/>).</summary>
    public bool LogToStandardError { get; init; }

    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;

    public string? ContentRoot { get; init; }

    /// <summary>The folder for the pictures the player makes; empty keeps none.</summary>
    public string? PicturesFolder { get; init; }

    /// <summary>When false, disposing the host fails if any component threw during the run.</summary>
    public bool AllowErrors { get; init; }
}

/// <summary>
/// Runs a world without a window at a fixed 1/60 s per frame, as fast as the machine allows, with input
/// injected at world points or on objects found by name. Tests drive scenes through it as a player would.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? tempFolder;
    private readonly bool allowErrors;

    public HeadlessHost(Action<World>? setup = null, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        allowErrors = options.AllowErrors;
        var folder = options.SettingsFolder;
        if (folder is null)
        {
            tempFolder = folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        }
        World = new World(new WorldOptions
        {
            Seed = options.Seed,
            SettingsFolder = folder,
            LogToStandardError = options.LogToStandardError,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            ContentRoot = options.ContentRoot,
            PicturesFolder = options.PicturesFolder,
        });
        World.Current = World;
        setup?.Invoke(World);
    }

    public World World { get; }

    public SettingsFolderInfo SettingsFolder => new(World.Settings.Folder);

    /// <summary>Loads the first scene at once, as a host does at start.</summary>
    public HeadlessHost Start(string scene)
    {
        World.Current = World;
        World.Scenes.LoadNow(scene, replacing: true);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Time.FixedFrame);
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
    public static Vector2 CentreOf(SceneObject o)
    {
        if (o.GetComponent<Collider>() is { } c && c.Enabled) return c.Bounds.Center;
        if (o.GetComponent<UIElement>() is { } ui) return ui.WorldRect.Center;
        if (o.GetComponent<SpriteRenderer>() is { Sprite: not null } s) return s.Bounds.Center;
        if (o.GetComponent<Collider>() is { } any) return any.Bounds.Center;
        return o.Transform.Position.XY();
    }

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
        World.Dispose();
        if (tempFolder is not null)
        {
            try { Directory.Delete(tempFolder, recursive: true); }
            catch (IOException) { }
        }
        if (World.Current == World) World.Current = null;
        if (!allowErrors) AssertNoErrors();
    }
}

/// <summary>Where a headless run keeps its settings file.</summary>
public readonly record struct SettingsFolderInfo(string? Path);
