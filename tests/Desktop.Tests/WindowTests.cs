/*
 * Starts the host as a separate program in a real window and judges it by what it leaves behind:
 * screenshots, the frame-time table, the error stream and the exit code. The drawing tests go
 * through Run, which returns a Shot that turns world points into pixels, and compare colours with
 * Near. The other tests call the program directly to check kept full screen, scripts, frame
 * timing, garbage per frame and unwritable outputs. Each test works in a temporary folder of its
 * own, and runs that must share settings pass the same folder.
 */
using FrostyKitchen.Desktop.Fixture;
using SkiaSharp;

namespace Desktop.Tests;

/// <summary>
/// The real host in a window (under Xvfb on CI): the fixture's showcase drawn for two seconds, then its
/// screenshot read at places where each drawing feature must show a known colour.
/// </summary>
[Collection("Windows")]
public class WindowTests
{
    /// <summary>
    /// A screenshot with the place of the 16:9 picture inside it: Left and Top are the widths of
    /// the bars in pixels. At 1280x720 there are no bars and a unit is 72 pixels, so the world
    /// point (0, 0.5) is read at about (640, 324).
    /// </summary>
    private sealed record Shot(SKBitmap Bitmap, float Left, float Top, float PixelsPerUnit)
    {
        /// <summary>
        /// Counts pixels from the top left, y downwards, while world y points up.
        /// </summary>
        public SKColor AtScreen(float x, float y) => Bitmap.GetPixel((int)x, (int)y);

        /// <summary>The pixel showing a world point of the camera centred on (0, 0) with 10 units of height.</summary>
        public SKColor AtWorld(float x, float y) =>
            Bitmap.GetPixel((int)(Left + (x + 8.8889f) * PixelsPerUnit), (int)(Top + (5 - y) * PixelsPerUnit));
    }

