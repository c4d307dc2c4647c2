/*
 * Reads back the icon files IconFiles makes from an SVG drawing, checking container bytes by hand
 * and pictures through Skia's decoder. Most tests render the tiny drawing below, whose few flat
 * areas make flips, swapped channels and lost transparency visible at the probe points. The last
 * two look at the committed files: they must still match the committed drawing, and the program
 * must carry the window bitmap as a resource. Rendered pixels are read in the order blue, green,
 * red, alpha.
 */
using System.Buffers.Binary;
using FrostyKitchen.Desktop;
using FrostyKitchen.IconMaker;
using SkiaSharp;

namespace Desktop.Tests;

/// <summary>The icon files each desktop reads, and the committed ones made from the committed drawing.</summary>
public class IconTests
{
    // Transparent at the top left, opaque red in the middle, half-transparent blue at the bottom left.
    private const string Fixture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 16 16">
        <rect x="4" y="4" width="8" height="8" fill="#FF0000"/>
        <rect x="0" y="12" width="4" height="4" fill="#0000FF" opacity="0.5"/>
        </svg>
        """;

    /// <summary>
    /// Clear, opaque red, half-transparent blue, clear. The blue point has no counterpart at the
    /// top, so a picture stored upside down is caught.
    /// </summary>
    private static readonly (int X, int Y)[] Probes = { (0, 0), (8, 8), (1, 14), (15, 15) };

    /// <summary>
    /// The icon folder is looked for beside the test assembly, so the build has to copy it there.
    /// </summary>
    private static string IconFolder => Path.Combine(AppContext.BaseDirectory, "icon");

    [Fact]
    public void Pictures_keep_straight_colours_with_their_transparency()
    {
        var image = IconFiles.Render(Fixture, 16);
        Assert.Equal(0, image.At(0, 0).A);
        // Opaque red, with blue first and red third.
        Assert.Equal((0, 0, 255, 255), ToTuple(image.At(8, 8)));
        var half = image.At(1, 14);
        // Half of 255 is 127.5; the range leaves room for rounding.
        Assert.InRange(half.A, 120, 135);
        Assert.Equal(255, half.B); // not darkened by its own alpha
    }

    [Fact]
    public void A_windows_icon_holds_small_bitmaps_bottom_row_first_with_their_mask_and_a_large_png()
    {
        var small = IconFiles.Render(Fixture, 16);
        var large = IconFiles.Render(Fixture, 256);
        var ico = IconFiles.Ico(new[] { small, large });

        // The header's three little-endian numbers: reserved 0, type 1 for an icon, and a count of
        // two pictures.
        Assert.Equal(new ushort[] { 0, 1, 2 }, new[] { U16(ico, 0), U16(ico, 2), U16(ico, 4) });
        // Directory entries are 16 bytes each and start after the 6-byte header; width, bits per
        // pixel, data length and data offset sit at bytes 0, 6, 8 and 12 of an entry.
        var entries = Enumerable.Range(0, 2).Select(i => (Width: ico[6 + 16 * i], Bits: U16(ico, 6 + 16 * i + 6),
            Length: I32(ico, 6 + 16 * i + 8), Offset: I32(ico, 6 + 16 * i + 12))).ToArray();
        Assert.Equal(new byte[] { 16, 0 }, entries.Select(e => e.Width)); // 0 stands for 256
        Assert.All(entries, e => Assert.Equal(32, e.Bits));
        // The first picture follows the header and two entries, at byte 38. The checks below it
        // require the pictures to lie end to end up to the file's last byte.
        Assert.Equal(6 + 32, entries[0].Offset);
        Assert.Equal(entries[0].Offset + entries[0].Length, entries[1].Offset);
        Assert.Equal(ico.Length, entries[1].Offset + entries[1].Length);

        int dib = entries[0].Offset;
        // The bitmap header is 40 bytes long and gives the height as 32, twice the picture's,
        // because it counts the colour rows and the mask rows together.
        Assert.Equal((40, 16, 32), (I32(ico, dib), I32(ico, dib + 4), I32(ico, dib + 8)));
        int pixels = dib + 40, mask = pixels + 16 * 16 * 4;
        // A mask row of 16 pixels needs two bytes and is padded to four, so 16 rows take 64 bytes.
        Assert.Equal(mask + 16 * 4, dib + entries[0].Length); // one-bit rows padded to four bytes
        foreach (var (x, y) in Probes)
        {
            // Rows are stored from the bottom up: the blue probe at y 14 is in stored row 1.
            int row = 15 - y;
            var stored = ico.AsSpan(pixels + (row * 16 + x) * 4, 4).ToArray();
            Assert.Equal(ToTuple(small.At(x, y)), (stored[0], stored[1], stored[2], stored[3]));
            // The leftmost pixel is the highest bit: x 8 is bit 0x80 of the row's second byte.
            bool masked = (ico[mask + row * 4 + x / 8] & (0x80 >> (x % 8))) != 0;
            // Only fully clear pixels are masked; the half-transparent blue stays unmasked and
            // relies on its alpha.
            Assert.Equal(small.At(x, y).A == 0, masked);
        }

        var png = ico.AsSpan(entries[1].Offset, entries[1].Length).ToArray();
        using var decoded = SKBitmap.Decode(png);
        Assert.Equal((256, 256), (decoded.Width, decoded.Height));
    }

    [Fact]
    public void A_macos_icon_lists_every_entry_as_a_png_of_its_size()
    {
        // Distinct is needed because ToDictionary throws on a repeated key, and entries of
        // different types may share a size.
        var images = IconFiles.IcnsEntries.Select(e => e.Size).Distinct().ToDictionary(s => s, s => IconFiles.Render(Fixture, s));
        var icns = IconFiles.Icns(images);

        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // Unlike the Windows icon, numbers here are big-endian, and the total includes the 8-byte
        // file header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int at = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, at, 4));
            // An entry's length counts its own 8 bytes of type and length, so the PNG is 8 shorter
            // and adding the length leads to the next entry.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            using var decoded = SKBitmap.Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal((size, size), (decoded.Width, decoded.Height));
            at += length;
        }
        Assert.Equal(icns.Length, at);

        // A missing size must be refused by name rather than left out of the file.
        images.Remove(1024);
        Assert.Contains("1024", Assert.Throws<ArgumentException>(() => IconFiles.Icns(images)).Message);
    }

    [Fact]
    public void The_window_bitmap_reads_back_with_its_transparency()
    {
        var image = IconFiles.Render(Fixture, 16);
        using var decoded = SKBitmap.Decode(IconFiles.Bmp(image));
        // Decode returns null for data it cannot read.
        Assert.NotNull(decoded);
        foreach (var (x, y) in Probes)
        {
            var c = decoded.GetPixel(x, y);
            var (b, g, r, a) = image.At(x, y);
            Assert.Equal(a, c.Alpha);
            // Colours are compared only where opaque, since those of see-through pixels can shift
            // by rounding when alpha is multiplied in and out.
            if (a == 255) Assert.Equal((r, g, b), (c.Red, c.Green, c.Blue));
        }
    }

    [Fact]
    public void The_committed_icon_files_show_the_committed_drawing()
    {
        var drawing = File.ReadAllText(Path.Combine(IconFolder, "frosty-kitchen.svg"));
        var fresh = IconFiles.Render(drawing, 256);
        using var committed = SKBitmap.Decode(Path.Combine(IconFolder, "frosty-kitchen-256.png"));
        int differing = 0;
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                var c = committed.GetPixel(x, y);
                var (b, g, r, a) = fresh.At(x, y);
                // Colour counts only where the fresh picture is not fully clear, as a clear
                // pixel's colour is never seen. Eight steps per channel are allowed.
                if (Math.Abs(c.Alpha - a) > 8 || a > 0 && (Math.Abs(c.Red - r) > 8 || Math.Abs(c.Green - g) > 8 || Math.Abs(c.Blue - b) > 8))
                    differing++;
            }
        // The limit is 65,536 / 200, or 327 pixels: room for small differences along edges, but
        // not for a changed drawing.
        Assert.True(differing < 256 * 256 / 200, $"{differing} pixels differ: run tools/icons again after changing the drawing");

        foreach (int size in IconFiles.PngSizes)
        {
            using var png = SKBitmap.Decode(Path.Combine(IconFolder, $"frosty-kitchen-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        var ico = File.ReadAllBytes(Path.Combine(IconFolder, "frosty-kitchen.ico"));
        // One byte cannot hold 256, so 0 is read as that. The comparison also fixes the order of
        // the sizes.
        var icoSizes = Enumerable.Range(0, U16(ico, 4)).Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]);
        Assert.Equal(IconFiles.IcoSizes, icoSizes);
    }

    [Fact]
    public void The_program_carries_the_window_bitmap_under_the_name_the_window_looks_for()
    {
        // The lookup gives null unless the resource has exactly this name, so renaming it in the
        // project breaks the test.
        using var resource = typeof(HostProgram).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(resource);
        using var copy = new MemoryStream();
        resource.CopyTo(copy);
        // Compared byte for byte, so a program built with an outdated bitmap fails.
        Assert.Equal(File.ReadAllBytes(Path.Combine(IconFolder, "frosty-kitchen-window.bmp")), copy.ToArray());
        using var decoded = SKBitmap.Decode(copy.ToArray());
        Assert.Equal((IconFiles.WindowSize, IconFiles.WindowSize), (decoded.Width, decoded.Height));
    }

    /// <summary>
    /// Drops the element names but keeps the blue, green, red, alpha order, so it can be compared
    /// with raw stored bytes.
    /// </summary>
    private static (byte, byte, byte, byte) ToTuple((byte B, byte G, byte R, byte A) p) => (p.B, p.G, p.R, p.A);

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    private static int I32(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
}
