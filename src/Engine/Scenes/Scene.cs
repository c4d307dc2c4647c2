namespace Engine;

/// <summary>A loaded scene: its top-level objects in order. Each object belongs to one scene and leaves with it.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, World world, bool persistent = false)
    {
        Name = name;
        World = world;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public World World { get; }

    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>True while the scene is loaded (objects in it can be active).</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
        o.Scene = this;
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    /// <summary>Every object of the scene, parents before children, children in order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public override string ToString() => Name;
}

/// <summary>Builds a scene's objects. Scene data is code: a function that takes a builder.</summary>
public delegate void SceneDefinition(SceneBuilder scene);

/// <summary>Scene definitions by name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);

    public void Register(string name, SceneDefinition definition) => definitions[name] = definition;

    public bool Contains(string name) => definitions.ContainsKey(name);

    public IEnumerable<string> Names => definitions.Keys;

    internal bool TryGet(string name, out SceneDefinition definition) => definitions.TryGetValue(name, out definition!);
}
