using System.Diagnostics;
using Engine;
using Engine.Hosting;
using FontStashSharp;
using FrostyKitchen.Desktop.Audio;
using FrostyKitchen.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Color = Microsoft.Xna.Framework.Color;
using NVector2 = System.Numerics.Vector2;

namespace FrostyKitchen.Desktop;

/// <summary>
/// The game's window: one fixed frame of 1/60 s per update and one drawing per frame, the mouse (and
/// touch, where the device has it) as the pointer, Escape as back, M for sound, F11 or Alt+Enter for full
/// screen. Losing focus or being minimised pauses the game and its sound.
/// </summary>
internal sealed class DesktopWindow : Game
{
    private const int DefaultWidth = 1280, DefaultHeight = 720;

    private readonly GameSession session;
    private readonly HostOptions options;
    private readonly string cacheFolder;
    private readonly bool silent;
    private readonly GraphicsDeviceManager graphics;
    private WorldRenderer? renderer;
    private DesktopAudio? audio;
    private bool updated;
    private bool paused;
    private bool wasPressed;
    private Point lastMouse = new(int.MinValue, int.MinValue);
    private KeyboardState lastKeys;
    private int touchId = -1;
    private Point windowedSize;

    private DesktopWindow(GameSession session, HostOptions options, string cacheFolder, bool silent)
    {
        this.session = session;
        this.options = options;
        this.cacheFolder = cacheFolder;
        this.silent = silent;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks((long)(TimeSpan.TicksPerSecond * Engine.Time.FixedFrame));
        IsMouseVisible = true;
        Window.Title = session.Game.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => ScreenChanged();
        session.FullScreenChanged += SetFullScreen;
    }

    /// <summary>Time from process start to the first drawn frame, logged once.</summary>
    public static TimeSpan? FirstFrameAfterStart { get; private set; }

    /// <summary>The last drawn frame, kept when a screenshot was asked for.</summary>
    private Color[]? lastFrame;

    public static int Run(GameSession session, HostOptions options, string cacheFolder, bool silent, TextWriter stderr)
    {
        DesktopWindow window;
        try
        {
            window = new DesktopWindow(session, options, cacheFolder, silent);
        }
        catch (Exception e) when (IsNoDisplay(e))
        {
            stderr.WriteLine(HostProgram.NoDisplay);
            return 2;
        }
        using (window)
        {
            try
            {
                window.Run();
            }
            catch (Exception e) when (window.renderer is null && IsNoDisplay(e))
            {
                stderr.WriteLine(HostProgram.NoDisplay);
                return 2;
            }
        }
        return session.Finish();
    }

    // SDL and the GL device say in their own words that no screen could be opened.
    private static bool IsNoDisplay(Exception e) =>
        e is NoSuitableGraphicsDeviceException || e.Message.Contains("video", StringComparison.OrdinalIgnoreCase) ||
        e.Message.Contains("display", StringComparison.OrdinalIgnoreCase) || e.InnerException is { } inner && IsNoDisplay(inner);

