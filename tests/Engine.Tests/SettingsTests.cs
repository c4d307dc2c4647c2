using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "settings-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private World NewWorld() => new(new RunOptions { SettingsFolder = folder, LogToStandardError = false });

    [Fact]
    public void Values_written_in_one_run_are_read_in_the_next()
    {
        using (var w = NewWorld())
        {
            w.Settings.SetInt("ConsentSet", 0);
            w.Settings.SetFloat("TimeSinceStart", 12.5f);
            w.Settings.SetString("TimeSinceOpen", "638712345678901234");
            w.Settings.SetInt("Gone", 3);
            w.Settings.DeleteKey("Gone");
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
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, Settings.FileName)));
    }

    [Fact]
    public void A_change_is_on_disk_by_the_end_of_its_frame()
    {
        using var w = NewWorld();
        w.Settings.SetInt("FirstTimeGamePlay", 1);
        w.Step();
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, Settings.FileName)))!;
        Assert.Equal(1, json["ints"]!["FirstTimeGamePlay"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\": {\"FirstTimeGamePlay\": 1")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"FirstTimeGamePlay\": \"one\"}}")]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Settings.FileName), content);
        using var w = NewWorld();
        Assert.False(w.Settings.HasKey("FirstTimeGamePlay"));
        Assert.Equal(content, File.ReadAllText(Path.Combine(folder, Settings.FileName + ".bad")));
        Assert.Single(w.Log.Lines, l => l.Contains("settings.json.bad"));
        w.Settings.SetInt("FirstTimeGamePlay", 1);
        w.Step();
        using var next = NewWorld();
        Assert.Equal(1, next.Settings.GetInt("FirstTimeGamePlay"));
    }

    [Fact]
    public void A_process_killed_while_writing_leaves_a_whole_file()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll");
        int lastSeen = 0;
        for (int run = 0; run < 5; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(folder);
            using var p = Process.Start(psi)!;
            Assert.Equal("writing", p.StandardOutput.ReadLine());
            Thread.Sleep(40 + run * 37);
            p.Kill();
            p.WaitForExit();

            var text = File.ReadAllText(Path.Combine(folder, Settings.FileName));
            var json = JsonNode.Parse(text)!;
            int counter = json["ints"]!["Counter"]!.GetValue<int>();
            Assert.True(counter >= 3);
            Assert.EndsWith(counter.ToString(), json["strings"]!["Padding"]!.GetValue<string>());
            lastSeen = counter;
        }
        Assert.True(lastSeen > 0);
        Assert.False(File.Exists(Path.Combine(folder, Settings.FileName + ".bad")));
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
            w.Application.Quitting += () =>
            {
                calls++;
                w.Settings.SetFloat("PlayedFor", (float)w.Time.RealTime);
            };
        }
        void Start(World w, string? scene)
        {
            w.Scenes.LoadNow("Only", replacing: true);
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
        if (!gameQuits) Assert.Equal(1f, next.Settings.GetFloat("PlayedFor"), 3);
    }
}
