/*
 * Drives the draggable kitchen tools in a headless host and checks what press, drag and release do
 * to their position, sorting layer, tint, collider and tweens. ToolScene builds the same bench for
 * whichever component type a test names and hands back the running host with the tool and its
 * indicator. A test then moves the pointer, steps frames and reads the state, so most numbers here
 * are frame counts or places measured from that bench. ComponentCalls reaches the tools'
 * non-public pointer handlers for event orders that a real pointer would not produce.
 */
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Tests;

public class DragToolTests
{
    private static readonly Sprite Picture = new("test/tool", new Vector2(2, 2));

    /// <summary>A tool at (1, 1, 0.5) with three children (each with its own children) and an indicator.</summary>
    private static HeadlessHost ToolScene<T>(out T tool, out SceneObject ind) where T : Component, new()
    {
        // A lambda may not capture out parameters, so the scene builder fills these locals, and
        // they are copied out once a frame has run.
        T? made = null;
        SceneObject? indicator = null;
        var host = GameHost.WithScenes(("Bench", s =>
        {
            s.Camera();
            s.Sound("DragSound");
            indicator = s.Root("Indicator", 4, -3);
            indicator.Add<SpriteRenderer>(r => { r.Sprite = Picture; r.Color = Color.Invisible; });
            // The scale of 0.7 and the z of 0.5 differ from what a held tool gets (scale 1 for
            // some tools, z 0), so a test can tell a restored value from one that was left alone.
            var o = s.Root("Tool", 1, 1, 0.5f).Scaled(0.7f);
            o.Add<SpriteRenderer>(r => { r.Sprite = Picture; r.OrderInLayer = 4; });
            // The callback for the order captures the loop variable itself, so it has to run
            // before i moves on. It does: c1 ends up with order 11, which the glide test reads
            // back.
            for (int i = 0; i < 4; i++)
            {
                var c = o.Child("c" + i);
                // c3 gets no renderer although its descendants do, so a tool has to cope with a
                // child that has nothing to draw.
                if (i != 3) c.Add<SpriteRenderer>(r => { r.Sprite = Picture; r.OrderInLayer = 10 + i; });
                for (int j = 0; j < 2; j++)
                {
                    var g = c.Child($"c{i}{j}");
                    g.Add<SpriteRenderer>(r => r.Sprite = Picture);
                    g.Child($"c{i}{j}0").Add<SpriteRenderer>(r => r.Sprite = Picture);
                }
            }
            made = o.Add<T>();
            // T is only known to be a Component, so the field is set by reflection. A tool type
            // without a public field named ind would fail here with a null reference.
            typeof(T).GetField("ind")!.SetValue(made, indicator);
        }
        ));
        host.Frames();
        tool = made!;
        ind = indicator!;
        return host;
    }

    private static SpriteRenderer S(HeadlessHost host, string path) => host.Get<SpriteRenderer>(path);

    [Fact]
    public void A_tool_released_away_from_any_target_jumps_back_and_blinks_again()
    {
        using var host = ToolScene<PlateDrag>(out var tool, out var ind);
        var sprite = tool.GetComponent<SpriteRenderer>()!;
        // The press lands 0.2 right of and 0.1 above the tool's centre at (1, 1). That offset is
        // kept, so a pointer at (-3.2, -2.9) puts the tool at (-3.4, -3).
        host.PressAt(new Vector2(1.2f, 1.1f));
        host.Frames();
        Assert.Equal("Drag", sprite.SortingLayer);
        Assert.Equal(Color.White, ind.GetComponent<SpriteRenderer>()!.Color);
        Assert.Single(host.World.Audio.PlayLog, p => p.Name == "DragSound");

        host.MovePointer(new Vector2(-3.2f, -2.9f));
        host.Frames(2);
        // The tool keeps the offset it was grabbed at, and lies on z = 0 while dragged.
        Assert.True(Vector3.Distance(new Vector3(-3.4f, -3f, 0), tool.Transform.Position) < 1e-4f);

        host.ReleaseAt(new Vector2(-3.2f, -2.9f));
        host.Frames();
        Assert.Equal(new Vector3(1, 1, 0.5f), tool.Transform.Position);
        Assert.Equal("Default", sprite.SortingLayer);
        Assert.Equal(Color.Invisible, ind.GetComponent<SpriteRenderer>()!.Color);
        // The blink is a tween on the renderer, not on the transform. Half a second later its red
        // has dropped below 0.9, which shows that the tint really moves.
        Assert.Equal(1, host.World.Tweens.RunningOn(sprite));
        host.Frames(30);
        Assert.True(sprite.Color.R < 0.9f);
    }

