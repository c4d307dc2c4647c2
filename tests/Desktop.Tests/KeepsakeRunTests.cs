/*
 * Plays the game as a separate headless process from a composed script, then checks the one PNG it
 * saves by measuring pixels. LineScript joins the step scripts for a line, swapping in the
 * flavour, mold and sauce, and the test hands the result to the program. The picture is compared
 * with a fresh rendering of the kitchen background to find the popsicle's pixels and bounding box.
 * Overlap and Share then work on that box, so a wrong box would spoil the shape, flavour and sauce
 * checks alike.
 */
using Engine.Art;
using FrostyKitchen.Services;
using SkiaSharp;

namespace Desktop.Tests;

/// <summary>The game itself, run headless through a whole line to the decorated popsicle's picture.</summary>
public class KeepsakeRunTests
{
    private static string ArtPath(string name) => Path.Combine(AppContext.BaseDirectory, "art", name + ".svg");

    /// <summary>
    /// The placeholder is the key in braces, so key FLAVOUR with value Kiwi turns {FLAVOUR} into
    /// Kiwi throughout the text. Without a key the text is left as it stands.
    /// </summary>
    private static IEnumerable<string> ScriptLines(string name, string? key = null, string? value = null)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scripts", name));
        if (key is not null) text = text.Replace("{" + key + "}", value);
        return text.Split('\n');
    }

    /// <summary>
    /// The matching line itself is dropped along with what follows it. If no line starts with the
    /// text, the whole script passes through.
    /// </summary>
    private static IEnumerable<string> Until(IEnumerable<string> lines, string start) =>
        lines.TakeWhile(l => !l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>A line from its first step, through the steps' own run scripts, until the bomb game has begun after decoration.</summary>
    private static string LineScript(bool iceCream, string flavour, int mold, string sauce)
    {
        var lines = new List<string>();
        if (iceCream)
        {
            lines.AddRange(ScriptLines("ice-cream-bowl.script"));
            lines.AddRange(ScriptLines("icecream-cutting-cooking.script", "FLAVOUR", flavour));
        }
        else lines.AddRange(ScriptLines("ice-line-to-filling.script", "FLAVOUR", flavour));
        // The filling script is written for Mold 2, so that name is rewritten to the chosen mold
        // after the vessel is filled in.
        lines.AddRange(ScriptLines("filling.script", "VESSEL", iceCream ? "Pot" : "bowl ").Select(l => l.Replace("Mold 2", $"Mold {mold}")));
        // Cutting stops before the first short wait, which the next line puts back, so the
        // remainder of the snow ball script is not played.
        lines.AddRange(Until(ScriptLines("snow-balls.script"), "wait 0.5"));
        lines.Add("wait 0.5");
        // The decoration script names Mold 1 and the chocolate button. The sauce is inserted as
        // the button's name, so it must match that name's exact lower-case spelling.
        lines.AddRange(Until(ScriptLines("decoration.script"), "wait-active \"Eating Indication\"")
            .Select(l => l.Replace("Mold 1 Toppings", $"Mold {mold} Toppings").Replace("Buttons/chocolate", "Buttons/" + sauce)));
        lines.Add("wait-active \"Right Button\" 5");
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Index 0 is the '#', so "#A9744F" gives (169, 116, 79).
    /// </summary>
    private static (int R, int G, int B) Rgb(string hex) =>
        (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));

    /// <summary>How far a colour lies from the straight run of colours between two others.</summary>
    private static double FromRamp((int R, int G, int B) c, string fromHex, string toHex)
    {
        var (a, b) = (Rgb(fromHex), Rgb(toHex));
        double dx = b.R - a.R, dy = b.G - a.G, dz = b.B - a.B;
        // Projects the colour onto the line between the two ends and clamps t, so colours past an
        // end are measured from that end. When both ends are the same, the divisor of at least 1
        // avoids dividing by zero, t is 0 and the result is the plain distance to that one colour.
        double t = Math.Clamp(((c.R - a.R) * dx + (c.G - a.G) * dy + (c.B - a.B) * dz) / Math.Max(1, dx * dx + dy * dy + dz * dz), 0, 1);
        double ex = c.R - (a.R + t * dx), ey = c.G - (a.G + t * dy), ez = c.B - (a.B + t * dz);
        return Math.Sqrt(ex * ex + ey * ey + ez * ez);
    }

    /// <summary>
    /// The keys serve both as button names in the script and as labels for the measured shares. The
    /// two colours are the ends of the ramp passed to FromRamp.
    /// </summary>
    private static readonly Dictionary<string, (string Light, string Base)> Sauces = new()
    {
        ["chocolate"] = ("#A9744F", "#7A4A2E"),
        ["strawberry"] = ("#FF9CB0", "#F0506E"),
        ["caramel"] = ("#F8D08A", "#E8A23C"),
    };

    [Theory]
    [InlineData(false, "Kiwi", 3, "strawberry")]
    [InlineData(true, "BlueBerry", 1, "caramel")]
    public void A_headless_line_run_saves_one_picture_of_the_popsicle_as_it_was_decorated(bool iceCream, string flavour, int mold, string sauce)
    {
        // The test does not create this folder, so listing it later throws unless the run has made
        // it.
        var pictures = Path.Combine(Runs.TempFolder(), "pictures");
        var script = Runs.Script(LineScript(iceCream, flavour, mold, sauce));
        var r = Runs.Program(Runs.Game, new[]
        {
            "--headless", "--seed", "1", "--scene", iceCream ? "IceCream Popsicle" : "Ice Popsicle", "--script", script,
            "--settings-dir", Runs.TempFolder(), "--pictures-dir", pictures,
        }, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(r.Code == 0, r.Err);
        var file = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"^popsicle-\d{8}-\d{6}\.png$", Path.GetFileName(file));
        var bytes = File.ReadAllBytes(file);
        Assert.Equal(KeepsakeFolder.MarkValue, PngFile.ReadHeader(bytes)!.Text[KeepsakeFolder.MarkKey]);
        using var picture = SKBitmap.Decode(bytes);
        int w = picture.Width, h = picture.Height;
        Assert.True(w >= 1024 && h >= 1024, $"{w}x{h}");

        // What is not the kitchen behind it is the popsicle (and, below its bottom edge, the stick).
        var kitchen = SvgRasterizer.Rasterize(File.ReadAllText(ArtPath("keepsake/background")), w, h);
        var (fBase, fShade, fLight) = Flavours.Colours[Flavours.IndexOf(flavour)];
        var front = new bool[w * h];
        var colours = new (int R, int G, int B)[w * h];
        int bottom = -1;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = picture.GetPixel(x, y);
                int i = y * w + x, k = i * 4;
                colours[i] = (c.Red, c.Green, c.Blue);
                // The three channel differences are summed: 16 in each gives 48 and still counts
                // as kitchen, while 49 counts as front.
                front[i] = Math.Abs(c.Red - kitchen.Rgba[k]) + Math.Abs(c.Green - kitchen.Rgba[k + 1]) + Math.Abs(c.Blue - kitchen.Rgba[k + 2]) > 48;
                // The lowest front row near the flavour's colours marks the popsicle's bottom
                // edge, which keeps the stick out of the box measured next.
                if (front[i] && (FromRamp(colours[i], fLight, fBase) < 40 || FromRamp(colours[i], fShade, fShade) < 40)) bottom = Math.Max(bottom, y);
            }
        }
        Assert.True(bottom > 0, "no pixel of the flavour's colour");
        // The starting values lie outside the picture, so the first front pixel replaces all
        // three.
        int minX = w, maxX = -1, minY = h;
        for (int y = 0; y <= bottom; y++)
            for (int x = 0; x < w; x++)
                if (front[y * w + x]) (minX, maxX, minY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y));
        int bw = maxX - minX + 1, bh = bottom - minY + 1;
        Assert.InRange(bh, h / 3, h);

        // The outline: the chosen mold's shape, stretched over the popsicle's box, matches it best by far.
        double Overlap(int m)
        {
            var shape = SvgRasterizer.Rasterize(File.ReadAllText(ArtPath($"tools/popsicle-{m}")), 220, 340);
            int sx0 = 220, sx1 = -1, sy0 = 340, sy1 = -1;
            for (int y = 0; y < 340; y++)
                for (int x = 0; x < 220; x++)
                    if (shape.AlphaAt(x, y) > 128) (sx0, sx1, sy0, sy1) = (Math.Min(sx0, x), Math.Max(sx1, x), Math.Min(sy0, y), Math.Max(sy1, y));
            int both = 0, either = 0;
            for (int y = minY; y <= bottom; y++)
            {
                for (int x = minX; x <= maxX; x++)
                {
                    // Maps the pixel's centre into the shape's own box. With bw 400 and a shape
                    // spanning columns 10 to 209, the first column gives 10 + 0 and the last gives
                    // 10 + 199 = 209.
                    int sx = sx0 + (int)((x - minX + 0.5) / bw * (sx1 - sx0 + 1)), sy = sy0 + (int)((y - minY + 0.5) / bh * (sy1 - sy0 + 1));
                    bool inShape = shape.AlphaAt(Math.Min(sx, 219), Math.Min(sy, 339)) > 128, shown = front[y * w + x];
                    if (inShape && shown) both++;
                    if (inShape || shown) either++;
                }
            }
            // Shared pixels over pixels in either outline: 95 shared of 100 gives 0.95, and both
            // missing and surplus areas lower it.
            return both / (double)either;
        }
        var overlaps = Enumerable.Range(1, 3).ToDictionary(m => m, Overlap);
        Assert.True(overlaps[mold] > 0.92, $"mold {mold}: {overlaps[mold]:0.000}");
        // A clear margin is required: if the chosen mold scores 0.95, the others must stay below
        // 0.90.
        Assert.All(overlaps.Where(o => o.Key != mold), o => Assert.True(o.Value < overlaps[mold] - 0.05, $"mold {o.Key}: {o.Value:0.000}"));

        // Inside it: mostly the flavour's colours, and the chosen sauce more than any other.
        double Share(Func<(int R, int G, int B), bool> near)
        {
            // Only front pixels count towards the total, so kitchen showing at the box's corners
            // does not dilute the share. The earlier check on bottom guarantees at least one, so
            // the division is never by zero.
            int inside = 0, count = 0;
            for (int y = minY; y <= bottom; y++)
                for (int x = minX; x <= maxX; x++)
                    if (front[y * w + x])
                    {
                        inside++;
                        if (near(colours[y * w + x])) count++;
                    }
            return count / (double)inside;
        }
        // Each flavour is measured separately, so a pixel near two flavours counts for both and
        // the shares need not add up to 1.
        var flavourShares = Flavours.Names.ToDictionary(n => n, n =>
        {
            var (b, s, l) = Flavours.Colours[Flavours.IndexOf(n)];
            return Share(c => FromRamp(c, l, b) < 30 || FromRamp(c, s, s) < 30);
        });
        Assert.True(flavourShares[flavour] > 0.3, $"{flavour}: {flavourShares[flavour]:0.000}");
        Assert.Equal(flavour, flavourShares.MaxBy(f => f.Value).Key);
        var sauceShares = Sauces.ToDictionary(s => s.Key, s => Share(c => FromRamp(c, s.Value.Light, s.Value.Base) < 30));
        // Sauce covers far less than the ice, hence a floor of 4% against 30% for the flavour.
        Assert.True(sauceShares[sauce] > 0.04, $"{sauce}: {sauceShares[sauce]:0.000}");
        Assert.Equal(sauce, sauceShares.MaxBy(s => s.Value).Key);
    }
}
