/*
 * Plays the fruit slicing stage by itself: throwing pieces, cutting them with a swiped blade,
 * filling the bar and ending the stage. Stage builds the scene and picks the fruit, and both test
 * classes start from it; SlicingCutTests asks for a quiet spawner so that the pieces it counts are
 * its own. Some tests call barFilling directly to reach the end, others go through the pointer and
 * physics. Spawner.isStopped reads the other way round from its name: setting it to false ends the
 * throwing.
 */
using FrostyKitchen.Scenes;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

public class SlicingTests
{
    /// <summary>The slicing stage alone, running with one flavour's fruit; <paramref name="quiet"/> keeps the spawner from throwing.</summary>
    internal static HeadlessHost Stage(out SlicingStage stage, int flavour = 2, bool quiet = false)
    {
        // Filled inside the scene builder, because a lambda may not use the out parameter.
        SlicingStage? made = null;
        var host = GameHost.WithScenes(("Slicing", s =>
        {
            s.Camera();
            s.Sound("VegeCut");
            var canvas = s.Root("Canvas").With<Canvas>();
            made = SlicingStageData.Build(s, s.Root("Popup"), canvas, () => { });
            // The field tomato holds the template for whatever is thrown, whichever fruit it is:
            // index 2 gives Kiwi Fruit and index 3 Orange Fruit.
            made.Spawner.tomato = made.Fruits[flavour];
            // Set before the root goes active, so the first wait already uses it: at 60 s no piece
            // is thrown during these tests. Changing the delays later does not shorten a wait in
            // progress, so such tests stop the routines and call generating again.
            if (quiet) made.Spawner.minDelay = made.Spawner.maxDelay = 60f;
            made.Root.SetActive(true);
        }
        ));
        host.Frames();
        stage = made!;
        return host;
    }

    private static float BarHeight(SlicingStage stage) =>
        stage.Controller.bar!.GetComponent<SpriteRenderer>()!.Size.Y;

    /// <summary>
    /// A cut adds 0.1, so 37 cuts would make 3.7 and the bar is held at 3.68. Being full does not
    /// end the stage; the next call does. That call stops the blade at once, while the bucket and
    /// the next button follow on timers.
    /// </summary>
    [Fact]
    public void Thirty_seven_cuts_fill_the_bar_and_the_thirty_eighth_starts_the_end()
    {
        using var host = Stage(out var stage);
        for (int i = 0; i < 37; i++) stage.Controller.barFilling();
        host.Frames();
        Assert.Equal(3.68f, BarHeight(stage));
        Assert.False(stage.Root.GetComponentInChildren<Blade>()!.IsStopped);

        stage.Controller.barFilling();
        var blade = stage.Root.GetComponentInChildren<Blade>()!;
        Assert.True(blade.IsStopped);
        // False here means that the spawner has been told to stop.
        Assert.False(stage.Spawner.isStopped);

        var bucket = host.Get("Bucket");
        host.Seconds(1.9);
        Assert.Equal(-7.5f, bucket.Transform.Position.Y, 3); // waits 2 s before it jumps
        // Now 3.1 s after the last cut: the 2 s wait and the jump are over. The button has reached
        // its place by 4.2 s.
        host.Seconds(1.2);
        Assert.Equal(new Vector3(0, -1.11f, 0), bucket.Transform.Position);
        host.Seconds(1.1);
        Assert.Equal(330f, stage.NextButton.Transform.LocalPosition.X, 2);

        // A later cut changes neither the bar nor the ending.
        stage.Controller.barFilling();
        host.Frames();
        Assert.Equal(3.68f, BarHeight(stage));
    }

    /// <summary>
    /// Waits are drawn between 0.1 and 1 s, over 10 s of play.
    /// </summary>
    [Fact]
    public void The_spawner_throws_its_template_at_random_intervals_and_each_piece_is_gone_3_s_later()
    {
        using var host = Stage(out var stage);
        var times = new List<double>();
        int seen = 0;
        for (int f = 0; f < 600; f++)
        {
            host.Frames();
            int now = host.World.FindAll("Kiwi Fruit").Count;
            if (now > seen) times.Add(host.World.Time.GameTime);
            seen = Math.Max(seen, now);
        }
        var pieces = host.World.FindAll("Kiwi Fruit");
        // A piece lives 3 s, so waits of 1 s leave about 3 alive and waits of 0.1 s about 30.
        Assert.InRange(pieces.Count, 3, 30); // alive now: thrown in the last 3 s
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // A throw is only noticed at the end of a frame, so a gap may look one frame longer than
        // the longest wait.
        Assert.All(gaps, g => Assert.InRange(g, 0.1 - 1e-6, 1.0 + 1.0 / 60 + 1e-6));
    }

    /// <summary>
    /// The flag is looked at only after a wait has ended and its piece is thrown. Stopped at 0.5 s,
    /// the spawner still throws at 1 s and then no more.
    /// </summary>
    [Fact]
    public void A_stopped_spawner_throws_one_last_piece_after_its_current_wait()
    {
        using var host = Stage(out var stage);
        stage.Spawner.minDelay = stage.Spawner.maxDelay = 1f;
        // Drops the wait already running with a random delay, so that the new one lasts exactly 1
        // s.
        stage.Spawner.StopAllRoutines();
        stage.Spawner.generating();
        host.Seconds(0.5);
        stage.Spawner.isStopped = false;
        host.Seconds(0.55);
        Assert.Single(host.World.FindAll("Kiwi Fruit"));
        // The piece is about 2 s old here, under its 3 s of life, so one found means no second
        // throw rather than a replacement.
        host.Seconds(2);
        Assert.Single(host.World.FindAll("Kiwi Fruit"));
    }

