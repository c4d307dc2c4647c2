using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Services;

namespace FrostyKitchen.Interaction;

/// <summary>Picks the parts of a tool that one step of a press or a release acts on, in order.</summary>
internal delegate void PartPicker(SceneObject tool, List<SceneObject?> into);

/// <summary>
/// What one kind of tool does differently when it is picked up and let go; everything else every tool
/// does alike (<see cref="ToolDrag"/>).
/// </summary>
internal sealed class ToolKind
{
    /// <summary>Whose blink stops at the press and starts again after the release.</summary>
    public required PartPicker Blinking { get; init; }

    /// <summary>Parts lifted onto the drag layer after the tool's own picture, and put back after it.</summary>
    public PartPicker Lifted { get; init; } = ToolParts.None;

    /// <summary>A held tool is shown at full size, however it rested.</summary>
    public bool HeldFullSize { get; init; } = true;

    /// <summary>At the release, how many pictures go back to the default layer before the indicator hides.</summary>
    public int IndicatorHiddenAfter { get; init; } = 1;

    /// <summary>After the release the tool bobs where it stands instead of blinking.</summary>
    public bool Bobs { get; init; }
}

/// <summary>The part pickers the tools' kinds are made of.</summary>
internal static class ToolParts
{
    public static readonly PartPicker None = static (_, _) => { };

    public static readonly PartPicker Own = static (tool, into) => into.Add(tool);

    public static PartPicker Child(params int[] path) => (tool, into) => into.Add(ToolDrag.Child(tool, path));

    /// <summary>The tool's children at these indices, in this order (nothing for an index it has no child at).</summary>
    public static PartPicker Children(params int[] indices) => (tool, into) =>
    {
        foreach (int i in indices) into.Add(ToolDrag.Child(tool, i));
    };

    /// <summary>Each of the children of the part at <paramref name="path"/>, from index 0 up.</summary>
    public static PartPicker ChildrenOf(params int[] path) => (tool, into) =>
    {
        if (ToolDrag.Child(tool, path) is not { } parent) return;
        for (int i = 0; i < parent.ChildCount; i++) into.Add(parent.GetChild(i));
    };

    /// <summary>Child <paramref name="inner"/> of each child of the part at <paramref name="path"/>.</summary>
    public static PartPicker InnerOfEach(int inner, params int[] path) => (tool, into) =>
    {
        if (ToolDrag.Child(tool, path) is not { } parent) return;
        for (int i = 0; i < parent.ChildCount; i++) into.Add(ToolDrag.Child(parent, i, inner));
    };

    public static PartPicker AllChildrenBut(int skipped) => (tool, into) =>
    {
        for (int i = 0; i < tool.ChildCount; i++)
            if (i != skipped) into.Add(tool.GetChild(i));
    };

    /// <summary>
    /// Gives a bowl tool the whole bowl to be taken by, front and rim too, not only the back wall that its
    /// own picture draws: the picture's whole rectangle, wherever it is drawn from the bowl's position.
    /// An outline the scene drew itself stays.
    /// </summary>
    public static void TakenWhole(Component tool)
    {
        if (tool.SceneObject.GetComponent<PolygonCollider>() is not { HasExplicitPoints: false } outline ||
            tool.SceneObject.GetComponent<SpriteRenderer>() is not { } picture) return;
        outline.Points = PictureRectangle(picture);
    }

    /// <summary>The rectangle its picture is drawn in, in the object's own units, at least <paramref name="minWidth"/> wide about its middle.</summary>
    public static Vector2[] PictureRectangle(SpriteRenderer picture, float minWidth = 0)
    {
        var (min, max) = picture.LocalRect;
        float middle = (min.X + max.X) / 2, half = Math.Max(max.X - min.X, minWidth) / 2;
        return new Vector2[] { new(middle - half, min.Y), new(middle + half, min.Y), new(middle + half, max.Y), new(middle - half, max.Y) };
    }

    public static PartPicker Both(PartPicker first, PartPicker second) => (tool, into) =>
    {
        first(tool, into);
        second(tool, into);
    };
}

