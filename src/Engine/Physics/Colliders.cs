using System.Numerics;

namespace Engine;

/// <summary>
/// A 2D collider. It follows its object's transform every frame (tweens, drags and moving parents
/// included). A disabled collider takes part in nothing and never contains a point.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector2 offset;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeVersion++; } }
    }

    /// <summary>Shift of the shape's centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; ShapeVersion++; } }
    }

    /// <summary>World bounds (axis-aligned) of the shape as placed by the transform.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True when the world point lies inside the exact shape. Always false while disabled or inactive.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => IsActiveAndEnabled && ShapeContains(worldPoint);

    /// <summary>
    /// A component reads presses on this collider itself, through <see cref="BoundsContain"/>: while it is
    /// enabled, the pointer over its bounds counts as over something to press.
    /// </summary>
    public bool IsTapTarget { get; set; }

    /// <summary>The tap test: the point (x, y, 0) lies inside the bounds. Always false while disabled or inactive.</summary>
    public bool BoundsContain(Vector3 worldPoint) => IsActiveAndEnabled && Bounds.Contains(worldPoint);

    protected abstract bool ShapeContains(Vector2 worldPoint);

    /// <summary>The rigid body this collider moves with: the nearest one on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Rigidbody>() is { } rb && rb.IsActiveAndEnabled) return rb;
            return null;
        }
    }

    /// <summary>Counts shape changes so that the physics layer rebuilds a shape only when needed.</summary>
    internal int ShapeVersion { get; private protected set; }

    /// <summary>
    /// What the local shape depends on, cheap to read every step: sizes that come from the picture change
    /// without touching <see cref="ShapeVersion"/>, so the physics layer compares this instead.
    /// </summary>
    internal abstract ShapeKey Key { get; }

    /// <summary>Physics layer state for this collider; kept by <see cref="PhysicsWorld"/>.</summary>
    [KeptOnReuse] internal object? PhysicsHandle;

    protected internal override void OnEnable() => World.Physics.OnColliderEnabled(this);

    protected internal override void OnDisable() => World.Physics.OnColliderDisabled(this);

    protected internal override void OnCopied(Component source) => PhysicsHandle = null;

    protected Vector2 ToLocal(Vector2 worldPoint) =>
        Matrix4x4.Invert(Transform.LocalToWorld, out var inv) ? Vector2.Transform(worldPoint, inv) : new Vector2(float.NaN);

    /// <summary>The picture on this object, used to size shapes that were given no size.</summary>
    protected Vector2? SpriteSize => SceneObject.GetComponent<SpriteRenderer>() is { Sprite: not null } s ? s.DrawnSize : null;

    protected Vector2 SpriteCentre
    {
        get
        {
            if (SceneObject.GetComponent<SpriteRenderer>() is not { Sprite: not null } s) return Vector2.Zero;
            var (min, max) = s.LocalRect;
            return (min + max) * 0.5f;
        }
    }
}

/// <summary>A rectangle; without a size set it covers the object's picture.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2? size;

    public Vector2 Size
    {
        get => size ?? SpriteSize ?? Vector2.One;
        set { size = value; ShapeVersion++; }
    }

    /// <summary>Centre of the rectangle in local space: the offset, plus the picture's centre when sized by it.</summary>
    public Vector2 LocalCentre => Offset + (size is null ? SpriteCentre : Vector2.Zero);

    public override Bounds Bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            Corners(c);
            return Bounds.Around(c);
        }
    }

    /// <summary>The four corners in world units, counter-clockwise from the bottom left.</summary>
    public void Corners(Span<Vector2> into)
    {
        var h = Size * 0.5f;
        var centre = LocalCentre;
        var m = Transform.LocalToWorld;
        into[0] = Vector2.Transform(centre + new Vector2(-h.X, -h.Y), m);
        into[1] = Vector2.Transform(centre + new Vector2(h.X, -h.Y), m);
        into[2] = Vector2.Transform(centre + new Vector2(h.X, h.Y), m);
        into[3] = Vector2.Transform(centre + new Vector2(-h.X, h.Y), m);
    }

    protected override bool ShapeContains(Vector2 worldPoint)
    {
        var p = ToLocal(worldPoint) - LocalCentre;
        var h = Size * 0.5f;
        return MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y;
    }

    internal override ShapeKey Key
    {
        get
        {
            var s = Size;
            var c = LocalCentre;
            return new ShapeKey(new Vector4(s.X, s.Y, c.X, c.Y), null, ShapeVersion, IsTrigger);
        }
    }
}

/// <summary>A circle; without a radius set it fits the object's picture.</summary>
public sealed class CircleCollider : Collider
{
    private float? radius;

    public float Radius
    {
        get => radius ?? (SpriteSize is { } s ? MathF.Max(s.X, s.Y) * 0.5f : 0.5f);
        set { radius = value; ShapeVersion++; }
    }

    /// <summary>Centre of the circle in local space: the offset, plus the picture's centre when sized by it.</summary>
    public Vector2 LocalCentre => Offset + (radius is null ? SpriteCentre : Vector2.Zero);

    public Vector2 WorldCentre => Vector2.Transform(LocalCentre, Transform.LocalToWorld);

    /// <summary>The radius in world units: scaled by the larger of the object's two scales.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Bounds Bounds => Bounds.FromCenter(WorldCentre, new Vector2(WorldRadius * 2f));

