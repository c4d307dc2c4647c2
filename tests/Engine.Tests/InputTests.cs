namespace Engine.Tests;

public class InputTests
{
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
        Assert.False(host.Get("Front").GetComponent<Collider>()!.BoundsContain(new Vector3(0.5f, 0, 0)));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_are_both_seen_in_that_order()
    {
        var journal = new List<string>();
        using var host = Host(journal);
        host.PressAt(new Vector2(0.2f, 0));
        host.ReleaseAt(new Vector2(0.2f, 0));
        host.Frames();
        Assert.True(host.World.Input.PointerDown && host.World.Input.PointerUp && !host.World.Input.PointerHeld);
        var i = journal.IndexOf("Front.down@2");
        Assert.True(i >= 0);
        Assert.Equal("Front.up@2", journal[i + 1]);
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
        Assert.Contains(journal, j => j.StartsWith("Front.up@"));
        host.ReleaseAt(HeadlessHost.CentreOf(gameButton));
        host.Frames();
        Assert.Equal(0, gameClicks);

        // While it covers: no press reaches the world or the game's buttons, and the back key is its own.
        double time = host.World.Time.GameTime;
        journal.Clear();
        host.TapAt(tool);
        host.TapAt(HeadlessHost.CentreOf(gameButton));
        input.ReportBack();
        host.Frames();
        Assert.DoesNotContain(journal, j => j.Contains(".down") || j.Contains(".drag"));
        Assert.Equal(0, gameClicks);
        Assert.True(input.ModalBackDown && !input.BackDown && !input.PointerDown);
        Assert.Equal(time, host.World.Time.GameTime);
        Assert.True(host.World.Audio.GamePaused);
        host.Tap("Close");
        Assert.Equal(1, coverClicks);

        host.World.Modal = null;
        host.TapAt(HeadlessHost.CentreOf(gameButton));
        Assert.Equal(1, gameClicks);
        Assert.True(host.World.Time.GameTime > time);
    }

    private sealed class PauseRecorder : IAudioOutput
    {
        public readonly List<bool> Calls = new();
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Update(AudioSource source) { }
        public void SetPaused(bool paused) => Calls.Add(paused);
        public void SetMuted(bool muted) { }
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
        Assert.True(host.World.Audio.Paused);
        host.World.Modal = null;
        Assert.False(host.World.Audio.Paused);
        Assert.Equal(new[] { true, false }, output.Calls);
    }

    [Fact]
    public void A_canvas_keeps_its_whole_area_below_a_strip_reserved_at_the_top_unless_told_not_to()
    {
        var journal = new List<string>();
        SceneObject? corner = null, stripCorner = null;
        using var host = Host(journal, s =>
        {
            corner = s.Root("Canvas").With<Canvas>().Child("Corner", 960, 540);
            stripCorner = s.Root("Strip Canvas").With<Canvas>(c => c.KeepClearOfReservedTop = false).Child("Corner", 960, 540);
        });
        host.World.Screen.ReservedTop = 0.1f;
        host.Frames();
        // The view is 10 units high: the strip takes the top unit, and the canvas fits in the 9 below.
        Assert.Equal(4f, corner!.Transform.Position.Y, 3);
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
        var w = cam.ScreenToWorld(new Vector2(150, 0));
        Assert.Equal(-7.5f, w.X, 3);
        Assert.Equal(-5f, w.Y, 3);
        Assert.Equal(new Vector2(960, 540), cam.WorldToScreen(Vector3.Zero));
    }
}
