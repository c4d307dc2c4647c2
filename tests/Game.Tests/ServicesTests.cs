/*
 * Runs small purpose-built scenes on a headless host and holds the shared services to exact
 * numbers: scene changes behind a fader, blinks, switches, cheers, the lasting music object and
 * the dip in the music under a cheer. Each test builds its own host, calls GeneralFunctions or a
 * component, moves time on with Frames or Seconds, then reads the outcome from host.World.
 * ScreenFader.instance and BgSoundController.Instance are static, so a test reads them only after
 * its host exists, and keeps the object in a local when a scene load may replace it. Frame counts
 * rest on 60 frames a second.
 */
namespace FrostyKitchen.Tests;

public class FaderTests
{
    /// <summary>
    /// GeneralFunctions sits on Helper in First only, so it goes away with that scene. Leaving the
    /// fader out of Second keeps the static instance pointing at First's fader after the change.
    /// </summary>
    private static HeadlessHost TwoScenes(bool secondHasFader = true) => GameHost.WithScenes(
        ("First", s => { s.Camera(); s.Fader(); s.Root("Helper").Add<GeneralFunctions>(); }
    ),
        ("Second", s => { s.Camera(); if (secondHasFader) s.Fader(); s.Root("Second Thing"); }
    ));

    /// <summary>
    /// The overlay starts at 1 and loses 0.8 a second, so 1.25 s brings it to exactly 0. The 60
    /// further frames would show a negative value if the fade were not held at 0.
    /// </summary>
    [Fact]
    public void A_scene_with_a_fader_opens_covered_and_is_clear_after_one_and_a_quarter_seconds()
    {
        using var host = TwoScenes();
        var fader = ScreenFader.instance!;
        host.Frames();
        Assert.True(fader.a > 0.98f);
        host.Seconds(1.25);
        Assert.Equal(0f, fader.a);
        host.Frames(60);
        Assert.Equal(0f, fader.a); // never below 0
        Assert.Equal(-1000, host.World.OverlayDraws.Single().Depth);
    }

    /// <summary>
    /// The wait and the fade share the figure 0.8: the load comes 0.8 s after the request, and the
    /// overlay rises by 0.8 a second from 0, so it has reached 0.8 x 0.8 = 0.64 when the scene
    /// goes.
    /// </summary>
    [Fact]
    public void A_change_loads_the_next_scene_after_the_fader_time_with_the_overlay_at_0_64()
    {
        using var host = TwoScenes();
        var fader = ScreenFader.instance!;
        host.Seconds(2);
        // Asked for inside a frame, as a button's click is.
        var gf = host.Get("Helper").GetComponent<GeneralFunctions>()!;
        gf.Invoke(() => gf.goToNextScene("Second"), 0);
        // This frame runs the invoked request and is not counted; the loop below counts only the
        // frames of the wait.
        host.Frames();
        int frames = 0;
        // The limit of 200 ends the loop when the load never comes, so the count check fails
        // instead of the test hanging.
        while (host.World.Scenes.Loaded[0].Name == "First" && frames < 200)
        {
            host.Frames();
            frames++;
        }
        Assert.Equal(48, frames); // 0.8 s of real time
        // The local still holds First's fader, whose last value can be read after its scene is
        // gone. The static instance is by now the one from Second.
        Assert.Equal(0.64f, fader.a, 3);
        Assert.NotSame(fader, ScreenFader.instance);
        // One decimal leaves room for the new fader having already begun to clear, by about 0.013
        // a frame.
        Assert.Equal(1f, ScreenFader.instance!.a, 1);
    }

