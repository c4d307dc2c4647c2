using System.Numerics;
using Engine;
using FrostyKitchen.Guide;

namespace FrostyKitchen.Steps;

public sealed partial class _6TomatoCutting : INextAction
{
    /// <summary>How far the blade sweeps on each side of the piece it aims at.</summary>
    public const float SwipeReach = 2.2f;

    /// <summary>How far ahead a swipe aims: about the middle of a quick swipe.</summary>
    public const float AimAhead = 0.12f;

    /// <summary>
    /// While slicing: a swipe across the piece of fruit highest in the air, where it will be in a moment.
    /// Once the bar is full: the next button, when it has slid into view.
    /// </summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (isCalled)
        {
            if (World.Tweens.RunningOn(nextBtn!.Transform) == 0 && Ready.Press(nextBtn, out var next)) into.Add(next);
            return;
        }
        if (Blade!.GetComponent<Blade>() is not { IsStopped: false }) return;
        if (HighestPiece() is not { } piece) return;
        var p = piece.Transform.Position.XY();
        if (piece.GetComponent<Rigidbody>() is { } body)
            p += body.Velocity * AimAhead + World.Physics.Gravity * (body.GravityScale * AimAhead * AimAhead / 2);
        var across = new Vector2(SwipeReach, 0.35f);
        into.Add(new NextAction(Gesture.Swipe, piece, p - across, p + across) { Hurry = true });
    }

    // The thrown pieces lie at the top of the scene they were thrown into (the line's, under a game loaded on top).
    private SceneObject? HighestPiece()
    {
        SceneObject? best = null;
        var loaded = World.Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var o = roots[i];
                if (!o.ActiveInHierarchy || o.GetComponent<Fruit>() is not { IsActiveAndEnabled: true }) continue;
                var at = o.Transform.Position.XY();
                // Not yet up on the board, or about to fall off it: not worth a swipe.
                if (!Ready.InView(World, at + new Vector2(0, 0.8f)) || !Ready.InView(World, at - new Vector2(0, 0.8f))) continue;
                if (best is null || at.Y > best.Transform.Position.Y) best = o;
            }
        }
        return best;
    }
}
