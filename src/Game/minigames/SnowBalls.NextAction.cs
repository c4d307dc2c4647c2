using Engine;
using FrostyKitchen.Guide;

namespace FrostyKitchen.Minigames;

public sealed partial class IceBalls : INextAction
{
    /// <summary>How far inside the top of the screen a ball must have fallen before it is worth a tap.</summary>
    public const float SeenBelowTop = 0.6f;

    /// <summary>A tap on the lowest ball still falling, the one nearest the child, where it will be next frame; then the next button.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (nextBtn!.ActiveInHierarchy)
        {
            if (Ready.Press(nextBtn, out var next)) into.Add(next);
            return;
        }
        if (World.MainCamera is not { } cam) return;
        float top = cam.ViewBounds.Max.Y - SeenBelowTop;
        SceneObject? lowest = null;
        // The balls lie at the top of the scene they were made in: the line's, under this game.
        var loaded = World.Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var o = roots[i];
                if (!o.ActiveInHierarchy || o.GetComponent<Snow>() is not { IsActiveAndEnabled: true } || !Ready.Collider(o)) continue;
                var y = o.Transform.Position.Y;
                if (y < top && Ready.InView(World, o.Transform.Position.XY()) && (lowest is null || y < lowest.Transform.Position.Y)) lowest = o;
            }
        }
        if (lowest is null) return;
        var at = PressPoint.Of(lowest);
        if (lowest.GetComponent<Rigidbody>() is { } body) at += body.Velocity * (float)Time.FixedFrame;
        into.Add(new NextAction(Gesture.Tap, lowest, at, at) { Hurry = true });
    }
}
