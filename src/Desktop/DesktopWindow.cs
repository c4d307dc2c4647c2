using System.Diagnostics;
using Engine;
using Engine.Hosting;
using FontStashSharp;
using FrostyKitchen.Desktop.Audio;
using FrostyKitchen.Desktop.Input;
using FrostyKitchen.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace FrostyKitchen.Desktop;

/// <summary>
/// The game's window: one fixed frame of 1/60 s per update and one drawing per frame, the mouse or the
/// first finger on a touch screen as the pointer, Escape as back, M for sound, F11 or Alt+Enter for full
/// screen (see <see cref="PlatformInput"/>). Losing focus or being minimised pauses the game and its sound.
/// </summary>
internal sealed class DesktopWindow : Game
{
    private const int DefaultWidth = 1280, DefaultHeight = 720;

    // Made on another thread while the window opens, and given to the window before it runs.
    private GameSession session = null!;
    private readonly HostOptions options;
    private readonly string cacheFolder;
    private readonly bool silent;
    private readonly GraphicsDeviceManager graphics;
    private WorldRenderer? renderer;
    private DesktopAudio? audio;
    private FrameTimes? frameTimes;
    private readonly FramePacer pacer = FramePacer.ForThisMachine((int)Math.Round(1 / Engine.Time.FixedFrame));
    private bool firstDrawn;
    private PlatformInput? input;
    private readonly Action<long, PlatformInput>? betweenFrames;
    private bool updated;
    private bool collectAfterFrame;
    private bool largeBlocksReturned;
    private bool paused;
    private Point windowedSize;
    // Begun while the window opens, since neither needs it: the font read and parsed, the sound device opened.
    private Task<FontMeasure>? fontLoading;
    private readonly Task<DesktopAudio.Device>? deviceOpening;
    private string? fontPath;

