using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Art;
using SkiaSharp;

namespace FrostyKitchen.IconMaker;

/// <summary>One size of the icon: straight (not premultiplied) BGRA pixels from the top row down, and the same as PNG.</summary>
internal sealed record IconImage(int Size, byte[] Bgra, byte[] Png)
{
    /// <summary>Blue, green, red and alpha of the pixel at (x, y) from the top left.</summary>
    public (byte B, byte G, byte R, byte A) At(int x, int y)
    {
        int i = (y * Size + x) * 4;
        return (Bgra[i], Bgra[i + 1], Bgra[i + 2], Bgra[i + 3]);
    }
}

/// <summary>The icon containers each desktop asks for, written from pictures of the one drawing.</summary>
internal static class IconFiles
{
    /// <summary>Sizes of the PNGs installed for the Linux menus (the hicolor theme's folders).</summary>
    public static readonly int[] PngSizes = { 16, 22, 24, 32, 48, 64, 96, 128, 256, 512 };

    /// <summary>Sizes Windows picks from for its lists, title bars and task bar at each display scale.</summary>
    public static readonly int[] IcoSizes = { 16, 20, 24, 32, 40, 48, 64, 256 };

    /// <summary>The macOS entries: their type and their size in pixels (the "@2x" ones are twice their points).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>The size of the bitmap the window shows in its title bar and the task bar.</summary>
    public const int WindowSize = 256;

    public static IconImage Render(string svg, int size)
    {
        var picture = SvgRasterizer.Rasterize(svg, size, size);
        var bgra = new byte[size * size * 4];
        for (int i = 0; i < bgra.Length; i += 4)
        {
            byte a = picture.Rgba[i + 3];
            bgra[i] = Unpremultiply(picture.Rgba[i + 2], a);
            bgra[i + 1] = Unpremultiply(picture.Rgba[i + 1], a);
            bgra[i + 2] = Unpremultiply(picture.Rgba[i], a);
            bgra[i + 3] = a;
        }
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        Marshal.Copy(picture.Rgba, 0, bitmap.GetPixels(), picture.Rgba.Length);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return new IconImage(size, bgra, png.ToArray());
    }

    private static byte Unpremultiply(byte c, byte a) => a == 0 ? (byte)0 : (byte)Math.Min(255, (c * 255 + a / 2) / a);

    /// <summary>
    /// A Windows icon: the 256 px picture as PNG (as Windows stores its large icons), the smaller ones as
    /// 32-bit bitmaps with their transparency mask, which every part of Windows reads.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<IconImage> images)
    {
        var bodies = images.Select(i => i.Size >= 256 ? i.Png : IcoBitmap(i)).ToArray();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            int size = images[i].Size;
            if (size > 256) throw new ArgumentException($"an icon of {size} px does not fit a Windows icon");
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(bodies[i].Length);
            w.Write(offset);
            offset += bodies[i].Length;
        }
        foreach (var b in bodies) w.Write(b);
        w.Flush();
        return stream.ToArray();
    }

    // An icon's bitmap is stored twice as high as it is: the colours bottom row first, then the one-bit mask.
    private static byte[] IcoBitmap(IconImage image)
    {
        int size = image.Size;
        int maskStride = (size + 31) / 32 * 4;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);
        w.Write(size * size * 4 + maskStride * size);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        WriteRowsBottomUp(w, image);
        var mask = new byte[maskStride];
        for (int y = size - 1; y >= 0; y--)
        {
            Array.Clear(mask);
            for (int x = 0; x < size; x++)
                if (image.At(x, y).A == 0) mask[x / 8] |= (byte)(0x80 >> (x % 8));
            w.Write(mask);
        }
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A macOS icon file: every entry a PNG of its size.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, IconImage> bySize)
    {
        var entries = IcnsEntries.Select(e => (e.Type, Png: bySize.TryGetValue(e.Size, out var image)
            ? image.Png : throw new ArgumentException($"the macOS icon needs a picture of {e.Size} px"))).ToArray();
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var bytes = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    /// <summary>
    /// A 32-bit bitmap file with its alpha channel named in the header (the form the window library loads
    /// for the window's icon).
    /// </summary>
    public static byte[] Bmp(IconImage image)
    {
        const int fileHeader = 14, infoHeader = 124;
        int size = image.Size;
        int pixels = size * size * 4;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((byte)'B');
        w.Write((byte)'M');
        w.Write(fileHeader + infoHeader + pixels);
        w.Write(0);
        w.Write(fileHeader + infoHeader);
        w.Write(infoHeader);
        w.Write(size);
        w.Write(size);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(3); // the colours are given by the masks below
        w.Write(pixels);
        w.Write(2835); // 72 dots an inch
        w.Write(2835);
        w.Write(0);
        w.Write(0);
        w.Write(0x00FF0000);
        w.Write(0x0000FF00);
        w.Write(0x000000FF);
        w.Write(unchecked((int)0xFF000000));
        w.Write(0x73524742); // sRGB
        w.Write(new byte[36 + 12]); // end points and gamma, unused with sRGB
        w.Write(4); // rendering intent: pictures
        w.Write(0);
        w.Write(0);
        w.Write(0);
        WriteRowsBottomUp(w, image);
        w.Flush();
        return stream.ToArray();
    }

    private static void WriteRowsBottomUp(BinaryWriter w, IconImage image)
    {
        int stride = image.Size * 4;
        for (int y = image.Size - 1; y >= 0; y--) w.Write(image.Bgra, y * stride, stride);
    }
}
