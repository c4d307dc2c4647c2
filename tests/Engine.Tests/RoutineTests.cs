/*
 * Checks when routines and delayed calls run, and what stops them. Most tests get a host and a
 * Ticker from Setup, start its routine with Begin, step a known number of frames and read its tick
 * count. The host steps 60 frames to the second, so a wait of 0.5 s ends on the 30th frame.
 */
namespace Engine.Tests;

public class RoutineTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        public bool Finished;
        public double Wait = 0.5;
        public bool RealTime;

        public void Begin() => StartRoutine(Run());

        /// <summary>
        /// Counts before each wait, so Ticks is one more than the waits passed, up to 4, and
        /// Finished is set after the fourth wait. The Wait field is read anew at each yield.
        /// </summary>
        private IEnumerator<Wait> Run()
        {
            for (int i = 0; i < 4; i++)
            {
                Ticks++;
                // The type is written with its namespace because the field named Wait hides it
                // here.
                yield return RealTime ? Engine.Wait.ForRealSeconds(Wait) : Engine.Wait.ForSeconds(Wait);
            }
            Finished = true;
        }
    }

    private static (HeadlessHost, Ticker) Setup(Action<Ticker>? configure = null)
    {
        // Filled while the scene is being built, which has happened by the time the host is
        // returned.
        Ticker? t = null;
        var host = TestScenes.Host(("S", s => t = s.Root("T").Add<Ticker>(configure)));
        host.Frames();
        return (host, t!);
    }

    [Fact]
    public void The_first_part_runs_at_once_and_each_wait_lasts_its_time()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.Begin();
        Assert.Equal(1, t.Ticks);
        host.Frames(29);
        Assert.Equal(1, t.Ticks);
        host.Frames(1);
        Assert.Equal(2, t.Ticks);
        // Waits end at frames 30, 60, 90 and 120, and this reaches the last of them.
        host.Frames(90);
        Assert.True(t.Finished);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(bool realTime, int ticksAfterOneSecond)
    {
        var (host, t) = Setup(x => x.RealTime = realTime);
        using var _ = host;
        host.World.Time.TimeScale = 0.25f;
        t.Wait = 0.125;
        // At a quarter speed 60 frames give 0.25 s of game time, hence two waits and 3 ticks. In
        // real time eight waits would fit, but the loop ends at 4 ticks.
        t.Begin();
        host.Frames(60);
        // In 1 s of real time a game-time wait of 0.125 s at a quarter speed passes twice; a real-time one eight times.
        Assert.Equal(ticksAfterOneSecond, t.Ticks);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void A_routine_stops_when_its_component_or_object_goes(string how)
    {
        var (host, t) = Setup();
        using var _ = host;
        t.Begin();
        host.Frames(5);
        switch (how)
        {
            case "deactivate": t.SceneObject.SetActive(false); break;
            case "disable": t.Enabled = false; break;
            default: host.World.Destroy(t.SceneObject); break;
        }
        // Long enough for all the waits that were left, so a routine still running would show more
        // ticks.
        host.Frames(200);
        Assert.Equal(1, t.Ticks);
        if (how != "destroy")
        {
            t.SceneObject.SetActive(true);
            t.Enabled = true;
            host.Frames(200);
            Assert.Equal(1, t.Ticks); // stopped routines stay stopped
        }
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_time_and_never_when_its_object_is_gone()
    {
        var (host, t) = Setup();
        using var _ = host;
        int fired = 0, orphan = 0;
        t.Invoke(() => fired++, 0.5f);
        var other = host.World.CreateObject("Other").AddComponent<Ticker>();
        other.Invoke(() => orphan++, 0.5f);
        // Destroyed with its call still pending, so the call must be dropped with it.
        host.World.Destroy(other.SceneObject);
        host.Frames(29);
        Assert.Equal(0, fired);
        host.Frames(40);
        Assert.Equal(1, fired);
        Assert.Equal(0, orphan);
    }

    [Fact]
    public void A_helper_that_belongs_to_no_object_runs_its_routine_until_its_scene_is_replaced()
    {
        using var host = new HeadlessHost(w =>
        {
            w.Scenes.Registry.Register("A", s => s.Root("a"));
            w.Scenes.Registry.Register("B", s => s.Root("b"));
        });
        host.Start("A");
        var helper = new Ticker { Wait = 1 };
        host.Frames();
        helper.Begin();
        host.Frames(61);
        Assert.Equal(2, helper.Ticks);
        host.World.Scenes.Load("B");
        // Five seconds would be enough for all four ticks if the routine had outlived scene "A".
        host.Frames(300);
        Assert.Equal(2, helper.Ticks);
    }
}
