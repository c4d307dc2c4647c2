using System.Numerics;

namespace Engine;

/// <summary>
/// What scene data uses to create its objects. Objects made here take part in the scene once it has been
/// built: no component is awake until every object and reference of the scene is in place.
/// </summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    /// <summary>A builder that adds to a scene already loaded (a tool or a test); what it makes wakes at once.</summary>
    public SceneBuilder(Scene scene) : this(scene.World, scene)
    {
    }

    public World World { get; }
    public Scene Scene { get; }

    /// <summary>A new top-level object of the scene.</summary>
    public SceneObject Root(string name, float x = 0, float y = 0, float z = 0)
    {
        var o = World.CreateObject(name, Scene);
        o.Transform.LocalPosition = new Vector3(x, y, z);
        if (Scene.IsLive) o.RefreshActive();
        return o;
    }

    /// <summary>A template of this scene's world: an object that is never placed itself and is copied with Instantiate.</summary>
    public SceneObject Template(string name) => World.CreateTemplate(name);
}

public static class SceneObjectBuilding
{
    /// <summary>A new child placed at a local position, last in the parent's child order.</summary>
    public static SceneObject Child(this SceneObject parent, string name, float x = 0, float y = 0, float z = 0)
    {
        SceneObject child;
        if (parent.IsTemplate) child = parent.World?.CreateTemplate(name) ?? new SceneObject(name);
        else child = parent.World!.CreateObject(name, parent.Scene);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(x, y, z);
        return child;
    }

    public static T Add<T>(this SceneObject o, Action<T>? configure = null) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        configure?.Invoke(c);
        return c;
    }

    public static SceneObject With<T>(this SceneObject o, Action<T>? configure = null) where T : Component, new()
    {
        o.Add(configure);
        return o;
    }

    public static SceneObject Tagged(this SceneObject o, string tag)
    {
        o.Tag = tag;
        return o;
    }

    public static SceneObject Inactive(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    public static SceneObject Scaled(this SceneObject o, float x, float y, float z = 1)
    {
        o.Transform.LocalScale = new Vector3(x, y, z);
        return o;
    }

    public static SceneObject Scaled(this SceneObject o, float uniform) => o.Scaled(uniform, uniform, uniform);

    /// <summary>
    /// States that <paramref name="child"/> stands at <paramref name="index"/> among the parent's children,
    /// for components that reach it by that index: a scene built in another order fails to build.
    /// </summary>
    public static SceneObject ExpectChild(this SceneObject parent, int index, SceneObject child)
    {
        if (index >= 0 && index < parent.ChildCount && parent.GetChild(index) == child) return parent;
        string found = index >= 0 && index < parent.ChildCount ? $"\"{parent.GetChild(index).Name}\"" : "nothing";
        throw new InvalidOperationException($"\"{parent.Path}\" should have \"{child.Name}\" as its child {index}, and has {found}");
    }

    public static SceneObject Rotated(this SceneObject o, float z)
    {
        o.Transform.LocalEulerAngles = new Vector3(0, 0, z);
        return o;
    }
}
