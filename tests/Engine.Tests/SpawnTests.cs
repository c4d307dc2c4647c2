/*
 * Checks the reuse of spawned copies by playing short scenes on a headless host. Each test spawns
 * from a template, destroys the copy, lets a frame pass so that it is parked, then spawns again
 * and compares the result with a fresh copy. Host builds a scene whose template carries a
 * component that records its life-cycle calls in a shared journal, while Yard builds a physics
 * scene for comparing motion and memory use. The frame after Destroy matters: only then is the
 * copy ready to be handed out again.
 */
using Engine.Tweening;

namespace Engine.Tests;

/// <summary>
/// Spawned copies are parked when destroyed and used again: a reused copy must be indistinguishable from
/// a fresh one, and a parked one from a destroyed one.
/// </summary>
public class SpawnTests
{
    private static HeadlessHost Host(out SceneObject template) => Host(out template, out _);

    /// <summary>
    /// The template is caught while the scene is being built, so TestScenes.Host must have run that
    /// code before it returns; otherwise template would be null.
    /// </summary>
    private static HeadlessHost Host(out SceneObject template, out Notes journal)
    {
        SceneObject? made = null;
        var log = new Notes();
        var host = TestScenes.Host(("Yard", s =>
        {
            s.MainCamera();
            var t = s.Template("Pebble");
            t.Add<SpriteRenderer>(r => r.Color = Color.White);
            t.Add<CircleCollider>(c => c.Radius = 0.3f);
            t.Add<Rigidbody>(rb => rb.GravityScale = 0.5f);
            var shine = t.Child("Shine", 0.1f, 0.2f);
            // Part points at the template's child, so a copy must have it redirected to its own
            // child. The list starts with one entry so that both lost and leftover entries show.
            t.Add<Counter>(c => { c.Part = shine; c.Seen.Add(7); c.Journal = log; });
            made = t;
        }
        ));
        template = made!;
        journal = log;
        return host;
    }

    private static SceneObject Spawn(HeadlessHost host, SceneObject template, float x = 0) =>
        host.World.Spawn(template, new Vector3(x, 0, 0), Vector3.Zero);

