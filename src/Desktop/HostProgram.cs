using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Hosting;
using FrostyKitchen.Desktop.Input;

namespace FrostyKitchen.Desktop;

/// <summary>
/// The executable's whole run: the command line, the folders, then either the headless loop or the
/// window. Tests call <see cref="Run"/> with their own game definition.
/// </summary>
public static class HostProgram
{
    public const string AppFolder = "frosty-kitchen";
    public const string NoDisplay = "no display found: run with --headless, or start an X server";

    /// <summary>Extra set-up a test gives the window host (its content folder, a cache folder).</summary>
    public sealed record Extras
    {
        public string? ContentRoot { get; init; }
        public string? CacheFolder { get; init; }

        /// <summary>No sound device at all (tests that only look at the picture).</summary>
        public bool Silent { get; init; }

        /// <summary>Called after each frame the window draws, with the frame's number (tests put events into the queue here).</summary>
        internal Action<long, PlatformInput>? BetweenFrames { get; init; }
    }

    public static string VersionText =>
        typeof(HostProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(HostProgram).Assembly.GetName().Version?.ToString() ?? "0";

    public static int Run(IReadOnlyList<string> args, GameDefinition game, TextWriter? stdout = null, TextWriter? stderr = null,
        Extras? extras = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        extras ??= new Extras();
        HostOptions o;
        try
        {
            o = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }
        if (o.Help)
        {
            stdout.Write(CommandLine.Usage);
            return 0;
        }
        if (o.Version)
        {
            stdout.WriteLine($"{game.Title} {VersionText}");
            return 0;
        }

        var folders = UserFolders.ForThisMachine();
        string settings = Path.GetFullPath(o.SettingsDir ?? folders.Config(AppFolder));
        RunScript? script = null;
        try
        {
            SafeFile.CreateOwnerOnlyFolder(settings);
            if (o.ScriptPath is { } sp) script = LoadScript(sp);
            CheckOutput("--dump", o.DumpPath);
            CheckOutput("--screenshot", o.ScreenshotPath);
            CheckOutput("--frame-times", o.FrameTimesPath);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }
        catch (ScriptSyntaxException e)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"cannot use the settings folder {settings}: {e.Message}");
            return 2;
        }

        if (!o.Headless && !DisplayAvailable())
        {
            stderr.WriteLine(NoDisplay);
            return 2;
        }

        // Made only when the first picture is saved.
        string pictures = Path.GetFullPath(o.PicturesDir ?? folders.Pictures(game.Title));
        ulong seed = o.Seed ?? (ulong)Random.Shared.NextInt64(1, long.MaxValue);
        var (w, h) = o.Size ?? (1920, 1080);
        var sessionOptions = new RunOptions
        {
            Seed = seed,
            SettingsFolder = settings,
            ContentRoot = extras.ContentRoot,
            // A demo keeps its popsicles' pictures only where it is told to: the child's own folder stays theirs.
            PicturesFolder = o.Demo && o.PicturesDir is null ? null : pictures,
            Scene = o.Scene,
            Seconds = o.Seconds,
            TraceWriter = o.Trace ? stdout : null,
            Script = script,
            EndWhenScriptCompletes = o.Headless && o.Seconds is null,
            DumpPath = o.DumpPath,
            Mute = o.Mute,
            ScreenWidth = w,
            ScreenHeight = h,
            ErrorOutput = stderr,
            RunValues = RunValuesOf(o),
            LogToStandardError = true,
            Demo = o.Demo,
            DemoPace = o.Headless ? DemoPace.Fast : DemoPace.Child,
            // A demo runs on the settings as they are and leaves them so: a parent's choices stay theirs.
            SettingsReadOnly = o.Demo,
        };

        GameSession OpenSession()
        {
            var session = new GameSession(game, sessionOptions);
            string kept = sessionOptions.PicturesFolder is { } p ? $"pictures in {p}" : "no pictures kept";
            session.World.Log.Info($"{game.Title} {VersionText}, seed {seed}, settings in {settings}{(o.Demo ? " (read only)" : "")}, {kept}" +
                (o.Demo ? $", the demo plays ({sessionOptions.DemoPace} pace)" : ""));
            session.World.Application.Version = VersionText;
            return session;
        }

        if (!o.Headless) return RunWindow(Task.Run(OpenSession), game.Title, o, extras, folders, stderr);
        GameSession headless;
        try
        {
            headless = OpenSession();
        }
        catch (SessionSetupException e)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }
        using (headless) return headless.RunHeadless();
    }

    // Kept apart so that a headless run never loads the window code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(Task<GameSession> opening, string title, HostOptions o, Extras extras, UserFolders folders, TextWriter stderr)
    {
        var cache = extras.CacheFolder ?? folders.Cache(AppFolder);
        return DesktopWindow.Run(opening, title, o, cache, extras.Silent, stderr, extras.BetweenFrames);
    }

    /// <summary>What the command line gives the game for this run only.</summary>
    private static Dictionary<string, string> RunValuesOf(HostOptions o)
    {
        var values = new Dictionary<string, string>();
        if (o.AdvertsFail is { } rate) values[FrostyKitchen.Ads.AdvertKeys.FailRateRunValue] = rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return values;
    }

    private static RunScript LoadScript(string path)
    {
        try
        {
            return RunScript.Load(path);
        }
        catch (ScriptFileException e)
        {
            throw new CommandLineException($"--script {path}: {e.Message}");
        }
    }

    /// <summary>What can be known before the run of a file written at its end; a failure then still exits 2.</summary>
    private static void CheckOutput(string option, string? file)
    {
        if (file is null) return;
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full)) throw new CommandLineException($"{option} {file}: is a folder");
        var dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir)) throw new CommandLineException($"{option}: the folder {dir} does not exist");
    }

    /// <summary>On Linux and the BSDs a window needs an X server or a Wayland compositor named in the environment.</summary>
    internal static bool DisplayAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
