namespace Engine.Hosting;

/// <summary>What a host runs: how to set a world up as the game, how to start it at a scene, and its demo if it has one.</summary>
public sealed record GameDefinition(string Title, Action<World> Setup, Action<World, string?> Start, string FirstScene,
    Func<World, IDemoPlayer>? Demo = null);

/// <summary>A run that cannot start as asked (an unknown scene): one line for the user.</summary>
public sealed class SessionSetupException(string message) : Exception(message);

/// <summary>
/// One run of the game, shared by the window and the headless host: the world, the script played into
/// it, the end conditions, the sound and full-screen switches kept in the settings, and the dump at the
/// end. A host calls, per frame: <see cref="BeginFrame"/>, <see cref="UpdateWorld"/>, then (after drawing
/// the scene) <see cref="RunOverlayPass"/> and <see cref="EndFrame"/>, until <see cref="IsOver"/>.
/// </summary>
public sealed class GameSession : IHostKeys, IDisposable
{
    public const string MutedKey = "SoundMuted";
    public const string FullScreenKey = "FullScreen";
    public const string FontFileKey = "FontFile";

    private readonly GameDefinition game;
    private readonly RunOptions options;
    private readonly ScriptPlayer? script;
    private IDemoPlayer? demo;
    private readonly long lastFrame;
    private bool lastMuted;
    private bool finished;

    /// <param name="game">The game; a first scene left empty is started by the host itself (the headless host's tests).</param>
    /// <param name="options">How the run is set up.</param>
    public GameSession(GameDefinition game, RunOptions options)
    {
        this.game = game;
        this.options = options;
        World = new World(options);
        World.Trace.Writer = options.TraceWriter;
        game.Setup(World);

        string scene = options.Scene ?? game.FirstScene;
        if (scene.Length > 0 && !World.Scenes.Registry.Contains(scene))
        {
            World.Dispose();
            throw new SessionSetupException(
                $"no scene named \"{scene}\" (the scenes are: {string.Join(", ", World.Scenes.Registry.Names.Order(StringComparer.Ordinal))})");
        }
        StartScene = scene;

        lastMuted = options.Mute || World.Settings.GetInt(MutedKey) == 1;
        World.Audio.Muted = lastMuted;
        if (options.Seconds is { } s) lastFrame = Math.Max(1, (long)Math.Ceiling(s / Time.FixedFrame - 1e-6));
        if (options.Script is not null) script = new ScriptPlayer(options.Script, World, this);
        if (options.Demo)
        {
            if (game.Demo is null || script is not null)
            {
                World.Dispose();
                throw new SessionSetupException(script is null ? "this game has no demo" : "a demo and a script cannot play together");
            }
            demo = game.Demo(World);
        }
    }

    public World World { get; }

    public GameDefinition Game => game;

    public string StartScene { get; }

    public ScriptPlayer? Script => script;

    /// <summary>The demo plays the game now (until a player takes over).</summary>
    public bool DemoPlaying => demo is not null;

    public bool IsOver { get; private set; }

    /// <summary>0 for a run that ended as planned, 1 for a script that could not go on.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Why the run ended, for the log.</summary>
    public string? EndReason { get; private set; }

    /// <summary>Whether the player last chose full screen (kept in the settings).</summary>
    public bool FullScreenSetting => World.Settings.GetInt(FullScreenKey) == 1;

    /// <summary>Raised when full screen is switched (by the key, or a script); the window host follows it.</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>Loads the first scene. The host attaches its sound output before this, so the first scene's music plays.</summary>
    public void Start()
    {
        game.Start(World, StartScene);
    }

    /// <summary>Before a frame: the script injects this frame's input, or ends the run.</summary>
    public void BeginFrame()
    {
        if (IsOver) return;
        if (demo is not null)
        {
            demo.BeforeFrame();
            if (demo.Finished) End(0, "the demo finished");
        }
        if (script is null) return;
        script.BeforeFrame();
        if (script.State == ScriptState.Failed) End(1, script.Failure!);
        else if (script.State == ScriptState.Completed && options.EndWhenScriptCompletes) End(0, "the script completed");
    }

