using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Runs every tween once a frame, in game time unless a tween asks for real time. Defaults: quadratic
/// ease-out, one loop, restart loops. Tweens made by a completion callback start in the next frame.
/// </summary>
public sealed class TweenManager
{
    private const double Epsilon = 1e-6;
    private readonly World world;
    private readonly List<Tween> active = new(256);
    private readonly List<Tween> added = new(32);
    private readonly Stack<Tween> pool = new();
    private readonly List<(Action Call, Scene? Scene)> completions = new(16);
    private bool updating;

    internal TweenManager(World world) => this.world = world;

    /// <summary>Tweens that are running, waiting or paused.</summary>
    public int Count => active.Count + added.Count;

    internal Tween Create(TweenKind kind, object target, float duration)
    {
        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Reset();
        t.Live = true;
        t.Kind = kind;
        t.Target = target;
        t.HelperScene = target is Component { IsAttached: false } ? world.SceneForHelpers : null;
        t.Duration = duration;
        (updating ? added : active).Add(t);
        return t;
    }

    /// <summary>Pauses every tween whose target is <paramref name="target"/>. For a scene object this takes in
    /// its transform and components too. A paused tween stays paused.</summary>
    public void PauseAll(object target)
    {
        Each(target, static t => t.Paused = true);
    }

    /// <summary>Ends every tween of <paramref name="target"/> without completing it.</summary>
    public void KillAll(object target)
    {
        Each(target, static t => t.Live = false);
    }

    /// <summary>Ends, without completing, every tween on an object of <paramref name="scene"/>, and those of helpers working for it.</summary>
    internal void KillAllIn(Scene scene)
    {
        foreach (var t in active) if (t.Live && t.SceneOfTarget == scene) t.Live = false;
        foreach (var t in added) if (t.Live && t.SceneOfTarget == scene) t.Live = false;
        // Completions already due this frame go too (a direct load from an earlier completion).
        for (int i = 0; i < completions.Count; i++)
            if (completions[i].Scene == scene) completions[i] = (static () => { }, null);
    }

    /// <summary>The number of live, unpaused tweens on <paramref name="target"/>.</summary>
    public int RunningOn(object target)
    {
        int n = 0;
        foreach (var t in active) if (t.Live && !t.Paused && Matches(t, target)) n++;
        foreach (var t in added) if (t.Live && !t.Paused && Matches(t, target)) n++;
        return n;
    }

    private void Each(object target, Action<Tween> act)
    {
        foreach (var t in active) if (t.Live && Matches(t, target)) act(t);
        foreach (var t in added) if (t.Live && Matches(t, target)) act(t);
    }

    private static bool Matches(Tween t, object target)
    {
        if (ReferenceEquals(t.Target, target)) return true;
        if (target is SceneObject o)
        {
            return t.Target switch
            {
                Transform tr => tr.SceneObject == o,
                Component c => c.IsAttached && c.SceneObject == o,
                _ => false,
            };
        }
        return false;
    }

    internal void Update(float dt, float unscaledDt)
    {
        updating = true;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (!t.Live) continue;
            if (t.TargetGone) { t.Live = false; continue; }
            if (t.Paused) continue;
            var before = world.EnterScene(t.SceneOfTarget);
            try
            {
                Step(t, t.RealTime ? unscaledDt : dt);
            }
            catch (Exception e)
            {
                t.Live = false;
                world.ReportException($"a tween on {t.Target}", e);
            }
            finally
            {
                world.LeaveScene(before);
            }
        }

        // Completion calls come after every tween has moved, in the order the tweens completed.
        for (int i = 0; i < completions.Count; i++)
        {
            var (call, scene) = completions[i];
            var before = world.EnterScene(scene);
            try
            {
                call();
            }
            catch (Exception e)
            {
                world.ReportException("a tween completion", e);
            }
            finally
            {
                world.LeaveScene(before);
            }
        }
        completions.Clear();
        updating = false;

        int write = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Live) active[write++] = t;
            else Recycle(t);
        }
        active.RemoveRange(write, active.Count - write);
        active.AddRange(added);
        added.Clear();
    }

    private void Step(Tween t, float dt)
    {
        t.Elapsed += dt;
        if (!t.Started)
        {
            if (t.Elapsed + Epsilon < t.Delay) return;
            t.Elapsed = Math.Max(0, t.Elapsed - t.Delay);
            t.Started = true;
            t.CaptureStart();
        }
        if (t.Duration <= 0)
        {
            t.Apply(1f);
            Complete(t);
            return;
        }
        while (t.Elapsed + Epsilon >= t.Duration)
        {
            t.LoopsDone++;
            if (t.Loops >= 0 && t.LoopsDone >= t.Loops)
            {
                bool endsBackwards = t.LoopType == LoopType.Yoyo && t.LoopsDone % 2 == 0;
                t.Apply(endsBackwards ? 0f : 1f);
                Complete(t);
                return;
            }
            t.Elapsed -= t.Duration;
        }
        float pos = (float)(t.Elapsed / t.Duration);
        bool backwards = t.LoopType == LoopType.Yoyo && t.LoopsDone % 2 == 1;
        t.Apply(backwards ? 1f - pos : pos);
    }

    private void Complete(Tween t)
    {
        t.Live = false;
        if (t.Completed is not null) completions.Add((t.Completed, t.SceneOfTarget));
        t.Completed = null;
    }

    private void Recycle(Tween t)
    {
        t.Reset();
        pool.Push(t);
    }

    internal void Clear()
    {
        foreach (var t in active) Recycle(t);
        foreach (var t in added) Recycle(t);
        active.Clear();
        added.Clear();
    }

    // Factories used by the extension methods.
    internal TweenHandle Vector(TweenKind kind, Transform transform, Vector3 to, float duration, int axis = 0)
    {
        var t = Create(kind, transform, duration);
        t.Transform = transform;
        t.To = new Vector4(to, 0);
        t.Axis = axis;
        return new TweenHandle(t);
    }

    internal TweenHandle Jump(bool local, Transform transform, Vector3 to, float power, int jumps, float duration)
    {
        var t = Create(local ? TweenKind.LocalJump : TweenKind.Jump, transform, duration);
        t.Transform = transform;
        t.To = new Vector4(to, 0);
        t.JumpPower = power;
        t.Jumps = jumps;
        return new TweenHandle(t);
    }

    internal TweenHandle Tint(ITintable target, Color to, float duration)
    {
        var t = Create(TweenKind.Tint, target.Owner, duration);
        t.Tintable = target;
        t.To = to.ToVector4();
        return new TweenHandle(t);
    }

    /// <summary>Tweens any float from its value at the start to <paramref name="to"/>; dies with <paramref name="target"/>.</summary>
    public TweenHandle Float(object target, Func<float> get, Action<float> set, float to, float duration)
    {
        var t = Create(TweenKind.Float, target, duration);
        t.FloatGetter = get;
        t.FloatSetter = set;
        t.To = new Vector4(to, 0, 0, 0);
        return new TweenHandle(t);
    }
}
