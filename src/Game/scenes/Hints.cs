using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Scenes;

/// <summary>The hand that shows a child a gesture, and the gestures it shows.</summary>
internal static class Hints
{
    /// <summary>The hand picture's fingertip lies this far above its centre.</summary>
    public const float FingertipAbove = 0.79f;

    /// <summary>The hand's picture on an object: hidden until its gesture fades it in, over everything of its scene.</summary>
    public static SpriteRenderer Hand(SceneObject o) => o.Add<SpriteRenderer>(sr =>
    {
        sr.Sprite = o.World!.Resources.Sprite("hints/hand");
        sr.Color = Color.Invisible;
        sr.SortingLayer = "Front";
        sr.OrderInLayer = 90;
    });

    /// <summary>
    /// A hand that plays <paramref name="gesture"/> over and over by <paramref name="target"/> while
    /// <paramref name="waiting"/> holds, with its fingertip <paramref name="at"/> from the target's position.
    /// </summary>
    public static GestureHint WhileWaiting(SceneObject parent, string name, AnimationClip gesture, SceneObject target, Vector2 at,
        Func<bool> waiting)
    {
        var holder = parent.Child(name);
        var hand = holder.Child("Hand", 0, -FingertipAbove).Inactive();
        Hand(hand);
        hand.Add<Animator>(a => a.Controller = new AnimatorController(gesture.Name).State(gesture.Name, gesture));
        return holder.Add<GestureHint>(h =>
        {
            h.waiting = waiting;
            h.target = target.Transform;
            h.offset = at;
            h.hand = hand;
        });
    }

    /// <summary>Two taps and a rest: tap it.</summary>
    public static AnimationClip Tap() => new AnimationClip("Tap", 2.4f, loop: true)
        .Track("", AnimatedProperty.Alpha,
            new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(2.0f, 1f), new Keyframe(2.4f, 0f))
        .Track("", AnimatedProperty.Scale,
            new Keyframe(0.5f, 1f), new Keyframe(0.7f, 0.82f), new Keyframe(0.95f, 1f),
            new Keyframe(1.3f, 1f), new Keyframe(1.5f, 0.82f), new Keyframe(1.75f, 1f));

    /// <summary>Pressed down and swept to and fro, then let go: hold it and stir.</summary>
    public static AnimationClip Stir() => new AnimationClip("Stir", 2.6f, loop: true)
        .Track("", AnimatedProperty.Alpha,
            new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(2.3f, 1f), new Keyframe(2.6f, 0f))
        .Track("", AnimatedProperty.Scale,
            new Keyframe(0.3f, 1f), new Keyframe(0.5f, 0.85f), new Keyframe(2.1f, 0.85f), new Keyframe(2.3f, 1f))
        .Track("", AnimatedProperty.LocalX,
            new Keyframe(0.5f, 0f), new Keyframe(0.9f, 0.45f), new Keyframe(1.3f, -0.45f), new Keyframe(1.7f, 0.45f),
            new Keyframe(2.1f, 0f));

    /// <summary>
    /// The two hands of a stirring spoon: the tap that picks it up while it waits for its tap, then the stir
    /// while it waits in the bowl with its stirring tool, until it is held.
    /// </summary>
    public static void Spoon(SceneObject parent, SceneObject spoon, Vector2 tapAt, Vector2 stirAt)
    {
        var box = spoon.GetComponent<BoxCollider>();
        WhileWaiting(parent, "Spoon Tap Hint", Tap(), spoon, tapAt,
            () => box is { IsDestroyed: false, Enabled: true } && spoon.GetComponent<MixingSpoonDrag>() is null);
        WhileWaiting(parent, "Spoon Stir Hint", Stir(), spoon, stirAt,
            () => spoon.GetComponent<MixingSpoonDrag>() is { IsHeld: false } tool && tool.IsActiveAndEnabled);
    }
}
