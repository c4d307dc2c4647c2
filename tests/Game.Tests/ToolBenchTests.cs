/*
 * Plays the tool bench scene through pointer input: tools can be lifted, dragged and let go to
 * return to their places, and tapping a fruit button replaces the bench with the cutting stage for
 * that fruit.
 */
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Tests;

public class ToolBenchTests
{
    [Theory]
    [InlineData("Plate")]
    [InlineData("jug ")]
    [InlineData("sugar-jar")]
    [InlineData("Mold 1")]
    [InlineData("Fruit-Ice Bowl")]
    [InlineData("Ice-Cream Bowl")]
    [InlineData("Pot")]
    public void Every_tool_on_the_bench_can_be_picked_up_dragged_and_released(string tool)
    {
        using var host = GameHost.Start("Tool Bench");
        host.Seconds(1);
        var o = host.Get(tool);
        var before = o.Transform.Position;
        var sprite = o.GetComponent<SpriteRenderer>()!;
        var from = HeadlessHost.CentreOf(o);

        host.PressAt(from);
        host.Frames();
        Assert.Equal("Drag", sprite.SortingLayer);
        Assert.Equal(Color.White, host.Get<SpriteRenderer>("Indicator").Color);
        host.MovePointer(from + new Vector2(1.5f, -0.5f));
        host.Frames(3);
        // Compares the distance moved, since the grab point is the picture's centre and may differ
        // from the object's position. The drag is about 1.58 long, so a tool that stayed put would
        // miss the 0.35 tolerance.
        Assert.True(Vector2.Distance(before.XY() + new Vector2(1.5f, -0.5f), o.Transform.Position.XY()) < 0.35f);
        host.ReleaseAt(from + new Vector2(1.5f, -0.5f));
        host.Seconds(0.6);
        Assert.Equal("Default", sprite.SortingLayer);
        Assert.True(Vector2.Distance(before.XY(), o.Transform.Position.XY()) < 0.35f);
    }

    [Fact]
    public void A_fruit_button_starts_the_slicing_stage_with_that_fruit()
    {
        using var host = GameHost.Start("Tool Bench");
        host.Seconds(0.5);
        host.Tap("Fruit Choice/Orange");
        host.Seconds(3);
        Assert.Null(host.Find("Bench"));
        Assert.NotNull(host.Find("Cutting"));
        Assert.NotEmpty(host.World.FindAll("Orange Fruit"));
        // Guards against a stage that brings out other fruit beside the chosen one.
        Assert.Empty(host.World.FindAll("Kiwi Fruit"));
    }
}
