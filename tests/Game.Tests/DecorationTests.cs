/*
 * Tests the decoration step, from the popsicle jumping in, through sprinkles, sauces and sticks,
 * to its being eaten in five bites. Line builds the state in which the step begins: the static
 * choices of mold and flavour are set while the line sleeps, and waking the line starts the step.
 * BombGameHandsBack then plays the part of the bomb game between decorating and eating, and
 * ToEating joins the two and waits for the eating hint to pass. Many checks compare positions with
 * the outlines of the drawn pictures, so they depend on the art as well as on the code.
 */
using Engine.Hosting;
using FrostyKitchen.Contract;
using FrostyKitchen.Guide;
using FrostyKitchen.Minigames;
using FrostyKitchen.Scenes;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

public class DecorationTests
{
    /// <summary>The steps before decoration, in both lines: all of them are over once the snow ball game hands back.</summary>
    private static readonly string[] EarlierSteps =
        { "Cutting Popup", "Mixing Popup", "Mixing", "Cutting Step", "Cooking Popup", "Filling Molds" };

    /// <summary>
    /// A line as the snow ball game leaves it: the earlier steps over and hidden, the mold and flavour
    /// chosen, the decoration popup shown, and the line root active again. Runs until the menu is up.
    /// </summary>
    /// <summary>A line as the snow ball game leaves it: the decoration popup shown and its intro played.</summary>
    internal static HeadlessHost Line(out Decoration deco, string? mold = "Mold 1", string? flavour = "Kiwi",
        string scene = IcePopsicleScene.Name, bool intro = true, Action<HeadlessHost>? before = null)
    {
        var host = GameHost.Start(scene);
        before?.Invoke(host);
        // The line root is found through the active camera, so this has to happen before the root
        // is put to sleep below.
        var root = host.World.MainCamera!.Transform.Parent!.SceneObject;
        foreach (var name in EarlierSteps)
            foreach (var o in host.World.FindAll(name)) o.SetActive(false);
        // The earlier steps are components on the root's first child. Those sharing Decoration's
        // namespace are switched off, so that none of them runs alongside the decoration.
        foreach (var c in root.GetChild(0).Components)
            if (c.GetType().Namespace == typeof(Decoration).Namespace) c.Enabled = false;
        root.FindChild("Hanger")?.SetActive(false);
        Decoration.selectedMold = mold;
        IceCutting.selectedFlavor = flavour;
        // Only the three real molds have pictures to choose from. With null or an unknown name the
        // filling step is left out and the popsicle keeps the picture it has in the scene.
        if (mold is "Mold 1" or "Mold 2" or "Mold 3") FillingChose(host, mold);
        // The popup is switched on while its root sleeps, so it wakes together with the root two
        // lines further down, when the mold and flavour are already in place.
        root.SetActive(false);
        host.GetAny("Decoration Popup").SetActive(true);
        root.SetActive(true);
        host.Frames();
        deco = host.Get("Decoration").GetComponent<Decoration>()!;
        // The main grid appears when the intro is over, which takes about 2 s; the limit of 3 s
        // leaves room for that.
        if (intro) host.RunUntil(() => host.Find("Main Grid") is not null, 3);
        return host;
    }

    /// <summary>The filling step begun and its mold chosen: it sets the popsicle's picture, as it does in play.</summary>
    private static void FillingChose(HeadlessHost host, string mold)
    {
        // The step has to begin before a mold is chosen. Each mold has its own list of fills and
        // its own list of popsicle pictures, and the two must belong together, or the popsicle
        // would get the shape of another mold.
        var filling = host.GetAny("Filling Molds").GetComponent<MoldFillingStep>()!;
        filling.sceneStart();
        var (fills, popsicles) = mold switch
        {
            "Mold 1" => (filling.mold1, filling.iceMold1),
            "Mold 2" => (filling.mold2, filling.iceMold2),
            _ => (filling.mold3, filling.iceMold3),
        };
        filling.changeMoldFillingLayer(fills, host.GetAny(mold), popsicles);
    }

    private static SceneObject Popsicle(HeadlessHost host) => host.Get("Decoration Popup/IceCream");

    private static Button ButtonOf(HeadlessHost host, string path) => host.GetAny(path).GetComponent<Button>()!;