    /// <summary>
    /// The second request comes 0.5 s into the 0.8 s wait. Were it queued or given its own wait,
    /// First would load again about 1.3 s after the start, well inside the 2 s that follow, and the
    /// list would not hold Second alone.
    /// </summary>
    [Fact]
    public void A_second_request_while_the_first_waits_has_no_effect_of_its_own()
    {
        using var host = TwoScenes();
        host.Seconds(2);
        var gf = host.Get("Helper").GetComponent<GeneralFunctions>()!;
        gf.goToNextScene("Second");
        host.Seconds(0.5);
        gf.goToNextScene("First");
        host.Seconds(2);
        Assert.Equal(new[] { "Second" }, host.World.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Without_black_loads_at_once_and_the_old_fader_does_not_darken()
    {
        using var host = TwoScenes();
        host.Seconds(2);
        // Taken before the load, because Second brings its own fader and replaces the instance. A
        // direction of -1 is the clearing one, so the old fader was never turned towards dark.
        var fader = ScreenFader.instance!;
        host.Get("Helper").GetComponent<GeneralFunctions>()!.NextButtonWithoutBlack("Second");
        host.Frames();
        Assert.NotNull(host.Find("Second Thing"));
        Assert.Equal(-1, fader.FadingDirection);
    }

    /// <summary>
    /// The routine only turns the fader: 3 s is far more than the 1.25 s a full fade takes, so the
    /// overlay has reached its upper limit of 1, and First is still loaded because no change was
    /// asked for.
    /// </summary>
    [Fact]
    public void Start_fading_darkens_the_overlay_until_the_scene_is_replaced()
    {
        using var host = TwoScenes();
        host.Seconds(2);
        var helper = host.Get("Helper").GetComponent<GeneralFunctions>()!;
        helper.StartRoutine(helper.startFading());
        host.Seconds(3);
        Assert.Equal(1f, ScreenFader.instance!.a);
        Assert.Equal(new[] { "First" }, host.World.Scenes.Loaded.Select(s => s.Name));
    }

    /// <summary>
    /// The wait is read from the fader's FadingSpeed, taken as seconds, even when that fader's
    /// scene is gone. With 0.5 the second change is still pending at 0.45 s and done at 0.55 s; the
    /// default of 0.8 would not have loaded by then.
    /// </summary>
    [Fact]
    public void After_a_scene_without_a_fader_requests_use_the_old_record_and_its_wait()
    {
        using var host = TwoScenes(secondHasFader: false);
        var first = ScreenFader.instance!;
        first.FadingSpeed = 0.5f;
        // Made outside the scenes, so it can still be called after First and its Helper are
        // unloaded.
        var gf = new GeneralFunctions();
        host.Frames();
        gf.goToNextScene("Second");
        // Longer than the 0.5 s wait, so the first change is over; a request made during it would
        // be ignored.
        host.Seconds(0.6);
        Assert.Same(first, ScreenFader.instance);
        gf.goToNextScene("First");
        host.Seconds(0.45);
        Assert.Equal("Second", host.World.Scenes.Loaded[0].Name);
        host.Seconds(0.1);
        Assert.Equal("First", host.World.Scenes.Loaded[0].Name);
    }

    /// <summary>
    /// With no fader recorded the wait falls back to 0.8 s, which is 48 frames: nothing after 47,
    /// loaded after one more. The null check also shows that no fader from an earlier test is still
    /// in the static field.
    /// </summary>
    [Fact]
    public void Before_any_fader_exists_a_change_waits_the_default_time_and_loads()
    {
        using var host = GameHost.WithScenes(("Bare", s => s.Camera()), ("Next", s => s.Root("Next Thing")));
        Assert.Null(ScreenFader.instance);
        new GeneralFunctions().goToNextScene("Next");
        host.Frames(47);
        Assert.Null(host.Find("Next Thing"));
        host.Frames(1);
        Assert.NotNull(host.Find("Next Thing"));
        Assert.Empty(host.World.OverlayDraws);
    }
}

public class CueTests
{
    /// <summary>
    /// Builds the objects the cue methods find by name: the sounds task and A1 to A13, and the
    /// particle systems hit1 to hit4. A renamed or missing one would break the cue tests.
    /// </summary>
    private static HeadlessHost Cues(out SceneObject thing)
    {
        // A lambda may not use an out parameter, so the object goes through a local.
        SceneObject? t = null;
        var host = GameHost.WithScenes(("Cues", s =>
        {
            s.Camera();
            t = s.Root("Thing");
            t.Add<SpriteRenderer>();
            t.Add<BoxCollider>();
            t.Add<Animator>();
            s.Sound("task");
            for (int i = 1; i <= 13; i++) s.Sound("A" + i);
            for (int i = 1; i <= 4; i++) s.Root("hit" + i).Add<ParticleSystem>();
        }
        ));
        host.Frames();
        thing = t!;
        return host;
    }

    /// <summary>
    /// Switching off writes plain white and does not bring back the earlier tint. The 30 frames
    /// after it would show a tween that was still running, since it would move the colour away from
    /// white.
    /// </summary>
    [Fact]
    public void A_blink_on_then_off_leaves_a_white_opaque_sprite_whatever_its_tint_was()
    {
        using var host = Cues(out var thing);
        var gf = new GeneralFunctions();
        var sprite = thing.GetComponent<SpriteRenderer>()!;
        sprite.Color = new Color(0.2f, 0.9f, 0.3f, 0.4f);
        gf.objectBlink(thing, 1);
        host.Frames(25);
        Assert.NotEqual(new Color(0.2f, 0.9f, 0.3f, 0.4f), sprite.Color);
        gf.objectBlink(thing, 0);
        host.Frames(30);
        Assert.Equal(Color.White, sprite.Color);
    }

    /// <summary>
    /// Each call with 1 adds a tween without replacing the one before, so two run together. One
    /// call with 0 must stop both, and does so at once, before another frame runs.
    /// </summary>
    [Fact]
    public void Two_blinks_on_one_sprite_are_both_paused_by_one_off()
    {
        using var host = Cues(out var thing);
        var gf = new GeneralFunctions();
        var sprite = thing.GetComponent<SpriteRenderer>()!;
        gf.objectBlink(thing, 1);
        host.Frames(10);
        gf.objectBlink(thing, 1);
        Assert.Equal(2, host.World.Tweens.RunningOn(sprite));
        gf.objectBlink(thing, 0);
        Assert.Equal(0, host.World.Tweens.RunningOn(sprite));
        host.Frames(100);
        Assert.Equal(Color.White, sprite.Color);
    }

    /// <summary>
    /// The value 5 tells a test for non-zero from a test for exactly 1, and shows that the number
    /// is not used as the alpha itself. The grey, half-clear start shows that all four colour
    /// channels are written, also when hiding.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(5, 1f)]
    [InlineData(0, 0f)]
    public void Visibility_and_switches_treat_any_non_zero_as_on(int a, float alpha)
    {
        using var host = Cues(out var thing);
        var gf = new GeneralFunctions();
        thing.GetComponent<SpriteRenderer>()!.Color = new Color(0.3f, 0.3f, 0.3f, 0.5f);
        gf.objectVisibility(thing, a);
        gf.turnColider(thing, a);
        gf.turnAnimation(thing, a);
        Assert.Equal(new Color(1, 1, 1, alpha), thing.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(a != 0, thing.GetComponent<Collider>()!.Enabled);
        Assert.Equal(a != 0, thing.GetComponent<Animator>()!.Enabled);
    }

    /// <summary>
    /// Each pass plays two cheers, one per call, and one particle burst, giving 800 cheers and 400
    /// bursts. An even spread puts about 100 bursts on each system, so the limit of 50 leaves wide
    /// room for chance.
    /// </summary>
    [Fact]
    public void Cheers_are_numbered_1_to_13_and_sparkles_1_to_4_in_their_orders()
    {
        using var host = Cues(out _);
        var gf = new GeneralFunctions();
        for (int i = 0; i < 400; i++)
        {
            gf.randomSound();
            gf.yahoo();
        }
        var log = host.World.Audio.PlayLog.Select(p => p.Name).ToList();
        // Drops the leading A and reads the rest as the number, so A13 becomes 13.
        var cheers = log.Where(n => n != "task").Select(n => int.Parse(n[1..])).ToList();
        Assert.Equal(800, cheers.Count);
        Assert.Equal(Enumerable.Range(1, 13), cheers.Distinct().OrderBy(n => n));
        // randomSound: task first; yahoo: the cheer first.
        Assert.Equal("task", log[0]);
        Assert.NotEqual("task", log[2]);
        Assert.Equal("task", log[3]);
        var bursts = Enumerable.Range(1, 4).Select(i => host.Get("hit" + i).GetComponent<ParticleSystem>()!.PlayCount).ToArray();
        Assert.Equal(400, bursts.Sum());
        Assert.All(bursts, b => Assert.True(b > 50));
    }

    /// <summary>
    /// The first music object outlives scene loads, and the copy that comes with the second load of
    /// Music must remove itself without playing. The unchanged start time shows that the music was
    /// not restarted, and the single log entry that the copy's source never sounded.
    /// </summary>
    [Fact]
    public void Loading_the_music_scene_again_keeps_one_keeper_the_first()
    {
        using var host = GameHost.WithScenes(
            ("Music", s => s.Root("Music").With<BgSoundController>().Add<AudioSource>(a => { a.Clip = "music.ogg"; a.Loop = true; })),
            ("Elsewhere", s => s.Root("Else")));
        host.Frames(2);
        var first = BgSoundController.Instance!;
        var music = first.SceneObject.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        double started = music.StartedAt;
        host.World.Scenes.Load("Elsewhere");
        host.Frames(2);
        host.World.Scenes.Load("Music");
        host.Frames(2);

        Assert.Same(first, BgSoundController.Instance);
        Assert.Single(host.World.FindAll("Music"));
        Assert.Equal(started, music.StartedAt);
        Assert.Single(host.World.Audio.PlayLog, p => p.Name == "Music");
    }
}

public class MusicDuckTests
{
    /// <summary>
    /// Records the duck level after each frame, from the cheer's start until 1 s past its end, then
    /// checks the held level, the return to 0 and the size of each step. Click plays first, to show
    /// that an ordinary effect leaves the level at 0.
    /// </summary>
    [Fact]
    public void A_cheer_dips_the_music_a_few_dB_and_it_comes_back_smoothly_while_effects_leave_it_alone()
    {
        using var host = GameHost.WithScenes(("Music", s =>
        {
            s.Root("Music").With<BgSoundController>().Add<AudioSource>(a => { a.Clip = "music.ogg"; a.IsMusic = true; a.Loop = true; a.Volume = 0.6f; });
            s.Sound("Click");
            s.Sound("A7", "cheer07.wav");
        }
        ));
        host.Frames(2);
        var audio = host.World.Audio;
        var music = BgSoundController.Instance!.SceneObject.GetComponent<AudioSource>()!;

        host.Get<AudioSource>("Click").Play();
        host.Seconds(0.3);
        Assert.Equal(0f, audio.MusicDuck);

        var cheer = host.Get<AudioSource>("A7");
        double length = host.World.Resources.ClipLength(cheer.Clip!);
        cheer.Play();
        var levels = new List<(double Time, float Duck)>();
        double start = host.World.Time.RealTime;
        while (host.World.Time.RealTime - start < length + 1.0)
        {
            host.Frames();
            levels.Add((host.World.Time.RealTime - start, audio.MusicDuck));
        }

        // Down within a tenth of a second or so, held while the cheer speaks, back to 0 after it.
        Assert.All(levels.Where(l => l.Time > 0.12 && l.Time < length - 0.02), l => Assert.Equal(BgSoundController.DuckDecibels, l.Duck, 3));
        Assert.Equal(0f, levels[^1].Duck);
        // Time from the end of the clip to the first frame at exactly 0, so a level that only
        // comes near 0 does not count as back.
        double back = levels.First(l => l.Time > length && l.Duck == 0f).Time - length;
        Assert.InRange(back, 0.3, 0.8);
        // No step anywhere bigger than the ramps allow in one frame: no click in the music's level.
        float frame = (float)Time.FixedFrame;
        // Falling and rising have separate rates, so the lower bound uses the fall and the upper
        // one the rise. The extra 0.0001 takes up float rounding.
        for (int i = 1; i < levels.Count; i++)
            Assert.InRange(levels[i].Duck - levels[i - 1].Duck, -AudioSystem.DuckFallPerSecond * frame - 1e-4f, AudioSystem.DuckRisePerSecond * frame + 1e-4f);
        // The duck is a factor apart from the music's own volume, which a volume setting may change.
        Assert.Equal(0.6f, music.Volume);
        // Turns decibels into an amplitude factor: about -5 dB gives 10^(-5/20) = 0.562.
        Assert.Equal(0.562f, MathF.Pow(10f, BgSoundController.DuckDecibels / 20f), 3);
    }
}
