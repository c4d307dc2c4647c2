/*
 * Checks PNG encoding, decoding and loading, then the drawing of one object's sprites into a
 * picture. The PNG tests send the pixels of Sample, or a SkiaSharp bitmap, through PngFile and
 * compare the bytes, allowing one step of rounding in colour, or spoil an encoded file and expect
 * a refusal. The picture test writes small SVG files to a temporary content folder, builds a scene
 * from them, captures an object with SpritePicture and reads single pixels back by world position
 * through At. Tests that need files work in a folder with a fresh random name and delete it as
 * their last step.
 */
using System.Buffers.Binary;
using Engine.Art;
using SkiaSharp;

namespace Engine.Tests;

/// <summary>PNG files the engine writes and reads, and pictures of part of a scene drawn on the CPU.</summary>
public class PictureFileTests
{
    /// <summary>A small picture with every kind of pixel: opaque, half clear, clear, and colours across the range.</summary>
    private static PixelImage Sample(int w = 37, int h = 23)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Columns 0 to 4 are clear, 5 to 11 half clear and the rest opaque.
                int a = x < 5 ? 0 : x < 12 ? 128 : 255;
                // Colours are stored already multiplied by alpha: at x = 10 red is 70, kept as 70
                // * 128 / 255 = 35. Clear pixels become all zero, so they lose nothing when the
                // file stores straight alpha.
                rgba[i] = (byte)(x * 7 % 256 * a / 255);
                rgba[i + 1] = (byte)(y * 11 % 256 * a / 255);
                rgba[i + 2] = (byte)((x + y) * 5 % 256 * a / 255);
                rgba[i + 3] = (byte)a;
            }
        }
        return new PixelImage(w, h, rgba);
    }

    [Fact]
    public void A_picture_saved_as_PNG_is_read_the_same_by_another_decoder_and_by_ours_with_its_text()
    {
        var image = Sample();
        var png = PngFile.Encode(image, new Dictionary<string, string> { ["Software"] = "Engine", ["Note"] = "café au lait" });

        // Skia is asked for the same layout Sample uses, RGBA with premultiplied alpha, so the
        // bytes can be compared one by one.
        using var bitmap = SKBitmap.Decode(png, new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Assert.NotNull(bitmap);
        var ours = PngFile.Decode(png);
        for (int i = 0; i < image.Rgba.Length; i++)
        {
            // Straight alpha in the file: a half-clear pixel may come back one step off.
            Assert.InRange(bitmap.Bytes[i] - image.Rgba[i], -1, 1);
            Assert.InRange(ours.Rgba[i] - image.Rgba[i], -1, 1);
        }

        // Only the first 120 bytes are passed: the size and the texts must be readable from the
        // start of a file, without its pixels.
        var header = PngFile.ReadHeader(png.AsSpan(0, 120));
        Assert.NotNull(header);
        Assert.Equal((37, 23), (header.Width, header.Height));
        Assert.Equal("Engine", header.Text["Software"]);
        Assert.Equal("café au lait", header.Text["Note"]);
    }

    [Theory]
    [InlineData(SKColorType.Rgba8888, SKAlphaType.Unpremul)]
    [InlineData(SKColorType.Rgb888x, SKAlphaType.Opaque)]
    public void PNG_files_made_elsewhere_in_a_kind_read_here_come_back_whole(SKColorType colour, SKAlphaType alpha)
    {
        // Another encoder picks its own row filters, so every filter gets undone here.
        using var bitmap = new SKBitmap(new SKImageInfo(64, 40, colour, alpha));
        // The factors keep red, green and alpha below 256 (at most 252, 234 and 244), so they do
        // not wrap. Alpha starts at 10, so no pixel is fully clear and each keeps some colour to
        // compare.
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 64; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 4), (byte)(y * 6), (byte)(x * y % 256), alpha == SKAlphaType.Opaque ? (byte)255 : (byte)(y * 6 + 10)));
        var png = bitmap.Encode(SKEncodedImageFormat.Png, 100).ToArray();

        var read = PngFile.Decode(png);

        Assert.Equal((64, 40), (read.Width, read.Height));
        for (int y = 0; y < 40; y += 3)
        {
            for (int x = 0; x < 64; x += 5)
            {
                var c = bitmap.GetPixel(x, y);
                int i = (y * 64 + x) * 4;
                Assert.Equal(c.Alpha, read.Rgba[i + 3]);
                // GetPixel gives straight colours and the decoder premultiplied ones, so the
                // expected value is scaled first: red 128 at alpha 130 becomes 65. Alpha itself
                // must match exactly.
                Assert.InRange(read.Rgba[i] - c.Red * c.Alpha / 255, -1, 1);
                Assert.InRange(read.Rgba[i + 1] - c.Green * c.Alpha / 255, -1, 1);
            }
        }
    }

    /// <summary>
    /// Each row pairs a label for the failure message with a function that spoils a good file. The
    /// header rows change the bit depth (offset 8), the colour type (9), the interlace flag (12) or
    /// the top byte of the width (0), which turns 37 into 2130706469. A PNG ends with a 12-byte end
    /// chunk after the 4-byte checksum of the chunk before it, so a byte 30 from the end falls
    /// among the pixels.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Refused => new()
    {
        { "not a PNG at all", _ => "GIF89a............"u8.ToArray() },
        { "cut short in its pixels", png => png[..(png.Length / 2)] },
        { "a byte of its pixels changed", png => Flip(png, png.Length - 30) },
        { "16 bits a channel", png => PatchHeader(png, 8, 16) },
        { "a palette picture", png => PatchHeader(png, 9, 3) },
        { "interlaced", png => PatchHeader(png, 12, 1) },
        { "larger than any picture read here", png => PatchHeader(png, 0, 0x7F) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_unreadable_PNG_is_refused_without_reading_past_it(string what, Func<byte[], byte[]> spoil)
    {
        var png = spoil(PngFile.Encode(Sample()));

        var e = Record.Exception(() => PngFile.Decode(png));
        // Any other exception, such as an index out of range, fails the test too. If nothing was
        // thrown, the message says "read".
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "read"}");
    }

    private static byte[] Flip(byte[] png, int at)
    {
        var copy = (byte[])png.Clone();
        // XOR with a value other than zero changes the byte whatever it held, so the damage is
        // certain.
        copy[at] ^= 0x5A;
        return copy;
    }

    // Changes a byte of the header chunk and mends its checksum, so only the change itself is refused.
    private static byte[] PatchHeader(byte[] png, int offset, byte value)
    {
        var copy = (byte[])png.Clone();
        // The header's data starts at byte 16, after the 8-byte signature, the 4-byte length and
        // the 4-byte chunk type.
        copy[16 + offset] = value;
        uint crc = 0xFFFFFFFFu;
        // A chunk's checksum covers its type and data but not its length: here 4 + 13 = 17 bytes
        // from byte 12. It is stored big-endian straight after them, at byte 29.
        foreach (var b in copy.AsSpan(12, 17))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), crc ^ 0xFFFFFFFFu);
        return copy;
    }

    [Fact]
    public void A_picture_file_loads_at_the_size_asked_but_never_through_a_link()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-png-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "a.png");
        File.WriteAllBytes(path, PngFile.Encode(Sample()));
        var link = Path.Combine(dir, "link.png");
        // The link points to a file that loads well, so being a link is the one reason for it to
        // be refused.
        File.CreateSymbolicLink(link, path);

        var small = PngFile.Load(path, 10, 6);
        Assert.Equal((10, 6), (small.Width, small.Height));
        Assert.Throws<FileNotFoundException>(() => PngFile.Load(link, 10, 6));
        using var host = new HeadlessHost();
        // 37 by 23 pixels become 0.37 by 0.23 units, which is 100 pixels to a unit.
        Assert.Equal(new Vector2(0.37f, 0.23f), host.World.Resources.PictureFile(path)!.Size);
        Assert.Equal(path, host.World.Resources.PictureFile(path)!.FilePath);
        // Unlike PngFile.Load, which throws for a link, this lookup answers null, both for the
        // link and for a path that is not absolute.
        Assert.Null(host.World.Resources.PictureFile(link));
        Assert.Null(host.World.Resources.PictureFile("a.png"));
        Directory.Delete(dir, recursive: true);
    }

    // ---- Pictures of part of a scene ---------------------------------------------------------------

    private static string Square(string colour) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\" viewBox=\"0 0 100 100\"><rect width=\"100\" height=\"100\" fill=\"{colour}\"/></svg>";

    private static string Disc(string colour) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"200\" viewBox=\"0 0 200 200\"><circle cx=\"100\" cy=\"100\" r=\"100\" fill=\"{colour}\"/></svg>";

    /// <summary>
    /// Reads the pixel under a world point. World y grows upwards and rows go downwards, so y is
    /// measured from the frame's top: with a top of 2.4 and a height of 4, y 0.6 falls in row 57 of
    /// 128. The point must lie inside the frame, since one on its right or bottom edge would index
    /// past the row or the picture.
    /// </summary>
    private static (byte R, byte G, byte B) At(PixelImage img, SpritePicture picture, float wx, float wy)
    {
        var f = picture.Frame;
        int x = (int)((wx - f.Min.X) / f.Size.X * img.Width), y = (int)((f.Max.Y - wy) / f.Size.Y * img.Height);
        int i = (y * img.Width + x) * 4;
        return (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2]);
    }

    [Fact]
    public void A_picture_of_an_object_shows_its_active_sprites_in_drawing_order_cut_by_its_masks()
    {
        var root = Path.Combine(Path.GetTempPath(), "engine-sprite-picture-" + Guid.NewGuid().ToString("N"));
        var art = Directory.CreateDirectory(Path.Combine(root, "art")).FullName;
        File.WriteAllText(Path.Combine(art, "white.svg"), Square("#FFFFFF"));
        File.WriteAllText(Path.Combine(art, "red-disc.svg"), Disc("#FF0000"));
        File.WriteAllText(Path.Combine(art, "green.svg"), Square("#00FF00"));
        File.WriteAllText(Path.Combine(art, "blue.svg"), Square("#0000FF"));
        File.WriteAllText(Path.Combine(art, "magenta.svg"), Square("#FF00FF"));

        using var host = new HeadlessHost(options: new RunOptions { ContentRoot = root });
        var w = host.World;
        w.Resources.RegisterRecolor("Yellow", new Dictionary<string, string> { ["#0000FF"] = "#FFFF00" });
        w.Scenes.Registry.Register("Picture", s =>
        {
            // A disc of 2 units at (3, 1) that masks its cap; a stick behind it, reaching below; a cap that
            // overhangs the disc on the right; a hidden part; and something beside it that is not its own.
            var subject = s.Root("Subject", 3, 1);
            subject.Add<SpriteRenderer>(r => { r.Sprite = w.Resources.Sprite("red-disc"); r.OrderInLayer = 10; });
            subject.Add<SpriteMask>(m => m.Sprite = w.Resources.Sprite("red-disc"));
            // Its centre is at world (3, -0.2) and it measures 0.5 by 2, so it runs from y -1.2 to
            // 0.8, with its top behind the disc.
            var stick = subject.Child("Stick", 0, -1.2f).Scaled(0.5f, 2f);
            stick.Add<SpriteRenderer>(r => { r.Sprite = w.Resources.Sprite("blue@Yellow"); r.OrderInLayer = 9; });
            // Covers x 3 to 4.6 and y 1.2 to 2, while the disc ends at x = 4.
            var cap = subject.Child("Cap", 0.8f, 0.6f).Scaled(1.6f, 0.8f);
            cap.Add<SpriteRenderer>(r =>
            {
                r.Sprite = w.Resources.Sprite("green");
                r.OrderInLayer = 11;
                r.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            });
            // This and the sprite beside the subject have the highest orders, so if either were
            // drawn it would cover the others and show as magenta.
            subject.Child("Hidden").Inactive().Add<SpriteRenderer>(r => { r.Sprite = w.Resources.Sprite("magenta"); r.OrderInLayer = 20; });
            s.Root("Beside", 3, 1).Add<SpriteRenderer>(r => { r.Sprite = w.Resources.Sprite("magenta"); r.OrderInLayer = 30; });
        });
        host.Start("Picture");
        host.Frames();

        var picture = SpritePicture.Capture(host.Get("Subject"), new SpritePictureOptions
        {
            Size = 128,
            Background = w.Resources.Sprite("white"),
            Margin = 0.1f,
        });
        var img = picture.Render();

        // Framed on the disc and the stick (from y -1.2 to 2), not on the cap's hidden overhang.
        Assert.Equal(new Vector2(3, 0.4f), picture.Frame.Center, new Vector2Comparer(0.01f));
        // The content is 3.2 units high and a margin of 0.1 on each side leaves it 0.8 of the
        // frame, which makes 4 units.
        Assert.Equal(3.2f / 0.8f, picture.Frame.Size.Y, 0.01f);
        Assert.Equal((128, 128), (img.Width, img.Height));
        Assert.Equal(((byte)255, (byte)255, (byte)255), At(img, picture, 1.5f, 2.3f));   // the background in a corner
        Assert.Equal(((byte)255, (byte)0, (byte)0), At(img, picture, 2.4f, 0.6f));       // the disc
        Assert.Equal(((byte)0, (byte)255, (byte)0), At(img, picture, 3.3f, 1.4f));       // the cap over the disc
        // This point is 1.27 units from the disc's centre, outside its radius of 1 but within the
        // cap's rectangle, so only the mask can remove the cap here.
        Assert.Equal(((byte)255, (byte)255, (byte)255), At(img, picture, 3.9f, 1.9f));   // the cap cut by the disc's mask
        Assert.Equal(((byte)255, (byte)255, (byte)0), At(img, picture, 3f, -1.1f));      // the stick, recoloured, below
        // Stick and disc both cover this point, and the disc's higher order must win.
        Assert.Equal(((byte)255, (byte)0, (byte)0), At(img, picture, 3f, 0.5f));         // ... and behind the disc
        for (int i = 0; i < img.Rgba.Length; i += 4)
            Assert.False(img.Rgba[i] > 200 && img.Rgba[i + 1] < 60 && img.Rgba[i + 2] > 200, "a hidden or foreign sprite was drawn");

        // Composed a band of rows at a time: bands of any height, cutting through every sprite and mask, give
        // the picture composed whole.
        foreach (int rows in new[] { 128, 7, 1 })
        {
            // With 7 rows to a band, 128 rows make 18 full bands and a last one of 2, so a short
            // final band is tried as well.
            picture.BandRows = rows;
            Assert.Equal(img.Rgba, picture.Render().Rgba);
        }
        Directory.Delete(root, recursive: true);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal though their values differ, so they need
        /// the same hash, and a constant is the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