    /// <summary>
    /// The blade's collider is on only in frames where the pointer moved fast enough, so resting a
    /// finger on the screen cuts nothing.
    /// </summary>
    [Fact]
    public void A_touch_that_does_not_move_never_cuts_and_a_quick_swipe_does()
    {
        using var host = Stage(out var stage);
        var blade = stage.Root.GetComponentInChildren<CircleCollider>()!;
        host.PressAt(new Vector2(1, 1));
        for (int i = 0; i < 20; i++)
        {
            host.Frames();
            Assert.False(blade.Enabled);
        }
        host.MovePointer(new Vector2(1.2f, 1)); // 0.2 units in a frame: faster than the threshold
        host.Frames();
        Assert.True(blade.Enabled);
        host.MovePointer(new Vector2(1.23f, 1)); // 0.03 units: slower
        host.Frames();
        Assert.False(blade.Enabled);
        // The jump of 0.27 units is longer than the one that cut, yet letting go turns the
        // collider off. The trail stays behind and is removed about 2 s later.
        host.ReleaseAt(new Vector2(1.5f, 1));
        host.Frames();
        Assert.False(blade.Enabled);
        Assert.NotNull(host.Find("Blade/Blade Trail"));
        host.Seconds(2.1);
        Assert.Null(host.Find("Blade/Blade Trail"));
    }

    /// <summary>
    /// The orientation is set again while the stage runs, so a change from elsewhere lasts no
    /// longer than a frame.
    /// </summary>
    [Fact]
    public void The_screen_is_held_in_landscape_while_the_stage_runs()
    {
        using var host = Stage(out _);
        host.World.Screen.Orientation = ScreenOrientation.Portrait;
        host.Frames();
        Assert.Equal(ScreenOrientation.LandscapeLeft, host.World.Screen.Orientation);
    }
}

public class SlicingCutTests
{
    private static HeadlessHost Stage(out SlicingStage stage) => SlicingTests.Stage(out stage, flavour: 3, quiet: true);

    /// <summary>
    /// The swipe covers 8 units in 0.15 s, about 0.9 a frame, well over the speed that turns the
    /// blade on. One cut gives a single splash, a single sliced object, one sound and one bar step
    /// of 0.1.
    /// </summary>
    [Fact]
    public void A_quick_swipe_through_a_piece_cuts_it_into_a_splash_and_two_halves()
    {
        using var host = Stage(out var stage);
        var piece = stage.Controller.Instantiate(stage.Fruits[3], new Vector3(0, -1, 0));
        host.Frames();
        // Read after a frame, since the piece is already moving, so that the swipe is aimed at
        // where it is now.
        float y = piece.Transform.Position.Y;
        host.Swipe(new Vector2(-4, y + 0.3f), new Vector2(4, y + 0.3f), 0.15);
        Assert.True(piece.IsDestroyed);
        Assert.Single(host.World.FindAll("Orange Splash"));
        Assert.Single(host.World.FindAll("Orange Sliced"));
        Assert.Equal(0.1f, host.Get<SpriteRenderer>("Bar").Size.Y, 4);
        Assert.Single(host.World.Audio.PlayLog, p => p.Name == "VegeCut");
        host.Seconds(3.1);
        Assert.Empty(host.World.FindAll("Orange Sliced"));
    }

    /// <summary>
    /// Stopping the blade ends its own updates but not its contacts: a piece flying up into the
    /// resting collider is still cut.
    /// </summary>
    [Fact]
    public void A_piece_cut_after_the_end_still_splashes_but_the_bar_stays_full()
    {
        using var host = Stage(out var stage);
        for (int i = 0; i < 38; i++) stage.Controller.barFilling();
        host.Frames();
        // The stage ended with a finger down: the blade stays where it is, its collider on.
        var blade = host.Get("Blade");
        blade.Transform.Position = new Vector3(1, 1, 0);
        blade.GetComponent<CircleCollider>()!.Enabled = true;
        var piece = stage.Controller.Instantiate(stage.Fruits[3], new Vector3(1, -1.5f, 0));
        // The limit of 2 s is below a piece's 3 s of life, so the piece can only have gone by
        // being cut.
        Assert.True(host.RunUntil(() => piece.IsDestroyed, 2));
        Assert.Single(host.World.FindAll("Orange Splash"));
        host.Frames();
        Assert.Equal(3.68f, host.Get<SpriteRenderer>("Bar").Size.Y);
    }

    /// <summary>
    /// Thrown at 0.5 s, the piece is checked at 0.55 s, again at 1.05 s while it rises, and last at
    /// 3.5 s, when its 3 s are over.
    /// </summary>
    [Fact]
    public void An_uncut_piece_falls_and_is_gone_three_seconds_after_its_throw()
    {
        using var host = Stage(out var stage);
        stage.Spawner.minDelay = stage.Spawner.maxDelay = 0.5f;
        stage.Spawner.StopAllRoutines();
        stage.Spawner.generating();
        host.Seconds(0.55);
        var piece = host.World.FindAll("Orange Fruit").Single();
        float startY = piece.Transform.Position.Y;
        host.Seconds(0.5);
        Assert.True(piece.Transform.Position.Y > startY + 2); // thrown up
        stage.Spawner.isStopped = false;
        host.Seconds(2.45);
        Assert.True(piece.IsDestroyed);
    }
}
