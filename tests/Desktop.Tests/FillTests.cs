/*
 * Checks two choices WorldRenderer makes to save drawing work, without opening a window. For the
 * first, the Showcase scene runs headless, a backdrop is laid over part of its layers, and
 * FirstUncovered is asked at which index of the built render list drawing can start. For the
 * second, OneToOne gets a matrix and sizes directly, with no scene. Both depend on the scale of 72
 * pixels per unit.
 */
using FrostyKitchen.Desktop.Fixture;
using FrostyKitchen.Desktop.Rendering;

namespace Desktop.Tests;

/// <summary>
/// What the window leaves undrawn or fills the cheap way: layers under an opaque backdrop that fills the
/// view, and pictures whose texels meet the pixels one to one.
/// </summary>
public class FillTests
{
    // The fixture's camera at 1280 × 720: ten units high, centred on the origin.
    private const float PixelsPerUnit = 72;
    /// <summary>
    /// 1280 / 72 is 17.7778 units across and 720 / 72 is 10 units high.
    /// </summary>
    private static readonly Bounds View = Bounds.FromCenter(Vector2.Zero, new Vector2(17.7778f, 10));

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Showcase(out SpriteRenderer backdrop)
    {
        var host = new HeadlessHost(FixtureGame.Setup, new RunOptions { ContentRoot = FixtureGame.ContentRoot });
        host.Start("Showcase");
        host.Frames(2);
        backdrop = Backdrop(host.World, "Backdrop", 50);
        return host;
    }

    // A square stretched over the whole view, in the middle of the Default layer's order.
    private static SpriteRenderer Backdrop(World world, string name, int order)
    {
        var o = world.CreateObject(name);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = world.Resources.Sprite("shapes/square");
        r.OrderInLayer = order;
        // The sprite must be set before this, as its own size divides the view's: a square one
        // unit wide would be scaled by 17.7778 across and 10 up.
        o.Transform.LocalScale = new Vector3(View.Size.X / r.Sprite.Size.X, View.Size.Y / r.Sprite.Size.Y, 1);
        return r;
    }

    /// <summary>
    /// The list is in drawing order, so a higher index lies over a lower one. Build it again after
    /// changing the scene.
    /// </summary>
    private static List<DrawItem> Items(World world)
    {
        var list = new RenderList();
        list.Build(world);
        return list.Items.ToList();
    }

    [Theory]
    [InlineData("as it is", true)]
    [InlineData("flipped", true)]
    [InlineData("a little larger than the view", true)]
    [InlineData("see-through pixels", false)]
    [InlineData("tinted see-through", false)]
    [InlineData("turned", false)]
    [InlineData("a pixel short of the view's edge", false)]
    [InlineData("shown inside a mask only", false)]
    public void A_backdrop_that_fills_the_view_hides_the_layers_under_it_only_when_nothing_can_show_through(string backdropIs, bool hides)
    {
        using var host = Showcase(out var backdrop);
        bool opaquePixels = true;
        var t = backdrop.Transform;
        // "as it is" matches no case and leaves the backdrop exactly filling the view.
        switch (backdropIs)
        {
            case "flipped": backdrop.FlipX = backdrop.FlipY = true; break;
            case "a little larger than the view": t.LocalScale *= 1.05f; break;
            case "see-through pixels": opaquePixels = false; break;
            case "tinted see-through": backdrop.Color = new Color(1, 1, 1, 0.95f); break;
            case "turned": t.LocalEulerAngles = new Vector3(0, 0, 3); break;
            // 1/72 of a unit moves the backdrop right by one pixel, baring a one-pixel strip at
            // the left edge.
            case "a pixel short of the view's edge": t.LocalPosition = new Vector3(1 / PixelsPerUnit, 0, 0); break;
            case "shown inside a mask only": backdrop.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask; break;
        }
        var items = Items(host.World);
        int at = items.FindIndex(i => i.Component == backdrop);
        // Something must lie under the backdrop and something over it. At index 0, hiding and not
        // hiding would give the same answer.
        Assert.InRange(at, 1, items.Count - 2);

        // The callback answers whether a sprite's pixels are opaque. It says yes for the backdrop
        // alone, so no other item can be taken as the cover.
        int first = WorldRenderer.FirstUncovered(items, View, PixelsPerUnit, r => r == backdrop && opaquePixels);
        Assert.Equal(hides ? at : 0, first);
    }

    [Fact]
    public void Of_two_backdrops_the_upper_one_hides_the_other_and_what_is_over_it_still_draws()
    {
        using var host = Showcase(out var lower);
        var upper = Backdrop(host.World, "Upper Backdrop", 60);
        var items = Items(host.World);

        // Here every sprite counts as opaque, so both backdrops qualify and the later one has to
        // win.
        int first = WorldRenderer.FirstUncovered(items, View, PixelsPerUnit, _ => true);
        Assert.Equal(items.FindIndex(i => i.Component == upper), first);
        Assert.True(items.FindIndex(i => i.Component == lower) < first);
        // The Front layer's square lies over both.
        Assert.True(items.FindIndex(i => i.Component.SceneObject.Name == "Under") > first);
    }

    /// <summary>
    /// Over 200 texels, 0.99875 gives 199.75 pixels, a quarter pixel off and accepted; 1.005 gives
    /// 201, a whole pixel off and refused. Mirroring keeps texels and pixels matched, while one
    /// degree of turn does not.
    /// </summary>
    [Theory]
    [InlineData("exact", 200, 100, 1f, 1f, 0f, true)]
    [InlineData("a quarter pixel short over the width", 200, 100, 0.99875f, 1f, 0f, true)]
    [InlineData("mirrored", 200, 100, -1f, 1f, 0f, true)]
    [InlineData("a pixel wider than its texels", 200, 100, 1.005f, 1f, 0f, false)]
    [InlineData("squashed", 200, 100, 1f, 0.9f, 0f, false)]
    [InlineData("turned a little", 200, 100, 1f, 1f, 1f, false)]
    public void A_picture_takes_its_texels_unfiltered_only_when_they_meet_the_pixels_one_to_one(string drawn, int texelsWide, int texelsHigh,
        float scaleX, float scaleY, float degrees, bool oneToOne)
    {
        // 200 × 100 pixels at 72 pixels per unit, scaled and turned as the case says.
        var size = new Vector2(200 / PixelsPerUnit, 100 / PixelsPerUnit);
        // Scale applies first, then the turn, then the move. The move is 237.6 by -122.4 pixels,
        // so the accepted cases also show that a position off the whole pixels does not matter.
        var m = Matrix4x4.CreateScale(scaleX, scaleY, 1) * Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180) * Matrix4x4.CreateTranslation(3.3f, -1.7f, 0);
        Assert.True(oneToOne == WorldRenderer.OneToOne(texelsWide, texelsHigh, m, size, PixelsPerUnit), drawn);
    }
}
