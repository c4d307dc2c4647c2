/*
 * Checks which start-up record, if any, the game keeps for a given command line, and that trouble
 * with the cache folder never fails a run. Some tests ask StartupProfile directly with arguments
 * and a folder; the others start the game as a program with XDG_CACHE_HOME pointed at a temporary
 * folder and then look at the files it left. The records live in a "frosty-kitchen" folder below
 * that cache home, one file name for headless runs and another for window runs.
 */
using FrostyKitchen.Desktop;

namespace Desktop.Tests;

public class StartupProfileTests
{
    [Theory]
    [InlineData("", StartupProfile.WindowFile)]
    [InlineData("--windowed --size 800x600 --scene Splash", StartupProfile.WindowFile)]
    [InlineData("--headless --seconds 1", StartupProfile.HeadlessFile)]
    [InlineData("--seconds 1 --headless", StartupProfile.HeadlessFile)]
    // Short runs would replace a whole start's record with a few methods.
    [InlineData("--help", null)]
    [InlineData("--headless --version", null)]
    [InlineData("--no-such-option", null)]
    [InlineData("--headless --windowed", null)]
    // "--headless" here is a value the host refuses, not the mode.
    [InlineData("--scene --headless", null)]
    public void Each_kind_of_run_keeps_its_own_record_and_short_runs_keep_none(string args, string? expected)
    {
        // Dropping empty entries turns the "" case into no arguments at all, which must count as a
        // window run.
        Assert.Equal(expected, StartupProfile.FileFor(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_means_no_record_and_no_error()
    {
        // A plain file stands where the parent folder should be, so no folder can be created below
        // it.
        var file = Path.Combine(Runs.TempFolder(), "a file");
        File.WriteAllText(file, "");

        Assert.False(StartupProfile.Begin(["--headless"], Path.Combine(file, "frosty-kitchen")));
    }

    [Fact]
    public void A_run_that_keeps_no_record_makes_no_cache_folder()
    {
        var folder = Path.Combine(Runs.TempFolder(), "frosty-kitchen");

        Assert.False(StartupProfile.Begin(["--version"], folder));
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_build_compiled_ahead_keeps_no_record()
    {
        var folder = Path.Combine(Runs.TempFolder(), "frosty-kitchen");
        // The switch belongs to the whole process, so the finally block must turn it off again or
        // later tests here would run with it on.
        AppContext.SetSwitch(StartupProfile.OffSwitch, true);
        try
        {
            // A window run normally has a record name, so false here comes from the switch and not
            // from the arguments.
            Assert.False(StartupProfile.Begin(["--windowed"], folder));
            Assert.False(Directory.Exists(folder));
        }
        finally
        {
            AppContext.SetSwitch(StartupProfile.OffSwitch, false);
        }
    }

    [Fact]
    public void A_headless_run_leaves_its_record_in_the_cache_folder_and_the_next_one_starts_on_it()
    {
        var cacheHome = Runs.TempFolder();
        var folder = Path.Combine(cacheHome, "frosty-kitchen");

        var first = HeadlessRun(cacheHome);
        var record = new FileInfo(Path.Combine(folder, StartupProfile.HeadlessFile));
        Assert.Equal(0, first.Code);
        Assert.True(record.Exists && record.Length > 1000, "no record of the start was written");
        Assert.False(File.Exists(Path.Combine(folder, StartupProfile.WindowFile)));

        var second = HeadlessRun(cacheHome);
        Assert.Equal(0, second.Code);
        // The second run finds a record already in place; an extra line on the error stream would
        // mean it had something to report about it.
        Assert.Equal(first.ErrLines.Length, second.ErrLines.Length);
    }

    [WindowFact]
    public void A_window_run_keeps_a_record_of_its_own()
    {
        var cacheHome = Runs.TempFolder();

        var r = Runs.Program(Runs.Game, ["--windowed", "--size", "640x360", "--mute", "--seconds", "0", "--settings-dir", Runs.TempFolder()],
            new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cacheHome });

        Assert.Equal(0, r.Code);
        // Length throws when the file is missing, so this checks that the record exists as well as
        // that it is not a mere stub.
        Assert.True(new FileInfo(Path.Combine(cacheHome, "frosty-kitchen", StartupProfile.WindowFile)).Length > 1000);
        Assert.False(File.Exists(Path.Combine(cacheHome, "frosty-kitchen", StartupProfile.HeadlessFile)));
    }

    /// <summary>
    /// What stands in the cache before the game starts: a file under the folder's name, a record of
    /// junk bytes, a record of no bytes, or a folder under the record's name.
    /// </summary>
    public enum SpoiltCache { FileForFolder, DamagedRecord, EmptyRecord, FolderForRecord }

    [Theory]
    [InlineData(SpoiltCache.FileForFolder)]
    [InlineData(SpoiltCache.DamagedRecord)]
    [InlineData(SpoiltCache.EmptyRecord)]
    [InlineData(SpoiltCache.FolderForRecord)]
    public void A_spoilt_cache_neither_stops_the_game_nor_shows_an_error(SpoiltCache spoilt)
    {
        var cacheHome = Runs.TempFolder();
        var folder = Path.Combine(cacheHome, "frosty-kitchen");
        var record = Path.Combine(folder, StartupProfile.HeadlessFile);
        // FileForFolder needs the folder's own path left free, because the file is written under
        // that very name.
        if (spoilt != SpoiltCache.FileForFolder) Directory.CreateDirectory(folder);
        switch (spoilt)
        {
            case SpoiltCache.FileForFolder: File.WriteAllText(folder, "not a folder"); break;
            // Repeatable junk: i = 1 gives 7919 >> 3 = 989, cut to the byte 221. The largest
            // product, 4999 * 7919, still fits an int.
            case SpoiltCache.DamagedRecord: File.WriteAllBytes(record, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 >> 3)).ToArray()); break;
            case SpoiltCache.EmptyRecord: File.WriteAllBytes(record, []); break;
            case SpoiltCache.FolderForRecord: Directory.CreateDirectory(record); break;
        }

        var r = HeadlessRun(cacheHome);

        Assert.Equal(0, r.Code);
        // Exit code 0 alone would let a warning through, so each line on the error stream must be
        // an information line.
        Assert.All(r.ErrLines, line => Assert.Contains("[info]", line));
        // A damaged record is replaced by a good one.
        if (spoilt is SpoiltCache.DamagedRecord or SpoiltCache.EmptyRecord)
            Assert.True(new FileInfo(record).Length > 1000);
    }

    /// <summary>
    /// Each call gets fresh settings, so two runs with the same cacheHome share only the cache.
    /// </summary>
    private static Runs.Result HeadlessRun(string cacheHome) =>
        Runs.Program(Runs.Game, ["--headless", "--seconds", "0.5", "--settings-dir", Runs.TempFolder()],
            new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cacheHome, ["DISPLAY"] = null });
}