    [Fact]
    public void A_destroyed_copy_comes_back_as_a_fresh_one_would()
    {
        using var host = Host(out var template, out var journal);
        var first = Spawn(host, template);
        // The copy falls for a while first, so it has a speed that must not carry over into its
        // next life.
        host.Frames(30);
        // Everything play may change on a copy.
        var counter = first.GetComponent<Counter>()!;
        counter.Hits = 5;
        counter.Seen.Add(8);
        counter.Part = null;
        counter.Done = () => { };
        first.GetComponent<SpriteRenderer>()!.Color = Color.Clear;
        first.GetComponent<Collider>()!.Enabled = false;
        first.GetComponent<Rigidbody>()!.GravityScale = 0;
        first.GetChild(0).SetActive(false);
        first.GetChild(0).Transform.LocalPosition = new Vector3(3, 3, 0);
        first.Transform.LocalScale = new Vector3(-1, 1, 1);
        first.Transform.EulerAngles = new Vector3(0, 0, 90);
        // The tween is still running when the copy is destroyed. If it survived, it would pull the
        // reused copy away from x = 2 towards 9.
        first.Transform.MoveXTo(9, 5);
        host.World.Destroy(first);
        host.Frames();

        // All copies share the journal, so it is emptied to leave only the calls of the second
        // life.
        journal.Clear();
        var again = Spawn(host, template, x: 2);
        var c = again.GetComponent<Counter>()!;
        Assert.Same(first, again);
        // Awake and OnEnable run inside Spawn, while Start waits for the next frame, as the longer
        // list further down shows.
        Assert.Equal(new[] { "awake", "enable" }, journal);
        Assert.Equal(0, c.Hits);
        Assert.Equal(new[] { 7 }, c.Seen);
        Assert.Null(c.Done);
        // Part was set to null in the first life and must point again at this copy's own child,
        // not at the template's.
        Assert.Same(again.GetChild(0), c.Part);
        Assert.Equal(Color.White, again.GetComponent<SpriteRenderer>()!.Color);
        Assert.True(again.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0.5f, again.GetComponent<Rigidbody>()!.GravityScale);
        Assert.True(again.GetChild(0).ActiveSelf);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0), again.GetChild(0).Transform.LocalPosition);
        Assert.Equal((Vector3.One, 0f), (again.Transform.LocalScale, again.Transform.EulerAngles.Z));
        Assert.Equal(0, host.World.Tweens.RunningOn(again));

        // It falls from where it was placed as a new copy made beside it, the old tween gone.
        var fresh = Spawn(host, template, x: -2);
        Assert.NotSame(again, fresh);
        host.Frames();
        Assert.Equal(new[] { "awake", "enable", "awake", "enable", "start", "start" }, journal);
        // With the frame above this makes 60. Both copies started at the same height in the same
        // frame, so their heights must agree.
        host.Frames(59);
        Assert.Equal(2f, again.Transform.Position.X, 3);
        Assert.Equal(fresh.Transform.Position.Y, again.Transform.Position.Y, 4);
        // Two copies that never moved would agree as well; the range shows that they really fell.
        Assert.InRange(again.Transform.Position.Y, -3f, -0.5f);
    }

    [Fact]
    public void A_parked_copy_reads_as_destroyed_and_no_late_call_reaches_it()
    {
        using var host = Host(out var template, out var journal);
        var first = Spawn(host, template);
        host.Frames();
        // The call is due after 1 second but the copy is destroyed after half of one, so it would
        // come due during the second life, where a leftover timer would show.
        first.GetComponent<Counter>()!.Invoke(() => journal.Add("late"), 1f);
        host.World.Destroy(first, 0.5f);
        host.Frames(31);

        Assert.True(first.IsDestroyed);
        // The variable still refers to an object, so this tests the overloaded operator, which
        // treats a destroyed object as null.
        Assert.True(first == null);
        Assert.Null(host.World.Find("Pebble"));
        Assert.Empty(host.World.FindAll("Pebble"));
        Assert.Equal(1, host.World.ParkedCopies(template, host.World.Scenes.Loaded[0]));

        var again = Spawn(host, template);
        host.Frames(60);
        Assert.DoesNotContain("late", journal);
        Assert.False(again.IsDestroyed);
        Assert.Same(again, host.World.Find("Pebble"));
    }

    [Fact]
    public void Copies_in_play_are_never_handed_out_twice_and_parked_ones_go_with_their_scene()
    {
        using var host = Host(out var template);
        var a = Spawn(host, template);
        var b = Spawn(host, template);
        Assert.NotSame(a, b);
        host.World.Destroy(a);
        host.World.Destroy(b);
        host.Frames();
        var c = Spawn(host, template);
        var d = Spawn(host, template);
        // Only two copies are parked, so the third spawn must make a new one. Which parked copy
        // comes back first is left open, hence the Contains checks.
        var e = Spawn(host, template);
        Assert.Equal(3, new[] { c, d, e }.Distinct().Count());
        Assert.Contains(a, new[] { c, d });
        Assert.Contains(b, new[] { c, d });

        host.World.Destroy(c);
        host.Frames();
        // The old scene is remembered because after the load the first loaded scene is another
        // one, and the parked copies are counted per scene.
        var scene = host.World.Scenes.Loaded[0];
        host.World.Scenes.Load("Yard");
        host.Frames(2);
        Assert.Equal(0, host.World.ParkedCopies(template, scene));
        Assert.DoesNotContain(c, scene.Roots);
        Assert.Empty(host.World.FindAll("Pebble"));
    }

    [Fact]
    public void A_copy_whose_parts_were_changed_is_not_used_again()
    {
        using var host = Host(out var template);
        var first = Spawn(host, template);
        host.Frames();
        // Without its collider the copy no longer matches the template. Reusing it would hand out
        // a pebble that cannot be hit, so it has to be destroyed for good.
        host.World.Destroy(first.GetComponent<Collider>());
        host.Frames();
        host.World.Destroy(first);
        host.Frames();

        var again = Spawn(host, template);
        Assert.NotSame(first, again);
        Assert.NotNull(again.GetComponent<Collider>());
        // The rejected copy must also leave the scene, not just stay unused in it.
        Assert.DoesNotContain(first, host.World.Scenes.Loaded[0].Roots);
    }

    /// <summary>A ground, and a tumbling block and a ball to throw onto it.</summary>
    private static HeadlessHost Yard(out SceneObject block, out SceneObject ball)
    {
        SceneObject? b = null, r = null;
        var host = TestScenes.Host(("Yard", s =>
        {
            s.MainCamera();
            // The ground is 1 high around y = -4, so its top is at -3.5.
            var ground = s.Root("Ground", 0, -4);
            ground.Add<BoxCollider>(c => c.Size = new Vector2(20, 1));
            ground.Add<Rigidbody>(rb => rb.BodyType = BodyType.Static);
            b = s.Template("Block");
            b.Add<BoxCollider>(c => c.Size = new Vector2(0.8f, 0.4f));
            b.Add<Rigidbody>(rb => rb.Mass = 2);
            r = s.Template("Ball");
            r.Add<CircleCollider>(c => c.Radius = 0.3f);
            r.Add<Rigidbody>(rb => rb.GravityScale = 0.5f);
        }
        ));
        block = b!;
        ball = r!;
        return host;
    }

    /// <summary>
    /// Where a copy is each frame from its making: a first one is thrown away after <paramref name="firstLife"/>
    /// seconds, and the second made in its place, by a spawn (a parked copy used again) or by a plain copy.
    /// </summary>
    private static List<(Vector3 Position, float Angle)> SecondThrow(bool spawn, double firstLife)
    {
        using var host = Yard(out var block, out _);
        // Both ways take the same position and angle, so the two runs differ only in where the
        // second copy comes from.
        SceneObject Make(float x, float angle) => spawn
            ? host.World.Spawn(block, new Vector3(x, 1, 0), new Vector3(0, 0, angle))
            : host.World.Instantiate(block, new Vector3(x, 1, 0), new Vector3(0, 0, angle));
        var first = Make(-1, 35);
        // The spin gives the physics body something to forget; any of it left over would change
        // the second throw.
        first.GetComponent<Rigidbody>()!.AngularVelocity = 200;
        host.Seconds(firstLife);
        host.World.Destroy(first);
        host.Frames();
        var second = Make(1.5f, 20);
        // Guards the comparison itself: a spawn must really have reused the first copy, and a
        // plain copy must not have.
        Assert.Equal(spawn, ReferenceEquals(first, second));
        second.GetComponent<Rigidbody>()!.Velocity = new Vector2(-1, 2);
        var path = new List<(Vector3, float)>();
        for (int i = 0; i < 300; i++)
        {
            host.Frames();
            path.Add((second.Transform.Position, second.Transform.EulerAngles.Z));
        }
        return path;
    }

    /// <summary>
    /// The rows end the first life in different physics states, in flight and in contact with the
    /// ground, since each could leave something different behind.
    /// </summary>
    [Theory]
    [InlineData(0.5)] // spinning in the air
    [InlineData(2.2)] // come to rest on the ground, but not yet asleep
    public void A_reused_copy_lands_tumbles_and_comes_to_rest_exactly_as_a_new_one(double firstLife)
    {
        var reused = SecondThrow(spawn: true, firstLife);
        var fresh = SecondThrow(spawn: false, firstLife);
        // It did land and rest, and every frame matches to the last bit, sleep included.
        Assert.Equal(reused[^1], reused[^30]);
        // A block 0.4 thick lying flat has its centre near -3.3, and standing on its 0.8 side near
        // -3.1, so anything below -3 has landed.
        Assert.True(reused[^1].Position.Y < -3f, $"still at {reused[^1].Position}");
        // The comparison has no tolerance: a tiny remnant of the first life would grow with each
        // bounce, and the message names the first frame that differs.
        for (int i = 0; i < fresh.Count; i++) Assert.True(fresh[i] == reused[i], $"frame {i}: {reused[i]} against {fresh[i]}");
    }

    [Fact]
    public void A_parked_copy_thrown_again_makes_no_garbage()
    {
        using var host = Yard(out _, out var ball);
        // Its first life makes it, its physics and its parking place.
        var copy = host.World.Spawn(ball, new Vector3(0, 2, 0), Vector3.Zero);
        host.Frames(10);
        host.World.Destroy(copy);
        host.Frames();

        // The count covers this thread only, so the check holds for work done on the thread that
        // runs the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            copy = host.World.Spawn(ball, new Vector3(round, 2, 0), Vector3.Zero);
            host.Frames(10);
            host.World.Destroy(copy);
            // This frame parks the copy. Without it the next spawn would find none to reuse and
            // would allocate a new one.
            host.Frames();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The message is built after both readings, so its own text is not counted.
        Assert.True(allocated == 0, $"{allocated} bytes over three throws");
    }

    /// <summary>Shared by every copy: a list would be copied with each.</summary>
    private sealed class Notes : List<string>
    {
    }

    /// <summary>
    /// Holds one field for each kind of state a reused copy must get back: a number, a reference
    /// into the copy, a list and a delegate.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Hits;
        public SceneObject? Part;
        public List<int> Seen = new();
        /// <summary>
        /// Host replaces this with the shared journal, so that calls from several copies land in
        /// one list in the order they happen.
        /// </summary>
        public Notes Journal = new();
        public Action? Done;

        protected internal override void Awake() => Journal.Add("awake");
        protected internal override void OnEnable() => Journal.Add("enable");
        protected internal override void Start() => Journal.Add("start");
    }
}
