/*
 * Writes real log files in a temporary folder and checks how the log turns over when full and how
 * it treats symbolic links and file modes. The test framework makes a new instance for each test,
 * so each has a folder of its own, deleted by Dispose. Each world is disposed before its files are
 * read for the final checks.
 */
namespace Engine.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "log-test-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    private string LogFile => Path.Combine(folder, Log.FileName);

    private string Older => LogFile + Log.OlderSuffix;

    private static World Quiet() => new(new RunOptions { LogToStandardError = false });

    [Fact]
    public void A_full_log_is_begun_again_keeping_one_older_file()
    {
        // Full from an earlier run: moved aside at the start.
        File.WriteAllText(LogFile, new string('x', (int)Log.MaxFileBytes - 1) + "\n");
        using (var w = Quiet())
        {
            w.Log.OpenFile(LogFile);
            w.Log.Info("a new run");
        }
        // The text is one byte a character and exactly MaxFileBytes long, so reaching the limit
        // already counts as full and the old file is moved whole.
        Assert.Equal(Log.MaxFileBytes, new FileInfo(Older).Length);
        Assert.EndsWith("[info] a new run\n", File.ReadAllText(LogFile));

        // Full during a run: each time the older file is the one just before.
        using (var w = Quiet())
        {
            w.Log.RotateAt = 4096;
            w.Log.OpenFile(LogFile);
            // A line takes over 70 bytes, so 500 of them pass the 4096 limit many times.
            for (int i = 0; i < 500; i++) w.Log.Info($"line {i:000} " + new string('y', 60));
        }
        Assert.Equal(new[] { LogFile, Older }.Order(), Directory.GetFiles(folder).Order());
        var current = File.ReadAllLines(LogFile);
        var older = File.ReadAllLines(Older);
        // The slack of 100 bytes lets the line that crosses the limit be finished.
        Assert.All(new[] { LogFile, Older }, f => Assert.InRange(new FileInfo(f).Length, 1, 4096 + 100));
        Assert.Contains("line 499", current[^1]);
        int first = int.Parse(current[0].Split("line ")[1][..3]);
        // The older file must end one number before the current one begins, so no line is lost at
        // the turn.
        Assert.Contains($"line {first - 1:000}", older[^1]);
    }

    [Fact]
    public void The_log_is_the_games_own_file_a_planted_link_is_never_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        string precious = Path.Combine(folder, "precious.txt");
        File.WriteAllText(precious, "mine");
        File.CreateSymbolicLink(LogFile, precious);
        using (var w = Quiet())
        {
            w.Log.OpenFile(LogFile);
            w.Log.Warn("written nowhere");
            Assert.Single(w.Log.Lines, l => l.Contains($"the log file {LogFile} is a link: it is not used"));
        }
        Assert.Equal("mine", File.ReadAllText(precious));

        // A link where the older file goes is replaced by the log, not written through.
        File.Delete(LogFile);
        File.WriteAllText(LogFile, "from before\n");
        // Readable by group and others to begin with, so the check after OpenFile proves that an
        // existing file's mode is narrowed.
        File.SetUnixFileMode(LogFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.CreateSymbolicLink(Older, precious);
        using (var w = Quiet())
        {
            // The 12 bytes already there stay under 64, while the 80 letters go past it and force
            // the turn.
            w.Log.RotateAt = 64;
            w.Log.OpenFile(LogFile);
            Assert.Equal(SafeFile.OwnerOnly, File.GetUnixFileMode(LogFile));
            w.Log.Info(new string('z', 80));
            w.Log.Info("after the turn");
        }
        Assert.Equal("mine", File.ReadAllText(precious));
        Assert.Null(new FileInfo(Older).LinkTarget);
        Assert.Contains("zzzz", File.ReadAllText(Older));
        Assert.Equal(SafeFile.OwnerOnly, File.GetUnixFileMode(LogFile));
    }
}
