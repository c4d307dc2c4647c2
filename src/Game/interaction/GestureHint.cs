using System.Numerics;
using Engine;

namespace FrostyKitchen.Interaction;

/// <summary>
/// A hand that shows a child who cannot read what to do with something that waits for them: while it
/// waits, the hand stands by it and plays its gesture from the start; the moment the child takes it, or
/// it stops waiting, the hand goes. It takes no presses.
/// </summary>
public sealed class GestureHint : Component
{
    /// <summary>Whether the thing waits for the child now.</summary>
    public Func<bool>? waiting;

    /// <summary>What the hand stands by, and where on it (world units from its position) the fingertip rests.</summary>
    public Transform? target;
    public Vector2 offset;

    /// <summary>The hand itself, shown only while the thing waits; its animator plays the gesture.</summary>
    public SceneObject? hand;

    /// <summary>True while the hand shows.</summary>
    public bool IsShowing => hand is { ActiveSelf: true };

    protected override void LateUpdate()
    {
        if (hand is null) return;
        bool show = waiting?.Invoke() == true && target is not null && EngineObject.Exists(target.SceneObject);
        if (show)
        {
            var at = target!.Position.XY() + offset;
            Transform.Position = new Vector3(at.X, at.Y, 0);
        }
        if (hand.ActiveSelf == show) return;
        hand.SetActive(show);
        if (show && hand.GetComponent<Animator>() is { Controller: { } controller } animator) animator.Play(controller.DefaultState);
    }
}
