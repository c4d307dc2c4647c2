using System.Numerics;

namespace Engine;

/// <summary>Where a press on an object lands: what a script, a test or the game's own guide aims at.</summary>
public static class PressPoint
{
    /// <summary>The centre of the object's enabled collider, else of its interface rectangle or its picture.</summary>
    public static Vector2 Of(SceneObject o)
    {
        if (o.GetComponent<Collider>() is { } c && c.Enabled) return c.Bounds.Center;
        if (o.GetComponent<UIElement>() is { } ui) return ui.WorldRect.Center;
        if (o.GetComponent<SpriteRenderer>() is { Sprite: not null } s) return s.Bounds.Center;
        if (o.GetComponent<Collider>() is { } any) return any.Bounds.Center;
        return o.Transform.Position.XY();
    }
}
