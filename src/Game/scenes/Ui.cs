using System.Numerics;
using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the interface: pictures, labels and buttons on a canvas, in canvas pixels of the
/// 1920 × 1080 canvas with the origin at its centre and y up.
/// </summary>
internal static class Ui
{
    public const string ClickClip = "click.wav";

    /// <summary>Text colours that read well on the cream panels.</summary>
    public static readonly Color Title = Color.FromHex("#7338A3");
    public static readonly Color Body = Color.FromHex("#5E3A24");

    /// <summary>The smallest side of anything a child taps.</summary>
    public const float MinTarget = 80;

    public static SceneObject Canvas(SceneBuilder s, string name = "Canvas", int order = 0) =>
        s.Root(name).With<Canvas>(c => c.SortingOrder = order);

    public static Image UiImage(this SceneObject parent, string name, string art, float x, float y, float w, float h)
    {
        var o = parent.Child(name, x, y);
        return o.Add<Image>(i =>
        {
            i.Sprite = parent.Art(art);
            i.Size = new Vector2(w, h);
            i.RaycastTarget = false;
        });
    }

    public static Text Label(this SceneObject parent, string name, string text, float x, float y, float w, float h,
        float fontSize, Color colour, TextAlign align = TextAlign.Center)
    {
        var o = parent.Child(name, x, y);
        return o.Add<Text>(t =>
        {
            t.Value = text;
            t.Size = new Vector2(w, h);
            t.FontSize = fontSize;
            t.Color = colour;
            t.Align = align;
        });
    }

    /// <summary>
    /// A button: its picture, its click sound (an audio source on it, which the scene-change operations
    /// play), a squash when pressed, and its clicks in order. With <paramref name="click"/> the button
    /// plays its own sound first; leave it off where the bound operation plays it.
    /// </summary>
    public static SceneObject Button(this SceneObject parent, string name, string art, float x, float y, float w, float h,
        bool click, params Action[] clicks)
    {
        var o = parent.Child(name, x, y);
        o.Add<Image>(i =>
        {
            i.Sprite = parent.Art(art);
            i.Size = new Vector2(Math.Max(w, MinTarget), Math.Max(h, MinTarget));
        });
        var sound = o.Add<AudioSource>(a => a.Clip = ClickClip);
        o.Add<Button>(b =>
        {
            if (click) b.OnClick(sound.Play);
            foreach (var c in clicks) b.OnClick(c);
        });
        o.Add<ButtonBounce>();
        return o;
    }

    /// <summary>A label that says one of the grown-ups' texts in the language in force (see <see cref="Wording"/>).</summary>
    public static Text Words(this SceneObject parent, string name, Func<FrontEndTexts, string> text, float x, float y, float w, float h,
        float fontSize, Color colour, TextAlign align = TextAlign.Center, bool live = false)
    {
        var label = parent.Label(name, text(Languages.Texts(parent.World!)), x, y, w, h, fontSize, colour, align);
        label.SceneObject.Add<Wording>(t =>
        {
            t.text = text;
            t.live = live;
        });
        return label;
    }

    /// <summary>A grown-ups' text on a button, in the language in force.</summary>
    public static SceneObject CaptionWords(this SceneObject button, Func<FrontEndTexts, string> text, float fontSize = 46, bool live = false)
    {
        button.Caption(text(Languages.Texts(button.World!)), fontSize);
        button.FindChild("Label")!.Add<Wording>(t =>
        {
            t.text = text;
            t.live = live;
        });
        return button;
    }

    /// <summary>A text on a button, drawn over its picture.</summary>
    public static SceneObject Caption(this SceneObject button, string text, float fontSize = 46)
    {
        var size = button.GetComponent<Image>()!.Size;
        button.Label("Label", text, 0, 4, size.X - 40, size.Y - 20, fontSize, Color.White).Outline = Color.FromHex("#00000040");
        return button;
    }

    /// <summary>
    /// A dimmed backdrop over the whole canvas that takes every press, so nothing behind a popup can be
    /// used. Wider than the screen, so that it still covers it while its popup slides.
    /// </summary>
    public static SceneObject Blocker(this SceneObject parent, float alpha = 0.55f, float width = 6000)
    {
        var o = parent.Child("Blocker");
        o.Add<Image>(i =>
        {
            i.Sprite = parent.Art("ui/dim");
            i.Size = new Vector2(width, 1400);
            i.PreserveAspect = false;
            i.Color = Color.White.WithAlpha(alpha);
        });
        o.Add<Button>(b => b.PressedTint = b.NormalTint);
        return o;
    }

    /// <summary>A picture of the scene being built.</summary>
    public static Sprite Art(this SceneBuilder s, string name) => s.World.Resources.Sprite(name);

    /// <summary>A picture of the object's own world (a template's too).</summary>
    public static Sprite Art(this SceneObject o, string name) => o.World!.Resources.Sprite(name);
}
