namespace Engine;

/// <summary>Live objects by name, in the order they were made, for look-ups by name.</summary>
internal sealed class ObjectIndex
{
    private static readonly IReadOnlyList<SceneObject> None = Array.Empty<SceneObject>();
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);

    public void Add(SceneObject o)
    {
        if (!byName.TryGetValue(o.Name, out var list)) byName[o.Name] = list = new List<SceneObject>(1);
        list.Add(o);
    }

    public void Remove(SceneObject o) => Remove(o, o.Name);

    public void Rename(SceneObject o, string oldName, string newName)
    {
        Remove(o, oldName);
        if (!byName.TryGetValue(newName, out var list)) byName[newName] = list = new List<SceneObject>(1);
        list.Add(o);
    }

    public SceneObject? FirstActive(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    public IReadOnlyList<SceneObject> All(string name) => byName.TryGetValue(name, out var list) ? list : None;

    private void Remove(SceneObject o, string name)
    {
        if (!byName.TryGetValue(name, out var list)) return;
        // An emptied name keeps its list: copies that come and go by the hundred leave no garbage.
        list.Remove(o);
    }
}
