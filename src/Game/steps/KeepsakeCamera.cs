using Engine;
using Engine.Art;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// Takes the picture of a finished popsicle: a quick white flash over the screen and a shutter's click,
/// and the popsicle with everything on it drawn over a soft kitchen and saved in the pictures folder, off
/// the game thread. It sits outside the line's steps, so the flash still shows while the line sleeps
/// under the bomb game.
/// </summary>
public sealed class KeepsakeCamera : Component
{
    public const float FlashSeconds = 0.45f;
    public const float FlashAlpha = 0.85f;

    /// <summary>Over everything but the screen fader.</summary>
    public const int FlashDepth = -500;

    /// <summary>Share of the picture's side left around the popsicle.</summary>
    public const float Margin = 0.09f;

    public AudioSource? shutter;
    public Sprite? flashPicture;
    public Sprite? background;

    private float flashLeft;

    /// <summary>Whether the flash is showing now.</summary>
    public bool Flashing => flashLeft > 0;

    /// <summary>Flashes and saves a picture of <paramref name="subject"/> as it shows now; the game goes on at once.</summary>
    public void Take(SceneObject subject)
    {
        flashLeft = FlashSeconds;
        shutter?.Play();
        if (World.Options.PicturesFolder is not { } folder) return;
        var picture = SpritePicture.Capture(subject, new SpritePictureOptions
        {
            Size = KeepsakeFolder.PictureSide,
            Background = background,
            Margin = Margin,
        });
        KeepsakeSaves.Start(World, picture, folder, DateTime.Now);
    }

    protected override void OnOverlay()
    {
        if (flashLeft <= 0) return;
        flashLeft = Math.Max(0, flashLeft - World.Time.UnscaledDeltaTime);
        float u = flashLeft / FlashSeconds;
        World.OverlayDraws.Add(new OverlayDraw(flashPicture, Color.White.WithAlpha(FlashAlpha * u * u), FlashDepth, 0, 0,
            World.Screen.Width, World.Screen.Height));
    }
}
