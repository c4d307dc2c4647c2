using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Engine.Art;

/// <summary>A rasterised picture: premultiplied RGBA bytes, row by row from the top.</summary>
public sealed record PixelImage(int Width, int Height, byte[] Rgba)
{
    /// <summary>Alpha of the pixel at (x, y) from the top left, 0..255.</summary>
    public byte AlphaAt(int x, int y) => Rgba[(y * Width + x) * 4 + 3];

    /// <summary>Whether every pixel is fully opaque, so that whatever lies under the picture cannot show through.</summary>
    public bool IsOpaque() => PixelImages.IsOpaque(Rgba.AsSpan(0, Math.Min(Rgba.Length, Width * Height * 4)));
}

/// <summary>Turns SVG text into pixels with Svg.Skia, CPU only (usable headless and off the game thread).</summary>
public static class SvgRasterizer
{
    /// <summary>Replaces colours in SVG text ("#FF00FF" → "#5B6CE0"), matching hex codes without regard to case.</summary>
    public static string Recolor(string svg, IReadOnlyDictionary<string, string>? replacements)
    {
        if (replacements is null || replacements.Count == 0) return svg;
        foreach (var (from, to) in replacements)
            svg = svg.Replace(from, to, StringComparison.OrdinalIgnoreCase);
        return svg;
    }

    /// <summary>Draws <paramref name="svg"/> scaled to fill width × height pixels.</summary>
    public static PixelImage Rasterize(string svg, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var bytes = GC.AllocateUninitializedArray<byte>(width * height * 4);
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            RasterizeInto(svg, width, height, pin.AddrOfPinnedObject());
        }
        finally
        {
            pin.Free();
        }
        return new PixelImage(width, height, bytes);
    }

    /// <summary>
    /// Draws <paramref name="svg"/> scaled to fill width × height pixels straight into the memory at
    /// <paramref name="pixels"/> (width × height × 4 bytes, premultiplied RGBA, rows from the top), so that
    /// the pixels are never copied.
    /// </summary>
    public static void RasterizeInto(string svg, int width, int height, IntPtr pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        using var doc = new SKSvg();
        using var picture = doc.FromSvg(svg) ?? throw new InvalidDataException("the picture could not be read");
        var bounds = picture.CullRect;
        var size = Resources.SvgSize(svg) is { } s ? new SKSize(s.X, s.Y) : bounds.Size;
        if (size.Width <= 0 || size.Height <= 0) size = new SKSize(Math.Max(1, bounds.Width), Math.Max(1, bounds.Height));

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap();
        if (!bitmap.InstallPixels(info, pixels, info.RowBytes))
            throw new InvalidOperationException("no room for the picture's pixels");
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / size.Width, height / size.Height);
        canvas.DrawPicture(picture);
        canvas.Flush();
    }
}
