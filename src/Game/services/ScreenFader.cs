using Engine;

namespace FrostyKitchen.Services;

/// <summary>
/// The full-screen overlay of a scene: it opens covered and clears by itself; a scene change darkens it.
/// The last fader made is the one every request addresses, also after its scene has gone (then nothing is
/// drawn, but its speed still gives the wait).
/// </summary>
public sealed class ScreenFader : Component
{
    public const float DefaultFadingSpeed = 0.8f;

    /// <summary>The current fader. It stays set after its scene is replaced.</summary>
    public static ScreenFader? instance;

    public Sprite? FadingTexture;

    /// <summary>Opacity change per second, and also the wait in seconds before a scene change.</summary>
    public float FadingSpeed = DefaultFadingSpeed;

    /// <summary>Opacity, kept within [0, 1].</summary>
    public float a = 1f;

    /// <summary>Overlay depth: lower draws in front, so the fader covers every other overlay.</summary>
    public int Depth = -1000;

    /// <summary>+1 darkens, −1 clears.</summary>
    public int FadingDirection = -1;

    public void sceneLoaded(int direction) => FadingDirection = direction;

    protected override void Awake() => instance = this;

    protected override void OnOverlay()
    {
        // Game time stands still only behind a full-screen advert: a fade held half-way must not dim it.
        if (World.Time.Paused) return;
        a = Math.Clamp(a + FadingDirection * FadingSpeed * World.Time.DeltaTime, 0f, 1f);
        var tint = Color.White.WithAlpha(a);
        World.OverlayDraws.Add(new OverlayDraw(FadingTexture, tint, Depth, 0, 0, World.Screen.Width, World.Screen.Height));
    }
}
