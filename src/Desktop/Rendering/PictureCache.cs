using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Art;
using Microsoft.Xna.Framework.Graphics;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>
/// Textures of the game's pictures, rasterised from their SVG files at the size they are drawn at.
/// Sizes are rounded up to steps of a quarter octave, so a picture growing in a tween or a window being
/// resized asks for a new raster only now and then; while one is being made on a worker thread, the
/// nearest size already made is drawn. Rasters are kept on disk keyed by the SVG's content (after
/// recolouring) and the size, so a second start reads pixels instead of starting the SVG renderer.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    /// <summary>The longest side a picture is rasterised at; larger draws are stretched from it.</summary>
    public const int MaxSide = 2048;

    private const int MinSide = 4;
    private const int FormatVersion = 1;
    private const int HeaderBytes = 16;
    private static readonly uint Magic = BinaryPrimitives.ReadUInt32LittleEndian("FKPX"u8);

    private readonly GraphicsDevice device;
    private readonly Resources resources;
    private readonly Log log;
    private readonly string? diskFolder;
    private readonly Dictionary<string, Picture> pictures = new(StringComparer.Ordinal);
    private readonly Atlas atlas;
    private readonly List<(Picture Picture, int Side)> inAtlas = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> warnings = new();
    private long frame;
    private int rasterised, fromDisk;

    public PictureCache(GraphicsDevice device, Resources resources, Log log, string? cacheFolder)
    {
        this.device = device;
        atlas = new Atlas(device);
        this.resources = resources;
        this.log = log;
        if (cacheFolder is not null)
        {
            diskFolder = Path.Combine(cacheFolder, $"art-v{FormatVersion}");
            try
            {
                Directory.CreateDirectory(diskFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"cannot use the picture cache {diskFolder}: {e.Message}");
                diskFolder = null;
            }
        }
    }

    /// <summary>Rasters made with the SVG renderer, and read back from the disk cache (for tests and benchmarks).</summary>
    public int Rasterised => Volatile.Read(ref rasterised);
    public int FromDisk => Volatile.Read(ref fromDisk);

    public int TextureCount => pictures.Values.Sum(p => p.Textures.Count);

    public int AtlasPages => atlas.PageCount;

    /// <summary>Counts frames, for dropping textures that have not been drawn for a while.</summary>
    public void NextFrame()
    {
        frame++;
        // The log belongs to the game thread: workers leave their warnings here.
        while (warnings.TryDequeue(out var w)) log.Warn(w);
        if (frame % 120 == 0) Trim(600);
    }

    /// <summary>The texture of <paramref name="sprite"/> for drawing it at <paramref name="pixelsPerUnit"/> screen pixels per world unit of the picture.</summary>
    public PictureTexture? Get(Sprite sprite, float pixelsPerUnit)
    {
        var p = PictureOf(sprite);
        if (p.Missing) return null;
        int side = SideFor(sprite.Size, pixelsPerUnit);
        if (p.Textures.TryGetValue(side, out var t))
        {
            t.LastUsed = frame;
            return t.Texture;
        }
        var job = Request(p, side);
        if (!job.IsCompleted && Nearest(p, side) is { } near)
        {
            near.LastUsed = frame;
            return near.Texture;
        }
        return Upload(p, side, job.GetAwaiter().GetResult());
    }

    /// <summary>Starts rasterising a picture on a worker thread for a scene that is about to show it.</summary>
    public void Prewarm(Sprite sprite, float pixelsPerUnit)
    {
        var p = PictureOf(sprite);
        if (p.Missing) return;
        int side = SideFor(sprite.Size, pixelsPerUnit);
        if (!p.Textures.ContainsKey(side)) Request(p, side);
    }

    /// <summary>The longest side in pixels a picture of this world size is rasterised at.</summary>
    public static int SideFor(System.Numerics.Vector2 size, float pixelsPerUnit)
    {
        float longest = MathF.Max(size.X, size.Y) * pixelsPerUnit;
        if (!(longest > MinSide)) return MinSide;
        if (longest >= MaxSide) return MaxSide;
        double steps = Math.Ceiling(Math.Log2(longest) * 4 - 1e-9);
        return Math.Min(MaxSide, (int)Math.Round(Math.Pow(2, steps / 4)));
    }

    private static (int W, int H) Dimensions(System.Numerics.Vector2 size, int side)
    {
        if (size.X >= size.Y) return (side, Math.Max(1, (int)MathF.Round(side * size.Y / size.X)));
        return (Math.Max(1, (int)MathF.Round(side * size.X / size.Y)), side);
    }

    private Picture PictureOf(Sprite sprite)
    {
        if (pictures.TryGetValue(sprite.Name, out var p)) return p;
        var recolor = sprite.Recolor is null ? null : resources.Recolor(sprite.Recolor);
        if (sprite.Recolor is not null && recolor is null) log.Warn($"picture {sprite.Name}: no colours registered as \"{sprite.Recolor}\"");
        string path = sprite.FilePath ?? resources.ArtPath(sprite.ArtName);
        p = new Picture(sprite.Name, sprite.Size, path, recolor) { IsFile = sprite.FilePath is not null };
        if (!File.Exists(path)) p.Missing = true;
        pictures[sprite.Name] = p;
        return p;
    }

    private Task<PixelImage?> Request(Picture p, int side)
    {
        if (p.Jobs.TryGetValue(side, out var job)) return job;
        var (w, h) = Dimensions(p.Size, side);
        job = Task.Run(() => Produce(p, w, h));
        p.Jobs[side] = job;
        return job;
    }

    private static Entry? Nearest(Picture p, int side)
    {
        Entry? best = null;
        int bestDistance = int.MaxValue;
        foreach (var (s, e) in p.Textures)
        {
            // A larger raster scales down better than a smaller one scales up.
            int d = s >= side ? s - side : (side - s) * 2;
            if (d < bestDistance)
            {
                best = e;
                bestDistance = d;
            }
        }
        return best;
    }

    private PictureTexture? Upload(Picture p, int side, PixelImage? image)
    {
        p.Jobs.Remove(side);
        if (image is null)
        {
            if (p.Textures.Count == 0) p.Missing = true;
            return Nearest(p, side)?.Texture;
        }
        PictureTexture placed;
        bool shared = false;
        if (image.Width <= Atlas.MaxEntrySide && image.Height <= Atlas.MaxEntrySide)
        {
            var region = atlas.Add(image.Width, image.Height, image.Rgba);
            if (region is null)
            {
                // Every page is full: start the atlas again; pictures still in use come back from the disk cache.
                foreach (var (pic, s) in inAtlas) pic.Textures.Remove(s);
                inAtlas.Clear();
                atlas.Reset();
                region = atlas.Add(image.Width, image.Height, image.Rgba);
            }
            if (region is { } r)
            {
                placed = r;
                shared = true;
                inAtlas.Add((p, side));
            }
            else placed = Own(image);
        }
        else placed = Own(image);
        p.Textures[side] = new Entry(placed, shared) { LastUsed = frame };
        return placed;
    }

    private PictureTexture Own(PixelImage image)
    {
        var tex = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        tex.SetData(image.Rgba);
        return PictureTexture.Whole(tex);
    }

    // Runs on a worker thread: read the file, recolour it, then the disk cache or the SVG renderer.
    private PixelImage? Produce(Picture p, int w, int h)
    {
        if (p.IsFile) return ReadFile(p, w, h);
        var svg = p.Source.Value;
        if (svg is null) return null;
        string? cachePath = null;
        if (diskFolder is not null)
        {
            cachePath = Path.Combine(diskFolder, $"{p.Hash.Value}-{w}x{h}.px");
            if (ReadCached(cachePath, w, h) is { } cached)
            {
                Interlocked.Increment(ref fromDisk);
                return cached;
            }
        }
        PixelImage image;
        try
        {
            image = SvgRasterizer.Rasterize(svg, w, h);
        }
        catch (Exception e)
        {
            warnings.Enqueue($"picture {p.Name} could not be drawn: {e.Message}");
            return null;
        }
        Interlocked.Increment(ref rasterised);
        if (cachePath is not null) WriteCached(cachePath, image);
        return image;
    }

    // A picture the game saved is a PNG file: read at the size asked, it needs no cache of its own.
    private PixelImage? ReadFile(Picture p, int w, int h)
    {
        try
        {
            return PngFile.Load(p.FilePath, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            warnings.Enqueue($"picture {p.Name} could not be read: {e.Message}");
            return null;
        }
    }

    private static PixelImage? ReadCached(string path, int w, int h)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length != HeaderBytes + w * h * 4) return null;
            var span = bytes.AsSpan();
            if (BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic ||
                BinaryPrimitives.ReadInt32LittleEndian(span[8..]) != w ||
                BinaryPrimitives.ReadInt32LittleEndian(span[12..]) != h) return null;
            return new PixelImage(w, h, bytes[HeaderBytes..]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteCached(string path, PixelImage image)
    {
        // Written aside and moved into place, so that a reader never sees half a file.
        string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var fs = File.Create(temp))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], image.Height);
                fs.Write(header);
                fs.Write(image.Rgba);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (IOException) { }
        }
    }

    /// <summary>Drops textures not drawn in the last <paramref name="frames"/> frames.</summary>
    public void Trim(long frames)
    {
        foreach (var p in pictures.Values)
        {
            List<int>? old = null;
            // Atlas space is only given back when the atlas starts again.
            foreach (var (side, e) in p.Textures)
                if (!e.Shared && frame - e.LastUsed > frames) (old ??= new()).Add(side);
            if (old is null) continue;
            foreach (var side in old)
            {
                p.Textures[side].Texture.Texture.Dispose();
                p.Textures.Remove(side);
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in pictures.Values)
        {
            foreach (var e in p.Textures.Values)
                if (!e.Shared) e.Texture.Texture.Dispose();
            p.Textures.Clear();
        }
        atlas.Dispose();
    }

    private sealed class Entry(PictureTexture texture, bool shared)
    {
        public PictureTexture Texture { get; } = texture;

        /// <summary>On an atlas page shared with other pictures.</summary>
        public bool Shared { get; } = shared;

        public long LastUsed { get; set; }
    }

    private sealed class Picture
    {
        public Picture(string name, System.Numerics.Vector2 size, string path, IReadOnlyDictionary<string, string>? recolor)
        {
            Name = name;
            Size = size;
            FilePath = path;
            Source = new Lazy<string?>(() =>
            {
                try
                {
                    return SvgRasterizer.Recolor(File.ReadAllText(path), recolor);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return null;
                }
            });
            Hash = new Lazy<string>(() => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Source.Value ?? "")))[..32]);
        }

        public string Name { get; }
        public System.Numerics.Vector2 Size { get; }
        public string FilePath { get; }

        /// <summary>A PNG file rather than SVG art.</summary>
        public bool IsFile { get; init; }
        public Lazy<string?> Source { get; }
        public Lazy<string> Hash { get; }
        public bool Missing { get; set; }
        public Dictionary<int, Entry> Textures { get; } = new();
        public Dictionary<int, Task<PixelImage?>> Jobs { get; } = new();
    }
}