    protected override bool ShapeContains(Vector2 worldPoint) =>
        Vector2.DistanceSquared(worldPoint, WorldCentre) <= WorldRadius * WorldRadius;

    internal override ShapeKey Key
    {
        get
        {
            var c = LocalCentre;
            return new ShapeKey(new Vector4(Radius, c.X, c.Y, 0), null, ShapeVersion, IsTrigger);
        }
    }
}

/// <summary>A polygon; without points set it takes the outline of the object's picture.</summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[]? points;

    /// <summary>Outline in local space, in order around the shape.</summary>
    public Vector2[] Points
    {
        get => points ?? FittedOutline();
        set { points = value; ShapeVersion++; }
    }

    public bool HasExplicitPoints => points is not null;

    public override Bounds Bounds
    {
        get
        {
            var pts = Points;
            var m = Transform.LocalToWorld;
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            foreach (var p in pts)
            {
                var w = Vector2.Transform(p + Offset, m);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            return new Bounds(min, max);
        }
    }

    protected override bool ShapeContains(Vector2 worldPoint)
    {
        var p = ToLocal(worldPoint) - Offset;
        var pts = Points;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    internal override ShapeKey Key
    {
        get
        {
            if (points is not null) return new ShapeKey(new Vector4(Offset, 0, 0), points, ShapeVersion, IsTrigger);
            // A fitted outline follows the picture and its drawn size.
            var r = SceneObject.GetComponent<SpriteRenderer>();
            var size = r?.Sprite is null ? Vector2.Zero : r.DrawnSize;
            return new ShapeKey(new Vector4(Offset, size.X, size.Y), r?.Sprite, ShapeVersion, IsTrigger);
        }
    }

    // The outline last fitted, and what it was fitted to: taps and the hand test read it every frame,
    // and the shared look-up builds a key string each time.
    private Vector2[]? fitted;
    private Sprite? fittedSprite;
    private Vector2 fittedSize;

    private Vector2[] FittedOutline()
    {
        var renderer = SceneObject.GetComponent<SpriteRenderer>();
        if (renderer?.Sprite is not { } sprite) return DefaultSquare;
        var size = renderer.DrawnSize;
        if (fitted is null || !ReferenceEquals(sprite, fittedSprite) || size != fittedSize)
        {
            fitted = World.Resources.SpriteOutline(renderer);
            fittedSprite = sprite;
            fittedSize = size;
        }
        return fitted;
    }

    private static readonly Vector2[] DefaultSquare =
        { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
}

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A rigid body. Dynamic bodies fall with gravity times <see cref="GravityScale"/> and are pushed by
/// impulses and contacts; kinematic bodies move only where they are moved; static bodies never move.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyType type = BodyType.Dynamic;
    private float gravityScale = 1f;
    private float mass = 1f;
    private bool freezeRotation;
    private bool continuous = true;

    public BodyType BodyType
    {
        get => type;
        set { if (type != value) { type = value; Changed(); } }
    }

    public float GravityScale
    {
        get => gravityScale;
        set { if (gravityScale != value) { gravityScale = value; Changed(); } }
    }

    /// <summary>Mass in kilograms, spread evenly over the body's solid shapes.</summary>
    public float Mass
    {
        get => mass;
        set { if (mass != value) { mass = value; Changed(); } }
    }

    /// <summary>Keeps the body from turning.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { if (freezeRotation != value) { freezeRotation = value; Changed(); } }
    }

    /// <summary>Continuous collision checks, so a fast body cannot pass through a thin surface.</summary>
    public bool Continuous
    {
        get => continuous;
        set { if (continuous != value) { continuous = value; Changed(); } }
    }

    public Vector2 Velocity
    {
        get => World.Physics.GetVelocity(this);
        set => World.Physics.SetVelocity(this, value);
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise positive (as the transform's angles).</summary>
    public float AngularVelocity
    {
        get => World.Physics.GetAngularVelocity(this);
        set => World.Physics.SetAngularVelocity(this, value);
    }

    /// <summary>A one-off push: changes the velocity by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse) => World.Physics.AddImpulse(this, impulse);

    /// <summary>Moves the body to a world position by the next physics step (as a kinematic body is moved).</summary>
    public void MovePosition(Vector2 position) => World.Physics.MovePosition(this, position);

    [KeptOnReuse] internal object? PhysicsHandle;

    // Templates belong to no world: their settings are read when a copy is placed.
    private void Changed()
    {
        if (IsAttached && SceneObject.World is { } w) w.Physics.OnBodyChanged(this);
    }

    protected internal override void OnEnable() => World.Physics.OnBodyEnabled(this);

    protected internal override void OnDisable() => World.Physics.OnBodyDisabled(this);

    protected internal override void OnCopied(Component source) => PhysicsHandle = null;

    internal override void OnReused() => World.Physics.OnBodyReused(this);
}

/// <summary>What a solid contact reports to the components of one of the two objects.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider, Vector2 relativeVelocity, Vector2 point)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Point = point;
    }

    /// <summary>The collider of the other object.</summary>
    public Collider Collider { get; }

    /// <summary>The collider of the object receiving the call.</summary>
    public Collider OtherCollider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other collider relative to the receiving one where they touch, as they met.</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>A world point where the two touch.</summary>
    public Vector2 Point { get; }
}

/// <summary>What a collider's local shape was built from; a change means the physics shape is rebuilt.</summary>
internal readonly record struct ShapeKey(Vector4 Numbers, object? Source, int Version, bool Trigger);
