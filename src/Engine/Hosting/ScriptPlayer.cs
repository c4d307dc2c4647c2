/*
 * Turns a script's commands into one lazy sequence in which each yielded item stands for one frame
 * to run. BeforeFrame moves that sequence one step: the command in progress queues its pointer or
 * back input on the world, then yields. Commands that yield nothing, such as the expect checks,
 * finish within the same call, so the next command follows at once. A ScriptFailure thrown
 * anywhere in the sequence surfaces in BeforeFrame, which stores the message with the current
 * command's line and stops playing.
 */
using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// Running has to stay first: a new player never sets its state, so it starts with the enum's zero
/// value.
/// </summary>
public enum ScriptState { Running, Completed, Failed }

/// <summary>The host's own keys a script can press (besides the back key, which goes to the game).</summary>
public interface IHostKeys
{
    void ToggleMute();
    void ToggleFullScreen();
}

/// <summary>
/// Plays a <see cref="RunScript"/> into a world, frame by frame, through the same input reports a window
/// makes: call <see cref="BeforeFrame"/> before each frame. Checks run between frames; a command that
/// presses, moves or waits lets frames run. The first command that cannot go on fails the script.
/// </summary>
public sealed class ScriptPlayer
{
    private const double DefaultWaitActive = 30;
    private const double DefaultDrag = 1;
    private const double DefaultSwipe = 0.25;

    private readonly World world;
    private readonly IHostKeys? keys;
    /// <summary>
    /// Holds the place in the script between frames. The yielded values are never read; only the
    /// act of yielding counts.
    /// </summary>
    private readonly IEnumerator<bool> steps;
    private ScriptCommand? current;

    public ScriptPlayer(RunScript script, World world, IHostKeys? keys = null)
    {
        Script = script;
        this.world = world;
        this.keys = keys;
        // This runs no command yet: the body of Run starts at the first BeforeFrame, so Current is
        // null until then.
        steps = Run().GetEnumerator();
    }

    public RunScript Script { get; }

    public ScriptState State { get; private set; }

    /// <summary>The line that says which command failed and why (empty unless failed).</summary>
    public string? Failure { get; private set; }

    /// <summary>The command playing now (or the one that failed).</summary>
    public ScriptCommand? Current => current;

    /// <summary>Runs the script up to the point where it needs the next frame, injecting that frame's input.</summary>
    public void BeforeFrame()
    {
        if (State != ScriptState.Running) return;
        try
        {
            // The sequence ends one call after its last yield, so the last command's final frame
            // has run before the state becomes Completed.
            if (!steps.MoveNext()) State = ScriptState.Completed;
        }
        catch (ScriptFailure f)
        {
            Fail(f.Message);
        }
    }

    /// <summary>The run ended before the script did: that fails it, naming the line it was at.</summary>
    public void RunEnded()
    {
        if (State != ScriptState.Running) return;
        Fail(current is null ? "the run ended before the script started" : "the run ended before this command completed");
    }

    private void Fail(string why)
    {
        State = ScriptState.Failed;
        Failure = current is null
            ? $"script {Script.FileName}: {why}"
            : $"script {Script.FileName} line {current.Line}: {current.Text}: {why}";
    }

    private sealed class ScriptFailure(string message) : Exception(message);

    // Each yield lets one frame run.
    private IEnumerable<bool> Run()
    {
        foreach (var c in Script.Commands)
        {
            // Set before the switch, because evaluating a command's arguments can already throw
            // and the failure text names this command.
            current = c;
            // Arguments are evaluated here, before any frame of the command: a drag keeps the two
            // centres found now, even if the objects move later.
            var frames = c.Verb switch
            {
                "wait" => Wait(Seconds(c, 0)),
                "wait-active" => WaitActive(c.Args[0], c.Args.Count > 1 ? Seconds(c, 1) : DefaultWaitActive),
                "tap" when c.Args.Count == 2 => Tap(Point(c, 0)),
                "tap" => Tap(CentreOf(c.Args[0])),
                "drag" => Swipe(CentreOf(c.Args[0]), CentreOf(c.Args[1]), c.Args.Count > 2 ? Seconds(c, 2) : DefaultDrag),
                "hold" => Hold(CentreOf(c.Args[0]), Seconds(c, 1)),
                "swipe" => Swipe(Point(c, 0), Point(c, 2), c.Args.Count > 4 ? Seconds(c, 4) : DefaultSwipe),
                "key" => Key(c.Args[0]),
                "expect-scene" => Check(ExpectScene(c.Args[0])),
                "expect-active" => Check(ExpectActive(c.Args[0])),
                "expect-inactive" => Check(ExpectInactive(c.Args[0])),
                _ => throw new ScriptFailure("unknown command"),
            };
            foreach (var frame in frames) yield return frame;
        }
        current = null;
    }

    private static double Seconds(ScriptCommand c, int i) => RunScript.Number(c.Args[i]);

    private static Vector2 Point(ScriptCommand c, int i) =>
        new((float)RunScript.Number(c.Args[i]), (float)RunScript.Number(c.Args[i + 1]));

    /// <summary>
    /// Rounds to the nearest whole frame. With a frame of 1/60 s, 0.25 s gives 15, and anything
    /// under half a frame gives 0.
    /// </summary>
    private static int FramesFor(double seconds) => (int)Math.Round(seconds / Time.FixedFrame);

