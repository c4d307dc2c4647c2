using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box in world units (z is kept for points, the box itself is flat).</summary>
public readonly record struct Bounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;

    /// <summary>True when (x, y) lies inside or on the edge and z is 0 (the flat box has no depth).</summary>
    public bool Contains(Vector3 p) => p.Z == 0 && Contains(new Vector2(p.X, p.Y));

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public bool Overlaps(Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public static Bounds FromCenter(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    /// <summary>The box around the given points.</summary>
    public static Bounds Around(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Bounds(min, max);
    }

    /// <summary>The box around a local rectangle placed by a transform matrix (rotation and scale included).</summary>
    public static Bounds OfRect(Vector2 min, Vector2 max, System.Numerics.Matrix4x4 localToWorld)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Vector2.Transform(min, localToWorld);
        corners[1] = Vector2.Transform(new Vector2(max.X, min.Y), localToWorld);
        corners[2] = Vector2.Transform(max, localToWorld);
        corners[3] = Vector2.Transform(new Vector2(min.X, max.Y), localToWorld);
        return Around(corners);
    }

    public Bounds Encapsulate(Bounds o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));
}