    /// <summary>Every phase of the frame up to drawing.</summary>
    public void UpdateWorld()
    {
        if (IsOver) return;
        World.Update(Time.FixedFrame);
        SyncMute();
    }

    /// <summary>The overlay pass, after the host drew the scene.</summary>
    public void RunOverlayPass()
    {
        if (!IsOver) World.RunOverlayPass();
    }

    /// <summary>After the frame: the time limit and the game's own quit.</summary>
    public void EndFrame()
    {
        if (IsOver) return;
        if (World.Application.QuitRequested) End(0, "the game quit");
        else if (lastFrame > 0 && World.Time.FrameCount >= lastFrame) End(0, $"{options.Seconds} s of game time ran");
    }

    /// <summary>One whole frame without drawing.</summary>
    public void Frame()
    {
        BeginFrame();
        if (IsOver) return;
        UpdateWorld();
        RunOverlayPass();
        EndFrame();
    }

    /// <summary>Runs frames as fast as the machine allows until the run is over; returns the exit code.</summary>
    public int RunHeadless()
    {
        Start();
        while (!IsOver) Frame();
        return Finish();
    }

    /// <summary>A real press or key during the demo: the player has the game from here on.</summary>
    public void HandToPlayer()
    {
        if (demo is null) return;
        demo.Stop();
        demo = null;
        World.Log.Info("the demo handed the game to the player");
    }

    /// <summary>The window was closed (or the host stops for another reason).</summary>
    public void Stop(string reason)
    {
        if (!IsOver) End(0, reason);
    }

    /// <summary>Ends the run: a script still playing fails, settings are written, the tree is dumped. Returns the exit code.</summary>
    public int Finish()
    {
        if (finished) return ExitCode;
        finished = true;
        if (!IsOver) End(0, "the host stopped");
        World.Settings.Flush();
        if (options.DumpPath is { } dump)
        {
            try
            {
                SceneDump.Write(World, dump);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                OutputFailed("--dump", dump, e);
            }
        }
        return ExitCode;
    }

    /// <summary>A file the command line asked for could not be written: one line naming the option, and exit code 2.</summary>
    public void OutputFailed(string option, string path, Exception e)
    {
        Report($"{option} {path}: cannot be written ({e.Message})");
        ExitCode = 2;
    }

    private void End(int code, string reason)
    {
        IsOver = true;
        EndReason = reason;
        ExitCode = code;
        // However the run ends, the game quits: it may keep what it needs (its settings are written after).
        World.Application.RunEnding();
        if (script is { State: ScriptState.Running })
        {
            // Checks left at the end of the script need no frame: they still count. A command that needs one fails.
            script.BeforeFrame();
            script.RunEnded();
            if (script.State == ScriptState.Failed)
            {
                ExitCode = 1;
                reason = script.Failure!;
            }
        }
        if (ExitCode != 0) Report(reason);
        World.Log.Info($"the run ended: {reason}");
    }

    private void Report(string line) => (options.ErrorOutput ?? Console.Error).WriteLine(line);

    // ---- The host's switches -------------------------------------------------------------------

    /// <summary>All sound off or on again; the choice is kept.</summary>
    public void ToggleMute()
    {
        World.Audio.Muted = !World.Audio.Muted;
        SyncMute();
    }

    public void ToggleFullScreen() => SetFullScreen(!FullScreenSetting);

    public void SetFullScreen(bool on)
    {
        World.Settings.SetInt(FullScreenKey, on ? 1 : 0);
        FullScreenChanged?.Invoke(on);
    }

    // The game may switch sound itself (a button on its menu): whoever changed it, the choice is kept.
    private void SyncMute()
    {
        bool muted = World.Audio.Muted;
        if (muted == lastMuted) return;
        lastMuted = muted;
        World.Settings.SetInt(MutedKey, muted ? 1 : 0);
    }

    public void Dispose()
    {
        Finish();
        World.Dispose();
    }
}
