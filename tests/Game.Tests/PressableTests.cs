/*
 * Runs a scene headless until its pictures or tools have settled, then asks at single world points
 * whether the hand shows: at the centres of named objects, and at fixed points that hit nothing.
 */
namespace FrostyKitchen.Tests;

/// <summary>Where the window shows the hand: over what a press would work on now, and nowhere else.</summary>
public class PressableTests
{
    [Fact]
    public void The_line_pictures_show_the_hand_once_they_have_hopped_in_and_can_be_tapped()
    {
        using var host = GameHost.Start("Level Selection");
        host.Frames(5);
        Assert.False(host.ShowsHandAt(HeadlessHost.CentreOf(host.Get("Ice"))), "still hopping in");
        // The first check has to come before this wait, because the same point only becomes
        // pressable once the hop is over.
        host.Seconds(0.6);
        Assert.True(host.ShowsHandAt(HeadlessHost.CentreOf(host.Get("Ice"))));
        Assert.True(host.ShowsHandAt(HeadlessHost.CentreOf(host.Get("IceCream"))));
        Assert.False(host.ShowsHandAt(new Vector2(0, -1.58f)), "between the two");
        Assert.False(host.ShowsHandAt(new Vector2(0, 4)), "the sky");
    }

    [Fact]
    public void Every_tool_on_the_bench_shows_the_hand_and_the_wall_does_not()
    {
        using var host = GameHost.Start("Tool Bench");
        host.Seconds(1);
        // The space at the end of "jug " is part of the name that the lookup gets.
        foreach (var tool in new[] { "Plate", "jug ", "sugar-jar", "Mold 1", "Fruit-Ice Bowl", "Ice-Cream Bowl", "Pot" })
            Assert.True(host.ShowsHandAt(HeadlessHost.CentreOf(host.Get(tool))), tool);
        Assert.False(host.ShowsHandAt(new Vector2(1.5f, 0.5f)), "the wall");
    }
}
