/*
 * Runs the fixture's program as a separate process with a plan of timed input events, then
 * compares the "input: " lines it writes to stderr with an expected journal. Each theory writes
 * its plan to a temporary file, names that file in an environment variable and waits for the
 * process to end before reading its output. The first theory covers ordinary play; the second adds
 * --demo, where the demo's own presses share the journal with the real ones. Whole lists are
 * compared, so a missing, extra or reordered line fails the row.
 */
namespace Desktop.Tests;

/// <summary>
/// The window's pointer and keys, from real platform events put into SDL's queue between two frames
/// (see the fixture's PushedEvents for the plan's lines). The fixture's "Presses" scene, in a
/// 1280 × 720 window: the button at (640, 160), the ball at (352, 360), the door at (928, 360); each
/// frame's presses, releases, clicks and switches come back from its log as world points.
/// </summary>
[Collection("Windows")]
public class PlatformInputTests
{
    /// <summary>
    /// A row is a description, a plan whose lines begin with a frame number, and the journal. What
    /// is pushed at frame 10 reaches the game in frame 11, and a release pushed with its press
    /// waits one frame more: three clicks at frame 10 give presses in 11, 13 and 15 and releases in
    /// 12, 14 and 16. World points are offsets from the window's centre at 72 pixels a unit, y
    /// upwards, so (-100, 300) becomes ((-100 - 640) / 72, (360 - 300) / 72) = (-10.3, 0.8).
    /// </summary>
    public static TheoryData<string, string, string[]> Plans => new()
    {
        {
            "a press and release within one frame press the button",
            "10 click 640 160",
            new[] { "down 11 0.0 2.8", "clicked 1 12", "up 12 0.0 2.8" }
        },
        {
            "three clicks within one frame are three presses, one after another",
            "10 click 640 160 3",
            new[]
            {
                "down 11 0.0 2.8", "clicked 1 12", "up 12 0.0 2.8", "down 13 0.0 2.8", "clicked 2 14", "up 14 0.0 2.8",
                "down 15 0.0 2.8", "clicked 3 16", "up 16 0.0 2.8",
            }
        },
        {
            "absolute moves while held drag the ball, out of the window too, and the release lets go there",
            "10 press 352 360\n11 move 400 300\n12 move 200 300\n13 move -100 300\n15 release -100 300",
            new[] { "down 11 -4.0 0.0", "dropped -10.3 0.8", "up 16 -10.3 0.8" }
        },
        {
            "focus lost mid-drag lets go where the pointer was, and the late release is nothing",
            "10 press 352 360\n11 move 400 400\n12 focus-lost\n14 release 700 700",
            new[] { "down 11 -4.0 0.0", "dropped -3.3 -0.6", "up 13 -3.3 -0.6" }
        },
        {
            // SDL sends its made-up mouse events before the finger's; some systems make their own, after the touch ended.
            "a finger and the mouse events made up from it press once",
            "10 touch-move 640 160\n10 touch-press 640 160\n10 finger-down 1 640 160\n10 touch-release 640 160\n10 finger-up 1 640 160\n" +
            "20 finger-down 1 640 160\n20 finger-up 1 640 160\n20 touch-move 640 160\n20 touch-press 640 160\n20 touch-release 640 160",
            new[] { "down 11 0.0 2.8", "clicked 1 12", "up 12 0.0 2.8", "down 21 0.0 2.8", "clicked 2 22", "up 22 0.0 2.8" }
        },
        {
            "the first finger drags the ball; a second is ignored until the first lifts",
            "10 finger-down 1 352 360\n11 finger-down 2 640 160\n12 finger-move 2 900 500\n12 finger-move 1 500 500\n" +
            "12 touch-move 500 500\n13 finger-up 2 900 500\n15 finger-up 1 500 500\n16 finger-down 2 640 160\n16 finger-up 2 640 160",
            new[] { "down 11 -4.0 0.0", "dropped -1.9 -1.9", "up 16 -1.9 -1.9", "down 17 0.0 2.8", "clicked 1 18", "up 18 0.0 2.8" }
        },
        {
            "quick key presses switch once each; repeats of a held key and Return alone do nothing",
            "10 key m\n15 key-held m 3\n20 key escape\n25 key return\n30 key alt+return\n40 key f11",
            new[] { "muted True 11", "muted False 16", "back 21", "full screen True 31", "full screen False 41" }
        },
        {
            "the hand shows over the button, the door and a held ball, the arrow elsewhere",
            "10 move 640 160\n11 cursor\n12 move 640 600\n13 cursor\n14 move 928 360\n15 cursor\n" +
            "16 press 352 360\n17 move 640 600\n18 cursor\n18 release 640 600\n20 cursor\n20 move 1000 80\n22 cursor",
            new[]
            {
                "cursor hand 11", "cursor arrow 13", "cursor hand 15", "down 17 -4.0 0.0", "cursor hand 18", "dropped 0.0 -3.3",
                "up 19 0.0 -3.3", "cursor hand 20", "cursor arrow 22",
            }
        },
    };

