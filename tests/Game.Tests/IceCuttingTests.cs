/*
 * Plays the "Ice Popsicle" scene headlessly from choosing a flavour to the handover to the mixing
 * popup, and checks colliders, tweens, sounds, sprites and positions on the way. Tests start from
 * Line, which hands out the running scene and its IceCutting component; ReadyForPlate goes further
 * and sets the table by hand, so that a test can begin at the plate's drop. Others jump into the
 * middle by moving objects and switching colliders themselves, then let time pass and read the
 * result. The waits are tied to the step's own timings, so changing a duration there moves what
 * these tests see. IceCutting.selectedFlavor is static and belongs to no single host, so a test
 * that relies on its value sets it first, directly or by a tap.
 */
using FrostyKitchen.Interaction;
using FrostyKitchen.Steps;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

public class IceCuttingTests
{
    /// <summary>
    /// The caller owns the host and disposes it, which is why the tests take it with a using
    /// declaration.
    /// </summary>
    private static HeadlessHost Line(out IceCutting cutting)
    {
        var host = GameHost.Start("Ice Popsicle");
        host.Frames();
        cutting = host.Get("Cutting Popup").GetComponent<IceCutting>()!;
        return host;
    }

    /// <summary>
    /// The flavour must be spelled exactly as in the button's object name, since the lookup goes by
    /// path.
    /// </summary>
    private static Button FlavourButton(HeadlessHost host, string flavour) =>
        host.Get($"Grid Content/{flavour} Button").GetComponent<Button>()!;

