/*
 * Checks the easing curves against a table of known values, then the tweens themselves in a
 * headless world advanced frame by frame. OneThing gives most tests a running scene with a single
 * sprite object; the test starts tweens on its transform or sprite, runs a counted number of
 * frames and reads back the state. Frame counts stand for time: 60 frames make one second, so the
 * expected positions can be worked out by hand. Each test that takes a host from OneThing disposes
 * it through its own using declaration.
 */
namespace Engine.Tests;

public class TweenTests
{
    // Values of Penner's equations (t, b = 0, c = 1, d = 1) at t = 0.2, 0.5 and 0.7, computed from his
    // original formulas in double precision.
    public static TheoryData<Ease, float, float, float> PennerValues => new()
    {
        { Ease.Linear, 0.200000f, 0.500000f, 0.700000f },
        { Ease.InSine, 0.048943f, 0.292893f, 0.546010f },
        { Ease.OutSine, 0.309017f, 0.707107f, 0.891007f },
        { Ease.InOutSine, 0.095492f, 0.500000f, 0.793893f },
        { Ease.InQuad, 0.040000f, 0.250000f, 0.490000f },
        { Ease.OutQuad, 0.360000f, 0.750000f, 0.910000f },
        { Ease.InOutQuad, 0.080000f, 0.500000f, 0.820000f },
        { Ease.InCubic, 0.008000f, 0.125000f, 0.343000f },
        { Ease.OutCubic, 0.488000f, 0.875000f, 0.973000f },
        { Ease.InOutCubic, 0.032000f, 0.500000f, 0.892000f },
        { Ease.InQuart, 0.001600f, 0.062500f, 0.240100f },
        { Ease.OutQuart, 0.590400f, 0.937500f, 0.991900f },
        { Ease.InOutQuart, 0.012800f, 0.500000f, 0.935200f },
        { Ease.InQuint, 0.000320f, 0.031250f, 0.168070f },
        { Ease.OutQuint, 0.672320f, 0.968750f, 0.997570f },
        { Ease.InOutQuint, 0.005120f, 0.500000f, 0.961120f },
        { Ease.InExpo, 0.003906f, 0.031250f, 0.125000f },
        { Ease.OutExpo, 0.750000f, 0.968750f, 0.992188f },
        { Ease.InOutExpo, 0.007812f, 0.500000f, 0.968750f },
        { Ease.InCirc, 0.020204f, 0.133975f, 0.285857f },
        { Ease.OutCirc, 0.600000f, 0.866025f, 0.953939f },
        { Ease.InOutCirc, 0.041742f, 0.500000f, 0.900000f },
        { Ease.InBack, -0.046451f, -0.087698f, 0.092868f },
        { Ease.OutBack, 0.705802f, 1.087697f, 1.080200f },
        { Ease.InOutBack, -0.092556f, 0.500000f, 1.078833f },
        { Ease.InElastic, -0.001953f, -0.015625f, 0.125000f },
        { Ease.OutElastic, 1.125000f, 1.015625f, 1.003906f },
        { Ease.InOutElastic, -0.003906f, 0.500000f, 0.976061f },
        { Ease.InBounce, 0.060000f, 0.234375f, 0.319375f },
        { Ease.OutBounce, 0.302500f, 0.765625f, 0.930625f },
        { Ease.InOutBounce, 0.113750f, 0.500000f, 0.955000f },
    };

