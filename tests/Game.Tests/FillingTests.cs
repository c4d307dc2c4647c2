/*
 * Plays the mold-filling step of the fruit-ice and the ice-cream line, from the state the earlier
 * steps leave up to the hand-over to the snow ball game. Line starts the scene and prepares it
 * through FruitIceReady or IceCreamReady. ChooseMold, Pour, WaitForDoor, OpenDoorAndCarryIn and
 * WaitForButton then have to run in that order, because each waits for something that the stage
 * before switches on. Tests stop at the stage they are about and check positions, sounds and
 * colliders there. The chosen flavour and mold are kept in static members, which the tests write
 * or read directly.
 */
using FrostyKitchen.Interaction;
using FrostyKitchen.Minigames;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

public class FillingTests
{
    /// <summary>
    /// These are scene names, and the helpers also compare against them to tell the two lines
    /// apart.
    /// </summary>
    private const string FruitIce = "Ice Popsicle", IceCream = "IceCream Popsicle";

    /// <summary>
    /// The fruit-ice line as its mixing step leaves it: the flavour's layer full in the bowl's holder, the
    /// in-bowl pictures gone, the bowl waiting off the left edge, and the filling popup shown.
    /// </summary>
    internal static void FruitIceReady(World w, string flavour)
    {
        IceCutting.selectedFlavor = flavour;
        // The space at the end belongs to the object's name; without it the lookup would not find
        // the bowl.
        var bowl = w.FindAll("bowl ")[0];
        var contents = bowl.GetChild(0);
        // Immediate destruction moves the remaining children down, so removing index 0 three times
        // takes away the first three. The holder of the layers, child 3 until now, is then child 0
        // for the next lines.
        for (int i = 0; i < 3; i++) w.DestroyImmediate(contents.GetChild(0));
        // A flavour without a layer in the holder is passed over, and the step then starts with no
        // layer shown.
        if (contents.GetChild(0).FindChild(flavour) is { } layer)
        {
            layer.SetActive(true);
            layer.Transform.LocalScale = Vector3.One;
            layer.GetComponent<SpriteRenderer>()!.Color = Color.White;
        }
        bowl.Transform.Position = new Vector3(-14f, -1.11f, 0);
        w.FindAll("Cutting Popup")[0].SetActive(false);
        w.FindAll("Mixing Popup")[0].SetActive(false);
        // Shown last, so the filling step finds the flavour and the bowl in place when it starts.
        w.FindAll("Filling Molds")[0].SetActive(true);
    }

    /// <summary>
    /// The ice-cream line as its cooking step leaves it: the pot's mixture of the flavour cooked, the pot on
    /// the scene's top level off the left edge, the cooking step's choice made, and the filling popup shown.
    /// </summary>
    internal static void IceCreamReady(World w, string flavour)
    {
        var pot = w.FindAll("Pot")[0];
        pot.Transform.SetParent(null, keepWorld: true);
        pot.Transform.Position = new Vector3(-14f, -0.555f, 0);
        // A name the pot does not hold gets a bare object without children or picture. That is why
        // the tint below first looks at the child count.
        var mixture = pot.GetChild(1).FindChild(flavour) ?? w.CreateObject(flavour);
        mixture.SetActive(true);
        mixture.Transform.LocalScale = Vector3.One;
        if (mixture.ChildCount > 0) mixture.GetChild(0).GetComponent<SpriteRenderer>()!.Color = Color.White;
        // The earlier steps do not run: the bowl step on the camera and its popups stay still.
        foreach (var c in w.MainCamera!.SceneObject.Components)
            if (c is IBowlStep) c.Enabled = false;
        w.FindAll("Mixing")[0].SetActive(false);
        var filling = w.FindAll("Filling Molds")[0];
        // The mixture has to be set before the popup is activated, because the filling step takes
        // its flavour from there.
        filling.GetComponent<IceCreamFilling>()!.cooking.selectedPotMixture = mixture;
        filling.SetActive(true);
    }

    private static void Ready(World w, string line, string flavour)
    {
        if (line == FruitIce) FruitIceReady(w, flavour);
        else IceCreamReady(w, flavour);
    }

    /// <summary>
    /// The scene is prepared before its first frame and then given one frame to start the step. The
    /// caller owns the host and has to dispose it.
    /// </summary>
    private static HeadlessHost Line(string line, string flavour = "Kiwi")
    {
        var host = GameHost.Start(line);
        Ready(host.World, line, flavour);
        host.Frames();
        return host;
    }

