using Engine;

namespace FrostyKitchen.Services;

/// <summary>
/// What a step hands on outside its popup still belongs to the line: moved to the top of the scene so
/// that it outlives the popup it came from, it sleeps and wakes with the line root it left, as if it were
/// still inside it (a game loaded on top hides the root, and with it everything of the line).
/// </summary>
public static class LineObjects
{
    /// <summary>Moves <paramref name="o"/> to the top of its scene, where it stands, still hidden with the root of the tree it left.</summary>
    public static void SetDownOutside(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        o.Transform.SetParent(null, keepWorld: true);
        if (root != o) o.ActiveWith = root;
    }
}