    /// <summary>What the bomb game does when its next button is pressed: it unloads itself and hands the line back.</summary>
    private static void BombGameHandsBack(HeadlessHost host)
    {
        // The game's scene may not be loaded yet when the hand-back directly follows the tap, so
        // it is unloaded only if it is there. The line has to be awake before sceneStart begins
        // the eating part.
        if (host.World.Scenes.IsLoaded(BomberMan.SceneName)) host.World.Scenes.Unload(BomberMan.SceneName);
        BomberMan.prevScene!.SetActive(true);
        Decoration.instance!.sceneStart();
    }

    /// <summary>
    /// The eating hint takes about 4 s to slide in, stay and leave, and taps don't bite until then;
    /// 4.1 s is just past it.
    /// </summary>
    private static void ToEating(HeadlessHost host)
    {
        host.Tap("Next Button");
        BombGameHandsBack(host);
        host.Seconds(4.1);
    }

    /// <summary>Points of the popsicle's drawn shape, tested against its picture's outline.</summary>
    private static Func<Vector2, bool> InsidePopsicle(HeadlessHost host) => InsideOutline(host, Popsicle(host));

    /// <summary>Points of an object's drawn shape, tested against its picture's outline.</summary>
    private static Func<Vector2, bool> InsideOutline(HeadlessHost host, SceneObject drawn)
    {
        // A separate object carries the outline, so the popsicle itself gets no extra collider. It
        // copies the position and scale of the moment, and the returned test keeps using them
        // afterwards.
        var probe = host.World.CreateObject("Outline Probe", drawn.Transform.Position);
        probe.Transform.LocalScale = drawn.Transform.LossyScale;
        probe.AddComponent<SpriteRenderer>().Sprite = drawn.GetComponent<SpriteRenderer>()!.Sprite;
        var outline = probe.AddComponent<PolygonCollider>();
        // As a trigger the outline answers point queries without stopping the sprinkles that fall
        // through it.
        outline.IsTrigger = true;
        host.Frames();
        return outline.OverlapPoint;
    }

