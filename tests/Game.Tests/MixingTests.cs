/*
 * Plays the mixing step of the fruit-ice and ice-cream lines in a headless host and checks what a
 * player would see and hear. Private helpers bring a host to the start of the step, drop the
 * containers on the bowl in their turn and, for fruit ice, go on until the spoon can be tapped.
 * Most tests start from one of these states, drive the pointer and game time, then read scene
 * objects, tweens and the audio log. The last two play whole run scripts from the scene's start.
 * Each test owns its host or session and disposes it.
 */
using FrostyKitchen.Interaction;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

public class MixingTests
{
    /// <summary>
    /// The order is the order of turns, and also the order of the ingredient pictures in the bowl:
    /// container i fills child i of the bowl's contents. Changing it breaks both the waiting loops
    /// and the checks by index.
    /// </summary>
    private static readonly string[] IceContainers = { "water-bottle", "sugar-jar", "honey-jar" };
    private static readonly string[] IceCreamContainers = { "milk-bottle", "cream-carton", "sugar-jar", "condensed-can" };

    /// <summary>The fruit-ice line as the cutting step leaves it: the flavour's juice in the bowl, the mixing popup shown.</summary>
    private static HeadlessHost AtIceMixing(string flavour = "Kiwi")
    {
        // The cutting step is not played but its result is set up by hand: the fruit is handed to
        // the cutting code, its juice layer is brought to full size and the bowl is put in place.
        // The popups are swapped last, and one frame then runs with the mixing popup active.
        var host = GameHost.Start("Ice Popsicle");
        host.Frames();
        var cutting = host.Get<IceCutting>("Cutting Popup");
        cutting.inPlateFruits(host.GetAny("Plate").GetChild(0).FindChild(flavour)!);
        Holder(host).FindChild(flavour)!.Transform.LocalScale = Vector3.One;
        // The height -1.11 is the one the stirring test expects again once the bowl has slid out
        // to x -14.
        host.Get("bowl ").Transform.Position = new Vector3(-9.06f, -1.11f, 0);
        host.Get("Cutting Popup").SetActive(false);
        host.GetAny("Mixing Popup").SetActive(true);
        host.Frames();
        return host;
    }

    private static HeadlessHost AtIceCreamMixing()
    {
        // This line opens with its mixing step, so one frame from the scene's start is enough.
        var host = GameHost.Start("IceCream Popsicle");
        host.Frames();
        return host;
    }

    private static HeadlessHost Line(bool iceCream) => iceCream ? AtIceCreamMixing() : AtIceMixing();

    private static string[] Containers(bool iceCream) => iceCream ? IceCreamContainers : IceContainers;

    /// <summary>
    /// Child 3 follows the three ingredient pictures of the fruit-ice bowl. The ice-cream bowl has
    /// four, so its holder is child 4 and this helper does not fit it. It also stops fitting after
    /// stirring, when the pictures are gone and the holder is child 0.
    /// </summary>
    private static SceneObject Holder(HeadlessHost host) => host.GetAny("bowl ").GetChild(0).GetChild(3);

    /// <summary>
    /// An object without a collider counts as off, just like one whose collider is disabled.
    /// </summary>
    private static bool ColliderOn(HeadlessHost host, string name) => host.GetAny(name).GetComponent<Collider>()?.Enabled == true;

    /// <summary>Drops every container on the bowl in its turn, as a player would, until the last one has poured.</summary>
    private static void PourAll(HeadlessHost host, bool iceCream)
    {
        foreach (var name in Containers(iceCream))
        {
            // The wait has to outlast the previous container's pour, which takes about 5.2
            // seconds, before the next collider comes on.
            Assert.True(host.RunUntil(() => ColliderOn(host, name), 8), name + " never got its turn");
            host.Drag(name, "bowl ", 0.5);
        }
        // No further turn follows the last container, so its pour is waited out by time, slightly
        // longer than the 5.2 seconds it takes.
        host.Seconds(5.3);
    }