    [Theory]
    [MemberData(nameof(PennerValues))]
    public void Every_curve_matches_the_standard_formula(Ease ease, float at02, float at05, float at07)
    {
        // The inner points are compared to four decimals, the two ends to five. Each curve has to
        // start at 0 and finish at 1, even those that leave that range on the way: OutBack is
        // already at 1.0877 half way through.
        Assert.Equal(at02, Easing.Evaluate(ease, 0.2f), 4);
        Assert.Equal(at05, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(at07, Easing.Evaluate(ease, 0.7f), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The scene's build delegate fills the captured variable, so the object exists only once the
    /// scene has been built. An optional action can add to the object during the build. One frame
    /// is run before returning, which puts the first frame behind the test. The caller owns the
    /// host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Thing) OneThing(Action<SceneObject>? build = null)
    {
        SceneObject? thing = null;
        var host = TestScenes.Host(("S", s =>
        {
            s.MainCamera();
            thing = s.Root("Thing");
            thing.Add<SpriteRenderer>();
            build?.Invoke(thing);
        }
        ));
        host.Frames();
        return (host, thing!);
    }

    [Fact]
    public void Restart_loops_begin_again_from_the_start_value_and_yoyo_loops_come_back()
    {
        var (host, thing) = OneThing();
        using var _ = host;
        var other = host.World.CreateObject("Other");
        thing.Transform.MoveXTo(1, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);
        other.Transform.MoveXTo(1, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo);

        // At 90 frames both objects are at 0.5, one going up and one coming back, so this point
        // alone can't tell the loop types apart; the next one does.
        host.Frames(90); // one and a half loops
        Assert.Equal(0.5f, thing.Transform.Position.X, 3);
        Assert.Equal(0.5f, other.Transform.Position.X, 3);
        host.Frames(15); // 1.75 loops: restart is a quarter in, yoyo a quarter back
        // After 105 frames the second loop is three quarters done: restart gives 0.75, yoyo gives
        // 1 - 0.75 = 0.25.
        Assert.Equal(0.75f, thing.Transform.Position.X, 3);
        Assert.Equal(0.25f, other.Transform.Position.X, 3);
        host.Frames(90); // past three loops: both ended at the end of their third loop
        Assert.Equal(1f, thing.Transform.Position.X, 4);
        // Yoyo runs 0 to 1, 1 to 0, then 0 to 1, so an odd number of loops ends at the target; an
        // even number would end at the start value.
        Assert.Equal(1f, other.Transform.Position.X, 4);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void An_endless_restart_blink_starts_each_loop_from_the_tint_it_began_with()
    {
        var (host, thing) = OneThing();
        using var _ = host;
        var sprite = thing.GetComponent<SpriteRenderer>()!;
        // Start and target differ in red, green and alpha, so a loop that began from the wrong
        // tint would show in each of these channels.
        sprite.Color = new Color(1, 0, 0, 0);
        sprite.TintTo(Color.Gray, 1f).SetLoops(-1);

        host.Frames(59);
        Assert.True(sprite.Color.R < 0.51f && sprite.Color.G > 0.49f && sprite.Color.A > 0.99f, sprite.Color.ToString());
        // Frame 59 was one short of the end of the first loop, close to grey. Frame 61 is just
        // inside the second, where the tint has to be back near transparent red; a yoyo loop would
        // still be close to grey here.
        host.Frames(2);
        Assert.True(sprite.Color.R > 0.9f && sprite.Color.G < 0.05f && sprite.Color.A < 0.05f, sprite.Color.ToString());
        // By now 660 frames, eleven loops, have passed, and a loop count of -1 must still leave
        // the tween running.
        host.Frames(599);
        Assert.Equal(1, host.World.Tweens.RunningOn(sprite));
    }

    [Theory]
    [InlineData(1, 1.96f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1f)]
    public void A_jump_peaks_at_its_power_once_per_jump_and_ends_exactly_at_its_target(int jumps, float power)
    {
        var (host, thing) = OneThing();
        using var _ = host;
        thing.Transform.Position = new Vector3(-2, -1, 0);
        var target = new Vector3(0.29f, -0.38f, 0);
        thing.Transform.JumpTo(target, power, jumps, 1f).SetEase(Ease.Linear);

        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Frames();
            float t = (i + 1) / 60f;
            // The straight line from the start height to the target height. Taking it away from
            // the actual height leaves only the hop, which can then be compared with the power
            // although start and target lie at different heights.
            float pathY = -1 + (target.Y + 1) * t;
            heights.Add(thing.Transform.Position.Y - pathY);
            Assert.Equal(-2 + (target.X + 2) * t, thing.Transform.Position.X, 4);
        }
        // Compared without a tolerance: the last frame has to land on the target itself, with no
        // rounding left over from the arc.
        Assert.Equal(target, thing.Transform.Position);
        Assert.Equal(power, heights.Max(), 2);
        // Counts samples higher than the one before and not lower than the one after, so two equal
        // samples at a top count as one peak. The first and last samples are left out for want of
        // a neighbour. With two jumps of 30 frames each, the tops lie around frames 15 and 45.
        int peaks = Enumerable.Range(1, heights.Count - 2).Count(i => heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]);
        Assert.Equal(jumps, peaks);
    }

    [Fact]
    public void Pausing_a_sprite_pauses_every_tween_on_it_and_nothing_else()
    {
        var (host, thing) = OneThing();
        using var _ = host;
        var sprite = thing.GetComponent<SpriteRenderer>()!;
        sprite.TintTo(Color.Gray, 1f).SetLoops(-1);
        // A second tween on the same sprite, so that pausing only the first one found would not be
        // enough.
        sprite.TintTo(Color.Gray, 1f).SetLoops(-1);
        var move = thing.Transform.MoveXTo(5, 2f);
        host.Frames(10);

        host.World.Tweens.PauseAll(sprite);
        // A tint still running would overwrite this white within the next 30 frames, so the colour
        // shows whether both really stopped.
        sprite.Color = Color.White;
        host.Frames(30);

        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(0, host.World.Tweens.RunningOn(sprite));
        // The move belongs to the transform, not to the sprite, so pausing by sprite must leave it
        // running.
        Assert.True(move.IsAlive && !move.IsPaused);
        Assert.True(thing.Transform.Position.X > 1);
    }

    [Fact]
    public void Pausing_an_object_takes_in_its_transform_and_its_components()
    {
        var (host, thing) = OneThing();
        using var _ = host;
        var sprite = thing.GetComponent<SpriteRenderer>()!;
        var tint = sprite.TintTo(Color.Gray, 1f);
        var move = thing.Transform.MoveXTo(5, 1f);
        // Given the object rather than one component, the pause has to reach tweens whose targets
        // are its sprite and its transform. No frame has run since they were started, so the
        // position must stay at exactly 0.
        host.World.Tweens.PauseAll(thing);
        // Longer than the 60 frames either tween needs, so an unpaused one would have finished by
        // now.
        host.Frames(70);
        Assert.True(tint.IsPaused && move.IsPaused);
        Assert.Equal(0f, thing.Transform.Position.X);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_quietly_and_never_completes()
    {
        var (host, thing) = OneThing();
        using var _ = host;
        bool completed = false;
        var h = thing.Transform.MoveXTo(5, 1f).OnComplete(() => completed = true);
        host.Frames(10);
        host.World.Destroy(thing);
        // The tween would have ended at frame 60; running to frame 90 gives a wrongly surviving
        // one time to call its completion.
        host.Frames(80);
        Assert.False(completed);
        Assert.False(h.IsAlive);
        Assert.Empty(host.World.Errors);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_ends()
    {
        var (host, thing) = OneThing();
        using var _ = host;
        thing.Transform.MoveXTo(10, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Frames(10);
        thing.Transform.Position = new Vector3(4, 0, 0); // moved during the delay
        host.Frames(50); // the delay ended 30 frames ago: half way from 4 to 10
        // 4 + (10 - 4) × 0.5 = 7. A start value read when the tween was created would give 5
        // instead.
        Assert.Equal(7f, thing.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(350f, 10f, 10f)]       // turns +20 through 360, not −340
    [InlineData(0f, -180.51f, -180.51f)]
    [InlineData(10f, 100f, 100f)]
    public void A_rotation_turns_the_shortest_way_to_its_absolute_angle(float from, float to, float endsAt)
    {
        var (host, thing) = OneThing();
        using var _ = host;
        thing.Transform.LocalEulerAngles = new Vector3(0, 0, from);
        var halfway = new List<float>();
        thing.Transform.RotateTo(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);
        host.Frames(30);
        float mid = thing.Transform.EulerAngles.Z;
        // One frame more than the second half needs, so the turn has ended before the final angle
        // is read.
        host.Frames(31);
        Assert.Equal(MathUtil.NormalizeAngle(endsAt), MathUtil.NormalizeAngle(thing.Transform.EulerAngles.Z), 2);
        // From 0 to -180.51 the short way is +179.49, so the middle lies near 89.7 and not near
        // -90. Both sides are normalised because angles a full turn apart, such as -180.51 and
        // 179.49, are the same direction.
        float expectedMid = from + MathUtil.DeltaAngle(from, to) / 2;
        Assert.Equal(MathUtil.NormalizeAngle(expectedMid), MathUtil.NormalizeAngle(mid), 1);
    }

    [Fact]
    public void A_chain_runs_each_link_in_the_completion_of_the_one_before()
    {
        var (host, thing) = OneThing();
        using var _ = host;
        var log = new List<long>();
        thing.Transform.MoveXTo(1, 0.5f).OnComplete(() =>
        {
            log.Add(host.World.Time.FrameCount);
            // Started from inside the first tween's completion, so the engine has to accept a new
            // tween while it is finishing another. Each completion logs its frame number, which
            // gives the length of the second link.
            thing.Transform.MoveYTo(1, 0.5f).OnComplete(() => log.Add(host.World.Time.FrameCount));
        });
        host.Frames(90);
        Assert.Equal(2, log.Count);
        Assert.Equal(new Vector3(1, 1, 0), thing.Transform.Position);
        // The second link starts in the frame after the first completed and takes its 30 frames.
        Assert.Equal(30, log[1] - log[0]);
    }
}