    private DesktopWindow(string title, HostOptions options, string cacheFolder, bool silent,
        Action<long, PlatformInput>? betweenFrames)
    {
        this.options = options;
        this.cacheFolder = cacheFolder;
        PictureCache.StartRendererIfEmpty(cacheFolder);
        this.silent = silent;
        this.betweenFrames = betweenFrames;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
        };
        // The beat is the pacer's: MonoGame's fixed step would start the update late by its own sound upkeep.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => ScreenChanged();
        if (!silent) deviceOpening = Task.Run(DesktopAudio.OpenDevice);
    }

    private void Attach(GameSession session)
    {
        this.session = session;
        session.FullScreenChanged += SetFullScreen;
        fontPath = FindFont(session.World);
        session.World.Scenes.SceneLoaded += _ => collectAfterFrame = true;
        if (fontPath is { } font) fontLoading = Task.Run(() => FontMeasure.FromFile(font));
    }

    /// <summary>Time from process start to the first drawn frame, logged once.</summary>
    public static TimeSpan? FirstFrameAfterStart { get; private set; }

    /// <summary>The last drawn frame, kept when a screenshot was asked for.</summary>
    private Color[]? lastFrame;

    /// <summary>
    /// Opens the window while <paramref name="opening"/> makes the session, then plays it. A session that
    /// cannot be made is reported before the window is ever shown (exit code 2).
    /// </summary>
    public static int Run(Task<GameSession> opening, string title, HostOptions options, string cacheFolder, bool silent,
        TextWriter stderr, Action<long, PlatformInput>? betweenFrames = null)
    {
        DesktopWindow? window = null;
        GameSession? session = null;
        try
        {
            try
            {
                window = new DesktopWindow(title, options, cacheFolder, silent, betweenFrames);
            }
            catch (Exception e) when (IsNoDisplay(e))
            {
                // The session's own error, if it has one, is the more useful line.
                session = Opened(opening, stderr);
                if (session is not null) stderr.WriteLine(HostProgram.NoDisplay);
                return 2;
            }
            // SDL makes its window hidden: it is shown when the window runs.
            session = Opened(opening, stderr);
            if (session is null) return 2;
            window.Attach(session);
            try
            {
                window.Run();
            }
            catch (Exception e) when (window.renderer is null && IsNoDisplay(e))
            {
                stderr.WriteLine(HostProgram.NoDisplay);
                return 2;
            }
            window.Dispose();
            window = null;
            return session.Finish();
        }
        finally
        {
            window?.Dispose();
            // Also when the window failed in a way of its own: the session made meanwhile is closed.
            (session ?? Settled(opening))?.Dispose();
        }
    }

    private static GameSession? Settled(Task<GameSession> opening)
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static GameSession? Opened(Task<GameSession> opening, TextWriter stderr)
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (SessionSetupException e)
        {
            stderr.WriteLine(e.Message);
            return null;
        }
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
        renderer = new WorldRenderer(GraphicsDevice, pictures, LoadedFonts(world));
        world.Scenes.SceneLoaded += renderer.Prewarm;
        world.ComingUp.Showing += renderer.Expect;
        world.ComingUp.Loading += scene => renderer.ExpectScene(world, scene);
        if (options.FrameTimesPath is { } times)
        {
            try
            {
                frameTimes = new FrameTimes(times);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Asked for and not possible: the run stops at once rather than play unmeasured.
                session.Stop("--frame-times cannot be written");
                session.OutputFailed("--frame-times", times, e);
            }
        }
        if (!silent)
        {
            audio = DesktopAudio.TryCreate(world, deviceOpening!.GetAwaiter().GetResult());
            world.Audio.Output = audio;
        }
        world.Application.UrlOpened += OpenLink;
        world.Application.FolderOpened += OpenFolder;
        input = PlatformInput.Start(Window, GraphicsDevice, world.Log);
        session.Start();
    }

    private static string? FindFont(World world)
    {
        string? path = FontLocator.Find(world.Settings.GetString(GameSession.FontFileKey, ""), FontLocator.SearchFolders(), world.Log.Warn);
        if (path is null) world.Log.Warn("no font found (DejaVu Sans, Liberation Sans, Noto Sans, Arial or Helvetica): labels are not drawn");
        return path;
    }

    private FontMeasure? LoadedFonts(World world)
    {
        if (fontLoading is null) return null;
        try
        {
            return fontLoading.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            world.Log.Warn($"the font {fontPath} cannot be used ({e.Message}): labels are not drawn");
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
        pacer.Wait();
        frameTimes?.BeginFrame();
        input?.Deliver(session);
        session.BeginFrame();
        session.UpdateWorld();
        input?.ShowCursor(session.World.Input);
        updated = true;
        base.Update(gameTime);
        frameTimes?.UpdateDone();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer is null) return;
        var world = session.World;
        if (!updated) frameTimes?.BeginFrame();
        DrawFrame(world, updated);
        // The first frame shows the opening scene's own pictures: they are waited for once, before anything is seen.
        if (!firstDrawn)
        {
            firstDrawn = true;
            renderer.Settle(world, TimeSpan.FromSeconds(5));
            DrawFrame(world, false);
        }
        if (updated)
        {
            updated = false;
            session.EndFrame();
            FirstFrameAfterStart ??= LogFirstFrame(world);
            if (input is not null) betweenFrames?.Invoke(world.Time.FrameCount, input);
        }
        if (session.IsOver)
        {
            if (options.ScreenshotPath is not null) lastFrame = CaptureSettled(world);
            Exit();
        }
        renderer.FinishFrame();
        base.Draw(gameTime);
        frameTimes?.DrawDone();
    }

    private void DrawFrame(World world, bool runOverlay)
    {
        renderer!.DrawScene(world);
        if (runOverlay) session.RunOverlayPass();
        renderer.DrawOverlay(world);
    }

    protected override void EndDraw()
    {
        frameTimes?.PresentStarts();
        base.EndDraw();
        frameTimes?.PresentDone();
        if (firstDrawn && !largeBlocksReturned)
        {
            // Not before the first frame is up: the start's many large blocks come quicker from the allocator's
            // own heap, and what follows in play is what must not stay held.
            largeBlocksReturned = true;
            NativeHeap.ReturnLargeBlocks();
        }
        if (collectAfterFrame)
        {
            // Building a scene leaves its garbage, and the collector would keep the room it took for the
            // rest of the run: given back to the system once the load's own frame is on the screen.
            collectAfterFrame = false;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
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
            if (options.ScreenshotPath is not null && renderer is not null) lastFrame = CaptureSettled(session.World);
        }
        frameTimes?.Report(session.World.Log);
        frameTimes?.Dispose();
        if (frameTimes?.WriteFailure is { } failure) session.OutputFailed("--frame-times", options.FrameTimesPath!, failure);
        if (renderer is not null) session.World.Log.Info(renderer.Pictures.Summary());
        if (options.ScreenshotPath is { } path && lastFrame is not null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            try
            {
                Screenshot.SavePng(lastFrame, pp.BackBufferWidth, pp.BackBufferHeight, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                session.OutputFailed("--screenshot", path, e);
            }
        }
        base.OnExiting(sender, args);
    }

    /// <summary>The frame as it stands once every picture it draws is made: a screenshot waits, play never does.</summary>
    private Color[] CaptureSettled(World world)
    {
        DrawFrame(world, false);
        renderer!.Settle(world, TimeSpan.FromSeconds(10));
        DrawFrame(world, false);
        return Capture();
    }

    private Color[] Capture()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var data = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(data);
        return data;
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
        world.Audio.WindowPaused = pause;
        world.Log.Info(pause ? "paused: the window lost focus" : "resumed");
    }

    private void OpenLink(string url) => LinkOpener.Open(url, session.World.Log);

    private void OpenFolder(string path) => LinkOpener.OpenFolder(path, session.World.Options.PicturesFolder, session.World.Log);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (session is not null) session.World.Audio.Output = null;
            input?.Dispose();
            audio?.Dispose();
            renderer?.Dispose();
            frameTimes?.Dispose();
        }
        base.Dispose(disposing);
    }
}
