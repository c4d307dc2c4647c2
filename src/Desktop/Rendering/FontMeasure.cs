using Engine;
using FontStashSharp;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>The labels' font measured as the window draws it; it needs no window, so tests measure with it too.</summary>
internal sealed class FontMeasure(FontSystem fonts) : ITextMeasure
{
    public FontSystem Fonts => fonts;

    public SpriteFontBase Font(int pixels) => fonts.GetFont(pixels);

    public float Width(string text, int pixels) => fonts.GetFont(pixels).MeasureString(text).X;

    public float LineHeight(int pixels) => fonts.GetFont(pixels).LineHeight;

    /// <summary>The font in a TTF file, as the window loads it.</summary>
    public static FontMeasure FromFile(string path)
    {
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        system.AddFont(File.ReadAllBytes(path));
        return new FontMeasure(system);
    }
}
