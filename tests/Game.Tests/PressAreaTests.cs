using System.Reflection;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>
/// Everything a child presses is at least 80 × 80 pixels in a 1920 × 1080 window (and as much in
/// proportion in any other): every button of every scene, every tool and every tap target, measured as
/// the press takes it (a button's rectangle, a tool's outline, a tap target's bounds).
/// </summary>
public class PressAreaTests
{
    private const float MinPixels = 80;

    /// <summary>The smallest side seen of each thing that can be pressed, in pixels.</summary>
    internal sealed class PressAreas
    {
        public readonly Dictionary<string, float> Smallest = new();

        public void Note(string what, Vector2 pixels)
        {
            float side = MathF.Min(pixels.X, pixels.Y);
            if (!Smallest.TryGetValue(what, out var seen) || side < seen) Smallest[what] = side;
        }

        public IEnumerable<string> TooSmall =>
            Smallest.Where(kv => kv.Value < MinPixels - 0.5f).Select(kv => $"{kv.Key}: {kv.Value:0} px");
    }

    /// <summary>Measures, every frame as it is drawn, what can be pressed now.</summary>
    private sealed class PressAreaWatch : Component
    {
        public readonly PressAreas Seen = new();

        protected override void OnOverlay() => Measure(World, Seen, includeWaiting: false);
    }

    /// <summary>
    /// Every button (waiting ones too, with <paramref name="includeWaiting"/>) and every collider that a
    /// press works on now: one whose object handles the pointer, or a tap target.
    /// </summary>
    private static void Measure(World world, PressAreas into, bool includeWaiting)
    {
        foreach (var o in world.AllObjects())
        {
            if (!includeWaiting && !o.ActiveInHierarchy) continue;
            if (o.GetComponent<Button>() is { } b && (includeWaiting || b.IsUsable) && b.HitArea is { RaycastTarget: true } area
                && area.Canvas is { } canvas && !IsBackdrop(area))
                into.Note(o.Path, CanvasPixels(area, canvas) * PixelsPerCanvasPixel(world, canvas));
            foreach (var c in o.GetComponents<Collider>())
            {
                if (!c.IsActiveAndEnabled || !(c.IsTapTarget || HandlesPointer(o))) continue;
                if (world.MainCamera is not { } cam) continue;
                float perUnit = world.Screen.Height / cam.ViewSize.Y;
                into.Note(o.Path, PressedSize(c) * perUnit);
            }
        }
    }

    /// <summary>A backdrop that takes the presses behind a popup is no control.</summary>
    private static bool IsBackdrop(UIElement area) => area.Size.X >= 1920 && area.Size.Y >= 1080;

    private static Vector2 CanvasPixels(UIElement area, Canvas canvas)
    {
        var size = area.Size;
        for (var t = area.Transform; t is not null && t != canvas.Transform; t = t.Parent)
            size *= new Vector2(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y));
        return size;
    }

    private static float PixelsPerCanvasPixel(World world, Canvas canvas)
    {
        canvas.Layout();
        var cam = canvas.ViewCamera!;
        return canvas.ScaleFactor * world.Screen.Height / cam.ViewSize.Y;
    }

    /// <summary>
    /// The square a press is sure to land in: the largest square inside what the press is tested against
    /// (the outline of a tool, the bounds of a tap target), looked for about points across the bounds.
    /// </summary>
    private static Vector2 PressedSize(Collider c)
    {
        var b = c.Bounds;
        if (c.IsTapTarget) return b.Size;
        float best = 0;
        const int Steps = 12;
        for (int i = 1; i < Steps; i++)
            for (int j = 1; j < Steps; j++)
            {
                var centre = b.Min + b.Size * new Vector2(i, j) / Steps;
                float lo = 0, hi = MathF.Min(b.Size.X, b.Size.Y);
                for (int k = 0; k < 16; k++)
                {
                    float side = (lo + hi) / 2, half = side / 2;
                    bool inside = c.OverlapPoint(centre) && c.OverlapPoint(centre + new Vector2(half, half))
                        && c.OverlapPoint(centre - new Vector2(half, half)) && c.OverlapPoint(centre + new Vector2(half, -half))
                        && c.OverlapPoint(centre + new Vector2(-half, half));
                    if (inside) lo = side;
                    else hi = side;
                }
                best = MathF.Max(best, lo);
            }
        return new Vector2(best, best);
    }

    private static bool HandlesPointer(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            foreach (var name in new[] { "OnPointerDown", "OnPointerDrag", "OnPointerUp" })
                if (c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)?.DeclaringType != typeof(Component)) return true;
        }
        return false;
    }

    [Fact]
    public void Every_button_and_tool_of_every_scene_is_big_enough_for_a_small_finger()
    {
        var tooSmall = new List<string>();
        foreach (var scene in SceneCatalog.Names)
        {
            using var host = GameHost.Start(scene);
            // A later run: the menu plays its intro rather than waiting behind the privacy notice.
            host.World.Settings.SetInt(FrontEnd.FrontEndKeys.FirstTimeGamePlay, 1);
            // Past each scene's intro, so that what grows or hops in is at its full size.
            host.Seconds(14);
            var seen = new PressAreas();
            Measure(host.World, seen, includeWaiting: true);
            tooSmall.AddRange(seen.TooSmall.Select(t => scene + ": " + t));
        }
        Assert.True(tooSmall.Count == 0, string.Join("\n", tooSmall));
    }

    [Theory]
    [InlineData(IcePopsicleScene.Name)]
    [InlineData(IceCreamPopsicleScene.Name)]
    public void Every_tool_a_line_hands_the_child_while_it_is_played_is_big_enough(string line)
    {
        using var host = GameHost.Start(line);
        var seen = host.World.CreateObject("Press Areas", Vector3.Zero, host.World.Scenes.PersistentScene).AddComponent<PressAreaWatch>().Seen;
        if (line == IcePopsicleScene.Name) LinePlays.FruitIce(host);
        else LinePlays.IceCream(host);
        Assert.True(!seen.TooSmall.Any(), string.Join("\n", seen.TooSmall));
        // The watch saw the tools that are only made tools during play.
        Assert.Contains(seen.Smallest.Keys, k => k.EndsWith("/bowl ", StringComparison.Ordinal) || k == "Pot");
    }
}
