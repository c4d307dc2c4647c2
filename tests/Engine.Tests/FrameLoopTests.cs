/*
 * Runs small scenes on a headless host, a counted number of frames at a time, and checks which
 * calls components get and in which frame. Recorder components write entries of the form
 * label.event@frame into a journal list, which the tests search once the frames have run. Two
 * private components cause the events under test: one activates another object when its tween
 * completes, the other throws from its update. Other tests change the world between frames and
 * check what the next frame makes of it.
 */
namespace Engine.Tests;

public class FrameLoopTests
{
    [Fact]
    public void A_popup_activated_by_a_tween_completion_starts_in_the_next_frame()
    {
        var journal = new List<string>();
        SceneObject? popup = null;
        using var host = TestScenes.Host(("S", s =>
        {
            s.MainCamera();
            var mover = s.Root("Mover");
            popup = s.Root("Popup").Inactive();
            popup.Add<Recorder>(r => { r.Journal = journal; r.Label = "popup"; });
            mover.Add<Starter>(st => st.Popup = popup);
        }
        ));

        host.Frames(70);

        // The 1 s tween made in frame 1 completes in frame 60; the popup is enabled there and starts in frame 61.
        Assert.Contains("popup.enable@60", journal);
        Assert.Contains("popup.start@61", journal);
        // The two entries must be neighbours, so nothing else is journalled between the popup's
        // start and its first update. The assertion above rules out IndexOf giving -1 here.
        Assert.Equal(journal.IndexOf("popup.start@61") + 1, journal.IndexOf("popup.update@61"));
    }

    private sealed class Starter : Component
    {
        public SceneObject? Popup;

        protected internal override void Start() =>
            Transform.MoveXTo(3, 1f).OnComplete(() => Popup!.SetActive(true));
    }

    [Fact]
    public void The_headless_host_runs_the_sessions_frame_so_a_sound_switch_is_kept_and_a_quit_ends_the_run()
    {
        using var host = TestScenes.Host(("S", s => s.MainCamera()));
        host.Frames();
        host.World.Audio.Muted = true;
        host.Frames();
        Assert.Equal(1, host.World.Settings.GetInt(GameSession.MutedKey));

        host.World.Application.Quit();
        host.Frames();
        // Read after the frame that handled the quit, so the five frames asked for next must not
        // add to it.
        long frame = host.World.Time.FrameCount;
        host.Frames(5);
        Assert.True(host.Session.IsOver);
        Assert.Equal("the game quit", host.Session.EndReason);
        Assert.Equal(frame, host.World.Time.FrameCount);
    }

    [Fact]
    public void A_component_destroyed_during_a_frame_gets_no_more_calls_and_leaves_at_its_end()
    {
        var journal = new List<string>();
        Recorder? victim = null;
        using var host = TestScenes.Host(("S", s =>
        {
            var o = s.Root("O");
            victim = o.Add<Recorder>(r => { r.Journal = journal; r.Label = "v"; });
        }
        ));
        host.Frames(2);
        host.World.Destroy(victim);
        // Until the frame ends the list still holds the destroyed component, while GetComponent
        // already passes it over.
        Assert.Same(victim, host.Get("O").Components[0]);
        Assert.Null(host.Get("O").GetComponent<Recorder>());
        host.Frames(1);

        Assert.Empty(host.Get("O").Components);
        Assert.True(victim!.IsDestroyed);
        // The variable still holds a reference, since the line above reads through it: the == of
        // components counts a destroyed one as null, where "is null" would say false.
        Assert.True(victim == null);
        Assert.DoesNotContain("v.update@3", journal);
        Assert.Contains("v.destroy@3", journal);
    }

    [Fact]
    public void A_thrown_exception_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(w => w.Scenes.Registry.Register("S", s =>
        {
            s.Root("Bad").Add<Thrower>();
            s.Root("Good").Add<Recorder>(r => { r.Journal = journal; r.Label = "g"; });
        }), new RunOptions { AllowErrors = true });
        host.Start("S");
        host.Frames(3);

        Assert.Equal(3, journal.Count(j => j.StartsWith("g.update")));
        // Three frames give three errors, so a component that threw is still updated in the next
        // frame.
        Assert.Equal(3, host.World.Errors.Count);
        Assert.Contains(host.World.Log.Lines, l => l.Contains("InvalidOperationException") && l.Contains("Thrower"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