    private static SceneObject Spoon(HeadlessHost host) => host.GetAny("Mixing/Spoon");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_current_container_and_the_bowl_can_be_used_while_the_step_waits(bool iceCream)
    {
        using var host = Line(iceCream);
        var names = Containers(iceCream);
        // Still inside the opening: in the ice-cream line the bowl's slide in lasts 1.5 seconds,
        // so nothing may be usable at 1.4.
        host.Seconds(1.4);
        Assert.All(names, n => Assert.False(ColliderOn(host, n)));
        Assert.False(ColliderOn(host, "bowl "));
        for (int k = 0; k < names.Length; k++)
        {
            Assert.True(host.RunUntil(() => ColliderOn(host, names[k]), 8));
            host.Frames(30);
            // Exactly one container is live: at k = 1 only the second name may have its collider
            // on, half a second into its turn.
            for (int j = 0; j < names.Length; j++) Assert.Equal(j == k, ColliderOn(host, names[j]));
            Assert.True(ColliderOn(host, "bowl "));
            Assert.Equal(1, host.World.Tweens.RunningOn(host.GetAny(names[k]).GetComponent<SpriteRenderer>()!)); // it blinks
            host.Drag(names[k], "bowl ", 0.5);
            // While it pours, nothing else can go in.
            host.Seconds(2.5);
            Assert.All(names, n => Assert.False(ColliderOn(host, n)));
            Assert.False(ColliderOn(host, "bowl "));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_cap_comes_back_to_exactly_where_it_sat_and_each_ingredient_fills_its_place_in_the_bowl(bool iceCream)
    {
        using var host = Line(iceCream);
        var names = Containers(iceCream);
        // The caps are held by reference before pouring, so the later checks can tell that the
        // same object came back under the same parent and at the same child index, not merely one
        // that looks alike.
        var caps = names.Select(n => host.GetAny(n).GetChild(2)).ToArray();
        var seats = caps.Select(c => c.Transform.LocalPosition).ToArray();
        var contents = host.GetAny("bowl ").GetChild(0);
        PourAll(host, iceCream);
        for (int i = 0; i < names.Length; i++)
        {
            var container = host.GetAny(names[i]);
            Assert.Same(container.Transform, caps[i].Transform.Parent);
            Assert.Same(caps[i], container.GetChild(2));
            // The seat is compared without tolerance, so a cap that ends even slightly off its
            // starting place fails.
            Assert.Equal(seats[i], caps[i].Transform.LocalPosition);
            Assert.Equal(0f, container.Transform.LocalEulerAngles.Z, 3);
            Assert.Equal(18.6f, container.Transform.Position.X, 3);
            Assert.Equal(Color.Clear, container.GetChild(1).GetComponent<SpriteRenderer>()!.Color);
            Assert.Equal(Color.White, container.GetChild(0).GetComponent<SpriteRenderer>()!.Color);
            Assert.Equal(Vector3.One, contents.GetChild(i).Transform.LocalScale);
        }
        // One task sound per container: three for fruit ice, four for ice cream. A container that
        // finished twice would raise the count.
        Assert.Equal(names.Length, host.World.Audio.PlayLog.Count(p => p.Name == "task"));
    }

    [Fact]
    public void A_container_let_go_short_of_the_bowl_glides_home_and_can_be_dragged_again()
    {
        using var host = AtIceMixing();
        Assert.True(host.RunUntil(() => ColliderOn(host, "water-bottle"), 3));
        var water = host.Get("water-bottle");
        var home = water.Transform.Position;
        // The swipe ends at (4, 1), short of the bowl. The collider is off during the glide home,
        // so the container cannot be grabbed again until it has arrived.
        host.Swipe(HeadlessHost.CentreOf(water), new Vector2(4, 1), 0.3);
        Assert.False(ColliderOn(host, "water-bottle"));
        host.Seconds(0.6);
        Assert.Equal(home, water.Transform.Position);
        Assert.Equal(0.4f, water.Transform.LocalScale.X, 4);
        Assert.True(ColliderOn(host, "water-bottle"));
        Assert.True(ColliderOn(host, "bowl "));
        host.Drag("water-bottle", "bowl ", 0.5);
        // The drag component is removed when a container lands, so its absence proves that the
        // second drag was accepted.
        Assert.Null(water.GetComponent<BowlIngredientsDrag>());
    }

    /// <summary>Drags a container straight to the bowl; returns the game time at the start of the frame it landed in (its tool removed, its pour begun).</summary>
    private static double DropOnBowl(HeadlessHost host, string name, double seconds = 0.4)
    {
        var container = host.Get(name);
        var from = HeadlessHost.CentreOf(container);
        var to = HeadlessHost.CentreOf(host.Get("bowl "));
        // Seconds become whole frames at 60 a second: 0.4 gives 24 steps, and the last step puts
        // the pointer exactly on the bowl.
        int frames = (int)Math.Round(seconds * 60);
        double landed = double.NaN;
        host.PressAt(from);
        host.Frames();
        for (int i = 1; i <= frames; i++)
        {
            host.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            host.Frames();
            // Only the first frame without the drag component is recorded. The clock has already
            // moved past that frame, so one frame's length is taken off to get its start. The
            // pointer still travels on to the bowl's centre afterwards, so landing may come before
            // the drag ends.
            if (double.IsNaN(landed) && container.GetComponent<BowlIngredientsDrag>() is null) landed = host.World.Time.GameTime - 1 / 60.0;
        }
        host.ReleaseAt(to);
        host.Frames();
        Assert.False(double.IsNaN(landed), name + " never landed on the bowl");
        return landed;
    }

    /// <summary>
    /// The ice-cream step hands over a fixed time after the start: the bowl's slide in, one pour per
    /// container and the bowl's slide out, plus however long the player takes to bring each container.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1.5)]
    public void The_ice_cream_step_hands_over_after_the_slides_and_the_pours_plus_the_drags(double hesitation)
    {
        using var host = AtIceCreamMixing();
        // The first frame has run: the bowl's slide started in it.
        double start = host.World.Time.GameTime - 1 / 60.0;
        // Sums, over the four containers, the time from the start of a turn to the landing.
        // Hesitation falls inside that span, so 1.5 seconds each adds 6 seconds here and the same
        // to the measured hand-over.
        double dragging = 0;
        foreach (var name in IceCreamContainers)
        {
            Assert.True(host.RunUntil(() => ColliderOn(host, name), 8));
            double turn = host.World.Time.GameTime;
            host.Seconds(hesitation);
            dragging += DropOnBowl(host, name) - turn;
        }
        var mixing = host.Get("Mixing");
        Assert.True(host.RunUntil(() => !mixing.ActiveSelf, 10));
        double handOver = host.World.Time.GameTime - start;
        // Fixed part: 1.5 for the slide in, 4 × 5.2 = 20.8 for the pours and 0.5 for the slide
        // out, 22.8 seconds in all. The tolerance of 0.05 allows three frames.
        Assert.Equal(1.5 + 4 * 5.2 + 0.5 + dragging, handOver, 0.05);
        Assert.True(host.Get("Cutting Step").ActiveSelf);
        Assert.Equal(-14f, host.Get("bowl ").Transform.Position.X, 3);
    }

    [Fact]
    public void Tapping_the_spoon_before_the_last_ingredient_is_poured_does_nothing()
    {
        // The spoon is tapped once before any pour and once after two of the three, so both taps
        // come too early. The final wait of 1.2 seconds is longer than the 1.05 in which an
        // accepted tap finishes the spoon's jump, so a wrongly started jump would show.
        using var host = AtIceMixing();
        var spoon = Spoon(host);
        var rest = spoon.Transform.Position;
        var name = spoon.GetComponent<SpriteRenderer>()!.Sprite!.Name;
        host.Seconds(2);
        host.TapAt(HeadlessHost.CentreOf(spoon));
        host.Drag("water-bottle", "bowl ", 0.5);
        host.Seconds(5.3);
        host.Drag("sugar-jar", "bowl ", 0.5);
        host.Seconds(5.3);
        host.TapAt(HeadlessHost.CentreOf(spoon));
        host.Seconds(1.2);
        Assert.Equal(rest, spoon.Transform.Position);
        Assert.Equal(name, spoon.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.NotNull(spoon.GetComponent<BoxCollider>());
        Assert.Null(spoon.GetComponent<MixingSpoonDrag>());
        // The two containers' drags are the only presses that made a sound.
        Assert.Equal(2, host.World.Audio.PlayLog.Count(p => p.Name == "DragSound"));
        // An accepted tap sets this alpha to 0, so 1 shows that the mixture was left alone.
        Assert.Equal(1f, Holder(host).FindChild("Kiwi")!.GetComponent<SpriteRenderer>()!.Color.A);
    }

    /// <summary>The fruit-ice line after the last pour: the spoon blinks on its peg.</summary>
    internal static HeadlessHost ReadyToStir(string flavour = "Kiwi")
    {
        // The caller owns the returned host and must dispose it.
        var host = AtIceMixing(flavour);
        PourAll(host, iceCream: false);
        Assert.True(ColliderOn(host, "Mixing/Spoon"));
        return host;
    }

    [Fact]
    public void At_the_spoon_tap_the_mixture_vanishes_and_the_spoon_jumps_into_the_bowl_once()
    {
        using var host = ReadyToStir();
        var spoon = Spoon(host);
        var sprite = spoon.GetComponent<SpriteRenderer>()!;
        var layer = Holder(host).FindChild("Kiwi")!.GetComponent<SpriteRenderer>()!;
        // The jump must end at the same x; only the height changes, to -0.39.
        float x = spoon.Transform.Position.X;
        host.TapAt(HeadlessHost.CentreOf(spoon));
        Assert.Equal(0f, layer.Color.A);
        Assert.Equal(15, sprite.OrderInLayer);
        Assert.Equal("tools/spoon-up", sprite.Sprite!.Name);
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "DragSound");
        host.Seconds(1.05);
        Assert.Equal(new Vector3(x, -0.39f, 0), spoon.Transform.Position);
        Assert.Equal("tools/spoon-stir@Kiwi", sprite.Sprite!.Name);
        Assert.Null(spoon.GetComponent<BoxCollider>());
        var tool = spoon.GetComponent<MixingSpoonDrag>()!;
        Assert.Same(Holder(host), tool.mixtures);
        Assert.Same(host.GetAny("IndicatorMixing"), tool.indicator);

        // A second tap sets nothing up again: no jump, the same tool, the mixture barely touched.
        host.TapAt(spoon.Transform.Position.XY() + new Vector2(0, 0.4f));
        host.Seconds(0.5);
        // Pressing the spoon again may already stir a little, which is why the mixture's alpha is
        // only required to stay below 0.05 rather than to equal 0.
        Assert.True(Vector3.Distance(new Vector3(x, -0.39f, 0), spoon.Transform.Position) < 1e-4f);
        Assert.Equal(0, host.World.Tweens.RunningOn(spoon.Transform));
        Assert.Same(tool, spoon.GetComponent<MixingSpoonDrag>());
        Assert.Equal("tools/spoon-stir@Kiwi", sprite.Sprite!.Name);
        Assert.True(layer.Color.A < 0.05f);
    }

    [Fact]
    public void Stirring_brings_the_mixture_back_gradually_and_hands_over_to_the_filling_step()
    {
        using var host = ReadyToStir();
        var spoon = Spoon(host);
        var layerObject = Holder(host).FindChild("Kiwi")!;
        var layer = layerObject.GetComponent<SpriteRenderer>()!;
        host.TapAt(HeadlessHost.CentreOf(spoon));
        host.Seconds(1.05);
        // The spoon is gripped half a unit above its position, and the pointer path below is
        // measured from this point.
        var grab = spoon.Transform.Position.XY() + new Vector2(0, 0.5f);
        host.PressAt(grab);
        host.Frames();
        Assert.True(host.GetAny("IndicatorMixing").ActiveSelf);
        for (int i = 0; i < 40; i++)
        {
            // The sine keeps the pointer swinging between about 0.05 and 0.55 to the right of the
            // grip. Forty frames, two thirds of a second, must bring the alpha to between 0.3 and
            // 0.5, so the mixture returns partly and not at once.
            host.MovePointer(grab + new Vector2(0.3f + 0.25f * MathF.Sin(i / 5f), 0));
            host.Frames();
        }
        Assert.InRange(layer.Color.A, 0.3f, 0.5f);
        Assert.True(layerObject.GetComponent<Animator>()!.Enabled);
        host.ReleaseAt(grab);
        host.Frames();
        Assert.False(layerObject.GetComponent<Animator>()!.Enabled);
        Assert.Equal(0f, layerObject.Transform.LocalEulerAngles.Z);
        // Letting go pauses the progress: the alpha must be exactly the same a second later,
        // neither fading nor growing.
        float kept = layer.Color.A;
        host.Seconds(1);
        Assert.Equal(kept, layer.Color.A);

        // The second press resumes from the kept alpha. The pointer is held still here, so holding
        // the spoon is enough to finish, and the tool removes itself once the mixture is opaque.
        host.PressAt(spoon.Transform.Position.XY() + new Vector2(0, 0.5f));
        Assert.True(host.RunUntil(() => spoon.GetComponent<MixingSpoonDrag>() is null, 2));
        Assert.True(layer.Color.A >= 1f);
        host.Frames();
        Assert.Empty(spoon.GetComponents<Collider>());
        host.Release();
        host.Frames();
        Assert.Equal("tools/spoon-done@Kiwi", spoon.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        var contents = host.GetAny("bowl ").GetChild(0);
        // Right after stirring the bowl still has its three ingredient pictures and the mixture
        // holder; the pictures must be gone by the time the filling step appears.
        Assert.Equal(4, contents.ChildCount);
        Assert.True(host.RunUntil(() => host.Find("Filling Molds") is not null, 1.2));
        Assert.Null(host.Find("Mixing Popup"));
        Assert.Equal(-8.13f, spoon.Transform.Position.X, 3);
        Assert.Equal(1.09f, spoon.Transform.Position.Y, 3);
        // The three ingredient pictures are gone; the mixture holder stays, now first.
        Assert.Equal(1, contents.ChildCount);
        Assert.Equal("Mixtures", contents.GetChild(0).Name);
        host.Seconds(0.55);
        Assert.Equal(new Vector3(-14f, -1.11f, 0), host.Get("bowl ").Transform.Position);
    }

    /// <summary>
    /// Other code and tests reach these objects by name and child index, so a renamed or reordered
    /// child breaks them without a compile error.
    /// </summary>
    [Fact]
    public void The_steps_keep_their_names_and_child_orders()
    {
        using (var host = AtIceMixing())
        {
            var mixing = host.Get("Mixing");
            Assert.Equal(new[] { "water-bottle", "sugar-jar", "honey-jar", "Spoon" }, mixing.Transform.Children.Select(c => c.SceneObject.Name));
            Assert.NotNull(mixing.GetComponent<IceMixing>());
            Assert.False(host.GetAny("IndicatorMixing").ActiveSelf);
            Assert.False(Spoon(host).GetComponent<BoxCollider>()!.Enabled);
            Assert.All(Holder(host).Transform.Children, l => Assert.False(l.SceneObject.GetComponent<Animator>()!.Enabled));
        }
        using (var host = AtIceCreamMixing())
        {
            var mixing = host.Get("Mixing");
            // Only the first four children are compared, so further children may follow the
            // containers here, whereas the fruit-ice list must match in full.
            Assert.Equal(IceCreamContainers, mixing.Transform.Children.Take(4).Select(c => c.SceneObject.Name));
            Assert.NotNull(host.World.MainCamera!.GetComponent<IceCreamPopsicleMaking>());
            // The later stirring fades the flavour in and the cooking pours it out by its height.
            var holder = host.Get("bowl ").GetChild(0).GetChild(4);
            Assert.All(holder.Transform.Children, l =>
            {
                Assert.Equal(0f, l.SceneObject.GetComponent<SpriteRenderer>()!.Color.A);
                Assert.Equal(Vector3.One, l.LocalScale);
            });
        }
    }
    [Theory]
    [InlineData("BlueBerry")]
    [InlineData("Chocolate")]
    [InlineData("Kiwi")]
    [InlineData("Orange")]
    [InlineData("Strawberry")]
    [InlineData("Watermelon")]
    public void The_fruit_ice_script_plays_from_the_start_through_mixing_to_the_filling_step(string flavour)
    {
        // Play fills the flavour into the script and returns an exit code, its output and the
        // session. The code is checked before the world is read, so a failed script reports its
        // own output.
        var (code, output, session) = ScriptRuns.Play("ice-line-to-filling.script", "Ice Popsicle",
            fill: new Dictionary<string, string> { ["FLAVOUR"] = flavour });
        // This declares a real variable named _, so the session is disposed at the end of the
        // test; a plain discard would not do that.
        using var _ = session;
        Assert.True(code == 0, output);
        var world = session.World;
        Assert.NotNull(world.Find("Filling Molds"));
        var contents = world.Find("bowl ")!.GetChild(0);
        Assert.Equal(1, contents.ChildCount);
        // The pictures have left the bowl, so the mixture holder is now child 0 and the flavour's
        // layer is found under it.
        Assert.True(contents.GetChild(0).FindChild(flavour)!.GetComponent<SpriteRenderer>()!.Color.A >= 1f);
        var spoon = world.FindAll("Spoon")[0];
        Assert.Equal("tools/spoon-done@" + flavour, spoon.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_ice_cream_bowl_script_fills_the_bowl_and_reaches_the_cutting_step()
    {
        var (code, output, session) = ScriptRuns.Play("ice-cream-bowl.script", "IceCream Popsicle");
        using var _ = session;
        Assert.True(code == 0, output);
        var world = session.World;
        var bowl = world.Find("bowl ")!;
        Assert.Equal(-14f, bowl.Transform.Position.X, 3);
        // The four ingredient pictures stay in the bowl at full size after this line's mixing,
        // unlike in the fruit-ice line, where they are removed at the hand-over.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(Vector3.One, bowl.GetChild(0).GetChild(i).Transform.LocalScale));
        Assert.Empty(world.Errors);
    }
}