    [Fact]
    public void The_scene_keeps_its_contract_names_and_child_orders()
    {
        using var host = Line(out _);
        Assert.Equal("Ice Making", host.World.MainCamera!.Transform.Parent!.SceneObject.Name);
        // The blanks at the end of "jug " and "bowl " belong to the names; lookups by name depend
        // on them.
        foreach (var name in new[] { "Cutting Popup", "Juicer", "Plate", "jug ", "bowl ", "Click", "juicer", "Pouring", "DragSound", "task", "A1", "A13", "shine" })
            Assert.NotNull(host.Find(name));
        Assert.NotNull(host.GetAny("Mixing"));
        // The holder is found by position, as the fourth child of the bowl's first child. Other
        // tests use the same indexes, so a new sibling placed before it would break them too. The
        // comparison below is of sequences: the layers must stand in the order of Flavours.Names,
        // not merely all be there.
        var holder = host.Get("bowl ").GetChild(0).GetChild(3);
        Assert.Equal(Flavours.Names, holder.Transform.Children.Select(c => c.SceneObject.Name));
        // Everything that can be touched starts with its collider off and is switched on when its
        // turn comes.
        foreach (var name in new[] { "Juicer", "Plate", "jug ", "bowl ", "Juicer/Cap", "Juicer/Button" })
            Assert.False(host.GetAny(name).GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void The_chooser_row_scrolls_in_and_its_buttons_work_only_after_the_intro()
    {
        using var host = Line(out _);
        var kiwi = FlavourButton(host, "Kiwi");
        // The two waits bracket the end of the intro: at 4.8 s the button is still off, at 5.2 s
        // it is on.
        host.Seconds(4.8);
        Assert.False(kiwi.Enabled);
        host.Seconds(0.4);
        Assert.True(kiwi.Enabled);
        Assert.Equal(-10.11627f, host.Get("Grid Content").Transform.LocalPosition.X, 3);
        Assert.Null(host.Find("Rack 1"));
    }

    [Theory]
    [InlineData("BlueBerry")]
    [InlineData("Chocolate")]
    [InlineData("Kiwi")]
    [InlineData("Orange")]
    [InlineData("Strawberry")]
    [InlineData("Watermelon")]
    public void Choosing_a_flavour_records_it_and_slices_that_fruit(string flavour)
    {
        using var host = Line(out _);
        // Past the 5.2 s at which the chooser's buttons are known to work, so the tap is taken.
        host.Seconds(5.5);
        host.Tap($"Grid Content/{flavour} Button");
        Assert.Equal(flavour, IceCutting.selectedFlavor);
        // One flavour name has to find its match in several places: a layer in the bowl, a group
        // on the plate, the jug's juice sprite and the bucket's pieces. For Kiwi the sprite is
        // "tools/jug-juice@Kiwi".
        Assert.True(host.Get("bowl ").GetChild(0).GetChild(3).FindChild(flavour)!.ActiveSelf);
        Assert.True(host.GetAny("Plate").GetChild(0).FindChild(flavour)!.ActiveSelf);
        Assert.Equal("tools/jug-juice@" + flavour, host.GetAny("jug ").GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // The bucket that comes at the end holds pieces of this fruit only.
        Assert.Equal(new[] { flavour }, Flavours.Names.Where(n => host.GetAny("Bucket/Pieces/" + n).ActiveSelf));
        // The part of the sprite name from '@' on is cut off first, so only the base name has to
        // end in "-piece".
        Assert.All(host.GetAny("Bucket/Pieces/" + flavour).Transform.Children,
            p => Assert.EndsWith("-piece", p.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Name.Split('@')[0]));
        // The slicing follows in stages: "Cutting" is there 3.5 s after the tap, the fruit itself
        // by 5.5 s.
        host.Seconds(3.5);
        Assert.NotNull(host.Find("Cutting"));
        host.Seconds(2);
        Assert.NotEmpty(host.World.FindAll(flavour + " Fruit"));
    }

    [Fact]
    public void A_group_whose_name_is_no_flavour_shows_only_itself()
    {
        using var host = Line(out var cutting);
        // Set beforehand to a real flavour, so that an overwrite by "Lemon" would show.
        IceCutting.selectedFlavor = "Kiwi";
        var odd = host.World.CreateObject("Lemon");
        cutting.inPlateFruits(odd);
        Assert.Equal("Kiwi", IceCutting.selectedFlavor);
        Assert.All(host.Get("bowl ").GetChild(0).GetChild(3).Transform.Children, l => Assert.False(l.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Taps_on_the_cap_or_the_button_before_their_turn_do_nothing()
    {
        using var host = Line(out var cutting);
        var juicer = host.GetAny("Juicer");
        // Only the position is set. The colliders stay off as the scene starts them, so the taps
        // below hit the right spots before their turn.
        juicer.Transform.Position = new Vector3(0, 0.36f, 0);
        host.Frames();
        host.TapAt(HeadlessHost.CentreOf(host.Get("Juicer/Cap")));
        host.TapAt(HeadlessHost.CentreOf(host.Get("Juicer/Button")));
        host.Seconds(1);
        // This is the cap's resting place on the juicer; any jump would take it away from there.
        Assert.Equal(new Vector3(0.775f, 0.583f, 0), host.Get("Juicer/Cap").Transform.LocalPosition);
        Assert.DoesNotContain(host.World.Audio.PlayLog, p => p.Name == "Click");
        Assert.DoesNotContain(host.World.Audio.PlayLog, p => p.Name == "juicer");
    }

    [Fact]
    public void The_button_blinks_through_the_caps_jump_back_and_stops_when_the_juicing_starts()
    {
        using var host = Line(out var cutting);
        var juicer = host.GetAny("Juicer");
        juicer.Transform.Position = new Vector3(0, 0.36f, 0);
        var button = host.Get("Juicer/Button");
        // Collider on and blinking is the state in which the line offers the button, made here
        // without playing up to it.
        cutting.gf.turnColider(button, 1);
        cutting.gf.objectBlink(button, 1);
        host.Frames();
        host.TapAt(HeadlessHost.CentreOf(button));
        var sprite = button.GetComponent<SpriteRenderer>()!;
        // The tap does not end the blink: it runs on while the cap jumps back, drawn on the "Drag"
        // layer, and ends when the juicing starts within the next 0.55 s.
        Assert.Equal(1, host.World.Tweens.RunningOn(sprite));
        Assert.Equal("Drag", host.Get("Juicer/Cap").GetComponent<SpriteRenderer>()!.SortingLayer);
        host.Seconds(0.55);
        Assert.Equal(0, host.World.Tweens.RunningOn(sprite));
        // Stopping the tween alone could leave the sprite at whatever colour the blink had
        // reached, so the colour is checked as well.
        Assert.Equal(Color.White, sprite.Color);
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "juicer");
        Assert.Equal("tools/juicer-button-off", host.Get("Juicer/Button/Face").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(host.Get("jug ").GetComponent<Animator>()!.Enabled);
        // Together with the 0.55 s above this is 6.75 s after the tap, when the juicing is over:
        // the jug's juice is at full size, the button's face is back and the animator is off
        // again.
        host.Seconds(6.2);
        Assert.Equal(Vector3.One, host.Get("jug ").GetChild(0).Transform.LocalScale);
        Assert.Equal("tools/juicer-button-on", host.Get("Juicer/Button/Face").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.False(host.Get("jug ").GetComponent<Animator>()!.Enabled);
        Assert.Null(host.Get("Juicer").GetComponent<JugCollision>());
    }

    [Fact]
    public void Every_piece_of_a_group_lands_in_the_jug_at_the_same_point()
    {
        using var host = Line(out var cutting);
        var plate = host.GetAny("Plate");
        var group = plate.GetChild(0).FindChild("Orange")!;
        group.SetActive(true);
        // Counted before the juicing, because the pieces change parent: the group ends with no
        // children and the jug holds all n.
        int n = group.ChildCount;
        plate.Transform.Position = new Vector3(-2.79f, -1.75f, 0);
        host.Frames();
        // Called directly, with the plate put where it would be dropped, so the test does not
        // depend on a drag.
        cutting.afterJuicerCollision(host.GetAny("Juicer"), plate);
        // The first 1.6 s are the plate's way to its tilted place over the juicer, as the drop
        // test below also waits; the other 3.1 s are for the pieces to fall.
        host.Seconds(1.6 + 3.1);
        var jug = host.GetAny("jug ");
        var pieces = jug.Transform.Children.Where(c => c.SceneObject.Name.StartsWith("Piece")).ToList();
        Assert.Equal(n, pieces.Count);
        Assert.Equal(0, group.ChildCount);
        Assert.All(pieces, p => Assert.True(Vector3.Distance(new Vector3(-0.08f, -0.31f, 0), p.LocalPosition) < 1e-4f));
        Assert.True(jug.GetChild(1).ActiveSelf);
        host.Seconds(2);
        Assert.True(host.GetAny("Juicer/Button").GetComponent<Collider>()!.Enabled);
    }

    /// <summary>The line as it stands when the plate may be dropped: juicer in place, its and the plate's colliders on.</summary>
    private static HeadlessHost ReadyForPlate(out IceCutting cutting)
    {
        // Neither the intro nor the slicing is played. Only the plate's Kiwi group is switched on;
        // a test that needs the flavour set up elsewhere calls inPlateFruits itself.
        var host = Line(out cutting);
        host.GetAny("Juicer").Transform.Position = new Vector3(0, 0.36f, 0);
        host.GetAny("Plate").Transform.Position = new Vector3(-2.79f, -1.75f, 0);
        host.GetAny("Plate").GetChild(0).FindChild("Kiwi")!.SetActive(true);
        cutting.gf.turnColider(host.GetAny("Juicer"), 1);
        cutting.gf.turnColider(host.GetAny("Plate"), 1);
        host.Frames();
        return host;
    }

    [Fact]
    public void The_plate_dropped_on_the_juicer_is_taken_over_once()
    {
        using var host = ReadyForPlate(out _);
        var plate = host.Get("Plate");
        host.Drag("Plate", "Juicer", 0.5);
        // With the drag tool gone and the juicer's collider off, further contact cannot start the
        // takeover again. A second start would show below as a second tween on the plate.
        Assert.Null(plate.GetComponent<PlateDrag>());
        Assert.False(host.Get("Juicer").GetComponent<Collider>()!.Enabled);
        Assert.Equal(1, host.World.Tweens.RunningOn(plate.Transform));
        host.Seconds(1.6);
        Assert.Equal(new Vector3(0.85f, 1.58f, 0), plate.Transform.Position);
        Assert.Equal(53.42f, plate.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_jug_dropped_on_an_object_not_named_exactly_bowl_is_not_taken_over()
    {
        using var host = Line(out var cutting);
        var juicer = host.GetAny("Juicer");
        juicer.Transform.Position = new Vector3(0, 0.36f, 0);
        var bowl = host.GetAny("bowl ");
        // The name loses its closing blank and nothing else, which is enough for the jug not to be
        // taken over.
        bowl.Name = "bowl";
        bowl.Transform.Position = new Vector3(-2.84f, -1.01f, 0);
        // Removed so that the juicer plays no part in the jug's drag.
        host.World.Destroy(juicer.GetComponent<Collider>());
        host.Frames();
        cutting.gf.turnColider(bowl, 1);
        cutting.gf.turnColider(host.GetAny("jug "), 1);
        host.Frames();
        host.Drag("jug ", "bowl", 0.5);
        var jug = host.Get("jug ");
        // The contact still switches both colliders off, but the drag tool stays on the jug, which
        // is the sign that no pour began.
        Assert.NotNull(jug.GetComponent<IceJuicerDrag>());
        Assert.False(jug.GetComponent<Collider>()!.Enabled);
        Assert.False(bowl.GetComponent<Collider>()!.Enabled);
        host.Seconds(2);
        Assert.Equal(new Vector3(0.775f, 0.583f, 0), host.Get("Juicer/Cap").Transform.LocalPosition);
    }

    [Fact]
    public void An_ingredient_from_elsewhere_turns_white_on_the_bowl_and_keeps_its_drag_tool()
    {
        using var host = Line(out var cutting);
        var bowl = host.GetAny("bowl ");
        bowl.Transform.Position = new Vector3(-2.84f, -1.01f, 0);
        var shelf = host.World.CreateObject("Shelf", new Vector3(3, -1, 0));
        // The container is moved under the shelf without keeping its world position, then put at
        // local zero, so its home is the shelf's own place at (3, -1).
        var sugar = Scenes.Props.Container(new SceneBuilder(shelf.Scene!), shelf, 1, 0, 0).Container;
        sugar.Transform.SetParent(shelf.Transform, keepWorld: false);
        sugar.Transform.LocalPosition = Vector3.Zero;
        var tool = sugar.AddComponent<BowlIngredientsDrag>();
        cutting.gf.turnColider(bowl, 1);
        cutting.gf.objectBlink(sugar, 1);
        host.Frames(20);
        // Press, move and release are separate steps here, so that the state can be read while the
        // ingredient is still held over the bowl.
        host.PressAt(HeadlessHost.CentreOf(sugar));
        host.Frames();
        host.MovePointer(HeadlessHost.CentreOf(bowl));
        host.Frames(3);
        Assert.False(sugar.GetComponent<Collider>()!.Enabled);
        Assert.False(bowl.GetComponent<Collider>()!.Enabled);
        Assert.Equal(Color.White, sugar.GetComponent<SpriteRenderer>()!.Color);
        // The same instance must remain, not a new tool of the same type.
        Assert.Same(tool, sugar.GetComponent<BowlIngredientsDrag>());
        host.ReleaseAt(HeadlessHost.CentreOf(bowl));
        host.Seconds(0.6);
        Assert.True(Vector2.Distance(new Vector2(3, -1), sugar.Transform.Position.XY()) < 1e-3f); // glided home
    }

    [Fact]
    public void The_whole_step_hands_over_to_the_mixing_popup()
    {
        using var host = ReadyForPlate(out var cutting);
        cutting.inPlateFruits(host.GetAny("Plate").GetChild(0).FindChild("Kiwi")!);
        host.Drag("Plate", "Juicer", 0.5);
        // Waiting for the state with an upper limit keeps this test independent of the exact
        // length of each animation.
        Assert.True(host.RunUntil(() => host.Get("Juicer/Button").GetComponent<Collider>()!.Enabled, 8));
        host.Tap("Juicer/Button");
        // A jug that is not found, or has no collider yet, counts as not ready instead of
        // throwing.
        Assert.True(host.RunUntil(() => host.Find("jug ")?.GetComponent<Collider>()?.Enabled == true, 9));
        // The jug and the bowl stand side by side without touching: nothing pours until the jug is dragged.
        host.Seconds(1);
        Assert.NotNull(host.Get("jug ").GetComponent<IceJuicerDrag>());
        Assert.True(host.Get("bowl ").GetComponent<Collider>()!.Enabled);
        host.Drag("jug ", "bowl ", 0.6);
        Assert.True(host.RunUntil(() => host.Find("Mixing Popup") is not null, 12));
        Assert.Null(host.Find("Cutting Popup"));
        // The handover leaves the bowl at this place, with its Kiwi layer grown to full size.
        Assert.Equal(new Vector3(-9.06f, -1.11f, 0), host.Get("bowl ").Transform.Position);
        Assert.Equal(Vector3.One, host.Get("bowl ").GetChild(0).GetChild(3).FindChild("Kiwi")!.Transform.LocalScale);
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "Pouring");
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "task");
    }
}
