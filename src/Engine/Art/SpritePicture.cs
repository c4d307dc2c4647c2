using System.Numerics;

namespace Engine.Art;

/// <summary>How a picture of part of a scene is made.</summary>
public sealed record SpritePictureOptions
{
    /// <summary>Width and height of the square picture in pixels.</summary>
    public int Size { get; init; } = 1024;

    /// <summary>A picture stretched over the whole square behind everything; without one the background is clear.</summary>
    public Sprite? Background { get; init; }

    /// <summary>Share of the side left free on each side of what is shown.</summary>
    public float Margin { get; init; } = 0.1f;
}

/// <summary>
/// A picture of one object and everything under it, drawn on the CPU from the SVG art, so a run without a
/// window makes the same picture as one with. <see cref="Capture"/> notes on the game thread what is drawn
/// and where (the object's active sprites in drawing order, its masks cutting the sprites that keep to
/// masks); <see cref="Render"/> then draws it on any thread. The square is centred on what shows.
/// </summary>
public sealed class SpritePicture
{
    /// <summary>The largest raster made of one sprite.</summary>
    private const int MaxRasterSide = 4096;

    private readonly Placed[] sprites;
    private readonly Placed[] masks;
    private readonly Source? background;

    private SpritePicture(int size, Bounds frame, Placed[] sprites, Placed[] masks, Source? background)
    {
        Size = size;
        Frame = frame;
        this.sprites = sprites;
        this.masks = masks;
        this.background = background;
    }

    public int Size { get; }

    /// <summary>The world rectangle the picture shows.</summary>
    public Bounds Frame { get; }

    /// <summary>Sprites that will be drawn, masks left out.</summary>
    public int SpriteCount => sprites.Length;

    // A picture's file, recoloured or not.
    private sealed record Source(string Key, string Path, IReadOnlyDictionary<string, string>? Recolor, bool IsPng);

    // A local rectangle placed by a matrix into picture pixels; the clip, when set, is the part that shows.
    private sealed record Placed(Source Picture, Matrix3x2 LocalToPixel, Vector2 Min, Vector2 Max, Vector2 ClipMin, Vector2 ClipMax,
        bool FlipX, bool FlipY, Vector4 Tint, SpriteMaskInteraction Mask, float Cutoff);

