using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>A picture's pixels on the GPU: a texture and the part of it the picture fills (texture coordinates).</summary>
internal readonly record struct PictureTexture(Texture2D Texture, Vector2 Uv0, Vector2 Uv1)
{
    /// <summary>Nothing under it shows through: it can be drawn without blending, and what it covers need not be drawn.</summary>
    public bool Opaque { get; init; }

    public static PictureTexture Whole(Texture2D t) => new(t, Vector2.Zero, Vector2.One);

    /// <summary>A point of the picture (0..1 from its top left) on the texture.</summary>
    public Vector2 Map(float u, float v) => new(Uv0.X + (Uv1.X - Uv0.X) * u, Uv0.Y + (Uv1.Y - Uv0.Y) * v);
}

/// <summary>
/// Pages that small pictures share, packed in shelves, so that a crowd of sprites of different pictures
/// and sizes draws in a few calls instead of one per sprite. A picture given back frees its place on its
/// shelf for the next one of about its height; a page left empty is given back whole.
/// </summary>
internal sealed class Atlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 6;

    /// <summary>Pictures up to this side go in the atlas; larger ones get their own texture.</summary>
    public const int MaxEntrySide = 256;

    // Space between pictures, so that filtering at one's edge never reaches the next.
    private const int Padding = 2;

    private readonly Func<Texture2D> newPage;
    private readonly List<Page> pages = new();

    public Atlas(GraphicsDevice device) : this(() => NewPage(device)) { }

    /// <summary>An atlas whose pages come from <paramref name="newPage"/> (a test packs without a GPU, on empty pages).</summary>
    internal Atlas(Func<Texture2D> newPage) => this.newPage = newPage;

    public int PageCount => pages.Count;

    /// <summary>A place for w × h pixels; empty when every page is full.</summary>
    public AtlasRegion? Reserve(int w, int h)
    {
        int pw = w + Padding, ph = h + Padding;
        if (pw > PageSize || ph > PageSize) return null;
        foreach (var page in pages)
            if (page.Place(pw, ph) is { } at) return new AtlasRegion(page, at, w, h);
        if (pages.Count >= MaxPages) return null;
        var fresh = new Page(newPage());
        pages.Add(fresh);
        return fresh.Place(pw, ph) is { } p ? new AtlasRegion(fresh, p, w, h) : null;
    }

    /// <summary>Gives a region's place back; a page with nothing left on it goes.</summary>
    public void Release(AtlasRegion region)
    {
        var page = region.Page;
        if (!page.Free(region.Origin, region.Width + Padding)) return;
        if (page.Used > 0) return;
        pages.Remove(page);
        page.Texture?.Dispose();
    }

    private static Texture2D NewPage(GraphicsDevice device)
    {
        var t = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
        // Cleared strip by strip: the driver's fresh memory is not promised to be empty.
        var zeros = new byte[PageSize * 16 * 4];
        for (int y = 0; y < PageSize; y += 16) t.SetData(0, new Rectangle(0, y, PageSize, 16), zeros, 0, zeros.Length);
        return t;
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture?.Dispose();
        pages.Clear();
    }

    internal sealed class Page(Texture2D texture)
    {
        private readonly List<Shelf> shelves = new();

        public Texture2D Texture { get; } = texture;

        /// <summary>Regions placed on the page and not given back.</summary>
        public int Used { get; private set; }

        public Point? Place(int pw, int ph)
        {
            foreach (var shelf in shelves)
            {
                // A shelf takes pictures up to its height that do not waste more than half of it.
                if (ph > shelf.Height || ph * 2 < shelf.Height) continue;
                if (shelf.Take(pw) is { } x)
                {
                    Used++;
                    return new Point(x, shelf.Y);
                }
            }
            int top = shelves.Count == 0 ? 0 : shelves[^1].Y + shelves[^1].Height;
            int height = (ph + 7) & ~7;
            if (top + height > PageSize) return null;
            var fresh = new Shelf(top, height);
            shelves.Add(fresh);
            Used++;
            return new Point(fresh.Take(pw)!.Value, top);
        }

        public bool Free(Point at, int pw)
        {
            foreach (var shelf in shelves)
            {
                if (shelf.Y != at.Y) continue;
                shelf.Give(at.X, pw);
                Used--;
                return true;
            }
            return false;
        }
    }

    /// <summary>A row of pictures: filled from the left, with the gaps left by pictures given back.</summary>
    private sealed class Shelf(int y, int height)
    {
        private readonly List<(int X, int Width)> gaps = new();
        private int end;

        public int Y { get; } = y;
        public int Height { get; } = height;

        public int? Take(int pw)
        {
            for (int i = 0; i < gaps.Count; i++)
            {
                var (x, w) = gaps[i];
                if (w < pw) continue;
                if (w == pw) gaps.RemoveAt(i);
                else gaps[i] = (x + pw, w - pw);
                return x;
            }
            if (end + pw > PageSize) return null;
            end += pw;
            return end - pw;
        }

        public void Give(int x, int pw)
        {
            int i = 0;
            while (i < gaps.Count && gaps[i].X < x) i++;
            gaps.Insert(i, (x, pw));
            // Neighbouring gaps become one, and a gap that reaches the filled end shortens it.
            if (i + 1 < gaps.Count && gaps[i].X + gaps[i].Width == gaps[i + 1].X)
            {
                gaps[i] = (gaps[i].X, gaps[i].Width + gaps[i + 1].Width);
                gaps.RemoveAt(i + 1);
            }
            if (i > 0 && gaps[i - 1].X + gaps[i - 1].Width == gaps[i].X)
            {
                gaps[i - 1] = (gaps[i - 1].X, gaps[i - 1].Width + gaps[i].Width);
                gaps.RemoveAt(i);
                i--;
            }
            if (gaps[i].X + gaps[i].Width == end)
            {
                end = gaps[i].X;
                gaps.RemoveAt(i);
            }
        }
    }
}

/// <summary>A picture's place on an atlas page: its top-left pixel and its size.</summary>
internal sealed record AtlasRegion(Atlas.Page Page, Point Origin, int Width, int Height)
{
    /// <summary>Half a texel in from each side: the edge samples the picture's own edge, as a texture of its own would.</summary>
    public PictureTexture Texture
    {
        get
        {
            const float k = 1f / Atlas.PageSize;
            return new PictureTexture(Page.Texture, new Vector2((Origin.X + 0.5f) * k, (Origin.Y + 0.5f) * k),
                new Vector2((Origin.X + Width - 0.5f) * k, (Origin.Y + Height - 0.5f) * k));
        }
    }
}
