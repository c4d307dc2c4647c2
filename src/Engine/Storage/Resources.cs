using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Resources loaded by name: pictures (SVG files under "art"), sound files (under "audio") and named
/// records that the game registers. Picture sizes are read from the files' headers, so the headless game
/// knows every size without drawing anything.
/// </summary>
public sealed partial class Resources
{
    /// <summary>SVG user units per world unit.</summary>
    public const float UnitsPerWorldUnit = 100f;

    private readonly World world;
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> pictureSizes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> recolors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> clipLengths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2[]> outlines = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    internal Resources(World world, string contentRoot)
    {
        this.world = world;
        ContentRoot = contentRoot;
    }

    public string ContentRoot { get; }
    public string ArtFolder => System.IO.Path.Combine(ContentRoot, "art");
    public string AudioFolder => System.IO.Path.Combine(ContentRoot, "audio");

    /// <summary>Fits a polygon to a picture's outline; the physics layer sets it. Without one the picture's rectangle is used.</summary>
    public Func<Sprite, Vector2[]?>? OutlineFitter { get; set; }

    // ---- Pictures -------------------------------------------------------------------------------

    /// <summary>The picture <paramref name="name"/> ("folder/file", optionally "@Key" to recolour it).</summary>
    public Sprite Sprite(string name, Vector2? pivot = null, Vector4 border = default)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        string key = string.Create(CultureInfo.InvariantCulture, $"{name}|{p.X},{p.Y}|{border}");
        if (sprites.TryGetValue(key, out var s)) return s;
        int at = name.IndexOf('@');
        string art = at < 0 ? name : name[..at];
        s = new Sprite(name, PictureSize(art), p, border);
        sprites[key] = s;
        return s;
    }

    /// <summary>Largest picture file <see cref="PictureFile"/> takes.</summary>
    public const long MaxPictureFileBytes = 64L << 20;

    /// <summary>
    /// A picture from a PNG file outside the art (one the game saved), sized 100 pixels to the world unit;
    /// empty when the path is not a plain file (a link is not followed), is too large, or is not a PNG the
    /// engine reads. The host reads its pixels with <see cref="Art.PngFile.Load"/> when it is drawn.
    /// </summary>
    public Sprite? PictureFile(string path)
    {
        if (!System.IO.Path.IsPathFullyQualified(path)) return null;
        path = System.IO.Path.GetFullPath(path);
        string key = "file|" + path;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0 ||
                info.Length > MaxPictureFileBytes) return null;
            var head = new byte[4096];
            int n;
            using (var f = info.OpenRead()) n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (Art.PngFile.ReadHeader(head.AsSpan(0, n)) is not { } png) return null;
            var size = new Vector2(png.Width, png.Height) / UnitsPerWorldUnit;
            if (sprites.TryGetValue(key, out var known) && known.Size == size) return known;
            var s = Engine.Sprite.FromFile(path, size);
            sprites[key] = s;
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The path of a picture's SVG file.</summary>
    public string ArtPath(string artName) => System.IO.Path.Combine(ArtFolder, artName + ".svg");

    /// <summary>A picture's natural size in world units, from its SVG header (1 × 1 when the file is missing).</summary>
    public Vector2 PictureSize(string artName)
    {
        if (pictureSizes.TryGetValue(artName, out var size)) return size;
        size = Vector2.One;
        var path = ArtPath(artName);
        try
        {
            using var reader = new StreamReader(path);
            var buffer = new char[4096];
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            if (SvgSize(new string(buffer, 0, n)) is { } units) size = units / UnitsPerWorldUnit;
            else ReportMissing($"picture {artName} has no width and height");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportMissing($"picture {artName} not found ({path})");
        }
        pictureSizes[artName] = size;
        return size;
    }

    /// <summary>Width and height of an SVG document in user units, from its width/height or its view box.</summary>
    public static Vector2? SvgSize(string svgHead)
    {
        var tag = SvgTag().Match(svgHead);
        if (!tag.Success) return null;
        string attrs = tag.Value;
        float? w = Number(AttrWidth().Match(attrs)), h = Number(AttrHeight().Match(attrs));
        if (w is > 0 && h is > 0) return new Vector2(w.Value, h.Value);
        var vb = AttrViewBox().Match(attrs);
        if (vb.Success)
        {
            var parts = vb.Groups[1].Value.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var vw) &&
                float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var vh))
                return new Vector2(vw, vh);
        }
        return null;
    }

    private static float? Number(Match m) =>
        m.Success && float.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    [GeneratedRegex(@"<svg\b[^>]*>", RegexOptions.Singleline)]
    private static partial Regex SvgTag();

    [GeneratedRegex(@"\swidth\s*=\s*[""']\s*([0-9.]+)\s*(?:px)?\s*[""']")]
    private static partial Regex AttrWidth();

    [GeneratedRegex(@"\sheight\s*=\s*[""']\s*([0-9.]+)\s*(?:px)?\s*[""']")]
    private static partial Regex AttrHeight();

    [GeneratedRegex(@"viewBox\s*=\s*[""']([^""']+)[""']")]
    private static partial Regex AttrViewBox();

    /// <summary>Registers a colour set: each "#RRGGBB" key in a picture becomes its value when loaded as "name@<paramref name="key"/>".</summary>
    public void RegisterRecolor(string key, IReadOnlyDictionary<string, string> hexReplacements) => recolors[key] = hexReplacements;

    public IReadOnlyDictionary<string, string>? Recolor(string key) => recolors.GetValueOrDefault(key);

    /// <summary>The outline of the renderer's picture in its local space (pivot at the origin).</summary>
    public Vector2[] SpriteOutline(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var size = renderer.DrawnSize;
        string key = string.Create(CultureInfo.InvariantCulture, $"{sprite.Name}|{sprite.Pivot}|{size}");
        if (outlines.TryGetValue(key, out var pts)) return pts;
        pts = OutlineFitter?.Invoke(sprite) is { Length: >= 3 } fitted ? ScaleOutline(fitted, sprite, size) : RectOutline(renderer);
        outlines[key] = pts;
        return pts;
    }

    private static Vector2[] ScaleOutline(Vector2[] fitted, Sprite sprite, Vector2 size)
    {
        if (sprite.Size == size) return fitted;
        var k = size / sprite.Size;
        return fitted.Select(p => p * k).ToArray();
    }

    private static Vector2[] RectOutline(SpriteRenderer r)
    {
        var (min, max) = r.LocalRect;
        return new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
    }

    // ---- Sound files ----------------------------------------------------------------------------

    public string ClipPath(string clip) => System.IO.Path.Combine(AudioFolder, clip);

    /// <summary>Length in seconds of a sound file (WAV or Ogg Vorbis), read from its headers; 0 when unreadable.</summary>
    public double ClipLength(string clip)
    {
        if (clipLengths.TryGetValue(clip, out var len)) return len;
        len = 0;
        try
        {
            var bytes = File.ReadAllBytes(ClipPath(clip));
            len = clip.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? AudioFileInfo.OggLength(bytes) : AudioFileInfo.WavLength(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportMissing($"sound {clip} not found");
        }
        clipLengths[clip] = len;
        return len;
    }

    // ---- Named records --------------------------------------------------------------------------

    /// <summary>Makes a record loadable by name (the factory runs at each load).</summary>
    public void Register<T>(string name, Func<T> factory) where T : class => records[name] = factory;

    /// <summary>The record registered under <paramref name="name"/>, or empty when there is none.</summary>
    public T? Load<T>(string name) where T : class => records.TryGetValue(name, out var f) ? f() as T : null;

    private void ReportMissing(string message)
    {
        if (reportedMissing.Add(message)) world.Log.Warn(message);
    }
}

/// <summary>Lengths of sound files from their headers.</summary>
public static class AudioFileInfo
{
    public static double WavLength(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BitConverter.ToInt32(data.Slice(pos + 4, 4));
            if (id.SequenceEqual("fmt "u8) && pos + 20 <= data.Length) byteRate = BitConverter.ToInt32(data.Slice(pos + 16, 4));
            if (id.SequenceEqual("data"u8)) return byteRate > 0 ? Math.Min(size, data.Length - pos - 8) / (double)byteRate : 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }

    public static double OggLength(ReadOnlySpan<byte> data)
    {
        // The sample rate is in the Vorbis identification header; the last page's granule position is the sample count.
        int rate = 0;
        int id = data.IndexOf("\u0001vorbis"u8);
        if (id >= 0 && id + 16 <= data.Length) rate = BitConverter.ToInt32(data.Slice(id + 12, 4));
        if (rate <= 0) return 0;
        for (int i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] == (byte)'O' && data.Slice(i, 4).SequenceEqual("OggS"u8))
                return BitConverter.ToInt64(data.Slice(i + 6, 8)) / (double)rate;
        }
        return 0;
    }
}