    private static string Vessel(string line) => line == FruitIce ? "bowl " : "Pot";

    private static Collider ColliderOf(HeadlessHost host, string name) => host.GetAny(name).GetComponent<Collider>()!;

    /// <summary>
    /// Counts over the whole run, so the numbers expected by the tests are totals since the scene
    /// started.
    /// </summary>
    private static int Played(HeadlessHost host, string sound) => host.World.Audio.PlayLog.Count(p => p.Name == sound);

    // ---- The step played as a child would, one stage at a time ----------------------------------

    /// <summary>Waits out the grid's rise and taps a mold's button.</summary>
    private static void ChooseMold(HeadlessHost host, int mold)
    {
        // RunUntil gives false when the three seconds pass first. Asserting on it makes a stalled
        // stage fail here instead of at some later check.
        Assert.True(host.RunUntil(() => host.Get<Button>($"Mold {mold} Button").Enabled, 3));
        host.Tap($"Mold {mold} Button");
    }

    /// <summary>Waits for the vessel's tool and drags the vessel onto the mold.</summary>
    private static void Pour(HeadlessHost host, string line, int mold)
    {
        // The vessel has no collider when the step starts, and the pattern treats a missing one
        // like one that is switched off.
        Assert.True(host.RunUntil(() => host.GetAny(Vessel(line)).GetComponent<Collider>() is { Enabled: true }, 6));
        host.Drag(Vessel(line), $"Mold {mold}", 0.5);
    }

    /// <summary>Waits until the door can be tapped (pouring, stick and freezer done).</summary>
    private static void WaitForDoor(HeadlessHost host) =>
        Assert.True(host.RunUntil(() => ColliderOf(host, "Freezer Door").Enabled, 12));

    private static void OpenDoorAndCarryIn(HeadlessHost host, int mold)
    {
        host.Tap("Freezer Door");
        // The mold can be carried only once it has its drag tool, which it gets after the door has
        // been opened. Dragging any earlier would move nothing.
        Assert.True(host.RunUntil(() => host.Get($"Mold {mold}").GetComponent<IceCreamMoldDrag>() is not null, 2));
        host.Drag($"Mold {mold}", "Freezer", 0.6);
    }

    private static void WaitForButton(HeadlessHost host) =>
        Assert.True(host.RunUntil(() => ColliderOf(host, "Freezer Button").Enabled, 5));

    /// <summary>Plays the step from its start to the frozen popsicle, the next button shown.</summary>
    private static void PlayToNext(HeadlessHost host, string line, int mold)
    {
        ChooseMold(host, mold);
        Pour(host, line, mold);
        WaitForDoor(host);
        OpenDoorAndCarryIn(host, mold);
        WaitForButton(host);
        host.Tap("Freezer Button");
        // The next button is found only once freezing is over, so this also waits out the whole
        // freezing bar.
        Assert.True(host.RunUntil(() => host.Find("Filling Next") is not null, 10));
    }

    // ---- Tests -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(FruitIce)]
    [InlineData(IceCream)]
    public void The_step_starts_with_every_tap_target_off_and_its_mold_buttons_work_after_the_grid_has_risen(string line)
    {
        using var host = Line(line);
        Assert.Equal(line == FruitIce ? "Ice Making" : "Ice Cream Making", host.Get("Filling Molds").Transform.Parent!.SceneObject.Name);
        // With the colliders off, none of these can take a tap, whatever the player does first.
        foreach (var name in new[] { "Mold 1", "Mold 2", "Mold 3", "Freezer Door", "Freezer Button" })
            Assert.False(ColliderOf(host, name).Enabled);
        Assert.Null(host.Find("Rack 1"));
        Assert.Null(host.Find("Rack 2"));
        // Only the ice-cream line shows the hanger at the start.
        Assert.Equal(line == FruitIce, host.Find("Hanger") is null);
        // The vessel lost what the step before gave it.
        var vessel = host.GetAny(Vessel(line));
        // The collider, the rigid body and the collision scripts belong to the step before. If
        // they stayed, the vessel could still react to a touch before its turn to pour.
        Assert.Null(vessel.GetComponent<Collider>());
        Assert.Null(vessel.GetComponent<Rigidbody>());
        Assert.Null(vessel.GetComponent<IceBowlCollision>());
        Assert.Null(vessel.GetComponent<IceCreamPot>());

        var grid = host.Get("Mold Choice");
        // The grid is still rising after 1.3 seconds and has arrived 0.3 seconds later, so the tap
        // between the two falls into the rise.
        host.Seconds(1.3);
        // A tap while the grid rises does nothing.
        host.Tap("Mold 1 Button");
        Assert.Null(Decoration.selectedMold);
        host.Seconds(0.3);
        Assert.Equal(273f, grid.Transform.LocalPosition.Y, 3);
        // Child 0 of the grid is not a button, so the loop over the buttons starts at 1.
        Assert.Null(grid.GetChild(0).GetComponent<Button>());
        for (int i = 1; i < grid.ChildCount; i++) Assert.True(grid.GetChild(i).GetComponent<Button>()!.Enabled);
    }

