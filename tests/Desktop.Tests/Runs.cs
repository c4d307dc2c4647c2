using System.Diagnostics;
using FrostyKitchen.Desktop;
using FrostyKitchen.Desktop.Fixture;

namespace Desktop.Tests;

/// <summary>Runs of the host: in this process through its command line, or as a separate program.</summary>
internal static class Runs
{
    public sealed record Result(int Code, string Out, string Err)
    {
        public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public string[] OutLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The command line of the host with the fixture's scenes, in this process.</summary>
    public static Result InProcess(string args, GameDefinition? game = null) => InProcess(Split(args), game);

    public static Result InProcess(IReadOnlyList<string> args, GameDefinition? game = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = HostProgram.Run(args, game ?? FixtureGame.Definition, stdout, stderr,
            new HostProgram.Extras { ContentRoot = FixtureGame.ContentRoot });
        return new Result(code, stdout.ToString(), stderr.ToString());
    }

    private static readonly Lazy<string> CacheHome = new(TempFolder);

    /// <summary>A fresh folder that is removed when the test process ends.</summary>
    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fk-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string Script(string text)
    {
        var path = Path.Combine(TempFolder(), "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The fixture's program (the real host with the test scenes) or the game's own, as a separate process.</summary>
    public static Result Program(string program, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Sound goes nowhere unless a test asks otherwise; native code reads these at its own start.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("ALSOFT_CONF");
        // The user's own cache is left alone: pictures and the start-up record go to this run's folder.
        start.Environment["XDG_CACHE_HOME"] = CacheHome.Value;
        if (Display.Name is { } d) start.Environment["DISPLAY"] = d;
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, outTask.Result, errTask.Result);
    }

    public const string Fixture = "FrostyKitchen.Fixture";
    public const string Game = "FrostyKitchen";

    private static string[] Split(string args)
    {
        var list = new List<string>();
        foreach (var part in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) list.Add(part);
        return list.ToArray();
    }
}

/// <summary>
/// The X display the window tests use: the one the environment names (CI starts Xvfb), else an Xvfb
/// of our own when the machine has one.
/// </summary>
internal static class Display
{
    private static readonly Lazy<string?> name = new(Open);

    public static bool CanOpen =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath() is not null;

    public static string? Name => name.Value;

    private static string? XvfbPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    private static string? Open()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) return env;
        var xvfb = XvfbPath();
        if (xvfb is null) return null;
        for (int n = 140 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb)
            {
                ArgumentList = { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            for (int i = 0; i < 100 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { p.Kill(); } catch (InvalidOperationException) { } };
                    return $":{n}";
                }
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
        }
        return null;
    }
}

/// <summary>A test that opens windows: skipped only on a machine with neither a display nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.CanOpen) Skip = "needs an X display or Xvfb (.ci/run installs and starts Xvfb)";
    }
}

/// <summary>A table of window tests: skipped only on a machine with neither a display nor Xvfb.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.CanOpen) Skip = "needs an X display or Xvfb (.ci/run installs and starts Xvfb)";
    }
}

/// <summary>
/// Window tests run one at a time: a window that opens takes the focus from the others, and a window
/// without focus pauses its game.
/// </summary>
[CollectionDefinition("Windows", DisableParallelization = true)]
public sealed class WindowCollection;