/// <summary>
/// The press, drag and release every draggable tool shares, told by its <see cref="ToolKind"/> what to lift,
/// what blinks and how it goes back. The pointer is turned into world coordinates at depth 0: each tool's
/// <c>screenPoint</c> is never set.
/// </summary>
internal static class ToolDrag
{
    public const string DragLayer = "Drag";
    public const string DefaultLayer = "Default";

    /// <summary>Takes a press and picks the tool up; false for a press while it is already held.</summary>
    public static bool Press(Component tool, ToolKind kind, SceneObject? ind, ref bool isColide, Vector3 screenPoint,
        ref Vector3 offset, ref Vector3 originalPosition)
    {
        if (!Take(tool, ref isColide, screenPoint, out offset)) return false;
        originalPosition = tool.Transform.Position;
        PickUp(tool, kind, ind);
        return true;
    }

    /// <summary>Takes the press unless the tool is held, and remembers where it was grabbed.</summary>
    public static bool Take(Component tool, ref bool isColide, Vector3 screenPoint, out Vector3 offset)
    {
        offset = default;
        if (isColide) return false;
        isColide = true;
        offset = tool.Transform.Position - PointerWorld(tool, screenPoint);
        return true;
    }

    /// <summary>The tool in the hand: its blink stops, its own moves stop, its indicator shows, it lifts onto the drag layer.</summary>
    public static void PickUp(Component tool, ToolKind kind, SceneObject? ind)
    {
        var o = tool.SceneObject;
        foreach (var part in Parts(kind.Blinking, o)) StopBlink(Sprite(part));
        tool.Transform.PauseTweens();
        Indicator(ind, true);
        if (kind.HeldFullSize) tool.Transform.LocalScale = Vector3.One;
        PlaySound(tool, Cues.DragSound);
        Layer(o, DragLayer);
        foreach (var part in Parts(kind.Lifted, o)) Layer(part, DragLayer);
    }

    /// <summary>While held, the tool follows the pointer. True when it moved.</summary>
    public static bool Drag(Component tool, bool isColide, Vector3 screenPoint, Vector3 offset)
    {
        if (!isColide) return false;
        Follow(tool, screenPoint, offset);
        return true;
    }

    /// <summary>Let go away from any target: the tool jumps back, lies down again and blinks (or bobs). False while idle.</summary>
    public static bool Release(Component tool, ToolKind kind, SceneObject? ind, ref bool isColide, Vector3 originalPosition)
    {
        if (!isColide) return false;
        isColide = false;
        tool.Transform.Position = originalPosition;
        var o = tool.SceneObject;
        var laid = Parts(kind.Lifted, o);
        laid.Insert(0, o);
        for (int i = 0; i < laid.Count; i++)
        {
            if (i == kind.IndicatorHiddenAfter) Indicator(ind, false);
            Layer(laid[i], DefaultLayer);
        }
        if (kind.IndicatorHiddenAfter >= laid.Count) Indicator(ind, false);
        if (kind.Bobs) IceCreamBowlDrag.Bob(tool.Transform);
        else foreach (var part in Parts(kind.Blinking, o)) Blink(Sprite(part));
        return true;
    }

    public static List<SceneObject?> Parts(PartPicker picker, SceneObject tool)
    {
        var parts = new List<SceneObject?>();
        picker(tool, parts);
        return parts;
    }

    /// <summary>The pointer's world point at the given depth, with the main camera.</summary>
    public static Vector3 PointerWorld(Component tool, Vector3 screenPoint) =>
        tool.World.Input.PointerWorld(screenPoint.Z);

    /// <summary>Moves the tool to the pointer plus its offset, on the z = 0 plane (the offset's z is dropped).</summary>
    public static void Follow(Component tool, Vector3 screenPoint, Vector3 offset)
    {
        var t = PointerWorld(tool, screenPoint) + offset;
        tool.Transform.Position = new Vector3(t.X, t.Y, 0);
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

    public static void Layer(SceneObject? o, string layer)
    {
        if (Sprite(o) is { } sprite) sprite.SortingLayer = layer;
    }

    /// <summary>The part at a path of child indices, or nothing where the tool has no such child.</summary>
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
}
