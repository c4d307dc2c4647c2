using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The tweens a step starts on transforms and sprites. Each returns a handle for its options; each starts
/// from the value the target has when the tween starts (after its delay).
/// </summary>
public static class TweenExtensions
{
    private static TweenManager Tweens(Transform t) =>
        (t.SceneObject.World ?? World.Current ?? throw new InvalidOperationException("no world is running")).Tweens;

    private static TweenManager Tweens(Component c) => c.World.Tweens;

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle MoveTo(this Transform t, Vector3 to, float duration) =>
        Tweens(t).Vector(TweenKind.Move, t, to, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TweenHandle LocalMoveTo(this Transform t, Vector3 to, float duration) =>
        Tweens(t).Vector(TweenKind.LocalMove, t, to, duration);

    public static TweenHandle MoveXTo(this Transform t, float x, float duration) =>
        Tweens(t).Vector(TweenKind.MoveAxis, t, new Vector3(x, 0, 0), duration, 0);

    public static TweenHandle MoveYTo(this Transform t, float y, float duration) =>
        Tweens(t).Vector(TweenKind.MoveAxis, t, new Vector3(y, 0, 0), duration, 1);

    public static TweenHandle LocalMoveXTo(this Transform t, float x, float duration) =>
        Tweens(t).Vector(TweenKind.LocalMoveAxis, t, new Vector3(x, 0, 0), duration, 0);

    public static TweenHandle LocalMoveYTo(this Transform t, float y, float duration) =>
        Tweens(t).Vector(TweenKind.LocalMoveAxis, t, new Vector3(y, 0, 0), duration, 1);

    /// <summary>Scales uniformly to <paramref name="scale"/> on all three axes.</summary>
    public static TweenHandle ScaleTo(this Transform t, float scale, float duration) =>
        Tweens(t).Vector(TweenKind.Scale, t, new Vector3(scale), duration);

    public static TweenHandle ScaleTo(this Transform t, Vector3 scale, float duration) =>
        Tweens(t).Vector(TweenKind.Scale, t, scale, duration);

    public static TweenHandle ScaleXTo(this Transform t, float x, float duration) =>
        Tweens(t).Vector(TweenKind.ScaleAxis, t, new Vector3(x, 0, 0), duration, 0);

    public static TweenHandle ScaleYTo(this Transform t, float y, float duration) =>
        Tweens(t).Vector(TweenKind.ScaleAxis, t, new Vector3(y, 0, 0), duration, 1);

    /// <summary>Turns to absolute world angles in degrees, each the shortest way.</summary>
    public static TweenHandle RotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweens(t).Vector(TweenKind.Rotate, t, eulerDegrees, duration);

    public static TweenHandle LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweens(t).Vector(TweenKind.LocalRotate, t, eulerDegrees, duration);

    /// <summary>
    /// Jumps to a world position: the move runs over the whole duration while the object rises to
    /// <paramref name="power"/> above its path and falls back, <paramref name="jumps"/> times. Ends exactly at the end point.
    /// </summary>
    public static TweenHandle JumpTo(this Transform t, Vector3 to, float power, int jumps, float duration) =>
        Tweens(t).Jump(false, t, to, power, jumps, duration);

    public static TweenHandle LocalJumpTo(this Transform t, Vector3 to, float power, int jumps, float duration) =>
        Tweens(t).Jump(true, t, to, power, jumps, duration);

    /// <summary>Changes the whole colour, alpha included.</summary>
    public static TweenHandle TintTo(this ITintable target, Color to, float duration) =>
        Tweens(target.Owner).Tint(target, to, duration);

    /// <summary>Changes only the alpha.</summary>
    public static TweenHandle FadeTo(this ITintable target, float alpha, float duration) =>
        Tweens(target.Owner).Tint(target, target.Color.WithAlpha(alpha), duration);

    /// <summary>Pauses every tween on this transform.</summary>
    public static void PauseTweens(this Transform t) => Tweens(t).PauseAll(t);

    /// <summary>Pauses every tween on this component.</summary>
    public static void PauseTweens(this Component c) => Tweens(c).PauseAll(c);
}
