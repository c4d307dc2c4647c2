/*
 * Plays whole run scripts through ScriptRuns.Play and then looks at the world they leave behind.
 * The exit code is checked first, with the collected error output as its message, so a failed run
 * explains itself before any check on the world. The session comes back undisposed, and each test
 * disposes it through its using line.
 */
namespace FrostyKitchen.Tests;

public class ScriptTests
{
    [Fact]
    public void A_first_run_plays_from_the_splash_to_the_fruit_ice_kitchen()
    {
        var (code, output, session) = ScriptRuns.Play("first-run-to-ice-popsicle.script", "Splash");
        using var _ = session;
        Assert.True(code == 0, output);
        // Tells a script that ran to its last step from a session that ended for another reason.
        Assert.Equal("the script completed", session.EndReason);
        Assert.Empty(session.World.Errors);
    }

    [Fact]
    public void The_snow_ball_script_wins_the_game_and_goes_on()
    {
        // Only the exit code and the error list are checked here, so anything about winning has to
        // be checked by the script.
        var (code, output, session) = ScriptRuns.Play("snow-balls.script", "Snow Balls");
        using var _ = session;
        Assert.True(code == 0, output);
        Assert.Empty(session.World.Errors);
    }

    [Fact]
    public void The_advert_test_script_plays_every_button_and_counts_one_reward()
    {
        var (code, output, session) = ScriptRuns.Play("ads-test.script", Scenes.AdsTestScene.Name);
        using var _ = session;
        Assert.True(code == 0, output);
        var world = session.World;
        var panel = world.Find("Advert Test Panel")!.GetComponent<Ads.AdsCallingScript>()!;
        // The failure before the start is counted; starting sets both labels to 0 again.
        Assert.Equal((1, 1), (panel.success, panel.fails));
        Assert.Equal(("1", "0"), (panel.successCount!.Value, panel.failCOunt!.Value));
        Assert.Equal(2, world.Log.Lines.Count(l => l.Contains("adverts: interstitial closed")));
        Assert.Single(world.Log.Lines, l => l.Contains("adverts: rewarded advert: reward earned"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_bench_slicing_script_slices_until_the_next_button_is_in_view()
    {
        var (code, output, session) = ScriptRuns.Play("tool-bench-slicing.script", "Tool Bench");
        using var _ = session;
        Assert.True(code == 0, output);
        var world = session.World;
        Assert.Equal(3.68f, world.Find("Bar")!.GetComponent<SpriteRenderer>()!.Size.Y);
        Assert.Equal(330f, world.Find("Slicing Next")!.Transform.LocalPosition.X, 2);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData("BlueBerry")]
    [InlineData("Chocolate")]
    [InlineData("Kiwi")]
    [InlineData("Orange")]
    [InlineData("Strawberry")]
    [InlineData("Watermelon")]
    public void The_cutting_step_script_reaches_the_hand_over_with_each_flavour(string flavour)
    {
        // The flavour replaces {FLAVOUR} in the script's text before it is parsed, so one script
        // serves every row.
        var (code, output, session) = ScriptRuns.Play("ice-cutting.script", "Ice Popsicle",
            fill: new Dictionary<string, string> { ["FLAVOUR"] = flavour });
        using var _ = session;
        Assert.True(code == 0, output);
        Assert.Equal(flavour, Steps.IceCutting.selectedFlavor);
        // The layer is reached by child positions, first child and then its fourth, and only then
        // by name, so reordering the bowl's children breaks this lookup.
        var layer = session.World.Find("bowl ")!.GetChild(0).GetChild(3).FindChild(flavour)!;
        Assert.Equal(1f, layer.Transform.LocalScale.Y);
        Assert.Empty(session.World.Errors);
    }
}