    protected override void Initialize()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        windowedSize = options.Size is { } s ? new Point(s.Width, s.Height) : FitDefault(mode.Width, mode.Height);
        bool full = options.FullScreen || (!options.Windowed && session.FullScreenSetting);
        graphics.PreferredBackBufferWidth = full ? mode.Width : windowedSize.X;
        graphics.PreferredBackBufferHeight = full ? mode.Height : windowedSize.Y;
        graphics.IsFullScreen = full;
        graphics.ApplyChanges();
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => SetPaused(true);
        base.Initialize();
    }

    /// <summary>1280 × 720, or the largest 16:9 size that fits nine tenths of a smaller screen.</summary>
    internal static Point FitDefault(int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0) return new Point(DefaultWidth, DefaultHeight);
        float k = MathF.Min(1f, MathF.Min(screenW * 0.9f / DefaultWidth, screenH * 0.9f / DefaultHeight));
        return new Point(Math.Max(160, (int)(DefaultWidth * k)), Math.Max(90, (int)(DefaultHeight * k)));
    }

    protected override void LoadContent()
    {
        var world = session.World;
        ScreenChanged();
        var pictures = new PictureCache(GraphicsDevice, world.Resources, world.Log, cacheFolder);
        renderer = new WorldRenderer(GraphicsDevice, pictures, LoadFonts(world));
        world.Scenes.SceneLoaded += renderer.Prewarm;
        if (!silent)
        {
            audio = DesktopAudio.TryCreate(world.Resources, world.Log);
            world.Audio.Output = audio;
        }
        world.Application.UrlOpened += OpenLink;
        session.Start();
    }

    private static FontSystem? LoadFonts(World world)
    {
        string? path = FontLocator.Find(world.Settings.GetString(GameSession.FontFileKey, ""), FontLocator.SystemFolders(), world.Log.Warn);
        if (path is null)
        {
            world.Log.Warn("no font found (DejaVu Sans, Liberation Sans, Noto Sans, Arial or Helvetica): labels are not drawn");
            return null;
        }
        try
        {
            var fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
            fonts.AddFont(File.ReadAllBytes(path));
            return fonts;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            world.Log.Warn($"the font {path} cannot be used ({e.Message}): labels are not drawn");
            return null;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        // One world frame per drawn frame: when the machine falls behind, the game slows instead of skipping pictures.
        if (updated || paused || session.IsOver)
        {
            base.Update(gameTime);
            return;
        }
        ReadInput();
        session.BeginFrame();
        session.UpdateWorld();
        updated = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer is null) return;
        var world = session.World;
        renderer.DrawScene(world);
        if (updated) session.RunOverlayPass();
        renderer.DrawOverlay(world);
        if (updated)
        {
            updated = false;
            session.EndFrame();
            FirstFrameAfterStart ??= LogFirstFrame(world);
        }
        if (session.IsOver)
        {
            if (options.ScreenshotPath is not null) lastFrame = Capture();
            Exit();
        }
        base.Draw(gameTime);
    }

    private static TimeSpan LogFirstFrame(World world)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        world.Log.Info($"first frame drawn {since.TotalSeconds:0.000} s after the start");
        return since;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!session.IsOver)
        {
            session.Stop("the window was closed");
            if (options.ScreenshotPath is not null && renderer is not null)
            {
                renderer.DrawScene(session.World);
                renderer.DrawOverlay(session.World);
                lastFrame = Capture();
            }
        }
        if (options.ScreenshotPath is { } path && lastFrame is not null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            try
            {
                Screenshot.SavePng(lastFrame, pp.BackBufferWidth, pp.BackBufferHeight, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                session.World.Log.Warn($"cannot save the screenshot {path}: {e.Message}");
            }
        }
        base.OnExiting(sender, args);
    }

    private Color[] Capture()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var data = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(data);
        return data;
    }

    // ---- Input ----------------------------------------------------------------------------------

    private void ReadInput()
    {
        var input = session.World.Input;
        var keys = Keyboard.GetState();
        // A key hands the demo over before it does its own work.
        if (session.DemoPlaying && AnyKeyWentDown(keys)) session.HandToPlayer();
        if (Pressed(keys, Keys.Escape)) input.ReportBack();
        if (Pressed(keys, Keys.M)) session.ToggleMute();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter))) session.ToggleFullScreen();
        lastKeys = keys;

        // A finger, where the device reports one, drives the same pointer as the mouse.
        var touches = TouchPanel.GetState();
        if (touches.Count > 0 || touchId >= 0)
        {
            TouchLocation? t = null;
            foreach (var tl in touches)
                if (touchId < 0 || tl.Id == touchId) { t = tl; break; }
            if (t is { } touch)
            {
                var p = ToScreen(touch.Position.X, touch.Position.Y);
                if (touch.State is TouchLocationState.Pressed && touchId < 0)
                {
                    session.HandToPlayer();
                    touchId = touch.Id;
                    input.ReportPointerDown(p);
                }
                else if (touch.State is TouchLocationState.Released)
                {
                    touchId = -1;
                    input.ReportPointerUp(p);
                }
                else input.ReportPointerMove(p);
                return;
            }
            if (touchId >= 0)
            {
                touchId = -1;
                input.ReportPointerLost();
            }
        }

        var mouse = Mouse.GetState();
        bool pressed = mouse.LeftButton == ButtonState.Pressed;
        var pos = mouse.Position;
        // Only changes are reported, so a script's pointer is not pulled back to a still mouse.
        // While the demo plays, only a press counts: a mouse nudged on the shop's counter leaves it be.
        if (pressed && !wasPressed) session.HandToPlayer();
        if ((pos != lastMouse && !session.DemoPlaying) || pressed != wasPressed)
        {
            var screen = ToScreen(pos.X, pos.Y);
            if (pressed && !wasPressed) input.ReportPointerDown(screen);
            else if (!pressed && wasPressed) input.ReportPointerUp(screen);
            else if (lastMouse.X != int.MinValue) input.ReportPointerMove(screen);
        }
        lastMouse = pos;
        wasPressed = pressed;
    }

    private bool Pressed(KeyboardState now, Keys key) => now.IsKeyDown(key) && !lastKeys.IsKeyDown(key);

    private bool AnyKeyWentDown(KeyboardState now)
    {
        foreach (var key in now.GetPressedKeys())
            if (!lastKeys.IsKeyDown(key)) return true;
        return false;
    }

    /// <summary>A window point (top-left origin) as engine screen pixels (bottom-left origin, back-buffer pixels).</summary>
    private NVector2 ToScreen(float x, float y)
    {
        var client = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        float kx = client.Width > 0 ? pp.BackBufferWidth / (float)client.Width : 1;
        float ky = client.Height > 0 ? pp.BackBufferHeight / (float)client.Height : 1;
        return new NVector2(x * kx, pp.BackBufferHeight - y * ky);
    }

    // ---- Window ---------------------------------------------------------------------------------

    private void ScreenChanged()
    {
        var pp = GraphicsDevice.PresentationParameters;
        session.World.Screen.Resize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void SetFullScreen(bool on)
    {
        if (graphics.IsFullScreen == on) return;
        if (on)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        graphics.IsFullScreen = on;
        graphics.ApplyChanges();
        ScreenChanged();
    }

    private void SetPaused(bool pause)
    {
        if (paused == pause) return;
        paused = pause;
        var world = session.World;
        if (pause) world.Input.ReportPointerLost();
        wasPressed = false;
        audio?.SetPaused(pause);
        world.Log.Info(pause ? "paused: the window lost focus" : "resumed");
    }

    private void OpenLink(string url) => LinkOpener.Open(url, session.World.Log);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            session.World.Audio.Output = null;
            audio?.Dispose();
            renderer?.Dispose();
        }
        base.Dispose(disposing);
    }
}
