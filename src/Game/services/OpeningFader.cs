using Engine;

namespace FrostyKitchen.Services;

/// <summary>
/// Lets its screen fader open faster than it later darkens: the scene still opens fully covered, but clears
/// at <see cref="openingSpeed"/>; once clear (or once a change is asked for) the fader has its own speed
/// again, which also gives the usual wait before the next scene.
/// </summary>
public sealed class OpeningFader : Component
{
    public float openingSpeed = 8f;

    private float normalSpeed;

    protected override void Start()
    {
        var fader = SceneObject.GetComponent<ScreenFader>()!;
        normalSpeed = fader.FadingSpeed;
        fader.FadingSpeed = openingSpeed;
    }

    protected override void Update()
    {
        var fader = SceneObject.GetComponent<ScreenFader>()!;
        if (fader.a > 0f && fader.FadingDirection < 0) return;
        fader.FadingSpeed = normalSpeed;
        Enabled = false;
    }
}
