using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Art;

/// <summary>What a PNG file says about itself before its pixels: its size and its text entries.</summary>
public sealed record PngHeader(int Width, int Height, IReadOnlyDictionary<string, string> Text);

/// <summary>
/// PNG files of pictures the engine makes: written as 8-bit RGBA with text entries ahead of the pixels, and
/// read back when they are 8-bit RGBA or RGB without interlacing. Anything else is refused, so a file made
/// elsewhere costs at most a refusal. Pixels in memory are premultiplied, as everywhere in the engine.
/// </summary>
public static class PngFile
{
    /// <summary>The largest side read back; larger pictures are refused before their pixels are unpacked.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private static readonly uint[] CrcTable = MakeCrcTable();

    // ---- Writing ---------------------------------------------------------------------------------

    /// <summary>The picture as a PNG file, with <paramref name="text"/> as text entries (Latin-1 keywords of 1 to 79 letters).</summary>
    public static byte[] Encode(PixelImage image, IReadOnlyDictionary<string, string>? text = null)
    {
        int w = image.Width, h = image.Height;
        if (w <= 0 || h <= 0 || image.Rgba.Length < w * h * 4) throw new ArgumentException("the picture has no pixels", nameof(image));
        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], h);
        ihdr[8] = 8;   // bits per channel
        ihdr[9] = 6;   // RGBA
        WriteChunk(file, "IHDR"u8, ihdr);

        foreach (var (key, value) in text ?? new Dictionary<string, string>())
        {
            if (key.Length is 0 or > 79 || key.Any(c => c is < ' ' or > 'ÿ') || value.Any(c => c > 'ÿ'))
                throw new ArgumentException($"\"{key}\" cannot be a PNG text entry", nameof(text));
            var bytes = new byte[key.Length + 1 + value.Length];
            Encoding.Latin1.GetBytes(key, bytes);
            Encoding.Latin1.GetBytes(value, bytes.AsSpan(key.Length + 1));
            WriteChunk(file, "tEXt"u8, bytes);
        }

        WriteChunk(file, "IDAT"u8, Compress(image));
        WriteChunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    private static byte[] Compress(PixelImage image)
    {
        int w = image.Width, h = image.Height, stride = w * 4;
        var previous = new byte[stride];
        var row = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var src = image.Rgba;
            for (int y = 0; y < h; y++)
            {
                Unpremultiply(src.AsSpan(y * stride, stride), row);
                // Each row takes the filter whose output looks smallest, the usual rule of thumb.
                long bestCost = long.MaxValue;
                byte bestFilter = 0;
                for (byte f = 0; f <= 4; f++)
                {
                    long cost = Filter(f, row, previous, candidate);
                    if (cost >= bestCost) continue;
                    bestCost = cost;
                    bestFilter = f;
                    (best, candidate) = (candidate, best);
                }
                z.WriteByte(bestFilter);
                z.Write(best);
                (previous, row) = (row, previous);
            }
        }
        return packed.ToArray();
    }

    private static void Unpremultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            if (a == 255)
            {
                src.Slice(i, 4).CopyTo(dst[i..]);
                continue;
            }
            if (a == 0)
            {
                dst.Slice(i, 4).Clear();
                continue;
            }
            for (int c = 0; c < 3; c++) dst[i + c] = (byte)Math.Min(255, (src[i + c] * 255 + a / 2) / a);
            dst[i + 3] = (byte)a;
        }
    }

    private static long Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, Span<byte> output)
    {
        long cost = 0;
        for (int i = 0; i < row.Length; i++)
        {
            byte v = (byte)(row[i] - Predict(filter, i >= 4 ? row[i - 4] : 0, up[i], i >= 4 ? up[i - 4] : 0));
            output[i] = v;
            int signed = (sbyte)v;
            cost += signed < 0 ? -signed : signed;
        }
        return cost;
    }

    // What a row filter predicts a byte from: the byte to its left, the one above, and the one above that left one.
    private static int Predict(byte filter, int left, int above, int corner) => filter switch
    {
        1 => left,
        2 => above,
        3 => (left + above) >> 1,
        4 => Paeth(left, above, corner),
        _ => 0,
    };

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        type.CopyTo(head[4..]);
        s.Write(head);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    // ---- Reading ---------------------------------------------------------------------------------

    /// <summary>
    /// The size and text entries of a PNG from its first bytes (the chunks up to its pixels); empty when the
    /// bytes are not the start of a PNG this engine can read. A short read that stops before the pixels is
    /// enough once the header is in it.
    /// </summary>
    public static PngHeader? ReadHeader(ReadOnlySpan<byte> data)
    {
        if (!data.StartsWith(Signature)) return null;
        int pos = Signature.Length;
        PngHeader? header = null;
        var text = new Dictionary<string, string>(StringComparer.Ordinal);
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            var type = data.Slice(pos + 4, 4);
            if (length < 0 || pos + 12L + length > data.Length) break;
            var body = data.Slice(pos + 8, length);
            if (BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]) != (Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu))
                return null;
            if (header is null)
            {
                if (!type.SequenceEqual("IHDR"u8) || !ReadableHeader(body, out int w, out int h)) return null;
                header = new PngHeader(w, h, text);
            }
            else if (type.SequenceEqual("tEXt"u8))
            {
                int zero = body.IndexOf((byte)0);
                if (zero > 0) text.TryAdd(Encoding.Latin1.GetString(body[..zero]), Encoding.Latin1.GetString(body[(zero + 1)..]));
            }
            else if (type.SequenceEqual("IDAT"u8) || type.SequenceEqual("IEND"u8)) break;
            pos += 12 + length;
        }
        return header;
    }

    private static bool ReadableHeader(ReadOnlySpan<byte> ihdr, out int width, out int height)
    {
        width = height = 0;
        if (ihdr.Length != 13) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(ihdr);
        height = BinaryPrimitives.ReadInt32BigEndian(ihdr[4..]);
        return width is > 0 and <= MaxSide && height is > 0 and <= MaxSide &&
               ihdr[8] == 8 && ihdr[9] is 2 or 6 && ihdr[10] == 0 && ihdr[11] == 0 && ihdr[12] == 0;
    }

    /// <summary>The pixels of a PNG (premultiplied); a file that is damaged or of a kind not read here throws <see cref="InvalidDataException"/>.</summary>
    public static PixelImage Decode(ReadOnlySpan<byte> data)
    {
        var header = ReadHeader(data) ?? throw new InvalidDataException("not a PNG picture that can be read here");
        int w = header.Width, h = header.Height;
        int channels = 0;
        using var packed = new MemoryStream();
        int pos = Signature.Length;
        bool ended = false;
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (length < 0 || pos + 12L + length > data.Length) throw new InvalidDataException("the PNG is cut short");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, length);
            if (BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]) != (Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu))
                throw new InvalidDataException("the PNG is damaged");
            if (type.SequenceEqual("IHDR"u8)) channels = body[9] == 6 ? 4 : 3;
            else if (type.SequenceEqual("IDAT"u8)) packed.Write(body);
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
                break;
            }
            pos += 12 + length;
        }
        if (!ended) throw new InvalidDataException("the PNG is cut short");

        int stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        packed.Position = 0;
        using (var z = new ZLibStream(packed, CompressionMode.Decompress))
        {
            int read = 0;
            try
            {
                while (read < raw.Length)
                {
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (InvalidDataException)
            {
                throw new InvalidDataException("the PNG's pixels are damaged");
            }
            if (read < raw.Length) throw new InvalidDataException("the PNG's pixels are cut short");
        }

        var rgba = new byte[w * h * 4];
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int at = y * (stride + 1);
            Unfilter(raw[at], raw.AsSpan(at + 1, stride), previous, row, channels);
            for (int x = 0; x < w; x++)
            {
                int s = x * channels, d = (y * w + x) * 4;
                int a = channels == 4 ? row[s + 3] : 255;
                for (int c = 0; c < 3; c++) rgba[d + c] = (byte)((row[s + c] * a + 127) / 255);
                rgba[d + 3] = (byte)a;
            }
            (previous, row) = (row, previous);
        }
        return new PixelImage(w, h, rgba);
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> up, Span<byte> output, int bpp)
    {
        if (filter > 4) throw new InvalidDataException("the PNG's pixels are damaged");
        for (int i = 0; i < line.Length; i++)
        {
            output[i] = (byte)(line[i] + Predict(filter, i >= bpp ? output[i - bpp] : 0, up[i], i >= bpp ? up[i - bpp] : 0));
        }
    }

    /// <summary>
    /// A PNG file's pixels at <paramref name="width"/> × <paramref name="height"/>. Only a plain file is read,
    /// never one reached through a link, and none larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static PixelImage Load(string path, int width, int height, long maxBytes = 64L << 20)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0)
            throw new FileNotFoundException("no such picture file", path);
        if (info.Length > maxBytes) throw new InvalidDataException("the picture file is too large");
        var image = Decode(File.ReadAllBytes(path));
        return image.Width == width && image.Height == height ? image : PixelImages.Resize(image, width, height);
    }

    // ---- Checksums ---------------------------------------------------------------------------------

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
