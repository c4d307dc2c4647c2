namespace Engine;

/// <summary>
/// What the game is about to show, told ahead so that a host can get it ready while the current step
/// runs or the screen is faded: objects about to be switched on (a step's popup) and scenes about to be
/// loaded. Telling changes nothing in the game itself; a host without pictures ignores it.
/// </summary>
public sealed class ComingUp
{
    /// <summary>Raised with an object that (with what is under it) is about to be shown.</summary>
    public event Action<SceneObject>? Showing;

    /// <summary>Raised with the name of a scene about to be loaded.</summary>
    public event Action<string>? Loading;

    public void Show(SceneObject? root)
    {
        if (EngineObject.Exists(root)) Showing?.Invoke(root);
    }

    public void Load(string scene) => Loading?.Invoke(scene);
}

/// <summary>
/// A scene built apart from the running game, in a world of its own that never runs a frame: its objects
/// can be looked at (what it shows first, where, how large) and take part in nothing. Dispose it when done.
/// </summary>
public sealed class ScenePreview : IDisposable
{
    private readonly World scratch;

    internal ScenePreview(World scratch, Scene scene)
    {
        this.scratch = scratch;
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>Objects that are active themselves and under active parents: what the scene shows when it opens.</summary>
    public IEnumerable<SceneObject> ShownObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = Scene.Roots.Count - 1; i >= 0; i--)
            if (Scene.Roots[i].ActiveSelf) stack.Push(Scene.Roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--)
                if (t.GetChild(i).SceneObject.ActiveSelf) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>The camera tagged "MainCamera" among the shown objects.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var o in ShownObjects())
                if (o.Tag == "MainCamera" && o.GetComponent<Camera>() is { Enabled: true } c) return c;
            return null;
        }
    }

    public void Dispose() => scratch.Dispose();
}
