using FrostyKitchen.Contract;
using FrostyKitchen.Minigames;
using FrostyKitchen.Scenes;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

/// <summary>
/// Each line played from its first step to the last bite in one run, chaining the steps' own run scripts,
/// so that every hand-over (tools passed on, popups, the two games loaded on top) is checked together,
/// in windows of the narrowest, the usual and the widest shape: nothing of a finished or a waiting step
/// may be left in view at a hand-over, nor anything of the line while a game runs on top of it.
/// </summary>
public class FullLineTests
{
    private static void AssertCleanStage(StageWatch watch, params string[] handOvers)
    {
        Assert.True(watch.Faults.Count == 0, string.Join("\n", watch.Faults.Distinct().Take(30)));
        Assert.Equal(handOvers, watch.Checked);
        Assert.Equal(new[] { BomberMan.SceneName, IceBalls.SceneName }, watch.GamesWatched.Order());
    }

    private static string Script(string name, params (string Key, string Value)[] fill)
    {
        var text = File.ReadAllText(ScriptRuns.ScriptPath(name));
        foreach (var (k, v) in fill) text = text.Replace("{" + k + "}", v);
        return text;
    }

    /// <summary>The lines of a script from the first line starting with <paramref name="from"/> (or the start) up to the first starting with <paramref name="until"/>.</summary>
    private static string Part(string text, string? from = null, string? until = null)
    {
        var lines = text.Split('\n');
        int start = from is null ? 0 : Array.FindIndex(lines, l => l.StartsWith(from, StringComparison.Ordinal));
        int end = until is null ? lines.Length : Array.FindIndex(lines, start + 1, l => l.StartsWith(until, StringComparison.Ordinal));
        Assert.True(start >= 0 && end > start, $"no part from {from} to {until}");
        return string.Join('\n', lines[start..end]);
    }

    private static void Play(HeadlessHost host, string text, string name)
    {
        var player = new ScriptPlayer(RunScript.Parse(text, name), host.World);
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            player.BeforeFrame();
            if (player.State == ScriptState.Completed) return;
            Assert.True(player.State == ScriptState.Running, player.Failure);
            host.Frames();
        }
        Assert.Fail($"{name} did not complete");
    }

    /// <summary>The bomb game: its drums moved out of the way, walked to the end tile, then next.</summary>
    private static void PlayBombGame(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => host.World.Scenes.IsLoaded(BomberMan.SceneName), 2));
        host.Frames();
        host.Seconds(BomberManTests.Intro);
        BomberManTests.EmptyGrid(host);
        foreach (var m in BomberManTests.ToTheEnd) BomberManTests.Press(host, m);
        host.Tap("Next Button");
    }

    private static void DecorateBombAndEat(HeadlessHost host, string mold)
    {
        var decoration = Script("decoration.script").Replace("Mold 1 Toppings", mold + " Toppings");
        Play(host, Part(decoration, until: "wait-active \"Eating Indication\""), "decoration.script");
        PlayBombGame(host);
        Play(host, Part(decoration, from: "wait-active \"Eating Indication\""), "decoration.script");
        Assert.NotNull(host.Find("Home"));
        host.Tap("Home");
        Assert.True(host.RunUntil(() => host.World.Scenes.IsLoaded(MainMenuScene.Name), 3));
    }

    private static string SnowGame() => Part(Script("snow-balls.script"), until: "wait 0.5") + "\nwait 0.5\n";

    /// <summary>Plays a line from its first step to the last bite and back to the main menu.</summary>
    internal static void PlayWhole(HeadlessHost host, string line)
    {
        if (line == IcePopsicleScene.Name)
        {
            Play(host, Script("ice-line-to-filling.script", ("FLAVOUR", "Orange")), "ice-line-to-filling.script");
            Play(host, Script("filling.script", ("VESSEL", "bowl ")), "filling.script");
        }
        else
        {
            Play(host, Script("ice-cream-bowl.script"), "ice-cream-bowl.script");
            Play(host, Script("icecream-cutting-cooking.script", ("FLAVOUR", "Chocolate")), "icecream-cutting-cooking.script");
            Play(host, Script("filling.script", ("VESSEL", "Pot")), "filling.script");
        }
        Play(host, SnowGame(), "snow-balls.script");
        Assert.NotNull(host.Find("Decoration Popup"));
        Assert.Equal("Mold 2", Decoration.selectedMold);
        DecorateBombAndEat(host, "Mold 2");
    }

    [Theory]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void The_fruit_ice_line_plays_from_the_first_step_to_the_last_bite(int width, int height)
    {
        using var host = GameHost.Start(IcePopsicleScene.Name, width: width, height: height);
        var watch = StageWatch.On(host, Kitchen.FruitIceRoot,
            new[] { Kitchen.CuttingPopup, Kitchen.MixingPopup, Kitchen.FillingMolds, Kitchen.DecorationPopup },
            new[] { Kitchen.Bowl },
            new() { [Kitchen.MixingPopup] = new[] { Kitchen.Bowl } });
        PlayWhole(host, IcePopsicleScene.Name);
        Assert.Equal("Orange", IceCutting.selectedFlavor);
        AssertCleanStage(watch, Kitchen.CuttingPopup, Kitchen.MixingPopup, Kitchen.FillingMolds, Kitchen.DecorationPopup, StageWatch.Eating);
    }

    [Theory]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void The_ice_cream_line_plays_from_the_first_step_to_the_last_bite(int width, int height)
    {
        using var host = GameHost.Start(IceCreamPopsicleScene.Name, width: width, height: height);
        var watch = StageWatch.On(host, Kitchen.IceCreamRoot,
            new[] { Kitchen.Mixing, Kitchen.CuttingStep, Kitchen.CookingPopup, Kitchen.FillingMolds, Kitchen.DecorationPopup },
            new[] { Kitchen.Bowl, Kitchen.Pot },
            new() { [Kitchen.Mixing] = new[] { Kitchen.Bowl }, [Kitchen.CookingPopup] = new[] { Kitchen.Bowl, Kitchen.Pot } });
        PlayWhole(host, IceCreamPopsicleScene.Name);
        Assert.Equal("Chocolate", IceCreamCutting.selectedFlavor);
        AssertCleanStage(watch, Kitchen.Mixing, Kitchen.CuttingStep, Kitchen.CookingPopup, Kitchen.FillingMolds, Kitchen.DecorationPopup,
            StageWatch.Eating);
    }
}
