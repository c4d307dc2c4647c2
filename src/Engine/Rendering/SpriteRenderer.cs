using System.Numerics;
using Engine.Tweening;

namespace Engine;

/// <summary>Draws a picture at its object's transform, with a tint, on a sorting layer.</summary>
public sealed class SpriteRenderer : Component, ITintable
{
    private Vector2 size;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint, alpha included; visibility is carried by the alpha.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public string SortingLayer { get; set; } = "Default";
    public int OrderInLayer { get; set; }
    public SpriteDrawMode DrawMode { get; set; }
    public SpriteMaskInteraction MaskInteraction { get; set; }

    private bool tapTarget;

    /// <summary>
    /// A component reads presses on this picture itself, through its drawn <see cref="Bounds"/> rather than
    /// a collider: while it is shown, the pointer over them counts as over something to press.
    /// </summary>
    public bool IsTapTarget
    {
        get => tapTarget;
        set
        {
            tapTarget = value;
            if (value && IsAttached) World.Input.AddTapPicture(this);
        }
    }

    protected internal override void OnEnable()
    {
        if (tapTarget) World.Input.AddTapPicture(this);
    }

    /// <summary>
    /// The drawn size in the adjustable draw mode; the picture's own size until set. Bars and fills grow
    /// from the picture's pivot when this changes.
    /// </summary>
    public Vector2 Size
    {
        get => size == default && Sprite is not null ? Sprite.Size : size;
        set => size = value;
    }

    private Vector2 fullSize;

    /// <summary>In the revealed draw mode, the size of the whole picture; its natural size until set.</summary>
    public Vector2 FullSize
    {
        get => fullSize == default && Sprite is not null ? Sprite.Size : fullSize;
        set => fullSize = value;
    }

    /// <summary>The size drawn in world units before the transform's scale.</summary>
    public Vector2 DrawnSize => DrawMode == SpriteDrawMode.Simple ? Sprite?.Size ?? Vector2.Zero : Size;

    Component ITintable.Owner => this;

    /// <summary>The rectangle drawn, in the object's local space (pivot at the origin).</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var s = DrawnSize;
            var pivot = Sprite?.Pivot ?? new Vector2(0.5f);
            var min = -pivot * s;
            return (min, min + s);
        }
    }

    /// <summary>World bounds of what is drawn (axis-aligned around the transformed rectangle).</summary>
    public Bounds Bounds
    {
        get
        {
            var (min, max) = LocalRect;
            return Engine.Bounds.OfRect(min, max, Transform.LocalToWorld);
        }
    }
}

/// <summary>
/// A mask shaped like its picture. Sprites that are visible inside masks show only where an enabled mask
/// covers them; sprites visible outside masks are cut where one does.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Pixels of the picture more transparent than this do not mask.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;
}
