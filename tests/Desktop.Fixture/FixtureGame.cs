using System.Numerics;
using Engine;
using Engine.Hosting;

namespace FrostyKitchen.Desktop.Fixture;

/// <summary>
/// Small scenes for the host's tests. "Showcase" puts each drawing feature at a known place in flat
/// colours, so a screenshot can be checked pixel by pixel; "Menu" and "Play" are a tiny game for scripts;
/// "Music" plays a looping track, and "Music Paused" covers it for a second as an advert would; "Presses" writes what the pointer and the keys did to the log. Its demo
/// taps the middle of the top of the screen every <see cref="TapDemo.Every"/> frames.
/// </summary>
public static class FixtureGame
{
    public static readonly GameDefinition Definition = new("Fixture", Setup, Start, "Menu", world => new TapDemo(world));

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "fixture");

    // Colours the window test looks for.
    public static readonly Color Sky = Color.FromHex("#BDEBFF");
    public static readonly Color Red = Color.FromHex("#FF5A6E");
    public static readonly Color Blue = Color.FromHex("#5B6CE0");
    public static readonly Color Green = Color.FromHex("#8BD346");
    public static readonly Color Yellow = Color.FromHex("#FFE066");
    public static readonly Color Kiwi = Color.FromHex("#8BD346");
    public static readonly Color Mint = Color.FromHex("#5FD3B4");

    public static void Setup(World world)
    {
        world.SortingLayers.Declare("Background", "Default", "Drag", "Front");
        world.Resources.RegisterRecolor("Mint", new Dictionary<string, string> { ["#FF00FF"] = "#5FD3B4" });
        var r = world.Scenes.Registry;
        r.Register("Showcase", Showcase);
        r.Register("Menu", Menu);
        r.Register("Play", Play);
        r.Register("Music", Music);
        r.Register("Broken Music", s => MusicOf(s, "broken.ogg"));
        r.Register("Missing Music", s => MusicOf(s, "nowhere.ogg"));
        r.Register("Music Paused", s =>
        {
            Music(s);
            s.Root("Cover").Add<CoverForAWhile>();
        });
        r.Register("Crowd", Crowd);
        r.Register("Presses", Presses);
        r.Register("Scatter", s =>
        {
            Camera(s, Sky);
            for (int i = 0; i < 5; i++) Square(s.Root($"Piece {i}"), Yellow);
            s.Root("Scatterer").Add<Scatterer>();
        });
    }

    public static void Start(World world, string? scene) => world.Scenes.LoadNow(scene ?? "Menu", replacing: true);

    private static SceneObject Camera(SceneBuilder s, Color background)
    {
        var cam = s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera");
        cam.Add<Camera>(c => c.Background = background);
        return cam;
    }

    private static SpriteRenderer Square(SceneObject o, Color tint, string layer = "Default", int order = 0)
    {
        return o.Add<SpriteRenderer>(r =>
        {
            r.Sprite = o.World!.Resources.Sprite("shapes/square");
            r.Color = tint;
            r.SortingLayer = layer;
            r.OrderInLayer = order;
        });
    }

    // Every feature at its own place; see the window test for the points it reads.
    private static void Showcase(SceneBuilder s)
    {
        Camera(s, Sky);
        var res = s.World.Resources;

        // Layers beat scene order: red is on "Front", blue comes later on "Default".
        Square(s.Root("Under", -6.5f, 2.5f).Scaled(2), Red, "Front");
        Square(s.Root("Over", -5.5f, 2.5f).Scaled(2), Blue);

        // Order in layer beats scene order: the first made, with the higher order, is on top.
        Square(s.Root("High", -6.5f, -1.5f).Scaled(2), Yellow, order: 5);
        Square(s.Root("Low", -5.5f, -1.5f).Scaled(2), Blue, order: 1);

        // Visible inside a mask: a green square cut to the popsicle's disc.
        var pop = s.Root("Popsicle", -1.5f, 2.5f);
        pop.Add<SpriteMask>(m => m.Sprite = res.Sprite("shapes/circle"));
        var sprinkles = pop.Child("Sprinkles").Scaled(2.4f);
        Square(sprinkles, Green).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;

        // Visible outside a mask: a bite out of the yellow square's top right corner.
        Square(s.Root("Bitten", 2.5f, 2.5f).Scaled(2), Yellow).MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        s.Root("Bite", 3.5f, 3.5f).Scaled(0.5f).Add<SpriteMask>(m => m.Sprite = res.Sprite("shapes/circle"));

        // A bar drawn at an adjustable size grows from its pivot at the left end.
        var bar = s.Root("Bar", -1.5f, -1.5f);
        bar.Add<SpriteRenderer>(r =>
        {
            r.Sprite = res.Sprite("shapes/bar", new Vector2(0, 0.5f), new Vector4(0.3f, 0.3f, 0.3f, 0.3f));
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = new Vector2(3f, 0.6f);
        });

        // Revealed: 1.2 of the picture's 2 units show from its left pivot, at the picture's own scale
        // (stretched, its purple half would end at 0.6 and orange would show from there).
        s.Root("Revealed", -7.5f, -3.8f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = res.Sprite("shapes/halves", new Vector2(0, 0.5f));
            r.DrawMode = SpriteDrawMode.Revealed;
            r.Size = new Vector2(1.2f, 1f);
        });

        // Flipped: the orange half is on the left. Turned a quarter turn anticlockwise: the orange half is on top.
        s.Root("Flipped", 4f, -1f).Add<SpriteRenderer>(r => { r.Sprite = res.Sprite("shapes/halves"); r.FlipX = true; });
        s.Root("Turned", 7f, -1f).Rotated(90).Add<SpriteRenderer>(r => r.Sprite = res.Sprite("shapes/halves"));

        // One template recoloured per flavour.
        s.Root("Recoloured", 6.5f, 2.5f).Add<SpriteRenderer>(r => r.Sprite = res.Sprite("shapes/template@Mint"));

        // Some sparkle that the test does not read.
        var sparkle = s.Root("Sparkle", 0, -4f);
        sparkle.Add<ParticleSystem>(p =>
        {
            p.Settings = new ParticleSettings { Rate = 30, Loop = true, Duration = 1, Speed = new Vector2(0.2f, 0.6f), StartColor = Yellow };
            p.PlayOnAwake = true;
        });

        // The interface: a button with a label, and a title, over the world.
        var canvas = s.Root("Canvas");
        canvas.Add<Canvas>(c => c.SortingOrder = 1);
        var button = canvas.Child("Button", 0, -380);
        button.Add<Image>(i => { i.Sprite = res.Sprite("ui/button"); i.Size = new Vector2(400, 140); });
        button.Add<Button>();
        var label = button.Child("Label");
        label.Add<Text>(t => { t.Value = "PLAY"; t.FontSize = 72; t.Size = new Vector2(400, 140); t.Color = Color.White; });
        var title = canvas.Child("Title", 0, 440);
        title.Add<Text>(t =>
        {
            t.Value = "Frosty Test";
            t.FontSize = 80;
            t.Size = new Vector2(1200, 120);
            t.Color = Color.FromHex("#5B6CE0");
            t.Outline = Color.White;
        });

        // Over everything: a corner square drawn by the overlay pass, in screen pixels.
        s.Root("Fader").Add<CornerOverlay>();
    }

    /// <summary>Draws a small square at the bottom-left corner of the screen in the overlay pass.</summary>
    public sealed class CornerOverlay : Component
    {
        protected override void OnOverlay() =>
            World.OverlayDraws.Add(new OverlayDraw(null, Color.FromHex("#A45FD6"), 0, 0, 0, 40, 40));
    }

    private static void Menu(SceneBuilder s)
    {
        Camera(s, Sky);
        var canvas = s.Root("Canvas");
        canvas.Add<Canvas>();
        var start = canvas.Child("Start", 0, -200);
        start.Add<Image>(i => { i.Sprite = s.World.Resources.Sprite("ui/button"); i.Size = new Vector2(400, 140); });
        start.Add<Button>().OnClick(() => s.World.Scenes.Load("Play"));
        start.Child("Label").Add<Text>(t => { t.Value = "START"; t.Size = new Vector2(400, 140); });
        canvas.Child("Title", 0, 300).Add<Text>(t => t.Value = "Menu");
    }

    private static void Play(SceneBuilder s)
    {
        Camera(s, Sky);
        var res = s.World.Resources;
        var ball = s.Root("Ball", -4, 0);
        ball.Add<SpriteRenderer>(r => { r.Sprite = res.Sprite("shapes/circle"); r.Color = Red; });
        ball.Add<CircleCollider>();
        var goal = s.Root("Goal", 4, 0).Scaled(1.5f);
        Square(goal, Green);
        var popup = s.Root("Popup", 0, 3).Inactive();
        Square(popup, Yellow);
        var win = s.Root("Win", 0, -3).Inactive();
        Square(win, Blue);
        ball.Add<Draggable>(d => { d.Popup = popup; d.Goal = goal; d.Win = win; });
        s.Root("Rules").Add<BackToMenu>();
    }

    /// <summary>Follows the pointer while held; a press shows the popup, a release over the goal wins.</summary>
    public sealed class Draggable : Component
    {
        public SceneObject? Popup, Goal, Win;

        protected override void OnPointerDown() => Popup?.SetActive(true);

        protected override void OnPointerDrag() => Transform.Position = World.Input.PointerWorld().XY().WithZ();

        protected override void OnPointerUp()
        {
            if (Goal is not null && Vector2.Distance(Transform.Position.XY(), Goal.Transform.Position.XY()) < 0.75f) Win?.SetActive(true);
        }
    }

    public sealed class BackToMenu : Component
    {
        protected override void Update()
        {
            if (World.Input.BackDown) World.Scenes.Load("Menu");
        }
    }

    // A button at the top, a ball on the left, a door on the right that its own component taps, and
    // journals of the pointer, the button, the ball and the host's switches.
    private static void Presses(SceneBuilder s)
    {
        Camera(s, Sky);
        var res = s.World.Resources;
        var ball = s.Root("Ball", -4, 0);
        ball.Add<SpriteRenderer>(r => { r.Sprite = res.Sprite("shapes/circle"); r.Color = Red; });
        ball.Add<CircleCollider>();
        ball.Add<DropJournal>();
        var door = s.Root("Door", 4, 0);
        Square(door, Green);
        door.Add<BoxCollider>(c => { c.Size = new Vector2(1, 1); c.IsTapTarget = true; });
        door.Add<DoorTap>();
        var canvas = s.Root("Canvas");
        canvas.Add<Canvas>();
        var button = canvas.Child("Button", 0, 300);
        button.Add<Image>(i => { i.Sprite = res.Sprite("ui/button"); i.Size = new Vector2(400, 140); });
        int clicks = 0;
        button.Add<Button>().OnClick(() => s.World.Log.Info($"input: clicked {++clicks} {s.World.Time.FrameCount}"));
        s.Root("Journal").Add<InputJournal>();
    }

    /// <summary>Follows the pointer while held and says where it was let go.</summary>
    public sealed class DropJournal : Component
    {
        protected override void OnPointerDrag() => Transform.Position = World.Input.PointerWorld().XY().WithZ();

        protected override void OnPointerUp() =>
            World.Log.Info(FormattableString.Invariant($"input: dropped {Transform.Position.X:0.0} {Transform.Position.Y:0.0}"));
    }

    /// <summary>Reads presses on its own collider, as a step does with a door or a stove button.</summary>
    public sealed class DoorTap : Component
    {
        protected override void Update()
        {
            var input = World.Input;
            if (input.PointerDown && GetComponent<Collider>()!.BoundsContain(input.PointerWorld().XY().WithZ()))
                World.Log.Info($"input: door {World.Time.FrameCount}");
        }
    }

    /// <summary>Each frame's pointer press and release (with the world point), back key, and switched sound or screen.</summary>
    public sealed class InputJournal : Component
    {
        private bool muted, full;

        protected override void Start() => (muted, full) = (World.Audio.Muted, World.Settings.GetInt(GameSession.FullScreenKey) == 1);

        protected override void Update()
        {
            var input = World.Input;
            long frame = World.Time.FrameCount;
            var p = input.PointerWorld();
            if (input.PointerDown) World.Log.Info(FormattableString.Invariant($"input: down {frame} {p.X:0.0} {p.Y:0.0}"));
            if (input.PointerUp) World.Log.Info(FormattableString.Invariant($"input: up {frame} {p.X:0.0} {p.Y:0.0}"));
            if (input.BackDown) World.Log.Info($"input: back {frame}");
            if (World.Audio.Muted != muted) World.Log.Info($"input: muted {muted = World.Audio.Muted} {frame}");
            bool nowFull = World.Settings.GetInt(GameSession.FullScreenKey) == 1;
            if (nowFull != full) World.Log.Info($"input: full screen {full = nowFull} {frame}");
        }
    }

    /// <summary>A demo that taps (0, 2.8), where the "Presses" button is, every <see cref="Every"/> frames.</summary>
    public sealed class TapDemo(World world) : IDemoPlayer
    {
        public const int Every = 20;

        private bool down, stopped;

        public bool Finished => false;

        public void BeforeFrame()
        {
            if (stopped) return;
            var at = world.MainCamera?.WorldToScreen(new Vector3(0, 2.8f, 0)) ?? Vector2.Zero;
            if (down)
            {
                world.Input.ReportPointerUp(at);
                down = false;
            }
            else if (world.Time.FrameCount > 0 && world.Time.FrameCount % Every == 0)
            {
                world.Input.ReportPointerDown(at);
                down = true;
            }
        }

        public void Stop()
        {
            stopped = true;
            if (down) world.Input.ReportPointerUp(world.Input.PointerPosition);
        }
    }

    /// <summary>Puts the pieces at places drawn from the game's random source.</summary>
    public sealed class Scatterer : Component
    {
        protected override void Start()
        {
            for (int i = 0; i < 5; i++)
                World.Find($"Piece {i}")!.Transform.Position = new Vector3(World.Random.Range(-8f, 8f), World.Random.Range(-4f, 4f), 0);
        }
    }

    /// <summary>Covers the game (and so pauses its sound) from frame 60 to frame 120.</summary>
    public sealed class CoverForAWhile : Component
    {
        public const int From = 60, Until = 120;

        protected override void Update()
        {
            long frame = World.Time.FrameCount;
            if (frame == From) World.Modal = SceneObject;
            else if (frame == Until) World.Modal = null;
        }
    }

    private static void Music(SceneBuilder s) => MusicOf(s, "loop.ogg");

    private static void MusicOf(SceneBuilder s, string clip)
    {
        Camera(s, Sky);
        s.Root("Music").Add<AudioSource>(a => { a.Clip = clip; a.IsMusic = true; a.Loop = true; a.PlayOnAwake = true; });
        s.Root("Pop").Add<AudioSource>(a => { a.Clip = "pop.wav"; a.PlayOnAwake = true; });
    }

    /// <summary>A thousand sprites of four pictures at many sizes, mixed, for the drawing benchmark.</summary>
    public static void Crowd(SceneBuilder s)
    {
        Camera(s, Sky);
        var res = s.World.Resources;
        string[] pictures = { "shapes/square", "shapes/circle", "shapes/halves", "shapes/bar" };
        var random = new GameRandom(7);
        for (int i = 0; i < 1000; i++)
        {
            var o = s.Root($"Sprite {i}", random.Range(-8.5f, 8.5f), random.Range(-4.7f, 4.7f)).Scaled(random.Range(0.3f, 0.8f))
                .Rotated(random.Range(0f, 360f));
            o.Add<SpriteRenderer>(r =>
            {
                r.Sprite = res.Sprite(pictures[i % pictures.Length]);
                r.Color = Color.Lerp(Red, Blue, random.Value);
                r.OrderInLayer = i % 7;
            });
        }
    }
}
