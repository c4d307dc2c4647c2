/*
 * Turns a captured frame into a PNG file by packing its colours into bytes, copying them into a
 * Skia bitmap and encoding that.
 */
using SkiaSharp;
using XColor = Microsoft.Xna.Framework.Color;

namespace FrostyKitchen.Desktop;

internal static class Screenshot
{
    /// <summary>Saves back-buffer pixels (RGBA, rows from the top) as an opaque PNG.</summary>
    public static void SavePng(XColor[] pixels, int width, int height, string path)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[4 * i] = c.R;
            bytes[4 * i + 1] = c.G;
            bytes[4 * i + 2] = c.B;
            bytes[4 * i + 3] = 255;
        }
        // Rows here are width × 4 bytes without padding, so one block copy fits, provided pixels
        // holds exactly width × height entries.
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
