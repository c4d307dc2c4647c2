using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// An object placed in a scene: a name, a tag, an active flag, a transform and components.
/// A template (made by scene data, not placed in any scene) is copied with <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private string name;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private readonly bool isTemplate;
    private SceneObject? activeWith;
    private List<SceneObject>? followers;

    /// <summary>Set on a copy made by a pool while it is in play: destroying it parks it for reuse.</summary>
    internal PooledCopy? pooledCopy;

    /// <summary>Destroyed as far as the game can tell, but kept by its pool to be used again.</summary>
    internal bool IsParked { get; set; }

    /// <summary>Makes a template of no world: it is never placed itself, only copied.</summary>
    public SceneObject(string name) : this(name, null, template: true)
    {
    }

    internal SceneObject(string name, World? world, bool template)
    {
        this.name = name;
        World = world;
        isTemplate = template;
        Transform = new Transform(this);
    }

    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            if (!isTemplate) World?.Index.Rename(this, name, value);
            name = value;
            World?.TreeChanged();
        }
    }

    /// <summary>Puts the name back on a parked copy, which no look-up finds until it is indexed again.</summary>
    internal void RestoreName(string value) => name = value;

    public string Tag { get; set; } = "Untagged";

    /// <summary>The world this object lives in, or the one a template is copied into.</summary>
    public World? World { get; }

    /// <summary>The scene this object belongs to; empty for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, under active parents, placed in a loaded scene, and with <see cref="ActiveWith"/> active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>
    /// An object this one belongs to without lying under it (a tool set down outside the tree it came
    /// from): while that object is inactive in the hierarchy, so is this one, as if it were its child.
    /// </summary>
    public SceneObject? ActiveWith
    {
        get => activeWith;
        set
        {
            if (activeWith == value) return;
            if (value is not null && value.DependsOn(this))
                throw new InvalidOperationException($"{this} cannot follow the activity of {value}, whose activity follows its own");
            activeWith?.followers?.Remove(this);
            activeWith = value;
            if (value is not null) (value.followers ??= new List<SceneObject>()).Add(this);
            RefreshActive();
        }
    }

    /// <summary>Never placed itself: copied with <see cref="World.Instantiate"/>; its children are templates too.</summary>
    public bool IsTemplate => isTemplate;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Names from the scene's top level down to this object, separated by '/'.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t is not null; t = t.Parent) parts.Add(t.SceneObject.name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (Scene is { IsLive: true }) World?.Trace.Active(this, value);
        RefreshActive();
    }

    /// <summary>Sets the own flag of an object that is being built, without enable calls or trace.</summary>
    internal void InitActiveSelf(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made by the caller. Components it requires are added first when missing.</summary>
    public Component AddComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException($"{component} is already attached");
        foreach (var required in component.TypeInfo.Requires)
        {
            if (HasLiveComponent(required)) continue;
            AddComponent((Component)Activator.CreateInstance(required)!);
        }
        component.Attach(this);
        components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> that is not being destroyed.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.pendingDestroy) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.pendingDestroy) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first matching component on this object or below it, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || IsTemplate) GetComponents(into);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    public int ChildCount => Transform.ChildCount;

    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>True when this object is <paramref name="ancestor"/> or lies somewhere under it.</summary>
    public bool IsUnder(SceneObject ancestor)
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    /// <summary>Keeps this object (and everything under it) when scenes are replaced.</summary>
    public void DontDestroyOnLoad()
    {
        if (World is null || isTemplate) return;
        if (Transform.Parent is not null) Transform.SetParent(null);
        MoveToScene(World.Scenes.PersistentScene);
    }

    public override string ToString() => Path;

    internal void AttachCopied(Component component)
    {
        component.Attach(this);
        components.Add(component);
        World?.OnComponentAdded(component);
    }

    internal bool HasLiveComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.pendingDestroy) return true;
        return false;
    }

    internal void RemoveComponentNow(Component c) => components.Remove(c);

    internal void OnParentChanged() => RefreshActive();

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        bool isRoot = Transform.Parent is null;
        if (isRoot) Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        if (isRoot) scene?.AddRoot(this);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes active-in-hierarchy here and below, and runs the enable and disable calls that follow.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool shouldBe = activeSelf && !isTemplate && World is not null && Scene is { IsLive: true } && !destroyed &&
                        (parent is null || parent.SceneObject.activeInHierarchy) &&
                        (activeWith is null || activeWith.activeInHierarchy);
        if (shouldBe != activeInHierarchy)
        {
            activeInHierarchy = shouldBe;
            if (shouldBe)
            {
                // Awake every component first, as a unit, then enable them.
                for (int i = 0; i < components.Count; i++) World!.AwakeIfNeeded(components[i]);
                for (int i = 0; i < components.Count; i++) World!.RefreshComponent(components[i]);
            }
            else
            {
                for (int i = 0; i < components.Count; i++) World!.RefreshComponent(components[i]);
            }
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive();
        if (followers is null) return;
        for (int i = followers.Count - 1; i >= 0; i--)
            if (i < followers.Count) followers[i].RefreshActive();
    }

    /// <summary>True when this object's activity follows <paramref name="other"/>'s, through parents or <see cref="ActiveWith"/>.</summary>
    private bool DependsOn(SceneObject other)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o == other || (o.activeWith is not null && o.activeWith.DependsOn(other))) return true;
        }
        return false;
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        activeWith?.followers?.Remove(this);
    }

    /// <summary>Writes this object and its children as an indented tree, for debugging.</summary>
    public string DescribeTree()
    {
        var sb = new StringBuilder();
        Describe(sb, 0);
        return sb.ToString();
    }

    private void Describe(StringBuilder sb, int depth)
    {
        sb.Append(' ', depth * 2).Append(activeSelf ? "" : "(off) ").Append(name).Append(" [")
          .Append(string.Join(", ", components.Select(c => c.GetType().Name))).Append("] ")
          .Append(FormattableString.Invariant($"{Transform.Position.X:0.##},{Transform.Position.Y:0.##}")).AppendLine();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.Describe(sb, depth + 1);
    }

    /// <summary>Position shortcut used by scene data.</summary>
    public SceneObject At(float x, float y, float z = 0)
    {
        Transform.LocalPosition = new Vector3(x, y, z);
        return this;
    }
}
