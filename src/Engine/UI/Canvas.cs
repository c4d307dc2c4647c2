using System.Numerics;
using Engine.Tweening;

namespace Engine;

/// <summary>
/// An interface canvas. Its transform maps its reference resolution (1920 × 1080 canvas pixels, origin at
/// the centre) onto its camera's view, so its children have local positions in canvas pixels and world
/// positions in world units. Canvases draw above the world, in order of <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    public int SortingOrder { get; set; }

    /// <summary>The camera whose view the canvas covers; empty means the main camera of its scene.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Whether the canvas keeps its area below the strip reserved at the top (<see cref="Screen.ReservedTop"/>); the strip's own canvas does not.</summary>
    public bool KeepClearOfReservedTop { get; set; } = true;

    /// <summary>World units per canvas pixel.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    protected internal override void Awake() => Layout();

    protected internal override void OnEnable()
    {
        World.Canvases.Add(this);
        Layout();
    }

    protected internal override void OnDisable() => World.Canvases.Remove(this);

    protected internal override void LateUpdate() => Layout();

    /// <summary>The camera this canvas follows now.</summary>
    public Camera? ViewCamera
    {
        get
        {
            if (EngineObject.Exists(Camera) && Camera.IsActiveAndEnabled) return Camera;
            var scene = SceneObject.Scene;
            Camera? fallback = null;
            foreach (var c in World.Cameras)
            {
                if (c.SceneObject.Scene != scene) continue;
                if (c.SceneObject.Tag == "MainCamera") return c;
                fallback ??= c;
            }
            return fallback ?? World.MainCamera;
        }
    }

    /// <summary>
    /// Places the canvas over its camera's view, below the strip reserved at the top; the whole reference
    /// area always fits. A canvas under another object (a step's popup) is placed the same way in the world.
    /// </summary>
    public void Layout()
    {
        var cam = ViewCamera;
        if (cam is null) return;
        var view = cam.ViewSize;
        float reserved = KeepClearOfReservedTop ? World.Screen.ReservedTop * view.Y : 0;
        float s = MathF.Min(view.X / ReferenceResolution.X, (view.Y - reserved) / ReferenceResolution.Y);
        ScaleFactor = s;
        var p = cam.Transform.Position;
        // Set only when it changed: a set marks the whole interface below for its world places to be
        // worked out again, every frame otherwise.
        var position = new Vector3(p.X, p.Y - reserved / 2, 0);
        if (Transform.Position != position) Transform.Position = position;
        var above = Transform.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(s / above.X, s / above.Y, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}

/// <summary>A rectangle on a canvas, sized in canvas pixels around its pivot.</summary>
public abstract class UIElement : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Where the object's position sits on the rectangle, (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Whether pointer presses can land on this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var min = -Pivot * Size;
            return (min, min + Size);
        }
    }

    /// <summary>World bounds of the rectangle.</summary>
    public Bounds WorldRect
    {
        get
        {
            var (min, max) = LocalRect;
            return Bounds.OfRect(min, max, Transform.LocalToWorld);
        }
    }

    /// <summary>True when a world point lies on the rectangle (rotation taken into account).</summary>
    public bool Contains(Vector2 world)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return false;
        var local = Vector2.Transform(world, inv);
        var (min, max) = LocalRect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>The canvas this element is drawn on: the nearest one above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }
}

/// <summary>A picture on a canvas, stretched to its rectangle unless it keeps its aspect.</summary>
public sealed class Image : UIElement, ITintable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool PreserveAspect { get; set; } = true;
    Component ITintable.Owner => this;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label on a canvas, drawn with the system font at a size in canvas pixels.</summary>
public sealed class Text : UIElement, ITintable
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>An outline drawn around the letters, for reading over pictures.</summary>
    public Color? Outline { get; set; }

    /// <summary>Break lines to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    Component ITintable.Owner => this;

    public Text() => RaycastTarget = false;
}
