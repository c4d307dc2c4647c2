using System.Numerics;
using Engine.Art;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.PolygonManipulation;
using nkast.Aether.Physics2D.Common.TextureTools;

namespace Engine;

/// <summary>
/// Fits a polygon to the opaque part of a picture: the SVG drawn small, its alpha outline traced and
/// simplified. The fit is kept per picture in units of the picture (0..1 from the bottom left), so any
/// pivot or size of the same picture reuses it.
/// </summary>
internal sealed class OutlineFitter
{
    /// <summary>Pixels on the long side of the drawing traced; about 1.5 % of the picture per pixel is plenty for contacts.</summary>
    internal const int LongSide = 64;

    // Transparent border around the drawing, so outlines touching the picture's edge still close.
    private const int Pad = 2;

    // Corners closer than this to the line through their neighbours are dropped, in pixels.
    private const float SimplifyPixels = 0.75f;

    private readonly World world;
    private readonly Dictionary<string, Vector2[]?> unitOutlines = new(StringComparer.Ordinal);

    // Fits begun on other threads when their scene loaded: drawing a picture takes a frame's time and more.
    private readonly Dictionary<string, Task<Traced>> tracing = new(StringComparer.Ordinal);

    private readonly record struct Traced(Vector2[]? Outline, string? Warning);

    public OutlineFitter(World world) => this.world = world;

    /// <summary>Pictures traced on the game thread because no fit was begun ahead for them (for tests).</summary>
    internal int TracedInFrame { get; private set; }

    /// <summary>The fits begun ahead and not yet taken, finished (for tests).</summary>
    internal Task BegunFits => Task.WhenAll(tracing.Values);

    /// <summary>
    /// Begins fitting, on other threads, the pictures of every fitted collider in the scene, switched on or
    /// not: one switched on later in play then finds its outline ready instead of drawing its picture then.
    /// </summary>
    public void BeginFits(Scene scene)
    {
        foreach (var o in scene.AllObjects())
        {
            if (o.GetComponent<PolygonCollider>() is not { HasExplicitPoints: false }) continue;
            if (o.GetComponent<SpriteRenderer>()?.Sprite is not { } sprite) continue;
            string art = sprite.ArtName;
            if (unitOutlines.ContainsKey(art) || tracing.ContainsKey(art)) continue;
            string path = world.Resources.ArtPath(art);
            tracing[art] = Task.Run(() => TracePicture(art, path));
        }
    }

    /// <summary>The outline in the sprite's local units, pivot at the origin, y up; null when the picture cannot be read or is empty.</summary>
    public Vector2[]? Fit(Sprite sprite)
    {
        if (!unitOutlines.TryGetValue(sprite.ArtName, out var unit))
        {
            Traced traced;
            if (tracing.Remove(sprite.ArtName, out var begun)) traced = begun.GetAwaiter().GetResult();
            else
            {
                TracedInFrame++;
                traced = TracePicture(sprite.ArtName, world.Resources.ArtPath(sprite.ArtName));
            }
            // Logged here, on the game thread, which the log belongs to.
            if (traced.Warning is { } warning) world.Log.Warn(warning);
            unit = traced.Outline;
            unitOutlines[sprite.ArtName] = unit;
        }
        if (unit is null) return null;
        var result = new Vector2[unit.Length];
        for (int i = 0; i < unit.Length; i++) result[i] = (unit[i] - sprite.Pivot) * sprite.Size;
        return result;
    }

    // Touches nothing of the world, so it may run on any thread.
    private static Traced TracePicture(string artName, string path)
    {
        try
        {
            string svg = File.ReadAllText(path);
            var size = Resources.SvgSize(svg) ?? Vector2.One;
            float k = LongSide / MathF.Max(size.X, size.Y);
            int w = Math.Max(4, (int)MathF.Round(size.X * k));
            int h = Math.Max(4, (int)MathF.Round(size.Y * k));
            var outline = TraceAlpha(SvgRasterizer.Rasterize(svg, w, h));
            return new Traced(outline, outline is null ? $"picture {artName} has no opaque part to fit an outline to" : null);
        }
        catch (Exception e)
        {
            // A missing or unreadable picture falls back to its rectangle (the caller's default).
            return new Traced(null, $"no outline for picture {artName}: {e.Message}");
        }
    }

    /// <summary>
    /// The outline of the largest opaque region (alpha at least one half) in picture units, counter-clockwise
    /// with y up; holes are ignored. Null when nothing is opaque.
    /// </summary>
    internal static Vector2[]? TraceAlpha(PixelImage image)
    {
        int w = image.Width + 2 * Pad, h = image.Height + 2 * Pad;
        var data = new uint[w * h];
        bool any = false;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                byte a = image.AlphaAt(x, y);
                if (a >= 128) any = true;
                data[(y + Pad) * w + x + Pad] = (uint)a << 24;
            }
        if (!any) return null;

        var parts = TextureConverter.DetectVertices(data, w, 1f, 128, true, false);
        Vertices? best = null;
        float bestArea = 0;
        foreach (var p in parts)
        {
            float area = p.GetArea();
            if (area > bestArea)
            {
                best = p;
                bestArea = area;
            }
        }
        if (best is null || best.Count < 3) return null;

        var simple = SimplifyTools.DouglasPeuckerSimplify(best, SimplifyPixels);
        if (simple.Count < 3) simple = best;

        // Traced corners sit on the edge pixels; their centres (+0.5) keep the fit symmetric.
        var result = new Vector2[simple.Count];
        for (int i = 0; i < simple.Count; i++)
        {
            float px = simple[i].X + 0.5f - Pad, py = simple[i].Y + 0.5f - Pad;
            result[i] = new Vector2(px / image.Width, 1f - py / image.Height);
        }
        if (SignedArea(result) < 0) Array.Reverse(result);
        return result;
    }

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }
}
