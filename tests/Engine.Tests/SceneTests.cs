/*
 * Checks the life of scenes and their objects: loading, unloading and previewing, activity,
 * lookup, templates and their copies, and the end of pending work. Most tests start from Host,
 * which begins in the scene named first, "Line", with the others registered for loading. Load and
 * Unload take effect when a frame is stepped, so tests step one before looking at the result,
 * whereas SetActive and Instantiate are checked at once. Small private components record what the
 * engine did to them, and one of them counts in a static field that its test must reset first.
 */
namespace Engine.Tests;

public class SceneTests
{
    private static HeadlessHost Host() => TestScenes.Host(
        ("Line", s =>
        {
            var root = s.Root("Line Root");
            root.Child("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>();
            s.Root("Keeper").Add<KeepMe>();
        }
    ),
        ("Game", s => s.MainCamera("Game Camera")),
        ("Other", s => s.Root("Other Thing")));

    /// <summary>
    /// Marks its object to survive as soon as it wakes, so the mark is in place before a test loads
    /// another scene.
    /// </summary>
    private sealed class KeepMe : Component
    {
        protected internal override void Awake() => SceneObject.DontDestroyOnLoad();
    }

    [Fact]
    public void Loading_replaces_the_scenes_but_keeps_objects_marked_to_survive()
    {
        using var host = Host();
        var keeper = host.Get("Keeper");
        host.World.Scenes.Load("Other");
        Assert.NotNull(host.Find("Line Root")); // loads take effect at the end of the frame
        host.Frames();

        Assert.Null(host.Find("Line Root"));
        Assert.NotNull(host.Find("Other Thing"));
        // The very same object must remain, not a new one with the same name. The list below shows
        // that surviving does not keep its old scene loaded.
        Assert.Same(keeper, host.Find("Keeper"));
        Assert.Equal(new[] { "Other" }, host.World.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void A_scene_loaded_on_top_leaves_with_its_objects_and_the_one_below_stays_as_it_was()
    {
        using var host = Host();
        var root = host.Get("Line Root");
        // Switching the root off takes the camera beneath it out of play, so the main camera must
        // come from the scene on top.
        root.SetActive(false);
        host.World.Scenes.LoadAdditive("Game");
        host.Frames();
        Assert.Equal(new[] { "Line", "Game" }, host.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("Game Camera", host.World.MainCamera!.SceneObject.Name);

        host.World.Scenes.Unload("Game");
        root.SetActive(true);
        host.Frames();
        Assert.Null(host.Find("Game Camera"));
        Assert.Equal("Main Camera", host.World.MainCamera!.SceneObject.Name);
        Assert.Same(root, host.Find("Line Root"));
    }

    [Fact]
    public void An_object_set_down_outside_a_tree_sleeps_and_wakes_with_the_object_it_follows()
    {
        using var host = Host();
        var root = host.Get("Line Root");
        var pot = root.Child("Pot");
        var part = pot.Child("Handle");
        var recorder = pot.AddComponent<Recorder>();
        host.Frames();
        // The pot leaves the tree, so from here on nothing but ActiveWith ties its activity to the
        // root.
        pot.Transform.SetParent(null, keepWorld: true);
        pot.ActiveWith = root;
        host.Frames();

        root.SetActive(false);
        // Read without stepping a frame: the change passes to the follower at once, and on to the
        // follower's children. The pot's own flag stays true, which lets it wake again with the
        // root.
        Assert.False(pot.ActiveInHierarchy);
        Assert.False(part.ActiveInHierarchy);
        Assert.True(pot.ActiveSelf);
        Assert.Null(host.Find("Pot"));
        Assert.StartsWith("r.disable", recorder.Journal[^1]);

        root.SetActive(true);
        Assert.True(part.ActiveInHierarchy);
        Assert.StartsWith("r.enable", recorder.Journal[^1]);

        // Its own flag still counts, and the link can be dropped.
        pot.SetActive(false);
        root.SetActive(false);
        root.SetActive(true);
        // An object is active only if its own flag and the object it follows both allow it, so
        // waking the root is not enough here.
        Assert.False(pot.ActiveInHierarchy);
        pot.SetActive(true);
        pot.ActiveWith = null;
        root.SetActive(false);
        Assert.True(pot.ActiveInHierarchy);

        // An object cannot follow what follows it.
        root.SetActive(true);
        pot.ActiveWith = root;
        // The pot follows the root and the handle is the pot's child, so this link would close a
        // ring: root, handle, pot, root.
        Assert.Throws<InvalidOperationException>(() => root.ActiveWith = part);
        host.World.Destroy(root);
        host.Frames();
        // Losing the object it follows leaves the pot asleep; it does not go back to being on its
        // own.
        Assert.False(pot.ActiveInHierarchy);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_enabled_tagged_one_when_asked()
    {
        using var host = Host();
        host.World.Scenes.LoadAdditive("Game");
        host.Frames();
        Assert.Equal("Main Camera", host.World.MainCamera!.SceneObject.Name); // both active: the first one
        host.Get("Main Camera").GetComponent<Camera>()!.Enabled = false;
        // No frame passes after the camera is disabled, so the answer must be worked out when
        // asked and not kept from the last step.
        Assert.Equal("Game Camera", host.World.MainCamera!.SceneObject.Name);
    }

    [Fact]
    public void An_unknown_scene_writes_one_line_and_changes_nothing()
    {
        using var host = Host();
        host.World.Scenes.Load("Nowhere");
        host.Frames();
        // A failed load must not take the running scene away first.
        Assert.Equal(new[] { "Line" }, host.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Single(host.World.Log.Lines, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void Copies_of_a_template_point_at_their_own_parts_and_share_nothing_mutable()
    {
        using var host = Host();
        var template = host.World.CreateTemplate("Ball");
        var inner = template.Child("Shine");
        // Gives the copies two things to get right: a reference into the template's own tree, and
        // a list that can change.
        var holder = template.Add<Holder>(h => { h.Part = inner; h.Numbers.Add(1); });
        var scene = host.World.Scenes.Loaded[0];

        var a = host.World.Instantiate(template, new Vector3(1, 2, 0), new Vector3(0, 0, 30), null, scene);
        var b = host.World.Instantiate(template, new Vector3(-1, 0, 0), Vector3.Zero, host.Get("Line Root").Transform);
        var ha = a.GetComponent<Holder>()!;
        // Changed after both copies exist, so a list shared with the template or with the other
        // copy would show the 2 there as well.
        ha.Numbers.Add(2);

        // The reference to the template's child must be redirected to the matching child of each
        // copy.
        Assert.Same(a.GetChild(0), ha.Part);
        Assert.Same(b.GetChild(0), b.GetComponent<Holder>()!.Part);
        Assert.Equal(new[] { 1 }, holder.Numbers);
        Assert.Equal(new[] { 1 }, b.GetComponent<Holder>()!.Numbers);
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.Position);
        Assert.Equal(30f, a.Transform.EulerAngles.Z, 3);
        Assert.Same(host.Get("Line Root").Transform, b.Transform.Parent);
        // No frame has been stepped since Instantiate, so the copy wakes within that call.
        Assert.True(ha.Awoken);
    }

    [Fact]
    public void A_template_knows_its_world_yet_is_never_found_placed_or_woken()
    {
        TemplateHolder? holder = null;
        using var host = TestScenes.Host(("Shop", s =>
        {
            var template = s.Template("Crate");
            template.Child("Lid");
            holder = template.Add<TemplateHolder>();
            // Since a template cannot be found by name, the shelf's reference is how the test gets
            // hold of it.
            s.Root("Shelf").Add<TemplateHolder>(h => h.Part = template);
        }
        ));
        host.Frames();
        var template = host.Get<TemplateHolder>("Shelf").Part!;

        Assert.Same(host.World, template.World);
        Assert.True(template.IsTemplate && template.GetChild(0).IsTemplate);
        Assert.Empty(host.World.FindAll("Crate"));
        Assert.Empty(host.World.FindAll("Lid"));
        Assert.DoesNotContain(template, host.World.Scenes.Loaded[0].Roots);
        // The template's own component must not wake, although it sits in a scene that has already
        // run a frame.
        Assert.False(holder!.Woken);

        var copy = host.World.Instantiate(template, Vector3.Zero, Vector3.Zero);
        Assert.False(copy.IsTemplate);
        // The copy bears the template's name and is found under it straight away, which the
        // template itself was not.
        Assert.Same(copy, host.Find("Crate"));
        Assert.True(copy.GetComponent<TemplateHolder>()!.Woken);
    }

    private sealed class TemplateHolder : Component
    {
        public SceneObject? Part;
        public bool Woken;

        protected internal override void Awake() => Woken = true;
    }

    /// <summary>
    /// Each row holds a child index and whether the scene should build. "Juice" is child 0, "Front"
    /// is child 1, and 2 lies past the end, so both a wrong child and a missing one are tried.
    /// </summary>
    public static TheoryData<int, bool> ChildOrders => new() { { 0, true }, { 1, false }, { 2, false } };

    [Theory]
    [MemberData(nameof(ChildOrders))]
    public void A_child_order_stated_in_the_scene_data_fails_the_scene_build_when_the_tree_differs(int index, bool builds)
    {
        var host = TestScenes.Host(("Kitchen", s =>
        {
            var jug = s.Root("Jug");
            var juice = jug.Child("Juice");
            jug.Child("Front");
            jug.ExpectChild(index, juice);
            // Added after the check, so its presence tells whether the build went on past it.
            s.Root("After");
        }
        ));
        using (host)
        {
            Assert.Equal(builds, host.Find("After") is not null);
            if (builds)
            {
                Assert.Empty(host.World.Errors);
                return;
            }
            var error = Assert.Single(host.World.Errors);
            Assert.Contains("building scene \"Kitchen\"", error.Where);
            Assert.Contains($"\"Jug\" should have \"Juice\" as its child {index}", error.Exception.Message);
            host.World.ClearErrors();
        }
    }

    [Fact]
    public void Copies_of_an_animated_template_take_their_own_triggers_and_put_back_only_their_own_values()
    {
        using var host = Host();
        var template = host.World.CreateTemplate("Popper").Scaled(0.5f, 0.5f);
        // "Grow" takes the scale from 0.5 to 1 in 0.2 s and hands over to "Rest", which drives
        // nothing. The "Close" trigger names no source state, so it also works from "Rest", and
        // "Shut" then squashes the height to 0.25.
        template.Add<Animator>(a => a.Controller = new AnimatorController("Grow")
            .State("Grow", new AnimationClip("Grow", 0.2f).Track("", AnimatedProperty.Scale, new Keyframe(0, 0.5f), new Keyframe(0.2f, 1)))
            .State("Rest", new AnimationClip("Rest", 1, loop: true))
            .State("Shut", new AnimationClip("Shut", 1).Track("", AnimatedProperty.ScaleY, new Keyframe(0, 0.25f)))
            .OnEnd("Grow", "Rest")
            .OnTrigger("Close", null, "Shut"));
        var scene = host.World.Scenes.Loaded[0];
        var a = host.World.Instantiate(template, Vector3.Zero, Vector3.Zero, null, scene);
        var b = host.World.Instantiate(template, Vector3.One, Vector3.Zero, null, scene);
        // Twenty frames are about 0.33 s, past the end of "Grow". The scale must stay at 1 in
        // "Rest" and not drop back to the template's 0.5.
        host.Frames(20);
        Assert.Equal(new Vector3(1, 1, 1), a.Transform.LocalScale);

        a.GetComponent<Animator>()!.SetTrigger("Close");
        host.Frames();
        Assert.Equal("Shut", a.GetComponent<Animator>()!.CurrentState);
        Assert.Equal("Rest", b.GetComponent<Animator>()!.CurrentState);

        // The first copy goes while "Shut" drives its height. Anything put back then must land on
        // that copy alone, leaving the other at full size.
        host.World.Destroy(a);
        host.Frames();
        Assert.Equal(new Vector3(1, 1, 1), b.Transform.LocalScale);
    }

    private sealed class Holder : Component
    {
        public SceneObject? Part;
        public List<int> Numbers = new();
        public bool Awoken;
        protected internal override void Awake() => Awoken = true;
    }

    [Fact]
    public void Find_takes_active_objects_by_name_or_path()
    {
        using var host = Host();
        Assert.NotNull(host.Find("Line Root/Main Camera"));
        host.Get("Line Root").SetActive(false);
        Assert.Null(host.Find("Main Camera"));
        Assert.Null(host.Find("Line Root/Main Camera"));
        // GetAny also reaches inactive objects, which Find passes over, even when the inactive one
        // is a parent further up.
        Assert.NotNull(host.GetAny("Line Root/Main Camera"));
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement_or_the_local_one()
    {
        using var host = Host();
        var parent = host.World.CreateObject("P", new Vector3(2, 3, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = host.World.CreateObject("C", new Vector3(4, 1, 0));
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 53.42f);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Assert.True(Vector3.Distance(new Vector3(4, 1, 0), child.Transform.Position) < 1e-5f);
        // The local place is the offset from the parent divided by its scale: (4 - 2) / 2 = 1 and
        // (1 - 3) / 2 = -1. The parent has no turn, so the angle stays as it was.
        Assert.True(Vector3.Distance(new Vector3(1, -1, 0), child.Transform.LocalPosition) < 1e-5f);
        Assert.Equal(53.42f, child.Transform.EulerAngles.Z, 3);

        // Without keepWorld the local values stay, so the former local place (1, -1) becomes the
        // world place.
        child.Transform.SetParent(null, keepWorld: false);
        Assert.True(Vector3.Distance(new Vector3(1, -1, 0), child.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void A_destroyed_object_reads_as_empty_everywhere()
    {
        using var host = Host();
        var o = host.World.CreateObject("Drum");
        SceneObject? field = o;
        host.World.Destroy(o);
        // Destroying takes effect with the next frame, so until then the object still reads as
        // present.
        Assert.False(field == null);
        host.Frames();
        // The variable still refers to an object. The comparison is the engine's own operator,
        // which treats a destroyed object as null, so a plain reference check would answer
        // differently.
        Assert.True(field == null);
        Assert.False(EngineObject.Exists(field));
        Assert.Null(host.Find("Drum"));
    }

    /// <summary>
    /// The count is static because the previewed objects wake, if they wake at all, out of the
    /// test's reach. It is shared by the whole test process, so it is set to zero before use.
    /// </summary>
    private sealed class Counted : Component
    {
        public static int Woken;

        protected internal override void Awake() => Woken++;
    }

    [Fact]
    public void A_previewed_scene_is_built_apart_and_the_running_game_is_not_touched()
    {
        using var host = TestScenes.Host(
            ("Here", s => s.Root("Here Thing")),
            ("Next", s =>
            {
                s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>();
                var shown = s.Root("Shown");
                shown.Add<Counted>();
                shown.Child("Off").Inactive().Child("Under Off");
                // Draws a random number during the build, to show whether a preview uses up the
                // running world's random sequence.
                s.Root("Roll").At(s.World.Random.Range(0f, 1f), 0);
            }
        ));
        // A known seed just before the preview makes the next draw predictable: it must equal the
        // first draw of a new generator with seed 5.
        host.World.Random.Reseed(5);
        Counted.Woken = 0;

        using (var preview = host.World.Scenes.Preview("Next")!)
        {
            // "Off" and the child beneath it are left out because the first is inactive, and an
            // inactive parent hides what is under it.
            Assert.Equal(new[] { "Main Camera", "Shown", "Roll" }, preview.ShownObjects().Select(o => o.Name));
            Assert.Equal("Main Camera", preview.MainCamera!.SceneObject.Name);
            // "Shown" counts as shown by the preview although it is not active in the hierarchy,
            // so code that works on a preview cannot rely on that flag.
            Assert.False(preview.Scene.Roots[1].ActiveInHierarchy);
        }

        // Nothing woke, nothing joined the running world, and its random draws go on as they would have.
        Assert.Equal(0, Counted.Woken);
        Assert.Empty(host.World.FindAll("Shown"));
        Assert.Equal(new[] { "Here" }, host.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal(new GameRandom(5).Value, host.World.Random.Value);
        Assert.Null(host.World.Scenes.Preview("No Such Scene"));
    }

    [Fact]
    public void An_animator_follows_its_track_paths_to_whatever_object_they_name_after_the_tree_changes()
    {
        using var host = TestScenes.Host(("Wobble", s =>
        {
            var body = s.Root("Body");
            body.Child("Arm");
            // Both keys hold 3, so the arm's x is 3 at any moment of the loop and the test need
            // not care about the exact time.
            var sway = new AnimationClip("Sway", 1, loop: true).Track("Arm", AnimatedProperty.LocalX, new Keyframe(0, 3), new Keyframe(1, 3));
            body.Add<Animator>(a => { a.Controller = new AnimatorController("Sway").State("Sway", sway); a.RestoreOnDisable = false; });
        }
        ));
        host.Frames(2);
        var body = host.Get("Body");
        var first = host.Get("Body/Arm");
        Assert.Equal(3, first.Transform.LocalPosition.X);

        // Renamed away and replaced: the track drives the new arm, not the one it found first.
        first.Name = "Old Arm";
        // Moved back to 0 so that any further driving of the old arm would show as a 3.
        first.Transform.LocalPosition = Vector3.Zero;
        var second = host.World.CreateObject("Arm");
        second.Transform.SetParent(body.Transform, keepWorld: false);
        host.Frames();
        Assert.Equal((0f, 3f), (first.Transform.LocalPosition.X, second.Transform.LocalPosition.X));

        // Destroyed: nothing is driven and nothing fails.
        host.World.Destroy(second);
        host.Frames(2);
        // With no "Arm" left, the track must not fall back on the object it drove at first.
        Assert.Equal(0, first.Transform.LocalPosition.X);
    }
}

public class CopyTests
{
    /// <summary>
    /// Holds the two kinds of collection that the template test with its list does not cover.
    /// </summary>
    private sealed class Bag : Component
    {
        public HashSet<string> Seen = new();
        public Dictionary<string, int> Counts = new();
    }

    [Fact]
    public void A_copy_gets_its_own_sets_and_dictionaries()
    {
        using var host = TestScenes.Host(("S", s => s.Root("x")));
        var template = host.World.CreateTemplate("Bag");
        var original = template.Add<Bag>(b => { b.Seen.Add("a"); b.Counts["a"] = 1; });
        var copy = host.World.Instantiate(template, Vector3.Zero, Vector3.Zero).GetComponent<Bag>()!;
        // Both changes are made after copying, so they would reach the template if the collections
        // were shared.
        copy.Seen.Add("b");
        copy.Counts["a"] = 2;
        Assert.Equal(new[] { "a" }, original.Seen);
        Assert.Equal(1, original.Counts["a"]);
        // A set promises no order, so its items are sorted before they are compared.
        Assert.Equal(new[] { "a", "b" }, copy.Seen.Order());
    }
}

/// <summary>
/// Checks that unloading a scene ends its pending work before its objects are destroyed, by each of
/// three routes. Busy starts the work and notes in Ran whatever gets to run. The test unloads the
/// scene early, waits past the time when all of it would have run, and expects Ran to be empty.
/// </summary>
public class UnloadTests
{
    /// <summary>Sets every kind of pending work going on its object, its own and through a detached helper.</summary>
    private sealed class Busy : Component
    {
        public List<string> Ran = new();
        /// <summary>
        /// Starts at -1 so that 0 proves OnDestroy ran and found no tweens; a destroy call that did
        /// not come would leave -1.
        /// </summary>
        public int TweensLeftAtDestroy = -1;
        /// <summary>
        /// Made with new and added to no object, so its work has to be stopped with the scene and
        /// not through an owner.
        /// </summary>
        private readonly Helper helper = new();

        private sealed class Helper : Component;

        /// <summary>
        /// All of this comes due after 0.5 s or later: the calls and routines at 0.5 s, the
        /// completion at 2 s and the delayed tween from 0.5 to 2.5 s. An unload after a few frames
        /// therefore finds everything still waiting.
        /// </summary>
        protected internal override void Start()
        {
            Transform.MoveXTo(5, 2).OnComplete(() => Ran.Add("tween completion"));
            World.Tweens.Float(helper, () => 0, v => Ran.Add("helper tween"), 1, 2).SetDelay(0.5f);
            Invoke(() => Ran.Add("delayed call"), 0.5f);
            helper.Invoke(() => Ran.Add("helper call"), 0.5f);
            StartRoutine(Later("routine"));
            helper.StartRoutine(Later("helper routine"));
        }

        private IEnumerator<Wait> Later(string what)
        {
            yield return Wait.ForSeconds(0.5);
            Ran.Add(what);
        }

        protected internal override void OnDestroy()
        {
            // Counted inside the destroy call itself, because a count taken afterwards could not
            // tell whether the tweens stopped before the objects went or with them.
            TweensLeftAtDestroy = World.Tweens.RunningOn(Transform) + World.Tweens.RunningOn(helper);
            // What a destroy call itself sets going for its scene never runs either.
            helper.Invoke(() => Ran.Add("helper call from the destroy"), 0.1f);
            helper.StartRoutine(Later("helper routine from the destroy"));
        }
    }

    public static TheoryData<string> Routes => new() { "load at the end of a frame", "unload by name", "load at once between frames" };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Unloading_stops_every_tween_call_and_routine_of_the_scene_before_its_objects_go(string route)
    {
        using var host = TestScenes.Host(("Base", s => s.MainCamera()), ("Busy", s => s.Root("Worker").Add<Busy>()), ("Next", s => s.Root("Next Thing")));
        host.World.Scenes.LoadAdditive("Busy");
        // Three frames let Start run and set the work going, yet stay far below the 0.5 s at which
        // the first of it is due.
        host.Frames(3);
        // Fetched while the scene is loaded, since the lookup would fail later. The reference
        // keeps its plain fields readable after the object is destroyed.
        var busy = host.World.FindComponent<Busy>("Worker")!;

        switch (route)
        {
            case "load at the end of a frame":
                host.World.Scenes.Load("Next");
                host.Frames();
                break;
            case "unload by name":
                host.World.Scenes.Unload("Busy");
                host.Frames();
                break;
            default:
                // No frame is stepped on this route, so the scene must already be gone when the
                // call returns.
                host.World.Scenes.LoadNow("Next", replacing: true);
                break;
        }
        Assert.False(host.World.Scenes.IsLoaded("Busy"));
        Assert.Equal(0, busy.TweensLeftAtDestroy);
        // Longer than the 2.5 s that the slowest piece of work would need, so anything left alive
        // would have written to Ran.
        host.Seconds(3);

        Assert.Empty(busy.Ran);
        // An empty Ran does not rule out entries that linger without running, so the world's own
        // counts must be zero too.
        Assert.Equal(0, host.World.Routines.Count);
        Assert.Equal(0, host.World.DelayedCalls.Count);
        Assert.Equal(0, host.World.Tweens.Count);
    }
}