    /// <summary>
    /// Plays a scene for two seconds and returns its final picture. The run must exit with 0 and
    /// the picture must have exactly the requested size, since the sample points are worked out
    /// from it.
    /// </summary>
    private static Shot Run(int width, int height, string scene = "Showcase", string extra = "")
    {
        var dir = Runs.TempFolder();
        var png = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--scene", scene, "--seconds", "2", "--screenshot", png, "--settings-dir", dir, "--size", $"{width}x{height}", "--windowed" };
        args.AddRange(extra.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var r = Runs.Program(Runs.Fixture, args, new Dictionary<string, string?> { ["FROSTY_FIXTURE_CACHE"] = Path.Combine(dir, "cache") });
        Assert.True(r.Code == 0, $"exit {r.Code}: {r.Err}");
        var bitmap = SKBitmap.Decode(png);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        // The smaller scale lets the whole picture fit, and the space left over is split evenly
        // between two bars. For 1280x900 the choice is 72 or 90 pixels a unit: 72 wins, the
        // picture is 720 high and Top is 90.
        float ppu = Math.Min(width / 17.7778f, height / 10f);
        return new Shot(bitmap, (width - 17.7778f * ppu) / 2, (height - 10 * ppu) / 2, ppu);
    }

    /// <summary>
    /// Compares each channel on the 0 to 255 scale and allows a small difference in each; alpha is
    /// not compared.
    /// </summary>
    private static void Near(Color expected, SKColor actual, string what, int tolerance = 8)
    {
        int r = (int)MathF.Round(expected.R * 255), g = (int)MathF.Round(expected.G * 255), b = (int)MathF.Round(expected.B * 255);
        Assert.True(Math.Abs(r - actual.Red) <= tolerance && Math.Abs(g - actual.Green) <= tolerance && Math.Abs(b - actual.Blue) <= tolerance,
            $"{what}: expected {expected}, got ({actual.Red}, {actual.Green}, {actual.Blue})");
    }

    private static readonly Color Orange = Color.FromHex("#FFA63D");
    private static readonly Color Purple = Color.FromHex("#A45FD6");

    [WindowFact]
    public void The_showcase_draws_every_feature_where_it_belongs()
    {
        var s = Run(1280, 720);

        Near(FixtureGame.Sky, s.AtWorld(0, 0.5f), "background");
        // Layers, then order in layer, beat scene order.
        Near(FixtureGame.Red, s.AtWorld(-6, 2.5f), "the Front layer over Default");
        // Shows that the blue square is drawn at all; without this the red above could pass with
        // nothing beneath it.
        Near(FixtureGame.Blue, s.AtWorld(-5, 2.5f), "the later square where it is alone");
        Near(FixtureGame.Yellow, s.AtWorld(-6, -1.5f), "the higher order in layer");
        // Visible inside the disc only.
        Near(FixtureGame.Green, s.AtWorld(-1.5f, 2.5f), "inside the mask");
        Near(FixtureGame.Sky, s.AtWorld(-0.35f, 2.5f), "beside the mask's disc");
        Near(FixtureGame.Sky, s.AtWorld(-0.45f, 3.55f), "at the square's corner, outside the disc");
        // A bite cut out of a square that is visible outside masks.
        Near(FixtureGame.Yellow, s.AtWorld(2, 2), "the bitten square");
        Near(FixtureGame.Sky, s.AtWorld(3.3f, 3.3f), "the bite");
        // The bar drawn three units long from its left pivot.
        Near(FixtureGame.Green, s.AtWorld(0, -1.5f), "the middle of the bar");
        // The bar is three units long with its middle at 0, so it ends at 1.5. These samples lie
        // on either side of that end.
        Assert.NotEqual(s.AtWorld(1.44f, -1.5f), s.AtWorld(1.62f, -1.5f));
        Near(FixtureGame.Sky, s.AtWorld(1.62f, -1.5f), "past the bar's end");
        // A revealed picture keeps its scale: only its first 1.2 units show.
        Near(Purple, s.AtWorld(-6.6f, -3.8f), "the revealed picture's purple half");
        // Purple at -6.6 with the end just past -6.4 rules out squeezing: two halves pressed into
        // 1.2 units would change colour 0.6 before the end, left of -6.6.
        Near(Orange, s.AtWorld(-6.4f, -3.8f), "the start of its orange half");
        Near(FixtureGame.Sky, s.AtWorld(-6.1f, -3.8f), "past the revealed part");
        // Flip and rotation.
        Near(Orange, s.AtWorld(3.5f, -1), "the flipped picture's left");
        Near(Purple, s.AtWorld(4.5f, -1), "the flipped picture's right");
        Near(Orange, s.AtWorld(7, -0.6f), "the turned picture's top");
        Near(Purple, s.AtWorld(7, -1.4f), "the turned picture's bottom");
        // One template recoloured.
        Near(FixtureGame.Mint, s.AtWorld(6.5f, 2.5f), "the recoloured template");
        // The button on the canvas, and its label in white over it.
        Near(Orange, s.AtWorld(-1.3f, -3.52f), "the button beside its label");
        // Counts samples of the label's white instead of reading one point, since the exact shapes
        // of the letters depend on the font. A step of 0.02 units is 1.44 pixels, so the grid has
        // roughly 61 by 23 points, about 1400.
        int white = 0;
        for (float x = -0.6f; x <= 0.6f; x += 0.02f)
            for (float y = -3.75f; y <= -3.3f; y += 0.02f)
                if (s.AtWorld(x, y) is { Red: > 235, Green: > 235, Blue: > 235 }) white++;
        // Too few means the label is missing or hidden; too many means a white patch instead of
        // letters.
        Assert.InRange(white, 150, 1100);
        // The overlay pass draws last, over the whole screen, in screen pixels from the bottom left.
        Near(Purple, s.AtScreen(20, 700), "the overlay's square");
        // Row 700 counts from the top of a 720-pixel shot, so it lies 20 pixels above the bottom
        // edge.
        Near(FixtureGame.Sky, s.AtScreen(60, 700), "beside the overlay's square");
    }

    [WindowFact]
    public void A_window_of_another_shape_letterboxes_the_picture_and_never_stretches_it()
    {
        var tall = Run(1280, 900);
        Near(new Color(18 / 255f, 22 / 255f, 34 / 255f), tall.AtScreen(640, 40), "the bar above");
        Near(new Color(18 / 255f, 22 / 255f, 34 / 255f), tall.AtScreen(640, 860), "the bar below");
        // AtWorld adds the bar's height, so this reads row 90 + 2.5 * 72 = 270. A picture
        // stretched to fill the window would not match these points.
        Near(FixtureGame.Red, tall.AtWorld(-7, 2.5f), "the picture between the bars");
        Near(FixtureGame.Green, tall.AtWorld(-1.5f, 2.5f), "the mask, moved with the picture");

        // Here the height limits the scale: 72 pixels a unit make the picture 1280 wide, leaving
        // bars of 160 pixels, and x = 80 is the middle of the left one.
        var wide = Run(1600, 720);
        Near(new Color(18 / 255f, 22 / 255f, 34 / 255f), wide.AtScreen(80, 360), "the bar on the left");
        Near(FixtureGame.Red, wide.AtWorld(-7, 2.5f), "the picture between the bars");
        Near(FixtureGame.Mint, wide.AtWorld(6.5f, 2.5f), "the right side of the picture");
    }

    [WindowFact]
    public void Full_screen_is_kept_across_runs()
    {
        var dir = Runs.TempFolder();
        // The script's key switches to full screen, and only the settings folder carries that to
        // the next run.
        var first = Runs.Program(Runs.Fixture, new[] { "--scene", "Showcase", "--settings-dir", dir, "--seconds", "0.5", "--script", Runs.Script("key fullscreen\n") });
        Assert.True(first.Code == 0, first.Err);

        var png = Path.Combine(dir, "shot.png");
        var second = Runs.Program(Runs.Fixture, new[] { "--scene", "Showcase", "--settings-dir", dir, "--seconds", "0.5", "--screenshot", png });
        Assert.True(second.Code == 0, second.Err);
        using var full = SKBitmap.Decode(png);
        // Needs a screen larger than 1280x720 in both directions; on one of that size full screen
        // could not be told from the window.
        Assert.True(full.Width > 1280 && full.Height > 720, $"{full.Width} x {full.Height}");

        // The option must win over the kept full screen. The screenshot path is reused, which is
        // fine because the earlier picture is already decoded into memory.
        var third = Runs.Program(Runs.Fixture, new[] { "--scene", "Showcase", "--settings-dir", dir, "--seconds", "0.5", "--screenshot", png, "--windowed" });
        Assert.True(third.Code == 0, third.Err);
        using var windowed = SKBitmap.Decode(png);
        Assert.Equal((1280, 720), (windowed.Width, windowed.Height));
    }

    [WindowFact]
    public void A_window_script_plays_through_the_same_input_as_the_mouse()
    {
        var dir = Runs.TempFolder();
        // Each wait lets the game reach the state the next step needs: the ball must be active
        // before it can be dragged. An exit code of 0 then means that the steps were all met.
        var script = Runs.Script("tap \"Start\"\nwait-active \"Ball\" 2\ndrag \"Ball\" \"Goal\" 0.5\nwait-active \"Win\" 1\n");
        var ok = Runs.Program(Runs.Fixture, new[] { "--settings-dir", dir, "--seconds", "3", "--script", script });
        Assert.True(ok.Code == 0, ok.Err);

        // The opposite case: an expectation that does not hold must give exit code 1 and name the
        // script, its line and the scene actually showing.
        var failing = Runs.Program(Runs.Fixture, new[] { "--settings-dir", dir, "--seconds", "3", "--script", Runs.Script("expect-scene \"Play\"\n") });
        Assert.Equal(1, failing.Code);
        Assert.Contains("script script.txt line 1: expect-scene \"Play\": the scene is \"Menu\"", failing.Err);
    }

    [WindowFact]
    public void The_frame_time_report_has_a_line_per_drawn_frame_and_its_summary_in_the_log()
    {
        var dir = Runs.TempFolder();
        var csv = Path.Combine(dir, "times.csv");
        var r = Runs.Program(Runs.Fixture, new[] { "--scene", "Showcase", "--seconds", "1", "--settings-dir", dir, "--windowed", "--frame-times", csv },
            new Dictionary<string, string?> { ["FROSTY_FIXTURE_CACHE"] = Path.Combine(dir, "cache") });
        Assert.True(r.Code == 0, $"exit {r.Code}: {r.Err}");

        var lines = File.ReadAllLines(csv);
        Assert.Equal("frame,update_ms,draw_ms,present_ms,wall_ms,allocated_bytes", lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        // One second at 60 frames a second, with room for a frame or two at the ends.
        Assert.InRange(rows.Count, 60, 62);
        // Frame numbers run from 1 without gaps or repeats.
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => i.ToString()), rows.Select(c => c[0]));
        Assert.All(rows, c =>
        {
            Assert.Equal(6, c.Length);
            // The range takes columns 1 to 4, so ms holds update, draw, present and wall in that
            // order.
            var ms = c[1..5].Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.All(ms, v => Assert.True(v >= 0));
            // The 0.01 ms allows for small rounding differences: parts of 1, 2 and 13 ms need a
            // wall time of at least 15.99.
            Assert.True(ms[3] >= ms[0] + ms[1] + ms[2] - 0.01, "a frame's wall time holds its update, drawing and presenting");
            Assert.True(long.Parse(c[5]) >= 0);
        });
        Assert.Matches(@"frame times over \d+ frames: wall p50 [\d.]+ ms, p99 [\d.]+ ms, worst [\d.]+ ms \(frame \d+\)", r.Err);
    }

