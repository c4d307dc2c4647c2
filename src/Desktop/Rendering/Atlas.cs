using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>A picture's pixels on the GPU: a texture and the part of it the picture fills (texture coordinates).</summary>
internal readonly record struct PictureTexture(Texture2D Texture, Vector2 Uv0, Vector2 Uv1)
{
    public static PictureTexture Whole(Texture2D t) => new(t, Vector2.Zero, Vector2.One);

    /// <summary>A point of the picture (0..1 from its top left) on the texture.</summary>
    public Vector2 Map(float u, float v) => new(Uv0.X + (Uv1.X - Uv0.X) * u, Uv0.Y + (Uv1.Y - Uv0.Y) * v);
}

/// <summary>
/// Pages that small pictures share, packed in shelves, so that a crowd of sprites of different pictures
/// and sizes draws in a few calls instead of one per sprite. Space is not reused piece by piece: when
/// every page is full the atlas starts again empty (its pictures are read again from the disk cache).
/// </summary>
internal sealed class Atlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 6;

    /// <summary>Pictures up to this side go in the atlas; larger ones get their own texture.</summary>
    public const int MaxEntrySide = 256;

    // Transparent pixels between pictures keep filtering from bleeding one into the next.
    private const int Padding = 2;

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = new();

    public Atlas(GraphicsDevice device) => this.device = device;

    /// <summary>Grows each time the atlas starts again; regions handed out before are then stale.</summary>
    public int Generation { get; private set; }

    public int PageCount => pages.Count;

    /// <summary>Places w × h pixels; empty when every page is full.</summary>
    public PictureTexture? Add(int w, int h, byte[] rgba)
    {
        foreach (var page in pages)
            if (page.Place(w, h) is { } at) return Upload(page, at, w, h, rgba);
        if (pages.Count >= MaxPages) return null;
        var fresh = new Page(new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color));
        fresh.Texture.SetData(new byte[PageSize * PageSize * 4]);
        pages.Add(fresh);
        return fresh.Place(w, h) is { } p ? Upload(fresh, p, w, h, rgba) : null;
    }

    /// <summary>Forgets every placement (the pages are kept and written over).</summary>
    public void Reset()
    {
        foreach (var p in pages) p.Shelves.Clear();
        Generation++;
    }

    private static PictureTexture Upload(Page page, Point at, int w, int h, byte[] rgba)
    {
        page.Texture.SetData(0, new Rectangle(at.X, at.Y, w, h), rgba, 0, rgba.Length);
        // Half a texel in from each side: the edge samples the picture's own edge, as a texture of its own would.
        const float k = 1f / PageSize;
        return new PictureTexture(page.Texture, new Vector2((at.X + 0.5f) * k, (at.Y + 0.5f) * k),
            new Vector2((at.X + w - 0.5f) * k, (at.Y + h - 0.5f) * k));
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture.Dispose();
        pages.Clear();
    }

    private sealed class Page(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;

        // Each shelf: its top, its height, and how far along it is filled.
        public List<(int Y, int Height, int X)> Shelves { get; } = new();

        public Point? Place(int w, int h)
        {
            int pw = w + Padding, ph = h + Padding;
            for (int i = 0; i < Shelves.Count; i++)
            {
                var (y, height, x) = Shelves[i];
                // A shelf takes pictures up to its height that do not waste more than half of it.
                if (ph > height || ph * 2 < height || x + pw > PageSize) continue;
                Shelves[i] = (y, height, x + pw);
                return new Point(x, y);
            }
            int top = Shelves.Count == 0 ? 0 : Shelves[^1].Y + Shelves[^1].Height;
            int shelfHeight = (ph + 7) & ~7;
            if (top + shelfHeight > PageSize || pw > PageSize) return null;
            Shelves.Add((top, shelfHeight, pw));
            return new Point(0, top);
        }
    }
}
