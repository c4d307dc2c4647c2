using Engine;

namespace FrostyKitchen.Services;

/// <summary>
/// Removes its screen fader once it has cleared. A line scene opens covered and clears like every scene, but
/// its steps ask for darkening between steps that nothing clears again; with the fader gone those requests
/// reach its record and draw nothing.
/// </summary>
public sealed class EntryFader : Component
{
    protected override void Update()
    {
        var fader = SceneObject.GetComponent<ScreenFader>();
        if (fader is null || (fader.a <= 0f && fader.FadingDirection < 0)) World.Destroy(SceneObject);
    }
}
