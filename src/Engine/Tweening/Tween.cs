using System.Numerics;

namespace Engine.Tweening;

public enum LoopType { Restart, Yoyo }

internal enum TweenKind : byte
{
    Move, LocalMove, MoveAxis, LocalMoveAxis, Scale, ScaleAxis, Rotate, LocalRotate, Jump, LocalJump, Tint, Float,
}

/// <summary>Something whose whole colour a tween can change: sprites, interface images and labels.</summary>
public interface ITintable
{
    Color Color { get; set; }

    /// <summary>The component itself, so that a tween on it dies with it.</summary>
    Component Owner { get; }
}

/// <summary>
/// One running tween. Instances are pooled and reused; callers hold a <see cref="TweenHandle"/>, which goes
/// dead when the tween ends, so a stale handle can never change a later tween.
/// </summary>
public sealed class Tween
{
    internal int Generation;
    internal bool Live;
    internal TweenKind Kind;
    internal object? Target;
    internal Scene? HelperScene;
    internal Transform? Transform;
    internal ITintable? Tintable;
    internal Func<float>? FloatGetter;
    internal Action<float>? FloatSetter;
    internal Vector4 From, To;
    internal int Axis;
    internal float JumpPower;
    internal int Jumps;
    internal double Duration, Delay, Elapsed;
    internal Ease Ease;
    internal int Loops;
    internal LoopType LoopType;
    internal int LoopsDone;
    internal bool Started, Paused, RealTime;
    internal Action? Completed;

    internal void Reset()
    {
        Generation++;
        Live = false;
        Target = null;
        HelperScene = null;
        Transform = null;
        Tintable = null;
        FloatGetter = null;
        FloatSetter = null;
        Completed = null;
        From = To = default;
        Axis = Jumps = LoopsDone = 0;
        JumpPower = 0;
        Duration = Delay = Elapsed = 0;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        Started = Paused = RealTime = false;
    }

    internal bool TargetGone => Target switch
    {
        Transform t => t.SceneObject.IsDestroyed,
        Component c => c.IsDestroyed,
        EngineObject o => o.IsDestroyed,
        _ => false,
    };

    internal Scene? SceneOfTarget => Target switch
    {
        Transform t => t.SceneObject.Scene,
        Component { IsAttached: true } c => c.SceneObject.Scene,
        SceneObject o => o.Scene,
        _ => HelperScene,
    };

