/*
 * Tests pictures for full opacity and resizes them, working on four bytes per pixel with alpha
 * last. Resizing runs one resampling routine twice, first along the rows and then down the columns
 * of that result, so the second pass takes the new width with the old height. No state is kept
 * between calls, and each pass writes to a new array.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Art;

/// <summary>Changes to whole rasterised pictures.</summary>
public static class PixelImages
{
    /// <summary>Whether every pixel of premultiplied RGBA bytes is fully opaque; false for none.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        if (pixels.Length == 0) return false;
        // Alpha is the fourth byte in memory: the top byte of a little-endian uint, the bottom one
        // otherwise.
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(alpha);
            for (; i + Vector<uint>.Count <= pixels.Length; i += Vector<uint>.Count)
                if (!Vector.EqualsAll(new Vector<uint>(pixels[i..]) & mask, mask)) return false;
        }
        // Checks the pixels left after the last full vector, or the whole picture when vectors are
        // not accelerated.
        for (; i < pixels.Length; i++)
            if ((pixels[i] & alpha) != alpha) return false;
        return true;
    }

    /// <summary>
    /// The picture at another size: a tent filter as wide as the step between samples, so shrinking averages
    /// every source pixel and enlarging blends the nearest four. Premultiplied pixels blend without dark fringes.
    /// </summary>
    public static PixelImage Resize(PixelImage source, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var across = Resample(source.Rgba, source.Width, source.Height, width, horizontal: true);
        var both = Resample(across, width, source.Height, height, horizontal: false);
        return new PixelImage(width, height, both);
    }

    private static byte[] Resample(byte[] src, int w, int h, int newLength, bool horizontal)
    {
        int oldLength = horizontal ? w : h;
        int outW = horizontal ? newLength : w, outH = horizontal ? h : newLength;
        var dst = new byte[outW * outH * 4];
        if (oldLength == newLength)
        {
            Array.Copy(src, dst, dst.Length);
            return dst;
        }
        double scale = oldLength / (double)newLength;
        // Held at 1 or more, so enlarging still reaches the neighbouring samples.
        double radius = Math.Max(1.0, scale);
        var first = new int[newLength];
        var weights = new float[newLength][];
        for (int i = 0; i < newLength; i++)
        {
            // Maps the middle of a new pixel onto the old axis. From 4 samples to 2, scale and
            // radius are 2 and the first centre is 0.5, so samples 0 to 2 weigh 0.75, 0.75 and
            // 0.25 before they are divided by their sum, 1.75.
            double centre = (i + 0.5) * scale - 0.5;
            int lo = Math.Max(0, (int)Math.Floor(centre - radius + 1)), hi = Math.Min(oldLength - 1, (int)Math.Ceiling(centre + radius - 1));
            if (hi < lo) lo = hi = Math.Clamp((int)Math.Round(centre), 0, oldLength - 1);
            var wts = new float[hi - lo + 1];
            double sum = 0;
            for (int k = lo; k <= hi; k++) sum += wts[k - lo] = (float)Math.Max(0, 1 - Math.Abs(k - centre) / radius);
            if (sum <= 0) wts[Math.Clamp((int)Math.Round(centre) - lo, 0, wts.Length - 1)] = 1;
            else for (int k = 0; k < wts.Length; k++) wts[k] = (float)(wts[k] / sum);
            first[i] = lo;
            weights[i] = wts;
        }
        int lines = horizontal ? h : w;
        Span<float> acc = stackalloc float[4];
        for (int line = 0; line < lines; line++)
        {
            for (int i = 0; i < newLength; i++)
            {
                acc.Clear();
                var wts = weights[i];
                for (int k = 0; k < wts.Length; k++)
                {
                    int s = first[i] + k;
                    // The weights depend only on the position along the resized axis, so every
                    // line shares them; only the indexing differs between directions.
                    int at = horizontal ? (line * w + s) * 4 : (s * w + line) * 4;
                    float wt = wts[k];
                    acc[0] += src[at] * wt;
                    acc[1] += src[at + 1] * wt;
                    acc[2] += src[at + 2] * wt;
                    acc[3] += src[at + 3] * wt;
                }
                int d = horizontal ? (line * outW + i) * 4 : (i * outW + line) * 4;
                for (int c = 0; c < 4; c++) dst[d + c] = (byte)Math.Clamp((int)MathF.Round(acc[c]), 0, 255);
            }
        }
        return dst;
    }
}
