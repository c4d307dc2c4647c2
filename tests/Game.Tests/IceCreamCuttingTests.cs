using FrostyKitchen.Interaction;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

/// <summary>The ice-cream line put into the states its steps hand over in, so that a step can be played on its own.</summary>
internal static class IceCreamLine
{
    /// <summary>
    /// The line as the bowl step leaves it: the bowl slid out to the left with its four ingredients in,
    /// "Mixing" hidden and "Cutting Step" shown. The bowl step's own controller is switched off, so that it
    /// does not start the line from its beginning.
    /// </summary>
    public static HeadlessHost AtCutting(ulong seed = 1)
    {
        var host = GameHost.Start("IceCream Popsicle", seed);
        LeaveBowlStep(host);
        host.Frames();
        return host;
    }

    public static void LeaveBowlStep(HeadlessHost host)
    {
        foreach (var step in host.GetAny("Main Camera").GetComponents<IBowlStep>()) ((Component)step).Enabled = false;
        var bowl = host.GetAny("bowl ");
        bowl.Transform.Position = bowl.Transform.Position with { X = -14f };
        var contents = bowl.GetChild(0);
        for (int i = 0; i < 4; i++) contents.GetChild(i).Transform.LocalScale = Vector3.One;
        host.GetAny("Mixing").SetActive(false);
        host.GetAny("Cutting Step").SetActive(true);
    }

    /// <summary>
    /// The line as the cutting step leaves it: the flavour recorded and stirred in, the spoon gone to the
    /// left, the bowl at its place by the left edge, "Cutting Step" hidden and "Cooking Popup" shown.
    /// </summary>
    public static HeadlessHost AtCooking(string? flavour = "Kiwi", ulong seed = 1)
    {
        var host = GameHost.Start("IceCream Popsicle", seed);
        LeaveBowlStep(host);
        host.GetAny("Cutting Step").SetActive(false);
        IceCreamCutting.selectedFlavor = flavour;
        var bowl = host.GetAny("bowl ");
        var layer = bowl.GetChild(0).GetChild(4).FindChild(flavour ?? "BlueBerry")!;
        layer.SetActive(true);
        layer.GetComponent<SpriteRenderer>()!.Color = Color.White;
        host.GetAny("Stirrer").Transform.Position = new Vector3(-8.13f, 1.09f, 0);
        bowl.Transform.Position = new Vector3(-9.77f, -1.11f, 0.5f);
        host.GetAny("Cooking Popup").SetActive(true);
        host.Frames();
        return host;
    }

    /// <summary>Runs the slicing to its end: the stage's next button slides into view as it does when the bar is full, and is tapped.</summary>
    public static void EndSlicing(HeadlessHost host)
    {
        host.Get("Slicing Next").Transform.LocalPosition = new Vector3(330, -120, 0);
        host.Frames();
        host.Tap("Slicing Next");
    }
}

public class IceCreamCuttingTests
{
    private static HeadlessHost Step(out IceCreamCutting cutting)
    {
        var host = IceCreamLine.AtCutting();
        cutting = host.Get<IceCreamCutting>("Cutting Popup");
        return host;
    }

    private static SceneObject Layer(HeadlessHost host, string flavour) =>
        host.GetAny("bowl ").GetChild(0).GetChild(4).FindChild(flavour)!;

    private static int Plays(HeadlessHost host, string sound) => host.World.Audio.PlayLog.Count(p => p.Name == sound);

    /// <summary>Where the spoon is seen: its picture hangs below its position.</summary>
    private static Vector2 SpoonSeen(SceneObject spoon) => spoon.GetComponent<SpriteRenderer>()!.Bounds.Center;

    /// <summary>Chooses a flavour once the chooser works, and slices until the spoon waits in the bowl.</summary>
    internal static HeadlessHost SpoonWaiting(string flavour, out IceCreamCutting cutting)
    {
        var host = Step(out cutting);
        host.Seconds(5.2);
        host.Tap($"Grid Content/{flavour} Button");
        host.Seconds(3.2);
        IceCreamLine.EndSlicing(host);
        host.Seconds(0.6);
        return host;
    }

