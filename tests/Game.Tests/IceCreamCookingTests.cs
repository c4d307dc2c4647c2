/*
 * Plays the cooking step of the ice-cream line headlessly and checks each stage by object state,
 * sound logs and running tweens. A test starts from the hand-over state of the cutting step, or
 * after the pour, then feeds pointer input and advances simulated time. Waits are tuned to the
 * step's own timings: about a second for the bowl to slide in, about four after the drop for the
 * pour, one more for the bowl to leave. The order matters, because the stove switch ignores taps
 * until the bowl has gone. The last test runs a script from the cutting step instead, so there the
 * flavour comes from play and not from the fixture.
 */
using FrostyKitchen.Interaction;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

public class IceCreamCookingTests
{
    /// <summary>
    /// The host comes back one frame into the step, with the bowl still by the left edge, and the
    /// caller must dispose it. A null flavour means that none was recorded by the cutting step.
    /// </summary>
    private static HeadlessHost Step(out IceCreamCooking cooking, string? flavour = "Kiwi")
    {
        var host = IceCreamLine.AtCooking(flavour);
        cooking = host.Get<IceCreamCooking>("Cooking");
        return host;
    }

    /// <summary>
    /// Counts starts in the log, so a sound that has since ended still counts; Audio.Playing is
    /// used where it matters whether a sound is running now.
    /// </summary>
    private static int Plays(HeadlessHost host, string sound) => host.World.Audio.PlayLog.Count(p => p.Name == sound);

    /// <summary>
    /// GetAny also reaches hidden objects, which is needed because the bar stays hidden until the
    /// stove is switched on.
    /// </summary>
    private static SpriteRenderer Fill(HeadlessHost host) => host.GetAny("Cooking Bar/Fill").GetComponent<SpriteRenderer>()!;

    /// <summary>The bowl slid in and bobbing, dropped on the pot, and poured: the stove's switch waits.</summary>
    private static HeadlessHost Poured(out IceCreamCooking cooking, string? flavour = "Kiwi")
    {
        var host = Step(out cooking, flavour);
        // The bowl can be dragged once its slide of about a second has ended and its drag tool is
        // on.
        host.Seconds(1.1);
        host.Drag("bowl ", "Pot", 0.6);
        // Long enough for the pour and the bowl's exit: 4.15 s after the drop the switch is still
        // off, and it comes on within the following second.
        host.Seconds(5.1);
        return host;
    }

    /// <summary>Over a whole bob and more, the bowl goes from its resting height up 0.3 and back, no higher.</summary>
    private static void AssertBobsFromRest(HeadlessHost host, SceneObject bowl)
    {
        var heights = new List<float>();
        // A bob takes about a second, half of it upwards, so 75 frames (1.25 s at 60 a second)
        // meet both the lowest and the highest point wherever in the bob the sampling starts.
        for (int i = 0; i < 75; i++)
        {
            host.Frames();
            heights.Add(bowl.Transform.Position.Y);
        }
        Assert.Equal(-1.11f, heights.Min(), 2);
        Assert.Equal(-0.81f, heights.Max(), 2);
    }