    [WindowTheory]
    [MemberData(nameof(Plans))]
    public void Platform_events_reach_the_game_in_order_and_each_press_counts_once(string what, string plan, string[] journal)
    {
        // Plan, settings and cache share one fresh folder, so files of an earlier run cannot
        // change the journal.
        var dir = Runs.TempFolder();
        var planFile = Path.Combine(dir, "events.txt");
        File.WriteAllText(planFile, plan);
        // The run must outlast the last planned frame, as queued presses spread over later ones.
        // Three clicks pushed at frame 10 finish in frame 16, which is 10 + 6; at 60 frames a
        // second that is 16 / 60, passed as "0.27".
        int lastFrame = plan.Split('\n').Max(l => int.Parse(l.Split(' ')[0]));
        var r = Runs.Program(Runs.Fixture,
            new[] { "--scene", "Presses", "--seconds", ((lastFrame + 6) / 60.0).ToString("0.00"), "--settings-dir", dir, "--size", "1280x720", "--windowed" },
            new Dictionary<string, string?> { ["FROSTY_FIXTURE_EVENTS"] = planFile, ["FROSTY_FIXTURE_CACHE"] = Path.Combine(dir, "cache") });
        Assert.True(r.Code == 0, $"{what}: exit {r.Code}: {r.Err}");
        // The + 7 skips the seven characters of "input: "; whatever stands before them on the line
        // is dropped.
        var seen = r.ErrLines.Where(l => l.Contains("input: ")).Select(l => l[(l.IndexOf("input: ") + 7)..]).ToArray();
        Assert.Equal(journal, seen);
    }

    /// <summary>
    /// The demo itself clicks the button at frames 21 and 41. A mouse move at 30 leaves the press
    /// at 41 in place, while a key at 30 removes it, which is how the journal shows that the demo
    /// stopped.
    /// </summary>
    public static TheoryData<string, string, string[]> DemoPlans => new()
    {
        {
            "a mouse moved during the demo leaves it playing; a click hands the game over and is itself a press",
            "30 move 100 100\n50 click 200 600",
            new[] { "down 21 0.0 2.8", "clicked 1 22", "up 22 0.0 2.8", "down 41 0.0 2.8", "clicked 2 42", "up 42 0.0 2.8", "down 51 -6.1 -3.3", "up 52 -6.1 -3.3" }
        },
        {
            "a key hands the game over and does its own work",
            "30 key m",
            new[] { "down 21 0.0 2.8", "clicked 1 22", "up 22 0.0 2.8", "muted True 31" }
        },
    };

    [WindowTheory]
    [MemberData(nameof(DemoPlans))]
    public void In_a_window_a_real_press_or_key_hands_the_demo_over(string what, string plan, string[] journal)
    {
        var dir = Runs.TempFolder();
        var planFile = Path.Combine(dir, "events.txt");
        File.WriteAllText(planFile, plan);
        // 1.5 s is about 90 frames, well past the last expected line at frame 52, so a demo that
        // went on pressing would add lines.
        var r = Runs.Program(Runs.Fixture,
            new[] { "--scene", "Presses", "--seconds", "1.5", "--settings-dir", dir, "--size", "1280x720", "--windowed", "--demo" },
            new Dictionary<string, string?> { ["FROSTY_FIXTURE_EVENTS"] = planFile, ["FROSTY_FIXTURE_CACHE"] = Path.Combine(dir, "cache") });
        Assert.True(r.Code == 0, $"{what}: exit {r.Code}: {r.Err}");
        var seen = r.ErrLines.Where(l => l.Contains("input: ")).Select(l => l[(l.IndexOf("input: ") + 7)..]).ToArray();
        Assert.Equal(journal, seen);
        // The journal shows only that the presses stopped; this line shows that the handover was
        // announced, and just once.
        Assert.Single(r.ErrLines, l => l.EndsWith("the demo handed the game to the player", StringComparison.Ordinal));
    }
}