    /// <summary>Reads the start value, when the tween starts after its delay.</summary>
    internal void CaptureStart()
    {
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                From = new Vector4(Transform!.Position, 0);
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                From = new Vector4(Transform!.LocalPosition, 0);
                break;
            case TweenKind.MoveAxis:
                From = new Vector4(Component(Transform!.Position, Axis), 0, 0, 0);
                break;
            case TweenKind.LocalMoveAxis:
                From = new Vector4(Component(Transform!.LocalPosition, Axis), 0, 0, 0);
                break;
            case TweenKind.Scale:
                From = new Vector4(Transform!.LocalScale, 0);
                break;
            case TweenKind.ScaleAxis:
                From = new Vector4(Component(Transform!.LocalScale, Axis), 0, 0, 0);
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                {
                    var now = Kind == TweenKind.Rotate ? Transform!.EulerAngles : Transform!.LocalEulerAngles;
                    From = new Vector4(now, 0);
                    // Turn each angle the shortest way to the target.
                    To = new Vector4(
                        now.X + MathUtil.DeltaAngle(now.X, To.X),
                        now.Y + MathUtil.DeltaAngle(now.Y, To.Y),
                        now.Z + MathUtil.DeltaAngle(now.Z, To.Z), 0);
                    break;
                }
            case TweenKind.Tint:
                From = Tintable!.Color.ToVector4();
                break;
            case TweenKind.Float:
                From = new Vector4(FloatGetter!(), 0, 0, 0);
                break;
        }
    }

    /// <summary>Sets the target to the value at loop position <paramref name="t"/> in [0, 1] (before easing).</summary>
    internal void Apply(float t)
    {
        float e = Easing.Evaluate(Ease, t);
        switch (Kind)
        {
            case TweenKind.Move:
                Transform!.Position = Lerp3(e);
                break;
            case TweenKind.LocalMove:
                Transform!.LocalPosition = Lerp3(e);
                break;
            case TweenKind.MoveAxis:
                Transform!.Position = WithComponent(Transform.Position, Axis, Lerp1(e));
                break;
            case TweenKind.LocalMoveAxis:
                Transform!.LocalPosition = WithComponent(Transform.LocalPosition, Axis, Lerp1(e));
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = Lerp3(e);
                break;
            case TweenKind.ScaleAxis:
                Transform!.LocalScale = WithComponent(Transform.LocalScale, Axis, Lerp1(e));
                break;
            case TweenKind.Rotate:
                Transform!.EulerAngles = Lerp3(e);
                break;
            case TweenKind.LocalRotate:
                Transform!.LocalEulerAngles = Lerp3(e);
                break;
            case TweenKind.Jump:
                Transform!.Position = Lerp3(e) + new Vector3(0, JumpOffset(e), 0);
                break;
            case TweenKind.LocalJump:
                Transform!.LocalPosition = Lerp3(e) + new Vector3(0, JumpOffset(e), 0);
                break;
            case TweenKind.Tint:
                Tintable!.Color = Color.FromVector4(e == 1f ? To : Vector4.Lerp(From, To, e));
                break;
            case TweenKind.Float:
                FloatSetter!(Lerp1(e));
                break;
        }
    }

    /// <summary>
    /// The rise of a jump at eased time <paramref name="e"/>: each jump rises to the jump power with a quadratic
    /// ease-out and falls back along its mirror, so the offset is 0 at the start, the end and between jumps.
    /// </summary>
    internal float JumpOffset(float e)
    {
        if (Jumps <= 0) return 0;
        float u = e * Jumps;
        float frac = u - MathF.Floor(u);
        if (e >= 1f || e <= 0f) frac = 0f;
        float half = 1f - MathF.Abs(2f * frac - 1f);
        return JumpPower * Easing.Evaluate(Ease.OutQuad, half);
    }

    // The ends are returned as given, so that a finished tween stands exactly on its target.
    private Vector3 Lerp3(float e) => e == 1f ? new Vector3(To.X, To.Y, To.Z)
        : new(From.X + (To.X - From.X) * e, From.Y + (To.Y - From.Y) * e, From.Z + (To.Z - From.Z) * e);

    private float Lerp1(float e) => e == 1f ? To.X : From.X + (To.X - From.X) * e;

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }
}

/// <summary>A handle on a tween, used to set its options right after it is made. Goes dead when the tween ends.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        generation = tween.Generation;
    }

    /// <summary>True while the tween runs or waits (paused tweens count as alive).</summary>
    public bool IsAlive => tween is not null && tween.Generation == generation && tween.Live;

    public bool IsPaused => IsAlive && tween!.Paused;

    public TweenHandle SetEase(Ease ease)
    {
        if (IsAlive) tween!.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before the tween starts; start values are read after the wait.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (IsAlive) tween!.Delay = seconds;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (−1: endlessly), restarting or going back and forth.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (IsAlive)
        {
            tween!.Loops = loops == 0 ? 1 : loops;
            tween.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs the tween in real time, unaffected by the time scale.</summary>
    public TweenHandle SetRealTime()
    {
        if (IsAlive) tween!.RealTime = true;
        return this;
    }

    /// <summary>Called once when the tween completes (never when it is paused, killed or its target goes).</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (IsAlive) tween!.Completed += action;
        return this;
    }

    public void Pause()
    {
        if (IsAlive) tween!.Paused = true;
    }

    public void Kill()
    {
        if (IsAlive) tween!.Live = false;
    }
}