    [Fact]
    public void The_intro_empties_the_bowl_of_its_ingredients_and_slides_it_in_bobbing()
    {
        using var host = Step(out _);
        var bowl = host.Get("bowl ");
        Assert.Null(bowl.GetComponent<IceCreamBowlCollision>());
        Assert.Null(bowl.GetComponent<Rigidbody>());
        Assert.Null(host.Find("Stirrer"));
        var contents = bowl.GetChild(0);
        // The four ingredients are gone and the mixtures holder, formerly child 4, has moved up to
        // child 0. Later lookups through GetChild(0).GetChild(0) depend on that shift.
        Assert.Single(contents.Transform.Children);
        Assert.Equal("Mixtures", contents.GetChild(0).Name);
        host.Seconds(1.05);
        Assert.Equal(-2.99f, bowl.Transform.Position.X, 3);
        var tool = bowl.GetComponent<IceCreamBowlDrag>()!;
        Assert.Same(host.Get("IndicatorCooking"), tool.ind);
        Assert.IsType<PolygonCollider>(bowl.GetComponent<Collider>());
        AssertBobsFromRest(host, bowl);
        // At rest and at the top of its bob the bowl stays clear of the pot's trigger.
        Assert.Null(host.Find("Filling Molds"));
        Assert.True(host.Get("Pot").GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_bowl_dropped_anywhere_but_on_the_pot_returns_and_bobs_again()
    {
        using var host = Step(out _);
        host.Seconds(1.1);
        var bowl = host.Get("bowl ");
        // Taken in mid-bob, so just its X is a fixed value to compare with after the return.
        var home = bowl.Transform.Position.XY();
        host.Swipe(HeadlessHost.CentreOf(bowl), new Vector2(-4f, 3f), 0.5);
        Assert.Equal(home.X, bowl.Transform.Position.X, 3);
        // Exactly one tween: the bob has started again, and neither the slide back nor an earlier
        // bob is still running beside it.
        Assert.Equal(1, host.World.Tweens.RunningOn(bowl.Transform));
        Assert.Equal(0f, host.Get("IndicatorCooking").GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal("Default", bowl.GetComponent<SpriteRenderer>()!.SortingLayer);
        host.Seconds(0.5);
        // At the top of its bob, 0.3 above where it rests, wherever in its bob it was caught.
        Assert.Equal(-0.81f, bowl.Transform.Position.Y, 2);
        Assert.Equal(0, Plays(host, "Pouring"));
        Assert.NotNull(bowl.GetComponent<IceCreamBowlDrag>());
        Assert.True(host.Get("Pot").GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void However_often_the_bowl_is_caught_mid_bob_and_let_go_it_bobs_from_the_same_height()
    {
        using var host = Step(out _);
        host.Seconds(1.1);
        var bowl = host.Get("bowl ");
        // Repeated because an error would add up: if a bob took the height of the catch as its new
        // base, the bowl would climb a little with each grab. The waits run from 0.13 s to 0.79 s.
        for (int grab = 0; grab < 7; grab++)
        {
            // Caught at another point of its bob each time, high or low, and let go away from the pot.
            host.Seconds(0.13 + 0.11 * grab);
            // Guards the test itself: a bowl caught at its resting height would prove nothing
            // about where the next bob starts.
            Assert.True(bowl.Transform.Position.Y > -1.1f, "caught on its way up or down");
            host.Swipe(HeadlessHost.CentreOf(bowl), new Vector2(-4f, 3f), 0.2);
            // Back at its resting height, and a frame into the bob from there.
            Assert.InRange(bowl.Transform.Position.Y, -1.111f, -1.08f);
        }
        // A press and release without any movement must also restart the bob from the resting
        // height.
        host.Tap("bowl ");
        AssertBobsFromRest(host, bowl);
    }

    [Theory]
    [InlineData("BlueBerry")]
    [InlineData("Chocolate")]
    [InlineData("Kiwi")]
    [InlineData("Orange")]
    [InlineData("Strawberry")]
    [InlineData("Watermelon")]
    public void The_bowl_on_the_pot_pours_the_chosen_flavour_in(string flavour)
    {
        using var host = Step(out var cooking, flavour);
        host.Seconds(1.1);
        var bowl = host.Get("bowl ");
        host.Drag("bowl ", "Pot", 0.6);
        Assert.Null(bowl.GetComponent<IceCreamBowlDrag>());
        // The drop is accepted once: the drag tool is removed and the pot's trigger goes off, so
        // the same bowl can't pour twice.
        Assert.False(host.Get("Pot").GetComponent<Collider>()!.Enabled);
        Assert.Equal(flavour, cooking.selectedPotMixture!.Name);
        // Compared by reference, since the bowl holds a layer of the same name and a check of the
        // name alone would accept the wrong one.
        Assert.Same(host.Get("Pot").GetChild(1).FindChild(flavour), cooking.selectedPotMixture);
        Assert.Equal(0f, host.Get("IndicatorCooking").GetComponent<SpriteRenderer>()!.Color.A);
        host.Seconds(1.6);
        Assert.Equal(new Vector3(2.1f, 1.5f, 0), bowl.Transform.Position);
        Assert.Equal(64f, bowl.Transform.EulerAngles.Z, 2);
        var stream = bowl.FindChild("Pour " + flavour)!.GetComponent<ParticleSystem>()!;
        Assert.True(stream.IsEmitting);
        Assert.Single(host.World.Audio.Playing, a => a.Name == "Pouring");
        // Now 4.15 s after the drop. The pot's layer has grown to full height while the bowl's has
        // shrunk to nothing, and the stream and its sound have stopped.
        host.Seconds(2.55);
        Assert.Equal(1f, cooking.selectedPotMixture.Transform.LocalScale.Y, 3);
        Assert.Equal(0f, bowl.GetChild(0).GetChild(0).FindChild(flavour)!.Transform.LocalScale.Y, 3);
        Assert.False(stream.IsEmitting);
        Assert.DoesNotContain(host.World.Audio.Playing, a => a.Name == "Pouring");
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "task");
        Assert.Equal(1, host.Get<ParticleSystem>("shine").PlayCount);
        // A full pot is not enough: the switch and its hint hand wait until the bowl has turned
        // upright and left the view, checked 1.05 s further on.
        Assert.False(host.Get("Stove/Stove Button").GetComponent<Collider>()!.Enabled);
        Assert.False(host.ShowsHandAt(HeadlessHost.CentreOf(host.Get("Stove/Stove Button"))));
        host.Seconds(1.05);
        Assert.Equal(new Vector3(-14f, 1.5f, 0), bowl.Transform.Position);
        Assert.Equal(0f, bowl.Transform.EulerAngles.Z, 2);
        Assert.True(host.Get("Stove/Stove Button").GetComponent<Collider>()!.Enabled);
        Assert.True(host.ShowsHandAt(HeadlessHost.CentreOf(host.Get("Stove/Stove Button"))));
        // The one tween on the switch's picture is its blinking, which the tap must later end.
        Assert.Equal(1, host.World.Tweens.RunningOn(host.Get("Stove/Stove Button").GetComponent<SpriteRenderer>()!));
    }

    [Fact]
    public void After_the_pour_only_the_bowls_own_picture_goes_back_to_the_default_layer()
    {
        using var host = Poured(out _);
        var bowl = host.Get("bowl ");
        Assert.Equal("Default", bowl.GetComponent<SpriteRenderer>()!.SortingLayer);
        // The reset does not reach down the tree: the bowl's second child and its mixture layers
        // keep the layer they were given for the drag.
        Assert.Equal("Drag", bowl.GetChild(1).GetComponent<SpriteRenderer>()!.SortingLayer);
        Assert.All(bowl.GetChild(0).GetChild(0).Transform.Children,
            l => Assert.Equal("Drag", l.SceneObject.GetComponent<SpriteRenderer>()!.SortingLayer));
    }

    [Fact]
    public void With_no_flavour_recorded_the_scene_assigned_mixture_takes_the_pour()
    {
        using var host = Step(out var cooking, flavour: null);
        var first = cooking.potMixtures[0];
        // Already set before the drop, so the pour has a target without any flavour name to look
        // up.
        Assert.Same(first, cooking.selectedPotMixture);
        host.Seconds(1.1);
        host.Drag("bowl ", "Pot", 0.6);
        host.Seconds(4.2);
        Assert.Same(first, cooking.selectedPotMixture);
        Assert.Equal(1f, first.Transform.LocalScale.Y, 3);
        Assert.All(cooking.potMixtures.Skip(1), m => Assert.Equal(0f, m.Transform.LocalScale.Y));
    }

    [Fact]
    public void Taps_on_the_stove_switch_count_only_once_after_the_pour()
    {
        using var host = Step(out _);
        var button = host.Get("Stove/Stove Button");
        // Taps go to a fixed point, so they land there whether or not the switch's collider is on.
        var place = button.GetComponent<Collider>()!.Bounds.Center;
        host.Seconds(1.1);
        host.TapAt(place);
        Assert.Null(host.Find("Cooking Bar"));
        Assert.Equal(0, Plays(host, "Click"));
        Assert.Equal("tools/stove-button-off", button.GetComponent<SpriteRenderer>()!.Sprite!.Name);

        host.Drag("bowl ", "Pot", 0.6);
        host.Seconds(2);
        host.TapAt(place); // while the bowl still pours
        Assert.Null(host.Find("Cooking Bar"));
        host.Seconds(3.1);

        host.TapAt(place);
        Assert.NotNull(host.Find("Cooking Bar"));
        Assert.Equal("tools/stove-button-on", button.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // Full white shows that the blinking was stopped and the colour restored, not left at some
        // half-faded value.
        Assert.Equal(Color.White, button.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(1, Plays(host, "Click"));
        Assert.Single(host.World.Audio.Playing, a => a.Name == "cooking");
        Assert.True(host.Get<ParticleSystem>("Steam").IsEmitting);
        Assert.All(host.Get("Stove").GetComponentsInChildren<ParticleSystem>(), f => Assert.True(f.IsEmitting));
        // Measured after the tap, whose own frames have already widened the fill, so the check
        // below compares growth and not total width.
        float w = Fill(host).Size.X;
        host.Seconds(1);
        host.TapAt(place);
        Assert.Equal(1, Plays(host, "Click"));
        Assert.Equal(1, Plays(host, "cooking"));
        // The fill gains 0.01 a frame: 60 frames for the second waited and two for the second tap
        // give 62 steps. A restarted or doubled cooking would give another width.
        Assert.Equal(w + 62 * 0.01f, Fill(host).Size.X, 3);
    }

    [Fact]
    public void The_cooking_grows_the_bar_for_369_frames_and_ends_in_the_370th()
    {
        using var host = Poured(out _);
        var place = HeadlessHost.CentreOf(host.Get("Stove/Stove Button"));
        // The press alone starts the cooking; the release comes a frame later and changes nothing.
        host.PressAt(place);
        host.Frames();
        Assert.Equal(0.01f, Fill(host).Size.X, 4);
        host.ReleaseAt(place);
        // With the frame above this makes 369 steps of 0.01, so 3.69, and the cooking still runs.
        // The next frame ends it.
        host.Frames(368);
        Assert.Equal(3.69f, Fill(host).Size.X, 3);
        Assert.NotNull(host.Find("Cooking Bar"));
        Assert.Null(host.Find("Filling Molds"));
        host.Frames();
        Assert.Null(host.Find("Cooking Bar"));
        Assert.NotNull(host.Find("Filling Molds"));
    }

    [Fact]
    public void A_fill_that_starts_past_full_ends_the_cooking_in_the_frame_of_the_tap()
    {
        using var host = Poured(out _);
        var fill = Fill(host);
        // Set before the tap, while the bar is still hidden, so the first check of the width
        // already finds it full.
        fill.Size = new Vector2(3.7f, fill.Size.Y);
        host.PressAt(HeadlessHost.CentreOf(host.Get("Stove/Stove Button")));
        host.Frames();
        Assert.NotNull(host.Find("Filling Molds"));
        Assert.Null(host.Find("Cooking Popup"));
        // The sound was started and stopped within the one frame: it is in the log but no longer
        // playing.
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "cooking");
        Assert.DoesNotContain(host.World.Audio.Playing, a => a.Name == "cooking");
        // Unchanged, so no growth step is added in the frame that ends the cooking.
        Assert.Equal(3.7f, fill.Size.X);
    }

    [Fact]
    public void When_cooked_the_stove_goes_off_and_the_pot_stays_in_the_scene_for_the_molds()
    {
        using var host = Poured(out var cooking, "Orange");
        host.Tap("Stove/Stove Button");
        // 370 frames are about 6.2 s at 60 a second, so 6.5 s leaves a small margin.
        Assert.True(host.RunUntil(() => host.Find("Filling Molds") is not null, 6.5));
        Assert.Null(host.Find("Cooking Popup"));
        var pot = host.Get("Pot");
        // The pot is taken out of its parent before the popup is hidden, or it would vanish along
        // with it.
        Assert.Null(pot.Transform.Parent);
        Assert.Equal(new Vector3(-14f, -0.555f, 0), pot.Transform.Position);
        // Out of the line root's tree, it still sleeps with the root while a game runs on top.
        var root = host.Get("Ice Cream Making");
        root.SetActive(false);
        Assert.False(pot.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(pot.ActiveInHierarchy);
        var stove = host.GetAny("Stove");
        Assert.Equal("tools/stove-button-off", stove.FindChild("Stove Button")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.False(host.GetAny("Steam").GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.All(cooking.fireParticles, f => Assert.False(f.SceneObject.ActiveSelf));
        Assert.DoesNotContain(host.World.Audio.Playing, a => a.Name == "cooking");
        Assert.Equal(1, ScreenFader.instance!.FadingDirection);
        // The gloss of the cooked mixture keeps fading in for its full 10 s after the step has ended.
        Assert.Same(pot.GetChild(1).FindChild("Orange"), cooking.selectedPotMixture);
        var gloss = cooking.selectedPotMixture!.GetChild(0).GetComponent<SpriteRenderer>()!;
        // About 6.2 s into the 10 s fade an even pace would give roughly 0.62; the wide range
        // leaves room for easing. Four more seconds pass the 10 s mark.
        Assert.InRange(gloss.Color.A, 0.3f, 0.95f);
        host.Seconds(4);
        Assert.Equal(1f, gloss.Color.A, 3);
    }

    [Theory]
    [InlineData("BlueBerry")]
    [InlineData("Chocolate")]
    [InlineData("Kiwi")]
    [InlineData("Orange")]
    [InlineData("Strawberry")]
    [InlineData("Watermelon")]
    public void The_run_script_plays_from_the_cutting_step_to_the_molds_with_each_flavour(string flavour)
    {
        using var host = IceCreamLine.AtCutting();
        // One script serves all six flavours: its placeholder is filled in before parsing.
        var text = File.ReadAllText(ScriptRuns.ScriptPath("icecream-cutting-cooking.script")).Replace("{FLAVOUR}", flavour);
        var player = new ScriptPlayer(RunScript.Parse(text, "icecream-cutting-cooking.script"), host.World);
        // A cap of 9000 frames, 150 s of play, so a stuck script fails the test instead of hanging
        // it.
        for (int frame = 0; frame < 150 * 60; frame++)
        {
            // Input has to be fed before the frame that consumes it, and a finished or failed
            // script stops the loop without running another frame.
            player.BeforeFrame();
            if (player.State != ScriptState.Running) break;
            host.Frames();
        }
        // Also fails when the cap was reached with the script still running.
        Assert.True(player.State == ScriptState.Completed, player.Failure);
        Assert.Equal(flavour, IceCreamCutting.selectedFlavor);
        var cooking = host.GetAny("Cooking").GetComponent<IceCreamCooking>()!;
        Assert.Equal(flavour, cooking.selectedPotMixture!.Name);
        Assert.Equal(1f, cooking.selectedPotMixture.Transform.LocalScale.Y, 3);
        Assert.Empty(host.World.Errors);
    }
}
