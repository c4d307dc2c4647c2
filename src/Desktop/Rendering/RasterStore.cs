using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>A raster's place on the GPU, written row by row over one or more frames.</summary>
internal sealed class RasterSlot(PictureTexture texture, int width, int height, AtlasRegion? region)
{
    public PictureTexture Texture { get; } = texture;
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Its place on a shared atlas page; empty for a texture of its own.</summary>
    public AtlasRegion? Region { get; } = region;

    public long Bytes => (long)Width * Height * 4;
}

/// <summary>Where rasters go on the GPU. The picture cache decides what goes there and when.</summary>
internal interface IRasterStore : IDisposable
{
    /// <summary>A place for width × height pixels.</summary>
    RasterSlot Reserve(int width, int height);

    /// <summary>Writes <paramref name="rows"/> rows from <paramref name="firstRow"/>, whose pixels are <paramref name="rgba"/>.</summary>
    void Write(RasterSlot slot, ReadOnlySpan<byte> rgba, int firstRow, int rows);

    void Release(RasterSlot slot);
}

/// <summary>Small pictures on shared atlas pages, larger ones in textures of their own.</summary>
internal sealed class GpuRasterStore(GraphicsDevice device) : IRasterStore
{
    private readonly Atlas atlas = new(device);

    // The GPU takes pixels from an array only: each piece passes through this one.
    private byte[] staging = [];

    public int AtlasPages => atlas.PageCount;

    public RasterSlot Reserve(int width, int height)
    {
        if (width <= Atlas.MaxEntrySide && height <= Atlas.MaxEntrySide && atlas.Reserve(width, height) is { } region)
            return new RasterSlot(region.Texture, width, height, region);
        var own = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        return new RasterSlot(PictureTexture.Whole(own), width, height, null);
    }

    public void Write(RasterSlot slot, ReadOnlySpan<byte> rgba, int firstRow, int rows)
    {
        var at = slot.Region?.Origin ?? Point.Zero;
        if (staging.Length < rgba.Length) staging = new byte[rgba.Length];
        rgba.CopyTo(staging);
        slot.Texture.Texture.SetData(0, new Rectangle(at.X, at.Y + firstRow, slot.Width, rows), staging, 0, rgba.Length);
    }

    public void Release(RasterSlot slot)
    {
        if (slot.Region is { } r) atlas.Release(r);
        else slot.Texture.Texture.Dispose();
    }

    public void Dispose() => atlas.Dispose();
}
