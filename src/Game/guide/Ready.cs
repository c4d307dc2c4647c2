using System.Numerics;
using Engine;

namespace FrostyKitchen.Guide;

/// <summary>
/// The questions every part asks of its own objects to tell what it waits for: is the collider on, is the
/// tool on it, would a press there reach it. None of them makes garbage.
/// </summary>
public static class Ready
{
    /// <summary>The object is shown and its (first) collider is switched on: its turn has come.</summary>
    public static bool Collider(SceneObject? o) =>
        o is not null && o.ActiveInHierarchy && o.GetComponent<Collider>() is { IsActiveAndEnabled: true };

    /// <summary>The object carries its drag tool <typeparamref name="T"/> and can be picked up.</summary>
    public static bool Tool<T>(SceneObject? o) where T : Component =>
        Collider(o) && o!.GetComponent<T>() is { IsActiveAndEnabled: true };

    /// <summary>A world point the main camera shows.</summary>
    public static bool InView(World world, Vector2 p) => world.MainCamera is { } cam && cam.ViewBounds.Contains(p);

    /// <summary>A press at the object's press point reaches its collider, not a button or another tool above it.</summary>
    public static bool Reachable(SceneObject o)
    {
        var world = o.World!;
        var at = PressPoint.Of(o);
        return InView(world, at) && world.Input.TopButtonAt(at) is null && world.Input.TopColliderAt(at)?.SceneObject == o;
    }

    /// <summary>The first child of that name (without the path look-up's garbage).</summary>
    public static SceneObject? Child(SceneObject? parent, string name)
    {
        if (parent is null) return null;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        return null;
    }

    /// <summary>Pressing an interface button that a press at its middle reaches now, on the screen.</summary>
    public static bool Press(SceneObject? button, out NextAction action)
    {
        action = default;
        if (button is null || !button.ActiveInHierarchy || button.GetComponent<Button>() is not { IsUsable: true } b) return false;
        var at = PressPoint.Of(button);
        var world = button.World!;
        if (!InView(world, at) || world.Input.TopButtonAt(at) != b) return false;
        action = new NextAction(Gesture.Press, button, at, at);
        return true;
    }

    /// <summary>Adds a press on each child of <paramref name="row"/> that can be pressed now, as choices of one group.</summary>
    public static void Buttons(SceneObject row, string group, List<NextAction> into, bool optional = false)
    {
        for (int i = 0; i < row.ChildCount; i++)
            if (Press(row.GetChild(i), out var a)) into.Add(a with { Group = group, Choice = a.Target.Name, Optional = optional });
    }

    /// <summary>A tap on an object whose turn has come (its collider on), on the screen.</summary>
    public static bool Tap(SceneObject? o, out NextAction action)
    {
        action = default;
        if (!Collider(o)) return false;
        action = NextAction.On(Gesture.Tap, o!);
        return InView(o!.World!, action.From);
    }

    /// <summary>Carrying a tool that a press reaches onto a target.</summary>
    public static bool Drag(SceneObject tool, SceneObject onto, out NextAction action)
    {
        action = default;
        if (!Reachable(tool)) return false;
        action = NextAction.DragOnto(tool, onto);
        return true;
    }
}
