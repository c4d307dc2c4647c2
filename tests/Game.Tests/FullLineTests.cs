using FrostyKitchen.Minigames;
using FrostyKitchen.Scenes;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

/// <summary>
/// Each line played from its first step to the last bite in one run, chaining the steps' own run scripts,
/// so that every hand-over (tools passed on, popups, the two games loaded on top) is checked together.
/// </summary>
public class FullLineTests
{
    internal static string Script(string name, params (string Key, string Value)[] fill)
    {
        var text = File.ReadAllText(ScriptRuns.ScriptPath(name));
        foreach (var (k, v) in fill) text = text.Replace("{" + k + "}", v);
        return text;
    }

    /// <summary>The lines of a script from the first line starting with <paramref name="from"/> (or the start) up to the first starting with <paramref name="until"/>.</summary>
    internal static string Part(string text, string? from = null, string? until = null)
    {
        var lines = text.Split('\n');
        int start = from is null ? 0 : Array.FindIndex(lines, l => l.StartsWith(from, StringComparison.Ordinal));
        int end = until is null ? lines.Length : Array.FindIndex(lines, start + 1, l => l.StartsWith(until, StringComparison.Ordinal));
        Assert.True(start >= 0 && end > start, $"no part from {from} to {until}");
        return string.Join('\n', lines[start..end]);
    }

    internal static void Play(HeadlessHost host, string text, string name)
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
    internal static void PlayBombGame(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => host.World.Scenes.IsLoaded(BomberMan.SceneName), 2));
        host.Frames();
        host.Seconds(BomberManTests.Intro);
        BomberManTests.EmptyGrid(host);
        foreach (var m in BomberManTests.ToTheEnd) BomberManTests.Press(host, m);
        host.Tap("Next Button");
    }

    internal static void DecorateBombAndEat(HeadlessHost host, string mold)
    {
        var decoration = Script("decoration.script").Replace("Mold 1 Toppings", mold + " Toppings");
        Play(host, Part(decoration, until: "wait-active \"Eating Indication\""), "decoration.script");
        PlayBombGame(host);
        Play(host, Part(decoration, from: "wait-active \"Eating Indication\""), "decoration.script");
        Assert.NotNull(host.Find("Home"));
        host.Tap("Home");
        Assert.True(host.RunUntil(() => host.World.Scenes.IsLoaded(MainMenuScene.Name), 3));
    }

    internal static string SnowGame() => Part(Script("snow-balls.script"), until: "wait 0.5") + "\nwait 0.5\n";

    [Fact]
    public void The_fruit_ice_line_plays_from_the_first_step_to_the_last_bite()
    {
        using var host = GameHost.Start(IcePopsicleScene.Name);
        Play(host, Script("ice-line-to-filling.script", ("FLAVOUR", "Orange")), "ice-line-to-filling.script");
        Play(host, Script("filling.script", ("VESSEL", "bowl ")), "filling.script");
        Play(host, SnowGame(), "snow-balls.script");
        Assert.NotNull(host.Find("Decoration Popup"));
        Assert.Equal("Mold 2", Decoration.selectedMold);
        DecorateBombAndEat(host, "Mold 2");
        Assert.Equal("Orange", IceCutting.selectedFlavor);
    }

    [Fact]
    public void The_ice_cream_line_plays_from_the_first_step_to_the_last_bite()
    {
        using var host = GameHost.Start(IceCreamPopsicleScene.Name);
        Play(host, Script("ice-cream-bowl.script"), "ice-cream-bowl.script");
        Play(host, Script("icecream-cutting-cooking.script", ("FLAVOUR", "Chocolate")), "icecream-cutting-cooking.script");
        Play(host, Script("filling.script", ("VESSEL", "Pot")), "filling.script");
        Play(host, SnowGame(), "snow-balls.script");
        Assert.NotNull(host.Find("Decoration Popup"));
        DecorateBombAndEat(host, "Mold 2");
        Assert.Equal("Chocolate", IceCreamCutting.selectedFlavor);
    }
}