    /// <summary>
    /// Each row pairs a tool with the paths of the renderers it must lift. Names follow ToolScene:
    /// c1 is a child, c10 its first child, and c100 the one below that.
    /// </summary>
    public static TheoryData<string, string[]> LiftedParts => new()
    {
        { nameof(PlateDrag), new[] { "Tool" } },
        { nameof(IceJuicerDrag), new[] { "Tool", "Tool/c0", "Tool/c1", "Tool/c2" } },
        { nameof(IceCreamMoldDrag), new[] { "Tool", "Tool/c0", "Tool/c1", "Tool/c2" } },
        { nameof(IcePotDrag), new[] { "Tool", "Tool/c1", "Tool/c0/c00/c000" } },
        { nameof(IceCreamPotDrag), new[] { "Tool", "Tool/c1/c10/c100", "Tool/c1/c11/c110" } },
        { nameof(IceCreamBowlDrag), new[] { "Tool", "Tool/c1", "Tool/c0/c00/c000" } },
        { nameof(BowlIngredientsDrag), new[] { "Tool", "Tool/c0", "Tool/c1", "Tool/c2" } },
    };

    [Theory]
    [MemberData(nameof(LiftedParts))]
    public void Each_tool_lifts_exactly_its_own_parts_onto_the_drag_layer_while_held(string toolName, string[] lifted)
    {
        // A generic call needs its type at compile time, hence one arm per tool. The last arm
        // takes any name not listed above it, so a new row in LiftedParts needs its own arm or it
        // would run as BowlIngredientsDrag.
        var host = toolName switch
        {
            nameof(PlateDrag) => ToolScene<PlateDrag>(out _, out _),
            nameof(IceJuicerDrag) => ToolScene<IceJuicerDrag>(out _, out _),
            nameof(IceCreamMoldDrag) => ToolScene<IceCreamMoldDrag>(out _, out _),
            nameof(IcePotDrag) => ToolScene<IcePotDrag>(out _, out _),
            nameof(IceCreamPotDrag) => ToolScene<IceCreamPotDrag>(out _, out _),
            nameof(IceCreamBowlDrag) => ToolScene<IceCreamBowlDrag>(out _, out _),
            _ => ToolScene<BowlIngredientsDrag>(out _, out _),
        };
        // Disposes the host at the end of the test.
        using var run = host;
        // Holds 20 paths: the tool, c0 to c2, eight grandchildren and the eight objects below
        // those. Checking all of them shows that nothing beyond the listed parts is lifted.
        var all = host.Get("Tool").GetComponentsInChildren<SpriteRenderer>().Select(r => r.SceneObject.Path).ToList();

        host.PressAt(new Vector2(1, 1));
        host.Frames();
        var onDrag = all.Where(p => S(host, p).SortingLayer == "Drag").ToList();
        // Both sides are sorted, so only the set of paths counts and not the order in which the
        // renderers are found.
        Assert.Equal(lifted.OrderBy(p => p), onDrag.OrderBy(p => p));
        // Every tool but the plate is held at full size.
        Assert.Equal(toolName == nameof(PlateDrag) ? 0.7f : 1f, host.Get("Tool").Transform.LocalScale.X);

        host.ReleaseAt(new Vector2(1, 1));
        // 40 frames outlast the slowest return, the ingredient container's glide of about 30
        // frames, during which its parts stay on the drag layer.
        host.Frames(40);
        Assert.All(all, p => Assert.Equal("Default", S(host, p).SortingLayer));
    }

