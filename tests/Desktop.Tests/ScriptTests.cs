/*
 * Runs the host in this process with command-line text and checks what comes out: the exit code,
 * stderr, a JSON dump file or the trace on stdout. Scripts are written to temporary files by
 * Runs.Script and drive the fixture's menu and play scenes; without --seconds it is the end of the
 * script that ends the run. Runs.InProcess splits the text at spaces and knows no quoting, so the
 * temporary paths put into it must not contain any. Each run gets its own settings folder, so
 * tests do not affect each other through saved settings.
 */
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>Scripts, dumps and the trace, through the host's command line on the fixture's little game.</summary>
public class ScriptTests
{
    /// <summary>
    /// Walks the whole loop: menu, play, popup, win and back. Changes of scene are awaited with a
    /// limit in seconds, as in wait-active "Ball" 2, while the popup must be active as soon as the
    /// tap is done. Comments may stand on their own line or after a command.
    /// </summary>
    private const string Winning = """
        # from the menu to a win, and back
        wait-active "Start"
        tap "Start"
        wait-active "Ball" 2
        expect-scene "Play"
        expect-inactive "Popup"
        tap "Ball"
        expect-active "Popup"
        drag "Ball" "Goal" 0.5   # the ball follows the finger
        wait-active "Win" 1
        key back
        wait 0.1
        expect-scene "Menu"
        expect-active "Canvas/Start/Label"
        """;

    [Fact]
    public void A_script_that_completes_ends_a_headless_run_with_exit_code_0()
    {
        var r = Runs.InProcess($"--headless --settings-dir {Runs.TempFolder()} --script {Runs.Script(Winning)}");

        // Compared before the exit code, so a failing script shows its own message in the test
        // report.
        Assert.Equal("", r.Err);
        Assert.Equal(0, r.Code);
    }

    [Theory]
    [InlineData("expect-scene \"Play\"", "", 2, "expect-scene \"Play\": the scene is \"Menu\"")]
    [InlineData("tap \"Nobody\"", "", 2, "tap \"Nobody\": there is no object \"Nobody\"")]
    [InlineData("tap \"Start\"\nwait 0.1\nexpect-active \"Popup\"", "", 4, "expect-active \"Popup\": \"Popup\" is inactive")]
    [InlineData("tap \"Start\"\nwait 0.1\ndrag \"Popup\" \"Goal\"", "", 4, "drag \"Popup\" \"Goal\": \"Popup\" is inactive")]
    [InlineData("tap \"Start\"\nwait 0.1\nexpect-inactive \"Ball\"", "", 4, "expect-inactive \"Ball\": \"Ball\" is active")]
    [InlineData("wait-active \"Win\" 0.5", "", 2, "wait-active \"Win\" 0.5: no active \"Win\" within 0.5 s")]
    [InlineData("wait 0.2\nwait 2", "--seconds 1", 3, "wait 2: the run ended before this command completed")]
    public void A_script_that_cannot_go_on_names_its_line_and_exits_1(string body, string extra, int line, string why)
    {
        var script = Runs.Script("# a script that fails\n" + body + "\nwait 1\n");
        var r = Runs.InProcess($"--headless --settings-dir {Runs.TempFolder()} --script {script} {extra}");

        Assert.Equal(1, r.Code);
        // Assert.Single shows that the script stops at the first failure with one message. The
        // script is named by its file name, without the folder.
        Assert.Equal($"script script.txt line {line}: {why}", Assert.Single(r.ErrLines));
    }

    /// <summary>
    /// The wait and the time limit end at the same moment. The check after the wait is meant to
    /// fail, as the scene is the menu; exit code 1 therefore proves that it was still carried out.
    /// </summary>
    [Fact]
    public void Checks_at_the_end_of_a_script_count_when_the_time_limit_ends_the_run()
    {
        var script = Runs.Script("wait 1\nexpect-scene \"Play\"\n");
        var r = Runs.InProcess($"--headless --settings-dir {Runs.TempFolder()} --script {script} --seconds 1");

        Assert.Equal(1, r.Code);
        Assert.Contains("line 2: expect-scene \"Play\"", r.Err);
    }