    [Theory]
    [InlineData(FruitIce)]
    [InlineData(IceCream)]
    public void Kiwi_in_mold_2_shows_entry_2_of_its_lists_and_pours_stream_2(string line)
    {
        using var host = Line(line);
        ChooseMold(host, 2);
        Assert.Equal("Mold 2", Decoration.selectedMold);
        var mold = host.Get("Mold 2");
        Assert.Equal("tools/mold-2-fill@Kiwi", mold.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("tools/popsicle-2@Kiwi", host.Get<SpriteRenderer>("Decoration Popup/IceCream").Sprite!.Name);
        // The mold slides to the middle, then the vessel comes beside it without touching it.
        host.Seconds(4.2);
        Assert.Equal(0f, mold.Transform.Position.X, 4);
        var vessel = host.Get(Vessel(line));
        Assert.Equal(-2.57f, vessel.Transform.Position.X, 4);
        // One more second beside the mold without any pouring sound shows that the vessel waits
        // for the child and does not pour by itself.
        host.Seconds(1);
        Assert.Equal(0, Played(host, "Pouring"));

        Pour(host, line, 2);
        // After the touch the vessel moves by itself to its pouring place and tilts there. 1.6
        // seconds are enough for it to arrive and for the stream to start.
        host.Seconds(1.6);
        Assert.Equal(new Vector3(1.37f, 1.53f, 0), vessel.Transform.Position);
        Assert.Equal(64.19f, vessel.Transform.EulerAngles.Z, 2);
        Assert.Equal(1, Played(host, "Pouring"));
        // Kiwi is entry 2 of the flavour names. Its stream must have played exactly once and each
        // of the others not at all.
        for (int f = 0; f < Flavours.Names.Length; f++)
            Assert.Equal(f == 2 ? 1 : 0, host.Get<ParticleSystem>("Filling Stream " + Flavours.Names[f]).PlayCount);
        Assert.Equal(Color.White, vessel.GetComponent<SpriteRenderer>()!.Color);
        // The mixture is drawn with its vessel, which was lifted onto the drag layer, and not hidden behind it.
        Assert.Equal("Drag", vessel.GetComponent<SpriteRenderer>()!.SortingLayer);
        Assert.Equal("Drag", host.Get("Kiwi").GetComponent<SpriteRenderer>()!.SortingLayer);
        WaitForDoor(host);
        Assert.False(host.Get<ParticleSystem>("Filling Stream Kiwi").IsEmitting);
    }

    [Fact]
    public void A_mixture_that_is_no_flavour_keeps_the_pictures_and_pours_stream_0()
    {
        // Lemon is not among the flavours, so the search for an index finds nothing and the step
        // works with entry 0, BlueBerry.
        using var host = Line(IceCream, "Lemon");
        ChooseMold(host, 3);
        Assert.Equal("Mold 3", Decoration.selectedMold);
        Assert.Equal("tools/mold-3-fill@BlueBerry", host.Get("Mold 3").GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // The popsicle keeps the picture the scene gave it.
        Assert.Equal("tools/popsicle-1@Strawberry", host.Get<SpriteRenderer>("Decoration Popup/IceCream").Sprite!.Name);
        Pour(host, IceCream, 3);
        host.Seconds(1.6);
        Assert.Equal(1, host.Get<ParticleSystem>("Filling Stream BlueBerry").PlayCount);
    }

    [Theory]
    [InlineData(FruitIce)]
    [InlineData(IceCream)]
    public void Only_one_mold_can_be_chosen_per_visit(string line)
    {
        using var host = Line(line);
        ChooseMold(host, 2);
        // The second tap goes to the place of the first mold's button, after mold 2 has been
        // chosen.
        var firstButton = HeadlessHost.CentreOf(host.GetAny("Mold 1 Button"));
        host.TapAt(firstButton);
        host.Seconds(2.5);
        Assert.Equal("Mold 2", Decoration.selectedMold);
        // Mold 1 has not left its waiting place, and the single click belongs to the first choice,
        // so the second tap had no effect at all.
        Assert.Equal(Scenes.FillingStep.MoldWaitX, host.Get("Mold 1").Transform.Position.X);
        Assert.Equal(1, Played(host, "Click"));
    }

    [Theory]
    [InlineData(FruitIce)]
    [InlineData(IceCream)]
    public void The_fill_stops_at_the_first_height_above_1_85_and_the_bar_at_the_first_width_above_3_68(string line)
    {
        using var host = Line(line);
        ChooseMold(host, 1);
        Pour(host, line, 1);
        var fill = host.Get("Mold 1").GetChild(0).GetComponent<SpriteRenderer>()!;
        // Stops in the first frame in which the fill is above the limit, so h is the height just
        // after crossing it.
        Assert.True(host.RunUntil(() => fill.Size.Y > 1.85f, 6));
        float h = fill.Size.Y;
        // The fill grows by about 0.01 at a time, so one step earlier it must still have been
        // within the limit. A height of 1.856 passes, since 1.846 is below 1.85; 1.87 would fail.
        Assert.True(h - 0.01f <= 1.85f, $"the fill grew on past 1.85 to {h}");
        Assert.Equal(1.68f, fill.Size.X);
        WaitForDoor(host);
        // The height is compared exactly with the one noted at the crossing, which shows that the
        // growth has stopped for good.
        Assert.Equal(h, fill.Size.Y);
        // The vessel is set aside upright, and the stick stands in the mold's slot as its child 1.
        var vessel = host.Get(Vessel(line));
        Assert.Equal(new Vector3(-14f, 1.5f, 0), vessel.Transform.Position);
        Assert.Equal(0f, vessel.Transform.EulerAngles.Z, 3);
        var mold = host.Get("Mold 1");
        // The stick has to be child 1 of the mold, after the fill at child 0, because it travels
        // with the mold into the freezer from here on.
        Assert.Same(host.Get("Stick").Transform, mold.GetChild(1).Transform);
        Assert.Equal(new Vector3(3.19f, 0.37f, 0), host.Get("Stick").Transform.Position);
        Assert.Equal(0f, host.Get("Freezer").Transform.Position.X);

        OpenDoorAndCarryIn(host, 1);
        WaitForButton(host);
        host.Tap("Freezer Button");
        var bar = host.Get("Freezing Fill").GetComponent<SpriteRenderer>()!;
        Assert.True(host.RunUntil(() => bar.Size.X > 3.68f, 8));
        float w = bar.Size.X;
        Assert.True(w - 0.01f <= 3.68f, $"the bar grew on past 3.68 to {w}");
        // Three frames later the bar is gone from view and its width has not changed, so filling
        // ended with the crossing.
        host.Frames(3);
        Assert.Null(host.Find("Freezing Bar"));
        Assert.Equal(w, bar.Size.X);
        // One opening is the child's tap on the door; the other has come by the time freezing
        // ends.
        Assert.Equal(2, Played(host, "Door Open"));
    }

    [Theory]
    [InlineData(FruitIce)]
    [InlineData(IceCream)]
    public void The_door_and_the_button_take_a_tap_only_in_their_turn(string line)
    {
        using var host = Line(line);
        var freezer = host.GetAny("Freezer");
        var door = host.GetAny("Freezer Door");
        var button = host.GetAny("Freezer Button");

        // Before the freezer has slid in, on the spot where they will be.
        ChooseMold(host, 3);
        // The freezer is put where it will stand later, so the taps do land on its door and
        // button. Only their switched-off colliders can then be the reason that nothing happens.
        freezer.Transform.Position = Vector3.Zero;
        host.Frames();
        Assert.False(host.ShowsHandAt(HeadlessHost.CentreOf(door)));
        host.TapAt(HeadlessHost.CentreOf(door));
        host.TapAt(HeadlessHost.CentreOf(button));
        Assert.Equal(Vector3.Zero, door.Transform.EulerAngles);
        Assert.Equal(0, Played(host, "Door Open"));
        Assert.Equal(0, Played(host, "FeezerSound"));
        // Back off the left edge, so that the slide to the middle plays as usual later on.
        freezer.Transform.Position = new Vector3(-12f, 0, 0);

        Pour(host, line, 3);
        WaitForDoor(host);
        Assert.True(host.ShowsHandAt(HeadlessHost.CentreOf(door)));
        // The button still waits while the door is the one to tap.
        host.Tap("Freezer Button");
        Assert.Equal(0, Played(host, "FeezerSound"));
        host.Tap("Freezer Door");
        // A second tap on the door that is already opening must not play its sound again, so the
        // count below stays at 1.
        host.TapAt(HeadlessHost.CentreOf(door));
        host.Seconds(1.1);
        Assert.Equal(1, Played(host, "Door Open"));
        // With the door open but the mold still outside, the button must go on waiting.
        host.Tap("Freezer Button");
        Assert.Equal(0, Played(host, "FeezerSound"));

        host.Drag("Mold 3", "Freezer", 0.6);
        WaitForButton(host);
        Assert.Equal(20, door.GetComponent<SpriteRenderer>()!.OrderInLayer);
        Assert.True(host.ShowsHandAt(HeadlessHost.CentreOf(button)));
        host.Tap("Freezer Button");
        Assert.False(host.ShowsHandAt(HeadlessHost.CentreOf(button)));
        // The button has had its turn, so this tap adds nothing and both sounds stay at one.
        host.Tap("Freezer Button");
        Assert.Equal(1, Played(host, "FeezerSound"));
        Assert.Equal(1, Played(host, "ovenDing"));
        // The button shows its off picture while freezing runs and its on picture again once the
        // next button appears.
        Assert.Equal("freezer/button-off", button.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(host.RunUntil(() => host.Find("Filling Next") is not null, 10));
        Assert.Equal("freezer/button-on", button.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData(FruitIce)]
    [InlineData(IceCream)]
    public void A_tap_inside_both_the_button_and_the_door_is_handled_for_the_button_first(string line)
    {
        using var host = Line(line);
        ChooseMold(host, 1);
        Pour(host, line, 1);
        WaitForDoor(host);
        // A button moved onto the door, armed as if its turn had come.
        var door = host.Get("Freezer Door");
        var button = host.Get("Freezer Button");
        // Puts the button's centre on the door's centre, so one tap falls inside both colliders.
        button.Transform.Position = new Vector3(HeadlessHost.CentreOf(door).X, HeadlessHost.CentreOf(door).Y, 0);
        button.GetComponent<Collider>()!.Enabled = true;
        host.Frames();
        // Remembers how long the log is, so that only sounds caused by the tap are looked at.
        int before = host.World.Audio.PlayLog.Count;
        host.TapAt(HeadlessHost.CentreOf(door));
        var names = host.World.Audio.PlayLog.Skip(before).Select(p => p.Name).ToList();
        // Other sounds are filtered out and the order is compared. The button's two sounds must
        // come before the door's, so the button was handled first.
        Assert.Equal(new[] { "FeezerSound", "ovenDing", "Door Open" }, names.Where(n => n is "FeezerSound" or "ovenDing" or "Door Open"));
        Assert.NotNull(host.Find("Freezing Bar"));
        // Both targets have used up their turn: neither can be tapped again after this one tap.
        Assert.False(door.GetComponent<Collider>()!.Enabled);
        Assert.False(button.GetComponent<Collider>()!.Enabled);
    }

    [Theory]
    [InlineData(FruitIce)]
    [InlineData(IceCream)]
    public void The_mold_still_reaches_the_freezer_trigger_after_losing_its_rigid_body(string line)
    {
        using var host = Line(line);
        ChooseMold(host, 2);
        Pour(host, line, 2);
        WaitForDoor(host);
        host.Tap("Freezer Door");
        var mold = host.Get("Mold 2");
        host.Seconds(1.1);
        // Once the door is open the mold is no longer a falling or colliding body. What is left
        // for the freezer's trigger to notice is its box collider.
        Assert.Null(mold.GetComponent<Rigidbody>());
        Assert.Null(mold.GetComponent<IceCreamMoldsCollision>());
        Assert.IsType<BoxCollider>(mold.GetComponent<Collider>());
        // At rest beside the freezer the mold does not touch its trigger.
        host.Seconds(1);
        Assert.NotNull(mold.GetComponent<IceCreamMoldDrag>());
        Assert.Equal(3.19f, mold.Transform.Position.X, 4);

        host.Drag("Mold 2", "Freezer", 0.6);
        // The drag tool is gone as soon as the drag ends, which shows that the trigger noticed the
        // mold and took it out of the child's hand.
        Assert.Null(mold.GetComponent<IceCreamMoldDrag>());
        // Leaves time for the mold to glide into the freezer and shrink to 0.4.
        host.Seconds(2.1);
        Assert.Equal(new Vector3(-0.08f, -0.71f, 0), mold.Transform.Position);
        Assert.Equal(new Vector3(0.4f), mold.Transform.LocalScale);
        Assert.Equal("Default", mold.GetComponent<SpriteRenderer>()!.SortingLayer);
        Assert.Equal("Default", host.Get<SpriteRenderer>("Stick").SortingLayer);
        WaitForButton(host);
        Assert.Equal(1, Played(host, "Door Close"));
    }

    [Theory]
    [InlineData(FruitIce)]
    [InlineData(IceCream)]
    public void After_next_the_line_comes_back_on_the_decoration_screen(string line)
    {
        using var host = Line(line);
        PlayToNext(host, line, 2);
        // Taken before the tap, because the popup it is looked up through is hidden when the line
        // comes back.
        var root = host.Get("Filling Molds").Transform.Parent!.SceneObject;
        host.Tap("Filling Next");
        host.Frames();
        Assert.True(host.World.Scenes.IsLoaded(IceBalls.SceneName));
        // The line is not unloaded. Its root is only switched off and remembered, so the snow ball
        // game can switch the same objects on again.
        Assert.Same(root, IceBalls.prevScene);
        Assert.False(root.ActiveSelf);

        // The snow ball game hands the line back.
        host.World.MainCamera!.GetComponent<IceBalls>()!.nextButtonFunction();
        host.Frames();
        Assert.True(root.ActiveSelf);
        Assert.Null(host.Find("Filling Molds"));
        Assert.NotNull(host.Find("Decoration Popup"));
    }

    [Fact]
    public void The_bowl_held_on_after_it_touched_the_mold_stays_on_its_pouring_path()
    {
        using var host = Line(FruitIce);
        ChooseMold(host, 2);
        Assert.True(host.RunUntil(() => host.Get("bowl ").GetComponent<Collider>() is { Enabled: true }, 6));
        var bowl = host.Get("bowl ");
        // Pressed and dragged onto the mold, and held there through the pouring, still moving.
        var from = HeadlessHost.CentreOf(bowl);
        host.PressAt(from);
        host.Frames();
        // Moves the bowl to the mold in 30 equal steps, one a frame, which makes half a second.
        for (int i = 1; i <= 30; i++)
        {
            host.MovePointer(Vector2.Lerp(from, new Vector2(0, -1.45f), i / 30f));
            host.Frames();
        }
        // The touch takes the drag tool away while the finger is still down, so the movements that
        // follow have nothing left to move.
        Assert.Null(bowl.GetComponent<IcePotDrag>());
        // Sweeps the finger from x = -3 to 2.95 over two seconds while the pouring goes on.
        for (int i = 0; i < 120; i++)
        {
            host.MovePointer(new Vector2(-3 + i * 0.05f, -2));
            host.Frames();
        }
        Assert.Equal(new Vector3(1.37f, 1.53f, 0), bowl.Transform.Position);
        // Letting go must not send the bowl home or start its blinking, as a release normally
        // would. It stays at its pouring place in plain white.
        host.ReleaseAt(new Vector2(3, -2));
        host.Frames();
        Assert.Equal(new Vector3(1.37f, 1.53f, 0), bowl.Transform.Position);
        Assert.Equal(Color.White, bowl.GetComponent<SpriteRenderer>()!.Color);
        // The mixture's own animation is still running, once, in spite of the finger's movements.
        Assert.Equal(1, host.World.Tweens.RunningOn(host.Get("Kiwi").Transform));
        WaitForDoor(host);
    }

    [Theory]
    [InlineData(FruitIce, "bowl ")]
    [InlineData(IceCream, "Pot")]
    public void The_run_script_plays_the_step_into_the_snow_ball_game(string line, string vessel)
    {
        // The same script serves both lines: VESSEL is filled in with the name of the object to
        // drag, and prepare brings the world into the state the step expects.
        var (code, output, session) = ScriptRuns.Play("filling.script", line,
            fill: new Dictionary<string, string> { ["VESSEL"] = vessel }, prepare: w => Ready(w, line, "Strawberry"));
        using var _ = session;
        // The script's output is the failure message, so a failed run shows how far it came.
        Assert.True(code == 0, output);
        Assert.Equal("Mold 2", Decoration.selectedMold);
        Assert.NotNull(session.World.Scenes.Get(IceBalls.SceneName));
        Assert.Empty(session.World.Errors);
    }
}