    [Fact]
    public void A_tool_attached_at_run_time_brings_the_collider_it_needs()
    {
        using var host = GameHost.WithScenes(("Empty", s => s.Camera()));
        var world = host.World;
        var bare = world.CreateObject("Bare");
        bare.AddComponent<IcePotDrag>();
        Assert.IsType<PolygonCollider>(bare.GetComponent<Collider>());

        var boxed = world.CreateObject("Boxed");
        // A box already on the object does not satisfy the bowl's tool, which adds a polygon
        // collider beside it.
        boxed.AddComponent<BoxCollider>();
        boxed.AddComponent<IceCreamBowlDrag>();
        Assert.Single(boxed.GetComponents<PolygonCollider>());

        // A collider on its way out does not count: the mold gets a box of its own.
        var mold = world.CreateObject("Mold");
        world.Destroy(mold.AddComponent<BoxCollider>());
        mold.AddComponent<IceCreamMoldDrag>();
        // Both the old and the new collider are boxes, so the check below says something only
        // after the frame that removes the old one.
        host.Frames();
        Assert.IsType<BoxCollider>(mold.GetComponent<Collider>());
    }

    [Fact]
    public void The_jug_blinks_its_child_2_and_the_mold_blinks_itself_and_its_stick()
    {
        // Each host has its own block, so the first is disposed before the second starts.
        using (var host = ToolScene<IceJuicerDrag>(out _, out _))
        {
            host.TapAt(1, 1);
            Assert.Equal(1, host.World.Tweens.RunningOn(S(host, "Tool/c2")));
            Assert.Equal(0, host.World.Tweens.RunningOn(S(host, "Tool")));
        }
        using (var host = ToolScene<IceCreamMoldDrag>(out var mold, out _))
        {
            Assert.NotNull(mold.GetComponent<BoxCollider>());
            host.TapAt(1, 1);
            Assert.Equal(1, host.World.Tweens.RunningOn(S(host, "Tool")));
            Assert.Equal(1, host.World.Tweens.RunningOn(S(host, "Tool/c1")));
        }
    }

