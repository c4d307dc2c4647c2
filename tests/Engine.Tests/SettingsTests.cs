/*
 * Checks that settings survive from one run to the next, and that damaged, unreadable, oversized
 * or half-written files cost as little as possible. Tests share only the folder: some plant files
 * in it, then open a world on it and look at values, log lines and what is left on the disk. A
 * second world opened after the first is disposed stands for the next run. Where timing, temporary
 * names or read errors must be controlled, WithDisk builds the settings by hand with replaced disk
 * operations, and the test calls SaveIfChanged and Flush itself.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Mono.Unix.Native;

namespace Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets a name of its own and
    /// cases cannot see each other's files. Only the name is made here: tests that plant files
    /// create the folder first, the others leave that to the settings.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "settings-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that return early on Windows never create the folder, and Directory.Delete throws
        // when it is missing.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private string SettingsFile => Path.Combine(folder, Settings.FileName);

    /// <summary>
    /// Each call opens the same folder, so dispose one world before opening the next to imitate two
    /// runs.
    /// </summary>
    private World NewWorld() => new(new RunOptions { SettingsFolder = folder, LogToStandardError = false });

    /// <summary>A world that keeps its settings in memory, beside settings on the disk that go through <paramref name="disk"/>.</summary>
    private static (World World, Settings Settings) WithDisk(string folder, SettingsDisk disk)
    {
        // The returned settings are not the ones in world.Settings: the world gets no settings
        // folder, and only its log matters here. Callers dispose the world and must flush the
        // returned settings themselves.
        var world = new World(new RunOptions { LogToStandardError = false });
        return (world, new Settings(world, folder, disk));
    }

    /// <summary>
    /// Parse throws on malformed text, so reading through here also proves that the file is whole
    /// JSON.
    /// </summary>
    private static JsonNode Read(string path) => JsonNode.Parse(File.ReadAllText(path))!;

    [Fact]
    public void Values_written_in_one_run_are_read_in_the_next()
    {
        using (var w = NewWorld())
        {
            // Zero is stored on purpose. A missing key also reads as 0, so only HasKey can show
            // that this one was really kept.
            w.Settings.SetInt("ConsentSet", 0);
            w.Settings.SetFloat("TimeSinceStart", 12.5f);
            w.Settings.SetString("TimeSinceOpen", "638712345678901234");
            w.Settings.SetInt("Gone", 3);
            w.Settings.DeleteKey("Gone");
            // Flush is not called: the step and the disposal that follows must be enough to bring
            // the values to the disk.
            w.Step();
        }
        using var again = NewWorld();
        Assert.True(again.Settings.HasKey("ConsentSet"));
        Assert.Equal(0, again.Settings.GetInt("ConsentSet"));
        Assert.Equal(12.5f, again.Settings.GetFloat("TimeSinceStart"));
        Assert.Equal("638712345678901234", again.Settings.GetString("TimeSinceOpen"));
        Assert.False(again.Settings.HasKey("Gone"));
        Assert.Equal(0, again.Settings.GetInt("Missing"));
        Assert.Equal(0f, again.Settings.GetFloat("Missing"));
        // GetUnixFileMode throws on Windows. The folder needs the execute bit on top of read and
        // write, or its owner could not enter it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(SafeFile.OwnerOnly, File.GetUnixFileMode(SettingsFile));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
    }

    /// <summary>
    /// The second row is a damaged file. A run that may write would move it aside, but here it has
    /// to stay under its own name while the value falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"SoundMuted\": 1 } }", 1)]
    [InlineData("not settings at all", 0)]
    public void Read_only_settings_are_read_and_changed_for_the_run_but_the_folder_is_left_as_it_was(string file, int muted)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(SettingsFile, file);
        // A temporary file a crashed run left: cleaned up by a run that writes, not by one that only reads.
        File.WriteAllText(SettingsFile + ".1234.tmp", "half");
        // Directory.GetFiles promises no order, so both snapshots are sorted. The tuples compare
        // by value, which makes the final check cover names and contents alike.
        var before = Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => (f, File.ReadAllText(f))).ToList();
        using (var w = new World(new RunOptions { SettingsFolder = folder, SettingsReadOnly = true, LogToStandardError = false }))
        {
            Assert.Equal(muted, w.Settings.GetInt("SoundMuted"));
            // The change must be visible to this run, yet neither the step, the flush nor the
            // disposal may carry it to the disk.
            w.Settings.SetInt("SoundMuted", 7);
            w.Step();
            w.Settings.Flush();
            Assert.Equal(7, w.Settings.GetInt("SoundMuted"));
        }
        // A log in the same folder is no breach of read-only settings, so it is left out of the
        // comparison.
        var after = Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != Log.FileName).Order(StringComparer.Ordinal)
            .Select(f => (f, File.ReadAllText(f))).ToList();
        Assert.Equal(before, after);
    }

    [Fact]
    public void Changes_are_written_without_holding_up_the_frame_and_those_made_meanwhile_together()
    {
        // The writer releases the first semaphore once it is inside the first write, then waits on
        // the second until the test lets it go. The 20-second limits turn a lost signal into an
        // end instead of a hang.
        using var reached = new SemaphoreSlim(0);
        using var held = new SemaphoreSlim(0);
        int writes = 0;
        var (world, settings) = WithDisk(folder, new SettingsDisk
        {
            BeforeWrite = () =>
            {
                // Only the first write is held; later ones pass straight through. The hook runs on
                // the writer's thread, hence the interlocked count.
                if (Interlocked.Increment(ref writes) > 1) return;
                reached.Release();
                held.Wait(TimeSpan.FromSeconds(20));
            },
        });
        using (world)
        {
            settings.SetInt("Counter", 1);
            settings.SaveIfChanged();
            // The first write waits on its own thread; the game goes on changing things.
            Assert.True(reached.Wait(TimeSpan.FromSeconds(20)));
            // SaveIfChanged has to return while the first write is still held. If it waited for
            // that write, the hook would time out and the file would already exist at the check
            // after the loop.
            for (int i = 2; i <= 5; i++)
            {
                settings.SetInt("Counter", i);
                settings.SaveIfChanged();
            }
            Assert.False(File.Exists(SettingsFile));
            held.Release();
            settings.Flush();
        }
        // One write carries the value 1, and a single second one carries the changes 2 to 5, so
        // five saves make two writes.
        Assert.Equal(2, writes);
        Assert.Equal(5, Read(SettingsFile)["ints"]!["Counter"]!.GetValue<int>());
        Assert.Equal(new[] { Settings.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below, so a new name needs a new case
    /// there.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new() { "refused to this user", "locked by another program", "a pipe", "a folder" };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_cannot_be_read_is_left_untouched_and_the_run_plays_on_defaults(string what)
    {
        // Pipes made by mkfifo and Unix permissions do not exist on Windows, so the test ends
        // there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(folder);
        const string kept = "{\"ints\": {\"ConsentSet\": 0, \"FirstTimeGamePlay\": 1}}";
        // The real reader is used unless a case replaces it, so the pipe and the folder are met by
        // the real code.
        Func<string, Stream> open = SafeFile.OpenForReading;
        switch (what)
        {
            case "refused to this user":
                File.WriteAllText(SettingsFile, kept);
                // Root reads whatever the permissions say, as CI does: a reader that is refused stands in.
                if (Environment.IsPrivilegedProcess) open = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
                else File.SetUnixFileMode(SettingsFile, UnixFileMode.None);
                break;
            case "locked by another program":
                File.WriteAllText(SettingsFile, kept);
                open = _ => throw new IOException("The process cannot access the file because it is being used by another process.");
                break;
            case "a pipe":
                // An ordinary open of a pipe for reading blocks until somebody opens the other
                // end. Nobody does here, so this case also shows that loading does not hang.
                Assert.Equal(0, Syscall.mkfifo(SettingsFile, FilePermissions.S_IRUSR | FilePermissions.S_IWUSR));
                break;
            case "a folder":
                Directory.CreateDirectory(SettingsFile);
                break;
        }
        var (world, settings) = WithDisk(folder, new SettingsDisk { OpenForReading = open });
        using (world)
        {
            Assert.False(settings.HasKey("ConsentSet"));
            settings.SetInt("ConsentSet", 1);
            // Both ways of saving are tried, since either could overwrite the file that was never
            // read. The values still change in memory.
            settings.SaveIfChanged();
            settings.SetInt("FirstTimeGamePlay", 0);
            settings.Flush();
            Assert.Equal(1, settings.GetInt("ConsentSet"));
            Assert.True(settings.WritesHeldBack);
            // Assert.Single demands exactly one such line, however many saves were held back.
            Assert.Single(world.Log.Lines, l => l.Contains("cannot read the settings file") && l.Contains("nothing is written"));
        }
        Assert.False(File.Exists(SettingsFile + Settings.DamagedSuffix));
        // The one entry is the unreadable file, pipe or folder itself: no temporary file and no
        // copy set aside. Entries are counted instead of files because one case is a folder.
        Assert.Single(Directory.GetFileSystemEntries(folder));
        if (what is "refused to this user" or "locked by another program")
        {
            // The refused file has no permissions at all, so they are given back before the test
            // can compare its contents. The pipe and the folder hold no text to compare.
            File.SetUnixFileMode(SettingsFile, SafeFile.OwnerOnly);
            Assert.Equal(kept, File.ReadAllText(SettingsFile));
        }
    }

    /// <summary>
    /// The last row is well-formed JSON, but an array where an object is needed, so a check that
    /// only parses the text would let it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\": {\"FirstTimeGamePlay\": 1")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(SettingsFile, content);
        // A link planted where the damaged file goes is replaced, never written through.
        string precious = Path.Combine(folder, "precious.txt");
        File.WriteAllText(precious, "mine");
        File.CreateSymbolicLink(SettingsFile + Settings.DamagedSuffix, precious);
        using (var w = NewWorld())
        {
            Assert.False(w.Settings.HasKey("FirstTimeGamePlay"));
            // Read while the world is still open: the file is set aside on loading, not at the
            // first save. Had the planted link survived untouched, this would read "mine".
            Assert.Equal(content, File.ReadAllText(SettingsFile + Settings.DamagedSuffix));
            Assert.Single(w.Log.Lines, l => l.Contains("kept it as settings.json.bad"));
            w.Settings.SetInt("FirstTimeGamePlay", 1);
        }
        Assert.Equal("mine", File.ReadAllText(precious));
        // A damaged file must not block saving: the value set after the fallback is there in the
        // next run.
        using var next = NewWorld();
        Assert.Equal(1, next.Settings.GetInt("FirstTimeGamePlay"));
    }

    [Fact]
    public void A_file_over_1_MiB_is_kept_aside_unread_and_a_reader_never_takes_more_than_the_limit()
    {
        Directory.CreateDirectory(folder);
        // The text is valid JSON, so only its size can cause the refusal: 1 MiB of padding plus
        // the wrapping is just over the limit. It is all ASCII, so its length in characters equals
        // the file's length in bytes, which the check further down relies on.
        var big = "{\"strings\": {\"Padding\": \"" + new string('x', (int)SafeFile.MiB) + "\"}}";
        File.WriteAllText(SettingsFile, big);
        using (var w = NewWorld())
        {
            Assert.False(w.Settings.HasKey("Padding"));
            Assert.Single(w.Log.Lines, l => l.Contains("larger than 1 MiB") && l.Contains("kept it as settings.json.bad"));
        }
        Assert.Equal(big.Length, new FileInfo(SettingsFile + Settings.DamagedSuffix).Length);

        // A file whose size cannot be known in advance (or that lies about it) is cut off at the limit.
        var endless = new EndlessStream();
        Assert.Throws<UnsuitableFileException>(() => SafeFile.ReadAll(endless, "endless"));
        // One byte past the limit is allowed, because a reader needs it to tell a file of exactly
        // 1 MiB from a longer one.
        Assert.True(endless.Given <= SafeFile.MiB + 1, $"{endless.Given} bytes read");
    }

    /// <summary>
    /// Read fills whatever it is asked for and never returns 0, so a loop that waits for the end
    /// would run forever. Length throws, which forces the reader to count for itself. Given adds up
    /// the bytes handed out.
    /// </summary>
    private sealed class EndlessStream : Stream
    {
        public long Given;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Given; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Fill(buffer, (byte)' ', offset, count);
            Given += count;
            return count;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Keys are listed with spaces between them. The rows cover null, text for a number, a fraction
    /// for an int, 99999999999 (above the int maximum of 2147483647) and 1e300 (above the float
    /// maximum of about 3.4e38). In the last row a whole section has the wrong kind, and the
    /// strings beside it still load.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"SoundMuted\":null,\"ConsentSet\":1}}", "ConsentSet", "SoundMuted")]
    [InlineData("{\"ints\":{\"ConsentSet\":1,\"FirstShow\":\"one\",\"NrOfEvents\":1.5,\"NrOfSessions\":99999999999}}", "ConsentSet", "FirstShow NrOfEvents NrOfSessions")]
    [InlineData("{\"floats\":{\"TimeSinceStart\":2.5,\"Speed\":\"fast\",\"Huge\":1e300},\"strings\":{\"TimeSinceOpen\":\"7\",\"FontFile\":5}}", "TimeSinceStart TimeSinceOpen", "Speed Huge FontFile")]
    [InlineData("{\"ints\":[1,2],\"strings\":{\"FontFile\":\"a.ttf\"},\"other\":3}", "FontFile", "")]
    public void A_value_of_the_wrong_kind_loses_only_its_own_key_and_says_which(string json, string kept, string lost)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(SettingsFile, json);
        using var w = NewWorld();

        foreach (var key in kept.Split(' ')) Assert.True(w.Settings.HasKey(key), key);
        foreach (var key in lost.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.False(w.Settings.HasKey(key), key);
            Assert.Single(w.Log.Lines, l => l.Contains($"\"{key}\" is not"));
        }
        Assert.False(File.Exists(SettingsFile + Settings.DamagedSuffix));
        // Loading alone must not rewrite the file, so the rejected values are still there for
        // somebody to repair.
        Assert.Equal(json, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void Temporary_files_left_by_earlier_runs_are_removed_at_the_start_and_a_running_writers_kept()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(folder);
        string precious = Path.Combine(folder, "precious.txt");
        File.WriteAllText(precious, "mine");
        const int gone = int.MaxValue; // no process has such a number
        // Three forms count as left over: no random part, a process that is gone, and this
        // process's own number, which a new world must not take for a running writer.
        string[] stale =
        {
            $"{Settings.FileName}.{gone}.tmp", // the name earlier versions used
            $"{Settings.FileName}.{gone}-0a1b2c3d4e5f6071.tmp",
            $"{Settings.FileName}.{Environment.ProcessId}-1111222233334444.tmp",
        };
        foreach (var name in stale) File.WriteAllText(Path.Combine(folder, name), "{\"ints\":");
        // The fourth leftover is a link. Removing it must delete the link and leave its target
        // alone, and it brings the logged count to 4.
        File.CreateSymbolicLink(Path.Combine(folder, $"{Settings.FileName}.{gone}-5555666677778888.tmp"), precious);
        string running = Path.Combine(folder, $"{Settings.FileName}.1-9999aaaabbbbcccc.tmp"); // process 1 always runs
        File.WriteAllText(running, "");

        using (var w = NewWorld())
            Assert.Single(w.Log.Lines, l => l.Contains("removed 4 unfinished settings files"));

        // Both sides are sorted because the listing has no promised order. The log is skipped,
        // since the world may write it here.
        Assert.Equal(new[] { precious, running }.Order(), Directory.GetFileSystemEntries(folder).Where(f => !f.EndsWith(Log.FileName)).Order());
        Assert.Equal("mine", File.ReadAllText(precious));
    }

    /// <summary>
    /// With 2 names planted the third is free and the write succeeds. With 5 planted the write
    /// gives up and logs once, although the sixth name, "ffff", would have been free: five tries
    /// are the limit.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_link_planted_at_any_temporary_name_is_never_followed(int planted)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(folder);
        var names = new Queue<string>(new[] { "aaaa", "bbbb", "cccc", "dddd", "eeee", "ffff" });
        // Each try takes the next name from the queue, so the test knows beforehand which names to
        // block. The links must be planted before the first save, because the query below reads
        // the queue only when it is enumerated.
        var (world, settings) = WithDisk(folder, new SettingsDisk { RandomName = names.Dequeue });
        var targets = new List<string>();
        // Every name a write will try, and the one earlier versions used.
        var temps = names.Take(planted).Select(n => $"{Settings.FileName}.{Environment.ProcessId}-{n}.tmp")
            .Append($"{Settings.FileName}.{Environment.ProcessId}.tmp");
        foreach (var temp in temps)
        {
            string target = Path.Combine(folder, "target-" + targets.Count);
            File.WriteAllText(target, "mine");
            File.CreateSymbolicLink(Path.Combine(folder, temp), target);
            targets.Add(target);
        }
        using (world)
        {
            settings.SetInt("ConsentSet", 1);
            settings.Flush();
            bool written = planted < 5;
            Assert.Equal(written, File.Exists(SettingsFile));
            Assert.Equal(written ? 0 : 1, world.Log.Lines.Count(l => l.Contains("cannot write the settings")));
        }
        Assert.All(targets, t => Assert.Equal("mine", File.ReadAllText(t)));
        // LinkTarget is null for an ordinary file, so the planted links may remain but no
        // temporary file of the writer's own.
        Assert.DoesNotContain(Directory.GetFiles(folder, "*.tmp"), f => new FileInfo(f).LinkTarget is null);
    }

    [Fact]
    public void A_process_killed_while_writing_leaves_a_whole_file_and_the_next_start_tidies_up()
    {
        // The writer is a separate program because a test cannot kill its own process. It has to
        // lie in the test output folder.
        string writer = Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll");
        int lastSeen = 0;
        for (int run = 0; run < 5; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(folder);
            using var p = Process.Start(psi)!;
            // Waiting for this line keeps the kill from landing during startup, before there is a
            // file to check.
            Assert.Equal("writing", p.StandardOutput.ReadLine());
            // The delays are 40, 77, 114, 151 and 188 ms, so the kills fall at different points of
            // the writing.
            Thread.Sleep(40 + run * 37);
            p.Kill();
            p.WaitForExit();

            var text = File.ReadAllText(SettingsFile);
            var json = JsonNode.Parse(text)!;
            int counter = json["ints"]!["Counter"]!.GetValue<int>();
            Assert.True(counter >= 3);
            // The padding ends with the counter it was saved with, so a file mixing two saves, say
            // counter 12 with the padding of 11, fails here even if it parses.
            Assert.EndsWith(counter.ToString(), json["strings"]!["Padding"]!.GetValue<string>());
            lastSeen = counter;
        }
        Assert.True(lastSeen > 0);
        Assert.False(File.Exists(SettingsFile + Settings.DamagedSuffix));
        using var next = NewWorld();
        Assert.Equal(lastSeen, next.Settings.GetInt("Counter"));
        // Killed writers may leave temporary files; opening the world has to clear them.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_the_game_keeps_as_it_quits_is_written_however_the_run_ends(bool gameQuits)
    {
        int calls = 0;
        void Setup(World w)
        {
            w.Scenes.Registry.Register("Only", s => s.Root("Thing"));
            // The value is set only while the game quits, so the last save must come after this
            // event or PlayedFor is lost.
            w.Application.Quitting += () =>
            {
                calls++;
                w.Settings.SetFloat("PlayedFor", (float)w.Time.RealTime);
            };
        }
        void Start(World w, string? scene)
        {
            w.Scenes.LoadNow("Only", replacing: true);
            // Otherwise the run ends when its one second is up; both endings must raise Quitting
            // exactly once.
            if (gameQuits) w.Application.Quit();
        }
        using (var session = new GameSession(new GameDefinition("Test", Setup, Start, "Only"),
                   new RunOptions { SettingsFolder = folder, Seconds = 1, LogToStandardError = false }))
        {
            Assert.Equal(0, session.RunHeadless());
        }
        Assert.Equal(1, calls);
        using var next = NewWorld();
        Assert.True(next.Settings.HasKey("PlayedFor"));
        // The time is known only for the run that lasts its full second, so the other case checks
        // just that the key exists.
        if (!gameQuits) Assert.Equal(1f, next.Settings.GetFloat("PlayedFor"), 3);
    }
}
