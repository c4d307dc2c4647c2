using Engine;
using Engine.Tweening;
using FrostyKitchen.Contract;

namespace FrostyKitchen.Services;

/// <summary>
/// The helper every controller keeps in its field <c>gf</c>: scene changes behind the screen fader, and the
/// feedback cues of every step (blink, show and hide, collider and animator switches, cheers, sparkles).
/// It keeps no state; it acts on its arguments and on scene objects found by name.
/// </summary>
public sealed class GeneralFunctions : Component
{
    /// <summary>The gray the highlight blink tints towards.</summary>
    public static readonly Color BlinkGray = new(0.5f, 0.5f, 0.5f, 1f);

    public const int CheerCount = Cues.CheerCount;
    public const int SparkleCount = Cues.SparkleCount;

    // ---- Scene changes -------------------------------------------------------------------------

    /// <summary>Darkens the screen, waits the fader's time in real seconds, then loads <paramref name="scene"/> in place of the current one.</summary>
    public void goToNextScene(string scene) => StartRoutine(NextScene(scene));

    public IEnumerator<Wait> NextScene(string scene)
    {
        var fader = ScreenFader.instance;
        // Before any fader exists the change still waits the usual time, with nothing drawn.
        if (fader is not null) fader.sceneLoaded(1);
        World.ComingUp.Load(scene);
        yield return Wait.ForRealSeconds(fader?.FadingSpeed ?? ScreenFader.DefaultFadingSpeed);
        World.Scenes.Load(scene);
    }

    /// <summary>A button's click: its sound, then the faded change to <paramref name="scene"/>.</summary>
    public void nextButtonClickEvent(string scene)
    {
        PlaySelectedControlSound();
        StartRoutine(NextScene(scene));
    }

    /// <summary>A button's click: its sound, then <paramref name="scene"/> at once, without darkening.</summary>
    public void NextButtonWithoutBlack(string scene)
    {
        PlaySelectedControlSound();
        World.Scenes.Load(scene);
    }

    /// <summary>Darkens the screen and waits the fader's time; loads nothing. The caller runs it as its own routine.</summary>
    public IEnumerator<Wait> startFading()
    {
        var fader = ScreenFader.instance;
        if (fader is not null) fader.sceneLoaded(1);
        yield return Wait.ForRealSeconds(fader?.FadingSpeed ?? ScreenFader.DefaultFadingSpeed);
    }

    private void PlaySelectedControlSound() =>
        World.Input.SelectedObject?.GetComponent<AudioSource>()?.Play();

    // ---- Cues ----------------------------------------------------------------------------------

    /// <summary>
    /// On (a ≠ 0): the highlight blink, a tint to gray in 1 s looping endlessly, each loop from the tint the
    /// sprite had when the blink began. Off: pauses every tween of the sprite and makes it white.
    /// </summary>
    public void objectBlink(SceneObject myObject, int a)
    {
        var sprite = myObject.GetComponent<SpriteRenderer>()!;
        if (a != 0) StartBlink(sprite);
        else StopBlink(sprite);
    }

    public static TweenHandle StartBlink(SpriteRenderer sprite) => sprite.TintTo(BlinkGray, 1f).SetLoops(-1);

    public static void StopBlink(SpriteRenderer sprite)
    {
        sprite.World.Tweens.PauseAll(sprite);
        sprite.Color = Color.White;
    }

    /// <summary>Shows (a ≠ 0: white, opaque) or hides (white, transparent) the object's sprite.</summary>
    public void objectVisibility(SceneObject myObject, int a) =>
        myObject.GetComponent<SpriteRenderer>()!.Color = a != 0 ? Color.White : Color.Invisible;

    public void turnColider(SceneObject myObject, int a) => myObject.GetComponent<Collider>()!.Enabled = a != 0;

    public void turnAnimation(SceneObject myObject, int a) => myObject.GetComponent<Animator>()!.Enabled = a != 0;

    /// <summary>The task chime, then one of the thirteen cheers at random.</summary>
    public void randomSound()
    {
        Sounds.Play(World, Cues.Task);
        Sounds.Play(World, Cues.Cheer(World.Random.Range(1, CheerCount + 1)));
    }

    /// <summary>One of the thirteen cheers, the task chime, and one of the four sparkle bursts.</summary>
    public void yahoo()
    {
        Sounds.Play(World, Cues.Cheer(World.Random.Range(1, CheerCount + 1)));
        Sounds.Play(World, Cues.Task);
        Sounds.PlayParticles(World, Cues.Sparkle(World.Random.Range(1, SparkleCount + 1)));
    }
}

/// <summary>Sounds and particles played by the name of their scene object, looked up each time.</summary>
public static class Sounds
{
    public static void Play(World world, string name) => world.FindComponent<AudioSource>(name)?.Play();

    public static void Stop(World world, string name) => world.FindComponent<AudioSource>(name)?.Stop();

    public static void PlayParticles(World world, string name) => world.FindComponent<ParticleSystem>(name)?.Play();

    public static void StopParticles(World world, string name) => world.FindComponent<ParticleSystem>(name)?.Stop();
}