    private IEnumerable<bool> Wait(double seconds)
    {
        for (int i = FramesFor(seconds); i > 0; i--) yield return true;
    }

    private IEnumerable<bool> WaitActive(string name, double seconds)
    {
        // Rounds up, but first takes off a sliver so that division noise adds no frame:
        // 30.0000000001 gives 30, not 31.
        int max = (int)Math.Ceiling(seconds / Time.FixedFrame - 1e-9);
        // Looks before waiting, so an object already active costs no frame. With max 2 it looks
        // three times, with two frames between, then fails.
        for (int waited = 0; world.Find(name) is null; waited++)
        {
            if (waited >= max) throw new ScriptFailure($"no active \"{RunScript.Quote(name)}\" within {seconds:0.###} s");
            yield return true;
        }
    }

    private IEnumerable<bool> Tap(Vector2 at)
    {
        world.Input.ReportPointerDown(ToScreen(at));
        yield return true;
        // The point is converted again because the camera may have moved during the frame; the
        // release then stays on the same world point.
        world.Input.ReportPointerUp(ToScreen(at));
        // Lets a frame take the release before the next command looks at the world.
        yield return true;
    }

    private IEnumerable<bool> Hold(Vector2 at, double seconds)
    {
        world.Input.ReportPointerDown(ToScreen(at));
        for (int i = Math.Max(1, FramesFor(seconds)); i > 0; i--) yield return true;
        world.Input.ReportPointerUp(ToScreen(at));
        yield return true;
    }

    private IEnumerable<bool> Swipe(Vector2 from, Vector2 to, double seconds)
    {
        // At least one step, which keeps the division below from being by zero and makes the
        // pointer reach the end.
        int frames = Math.Max(1, FramesFor(seconds));
        world.Input.ReportPointerDown(ToScreen(from));
        yield return true;
        for (int i = 1; i <= frames; i++)
        {
            // With 4 frames the pointer is at 0.25, 0.5, 0.75 and 1 of the way; press and release
            // add a frame each, 6 in all.
            world.Input.ReportPointerMove(ToScreen(Vector2.Lerp(from, to, i / (float)frames)));
            yield return true;
        }
        world.Input.ReportPointerUp(ToScreen(to));
        yield return true;
    }

    private IEnumerable<bool> Key(string key)
    {
        switch (key)
        {
            case "back": world.Input.ReportBack(); break;
            case "mute": Keys().ToggleMute(); break;
            case "fullscreen": Keys().ToggleFullScreen(); break;
        }
        yield return true;
    }

    private IHostKeys Keys() => keys ?? throw new ScriptFailure("this host has no such key");

    /// <summary>
    /// Not an iterator, so a problem throws as soon as Run calls this; a null problem gives an
    /// empty sequence and uses no frame.
    /// </summary>
    private static IEnumerable<bool> Check(string? problem)
    {
        if (problem is not null) throw new ScriptFailure(problem);
        return Array.Empty<bool>();
    }

    /// <summary>
    /// As in the other two checks, null means the check passed and a string says why not. One match
    /// among the loaded scenes is enough.
    /// </summary>
    private string? ExpectScene(string name)
    {
        var loaded = world.Scenes.Loaded;
        foreach (var s in loaded)
            if (s.Name == name) return null;
        return loaded.Count == 0 ? "no scene is loaded"
            : loaded.Count == 1 ? $"the scene is \"{loaded[0].Name}\""
            : $"the scenes are {string.Join(", ", loaded.Select(s => $"\"{s.Name}\""))}";
    }

    private string? ExpectActive(string name)
    {
        if (world.Find(name) is not null) return null;
        return AnyObject(name) is null ? $"there is no object \"{RunScript.Quote(name)}\"" : $"\"{RunScript.Quote(name)}\" is inactive";
    }

    private string? ExpectInactive(string name)
    {
        if (world.Find(name) is not null) return $"\"{RunScript.Quote(name)}\" is active";
        return AnyObject(name) is null ? $"there is no object \"{RunScript.Quote(name)}\"" : null;
    }

    /// <summary>An object by name or path, active or not.</summary>
    private SceneObject? AnyObject(string nameOrPath)
    {
        // Splits at the first slash only: "A/B/C" searches the world for "A", then looks for "B/C"
        // under its transform.
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var o in world.FindAll(first))
        {
            if (slash < 0) return o;
            // When the rest of the path is not under this object, the search goes on to the next
            // one with the same first name.
            if (o.Transform.Find(nameOrPath[(slash + 1)..]) is { } t) return t.SceneObject;
        }
        return null;
    }

    private Vector2 CentreOf(string name)
    {
        var o = world.Find(name);
        // Pointer commands need an active target; the wider search only decides which of the two
        // reasons is given.
        if (o is null)
            throw new ScriptFailure(AnyObject(name) is null ? $"there is no object \"{RunScript.Quote(name)}\"" : $"\"{RunScript.Quote(name)}\" is inactive");
        return HeadlessHost.CentreOf(o);
    }

    /// <summary>
    /// Without a main camera the world point serves as the screen point, matching
    /// Input.PointerWorld, which then reads it back unchanged.
    /// </summary>
    private Vector2 ToScreen(Vector2 worldPoint) =>
        world.MainCamera?.WorldToScreen(worldPoint.WithZ()) ?? worldPoint;
}
