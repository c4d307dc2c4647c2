using System.Runtime.InteropServices;
using Engine.Art;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>
/// A raster's pixels (premultiplied RGBA, rows from the top) outside the collected heap: they live only
/// from being made until they are on the GPU, and are handed back to the system the moment they are freed,
/// where pixel arrays in the collector's heap would leave it holding their room for a while after.
/// </summary>
internal sealed unsafe class RasterPixels : IDisposable
{
    private byte* data;

    private RasterPixels(int width, int height)
    {
        Width = width;
        Height = height;
        data = (byte*)NativeMemory.Alloc((nuint)Length);
    }

    ~RasterPixels() => Free();

    public int Width { get; }
    public int Height { get; }
    public int Length => Width * Height * 4;

    /// <summary>Uninitialised room for width × height pixels.</summary>
    public static RasterPixels Allocate(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)width * height * 4, int.MaxValue);
        return new RasterPixels(width, height);
    }

    public static RasterPixels CopyOf(PixelImage image)
    {
        var pixels = Allocate(image.Width, image.Height);
        image.Rgba.AsSpan(0, pixels.Length).CopyTo(pixels.Bytes);
        return pixels;
    }

    public Span<byte> Bytes => data is null ? throw new ObjectDisposedException(nameof(RasterPixels)) : new Span<byte>(data, Length);

    /// <summary>Where the first pixel is, for a renderer that writes into the memory itself.</summary>
    public IntPtr Address => data is null ? throw new ObjectDisposedException(nameof(RasterPixels)) : (IntPtr)data;

    /// <summary>The bytes of <paramref name="count"/> rows from <paramref name="firstRow"/>.</summary>
    public ReadOnlySpan<byte> Rows(int firstRow, int count) => Bytes.Slice(firstRow * Width * 4, count * Width * 4);

    public bool IsOpaque() => PixelImages.IsOpaque(Bytes);

    /// <summary>Whether the memory has been handed back.</summary>
    public bool IsFreed => data is null;

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (data is null) return;
        NativeMemory.Free(data);
        data = null;
    }
}
