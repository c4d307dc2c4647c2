using System.Numerics;
using Engine.Tweening;

namespace Engine;

/// <summary>A failure caught from a component call; the frame went on.</summary>
public sealed record EngineError(long Frame, string Where, Exception Exception);

/// <summary>
/// Everything a running game holds: scenes and their objects, the clocks, input, tweens, routines,
/// physics, settings, resources, sound state and the log. <see cref="Step"/> runs one frame.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? current;

    private readonly List<Component?> updates = new(512);
    private readonly List<Component?> lateUpdates = new(128);
    private readonly List<Component?> overlays = new(8);
    private readonly List<Component> pendingStarts = new(128);
    private readonly List<Component> startBatch = new(128);
    private readonly List<SceneObject> pendingObjectDestroys = new();
    private readonly List<Component> pendingComponentDestroys = new();
    private readonly List<EngineError> errors = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private int removedSlots;

    public World(RunOptions? options = null)
    {
        Options = options ?? new RunOptions();
        Time = new Time();
        Trace = new Trace(this);
        Log = new Log(this) { ToStandardError = Options.LogToStandardError };
        Random = new GameRandom(Options.Seed);
        VisualRandom = new GameRandom(Options.Seed ^ 0x5EED_F00DUL);
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        Input = new Input(this);
        Tweens = new TweenManager(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Resources = new Resources(this, Options.ContentRoot ?? AppContext.BaseDirectory);
        Physics = new PhysicsWorld(this);
        // The log first, so that what reading the settings finds is in it.
        if (Options.SettingsFolder is not null) Log.OpenFile(System.IO.Path.Combine(Options.SettingsFolder, Log.FileName));
        Settings = new Settings(this, Options.SettingsFolder, readOnly: Options.SettingsReadOnly);
        Audio = new AudioSystem(this);
        Application = new Application(this);
        Index = new ObjectIndex();
    }

    /// <summary>
    /// The world whose frame or scene load is running on this thread, else the last one that ran here.
    /// Only helpers that belong to no object (a controller's own <c>new</c> helper component) need it.
    /// </summary>
    public static World? Current => current;

    /// <summary>Makes this world the current one until the scope ends; then the one before it (or this one) is current again.</summary>
    internal CurrentScope MakeCurrent() => new(this);

    internal readonly ref struct CurrentScope
    {
        private readonly World? previous;
        private readonly World world;

        public CurrentScope(World world)
        {
            this.world = world;
            previous = current;
            current = world;
        }

        public void Dispose() => current = previous ?? world;
    }

    public RunOptions Options { get; }
    public Time Time { get; }
    public Input Input { get; }
    public Screen Screen { get; }
    public TweenManager Tweens { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public Settings Settings { get; }
    public Resources Resources { get; }
    public AudioSystem Audio { get; }
    public Application Application { get; }
    public Log Log { get; }
    public Trace Trace { get; }

    /// <summary>The game's random draws; seeded, so a run can be repeated.</summary>
    public GameRandom Random { get; }

    /// <summary>Draws that only change how things look (particles), kept apart so they never shift the game's draws.</summary>
    public GameRandom VisualRandom { get; }

    /// <summary>What the game is about to show, told ahead for a host that gets pictures ready.</summary>
    public ComingUp ComingUp { get; } = new();

    /// <summary>Sorting layers from back to front. "Default" and "Drag" always exist, in that order.</summary>
    public SortingLayers SortingLayers { get; } = new();

    /// <summary>What the overlay pass asked to draw this frame, over everything else.</summary>
    public List<OverlayDraw> OverlayDraws { get; } = new();

    /// <summary>Cameras that are active and enabled, in the order they became so.</summary>
    public List<Camera> Cameras { get; } = new();

    /// <summary>Canvases that are active and enabled.</summary>
    public List<Canvas> Canvases { get; } = new();

    internal ObjectIndex Index { get; }

    /// <summary>The scene of the object whose call is running now, if any.</summary>
    internal Scene? CallingScene { get; private set; }

    /// <summary>
    /// The scene a detached helper works for when it starts a tween, a delayed call or a routine: the scene
    /// of the object whose call is running, else the active one. Its work ends with that scene.
    /// </summary>
    internal Scene? SceneForHelpers => CallingScene ?? Scenes.ActiveScene;

    /// <summary>Marks the calls that follow as made on behalf of <paramref name="scene"/>; returns what to put back.</summary>
    internal Scene? EnterScene(Scene? scene)
    {
        var before = CallingScene;
        if (scene is not null) CallingScene = scene;
        return before;
    }

    internal void LeaveScene(Scene? before) => CallingScene = before;

    /// <summary>Failures caught from component calls in this run.</summary>
    public IReadOnlyList<EngineError> Errors => errors;

    /// <summary>
    /// What covers the whole game now (a full-screen advert, a question), or empty. While set, game time
    /// and sound stand still, the per-frame updates of everything else but the kept objects wait, and the
    /// pointer and the back key reach only it (see <see cref="Input.Modal"/>).
    /// </summary>
    public SceneObject? Modal
    {
        get => modal;
        set
        {
            modal = value;
            Time.Paused = value is not null;
            Audio.GamePaused = value is not null;
        }
    }

    private SceneObject? modal;

    /// <summary>The first active, enabled camera tagged "MainCamera", looked up each time.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras)
                if (c.SceneObject.Tag == "MainCamera" && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>
    /// One frame, in this order: input sampled; physics step and contact calls; pointer press, drag and
    /// release calls; starts, then per-frame updates; tween updates and their completion calls; delayed
    /// calls; timed routines; late updates (animators, particles, sound state); end-of-frame removals,
    /// scene loads and the settings write. Drawing follows (by the host), then the overlay pass.
    /// </summary>
    public void Step(double realSeconds = Time.FixedFrame)
    {
        Update(realSeconds);
        RunOverlayPass();
    }

    /// <summary>Every phase of a frame up to drawing.</summary>
    public void Update(double realSeconds = Time.FixedFrame)
    {
        using var scope = MakeCurrent();
        // Clocks first: every phase of the frame sees the same times.
        Time.Advance(realSeconds);

        // What work on other threads handed back since the last frame.
        RunPosted();

        // Input sampled once; every reader sees the same pointer for the whole frame.
        Input.Sample();

        // Physics step, then contact calls to the components of both objects.
        Physics.Step(Time.DeltaTime);

        // Pointer press, drag and release calls, and interface buttons.
        Input.Route();

        // Starts of components that became active before this phase, then per-frame updates.
        RunStarts();
        RunUpdates();

        // Tween updates and their completion calls.
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

        // Delayed calls, then timed routines.
        DelayedCalls.Update();
        Routines.Update();

        // Late updates: animators, particles, sound state, canvas layout.
        RunList(lateUpdates, static c => c.LateUpdate());
        Audio.Update(Time.UnscaledDeltaTime);

        // End of the frame: removals, destroys, scene changes, settings written.
        EndOfFrame();
    }

    /// <summary>
    /// Hands a call from any thread to the game thread: it runs at the start of the next frame (work done
    /// off the game thread reports back this way, since the game's state and its log belong to that thread).
    /// </summary>
    public void Post(Action call) => posted.Enqueue(call);

    /// <summary>Runs the calls posted so far; each frame does, and a host ending the run may once more.</summary>
    public void RunPosted()
    {
        while (posted.TryDequeue(out var call))
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                ReportException("a posted call", e);
            }
        }
    }

    /// <summary>The overlay pass: components that draw over the whole screen (the screen fader) after the scene.</summary>
    public void RunOverlayPass()
    {
        using var scope = MakeCurrent();
        OverlayDraws.Clear();
        RunList(overlays, static c => c.OnOverlay());
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(pendingStarts);
        pendingStarts.Clear();
        foreach (var c in startBatch)
        {
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled)
            {
                // Deactivated again before its first frame: it starts when it next becomes active.
                continue;
            }
            c.started = true;
            Call(c, static x => x.Start());
        }
    }

    /// <summary>One lifecycle call on a component; a failure is logged and the frame goes on.</summary>
    private void Call(Component c, Action<Component> call)
    {
        var before = EnterScene(c.IsAttached ? c.SceneObject.Scene : null);
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(c.ToString(), e);
        }
        finally
        {
            LeaveScene(before);
        }
    }

    /// <summary>
    /// Per-frame updates. While something covers the game only the cover and the kept objects run: a
    /// step that grows a bar by a fixed amount each frame waits behind it, as its tweens and sound do.
    /// </summary>
    private void RunUpdates()
    {
        if (modal is not { } cover)
        {
            RunList(updates, static c => c.Update());
            return;
        }
        int n = updates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updates[i];
            if (c is null || !c.started || c.pendingDestroy) continue;
            var o = c.SceneObject;
            if (o.Scene == Scenes.PersistentScene || o.IsUnder(cover)) Call(c, static x => x.Update());
        }
    }

    private void RunList(List<Component?> list, Action<Component> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.started || c.pendingDestroy) continue;
            Call(c, call);
        }
    }

    private void EndOfFrame()
    {
        // Component removals first: a component destroyed this frame is gone before its object's scene changes.
        for (int i = 0; i < pendingComponentDestroys.Count; i++) DestroyComponentNow(pendingComponentDestroys[i]);
        pendingComponentDestroys.Clear();
        for (int i = 0; i < pendingObjectDestroys.Count; i++)
            if (!pendingObjectDestroys[i].destroyed) DestroyNow(pendingObjectDestroys[i]);
        pendingObjectDestroys.Clear();

        Scenes.ApplyPending();
        Physics.EndOfFrame();
        Settings.SaveIfChanged();
        CompactLists();
    }

    // ---- Lifecycle glue ----------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        AwakeIfNeeded(c);
        RefreshComponent(c);
    }

    internal void AwakeIfNeeded(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        Call(c, static x => x.Awake());
    }

    /// <summary>Brings a component's registration in line with its enabled flag and its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        bool should = c.Enabled && !c.destroyed && c.IsAttached && c.SceneObject.ActiveInHierarchy;
        if (should == c.registered) return;
        if (should)
        {
            if (!c.awoken) AwakeIfNeeded(c);
            c.registered = true;
            Register(c);
            if (!c.started) pendingStarts.Add(c);
            Call(c, static x => x.OnEnable());
        }
        else
        {
            c.registered = false;
            Unregister(c);
            Routines.StopAll(c);
            Call(c, static x => x.OnDisable());
        }
    }

    private void Register(Component c)
    {
        // One slot per component in the update list; starts are tracked for every component so that
        // "started" means the same thing for all of them.
        if (c.TypeInfo.HasUpdate) AddSlot(updates, c);
        if (c.TypeInfo.HasLateUpdate) AddSlot(lateUpdates, c);
        if (c.TypeInfo.HasOverlay) AddSlot(overlays, c);
    }

    private void Unregister(Component c)
    {
        if (c.TypeInfo.HasUpdate) RemoveSlot(updates, c);
        if (c.TypeInfo.HasLateUpdate) RemoveSlot(lateUpdates, c);
        if (c.TypeInfo.HasOverlay) RemoveSlot(overlays, c);
    }

    private static void AddSlot(List<Component?> list, Component c) => list.Add(c);

    private void RemoveSlot(List<Component?> list, Component c)
    {
        int i = list.LastIndexOf(c);
        if (i < 0) return;
        list[i] = null;
        removedSlots++;
    }

    private void CompactLists()
    {
        if (removedSlots == 0) return;
        removedSlots = 0;
        updates.RemoveAll(static c => c is null);
        lateUpdates.RemoveAll(static c => c is null);
        overlays.RemoveAll(static c => c is null);
    }

    internal void ReportException(string where, Exception e)
    {
        errors.Add(new EngineError(Time.FrameCount, where, e));
        Log.Error($"{where} threw: {e}");
    }

    /// <summary>Forgets the failures caught so far (a test that expects one clears it after checking).</summary>
    public void ClearErrors() => errors.Clear();

    // ---- Objects -------------------------------------------------------------------------------

    internal SceneObject CreateObject(string name, Scene? scene)
    {
        var o = new SceneObject(name, this, template: false);
        Index.Add(o);
        var target = scene ?? Scenes.ActiveScene ?? Scenes.PersistentScene;
        target.AddRoot(o);
        return o;
    }

    /// <summary>A new, empty object at the top level of <paramref name="scene"/> (or the active scene).</summary>
    public SceneObject CreateObject(string name, Vector3 position = default, Scene? scene = null)
    {
        var o = CreateObject(name, scene);
        o.Transform.LocalPosition = position;
        o.RefreshActive();
        return o;
    }

    /// <summary>A template of this world: never placed itself, found by no look-up, copied with <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name) => new(name, this, template: true);

    /// <summary>
    /// Copies <paramref name="template"/> with everything under it, at a world position and rotation,
    /// optionally under <paramref name="parent"/>. References inside the copied tree point to the copies.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Vector3 eulerAngles,
        Transform? parent = null, Scene? scene = null)
    {
        var targetScene = parent?.SceneObject.Scene ?? scene ?? Scenes.ActiveScene ?? Scenes.PersistentScene;
        var copy = ObjectCopier.Copy(this, template, targetScene);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.Position = position;
        copy.Transform.EulerAngles = eulerAngles;
        copy.RefreshActive();
        return copy;
    }

    /// <summary>
    /// A copy of <paramref name="template"/> as <see cref="Instantiate"/> makes one, but taken from the copies of
    /// it destroyed before in the same scene where one is parked: for what play makes again and again.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Vector3 eulerAngles,
        Transform? parent = null, Scene? scene = null)
    {
        var targetScene = parent?.SceneObject.Scene ?? scene ?? Scenes.ActiveScene ?? Scenes.PersistentScene;
        if (!pools.TryGetValue((template, targetScene), out var pool))
            pools[(template, targetScene)] = pool = new ObjectPool(this, template, targetScene);
        return pool.Take(position, eulerAngles, parent);
    }

    private readonly Dictionary<(SceneObject Template, Scene Scene), ObjectPool> pools = new();
    private readonly List<(SceneObject, Scene)> closingPools = new();
    private readonly Stack<List<SceneObject>> spareObjectLists = new();
    private readonly List<Component> dyingComponents = new();

    /// <summary>Parked copies of <paramref name="template"/> in <paramref name="scene"/>, ready for a spawn (read by tests).</summary>
    public int ParkedCopies(SceneObject template, Scene scene) =>
        pools.TryGetValue((template, scene), out var pool) ? pool.ParkedCount : 0;

    /// <summary>Destroys an object and everything under it at the end of this frame, or after a delay.</summary>
    public void Destroy(SceneObject? o, float delaySeconds = 0)
    {
        if (!EngineObject.Exists(o)) return;
        if (delaySeconds > 0)
        {
            DelayedCalls.AddDestroy(o, delaySeconds);
            return;
        }
        if (!pendingObjectDestroys.Contains(o)) pendingObjectDestroys.Add(o);
    }

    /// <summary>True when this object or one above it is to be destroyed at the end of this frame.</summary>
    internal bool IsDestroyPending(SceneObject o)
    {
        if (pendingObjectDestroys.Count == 0) return false;
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (pendingObjectDestroys.Contains(t.SceneObject)) return true;
        return false;
    }

    /// <summary>Removes a component at the end of this frame. It gets no further calls from now on.</summary>
    public void Destroy(Component? c)
    {
        if (!EngineObject.Exists(c) || c.pendingDestroy) return;
        c.pendingDestroy = true;
        pendingComponentDestroys.Add(c);
    }

    /// <summary>Destroys an object and everything under it at once.</summary>
    public void DestroyImmediate(SceneObject o) => DestroyNow(o);

    /// <summary>Grows whenever an object is reparented, renamed or destroyed: what was found by path may have moved.</summary>
    internal int TreeVersion { get; private set; }

    internal void TreeChanged() => TreeVersion++;

    internal void DestroyNow(SceneObject root)
    {
        if (root.destroyed)
        {
            if (root.IsParked) DestroyParked(root);
            return;
        }
        if (root.pooledCopy is { Pool.Closed: false } pooled && pooled.Root == root)
        {
            pooled.Pool.Park(pooled);
            return;
        }
        TreeChanged();
        var all = RentObjectList();
        Collect(root, all);
        // Mark first, so that every enable state below drops at once; then disable and destroy.
        foreach (var o in all) o.MarkDestroyed();
        foreach (var o in all) o.RefreshActive();
        foreach (var o in all)
        {
            int first = dyingComponents.Count;
            dyingComponents.AddRange(o.Components);
            for (int i = first; i < dyingComponents.Count; i++)
            {
                var c = dyingComponents[i];
                if (!c.destroyed && c.awoken) CallOnDestroy(c);
                c.destroyed = true;
                c.pendingDestroy = false;
            }
            dyingComponents.RemoveRange(first, dyingComponents.Count - first);
            if (o.IsParked) o.IsParked = false;
            Index.Remove(o);
        }
        ReturnObjectList(all);
        if (root.Transform.Parent is not null) root.Transform.DetachFromParentForDestroy();
        else root.Scene?.RemoveRoot(root);
    }

    internal void CallOnDestroy(Component c) => Call(c, static x => x.OnDestroy());

    /// <summary>Takes a parked copy out of the world for good: its destroy calls were made, and it left the index, when it was parked.</summary>
    internal void DestroyParked(SceneObject root)
    {
        root.IsParked = false;
        if (root.Transform.Parent is not null) root.Transform.DetachFromParentForDestroy();
        else root.Scene?.RemoveRoot(root);
    }

    // Destroy calls may destroy more at once, so each destroy walks a list of its own.
    private List<SceneObject> RentObjectList() => spareObjectLists.TryPop(out var list) ? list : new List<SceneObject>();

    private void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        spareObjectLists.Push(list);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, into);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.registered)
        {
            c.registered = false;
            Unregister(c);
            Routines.StopAll(c);
            Call(c, static x => x.OnDisable());
        }
        if (c.awoken)
        {
            Call(c, static x => x.OnDestroy());
        }
        c.destroyed = true;
        c.pendingDestroy = false;
        if (c.IsAttached) c.SceneObject.RemoveComponentNow(c);
    }

    internal void StopEverythingOf(Scene scene)
    {
        Tweens.KillAllIn(scene);
        DelayedCalls.CancelAllIn(scene);
        Routines.StopAllIn(scene);
        foreach (var (key, pool) in pools)
            if (key.Scene == scene) closingPools.Add(key);
        foreach (var key in closingPools)
        {
            pools[key].Empty();
            pools.Remove(key);
        }
        closingPools.Clear();
    }

    // ---- Look-ups ------------------------------------------------------------------------------

    /// <summary>
    /// The first active object named <paramref name="nameOrPath"/>, or following a path "Parent/Child"
    /// whose first name is any active object's.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0) return Index.FirstActive(nameOrPath);
        string first = nameOrPath[..slash];
        string rest = nameOrPath[(slash + 1)..];
        foreach (var o in Index.All(first))
        {
            if (!o.ActiveInHierarchy) continue;
            var t = o.Transform.Find(rest);
            if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Objects with this name, active or not, in the order they were made.</summary>
    public IReadOnlyList<SceneObject> FindAll(string name) => Index.All(name);

    /// <summary>The component <typeparamref name="T"/> of the first active object named <paramref name="name"/> that has one.</summary>
    public T? FindComponent<T>(string name) where T : class
    {
        foreach (var o in Index.All(name))
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>Every loaded scene's objects, the persistent ones first, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var o in Scenes.PersistentScene.AllObjects()) yield return o;
        foreach (var s in Scenes.Loaded)
            foreach (var o in s.AllObjects()) yield return o;
    }

    /// <summary>Active components of a type across the loaded scenes.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy) o.GetComponents(list);
        return list;
    }

    /// <summary>Waits for the settings to reach the disk, then closes the sound and the log.</summary>
    public void Dispose()
    {
        Settings.Dispose();
        Audio.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}

/// <summary>A full-screen draw asked for by the overlay pass: a picture stretched over a screen rectangle.</summary>
public readonly record struct OverlayDraw(Sprite? Picture, Color Tint, int Depth, float X, float Y, float Width, float Height);