    /// <summary>
    /// The digit of the mold picks both the popsicle picture and the surface, so Mold 2 with Orange
    /// gives popsicle-2@Orange and col2. The last row has no choices: the strawberry picture stays
    /// and no surface is active.
    /// </summary>
    [Theory]
    [InlineData("Mold 1", "Kiwi", "col1", "tools/popsicle-1@Kiwi")]
    [InlineData("Mold 2", "Orange", "col2", "tools/popsicle-2@Orange")]
    [InlineData("Mold 3", "BlueBerry", "col3", "tools/popsicle-3@BlueBerry")]
    [InlineData(null, null, null, "tools/popsicle-1@Strawberry")]
    public void The_chosen_popsicle_jumps_in_and_then_the_menu_and_its_mold_surface_appear(
        string? mold, string? flavour, string? surface, string picture)
    {
        using var host = Line(out var deco, mold, flavour, intro: false);
        var icecream = Popsicle(host);
        Assert.Same(deco, Decoration.instance);
        Assert.Equal(picture, icecream.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Same(icecream.GetComponent<SpriteRenderer>()!.Sprite, icecream.GetComponent<SpriteMask>()!.Sprite);
        Assert.Null(host.Find("Rack 1"));
        Assert.Null(host.Find("Rack 2"));
        // The menu is still missing at 1.9 s and there at 2.1 s, which brackets the end of a jump
        // of about 2 s.
        host.Seconds(1.9);
        Assert.Null(host.Find("Main Grid"));
        Assert.Null(host.Find("Next Button"));
        host.Seconds(0.2);
        Assert.Equal(new Vector3(0, 1.1f, 0), icecream.Transform.Position);
        Assert.NotNull(host.Find("Main Grid"));
        Assert.NotNull(host.Find("Next Button"));
        foreach (var col in new[] { "col1", "col2", "col3" })
            Assert.Equal(col == surface, host.Find("IceCream/" + col) is not null);
    }

    [Fact]
    public void The_popsicle_is_the_picture_the_filling_step_chose_and_nothing_else()
    {
        // The cooking step chose the orange pot mixture, and the filling step took it into mold 2. A
        // fruit-ice line played earlier in the run left its own flavour behind, which nothing here reads.
        using var host = Line(out _, "Mold 2", flavour: "Kiwi", IceCreamPopsicleScene.Name, intro: false, before: h =>
        {
            // An object that merely bears the name Orange is enough as the chosen mixture. It is
            // set through the before hook, since the filling step runs later inside Line and reads
            // it there.
            var cooking = h.GetAny("Cooking").GetComponent<IceCreamCooking>()!;
            cooking.selectedPotMixture = h.World.CreateObject("Orange");
        });
        var picture = Popsicle(host).GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal("tools/popsicle-2@Orange", picture.Name);
        Assert.Same(host.GetAny("Filling Molds").GetComponent<MoldFillingStep>()!.iceMold2[3], picture);
        Assert.Same(picture, Popsicle(host).GetComponent<SpriteMask>()!.Sprite);
        host.Seconds(2.1);
        Assert.NotNull(host.Find("IceCream/col2"));
        Assert.NotNull(host.Find("Main Grid"));
    }

    [Fact]
    public void The_sixth_sprinkle_batch_still_falls_and_closes_the_sprinkles_for_good()
    {
        using var host = Line(out var deco);
        host.Tap("Sprinkles Button");
        // Five batches leave the panel open; Orange is the sixth. It must still pour its full
        // number of sprinkles before the panel closes and the button goes to sleep.
        string[] kinds = { "Multi Color", "Red", "Green", "Heart", "Purple" };
        foreach (var kind in kinds) host.Tap("Sprinkles Grid/" + kind);
        Assert.NotNull(host.Find("Sprinkles Grid"));
        Assert.True(ButtonOf(host, "Sprinkles Button").Interactable);
        int before = deco.generatedToppings.Count;

        host.Tap("Sprinkles Grid/Orange");
        Assert.Equal(before + deco.orange.Count, deco.generatedToppings.Count);
        Assert.Null(host.Find("Sprinkles Grid"));
        Assert.False(ButtonOf(host, "Sprinkles Button").Interactable);

        host.Tap("Sprinkles Button");
        Assert.Null(host.Find("Sprinkles Grid"));
        Assert.Equal(6, deco.SprinkleBatches);
        // One click in the whole test: the first tap opened the panel, and the tap on the sleeping
        // button made no sound.
        Assert.Single(host.World.Audio.PlayLog, p => p.Name == "Click");
    }

    [Fact]
    public void A_sprinkle_kind_outside_the_panel_counts_and_sounds_but_pours_nothing()
    {
        using var host = Line(out var deco);
        // Called directly, because the panel has no button of this name. The batch is counted and
        // heard although no list of sprinkles belongs to it.
        deco.decorationSprinklesEventClick("Blue");
        Assert.Equal(1, deco.SprinkleBatches);
        Assert.Empty(deco.generatedToppings);
        Assert.Single(host.World.Audio.PlayLog, p => p.Name == "Toppings Sound");
    }

    [Theory]
    [InlineData("Mold 1")]
    [InlineData("Mold 2")]
    [InlineData("Mold 3")]
    public void Sprinkles_poured_onto_each_mold_shape_stay_on_the_popsicle(string mold)
    {
        using var host = Line(out var deco, mold);
        var inside = InsidePopsicle(host);
        host.Tap("Sprinkles Button");
        host.Tap("Sprinkles Grid/Multi Color");
        host.Tap("Sprinkles Grid/Heart");
        int poured = deco.multiColor.Count + deco.heart.Count;
        host.Seconds(4);
        // Positions after 4 s, compared with those 3 s later: equality shows that the sprinkles
        // have come to rest and are not still creeping.
        var rested = deco.generatedToppings.Select(s => s.Transform.Position).ToList();
        host.Seconds(3);

        Assert.Equal(poured, deco.generatedToppings.Count);
        var icecream = Popsicle(host).Transform;
        for (int i = 0; i < poured; i++)
        {
            var s = deco.generatedToppings[i];
            // Resting sprinkles become static children of the popsicle, so they stay fixed to it.
            Assert.Same(icecream, s.Transform.Parent);
            Assert.Equal(BodyType.Static, s.GetComponent<Rigidbody>()!.BodyType);
            Assert.Equal(rested[i], s.Transform.Position);
            // Wholly on the popsicle: every corner of its picture lies inside the popsicle's outline.
            var b = s.GetComponent<SpriteRenderer>()!.Bounds;
            // Bounds give only two opposite corners, so the other two are put together from their
            // coordinates. All four have to lie inside the outline, which is stricter than testing
            // the centre.
            foreach (var corner in new[] { b.Min, b.Max, new Vector2(b.Min.X, b.Max.Y), new Vector2(b.Max.X, b.Min.Y) })
                Assert.True(inside(corner), $"{s.Name} at {s.Transform.Position} pokes out of the popsicle");
            // Big enough to see: the longer side at least a third of a world unit (36 pixels at 1080 lines).
            Assert.True(MathF.Max(b.Size.X, b.Size.Y) >= 0.3f, $"{s.Name} is {b.Size}");
        }
        // Spread over the top, not piled in one column: each third of the top's width holds some.
        var top = host.Get("IceCream/col" + mold[^1]).GetComponent<Collider>()!.Bounds;
        float third = top.Size.X / 3;
        for (int t = 0; t < 3; t++)
            Assert.Contains(rested, p => p.X >= top.Min.X + t * third && p.X < top.Min.X + (t + 1) * third);
    }

    /// <summary>
    /// Each mold is eaten twice: once with bites at fixed fractions of the picture and once with
    /// bites where the guide points.
    /// </summary>
    [Theory]
    [InlineData("Mold 1", false)]
    [InlineData("Mold 2", false)]
    [InlineData("Mold 3", false)]
    [InlineData("Mold 1", true)]
    [InlineData("Mold 2", true)]
    [InlineData("Mold 3", true)]
    public void Five_bites_across_the_popsicle_leave_only_a_little_of_it(string mold, bool whereTheGuideBites)
    {
        using var host = Line(out var deco, mold);
        // With its sauce, which reaches over the popsicle's top edge: no ring of it may be left in the air.
        host.Tap("Toppings Button");
        host.Tap($"{mold} Toppings/Panel/Buttons/chocolate");
        // The sauce slides for 3 s, so after 3.2 s it is in place and its outline below is taken
        // where it will be eaten.
        host.Seconds(3.2);
        var inside = InsidePopsicle(host);
        var sauce = InsideOutline(host, Popsicle(host).GetChild(Kitchen.PopsicleChildren.Topping));
        ToEating(host);
        var drawn = Popsicle(host).GetComponent<SpriteRenderer>()!.Bounds;
        if (whereTheGuideBites)
        {
            // The idle hand and the demo bite where the guide says, so their popsicle must end eaten too.
            var next = new List<NextAction>();
            for (int i = 0; i < 5; i++)
            {
                // The guide is asked again before each bite, because its target can change with
                // the bites already made. Exactly one action is expected each time.
                next.Clear();
                deco.AddNextActions(next);
                host.TapAt(Assert.Single(next).To);
            }
        }
        else
        {
            // Where a child bites: at the top first, then down both sides and across the middle.
            foreach (var (fx, fy) in new[] { (0.5f, 0.85f), (0.3f, 0.62f), (0.7f, 0.62f), (0.4f, 0.38f), (0.62f, 0.2f) })
                host.TapAt(drawn.Min + drawn.Size * new Vector2(fx, fy));
        }
        Assert.Equal(5, deco.Bites);

        // The bite's round part: its picture's main circle is 0.4 of its width across from the centre.
        var bites = host.World.FindAll("Bite").Where(EngineObject.Exists)
            .Select(b => (At: b.Transform.Position.XY(), Radius: 0.4f * b.GetComponent<SpriteMask>()!.Sprite!.Size.X * b.Transform.LossyScale.X))
            .ToList();
        // Points of a drawn shape on a fine grid over its picture: how many, and how many no bite covers.
        (int Shape, int Left) Uneaten(Bounds drawnAt, Func<Vector2, bool> inShape)
        {
            const int Grid = 60;
            int shape = 0, left = 0;
            for (int i = 0; i < Grid; i++)
                for (int j = 0; j < Grid; j++)
                {
                    // Sampling at the centres of 60 x 60 cells gives 3600 points; the first lies
                    // at 0.5 / 60, about 0.008 of the width. Points outside the shape are skipped,
                    // so the two counts stand for areas of the shape itself.
                    var p = drawnAt.Min + drawnAt.Size * new Vector2((i + 0.5f) / Grid, (j + 0.5f) / Grid);
                    if (!inShape(p)) continue;
                    shape++;
                    if (!bites.Any(b => Vector2.Distance(b.At, p) < b.Radius)) left++;
                }
            return (shape, left);
        }

        var (popsicle, left) = Uneaten(drawn, inside);
        // At most a fifth may be left: with 2000 points in the popsicle, up to 400 may be
        // uncovered. The sauce below is held to a tenth.
        Assert.True(left <= popsicle / 5, $"{100 * left / popsicle}% of the popsicle is left after five bites");

        var (poured, sauceLeft) = Uneaten(Popsicle(host).GetChild(Kitchen.PopsicleChildren.Topping).GetComponent<SpriteRenderer>()!.Bounds, sauce);
        // Without a single point in the sauce's shape the next check would pass for nothing and
        // the message would divide by zero.
        Assert.True(poured > 0);
        Assert.True(sauceLeft <= poured / 10, $"{100 * sauceLeft / poured}% of the sauce is left after five bites");
    }

    [Fact]
    public void The_popsicle_stands_behind_the_utensils_hanging_on_the_wall_and_clear_of_them()
    {
        // The bear's ears reach highest, under the utensils on the ice-cream line's wall, which stays up
        // through decoration.
        using var host = Line(out var deco, "Mold 3", scene: IceCreamPopsicleScene.Name);
        host.Tap("Sprinkles Button");
        host.Tap("Sprinkles Grid/Heart");
        host.Tap("Toppings Button");
        host.Tap("Mold 3 Toppings/Panel/Buttons/caramel");
        host.Seconds(3.2);
        // Line hides the hanger as part of its preparation, so it is brought back here to be
        // compared.
        host.GetAny("Hanger").SetActive(true);
        var list = new RenderList();
        list.Build(host.World);
        // The list is in drawing order, so an object with a lower index is painted first and lies
        // behind those that follow.
        var order = list.Items.Select(i => i.Component.SceneObject).ToList();
        int hanger = order.IndexOf(host.Get("Hanger"));
        var icecream = Popsicle(host);
        var parts = new[] { icecream, icecream.GetChild(0), icecream.GetChild(1) }.Concat(deco.generatedToppings).ToList();
        Assert.True(parts.Count > 3);
        // The lower limit matters too: a part that isn't drawn has the index -1 and fails, so
        // nothing passes by being absent.
        Assert.All(parts, part => Assert.InRange(order.IndexOf(part), 0, hanger - 1));
        // Behind them, yet not hidden by them: the utensils end above the sprinkles on the popsicle's top.
        float utensilsEnd = host.Get("Hanger").GetComponent<SpriteRenderer>()!.Bounds.Min.Y;
        Assert.All(deco.generatedToppings, sprinkle =>
        {
            float top = sprinkle.GetComponent<SpriteRenderer>()!.Bounds.Max.Y;
            Assert.True(top < utensilsEnd, $"{sprinkle.Path} reaches {top}, into the utensils ending at {utensilsEnd}");
        });
    }

    [Fact]
    public void Without_a_mold_surface_sprinkles_fall_to_the_ground_and_are_gone()
    {
        using var host = Line(out var deco, mold: null);
        host.Tap("Sprinkles Button");
        host.Tap("Sprinkles Grid/Red");
        // A copy is taken, because sprinkles leave the live list as they hit the ground and the
        // objects are still needed for the last check.
        var poured = deco.generatedToppings.ToList();
        Assert.Equal(deco.red.Count, poured.Count);
        host.Seconds(4);
        Assert.Empty(deco.generatedToppings);
        Assert.All(poured, s => Assert.True(s.IsDestroyed));
    }

    [Fact]
    public void Only_the_sprinkles_still_listed_are_eaten_with_the_popsicle()
    {
        using var host = Line(out var deco, "Mold 2");
        host.Tap("Sprinkles Button");
        host.Tap("Sprinkles Grid/Green");
        host.Seconds(3);
        // One sprinkle is knocked off the popsicle: it falls to the ground and leaves the list.
        var stray = deco.generatedToppings[0];
        // A rested sprinkle is static and would hang in the air, so it is made dynamic and given
        // gravity before it is moved to x = 4, beside the popsicle.
        stray.GetComponent<Rigidbody>()!.BodyType = BodyType.Dynamic;
        stray.GetComponent<Rigidbody>()!.GravityScale = 1;
        stray.Transform.Position = new Vector3(4f, 1f, 0);
        host.Seconds(2);
        Assert.True(stray.IsDestroyed);
        Assert.DoesNotContain(stray, deco.generatedToppings);
        Assert.Equal(deco.green.Count - 1, deco.generatedToppings.Count);

        ToEating(host);
        Assert.True(deco.bite);
        // The sprinkles that stayed are drawn only outside masks, just like the popsicle, so a
        // bite mark cuts them away with it.
        Assert.All(deco.generatedToppings, s =>
            Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, s.GetComponent<SpriteRenderer>()!.MaskInteraction));
    }