    [Fact]
    public void The_dump_lists_every_object_of_the_loaded_scenes_in_hierarchy_order()
    {
        var dump = Path.Combine(Runs.TempFolder(), "tree.json");
        var r = Runs.InProcess($"--headless --settings-dir {Runs.TempFolder()} --seconds 0.1 --dump {dump}");
        Assert.Equal(0, r.Code);

        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        // 0.1 s at 60 frames a second is 6 frames.
        Assert.Equal(6, root.GetProperty("frame").GetInt64());
        var scene = Assert.Single(root.GetProperty("scenes").EnumerateArray());
        Assert.Equal("Menu", scene.GetProperty("name").GetString());
        var objects = scene.GetProperty("objects").EnumerateArray().ToList();
        // Parents come before their children, and a path joins the names from the root down with
        // slashes.
        Assert.Equal(new[] { "Main Camera", "Canvas", "Canvas/Start", "Canvas/Start/Label", "Canvas/Title" },
            objects.Select(o => o.GetProperty("path").GetString()));

        var start = objects[2];
        Assert.True(start.GetProperty("active").GetBoolean());
        Assert.Equal(new[] { "Image", "Button" }, start.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        // The button is 400 x 140 canvas pixels at (0, -200) on a canvas of 1920 x 1080 over 10 world units of height.
        var rect = start.GetProperty("rect");
        // x and y are the lower left corner. A canvas pixel is 10 / 1080 of a unit, so the width
        // is 400 * 10 / 1080 = 3.7037 and x is minus half of that; the centre's y is -200 * 10 /
        // 1080 = -1.8519, and less half the height of 1.2963 this gives -2.5.
        Assert.Equal(-1.8519, rect.GetProperty("x").GetDouble(), 3);
        Assert.Equal(-2.5, rect.GetProperty("y").GetDouble(), 3);
        Assert.Equal(3.7037, rect.GetProperty("width").GetDouble(), 3);
        Assert.Equal(1.2963, rect.GetProperty("height").GetDouble(), 3);
        Assert.Equal(new[] { 0.0, 0.0, -10.0 }, objects[0].GetProperty("position").EnumerateArray().Select(v => v.GetDouble()));
        // An object without an extent, such as the camera, has a null rect, not one of zero size.
        Assert.Equal(JsonValueKind.Null, objects[0].GetProperty("rect").ValueKind);
        // Every label's words come with its object; objects without one say null.
        Assert.Equal(new string?[] { null, null, null, "START", "Menu" }, objects.Select(o => o.GetProperty("text").GetString()));
    }

    [Fact]
    public void The_dump_keeps_inactive_objects_and_says_so()
    {
        var dump = Path.Combine(Runs.TempFolder(), "tree.json");
        Runs.InProcess($"--headless --settings-dir {Runs.TempFolder()} --scene Play --seconds 0.1 --dump {dump}");

        // Keyed by path; two objects with the same path would make ToDictionary throw.
        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("scenes")[0].GetProperty("objects")
            .EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.False(objects["Popup"].GetProperty("active").GetBoolean());
        Assert.False(objects["Popup"].GetProperty("activeSelf").GetBoolean());
        var ball = objects["Ball"].GetProperty("rect");
        // The corner (-5, -1) and a size of 2 by 2 put the ball's centre at (-4, 0).
        Assert.Equal((-5.0, -1.0, 2.0, 2.0), (ball.GetProperty("x").GetDouble(), ball.GetProperty("y").GetDouble(),
            ball.GetProperty("width").GetDouble(), ball.GetProperty("height").GetDouble()));
    }

    [Fact]
    public void The_trace_starts_with_the_first_scene_and_follows_the_game()
    {
        var script = Runs.Script("tap \"Ball\"\n");
        var r = Runs.InProcess($"--headless --settings-dir {Runs.TempFolder()} --scene Play --trace --seed 3 --script {script}");
        Assert.Equal(0, r.Code);

        // Parses each stdout line by itself, so any output that is not JSON fails the test here.
        var events = r.OutLines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(events, e =>
        {
            Assert.True(e.TryGetProperty("t", out _));
            Assert.True(e.TryGetProperty("frame", out _));
        });
        var kinds = events.Select(e => e.GetProperty("event").GetString()).ToList();
        // The host's start line, then the scene; no frame has run yet.
        Assert.Equal(new[] { "log", "scene-loaded" }, kinds.Take(2));
        Assert.Contains("seed 3", events[0].GetProperty("message").GetString());
        Assert.Equal("Play", events[1].GetProperty("scene").GetString());
        Assert.Equal(0, events[1].GetProperty("frame").GetInt64());
        // The tap is carried out in the first frame, so the first change of an object's active
        // state is the popup's, in frame 1.
        var popup = events.First(e => e.GetProperty("event").GetString() == "active");
        Assert.Equal(("Popup", true, 1L), (popup.GetProperty("path").GetString(), popup.GetProperty("active").GetBoolean(),
            popup.GetProperty("frame").GetInt64()));
    }

    /// <summary>
    /// Compares the complete text of the dumps, so a dump must not hold anything that differs
    /// between equal runs, such as a clock time or its own path. The second check makes sure that
    /// the seed really reaches the "Scatter" scene; a scene without chance would pass the first one
    /// alone.
    /// </summary>
    [Fact]
    public void The_same_seed_repeats_a_run_and_another_seed_does_not()
    {
        string Dump(int seed)
        {
            var dump = Path.Combine(Runs.TempFolder(), "tree.json");
            Runs.InProcess($"--headless --settings-dir {Runs.TempFolder()} --scene Scatter --seconds 0.2 --seed {seed} --dump {dump}");
            return File.ReadAllText(dump);
        }

        Assert.Equal(Dump(11), Dump(11));
        Assert.NotEqual(Dump(11), Dump(12));
    }
}
