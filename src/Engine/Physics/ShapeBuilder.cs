using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.ConvexHull;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Common.PolygonManipulation;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine;

/// <summary>
/// Turns a collider's shape, placed in its body's frame, into Aether shapes: circles, and convex polygons
/// of at most eight corners (Aether takes no other polygons, so concave outlines are split).
/// </summary>
internal static class ShapeBuilder
{
    /// <summary>Smallest side kept: Aether's own slop is 0.005, shapes thinner than twice that misbehave.</summary>
    private const float MinSide = 0.01f;

    private static readonly int MaxCorners = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;

    private static float Radius(CircleCollider circle) => MathF.Max(circle.WorldRadius, MinSide * 0.5f);

    /// <summary>Places a circle collider's existing shape as <see cref="Build"/> would make it; false when it was so already.</summary>
    public static bool Refit(CircleCollider circle, in Matrix3x2 toBody, CircleShape shape)
    {
        var c = Vector2.Transform(circle.LocalCentre, toBody);
        var centre = new XVector2(c.X, c.Y);
        float r = Radius(circle);
        if (shape.Radius == r && shape.Position == centre) return false;
        shape.Radius = r;
        shape.Position = centre;
        return true;
    }

    /// <summary>Adds the shapes of <paramref name="c"/>, mapped by <paramref name="toBody"/> (collider local space to body space).</summary>
    public static void Build(Collider c, in Matrix3x2 toBody, List<Shape> into)
    {
        switch (c)
        {
            case CircleCollider circle:
                {
                    var centre = Vector2.Transform(circle.LocalCentre, toBody);
                    into.Add(new CircleShape(Radius(circle), 1f) { Position = new XVector2(centre.X, centre.Y) });
                    break;
                }
            case BoxCollider box:
                {
                    var h = Vector2.Max(box.Size * 0.5f, new Vector2(MinSide * 0.5f));
                    var centre = box.LocalCentre;
                    Span<Vector2> corners = stackalloc Vector2[4];
                    corners[0] = centre + new Vector2(-h.X, -h.Y);
                    corners[1] = centre + new Vector2(h.X, -h.Y);
                    corners[2] = centre + new Vector2(h.X, h.Y);
                    corners[3] = centre + new Vector2(-h.X, h.Y);
                    AddPolygon(corners, Vector2.Zero, toBody, into);
                    break;
                }
            case PolygonCollider polygon:
                AddPolygon(polygon.Points, polygon.Offset, toBody, into);
                break;
        }
    }

    private static void AddPolygon(ReadOnlySpan<Vector2> local, Vector2 offset, in Matrix3x2 toBody, List<Shape> into)
    {
        var v = new Vertices(local.Length);
        foreach (var p in local)
        {
            var b = Vector2.Transform(p + offset, toBody);
            v.Add(new XVector2(b.X, b.Y));
        }
        var pieces = new List<Vertices>();
        ConvexPieces(v, pieces);
        foreach (var piece in pieces) into.Add(new PolygonShape(piece, 1f));
    }

    /// <summary>
    /// Splits a simple polygon (either winding) into counter-clockwise convex pieces of at most eight corners.
    /// Degenerate input (fewer than three distinct corners, no area) gives nothing.
    /// </summary>
    public static void ConvexPieces(Vertices outline, List<Vertices> into)
    {
        var v = Clean(outline);
        if (v is null) return;
        if (v.IsConvex())
        {
            SplitConvex(v, into);
            return;
        }
        if (!v.IsSimple())
        {
            // A crossing outline has no inside to split; its hull is the fairest stand-in.
            var hull = GiftWrap.GetConvexHull(v);
            if (Clean(hull) is { } h) SplitConvex(h, into);
            return;
        }

        float area = v.GetArea();
        var parts = TryPartition(v, TriangulationAlgorithm.Bayazit, area);
        // Bayazit gives few, large pieces but can fail on awkward outlines; ear clipping always covers the area.
        parts ??= TryPartition(v, TriangulationAlgorithm.Earclip, area);
        if (parts is null) return;
        foreach (var part in parts)
            if (Clean(part) is { } p) SplitConvex(p, into);
    }

    private static List<Vertices>? TryPartition(Vertices v, TriangulationAlgorithm algorithm, float area)
    {
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(new Vertices(v), algorithm, true, 0.001f, false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or NullReferenceException)
        {
            return null;
        }
        float covered = 0;
        foreach (var p in parts)
        {
            if (!p.IsConvex()) return null;
            covered += p.GetArea();
        }
        return MathF.Abs(covered - area) <= area * 0.01f ? parts : null;
    }

    /// <summary>Counter-clockwise, without repeated or nearly repeated corners and straight-through corners; null if nothing is left.</summary>
    private static Vertices? Clean(Vertices v)
    {
        if (v.Count < 3) return null;
        var c = SimplifyTools.ReduceByDistance(v, MinSide * 0.5f);
        if (c.Count >= 3) c = SimplifyTools.CollinearSimplify(c, 0f);
        if (c.Count < 3 || c.GetArea() < MinSide * MinSide * 0.5f) return null;
        if (!c.IsCounterClockWise()) c.Reverse();
        return c;
    }

    /// <summary>A convex polygon with more corners than Aether takes becomes a fan of pieces sharing its first corner.</summary>
    private static void SplitConvex(Vertices v, List<Vertices> into)
    {
        if (v.Count <= MaxCorners)
        {
            into.Add(v);
            return;
        }
        for (int i = 1; i < v.Count - 1; i += MaxCorners - 2)
        {
            int end = Math.Min(i + MaxCorners - 2, v.Count - 1);
            var piece = new Vertices(end - i + 2) { v[0] };
            for (int k = i; k <= end; k++) piece.Add(v[k]);
            into.Add(piece);
        }
    }
}
