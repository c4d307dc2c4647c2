// Compiled into the game only by the layer check in .ci/run, which expects the build to refuse it.
namespace FrostyKitchen;

internal static class GameDraws
{
    public static int Width()
    {
        using var bitmap = new SkiaSharp.SKBitmap(4, 4);
        return bitmap.Width;
    }

    public static int Height(Microsoft.Xna.Framework.Graphics.Texture2D texture) => texture.Height;
}
