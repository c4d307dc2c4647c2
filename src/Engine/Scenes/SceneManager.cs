namespace Engine;

/// <summary>
/// Loads and unloads scenes. Requests take effect at the end of the frame, in the order they were made.
/// Loading replaces every loaded scene except the one that keeps persistent objects; loading on top adds
/// a scene; unloading removes a scene by name.
/// </summary>
public sealed class SceneManager
{
    private enum Kind { Replace, Additive, Unload }

    private readonly record struct Request(Kind Kind, string Name);

    private readonly World world;
    private readonly List<Scene> loaded = new();
    private readonly List<Request> pending = new();

    internal SceneManager(World world)
    {
        this.world = world;
        PersistentScene = new Scene("DontDestroyOnLoad", world, persistent: true) { IsLive = true };
    }

    public SceneRegistry Registry { get; } = new();

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes in load order (the persistent scene is not among them).</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene that objects made without a scene go to: the one last loaded in place of the others.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool IsLoaded(string name) => loaded.Any(s => s.Name == name);

    public Scene? Get(string name) => loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>At the end of the frame, loads <paramref name="name"/> in place of every loaded scene.</summary>
    public void Load(string name) => Queue(Kind.Replace, name);

    /// <summary>At the end of the frame, loads <paramref name="name"/> on top of the loaded scenes.</summary>
    public void LoadAdditive(string name) => Queue(Kind.Additive, name);

    /// <summary>At the end of the frame, unloads the first loaded scene of that name.</summary>
    public void Unload(string name) => pending.Add(new Request(Kind.Unload, name));

    public bool HasPendingRequests => pending.Count > 0;

    private void Queue(Kind kind, string name)
    {
        if (!Registry.Contains(name))
        {
            world.Log.Warn($"no scene named \"{name}\"");
            return;
        }
        pending.Add(new Request(kind, name));
    }

    /// <summary>Carries out the requests made so far. Called by the frame loop at the end of the frame.</summary>
    internal void ApplyPending()
    {
        // A scene's start may ask for another change: those wait for the next frame.
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var r in batch)
        {
            switch (r.Kind)
            {
                case Kind.Replace:
                    LoadNow(r.Name, replacing: true);
                    break;
                case Kind.Additive:
                    LoadNow(r.Name, replacing: false);
                    break;
                case Kind.Unload:
                    var s = Get(r.Name);
                    if (s is null) world.Log.Warn($"cannot unload \"{r.Name}\": it is not loaded");
                    else UnloadNow(s);
                    break;
            }
        }
    }

    /// <summary>
    /// Builds and wakes a scene at once; replacing unloads every loaded scene first. The hosts use it for
    /// the first scene, tools and tests between frames.
    /// </summary>
    public Scene LoadNow(string name, bool replacing)
    {
        if (!Registry.TryGet(name, out var definition))
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        if (replacing)
            for (int i = loaded.Count - 1; i >= 0; i--) UnloadNow(loaded[i]);
        var scene = new Scene(name, world);
        loaded.Add(scene);
        if (replacing || ActiveScene is null) ActiveScene = scene;
        using var current = world.MakeCurrent();
        var before = world.EnterScene(scene);
        try
        {
            definition(new SceneBuilder(world, scene));
        }
        catch (Exception e)
        {
            world.ReportException($"building scene \"{name}\"", e);
        }
        finally
        {
            world.LeaveScene(before);
        }
        scene.IsLive = true;
        world.Trace.SceneEvent("scene-loaded", name);
        foreach (var root in scene.Roots.ToArray()) root.RefreshActive();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Builds <paramref name="name"/> in a world of its own that never runs: the running game, its random
    /// draws and its objects are not touched. May be called off the game thread. Empty for an unknown scene.
    /// </summary>
    public ScenePreview? Preview(string name)
    {
        if (!Registry.TryGet(name, out var definition)) return null;
        var scratch = new World(new RunOptions
        {
            Seed = world.Options.Seed,
            LogToStandardError = false,
            ScreenWidth = world.Screen.Width,
            ScreenHeight = world.Screen.Height,
            ContentRoot = world.Resources.ContentRoot,
        });
        var scene = new Scene(name, scratch);
        using var scope = scratch.MakeCurrent();
        try
        {
            definition(new SceneBuilder(scratch, scene));
        }
        catch (Exception)
        {
            // A scene that needs what only the running game has is previewed as far as it got.
        }
        return new ScenePreview(scratch, scene);
    }

    private void UnloadNow(Scene scene)
    {
        loaded.Remove(scene);
        // Tweens, delayed calls and routines of the scene stop first: none of them may run on an object
        // that is being destroyed.
        world.StopEverythingOf(scene);
        foreach (var root in scene.Roots.ToArray()) world.DestroyNow(root);
        // And whatever the objects' own destroy calls set going for the scene.
        world.StopEverythingOf(scene);
        scene.IsLive = false;
        if (ActiveScene == scene) ActiveScene = loaded.Count > 0 ? loaded[0] : null;
        world.Trace.SceneEvent("scene-unloaded", scene.Name);
    }
}
