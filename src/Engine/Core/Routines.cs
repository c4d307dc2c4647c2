namespace Engine;

/// <summary>What a timed routine waits for before its next part: one frame, game seconds or real seconds.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Seconds;

    private Wait(WaitKind kind, double seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of scaled game time have passed.</summary>
    public static Wait ForSeconds(double seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Resume once this many seconds of real time have passed; the time scale does not affect it.</summary>
    public static Wait ForRealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds);
}

internal enum WaitKind : byte { Frame, GameSeconds, RealSeconds }

/// <summary>A running timed routine. It stops when its component or object is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal Component? Owner;
    internal Scene? OwnerScene;
    internal IEnumerator<Wait>? Body;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long ResumeFrame;

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => Body is not null;
}

/// <summary>Timed routines of all components, advanced once a frame.</summary>
public sealed class RoutineScheduler
{
    // Frame arithmetic in doubles leaves tiny remainders: 0.8 s of real time is 48 frames, not 49.
    private const double Epsilon = 1e-7;
    private readonly World world;
    private readonly List<Routine> running = new();

    internal RoutineScheduler(World world) => this.world = world;

    public int Count => running.Count;

    /// <summary>
    /// Starts <paramref name="body"/> owned by <paramref name="owner"/>. Its first part runs at once, up to
    /// its first wait. A helper that is not attached to an object owns its routine through the scene that
    /// is active, and the routine ends with that scene.
    /// </summary>
    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var r = new Routine
        {
            Owner = owner.IsAttached ? owner : null,
            OwnerScene = owner.IsAttached ? owner.SceneObject.Scene : world.SceneForHelpers,
            Body = body,
        };
        if (owner.IsAttached && !owner.IsActiveAndEnabled)
        {
            world.Log.Warn($"a routine cannot start on {owner}: it is inactive");
            r.Body = null;
            return r;
        }
        if (Advance(r)) running.Add(r);
        return r;
    }

    public void Stop(Routine r) => r.Body = null;

    public void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) r.Body = null;
    }

    internal void Update()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.Body is null) continue;
            if (!OwnerAlive(r)) { r.Body = null; continue; }
            if (!Due(r)) continue;
            if (!Advance(r)) r.Body = null;
        }
        running.RemoveAll(static r => r.Body is null);
    }

    internal void StopAllIn(Scene scene)
    {
        foreach (var r in running)
            if (SceneOf(r) == scene) r.Body = null;
    }

    private static Scene? SceneOf(Routine r) => r.Owner is { IsAttached: true } o ? o.SceneObject.Scene : r.OwnerScene;

    private static bool OwnerAlive(Routine r) =>
        r.Owner is null ? r.OwnerScene is null || r.OwnerScene.IsLive : r.Owner.IsActiveAndEnabled;

    private bool Due(Routine r)
    {
        if (world.Time.FrameCount < r.ResumeFrame) return false;
        return r.Kind switch
        {
            WaitKind.GameSeconds => world.Time.GameTime + Epsilon >= r.ResumeAt,
            WaitKind.RealSeconds => world.Time.RealTime + Epsilon >= r.ResumeAt,
            _ => true,
        };
    }

    /// <summary>Runs the routine to its next wait. False when it has ended.</summary>
    private bool Advance(Routine r)
    {
        bool more;
        var before = world.EnterScene(SceneOf(r));
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e)
        {
            world.ReportException(r.Owner?.ToString() ?? "a routine", e);
            return false;
        }
        finally
        {
            world.LeaveScene(before);
        }
        if (!more) return false;
        var wait = r.Body.Current;
        r.Kind = wait.Kind;
        r.ResumeFrame = world.Time.FrameCount + 1;
        r.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => world.Time.GameTime + wait.Seconds,
            WaitKind.RealSeconds => world.Time.RealTime + wait.Seconds,
            _ => 0,
        };
        return true;
    }
}

/// <summary>Calls made after a delay in game time, on behalf of a component or of the world.</summary>
public sealed class DelayedCalls
{
    private const double Epsilon = 1e-7;
    private readonly World world;
    private readonly List<Entry> entries = new();

    private struct Entry
    {
        public EngineObject? Owner;
        public Scene? HelperScene;
        public Action? Action;
        public double Due;
        public long NotBefore;
    }

    internal DelayedCalls(World world) => this.world = world;

    public int Count => entries.Count;

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delaySeconds"/> unless <paramref name="owner"/> is
    /// destroyed by then. A helper that is not attached to an object owns its call through the scene that is
    /// active, and the call is dropped with that scene.
    /// </summary>
    public void Add(EngineObject? owner, Action action, double delaySeconds)
    {
        bool helper = owner is Component { IsAttached: false };
        entries.Add(new Entry
        {
            Owner = helper ? null : owner,
            HelperScene = helper ? world.SceneForHelpers : null,
            Action = action,
            Due = world.Time.GameTime + delaySeconds,
            NotBefore = world.Time.FrameCount + 1,
        });
    }

    // Stands for "destroy the owner" in an entry: a delayed destroy needs no call of its own made.
    private static readonly Action DestroyOwner = static () => { };

    /// <summary>Destroys <paramref name="o"/> after <paramref name="delaySeconds"/>, unless it is gone by then.</summary>
    internal void AddDestroy(SceneObject o, double delaySeconds) => Add(o, DestroyOwner, delaySeconds);

    public void CancelAll(EngineObject owner)
    {
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Owner, owner)) entries[i] = entries[i] with { Action = null };
    }

    internal void CancelAllIn(Scene scene)
    {
        for (int i = 0; i < entries.Count; i++)
            if (SceneOf(entries[i]) == scene) entries[i] = entries[i] with { Action = null };
    }

    private static Scene? SceneOf(in Entry e) => e.Owner switch
    {
        SceneObject o => o.Scene,
        Component { IsAttached: true } c => c.SceneObject.Scene,
        _ => e.HelperScene,
    };

    internal void Update()
    {
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Action is null) continue;
            if (e.Owner is not null && (e.Owner.IsDestroyed || e.Owner is Component { IsBeingDestroyed: true }))
            {
                entries[i] = e with { Action = null };
                continue;
            }
            if (world.Time.FrameCount < e.NotBefore || world.Time.GameTime + Epsilon < e.Due) continue;
            entries[i] = e with { Action = null };
            var before = world.EnterScene(SceneOf(e));
            try
            {
                if (ReferenceEquals(e.Action, DestroyOwner)) world.Destroy((SceneObject)e.Owner!);
                else e.Action();
            }
            catch (Exception ex)
            {
                world.ReportException(e.Owner?.ToString() ?? "a delayed call", ex);
            }
            finally
            {
                world.LeaveScene(before);
            }
        }
        entries.RemoveAll(static e => e.Action is null);
    }
}