    [Fact]
    public void The_ingredient_container_glides_back_shrunk_with_its_collider_off_until_it_arrives()
    {
        using var host = ToolScene<BowlIngredientsDrag>(out var tool, out var ind);
        long upFrame = 0;
        // Notes the frame in which the release was reported. It must equal the frame the swipe
        // ended in, so the event comes at the release and not when the glide arrives.
        tool.ActionUpEvent += () => upFrame = host.World.Time.FrameCount;
        host.Swipe(new Vector2(1, 1), new Vector2(-4, 2), 0.2);
        long released = host.World.Time.FrameCount;
        var collider = tool.GetComponent<Collider>()!;
        Assert.Equal(released, upFrame);
        Assert.False(collider.Enabled);
        Assert.Equal(Color.White, ind.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal("Drag", S(host, "Tool/c1").SortingLayer);

        // The collider is still off after 28 frames and on again after 31, which puts the arrival
        // at about half a second of 60 frames.
        host.Frames(28);
        Assert.False(collider.Enabled);
        host.Frames(3);
        Assert.True(collider.Enabled);
        Assert.Equal(new Vector3(1, 1, 0), tool.Transform.Position); // z 0: it glides to (x, y, 0)
        // The container rests at 0.4, which is neither the scene's 0.7 nor the full size it has
        // while held.
        Assert.Equal(new Vector3(0.4f), tool.Transform.LocalScale);
        // 4 and 11 are the orders ToolScene gave, so whatever lifting did to them has been undone.
        Assert.Equal(4, S(host, "Tool").OrderInLayer);
        Assert.Equal(11, S(host, "Tool/c1").OrderInLayer);
        Assert.Equal("Default", S(host, "Tool/c1").SortingLayer);
        Assert.Equal(Color.Invisible, ind.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void The_ice_cream_bowl_bobs_a_little_above_its_place_instead_of_blinking()
    {
        using var host = ToolScene<IceCreamBowlDrag>(out var bowl, out _);
        host.Swipe(new Vector2(1, 1), new Vector2(3, -2), 0.2);
        Assert.Equal(0, host.World.Tweens.RunningOn(bowl.GetComponent<SpriteRenderer>()!));
        var ys = new List<float>();
        // 120 frames are two seconds, enough for two bobs of half a second up and half a second
        // down.
        for (int i = 0; i < 120; i++)
        {
            host.Frames();
            ys.Add(bowl.Transform.Position.Y);
        }
        Assert.Equal(1.3f, ys.Max(), 2);
        Assert.Equal(1f, ys.Min(), 2);
        // Index 28 holds the height after 29 frames, close to the top. One decimal of precision
        // leaves room for a frame more or less.
        Assert.Equal(1.3f, ys[28], 1); // up in 0.5 s, then down again
        Assert.Equal(1f, ys[58], 1);
    }

    [Fact]
    public void A_press_while_held_and_a_drag_or_release_while_idle_do_nothing()
    {
        using var host = ToolScene<PlateDrag>(out var plate, out _);
        int downs = 0, moves = 0, ups = 0;
        plate.ActionDownEvent += () => downs++;
        plate.ActionMoveEvent += () => moves++;
        plate.ActionUpEvent += () => ups++;

        host.Frames();
        // A drag and a release without a press before them must raise no event and leave the tool
        // where it is.
        host.Get("Tool").SendMessageForTest("OnPointerDrag");
        host.Get("Tool").SendMessageForTest("OnPointerUp");
        Assert.Equal((0, 0, 0), (downs, moves, ups));
        Assert.Equal(new Vector3(1, 1, 0.5f), plate.Transform.Position);

        host.PressAt(new Vector2(1, 1));
        host.Frames();
        // A second press while the tool is held must neither count as a new grab nor play the
        // sound again.
        host.Get("Tool").SendMessageForTest("OnPointerDown");
        Assert.Equal(1, downs);
        Assert.Single(host.World.Audio.PlayLog, p => p.Name == "DragSound");
    }

    [Fact]
    public void Listeners_added_from_many_threads_at_once_are_all_called()
    {
        using var host = ToolScene<PlateDrag>(out var plate, out _);
        int called = 0;
        // Holds all the threads back until each has been started, so that their changes to the
        // event overlap as much as possible.
        var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            start.Wait();
            for (int i = 0; i < 500; i++)
            {
                // Every thread adds 500 counting listeners and, in between, adds and removes one
                // that does nothing. An update lost between two threads would leave fewer than 8 x
                // 500 = 4000 calls at the tap.
                Action a = () => Interlocked.Increment(ref called);
                plate.ActionDownEvent += a;
                Action b = () => { };
                plate.ActionDownEvent += b;
                plate.ActionDownEvent -= b;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        threads.ForEach(t => t.Join());

        host.TapAt(1, 1);
        Assert.Equal(4000, called);
    }
}

internal static class ComponentCalls
{
    /// <summary>Calls a pointer handler on every component of the object, as the engine would.</summary>
    public static void SendMessageForTest(this SceneObject o, string handler)
    {
        // The handler is looked up on the component's own type among its non-public instance
        // methods, and a component without it is skipped. A private handler declared in a base
        // class would not be found this way.
        foreach (var c in o.Components)
            c.GetType().GetMethod(handler, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)?.Invoke(c, null);
    }
}