    [WindowTheory]
    [InlineData("Level Selection")]
    [InlineData("Ice Popsicle")]
    public void A_settled_scene_of_the_game_draws_its_frames_without_garbage(string scene)
    {
        var dir = Runs.TempFolder();
        var csv = Path.Combine(dir, "times.csv");
        var r = Runs.Program(Runs.Game, new[] { "--scene", scene, "--seconds", "7", "--mute", "--windowed", "--settings-dir", dir, "--frame-times", csv },
            new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache") });
        Assert.True(r.Code == 0, $"exit {r.Code}: {r.Err}");

        // Past the scene's opening; the last frame is the exit's. What is left is MonoGame's sound code taking
        // a music buffer every few frames, some 72 bytes: drawing, the hand test and the game's frame make none.
        var allocated = File.ReadAllLines(csv).Skip(1 + 5 * 60).SkipLast(1).Select(l => long.Parse(l.Split(',')[5])).ToList();
        // Assert.All passes on an empty list, so the count is checked first. Seven seconds give
        // about 420 rows; less the first 300 and the last one, about 119 remain.
        Assert.True(allocated.Count > 60, $"only {allocated.Count} frames after the opening");
        Assert.All(allocated, bytes => Assert.InRange(bytes, 0, 128));
        // The cap per frame would still allow a little garbage in each one, so the share of such
        // frames is limited too: of 119 frames, at most 18.
        Assert.True(allocated.Count(b => b > 0) < allocated.Count / 6, $"{allocated.Count(b => b > 0)} of {allocated.Count} frames make garbage");
    }

    [WindowTheory]
    [InlineData("--screenshot")]
    [InlineData("--frame-times")]
    public void An_output_that_cannot_be_written_fails_the_run_with_one_line_naming_the_option(string option)
    {
        // On Linux /dev/full opens normally but refuses writes as if the disk were full, so the
        // failure comes on writing, not on opening.
        var r = Runs.Program(Runs.Fixture, new[] { "--scene", "Showcase", "--settings-dir", Runs.TempFolder(), "--seconds", "0.3", option, "/dev/full" });

        Assert.Equal(2, r.Code);
        // Exactly one line may match, so a failure reported twice fails the test as well.
        Assert.Single(r.ErrLines, l => l.StartsWith($"{option} /dev/full: cannot be written (", StringComparison.Ordinal));
    }
}
