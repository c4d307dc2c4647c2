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
    /// <summary>What the watch needs to know of a line, and how the line is played whole.</summary>
    private sealed record LineCase(string Root, string[] Steps, string[] Vessels, Dictionary<string, string[]> OnStage,
        Action<HeadlessHost> Play, string[] HandOvers);

    private static LineCase Case(string line) => line == IcePopsicleScene.Name
        ? new LineCase(Kitchen.FruitIceRoot,
            new[] { Kitchen.CuttingPopup, Kitchen.MixingPopup, Kitchen.FillingMolds, Kitchen.DecorationPopup },
            new[] { Kitchen.Bowl },
            new() { [Kitchen.MixingPopup] = new[] { Kitchen.Bowl } },
            host =>
            {
                LinePlays.FruitIce(host, "Orange", atDecoration: () =>
                {
                    Assert.NotNull(host.Find("Decoration Popup"));
                    Assert.Equal("Mold 2", Decoration.selectedMold);
                });
                Assert.Equal("Orange", IceCutting.selectedFlavor);
            },
            new[] { Kitchen.CuttingPopup, Kitchen.MixingPopup, Kitchen.FillingMolds, Kitchen.DecorationPopup, StageWatch.Eating })
        : new LineCase(Kitchen.IceCreamRoot,
            new[] { Kitchen.Mixing, Kitchen.CuttingStep, Kitchen.CookingPopup, Kitchen.FillingMolds, Kitchen.DecorationPopup },
            new[] { Kitchen.Bowl, Kitchen.Pot },
            new() { [Kitchen.Mixing] = new[] { Kitchen.Bowl }, [Kitchen.CookingPopup] = new[] { Kitchen.Bowl, Kitchen.Pot } },
            host =>
            {
                LinePlays.IceCream(host, "Chocolate", atDecoration: () => Assert.NotNull(host.Find("Decoration Popup")));
                Assert.Equal("Chocolate", IceCreamCutting.selectedFlavor);
            },
            new[] { Kitchen.Mixing, Kitchen.CuttingStep, Kitchen.CookingPopup, Kitchen.FillingMolds, Kitchen.DecorationPopup, StageWatch.Eating });

    /// <summary>Each line in a 4:3, a 16:9 and a 21:9 window.</summary>
    public static TheoryData<string, int, int> LinesAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var line in new[] { IcePopsicleScene.Name, IceCreamPopsicleScene.Name })
            foreach (var (w, h) in new[] { (1440, 1080), (1920, 1080), (2520, 1080) })
                data.Add(line, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(LinesAndWindows))]
    public void Each_line_plays_from_the_first_step_to_the_last_bite_leaving_nothing_over_in_view(string line, int width, int height)
    {
        var c = Case(line);
        using var host = GameHost.Start(line, width: width, height: height);
        var watch = StageWatch.On(host, c.Root, c.Steps, c.Vessels, c.OnStage);
        c.Play(host);
        Assert.True(watch.Faults.Count == 0, string.Join("\n", watch.Faults.Distinct().Take(30)));
        Assert.Equal(c.HandOvers, watch.Checked);
        Assert.Equal(new[] { BomberMan.SceneName, IceBalls.SceneName }, watch.GamesWatched.Order());
    }

    [Theory]
    [InlineData(IcePopsicleScene.Name)]
    [InlineData(IceCreamPopsicleScene.Name)]
    public void A_line_reloaded_at_once_in_the_middle_of_a_pour_throws_nothing_and_can_be_played_whole(string line)
    {
        using var host = GameHost.Start(line);
        bool fruitIce = line == IcePopsicleScene.Name;
        if (fruitIce) LinePlays.Play(host, LinePlays.Script("ice-line-to-filling.script", ("FLAVOUR", "Kiwi")), "ice-line-to-filling.script");
        else
        {
            LinePlays.Play(host, LinePlays.Script("ice-cream-bowl.script"), "ice-cream-bowl.script");
            LinePlays.Play(host, LinePlays.Script("icecream-cutting-cooking.script", ("FLAVOUR", "Kiwi")), "icecream-cutting-cooking.script");
        }
        var filling = LinePlays.Script("filling.script", ("VESSEL", fruitIce ? "bowl " : "Pot"));
        LinePlays.Play(host, LinePlays.Part(filling, until: "wait 8.8") + "\nwait 1.5\n", "filling.script");
        Assert.True(host.World.Tweens.Count > 0);

        // Between two frames, as a tool or a test may: the old scene goes at once, with all it set going.
        host.World.Scenes.LoadNow(line, replacing: true);
        Assert.Equal(new[] { line }, host.World.Scenes.Loaded.Select(s => s.Name));

        if (fruitIce) LinePlays.FruitIce(host);
        else LinePlays.IceCream(host);
        host.AssertNoErrors();
    }
}
