/*
 * Feeds pointer and back key reports to a headless host and checks which tool, button or cover
 * receives them, and in which frame. Reports only queue up; a later call to Frames turns them into
 * presses, drags and releases, so the order of reports and frames is part of each test. Most
 * scenes come from one helper with two overlapping tools whose Recorders write to a journal, plus
 * whatever canvas or objects a test adds. The later tests check what pauses the sound and how
 * canvas, world and screen positions map onto each other.
 */
namespace Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Back spans x from -1 to 1 and Front from -0.5 to 1.5, so a press at x = 0.2 meets both and
    /// the higher OrderInLayer decides. Extra objects are added by the callback while the scene is
    /// built. One frame is run before the host is returned, so the first Frames call in a test is
    /// frame 2.
    /// </summary>
    private static HeadlessHost Host(List<string> journal, Action<SceneBuilder>? more = null) => TestScenes.Host(("S", s =>
    {
        s.MainCamera();
        SceneObject Tool(string name, float x, int order)
        {
            var o = s.Root(name, x, 0);
            o.Add<SpriteRenderer>(r => r.OrderInLayer = order);
            o.Add<BoxCollider>(c => c.Size = new Vector2(2, 2));
            o.Add<Recorder>(r => { r.Journal = journal; r.Label = name; });
            return o;
        }
        Tool("Back", 0, 1);
        Tool("Front", 0.5f, 5);
        more?.Invoke(s);
    }
    )).Run(1);

    [Fact]
    public void A_press_goes_to_the_topmost_collider_then_drags_every_held_frame_and_releases_there()
    {
        var journal = new List<string>();
        using var host = Host(journal);
        host.PressAt(new Vector2(0.2f, 0));
        host.Frames(); // frame 2: press
        host.MovePointer(new Vector2(5, 5));
        host.Frames(3); // held, moving or not, far from the tool
        host.ReleaseAt(new Vector2(5, 5));
        host.Frames();

        var front = journal.Where(j => j.StartsWith("Front.") && !j.Contains("update")).ToList();
        // The press lands in frame 2, the three held frames drag in 3, 4 and 5 although the
        // pointer moved once, and the release comes in frame 6. Front gets the up even though (5,
        // 5) lies outside its box: the object that took the press keeps the pointer until the
        // release.
        Assert.Equal(new[] { "Front.awake@0", "Front.enable@0", "Front.start@1", "Front.down@2", "Front.drag@3", "Front.drag@4", "Front.drag@5", "Front.up@6" }, front);
        Assert.DoesNotContain(journal, j => j.StartsWith("Back.down"));
    }

    [Fact]
    public void A_disabled_collider_takes_no_press_and_the_one_below_gets_it()
    {
        var journal = new List<string>();
        using var host = Host(journal);
        host.Get("Front").GetComponent<Collider>()!.Enabled = false;
        host.TapAt(0.2f, 0);
        Assert.Contains(journal, j => j.StartsWith("Back.down"));
        Assert.DoesNotContain(journal, j => j.StartsWith("Front.down"));
        // The point is the collider's own centre, so only its being disabled can make the answer
        // false.
        Assert.False(host.Get("Front").GetComponent<Collider>()!.BoundsContain(new Vector3(0.5f, 0, 0)));
    }

    // Reports made before one frame, one letter each at a screen x (D press, M move, U release, L pointer
    // lost), and what each following frame then sees.
    public static TheoryData<string, string[]> QueuedReports => new()
    {
        { "D10 U10", new[] { "down held 10", "up 10", "10" } },
        { "D10 U10 D20 U20 D30 U30", new[] { "down held 10", "up 10", "down held 20", "up 20", "down held 30", "up 30", "30" } },
        // The moves before the release go with it: the release lands where the pointer went.
        { "M5 D10 M20 M30 U40", new[] { "down held 10", "up 40", "40" } },
        { "D10 M20 D30 U40", new[] { "down held 10", "up 40" } },
        { "D10 M20 L", new[] { "down held 10", "up 20", "20" } },
        { "M20 L U30", new[] { "30", "30" } },
    };

    /// <summary>
    /// A press or release ends a frame's share of the queue, while moves are folded into the report
    /// that follows. In "D10 M20 D30 U40" the second press comes while the pointer is held, so it
    /// gives no new down and the next frame is "up 40". Losing the pointer releases it at its last
    /// place, "up 20" for "D10 M20 L". With nothing held, as in "M20 L U30", neither the loss nor
    /// the release shows as an up.
    /// </summary>
    [Theory]
    [MemberData(nameof(QueuedReports))]
    public void Reports_wait_in_order_and_each_press_and_release_gets_a_frame_of_its_own(string reports, string[] frames)
    {
        using var host = Host(new List<string>());
        var input = host.World.Input;
        foreach (var r in reports.Split(' '))
        {
            // A lost pointer has no position, so its one-letter report gets the default, which the
            // L case does not use.
            var at = r.Length > 1 ? new Vector2(float.Parse(r[1..]), 100) : default;
            switch (r[0])
            {
                case 'D': input.ReportPointerDown(at); break;
                case 'M': input.ReportPointerMove(at); break;
                case 'U': input.ReportPointerUp(at); break;
                case 'L': input.ReportPointerLost(); break;
            }
        }
        var seen = new List<string>();
        foreach (var _ in frames)
        {
            host.Frames();
            // Flags that are off become empty words and are filtered out, while the x position is
            // always appended. A frame with only a number is therefore one without press, release
            // or hold.
            seen.Add(string.Join(' ', new[] { input.PointerDown ? "down" : "", input.PointerUp ? "up" : "", input.PointerHeld ? "held" : "" }
                .Where(w => w.Length > 0).Append(input.PointerPosition.X.ToString("0"))));
        }
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void Quick_taps_reported_within_one_frame_press_a_tool_and_click_a_button_once_each()
    {
        var journal = new List<string>();
        int clicks = 0;
        using var host = Host(journal, s =>
        {
            var canvas = s.Root("Canvas").With<Canvas>();
            var b = canvas.Child("Play", -700, 0);
            b.Add<Image>(img => img.Size = new Vector2(200, 200));
            b.Add<Button>().OnClick(() => clicks++);
        });
        // The button sits 700 canvas pixels left of the centre, about 6.5 world units, so it
        // cannot cover the tools and each point has one possible receiver.
        var button = HeadlessHost.CentreOf(host.Get("Canvas/Play"));
        var tool = new Vector2(0.2f, 0);
        foreach (var at in new[] { tool, button, button, button })
        {
            host.PressAt(at);
            host.ReleaseAt(at);
        }
        // Four taps make eight reports, each needing a frame, which fills frames 2 to 9; the ninth
        // frame is spare and must add no click.
        host.Frames(9);

        Assert.Equal(3, clicks);
        var calls = journal.Where(j => j.StartsWith("Front.") && !j.Contains("update") && !j.Contains("start") && !j.Contains("able") && !j.Contains("awake"));
        // The release follows in the very next frame, so no drag comes between down and up.
        Assert.Equal(new[] { "Front.down@2", "Front.up@3" }, calls);
    }

    [Fact]
    public void Back_presses_reported_together_count_one_a_frame()
    {
        using var host = Host(new List<string>());
        host.World.Input.ReportBack();
        host.World.Input.ReportBack();
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            host.Frames();
            seen.Add(host.World.Input.BackDown);
        }
        // The second report waits for the second frame, and the third frame shows that nothing is
        // left over.
        Assert.Equal(new[] { true, true, false }, seen);
    }

    [Fact]
    public void The_pointer_is_over_something_to_press_where_a_press_would_work_now()
    {
        Button? button = null;
        Collider? door = null;
        SpriteRenderer? treat = null;
        using var host = Host(new List<string>(), s =>
        {
            // A picture whose step reads the press itself, by its drawn bounds.
            treat = s.Root("Treat", -5, 3).Add<SpriteRenderer>(r =>
            {
                // Centred on (-5, 3), the picture spans x from -6 to -4 and y from 2 to 4. The
                // probe at (-5.9, 3.9) is just inside a corner and the one at (-3.9, 3) just
                // outside the right edge.
                r.Sprite = new Sprite("test/treat", new Vector2(2, 2));
                r.IsTapTarget = true;
            });
            // A collider no component listens to, over the tools' right end.
            var cover = s.Root("Cover", 1.3f, 0);
            cover.Add<SpriteRenderer>(r => r.OrderInLayer = 9);
            // The cover spans x from 1.05 to 1.55 and draws above Front, which ends at 1.5. At x =
            // 1.4 both are hit, and the cover on top must hide the tool.
            cover.Add<BoxCollider>(c => c.Size = new Vector2(0.5f, 2));
            // A door whose step reads the press itself.
            door = s.Root("Door", 5, 0).Add<BoxCollider>(c => { c.Size = new Vector2(2, 2); c.IsTapTarget = true; });
            var canvas = s.Root("Canvas").With<Canvas>();
            var b = canvas.Child("Play", -700, 0);
            b.Add<Image>(img => img.Size = new Vector2(200, 200));
            button = b.Add<Button>();
        });
        host.Frames();
        var input = host.World.Input;
        // Asks about the current state without running a frame or moving the pointer, so a test
        // can change something and query again at once.
        bool Over(float x, float y) => input.IsOverPressable(host.ToScreen(new Vector2(x, y)));
        var playAt = HeadlessHost.CentreOf(button!.SceneObject);

        Assert.True(Over(0.2f, 0), "a tool");
        Assert.False(Over(1.4f, 0), "the cover over the tool, which takes the press and does nothing with it");
        Assert.True(Over(5, 0), "a tap target");
        Assert.True(Over(-5.9f, 3.9f), "a picture that is a tap target, anywhere in its bounds");
        Assert.False(Over(-3.9f, 3), "beside that picture");
        Assert.True(Over(playAt.X, playAt.Y), "an interactable button");
        Assert.False(Over(3, 3), "the empty table");

        button.Interactable = false;
        door!.Enabled = false;
        treat!.IsTapTarget = false;
        // At x = 0.2 this leaves Front with a collider but no enabled listener, and the next line
        // leaves Back with a listener but no collider. Neither half alone makes something
        // pressable.
        host.Get("Front").GetComponent<Recorder>()!.Enabled = false;
        host.Get("Back").GetComponent<Collider>()!.Enabled = false;
        host.Frames();
        Assert.False(Over(playAt.X, playAt.Y), "a button that cannot be used");
        Assert.False(Over(5, 0), "a tap target switched off");
        Assert.False(Over(-5, 3), "a picture no longer tapped");
        treat.IsTapTarget = true;
        // No frame runs between these switches and the queries, so visibility has to count
        // immediately.
        treat.SceneObject.SetActive(false);
        Assert.False(Over(-5, 3), "a hidden picture");
        treat.SceneObject.SetActive(true);
        Assert.True(Over(-5, 3), "the picture shown again");
        Assert.False(Over(0.2f, 0), "a tool whose handlers are off, over one whose collider is off");

        // Dragging a tool counts wherever the pointer is.
        host.Get("Back").GetComponent<Collider>()!.Enabled = true;
        // Only Back reaches x = -0.8, as Front begins at -0.5, so the drag is certain to hold
        // Back.
        host.PressAt(new Vector2(-0.8f, 0));
        host.Frames();
        host.MovePointer(new Vector2(3, 3));
        host.Frames();
        // The same point was reported as empty earlier in this test; the held tool alone changes
        // the answer.
        Assert.True(Over(3, 3), "dragging a tool over the empty table");
    }

    [Fact]
    public void An_interactable_button_takes_the_press_from_the_world_and_clicks_on_release_over_it()
    {
        var journal = new List<string>();
        int clicks = 0;
        Button? button = null;
        using var host = Host(journal, s =>
        {
            var canvas = s.Root("Canvas").With<Canvas>();
            var b = canvas.Child("Play", 0, 0);
            // The button is 200 canvas pixels wide, about 1.85 world units around the centre, so
            // it lies over both tools where the test taps.
            b.Add<Image>(img => img.Size = new Vector2(200, 200));
            button = b.Add<Button>();
            button.OnClick(() => clicks++);
        });
        host.Frames();
        host.TapAt(0, 0);
        Assert.Equal(1, clicks);
        Assert.Same(button!.SceneObject, host.World.Input.SelectedObject);
        Assert.DoesNotContain(journal, j => j.Contains(".down"));

        // Pressed on it, released elsewhere: no click.
        host.PressAt(Vector2.Zero);
        host.Frames();
        Assert.True(button.IsPressed);
        host.ReleaseAt(new Vector2(6, 4));
        host.Frames();
        Assert.Equal(1, clicks);

        // Not interactable: the press goes through to the world.
        button.Interactable = false;
        // This point is still inside the button's square. Front can only get the press because a
        // button that is not interactable lets it through.
        host.TapAt(0.2f, 0);
        Assert.Equal(1, clicks);
        Assert.Contains(journal, j => j.StartsWith("Front.down"));
    }

    [Fact]
    public void A_cover_over_the_game_takes_every_press_and_the_back_key_and_holds_the_game_s_time()
    {
        var journal = new List<string>();
        int gameClicks = 0, coverClicks = 0;
        SceneObject? cover = null;
        using var host = Host(journal, s =>
        {
            var game = s.Root("Game Canvas").With<Canvas>();
            var b = game.Child("Game Button", -700, 0);
            b.Add<Image>(img => img.Size = new Vector2(200, 200));
            b.Add<Button>().OnClick(() => gameClicks++);
            var top = s.Root("Cover Canvas").With<Canvas>(c => c.SortingOrder = 10);
            // The cover starts inactive and is both activated and made the world's Modal later on.
            // Its canvas has the higher SortingOrder, so its button lies above the game's.
            cover = top.Child("Cover").Inactive();
            var close = cover.Child("Close", 700, 0);
            close.Add<Image>(img => img.Size = new Vector2(200, 200));
            close.Add<Button>().OnClick(() => coverClicks++);
        });
        var input = host.World.Input;
        var gameButton = host.Get("Game Button");
        var tool = new Vector2(0.2f, 0);

        // Pressed before the cover comes: the held tool is let go, and the game button clicks no more.
        host.PressAt(tool);
        host.Frames();
        host.PressAt(HeadlessHost.CentreOf(gameButton));
        cover!.SetActive(true);
        host.World.Modal = cover;
        host.Frames();
        // No release has been reported yet, so this up comes from the cover taking over, not from
        // the pointer.
        Assert.Contains(journal, j => j.StartsWith("Front.up@"));
        host.ReleaseAt(HeadlessHost.CentreOf(gameButton));
        host.Frames();
        Assert.Equal(0, gameClicks);

        // While it covers: no press reaches the world or the game's buttons, and the back key is its own.
        double time = host.World.Time.GameTime;
        // Drops the Front.down of the first press, which would otherwise fail the check below that
        // nothing was pressed under the cover.
        journal.Clear();
        host.TapAt(tool);
        host.TapAt(HeadlessHost.CentreOf(gameButton));
        input.ReportBack();
        host.Frames();
        Assert.DoesNotContain(journal, j => j.Contains(".down") || j.Contains(".drag"));
        Assert.Equal(0, gameClicks);
        // While a Modal is set, a back report shows up as ModalBackDown and BackDown stays false,
        // so game code reading BackDown does not react to it.
        Assert.True(input.ModalBackDown && !input.BackDown && !input.PointerDown);
        Assert.Equal(time, host.World.Time.GameTime);
        Assert.True(host.World.Audio.GamePaused);
        host.Tap("Close");
        Assert.Equal(1, coverClicks);

        host.World.Modal = null;
        host.TapAt(HeadlessHost.CentreOf(gameButton));
        // Exactly one click: the taps made under the cover were dropped, not kept for when it went
        // away.
        Assert.Equal(1, gameClicks);
        Assert.True(host.World.Time.GameTime > time);
    }

    /// <summary>
    /// Stands in for the sound device and keeps the order of SetPaused calls; the other members do
    /// nothing because the test reads only the pauses.
    /// </summary>
    private sealed class PauseRecorder : IAudioOutput
    {
        public readonly List<bool> Calls = new();
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Update(AudioSource source) { }
        public void SetPaused(bool paused) => Calls.Add(paused);
        public void SetMuted(bool muted) { }
        public void SetMusicDuck(float gain) { }
        public void SetVolumes(float music, float effects) { }
        public void Dispose() { }
    }

    [Fact]
    public void Sound_plays_again_only_when_both_the_cover_and_the_window_s_pause_have_ended()
    {
        var journal = new List<string>();
        using var host = Host(journal);
        var output = new PauseRecorder();
        host.World.Audio.Output = output;
        var cover = host.Get("Back");

        host.World.Modal = cover;
        host.World.Audio.WindowPaused = true; // the window lost focus during the advert
        host.World.Audio.WindowPaused = false;
        // The window's pause has ended but the Modal still holds the sound, so the two reasons are
        // kept apart and either is enough.
        Assert.True(host.World.Audio.Paused);
        host.World.Modal = null;
        Assert.False(host.World.Audio.Paused);
        // Four switches give two calls, because the output hears only changes of the combined
        // state: paused when the cover came, playing when it went.
        Assert.Equal(new[] { true, false }, output.Calls);
    }

    [Fact]
    public void A_canvas_keeps_its_whole_area_below_a_strip_reserved_at_the_top_unless_told_not_to()
    {
        var journal = new List<string>();
        SceneObject? corner = null, stripCorner = null;
        using var host = Host(journal, s =>
        {
            // With 1920 × 1080 reference pixels around the centre, (960, 540) is the top right
            // corner. Its world position therefore shows how far the canvas reaches.
            corner = s.Root("Canvas").With<Canvas>().Child("Corner", 960, 540);
            stripCorner = s.Root("Strip Canvas").With<Canvas>(c => c.KeepClearOfReservedTop = false).Child("Corner", 960, 540);
        });
        host.World.Screen.ReservedTop = 0.1f;
        host.Frames();
        // The view is 10 units high: the strip takes the top unit, and the canvas fits in the 9 below.
        Assert.Equal(4f, corner!.Transform.Position.Y, 3);
        // The canvas shrinks evenly to fit the lower height, so its half width drops too: 0.9 ×
        // 8.889 = 8 units.
        Assert.Equal(0.9f * 5f * 16f / 9f, corner.Transform.Position.X, 3);
        Assert.Equal(5f, stripCorner!.Transform.Position.Y, 3);

        host.World.Screen.ReservedTop = 0;
        host.Frames();
        Assert.Equal(5f, corner.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_canvas_maps_its_reference_pixels_onto_the_camera_view()
    {
        var journal = new List<string>();
        SceneObject? corner = null;
        using var host = Host(journal, s =>
        {
            var canvas = s.Root("Canvas").With<Canvas>();
            corner = canvas.Child("Corner", 960, 540);
        });
        host.Frames();
        var p = corner!.Transform.Position;
        Assert.Equal(5f * 16f / 9f, p.X, 3);
        Assert.Equal(5f, p.Y, 3);

        // A camera forced to 3:2 keeps the whole canvas in view.
        host.World.MainCamera!.Aspect = 1.5f;
        host.Frames();
        // At 3:2 the view is 15 by 10 units, so width is the tighter limit. The scale is 7.5 / 960
        // units per pixel, which puts the corner's y at 540 × 7.5 / 960 = 4.22, inside the view's
        // 5.
        Assert.Equal(7.5f, corner.Transform.Position.X, 3);
        Assert.True(corner.Transform.Position.Y < 5f);
    }

    [Fact]
    public void Screen_and_world_points_convert_both_ways_through_the_letterboxed_view()
    {
        var journal = new List<string>();
        using var host = Host(journal);
        var cam = host.World.MainCamera!;
        cam.Aspect = 1.5f;
        // 1920 × 1080 screen, 3:2 picture: 1620 pixels wide, pillarboxed by 150 on each side.
        Assert.Equal((150f, 0f, 1620f, 1080f), cam.Viewport);
        // The picture's lower left pixel is the view's lower left corner, so screen y grows
        // upwards here. The scale is 1080 / 10 = 108 pixels per unit, and 1620 / 108 = 15 units
        // gives the half width of 7.5.
        var w = cam.ScreenToWorld(new Vector2(150, 0));
        Assert.Equal(-7.5f, w.X, 3);
        Assert.Equal(-5f, w.Y, 3);
        Assert.Equal(new Vector2(960, 540), cam.WorldToScreen(Vector3.Zero));
    }
}
