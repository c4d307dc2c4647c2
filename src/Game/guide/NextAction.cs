using System.Numerics;
using Engine;

namespace FrostyKitchen.Guide;

/// <summary>How a finger moves the game on.</summary>
public enum Gesture
{
    /// <summary>Press and let go of an interface button.</summary>
    Press,

    /// <summary>Touch an object in the kitchen and let go.</summary>
    Tap,

    /// <summary>Pick a tool up at <see cref="NextAction.From"/> and carry it to <see cref="NextAction.To"/>.</summary>
    Drag,

    /// <summary>A quick sweep from <see cref="NextAction.From"/> to <see cref="NextAction.To"/> (the slicing).</summary>
    Swipe,

    /// <summary>Press the object and keep the finger on it, moving round inside <see cref="NextAction.Area"/> (stirring).</summary>
    Hold,
}

/// <summary>
/// One thing the game waits for now: the gesture, the object it is made on, and where the finger goes (world
/// points). Alternatives (a flavour among six) share a <see cref="Group"/> and name their <see cref="Choice"/>.
/// </summary>
public readonly record struct NextAction(Gesture Gesture, SceneObject Target, Vector2 From, Vector2 To)
{
    /// <summary>What kind of choice this is ("flavour", "mold", "line"...), shared by its alternatives; empty for the one way on.</summary>
    public string? Group { get; init; }

    /// <summary>What it chooses: a flavour, a mold, a stick, a line.</summary>
    public string? Choice { get; init; }

    /// <summary>The game goes on without it (the decorations).</summary>
    public bool Optional { get; init; }

    /// <summary>It opens the way to its <see cref="Choice"/> (a panel), which a later press makes.</summary>
    public bool Towards { get; init; }

    /// <summary>No time to think: a bomb ticks, a ball falls.</summary>
    public bool Hurry { get; init; }

    /// <summary>Where a held object is moved round (<see cref="Gesture.Hold"/>).</summary>
    public Bounds Area { get; init; }

    /// <summary>The part of the game that waits for it (set by the finder).</summary>
    public INextAction? Source { get; init; }

    /// <summary>A press or tap on <paramref name="target"/>, where a press on it lands.</summary>
    public static NextAction On(Gesture gesture, SceneObject target)
    {
        var at = PressPoint.Of(target);
        return new NextAction(gesture, target, at, at);
    }

    /// <summary>Carrying <paramref name="tool"/> onto <paramref name="onto"/>.</summary>
    public static NextAction DragOnto(SceneObject tool, SceneObject onto) =>
        new(Gesture.Drag, tool, PressPoint.Of(tool), PressPoint.Of(onto));
}

/// <summary>
/// A part of the game (a step, a stage, a game, a screen) that knows what it waits for: from its own state
/// (its enabled colliders and buttons, its flags, its open panels), never from a copy of its rules.
/// </summary>
public interface INextAction
{
    /// <summary>Adds what it waits for now (each a way on, or one of a choice); nothing while it waits for nothing.</summary>
    void AddNextActions(List<NextAction> into);
}

/// <summary>Asks every active part of the game what it waits for. Makes no garbage, so the idle hint can ask every frame.</summary>
public static class NextActions
{
    /// <summary>
    /// Fills <paramref name="into"/> with what the loaded scenes wait for now, in the order of the tree; while
    /// something covers the game (a full-screen advert) only that cover is asked. True when anything waits.
    /// </summary>
    public static bool Collect(World world, List<NextAction> into)
    {
        into.Clear();
        var loaded = world.Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++) CollectRoots(loaded[i], into);
        CollectRoots(world.Scenes.PersistentScene, into);
        if (world.Modal is { } cover)
            for (int i = into.Count - 1; i >= 0; i--)
                if (!IsUnder(into[i].Target, cover)) into.RemoveAt(i);
        return into.Count > 0;
    }

    private static bool IsUnder(SceneObject o, SceneObject cover)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == cover) return true;
        return false;
    }

    private static void CollectRoots(Scene scene, List<NextAction> into)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectTree(roots[i], into);
    }

    private static void CollectTree(SceneObject o, List<NextAction> into)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not INextAction source || !components[i].IsActiveAndEnabled) continue;
            int first = into.Count;
            source.AddNextActions(into);
            for (int k = first; k < into.Count; k++) into[k] = into[k] with { Source = source };
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i).SceneObject, into);
    }

    /// <summary>The action to show a child who waits: the first way on, else the first choice.</summary>
    public static bool Main(List<NextAction> actions, out NextAction main)
    {
        main = default;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < actions.Count; i++)
                if (pass == 1 || !actions[i].Optional)
                {
                    main = actions[i];
                    return true;
                }
        return false;
    }
}