    /// <summary>Notes what <paramref name="root"/> and its active children show now, framed as <paramref name="options"/> say.</summary>
    public static SpritePicture Capture(SceneObject root, SpritePictureOptions? options = null)
    {
        options ??= new SpritePictureOptions();
        var world = root.World ?? throw new InvalidOperationException("the object is not in a world");
        int size = Math.Clamp(options.Size, 16, PngFile.MaxSide);
        var list = new RenderList();
        list.Build(root, world.SortingLayers);

        // What shows: sprites that ignore masks, and the masks (sprites that keep inside them cannot go further).
        Bounds? shown = null;
        void Include(Bounds b) => shown = shown is { } s ? s.Encapsulate(b) : b;
        foreach (var item in list.Items)
        {
            if (item.Kind != DrawKind.Sprite || item.Component is not SpriteRenderer r || r.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask) continue;
            if (r.Color.A > 0) Include(r.Bounds);
        }
        foreach (var m in list.Masks)
        {
            var s = m.Sprite!;
            var min = -s.Pivot * s.Size;
            Include(Bounds.OfRect(min, min + s.Size, m.Transform.LocalToWorld));
        }
        var frame = shown ?? Bounds.FromCenter(root.Transform.Position.XY(), Vector2.One);
        float side = MathF.Max(MathF.Max(frame.Size.X, frame.Size.Y), 1e-3f) / MathF.Max(0.05f, 1 - 2 * Math.Clamp(options.Margin, 0, 0.45f));
        frame = Bounds.FromCenter(frame.Center, new Vector2(side));
        float k = size / side;
        var worldToPixel = new Matrix3x2(k, 0, 0, -k, -frame.Min.X * k, frame.Max.Y * k);

        var placed = new List<Placed>();
        foreach (var item in list.Items)
        {
            if (item.Kind != DrawKind.Sprite || item.Component is not SpriteRenderer r || r.Sprite is not { } sprite) continue;
            if (r.Color.A <= 0) continue;
            var toPixel = Flat(r.Transform.LocalToWorld) * worldToPixel;
            var (clipMin, clipMax) = r.LocalRect;
            var (min, max) = (clipMin, clipMax);
            if (r.DrawMode == SpriteDrawMode.Revealed)
            {
                min = -sprite.Pivot * r.FullSize;
                max = min + r.FullSize;
            }
            var c = r.Color;
            placed.Add(new Placed(SourceOf(world.Resources, sprite), toPixel, min, max, clipMin, clipMax, r.FlipX, r.FlipY,
                new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A), r.MaskInteraction, 0));
        }
        var maskList = new List<Placed>();
        foreach (var m in list.Masks)
        {
            var s = m.Sprite!;
            var min = -s.Pivot * s.Size;
            maskList.Add(new Placed(SourceOf(world.Resources, s), Flat(m.Transform.LocalToWorld) * worldToPixel, min, min + s.Size,
                min, min + s.Size, false, false, Vector4.One, SpriteMaskInteraction.None, m.AlphaCutoff));
        }
        var back = options.Background is { } b ? SourceOf(world.Resources, b) : null;
        return new SpritePicture(size, frame, placed.ToArray(), maskList.ToArray(), back);
    }

    private static Matrix3x2 Flat(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private static Source SourceOf(Resources resources, Sprite sprite)
    {
        if (sprite.FilePath is { } file) return new Source("file|" + file, file, null, true);
        var recolor = sprite.Recolor is null ? null : resources.Recolor(sprite.Recolor);
        return new Source(sprite.Name, resources.ArtPath(sprite.ArtName), recolor, false);
    }

    /// <summary>
    /// Draws the picture: the background, then every sprite in drawing order over it. Safe on any thread; a
    /// picture file that cannot be read throws (<see cref="IOException"/>, <see cref="InvalidDataException"/>).
    /// </summary>
    public PixelImage Render()
    {
        int n = Size;
        var rasters = new Dictionary<(string, int, int), PixelImage>();
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var bg = background is null ? null : Raster(background, n, n, rasters, texts).Rgba;
        var bytes = new byte[n * n * 4];

        // Composed a band of rows at a time: a whole picture of float pixels would be 16 bytes a pixel.
        int bandRows = Math.Clamp(BandRows, 1, n);
        var canvas = new float[bandRows * n * 4];
        var stencil = new bool[bandRows * n];
        for (int top = 0; top < n; top += bandRows)
        {
            int rows = Math.Min(bandRows, n - top), first = top * n, count = rows * n * 4;
            if (bg is null) canvas.AsSpan(0, count).Clear();
            else for (int i = 0; i < count; i++) canvas[i] = bg[first * 4 + i] / 255f;
            stencil.AsSpan().Clear();

            foreach (var m in masks)
            {
                Draw(m, top, rows, rasters, texts, (index, _, _, _, alpha) =>
                {
                    if (alpha > m.Cutoff) stencil[index - first] = true;
                });
            }

            foreach (var s in sprites)
            {
                var tint = s.Tint;
                Draw(s, top, rows, rasters, texts, (index, r, g, b, a) =>
                {
                    if (s.Mask == SpriteMaskInteraction.VisibleInsideMask && !stencil[index - first]) return;
                    if (s.Mask == SpriteMaskInteraction.VisibleOutsideMask && stencil[index - first]) return;
                    float sr = r * tint.X, sg = g * tint.Y, sb = b * tint.Z, sa = a * tint.W;
                    if (sa <= 0 && sr <= 0 && sg <= 0 && sb <= 0) return;
                    int at = (index - first) * 4;
                    float keep = 1 - sa;
                    canvas[at] = sr + canvas[at] * keep;
                    canvas[at + 1] = sg + canvas[at + 1] * keep;
                    canvas[at + 2] = sb + canvas[at + 2] * keep;
                    canvas[at + 3] = sa + canvas[at + 3] * keep;
                });
            }

            for (int i = 0; i < count; i++) bytes[first * 4 + i] = (byte)Math.Clamp((int)MathF.Round(canvas[i] * 255f), 0, 255);
        }
        return new PixelImage(n, n, bytes);
    }

    /// <summary>Rows composed at a time (tests try other heights: the picture must not depend on it).</summary>
    internal int BandRows { get; set; } = 64;

    private delegate void PixelVisitor(int index, float r, float g, float b, float a);

    // Visits each picture pixel the placed rectangle covers in rows top to top + rows - 1, with its colour
    // sampled from the raster (0..1, premultiplied).
    private void Draw(Placed p, int top, int rows, Dictionary<(string, int, int), PixelImage> rasters, Dictionary<string, string> texts, PixelVisitor visit)
    {
        var m = p.LocalToPixel;
        var extent = p.Max - p.Min;
        if (extent.X <= 0 || extent.Y <= 0 || !Matrix3x2.Invert(m, out var toLocal)) return;
        float pxW = new Vector2(m.M11, m.M12).Length() * extent.X, pxH = new Vector2(m.M21, m.M22).Length() * extent.Y;
        int rw = Math.Clamp((int)MathF.Ceiling(pxW), 1, MaxRasterSide), rh = Math.Clamp((int)MathF.Ceiling(pxH), 1, MaxRasterSide);
        var raster = Raster(p.Picture, rw, rh, rasters, texts);
        var px = raster.Rgba;
        float fx = p.FlipX ? -1 : 1, fy = p.FlipY ? -1 : 1;

        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Vector2.Transform(new Vector2(p.Min.X * fx, p.Min.Y * fy), m);
        corners[1] = Vector2.Transform(new Vector2(p.Max.X * fx, p.Min.Y * fy), m);
        corners[2] = Vector2.Transform(new Vector2(p.Min.X * fx, p.Max.Y * fy), m);
        corners[3] = Vector2.Transform(new Vector2(p.Max.X * fx, p.Max.Y * fy), m);
        var box = Bounds.Around(corners);
        int x0 = Math.Max(0, (int)MathF.Floor(box.Min.X)), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(box.Max.X));
        int y0 = Math.Max(top, (int)MathF.Floor(box.Min.Y)), y1 = Math.Min(top + rows - 1, (int)MathF.Ceiling(box.Max.Y));

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var local = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toLocal);
                var q = new Vector2(local.X * fx, local.Y * fy);
                if (q.X < p.ClipMin.X || q.X > p.ClipMax.X || q.Y < p.ClipMin.Y || q.Y > p.ClipMax.Y) continue;
                // Raster rows run from the top of the picture.
                float u = (q.X - p.Min.X) / extent.X * rw - 0.5f, v = (p.Max.Y - q.Y) / extent.Y * rh - 0.5f;
                if (u <= -1 || v <= -1 || u >= rw || v >= rh) continue;
                int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
                float tu = u - iu, tv = v - iv;
                float r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < 2; j++)
                {
                    int sy = iv + j;
                    if (sy < 0 || sy >= rh) continue;
                    float wy = j == 0 ? 1 - tv : tv;
                    for (int i = 0; i < 2; i++)
                    {
                        int sx = iu + i;
                        if (sx < 0 || sx >= rw) continue;
                        float wt = wy * (i == 0 ? 1 - tu : tu);
                        int at = (sy * rw + sx) * 4;
                        r += px[at] * wt;
                        g += px[at + 1] * wt;
                        b += px[at + 2] * wt;
                        a += px[at + 3] * wt;
                    }
                }
                if (a <= 0 && r <= 0 && g <= 0 && b <= 0) continue;
                const float scale = 1 / 255f;
                visit(y * Size + x, r * scale, g * scale, b * scale, a * scale);
            }
        }
    }

    private static PixelImage Raster(Source s, int w, int h, Dictionary<(string, int, int), PixelImage> rasters, Dictionary<string, string> texts)
    {
        if (rasters.TryGetValue((s.Key, w, h), out var known)) return known;
        PixelImage image;
        if (s.IsPng) image = PngFile.Load(s.Path, w, h);
        else
        {
            if (!texts.TryGetValue(s.Key, out var svg)) texts[s.Key] = svg = SvgRasterizer.Recolor(File.ReadAllText(s.Path), s.Recolor);
            image = SvgRasterizer.Rasterize(svg, w, h);
        }
        rasters[(s.Key, w, h)] = image;
        return image;
    }
}