    /// <summary>The spoon tapped and hopped into the bowl: its stirring tool is on.</summary>
    private static HeadlessHost Stirring(string flavour, out IceCreamCutting cutting)
    {
        var host = SpoonWaiting(flavour, out cutting);
        host.Tap("Stirrer");
        host.Seconds(1.1);
        return host;
    }

    [Fact]
    public void The_popup_keeps_its_contract_names_and_child_orders()
    {
        using var host = Step(out _);
        var controller = host.Get("Cutting Popup");
        Assert.Equal("Cutting Step", controller.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Stirring Indicator", controller.GetChild(3).Name);
        Assert.NotEqual("Mixing", host.GetAny("Stirrer").Transform.Parent!.SceneObject.Name);
        Assert.False(host.GetAny("Stirrer").GetComponent<BoxCollider>()!.Enabled);
        var holder = host.GetAny("bowl ").GetChild(0).GetChild(4);
        Assert.Equal(Flavours.Names, holder.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.All(holder.Transform.Children, l =>
        {
            Assert.False(l.SceneObject.ActiveSelf);
            Assert.Equal(0f, l.SceneObject.GetComponent<SpriteRenderer>()!.Color.A);
        });
    }

    [Fact]
    public void The_intro_hides_the_decor_and_the_spoon_then_parks_the_bowl_and_opens_the_chooser()
    {
        using var host = Step(out _);
        var kiwi = host.Get<Button>("Grid Content/Kiwi Button");
        foreach (var name in new[] { "Rack 1", "Rack 2", "Hanger", "Stirrer" }) Assert.Null(host.Find(name));
        var parked = host.GetAny("bowl ").Transform.Position;
        host.Seconds(4.8);
        Assert.False(kiwi.Enabled);
        Assert.Equal(parked, host.GetAny("bowl ").Transform.Position);
        host.Seconds(0.4);
        Assert.True(kiwi.Enabled);
        Assert.Equal(-10.11627f, host.Get("Grid Content").Transform.LocalPosition.X, 3);
        Assert.Equal(new Vector3(0, -5.34f, 0), host.Get("bowl ").Transform.Position);
    }

    [Theory]
    [InlineData("BlueBerry")]
    [InlineData("Chocolate")]
    [InlineData("Kiwi")]
    [InlineData("Orange")]
    [InlineData("Strawberry")]
    [InlineData("Watermelon")]
    public void Choosing_a_flavour_records_it_shows_its_layer_and_slices_that_fruit(string flavour)
    {
        using var host = Step(out var cutting);
        host.Seconds(5.2);
        Assert.Null(IceCreamCutting.selectedFlavor);
        host.Tap($"Grid Content/{flavour} Button");
        Assert.Equal(flavour, IceCreamCutting.selectedFlavor);
        Assert.Equal(new[] { flavour }, Flavours.Names.Where(n => Layer(host, n).ActiveSelf));
        Assert.Null(host.Find("Grid"));
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "Click");
        // The bucket that comes at the end holds pieces of this fruit only.
        Assert.Equal(new[] { flavour }, Flavours.Names.Where(n => host.GetAny("Bucket/Pieces/" + n).ActiveSelf));
        Assert.All(host.GetAny("Bucket/Pieces/" + flavour).Transform.Children,
            p => Assert.EndsWith("-piece", p.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Name.Split('@')[0]));
        host.Seconds(3.2);
        Assert.Equal(flavour + " Fruit", cutting.fruitScript.tomato!.Name);
        host.Seconds(2);
        Assert.NotEmpty(host.World.FindAll(flavour + " Fruit"));
        Assert.Equal("tools/spoon-stir@" + flavour, cutting.stirrer2!.Name);
        Assert.Equal("tools/spoon-done@" + flavour, cutting.stirrer3!.Name);
    }

    [Fact]
    public void Tapping_the_spoons_place_before_the_slicing_ends_does_nothing()
    {
        using var host = Step(out _);
        var spoon = host.GetAny("Stirrer");
        var place = spoon.Transform.Position;
        var seen = SpoonSeen(spoon);
        host.Seconds(5.2);
        host.TapAt(seen);
        host.Tap("Grid Content/Strawberry Button");
        host.Seconds(3.5);
        host.TapAt(seen);
        host.Seconds(1.2);
        Assert.False(spoon.ActiveSelf);
        Assert.False(spoon.GetComponent<BoxCollider>()!.Enabled);
        Assert.Null(spoon.GetComponent<MixingSpoonDrag>());
        Assert.Equal(place, spoon.Transform.Position);
        Assert.Equal(0, Plays(host, "DragSound"));
    }

    [Fact]
    public void The_end_of_slicing_clicks_and_shows_a_blinking_spoon_standing_in_the_waiting_bowl()
    {
        using var host = Step(out _);
        host.Seconds(5.2);
        host.Tap("Grid Content/Orange Button");
        host.Seconds(3.2);
        // Through the slicing the bowl waits where the intro put it, below the board.
        Assert.Equal(new Vector3(0, -5.34f, 0), host.Get("bowl ").Transform.Position);
        int clicks = Plays(host, "Click");
        IceCreamLine.EndSlicing(host);
        Assert.Null(host.Find("Slicing Next"));
        host.Seconds(0.6);
        Assert.Equal(clicks + 1, Plays(host, "Click"));
        Assert.Null(host.Find("Black Bg"));
        Assert.Null(host.Find("Cutting Stuff"));
        Assert.NotNull(host.Find("Hanger"));
        var spoon = host.Get("Stirrer");
        Assert.True(spoon.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, host.World.Tweens.RunningOn(spoon.GetComponent<SpriteRenderer>()!));
        // The bowl has not moved; the spoon stands in it, inside the stirring area's width, and its end
        // lies in the bowl's opening.
        var bowl = host.Get("bowl ");
        Assert.Equal(new Vector3(0, -5.34f, 0), bowl.Transform.Position);
        Assert.InRange(spoon.Transform.Position.X, -0.474f, 0.846f);
        var bowlSeen = bowl.GetComponent<SpriteRenderer>()!.Bounds;
        var spoonSeen = spoon.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.InRange(spoonSeen.Min.Y, bowlSeen.Min.Y, bowlSeen.Max.Y);
        Assert.InRange(spoonSeen.Center.X, bowlSeen.Min.X, bowlSeen.Max.X);
    }

    [Fact]
    public void The_spoon_tap_picks_the_spoon_up_and_a_second_tap_does_nothing()
    {
        using var host = SpoonWaiting("Kiwi", out _);
        var spoon = host.Get("Stirrer");
        var sprite = spoon.GetComponent<SpriteRenderer>()!;
        float x = spoon.Transform.Position.X;
        host.Tap("Stirrer");
        Assert.Equal(1, Plays(host, "DragSound"));
        Assert.False(spoon.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(13, sprite.OrderInLayer);
        Assert.Equal("tools/spoon-up", sprite.Sprite!.Name);
        // A tap during the hop finds the collider off.
        host.TapAt(SpoonSeen(spoon));
        host.Seconds(1.1);
        Assert.Equal(new Vector3(x, -0.39f, 0), spoon.Transform.Position);
        Assert.Equal("tools/spoon-stir@Kiwi", sprite.Sprite!.Name);
        var tool = spoon.GetComponent<MixingSpoonDrag>()!;
        Assert.NotNull(spoon.GetComponent<PolygonCollider>());
        Assert.NotNull(spoon.GetComponent<BoxCollider>());
        Assert.Equal(1, host.World.Tweens.RunningOn(sprite));

        // Letting go of the stirring tool switches the spoon's box collider back on: only the step's own
        // record keeps the next tap from picking the spoon up again.
        var seen = SpoonSeen(spoon);
        host.TapAt(seen);
        Assert.True(spoon.GetComponent<BoxCollider>()!.Enabled);
        host.TapAt(seen);
        host.Seconds(1.2);
        Assert.Equal(new Vector3(x, -0.39f, 0), spoon.Transform.Position);
        Assert.Equal("tools/spoon-stir@Kiwi", sprite.Sprite!.Name);
        Assert.Same(tool, spoon.GetComponent<MixingSpoonDrag>());
        Assert.Single(spoon.GetComponents<MixingSpoonDrag>());
        Assert.Equal(0, host.World.Tweens.RunningOn(spoon.Transform));
    }

    [Fact]
    public void The_spoon_tool_shows_the_popups_indicator_and_stirs_the_chosen_layer_in()
    {
        using var host = Stirring("Chocolate", out _);
        var layer = Layer(host, "Chocolate").GetComponent<SpriteRenderer>()!;
        var spoon = host.Get("Stirrer");
        var grab = SpoonSeen(spoon);
        host.PressAt(grab);
        host.Frames();
        Assert.NotNull(host.Find("Stirring Indicator"));
        host.Frames(50);
        Assert.InRange(layer.Color.A, 0.45f, 0.55f);
        Assert.True(layer.SceneObject.GetComponent<Animator>()!.Enabled);
        host.ReleaseAt(grab);
        host.Frames();
        Assert.Null(host.Find("Stirring Indicator"));
        Assert.False(layer.SceneObject.GetComponent<Animator>()!.Enabled);
    }

    [Theory]
    [InlineData(0f, 1.35f)]   // the top of the handle
    [InlineData(0.5f, 0.2f)]  // beside the handle
    [InlineData(0f, -1.3f)]   // its end, down in the mixture
    public void The_spoon_is_taken_anywhere_on_it_to_stir(float x, float y)
    {
        using var host = Stirring("Kiwi", out _);
        var spoon = host.Get("Stirrer");
        var at = SpoonSeen(spoon) + new Vector2(x, y);
        host.PressAt(at);
        host.Frames(10);
        Assert.True(spoon.GetComponent<MixingSpoonDrag>()!.IsHeld);
        Assert.True(Layer(host, "Kiwi").GetComponent<SpriteRenderer>()!.Color.A > 0.05f);
        host.ReleaseAt(at);
    }

    [Fact]
    public void A_layer_that_starts_opaque_ends_the_stirring_at_the_first_stirring_movement()
    {
        using var host = Stirring("Watermelon", out _);
        Layer(host, "Watermelon").GetComponent<SpriteRenderer>()!.Color = Color.White;
        var spoon = host.Get("Stirrer");
        host.PressAt(SpoonSeen(spoon));
        host.Frames();
        Assert.NotNull(spoon.GetComponent<MixingSpoonDrag>());
        host.MovePointer(SpoonSeen(spoon) + new Vector2(0.1f, 0.05f));
        host.Frames();
        Assert.Null(spoon.GetComponent<MixingSpoonDrag>());
        Assert.Equal("tools/spoon-done@Watermelon", spoon.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(1, host.World.Tweens.RunningOn(spoon.Transform));
    }

    [Fact]
    public void Stirred_in_the_spoon_leaves_and_the_cooking_step_takes_over_with_the_bowl_at_its_place()
    {
        using var host = Stirring("Strawberry", out _);
        var spoon = host.Get("Stirrer");
        var grab = SpoonSeen(spoon);
        host.PressAt(grab);
        host.Frames(103);
        host.ReleaseAt(grab);
        Assert.True(Layer(host, "Strawberry").GetComponent<SpriteRenderer>()!.Color.A >= 1f);
        host.Seconds(0.5);
        Assert.Equal(1.09f, spoon.Transform.Position.Y, 3);
        // Its stirring outline and the box it was tapped by are both gone: it leaves with nothing to press.
        Assert.Empty(spoon.GetComponents<Collider>());
        host.Frames(25);
        Assert.Null(host.Find("Cooking"));
        Assert.True(host.RunUntil(() => host.Find("Cooking") is not null, 0.2));
        Assert.Equal(-8.13f, spoon.Transform.Position.X, 3);
        Assert.Null(host.Find("Cutting Popup"));
        Assert.Equal(new Vector3(-9.77f, -1.11f, 0.5f), host.Get("bowl ").Transform.Position);
        // Nothing of the bowl is taken away: its four ingredients are still in it.
        Assert.Equal(5, host.Get("bowl ").GetChild(0).ChildCount);
        Assert.Equal(1, ScreenFader.instance!.FadingDirection);
        Assert.Equal("Strawberry", IceCreamCutting.selectedFlavor);
    }

    /// <summary>
    /// Where the bowl stands at each moment from the chooser to the pour, and whether it is then seen whole:
    /// it keeps its place through the slicing and the stirring (its pictures are drawn above it), is put by
    /// the left edge at the hand-over, and only the cooking moves it from there.
    /// </summary>
    [Fact]
    public void The_bowl_keeps_its_place_until_the_hand_over_and_then_moves_only_as_the_cooking_moves_it()
    {
        var expected = new (string Moment, Vector3 At, float Turned, bool SeenWhole)[]
        {
            ("chooser open", new(0, -5.34f, 0), 0, true),
            ("slicing", new(0, -5.34f, 0), 0, true),
            ("spoon waits", new(0, -5.34f, 0), 0, true),
            ("stirring", new(0, -5.34f, 0), 0, true),
            ("handed over", new(-9.77f, -1.11f, 0.5f), 0, false),
            ("beside the stove", new(-2.99f, -1.11f, 0.5f), 0, true),
            ("pouring", new(2.1f, 1.5f, 0), 64, true),
        };

        using var host = Step(out _);
        var bowl = host.GetAny("bowl ");
        var view = host.World.MainCamera!.ViewBounds;
        var seen = new List<(string Moment, Vector3 At, float Turned, bool SeenWhole)>();
        void Note(string moment)
        {
            var b = bowl.GetComponent<SpriteRenderer>()!.Bounds;
            bool whole = b.Min.X >= view.Min.X && b.Max.X <= view.Max.X && b.Min.Y >= view.Min.Y && b.Max.Y <= view.Max.Y;
            seen.Add((moment, bowl.Transform.Position, bowl.Transform.EulerAngles.Z, whole));
        }

        host.Seconds(5.2);
        Note("chooser open");
        host.Tap("Grid Content/Kiwi Button");
        host.Seconds(3.5);
        Note("slicing");
        IceCreamLine.EndSlicing(host);
        host.Seconds(0.6);
        Note("spoon waits");
        var spoon = host.Get("Stirrer");
        host.Tap("Stirrer");
        host.Seconds(1.1);
        host.PressAt(SpoonSeen(spoon));
        host.Frames(50);
        Note("stirring");
        host.Frames(53);
        host.Release();
        Assert.True(host.RunUntil(() => host.Find("Cooking") is not null, 2));
        Note("handed over");
        Assert.True(host.RunUntil(() => bowl.GetComponent<IceCreamBowlDrag>() is not null, 1.2));
        Note("beside the stove");
        host.Drag("bowl ", "Pot", 0.6);
        host.Seconds(1.6);
        Note("pouring");

        Assert.Equal(expected.Select(e => e.Moment), seen.Select(s => s.Moment));
        foreach (var (e, s) in expected.Zip(seen))
        {
            Assert.True(Vector3.Distance(e.At, s.At) < 0.01f, $"{e.Moment}: at {s.At}, not {e.At}");
            Assert.True(MathF.Abs(e.Turned - s.Turned) < 0.1f, $"{e.Moment}: turned {s.Turned}, not {e.Turned}");
            if (e.SeenWhole) Assert.True(s.SeenWhole, $"{e.Moment}: the bowl is not wholly in view");
        }
    }

    [Fact]
    public void Playing_the_line_again_starts_with_no_flavour_recorded()
    {
        using var host = Step(out _);
        host.Seconds(5.2);
        host.Tap("Grid Content/Kiwi Button");
        Assert.Equal("Kiwi", IceCreamCutting.selectedFlavor);

        // The line loaded again in the same run (from the home button and the line selection).
        host.World.Scenes.Load("IceCream Popsicle");
        host.Frames();
        IceCreamLine.LeaveBowlStep(host);
        host.Frames();
        Assert.Null(IceCreamCutting.selectedFlavor);
        host.Seconds(5.2);
        host.Tap("Grid Content/Orange Button");
        Assert.Equal("Orange", IceCreamCutting.selectedFlavor);
    }

    [Fact]
    public void An_object_whose_name_is_no_flavour_shows_only_itself()
    {
        using var host = Step(out var cutting);
        var odd = host.World.CreateObject("Lemon");
        odd.SetActive(false);
        cutting.inPlateFruits(odd);
        Assert.True(odd.ActiveSelf);
        Assert.Null(IceCreamCutting.selectedFlavor);
        Assert.All(Flavours.Names, n => Assert.False(Layer(host, n).ActiveSelf));
    }

    [Fact]
    public void A_new_run_forgets_the_flavour()
    {
        IceCreamCutting.selectedFlavor = "Kiwi";
        SharedValues.ResetAll();
        Assert.Null(IceCreamCutting.selectedFlavor);
    }
}
