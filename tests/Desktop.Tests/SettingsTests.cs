/*
 * Checks what the desktop host carries from one run to the next through its settings folder: the
 * mute and full-screen switches, and the log written beside them. Each test makes its own
 * temporary folder and plays the fixture game in-process against it, often several times. The
 * order of runs within a test matters, because each one meets what the earlier ones left in the
 * folder.
 */
using System.Text.Json;
using FrostyKitchen.Desktop.Fixture;

namespace Desktop.Tests;

public class SettingsTests
{
    /// <summary>
    /// Plays a very short headless run on the given folder and returns the switches as the game's
    /// start finds them. They are captured by wrapping Start, before the fixture's own Start could
    /// change them.
    /// </summary>
    private static (bool Muted, int FullScreen) StartedWith(string settings, string extra = "")
    {
        bool muted = false;
        // A start value no switch is expected to hold, so a Start that never ran cannot pass for a
        // stored 0.
        int full = -1;
        var game = FixtureGame.Definition with
        {
            Start = (w, s) =>
            {
                muted = w.Audio.Muted;
                full = w.Settings.GetInt(GameSession.FullScreenKey);
                FixtureGame.Start(w, s);
            },
        };
        var r = Runs.InProcess($"--headless --settings-dir {settings} --seconds 0.05 {extra}", game);
        Assert.Equal(0, r.Code);
        return (muted, full);
    }

    private static JsonElement Ints(string settings) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(settings, "settings.json"))).RootElement.GetProperty("ints");

    [Fact]
    public void The_sound_and_full_screen_switches_are_kept_across_runs_of_the_host()
    {
        var settings = Runs.TempFolder();
        Assert.Equal((false, 0), StartedWith(settings));

        var r = Runs.InProcess($"--headless --settings-dir {settings} --script {Runs.Script("key mute\nkey fullscreen\n")}");
        Assert.Equal(0, r.Code);
        Assert.Equal(1, Ints(settings).GetProperty(GameSession.MutedKey).GetInt32());
        Assert.Equal((true, 1), StartedWith(settings));

        // The same key switches back: mute goes from 1 to 0, while full screen, not pressed here,
        // must stay 1.
        Runs.InProcess($"--headless --settings-dir {settings} --script {Runs.Script("key mute\n")}");
        Assert.Equal((false, 1), StartedWith(settings));
    }

    [Fact]
    public void Muting_from_the_command_line_is_for_that_run_only()
    {
        var settings = Runs.TempFolder();
        Assert.True(StartedWith(settings, "--mute").Muted);
        Assert.False(StartedWith(settings).Muted);
    }

    [Fact]
    public void A_mute_switched_by_the_game_itself_is_kept_too()
    {
        var settings = Runs.TempFolder();
        var game = FixtureGame.Definition with
        {
            Start = (w, s) =>
            {
                FixtureGame.Start(w, s);
                w.Audio.Muted = true;
            },
        };
        Runs.InProcess($"--headless --settings-dir {settings} --seconds 0.1", game);

        Assert.True(StartedWith(settings).Muted);
    }

    [Fact]
    public void The_log_is_kept_beside_the_settings()
    {
        var settings = Runs.TempFolder();
        StartedWith(settings, "--seed 99");

        var log = File.ReadAllText(Path.Combine(settings, "log.txt"));
        Assert.Contains("seed 99", log);
        Assert.Contains("the run ended", log);
    }
}
