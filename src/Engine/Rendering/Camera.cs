using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera. It shows 2 × <see cref="OrthographicSize"/> world units in height and
/// <see cref="Aspect"/> times that in width; the host fits that picture into the screen, letterboxed or
/// pillarboxed, never stretched.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The game is laid out for 16:9; a camera keeps that shape unless a scene sets another.</summary>
    public const float DefaultAspect = 16f / 9f;

    private float? aspect;

    public float OrthographicSize { get; set; } = 5f;

    public float Aspect
    {
        get => aspect ?? DefaultAspect;
        set => aspect = value;
    }

    public Color Background { get; set; } = new(0.1f, 0.1f, 0.15f, 1f);

    /// <summary>The colour of the bars beside the picture when the screen's shape differs from the camera's; empty leaves it to the host.</summary>
    public Color? BarColor { get; set; }

    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public int Depth { get; set; }

    public Vector2 ViewSize => new(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);

    public Bounds ViewBounds => Bounds.FromCenter(Transform.Position.XY(), ViewSize);

    /// <summary>The part of the screen this camera's picture fills, in pixels from the bottom left.</summary>
    public (float X, float Y, float Width, float Height) Viewport
    {
        get
        {
            var screen = World.Screen;
            float w = screen.Width, h = screen.Height;
            if (w / h > Aspect)
            {
                float vw = h * Aspect;
                return ((w - vw) / 2f, 0, vw, h);
            }
            float vh = w / Aspect;
            return (0, (h - vh) / 2f, w, vh);
        }
    }

    /// <summary>The world point under a screen pixel (bottom-left origin); z is the camera's z plus <paramref name="depth"/>.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0)
    {
        var (x, y, w, h) = Viewport;
        var view = ViewSize;
        var centre = Transform.Position;
        return new Vector3(
            centre.X + ((screen.X - x) / w - 0.5f) * view.X,
            centre.Y + ((screen.Y - y) / h - 0.5f) * view.Y,
            centre.Z + depth);
    }

    /// <summary>The screen pixel (bottom-left origin) that shows a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var (x, y, w, h) = Viewport;
        var view = ViewSize;
        var centre = Transform.Position;
        return new Vector2(
            x + ((world.X - centre.X) / view.X + 0.5f) * w,
            y + ((world.Y - centre.Y) / view.Y + 0.5f) * h);
    }

    protected internal override void OnEnable() => World.Cameras.Add(this);

    protected internal override void OnDisable() => World.Cameras.Remove(this);
}