    /// <summary>
    /// The sauce buttons of all three mold panels, hidden ones included, followed by the button
    /// that opens the menu. All of them must sleep together while a sauce slides.
    /// </summary>
    private static IEnumerable<Button> ToppingButtons(HeadlessHost host) =>
        Enumerable.Range(1, 3).SelectMany(m => host.GetAny($"Mold {m} Toppings").GetChild(0).GetChild(0).Transform.Children)
            .Select(t => t.SceneObject.GetComponent<Button>()!)
            .Append(ButtonOf(host, "Toppings Button"));

    [Fact]
    public void A_sauce_slides_down_for_three_seconds_while_no_other_can_be_chosen_and_a_new_one_slides_again()
    {
        using var host = Line(out var deco, "Mold 3");
        host.Tap("Toppings Button");
        Assert.NotNull(host.Find("Mold 3 Toppings"));
        Assert.Null(host.Find("Mold 1 Toppings"));
        // Three panels with three sauces each; the 1 taken off is the menu button appended to the
        // list.
        Assert.Equal(9, ToppingButtons(host).Count() - 1);

        host.Tap("Mold 3 Toppings/Panel/Buttons/chocolate");
        var sauce = Popsicle(host).GetChild(1);
        Assert.True(sauce.ActiveSelf);
        Assert.Equal("decoration/topping-3-chocolate", sauce.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.All(ToppingButtons(host), b => Assert.False(b.Interactable));
        // A tap on another sauce during the slide is ignored: the picture is still the chocolate
        // one.
        host.Tap("Mold 3 Toppings/Panel/Buttons/caramel");
        Assert.Equal("decoration/topping-3-chocolate", sauce.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        host.Seconds(2.8);
        Assert.All(ToppingButtons(host), b => Assert.False(b.Interactable));
        host.Seconds(0.2);
        Assert.All(ToppingButtons(host), b => Assert.True(b.Interactable));
        Assert.Equal(0.981f, sauce.Transform.LocalPosition.Y, 4);

        // Pressed and released by hand to look at the sauce within a few frames. It must be back
        // near the top, between 2.7 and 2.872, before it slides down to 0.981 again.
        host.PressAt(HeadlessHost.CentreOf(host.Get("Mold 3 Toppings/Panel/Buttons/strawberry")));
        host.Frames();
        host.Release();
        host.Frames();
        Assert.Equal("decoration/topping-3-strawberry", sauce.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Same(sauce, Popsicle(host).GetChild(1));
        Assert.InRange(sauce.Transform.LocalPosition.Y, 2.7f, 2.872f);
        host.Seconds(3.1);
        Assert.Equal(0.981f, sauce.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_topping_menu_shows_no_panel_without_a_mold()
    {
        // The name matches none of the three panels. The topping menu still closes the sprinkles,
        // but shows nothing in their place.
        using var host = Line(out _, mold: "Mold 4");
        host.Tap("Sprinkles Button");
        host.Tap("Toppings Button");
        Assert.Null(host.Find("Sprinkles Grid"));
        foreach (var m in new[] { 1, 2, 3 }) Assert.Null(host.Find($"Mold {m} Toppings"));
    }

    [Fact]
    public void The_sticks_scroll_in_again_at_every_press_and_their_buttons_work_only_once_in_place()
    {
        using var host = Line(out _);
        host.Tap("Sticks Button");
        var content = host.Get("Stick Grid/Grid Content");
        // Children count from 0, so child 6 is Stick 7, the one tapped further down.
        var stick = content.GetChild(6).GetComponent<Button>()!;
        host.Seconds(2.8);
        // The component itself is disabled while the sticks scroll, so a finger can't pick one
        // that is rushing past. At 2.8 s it is still off and at 3.1 s it is on.
        Assert.False(stick.Enabled);
        host.Seconds(0.3);
        Assert.True(stick.Enabled);
        Assert.Equal(42.2f, content.Transform.LocalPosition.Y, 3);

        host.Tap("Stick Grid/Grid Content/Stick 7");
        Assert.Equal("decoration/stick-rainbow", Popsicle(host).GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!.Name);

        host.Tap("Sprinkles Button");
        Assert.Null(host.Find("Stick Grid"));
        host.Tap("Sticks Button");
        Assert.NotNull(host.Find("Stick Grid"));
        Assert.Null(host.Find("Sprinkles Grid"));
        // The highest point over 180 frames shows that the scroll really started again from 1268.
        // The end position alone would also be right if the content had never moved.
        float highest = 0;
        for (int i = 0; i < 180; i++)
        {
            host.Frames();
            highest = MathF.Max(highest, content.Transform.LocalPosition.Y);
        }
        Assert.Equal(1268f, highest, 3);
        Assert.Equal(42.2f, content.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_next_button_puts_the_line_to_sleep_under_the_bomb_game()
    {
        using var host = Line(out _);
        host.Tap("Sticks Button");
        host.Tap("Next Button");
        var root = host.GetAny(IcePopsicleScene.LineRoot);
        Assert.Same(root, BomberMan.prevScene);
        Assert.False(root.ActiveSelf);
        // ActiveSelf is read because everything under a sleeping root is invisible anyway. The
        // menu parts must be switched off themselves, or they would reappear when the line wakes
        // for the eating.
        foreach (var name in new[] { "Next Button", "Main Grid", "Stick Grid" })
            Assert.False(host.GetAny(name).ActiveSelf);
        host.Frames();
        Assert.True(host.World.Scenes.IsLoaded(BomberMan.SceneName));
    }

    [Fact]
    public void Taps_while_decorating_and_during_the_eating_hint_are_not_bites()
    {
        using var host = Line(out var deco);
        var centre = Popsicle(host).Transform.Position.XY();
        // Four taps fall in the phases in which biting is not allowed: while decorating, as the
        // hint begins, at 2 s when it stands in the middle, and at 3.8 s shortly before it has
        // left.
        host.TapAt(centre);
        host.Tap("Next Button");
        BombGameHandsBack(host);
        host.TapAt(centre);
        host.Seconds(2);
        Assert.Equal(0f, host.Get("Eating Indication").Transform.Position.Y, 3);
        host.TapAt(centre);
        host.Seconds(1.8);
        host.TapAt(centre);
        Assert.False(deco.bite);
        Assert.Equal(0, deco.Bites);
        Assert.Null(host.Find("Bite"));

        host.Seconds(0.3);
        Assert.True(deco.bite);
        Assert.Equal(6.63f, host.Get("Eating Indication").Transform.Position.Y, 3);
        var icecream = Popsicle(host);
        // The popsicle's own mask has exactly its shape. Left on, it would hide the popsicle,
        // which from now on is drawn only outside masks.
        Assert.False(icecream.GetComponent<SpriteMask>()!.Enabled);
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, icecream.GetComponent<SpriteRenderer>()!.MaskInteraction);
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, icecream.GetChild(1).GetComponent<SpriteRenderer>()!.MaskInteraction);
        // Child 0 is the stick, which isn't eaten: bite marks must not cut it, unlike the sauce in
        // child 1.
        Assert.Equal(SpriteMaskInteraction.None, icecream.GetChild(0).GetComponent<SpriteRenderer>()!.MaskInteraction);
    }

    [Fact]
    public void Five_bites_on_the_popsicle_finish_it_and_the_end_buttons_follow_on_the_next_frame()
    {
        using var host = Line(out var deco);
        var drawn = Popsicle(host).GetComponent<SpriteRenderer>()!.Bounds;
        Assert.False(host.ShowsHandAt(drawn.Center), "not while it is decorated");
        ToEating(host);
        // While it can be bitten, the hand shows over the popsicle's picture, and not beside it.
        Assert.True(host.ShowsHandAt(drawn.Center));
        Assert.True(host.ShowsHandAt(drawn.Min + new Vector2(0.05f)));
        Assert.False(host.ShowsHandAt(new Vector2(drawn.Max.X + 0.3f, drawn.Center.Y)));

        // Two taps only 0.05 outside the picture, to the right and below, don't count as bites.
        host.TapAt(drawn.Max.X + 0.05f, drawn.Center.Y);
        host.TapAt(drawn.Center.X, drawn.Min.Y - 0.05f);
        Assert.Equal(0, deco.Bites);

        // The same spot may be bitten twice: both taps count and both leave a mark.
        var spot = new Vector2(0.3f, 2.5f);
        host.TapAt(spot);
        host.TapAt(spot);
        Assert.Equal(2, deco.Bites);
        var marks = host.World.FindAll("Bite");
        Assert.Equal(2, marks.Count);
        Assert.All(marks, m => Assert.NotNull(m.GetComponent<SpriteMask>()));
        Assert.All(marks, m => Assert.Null(m.Transform.Parent));
        Assert.True(Vector2.Distance(spot, marks[0].Transform.Position.XY()) < 1e-4f);

        // Just inside two opposite corners of the picture's rectangle: both count, which makes
        // four bites.
        host.TapAt(drawn.Min.X + 0.05f, drawn.Min.Y + 0.05f);
        host.TapAt(drawn.Max.X - 0.05f, drawn.Max.Y - 0.05f);
        Assert.Null(host.Find("Home"));
        // The fifth bite is pressed and held for one frame, as Tap would run past the moment in
        // question. The bite is counted there, and the end buttons appear in the frame that
        // follows.
        host.PressAt(drawn.Center);
        host.Frames();
        Assert.Equal(5, deco.Bites);
        Assert.Null(host.Find("Home"));
        host.Release();
        host.Frames();
        Assert.NotNull(host.Find("Home"));
        Assert.NotNull(host.Find("Level Selection"));
        Assert.Null(host.Find(HomeParts.ButtonName)); // one Home on screen, the one that does not ask

        host.TapAt(drawn.Center);
        // A further tap neither raises the count nor plays the sound, which was heard once per
        // bite.
        Assert.Equal(5, deco.Bites);
        Assert.Equal(5, host.World.Audio.PlayLog.Count(p => p.Name == "bitesound"));
        Assert.False(host.ShowsHandAt(drawn.Center), "eaten: nothing left to bite");
    }

    [Theory]
    [InlineData("Home", MainMenuScene.Name)]
    [InlineData("Level Selection", LevelSelectionScene.Name)]
    [InlineData(null, MainMenuScene.Name)]
    public void The_end_buttons_lead_home_and_to_the_line_selection_and_the_back_key_home(string? button, string scene)
    {
        using var host = Line(out var deco);
        ToEating(host);
        // The point lies on the popsicle, and repeated bites at one place count, so five taps are
        // enough to finish it.
        for (int i = 0; i < 5; i++) host.TapAt(0, 1.5f);
        host.Frames();
        if (button is null) host.Back();
        else host.Tap(button);
        Assert.True(host.RunUntil(() => host.World.Scenes.IsLoaded(scene), 3));
    }

    [Fact]
    public void The_run_script_decorates_and_eats_the_popsicle_in_five_bites()
    {
        using var host = Line(out var deco, intro: false);
        var player = new ScriptPlayer(RunScript.Load(ScriptRuns.ScriptPath("decoration.script")), host.World);
        bool handedBack = false;
        // The limit of 3600 frames ends the test if the script gets stuck; the state checked
        // afterwards then shows that it didn't complete.
        for (int frame = 0; frame < 60 * 60 && player.State == ScriptState.Running; frame++)
        {
            // The player has to act before the frame is run, so that its input is part of that
            // frame.
            player.BeforeFrame();
            host.Frames();
            // The bomb game stands in here: once the line has gone to sleep under it, it hands back.
            if (!handedBack && BomberMan.prevScene is { ActiveSelf: false })
            {
                handedBack = true;
                BombGameHandsBack(host);
            }
        }
        Assert.True(player.State == ScriptState.Completed, player.Failure);
        Assert.True(handedBack);
        Assert.Equal(5, deco.Bites);
        Assert.NotEmpty(deco.generatedToppings);
        Assert.True(Popsicle(host).GetChild(1).ActiveSelf);
        Assert.NotNull(host.Find("Home"));
    }
}
