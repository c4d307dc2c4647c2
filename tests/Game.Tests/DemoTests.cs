using System.Text.Json;
using FrostyKitchen.Contract;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Guide;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>
/// The demo, headless, through the session the command line runs: it plays the whole game from the splash,
/// both lines in turn, takes no road out, leaves the settings as they were, and a scene it was started at
/// it plays to the end.
/// </summary>
public class DemoTests
{
    /// <summary>One line of the trace.</summary>
    internal sealed record TraceEvent(double T, string Event, string? Scene, string? Path, bool Active, string? Name);

    internal static (GameSession Session, List<TraceEvent> Trace) Run(ulong seed, double? seconds, string? scene = null, string? folder = null)
    {
        var trace = new StringWriter();
        var session = new GameSession(FrostyKitchenGame.Definition, new RunOptions
        {
            Seed = seed,
            Scene = scene,
            Seconds = seconds,
            SettingsFolder = folder ?? Path.Combine(Path.GetTempPath(), "demo-test-" + Guid.NewGuid().ToString("N")),
            SettingsReadOnly = true,
            Demo = true,
            TraceWriter = trace,
            ErrorOutput = new StringWriter(),
        });
        session.RunHeadless();
        session.Dispose();
        return (session, Parse(trace.ToString()));
    }

    private static List<TraceEvent> Parse(string text)
    {
        var events = new List<TraceEvent>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            string? Str(string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            events.Add(new TraceEvent(e.GetProperty("t").GetDouble(), Str("event")!, Str("scene"), Str("path"),
                e.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.True, Str("name")));
        }
        return events;
    }

    private static List<string> Loaded(List<TraceEvent> trace) =>
        trace.Where(e => e.Event == "scene-loaded").Select(e => e.Scene!).ToList();

    /// <summary>The events from a line's scene being loaded to the next scene that replaces it.</summary>
    private static List<TraceEvent> LineVisit(List<TraceEvent> trace, string line)
    {
        int from = trace.FindIndex(e => e.Event == "scene-loaded" && e.Scene == line);
        int to = trace.FindIndex(from + 1, e => e.Event == "scene-unloaded" && e.Scene == line);
        Assert.True(from >= 0 && to > from, $"{line} was not played through");
        return trace.GetRange(from, to - from);
    }

    [Fact]
    public void Headless_the_demo_plays_both_lines_whole_and_a_different_popsicle_for_each_seed()
    {
        var flavours = new HashSet<string>();
        var molds = new HashSet<string>();
        foreach (ulong seed in new ulong[] { 1, 2, 3 })
        {
            var (session, trace) = Run(seed, seconds: 320);
            Assert.Empty(session.World.Errors);
            // Splash, menu, the fruit-ice line with both games, the choice of line, the ice-cream line with both
            // games, and round through the menu again: nowhere else (no parents' corner).
            Assert.Equal(new[]
            {
                SplashScene.Name, MainMenuScene.Name, LevelSelectionScene.Name,
                IcePopsicleScene.Name, SnowGame.SceneName, BombGame.SceneName, LevelSelectionScene.Name,
                IceCreamPopsicleScene.Name, SnowGame.SceneName, BombGame.SceneName, MainMenuScene.Name,
            }, Loaded(trace).Take(11));

            foreach (var line in new[] { IcePopsicleScene.Name, IceCreamPopsicleScene.Name })
            {
                var visit = LineVisit(trace, line);
                Assert.Equal(5, visit.Count(e => e.Event == "sound" && e.Name == Kitchen.BiteSound));
                Assert.Contains(visit, e => e.Event == "active" && e.Active && e.Path!.EndsWith("/Decoration Canvas/Home", StringComparison.Ordinal));
                Assert.Contains(visit, e => e.Event == "active" && e.Active && e.Path!.EndsWith("/Decoration Canvas/Level Selection", StringComparison.Ordinal));
                // Sprinkles, a sauce and a stick: the panels open and the sprinkles fall.
                Assert.Contains(visit, e => e.Event == "sound" && e.Name == Kitchen.ToppingsSound);
                Assert.Contains(visit, e => e.Event == "active" && e.Active && e.Path!.EndsWith("/IceCream/Topping", StringComparison.Ordinal));
                Assert.Contains(visit, e => e.Event == "active" && e.Active && e.Path!.EndsWith("/Stick Grid", StringComparison.Ordinal));
                molds.Add(visit.Last(e => e.Event == "active" && e.Active && e.Path!.Contains("/IceCream/col", StringComparison.Ordinal)).Path![^4..]);
            }
            flavours.Add(trace.First(e => e.Event == "active" && e.Active && e.Path!.Contains("/Plate/Pieces/", StringComparison.Ordinal)).Path!);

            // No road out: no gate, no exit question, no link, no quitting.
            Assert.DoesNotContain(trace, e => e.Event == "active" && e.Active && (e.Path!.EndsWith("/Parental Gate", StringComparison.Ordinal) ||
                e.Path.EndsWith("/Exit Popup", StringComparison.Ordinal)));
            Assert.Empty(session.World.Application.OpenedUrls);
            Assert.False(session.World.Application.QuitRequested);
        }
        Assert.True(flavours.Count > 1, "every seed chose the same flavour");
        Assert.True(molds.Count > 1, "every seed chose the same mold");
    }

