using FrostyKitchen.Scenes;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

/// <summary>
/// Each line played from its first step to the last bite in one run, chaining the steps' own run scripts,
/// so that every hand-over (tools passed on, popups, the two games loaded on top) is checked together.
/// </summary>
public class FullLineTests
{
    [Fact]
    public void The_fruit_ice_line_plays_from_the_first_step_to_the_last_bite()
    {
        using var host = GameHost.Start(IcePopsicleScene.Name);
        LinePlays.FruitIce(host, "Orange", atDecoration: () =>
        {
            Assert.NotNull(host.Find("Decoration Popup"));
            Assert.Equal("Mold 2", Decoration.selectedMold);
        });
        Assert.Equal("Orange", IceCutting.selectedFlavor);
    }

    [Fact]
    public void The_ice_cream_line_plays_from_the_first_step_to_the_last_bite()
    {
        using var host = GameHost.Start(IceCreamPopsicleScene.Name);
        LinePlays.IceCream(host, "Chocolate", atDecoration: () => Assert.NotNull(host.Find("Decoration Popup")));
        Assert.Equal("Chocolate", IceCreamCutting.selectedFlavor);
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
