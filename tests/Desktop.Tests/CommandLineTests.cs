/*
 * Runs the desktop host with many command lines and checks what a caller sees: the exit code, the
 * lines on standard output and standard error, and the files left behind. Option and script checks
 * go through Runs.InProcess with the fixture's scenes, while Runs.Program starts the real game's
 * executable, with environment variables set where they matter. The advert test calls
 * HostProgram.Run itself with the real game's definition and its own writers. Runs that get past
 * help and version are given a new settings folder, so what one run keeps cannot change the next.
 * Traces and dumps are read back as JSON.
 */
using System.Text.Json;
using FrostyKitchen.Desktop;
using FrostyKitchen.Desktop.Fixture;

namespace Desktop.Tests;

/// <summary>
/// Exit code 2 goes with a refusal told in one line on standard error; 0 goes with a run that ended
/// as asked.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// A word after an option is not always its value: "--seed -3" is read as a bad number, while a
    /// bare "--seconds" followed by another option counts as having no value. The expected texts
    /// are parts of the message, so wording around them may change.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus (see --help)")]
    [InlineData("extra", "unexpected argument \"extra\"")]
    [InlineData("--size 12x", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size 100x100", "--size 100x100 is out of range")]
    [InlineData("--seed -3", "--seed takes a whole number")]
    [InlineData("--seconds", "--seconds needs a value")]
    [InlineData("--seconds soon", "--seconds takes a number of seconds")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen cannot both be given")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--headless --help=yes", "--help takes no value")]
    [InlineData("--headless --scene Nowhere", "no scene named \"Nowhere\" (the scenes are: Broken Music, Crowd, Menu, Missing Music, Music, Music Paused, Play, Presses, Scatter, Showcase)")]
    [InlineData("--headless --script /no/such/script.txt", "--script /no/such/script.txt: does not exist")]
    [InlineData("--headless --dump /no/such/folder/tree.json", "--dump: the folder /no/such/folder does not exist")]
    [InlineData("--headless --frame-times times.csv", "--frame-times measures drawn frames")]
    [InlineData("--frame-times /no/such/folder/times.csv", "--frame-times: the folder /no/such/folder does not exist")]
    [InlineData("--headless --pictures-dir", "--pictures-dir needs a value")]
    [InlineData("--headless --adverts-fail 2", "--adverts-fail takes a share from 0 to 1, such as 0.5, not \"2\"")]
    [InlineData("--headless --adverts-fail often", "--adverts-fail takes a share from 0 to 1")]
    [InlineData("--demo=yes", "--demo takes no value")]
    [InlineData("--demo --script play.txt", "--demo and --script cannot both play")]
    [InlineData("--headless --demo", "--demo --headless plays round and round: give --seconds, or --scene to play one scene")]
    public void A_bad_command_line_gets_one_clear_line_and_exit_code_2(string args, string expected)
    {
        // The settings option goes last on purpose: in the cases ending in a bare --seconds or
        // --pictures-dir it is the next word, and it must not be taken as their value.
        var r = Runs.InProcess($"{args} --settings-dir {Runs.TempFolder()}");

        Assert.Equal(2, r.Code);
        // Single fails on no line as well as on two, so a message followed by a second complaint
        // is caught too.
        var line = Assert.Single(r.ErrLines);
        Assert.Contains(expected, line);
        // A .NET stack trace line starts with three spaces and "at", so this catches an exception
        // printed in place of a message.
        Assert.DoesNotContain("   at ", r.Err);
        Assert.Equal("", r.Out);
    }

    // The window opens while the session is made: a session that cannot be made still gets its one line
    // and exit code 2, and the window it began is never shown.
    [WindowFact]
    public void A_window_run_whose_session_cannot_be_made_says_why_and_shows_nothing()
    {
        // Kept in a variable because the log in this folder is read after the run.
        var settings = Runs.TempFolder();
        var r = Runs.InProcess($"--windowed --size 640x360 --scene Nowhere --settings-dir {settings}");

        Assert.Equal(2, r.Code);
        Assert.Contains("no scene named \"Nowhere\"", Assert.Single(r.ErrLines));
        // The log has to exist even though the run failed, or reading it throws. The phrase must
        // stay the one the host logs when it draws its first frame, since only its absence is
        // checked.
        Assert.DoesNotContain("first frame drawn", File.ReadAllText(Path.Combine(settings, "log.txt")));
    }

    /// <summary>Files the command line names that the run cannot use; {folder} and the rest are made by the test.</summary>
    [Theory]
    [InlineData("--headless --script {folder}", "--script {folder}: is a folder")]
    [InlineData("--headless --script /dev/zero", "--script /dev/zero: is not a regular file")]
    [InlineData("--headless --script {huge}", "--script {huge}: is larger than 1 MiB")]
    [InlineData("--headless --script {long line}", "--script {long line}: line 2 is longer than 4 KiB")]
    [InlineData("--headless --dump {folder}", "--dump {folder}: is a folder")]
    [InlineData("--screenshot {folder}", "--screenshot {folder}: is a folder")]
    [InlineData("--headless --seconds 0.05 --dump /dev/full", "--dump /dev/full: cannot be written (")]
    public void A_file_that_cannot_be_used_gets_one_line_naming_its_option_and_exit_code_2(string args, string expected)
    {
        var made = new Dictionary<string, string>
        {
            ["{folder}"] = Runs.TempFolder(),
            ["{huge}"] = Runs.Script("wait 0.1\n" + new string('#', (int)SafeFile.MiB)),
            ["{long line}"] = Runs.Script("wait 0.1\n# " + new string('x', 4096) + "\nwait 0.1\n"),
        };
        // The same path goes into the arguments and the expected text. This has to come before the
        // arguments are split into words, as "{long line}" itself holds a space.
        foreach (var (key, path) in made)
        {
            args = args.Replace(key, path);
            expected = expected.Replace(key, path);
        }
        // /dev/zero never ends, so a script has to be refused before it is read whole. /dev/full
        // opens but fails on writing, so that case plays its 0.05 seconds and fails only when the
        // dump is written.
        var r = Runs.InProcess($"{args} --settings-dir {Runs.TempFolder()}");

        Assert.Equal(2, r.Code);
        // The message must begin with the option and path. The /dev/full case stops at the opening
        // bracket, leaving the system's own reason out of the comparison.
        Assert.StartsWith(expected, Assert.Single(r.ErrLines));
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void A_failing_script_line_is_quoted_cut_short()
    {
        // "la" a thousand times makes a line of about 2,000 characters: far too long to quote
        // whole, yet under the 4 KiB limit, so the unknown command is what gets reported.
        var script = Runs.Script($"wait 0.1\nsing \"{string.Concat(Enumerable.Repeat("la", 1000))}\"\n");
        var r = Runs.InProcess($"--headless --settings-dir {Runs.TempFolder()} --script {script}");

        Assert.Equal(2, r.Code);
        var line = Assert.Single(r.ErrLines);
        Assert.EndsWith("…: unknown command", line);
        // The lower bound makes sure a useful part of the line is still quoted, the upper one that
        // the rest is cut.
        Assert.InRange(line.Length, 100, 180);
    }

    /// <summary>
    /// These runs get no settings folder: they print and end without needing one.
    /// </summary>
    [Theory]
    [InlineData("--help", "--script FILE")]
    [InlineData("--help", "--frame-times FILE")]
    [InlineData("--help", "--demo")]
    [InlineData("--version", "Fixture 0.1.0")]
    public void Help_and_version_print_and_exit_0(string args, string expected)
    {
        var r = Runs.InProcess(args);

        Assert.Equal(0, r.Code);
        Assert.Contains(expected, r.Out);
        Assert.Equal("", r.Err);
    }

    [Theory]
    [InlineData("jump 3", 2, "jump 3: unknown command")]
    [InlineData("tap \"Start", 2, "missing its closing quote")]
    [InlineData("wait soon", 2, "wait soon: \"soon\" is not a number of seconds")]
    [InlineData("key space", 2, "key space: takes one of: back, mute, fullscreen")]
    [InlineData("swipe 1 2 3", 2, "takes X1 Y1 X2 Y2")]
    public void A_script_that_cannot_be_read_stops_the_run_before_it_starts(string command, int line, string expected)
    {
        var script = Runs.Script($"# first line is a comment\n{command}\n");
        var r = Runs.InProcess($"--headless --settings-dir {Runs.TempFolder()} --script {script}");

        Assert.Equal(2, r.Code);
        // Only the start is compared, by cutting the message to the prefix's length. It names the
        // script by its file name, without the folder.
        Assert.Equal($"script.txt line {line}: ", Assert.Single(r.ErrLines)[..($"script.txt line {line}: ".Length)]);
        Assert.Contains(expected, r.Err);
    }

    [Fact]
    public void The_game_executable_without_a_display_says_so_in_one_line_and_exits_2()
    {
        // DISPLAY leads to an X server and WAYLAND_DISPLAY to a Wayland one. Either could give the
        // process a display on a developer's machine, so both are cleared.
        var r = Runs.Program(Runs.Game, new[] { "--settings-dir", Runs.TempFolder() },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, r.Code);
        Assert.Equal("no display found: run with --headless, or start an X server", Assert.Single(r.ErrLines));
    }

    [Fact]
    public void The_game_executable_runs_headless_and_traces_its_first_scene()
    {
        var r = Runs.Program(Runs.Game, new[] { "--headless", "--seconds", "0.5", "--trace", "--seed", "5", "--settings-dir", Runs.TempFolder() },
            new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(0, r.Code);
        // ToList parses the whole output at once, so a stray line that is not JSON fails the test
        // even after the event looked for.
        var events = r.OutLines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var loaded = events.First(e => e.GetProperty("event").GetString() == "scene-loaded");
        Assert.Equal("Splash", loaded.GetProperty("scene").GetString());
        Assert.Equal(0, loaded.GetProperty("frame").GetInt64());
    }

    [Fact]
    public void The_game_executable_plays_a_scene_by_itself_headless_and_ends_when_it_is_done()
    {
        var settings = Runs.TempFolder();
        // No --seconds is given: with --scene the demo plays one scene and must end the run
        // itself.
        var r = Runs.Program(Runs.Game, new[] { "--headless", "--demo", "--scene", "Snow Balls", "--trace", "--seed", "5", "--settings-dir", settings },
            new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(r.Code == 0, r.Err);
        var loaded = r.OutLines.Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == "scene-loaded")
            .Select(e => e.GetProperty("scene").GetString()).ToArray();
        // The whole list is compared, so the played scene must load once and lead to Level
        // Selection, with no further scene after it.
        Assert.Equal(new[] { "Snow Balls", "Level Selection" }, loaded);
        Assert.Contains(r.ErrLines, l => l.EndsWith("the run ended: the demo finished", StringComparison.Ordinal));
        // A demo's play must not be kept as the player's settings.
        Assert.False(File.Exists(Path.Combine(settings, "settings.json")));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_demo_keeps_its_popsicle_s_picture_only_in_the_pictures_folder_it_is_given(bool given, int pictures)
    {
        // Both folders exist in both cases. The first stands in for the player's own pictures
        // folder and must stay empty; the second gets one picture only when the option names it.
        var own = Runs.TempFolder();
        var chosen = Runs.TempFolder();
        var args = new List<string> { "--headless", "--demo", "--scene", "Ice Popsicle", "--seed", "2", "--settings-dir", Runs.TempFolder() };
        if (given) args.AddRange(new[] { "--pictures-dir", chosen });
        // The player's own pictures folder, where a run without --pictures-dir keeps them.
        var r = Runs.Program(Runs.Game, args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["XDG_PICTURES_DIR"] = own });

        Assert.True(r.Code == 0, r.Err);
        Assert.Empty(Directory.GetFiles(own, "*", SearchOption.AllDirectories));
        Assert.Equal(pictures, Directory.GetFiles(chosen, "*.png", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void A_demo_of_a_game_that_has_none_is_one_clear_line_and_exit_code_2()
    {
        // "with" makes a changed copy, so the shared definition keeps its demo for other tests.
        // --seconds is needed because an endless headless demo is refused with a different
        // message.
        var r = Runs.InProcess($"--headless --demo --seconds 1 --settings-dir {Runs.TempFolder()}", FixtureGame.Definition with { Demo = null });

        Assert.Equal(2, r.Code);
        Assert.Equal("this game has no demo", Assert.Single(r.ErrLines));
    }

    /// <summary>
    /// LC_ALL wins over LANG, and an unknown language or none at all gives English. The French
    /// title has a no-break space before its exclamation mark.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "Hallo, liebe Eltern!")]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "Bonjour, chers parents\u00A0!")]
    [InlineData("xx_YY.UTF-8", null, "Hello, grown-ups!")]
    [InlineData(null, null, "Hello, grown-ups!")]
    public void The_game_speaks_to_grown_ups_in_the_computer_s_language_and_its_dump_says_what_each_label_says(string? lang, string? all, string title)
    {
        var dump = Path.Combine(Runs.TempFolder(), "tree.json");
        // LC_MESSAGES is cleared too, or the machine's own value could override the LANG under
        // test.
        var r = Runs.Program(Runs.Game, new[] { "--headless", "--scene", "Main Menu", "--seconds", "1", "--settings-dir", Runs.TempFolder(), "--dump", dump },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["LANG"] = lang, ["LC_ALL"] = all, ["LC_MESSAGES"] = null });

        Assert.True(r.Code == 0, r.Err);
        // The dump groups objects by scene; they are flattened here, and Single below then
        // requires the title's path to occur once over all scenes.
        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(scene => scene.GetProperty("objects").EnumerateArray()).ToList();
        // A first run: the privacy notice is up, and its title is in the computer's language.
        var notice = objects.Single(o => o.GetProperty("path").GetString() == "Canvas/Privacy Holder/PrivacyPolicy/Title");
        Assert.True(notice.GetProperty("active").GetBoolean());
        Assert.Equal(title, notice.GetProperty("text").GetString());
    }

    /// <summary>
    /// At a share of 1 no load succeeds; at 0 all three do and none fails.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]
    [InlineData("0", 3)]
    public void Adverts_fail_makes_that_share_of_the_game_s_own_advert_loads_fail_for_the_run(string rate, int loaded)
    {
        // The loads begin only after the button is tapped, and the last wait gives them time to
        // finish before the script ends the run.
        var script = Runs.Script("wait-active \"Initialize Button\" 3\ntap \"Initialize Button\"\nwait 6\n");
        var settings = Runs.TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The real game is run inside the test process, so its trace goes to the writer above
        // instead of the console.
        int code = HostProgram.Run(new[] { "--headless", "--scene", "Ads Test", "--trace", "--adverts-fail", rate, "--settings-dir", settings, "--script", script },
            new GameDefinition("Frosty Kitchen", FrostyKitchen.FrostyKitchenGame.Setup, FrostyKitchen.FrostyKitchenGame.Start, FrostyKitchen.FrostyKitchenGame.FirstScene),
            stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        var adverts = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "advert")
            .Select(e => e.GetProperty("action").GetString())
            .ToList();
        Assert.Equal(loaded, adverts.Count(a => a == "loaded"));
        // Checks both ways: failures must appear at rate 1 and must not at rate 0.
        Assert.Equal(rate == "1", adverts.Contains("failed"));
        // The rate is for this run only: nothing of it is kept.
        var kept = Path.Combine(settings, "settings.json");
        // Either outcome is fine: no settings file, or one that does not mention the rate.
        Assert.False(File.Exists(kept) && File.ReadAllText(kept).Contains("AdvertsFailRate"));
    }
}
