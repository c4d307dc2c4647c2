using System.Numerics;
using Engine;
using FrostyKitchen.Services;

namespace FrostyKitchen.Interaction;

/// <summary>
/// The steps the draggable tools share. Each tool is its own component class; this keeps the steps they
/// have in common written once.
/// </summary>
internal static class ToolDrag
{
    public const string DragLayer = "Drag";
    public const string DefaultLayer = "Default";

    /// <summary>The pointer's world point at the given depth, with the main camera.</summary>
    public static Vector3 PointerWorld(Component tool, Vector3 screenPoint) =>
        tool.World.Input.PointerWorld(screenPoint.Z);

    /// <summary>Moves the tool to the pointer plus its offset, on the z = 0 plane (the offset's z is dropped).</summary>
    public static void Follow(Component tool, Vector3 screenPoint, Vector3 offset)
    {
        var t = PointerWorld(tool, screenPoint) + offset;
        tool.Transform.Position = new Vector3(t.X, t.Y, 0);
    }

    /// <summary>The drag every tool but the spoon shares: while held, follow the pointer. True when it moved.</summary>
    public static bool Drag(Component tool, bool isColide, Vector3 screenPoint, Vector3 offset)
    {
        if (!isColide) return false;
        Follow(tool, screenPoint, offset);
        return true;
    }

    public static SpriteRenderer? Sprite(SceneObject? o) => o?.GetComponent<SpriteRenderer>();

    /// <summary>Stops the highlight blink as the blink's "off" does: pauses the sprite's tweens and whitens it.</summary>
    public static void StopBlink(SpriteRenderer? sprite)
    {
        if (sprite is not null) GeneralFunctions.StopBlink(sprite);
    }

    public static void Blink(SpriteRenderer? sprite)
    {
        if (sprite is not null) GeneralFunctions.StartBlink(sprite);
    }

    /// <summary>Shows (opaque white) or hides (transparent white) the drop indicator.</summary>
    public static void Indicator(SceneObject? ind, bool shown)
    {
        if (Sprite(ind) is { } s) s.Color = shown ? Color.White : Color.Invisible;
    }

    public static void Layer(SpriteRenderer? sprite, string layer)
    {
        if (sprite is not null) sprite.SortingLayer = layer;
    }

    public static void Layer(SceneObject? o, string layer) => Layer(Sprite(o), layer);

    /// <summary>Puts every child of <paramref name="parent"/> from index 0 up on a layer.</summary>
    public static void ChildrenLayer(SceneObject? parent, string layer)
    {
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++) Layer(parent.GetChild(i), layer);
    }

    public static SceneObject? Child(SceneObject o, params int[] path)
    {
        var cur = o;
        foreach (int i in path)
        {
            if (i >= cur.ChildCount) return null;
            cur = cur.GetChild(i);
        }
        return cur;
    }

    public static void PlaySound(Component tool, string name) => Sounds.Play(tool.World, name);

    /// <summary>Press steps 1 to 3: take the press unless held, and remember the offset and the place to go back to.</summary>
    public static bool TakePress(Component tool, ref bool isColide, Vector3 screenPoint, out Vector3 offset, out Vector3 originalPosition)
    {
        offset = default;
        originalPosition = default;
        if (isColide) return false;
        isColide = true;
        offset = tool.Transform.Position - PointerWorld(tool, screenPoint);
        originalPosition = tool.Transform.Position;
        return true;
    }
}