    [Theory]
    [InlineData(SnowGame.SceneName, LevelSelectionScene.Name)]
    [InlineData(BombGame.SceneName, LevelSelectionScene.Name)]
    [InlineData(MainMenuScene.Name, LevelSelectionScene.Name)]
    [InlineData(LevelSelectionScene.Name, IcePopsicleScene.Name)]
    [InlineData(IceCreamPopsicleScene.Name, MainMenuScene.Name)]
    // The parents' corner offers a child nothing to do: the demo leaves it be and is done.
    [InlineData(ParentsScene.Name, ParentsScene.Name)]
    public void Started_at_a_scene_the_demo_plays_it_to_its_end_and_the_run_ends(string scene, string next)
    {
        var (session, trace) = Run(4, seconds: null, scene: scene);
        Assert.Equal("the demo finished", session.EndReason);
        Assert.Equal(0, session.ExitCode);
        var loaded = Loaded(trace);
        Assert.Equal(scene, loaded[0]);
        Assert.Equal(next, loaded[^1]);
        Assert.Empty(session.World.Errors);
    }

    [Fact]
    public void A_demo_run_leaves_the_settings_a_parent_chose_as_they_were_and_plays_by_them()
    {
        var folder = Path.Combine(Path.GetTempPath(), "demo-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, Settings.FileName);
        // Sound off, and the privacy notice not yet confirmed: the parent reads it on the first real run.
        File.WriteAllText(file, $$"""{ "ints": { "{{GameSession.MutedKey}}": 1, "{{FrontEndKeys.FirstTimeGamePlay}}": 0 } }""");
        var before = File.ReadAllBytes(file);
        var stamp = File.GetLastWriteTimeUtc(file);

        var trace = new StringWriter();
        using (var session = new GameSession(FrostyKitchenGame.Definition, new RunOptions
        {
            Seed = 5,
            Scene = MainMenuScene.Name,
            SettingsFolder = folder,
            SettingsReadOnly = true,
            Demo = true,
            TraceWriter = trace,
            ErrorOutput = new StringWriter(),
        }))
        {
            session.RunHeadless();
            Assert.True(session.World.Audio.Muted);
            // The demo confirmed the notice for its own run only.
            Assert.Equal(1, session.World.Settings.GetInt(FrontEndKeys.FirstTimeGamePlay));
        }
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
        Assert.Equal(new[] { "log.txt", Settings.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Handed_to_a_player_the_demo_lets_go_of_the_pointer_and_plays_no_more()
    {
        using var session = new GameSession(FrostyKitchenGame.Definition, new RunOptions
        {
            Seed = 6,
            Scene = IcePopsicleScene.Name,
            SettingsReadOnly = true,
            Demo = true,
            ErrorOutput = new StringWriter(),
        });
        session.Start();
        var world = session.World;
        // Until the demo is in the middle of carrying the plate to the juicer.
        bool holdingPlate = false;
        for (int frame = 0; frame < 60 * 120 && !holdingPlate; frame++)
        {
            session.Frame();
            holdingPlate = world.Input.PointerHeld && world.Input.PressedObject?.Name == Kitchen.Plate;
        }
        Assert.True(holdingPlate, "the demo never carried the plate");
        session.HandToPlayer();
        Assert.False(session.DemoPlaying);
        session.Frame();
        Assert.False(world.Input.PointerHeld);

        // Nobody touches the game from here: it waits for the plate, and the plate stays where it went back to.
        var plate = world.Find(Kitchen.Plate)!;
        var where = plate.Transform.Position;
        for (int frame = 0; frame < 60 * 20; frame++) session.Frame();
        Assert.False(world.Input.PointerHeld);
        Assert.Equal(where, plate.Transform.Position);
        Assert.NotNull(world.FindComponent<Steps.IceCutting>(Kitchen.CuttingPopup));
        Assert.True(NextActions.Collect(world, new List<NextAction>()));
    }
}
