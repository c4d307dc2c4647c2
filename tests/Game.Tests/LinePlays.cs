using FrostyKitchen.Minigames;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>
/// Each line played from its first step to the last bite in one run, chaining the steps' own run scripts.
/// The full-line tests check the hand-overs on the way; the soak run plays the lines over and over.
/// </summary>
public static class LinePlays
{
    /// <summary>The fruit-ice line with <paramref name="flavour"/>, from the scene's start to the main menu.</summary>
    public static void FruitIce(HeadlessHost host, string flavour = "Orange", Action? atDecoration = null)
    {
        Play(host, Script("ice-line-to-filling.script", ("FLAVOUR", flavour)), "ice-line-to-filling.script");
        Play(host, Script("filling.script", ("VESSEL", "bowl ")), "filling.script");
        Play(host, SnowGame(), "snow-balls.script");
        atDecoration?.Invoke();
        DecorateBombAndEat(host, "Mold 2");
    }

    /// <summary>The ice-cream line with <paramref name="flavour"/>, from the scene's start to the main menu.</summary>
    public static void IceCream(HeadlessHost host, string flavour = "Chocolate", Action? atDecoration = null)
    {
        Play(host, Script("ice-cream-bowl.script"), "ice-cream-bowl.script");
        Play(host, Script("icecream-cutting-cooking.script", ("FLAVOUR", flavour)), "icecream-cutting-cooking.script");
        Play(host, Script("filling.script", ("VESSEL", "Pot")), "filling.script");
        Play(host, SnowGame(), "snow-balls.script");
        atDecoration?.Invoke();
        DecorateBombAndEat(host, "Mold 2");
    }

    public static string Script(string name, params (string Key, string Value)[] fill)
    {
        var text = File.ReadAllText(ScriptRuns.ScriptPath(name));
        foreach (var (k, v) in fill) text = text.Replace("{" + k + "}", v);
        return text;
    }

    /// <summary>The lines of a script from the first line starting with <paramref name="from"/> (or the start) up to the first starting with <paramref name="until"/>.</summary>
    public static string Part(string text, string? from = null, string? until = null)
    {
        var lines = text.Split('\n');
        int start = from is null ? 0 : Array.FindIndex(lines, l => l.StartsWith(from, StringComparison.Ordinal));
        int end = until is null ? lines.Length : Array.FindIndex(lines, start + 1, l => l.StartsWith(until, StringComparison.Ordinal));
        if (start < 0 || end <= start) throw new InvalidOperationException($"no part from {from} to {until}");
        return string.Join('\n', lines[start..end]);
    }

    public static void Play(HeadlessHost host, string text, string name)
    {
        var player = new ScriptPlayer(RunScript.Parse(text, name), host.World);
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            player.BeforeFrame();
            if (player.State == ScriptState.Completed) return;
            if (player.State != ScriptState.Running) throw new InvalidOperationException(player.Failure);
            host.Frames();
        }
        throw new InvalidOperationException($"{name} did not complete");
    }

    /// <summary>The bomb game: its drums moved out of the way, walked to the end tile, then next.</summary>
    public static void PlayBombGame(HeadlessHost host)
    {
        if (!host.RunUntil(() => host.World.Scenes.IsLoaded(BomberMan.SceneName), 2))
            throw new InvalidOperationException("the bomb game was not loaded");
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
        if (host.Find("Home") is null) throw new InvalidOperationException("no home button after the last bite");
        host.Tap("Home");
        if (!host.RunUntil(() => host.World.Scenes.IsLoaded(MainMenuScene.Name), 3))
            throw new InvalidOperationException("home did not lead to the main menu");
    }

    public static string SnowGame() => Part(Script("snow-balls.script"), until: "wait 0.5") + "\nwait 0.5\n";
}
