namespace Engine;

/// <summary>Measures text in the font a host draws labels with, at a size in screen pixels.</summary>
public interface ITextMeasure
{
    /// <summary>The width in pixels of one line of <paramref name="text"/>.</summary>
    float Width(string text, int pixels);

    /// <summary>The distance from one line to the next.</summary>
    float LineHeight(int pixels);
}

/// <summary>
/// How a label is laid out on the screen: its font size in screen pixels, its lines (broken at spaces to
/// the rectangle's width, each paragraph on its own line) and whether they fit its rectangle. The host
/// draws with it, and a test measures with it what the window would draw.
/// </summary>
public static class TextLayout
{
    /// <summary>Screen pixels per canvas pixel of a label, under the camera that shows it.</summary>
    public static float ScreenScale(Text text, Camera camera)
    {
        var m = text.Transform.LocalToWorld;
        float unitsPerCanvasPixel = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        return unitsPerCanvasPixel * camera.Viewport.Height / camera.ViewSize.Y;
    }

    /// <summary>The font size a label is drawn at, in whole screen pixels.</summary>
    public static int PixelSize(float fontSize, float screenScale) => (int)MathF.Round(fontSize * screenScale);

    /// <summary>The lines of <paramref name="text"/> in a box <paramref name="width"/> pixels wide.</summary>
    public static void Lines(ITextMeasure measure, string text, bool wrap, float width, int pixels, List<string> into)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap)
            {
                into.Add(paragraph);
                continue;
            }
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure.Width(candidate, pixels) > width)
                {
                    into.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            into.Add(current);
        }
    }

    /// <summary>
    /// Why the label's text does not fit its rectangle when drawn under <paramref name="camera"/> (a line
    /// wider than the box, a word too long to break, or more lines than its height holds); empty when it fits.
    /// </summary>
    public static string? Overflow(ITextMeasure measure, Text text, Camera camera)
    {
        if (string.IsNullOrEmpty(text.Value)) return null;
        float scale = ScreenScale(text, camera);
        int px = PixelSize(text.FontSize, scale);
        if (px < 2) return null;
        float width = text.Size.X * scale, height = text.Size.Y * scale;
        var lines = new List<string>();
        Lines(measure, text.Value, text.Wrap, width, px, lines);
        foreach (var line in lines)
        {
            float w = measure.Width(line, px);
            if (w > width + 0.5f) return $"the line \"{line}\" is {w:0} pixels wide in a box of {width:0}";
        }
        float needed = lines.Count * measure.LineHeight(px);
        if (needed > height + 0.5f) return $"{lines.Count} lines need {needed:0} pixels of height in a box of {height:0}";
        return null;
    }
}
