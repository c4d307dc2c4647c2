/*
 * Checks what RenderList.Build collects from a world, and in which order: world items, masks and
 * canvases with their elements. Each test starts the fixture's "Showcase" scene in a headless
 * host, changes objects if it needs to, builds a list and compares object names, so nothing has to
 * be drawn. A list holds the state of its last Build; a later change to the world shows up only
 * after another one.
 */
using FrostyKitchen.Desktop.Fixture;

namespace Desktop.Tests;

public class RenderListTests
{
    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Showcase()
    {
        var host = new HeadlessHost(FixtureGame.Setup, new RunOptions { ContentRoot = FixtureGame.ContentRoot });
        host.Start("Showcase");
        host.Frames(2);
        return host;
    }

    private static List<string> Names(RenderList list) => list.Items.Select(i => i.Component.SceneObject.Name).ToList();

    [Fact]
    public void World_items_sort_by_layer_then_order_then_scene_order()
    {
        using var host = Showcase();
        var list = new RenderList();
        list.Build(host.World);
        var names = Names(list);

        // "Under" is made first but sits on a higher layer; "High" is made first with the higher order.
        Assert.True(names.IndexOf("Over") < names.IndexOf("Under"));
        Assert.True(names.IndexOf("Low") < names.IndexOf("High"));
        // Equal keys keep scene order, parents before children.
        Assert.True(names.IndexOf("Bitten") < names.IndexOf("Bar"));
        Assert.True(names.IndexOf("Sprinkles") < names.IndexOf("Bitten"));
        // "Under" has to come last of all, particles included, because of its higher layer.
        Assert.Equal("Under", names[^1]);
        Assert.Contains(list.Items, i => i.Kind == DrawKind.Particles);
        Assert.Equal(new[] { "Popsicle", "Bite" }, list.Masks.Select(m => m.SceneObject.Name));
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_are_left_out()
    {
        using var host = Showcase();
        host.Get("Over").SetActive(false);
        host.Get("Popsicle").GetComponent<SpriteMask>()!.Enabled = false;
        host.Get("Canvas/Title").GetComponent<Text>()!.Enabled = false;
        var list = new RenderList();
        list.Build(host.World);

        Assert.DoesNotContain("Over", Names(list));
        Assert.Equal(new[] { "Bite" }, list.Masks.Select(m => m.SceneObject.Name));
        // Disabling the title's Text takes out that one element; its canvas and the other elements
        // stay.
        Assert.Equal(new[] { "Button", "Label" }, Assert.Single(list.Canvases).Elements.Select(e => e.SceneObject.Name));
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_a_disabled_canvas_hides_its_interface_only()
    {
        using var host = Showcase();
        var world = host.World;
        var back = world.CreateObject("Back");
        back.AddComponent<Canvas>().SortingOrder = -5;
        back.Child("Panel").Add<Image>();
        var list = new RenderList();
        list.Build(world);
        Assert.Equal(new[] { "Back", "Canvas" }, list.Canvases.Select(c => c.Canvas.SceneObject.Name));

        back.GetComponent<Canvas>()!.Enabled = false;
        back.Child("Sticker").Add<SpriteRenderer>(r => r.Sprite = world.Resources.Sprite("shapes/square"));
        // Building into the same list replaces the earlier result, or "Back" would still be among
        // the canvases. "Sticker" is a child of the disabled canvas but a world sprite, so it
        // stays.
        list.Build(world);
        Assert.Equal(new[] { "Canvas" }, list.Canvases.Select(c => c.Canvas.SceneObject.Name));
        Assert.Contains("Sticker", Names(list));
    }
}
