using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Declares that a component needs another on its object; adding it adds that one first when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle methods at fixed moments of the
/// frame (see <see cref="World.Step"/>): created (constructor defaults), awake when its object is first
/// active, enabled and disabled with it, started in the first frame it is active and enabled (before its
/// first update), updated every frame while active and enabled, destroyed at the end of the frame.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool registered;
    internal bool pendingDestroy;
    internal readonly ComponentTypeInfo TypeInfo;

    protected Component() => TypeInfo = ComponentTypeInfo.Of(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject =>
        sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>True once added to an object (a component made with <c>new</c> and kept in a field is not).</summary>
    public bool IsAttached => sceneObject is not null;

    public Transform Transform => SceneObject.Transform;

    public string Name => sceneObject?.Name ?? GetType().Name;

    /// <summary>The world this component lives in; a detached helper uses the world that is running.</summary>
    public World World => sceneObject?.World ?? World.Current ??
        throw new InvalidOperationException("no world is running");

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            sceneObject?.World?.RefreshComponent(this);
        }
    }

    /// <summary>Active in the hierarchy, enabled, and not about to be destroyed.</summary>
    public bool IsActiveAndEnabled => registered && !pendingDestroy;

    /// <summary>True between a destroy request and the end of the frame that carries it out.</summary>
    public bool IsBeingDestroyed => pendingDestroy || destroyed;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    internal void Detach() => sceneObject = null;

    /// <summary>Clears the engine's own bookkeeping on a fresh copy of this component.</summary>
    internal void ResetForCopy()
    {
        sceneObject = null;
        awoken = started = registered = pendingDestroy = false;
        destroyed = false;
    }

    /// <summary>A parked copy used again: enabled as its template, and new to the engine's lifecycle calls.</summary>
    internal void ResetForReuse(Component template)
    {
        enabled = template.enabled;
        awoken = started = registered = pendingDestroy = false;
        destroyed = false;
    }

    /// <summary>A parked copy was put back to its template's state: what the engine keeps beside the fields forgets its past use.</summary>
    internal virtual void OnReused() { }

    // Lifecycle, called by the engine. Exceptions are caught, logged and the frame goes on.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }

    /// <summary>After tweens, delayed calls and routines of the frame; animators and particles advance here.</summary>
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The pointer went down on this object's collider.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>Every frame after the press while the pointer stays down, moving or not.</summary>
    protected internal virtual void OnPointerDrag() { }

    /// <summary>The pointer that pressed this object was lifted, wherever it is.</summary>
    protected internal virtual void OnPointerUp() { }

    /// <summary>Another enabled collider started to overlap one of this object's, one of them a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Two solid colliders started to touch, at least one on a dynamic body.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The overlay pass, after the scene is drawn; see <see cref="World.RunOverlayPass"/>.</summary>
    protected internal virtual void OnOverlay() { }

    /// <summary>Called on the copy after a template or object was copied, with the component it was copied from.</summary>
    protected internal virtual void OnCopied(Component source) { }

    // Conveniences that route through the owning object and world.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component. Its first part runs at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => World.Routines.Start(this, body);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless this component is gone by then.</summary>
    public void Invoke(Action action, float delaySeconds) => World.DelayedCalls.Add(this, action, delaySeconds);

    /// <summary>Copies a template (or object) into this component's scene at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        World.Instantiate(template, position, eulerAngles, parent, sceneObject?.Scene);

    /// <summary>A copy as <see cref="Instantiate(SceneObject, Vector3, Vector3, Transform?)"/> makes, reusing one destroyed before.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        World.Spawn(template, position, eulerAngles, parent, sceneObject?.Scene);

    public SceneObject Instantiate(SceneObject template, Vector3 position) =>
        Instantiate(template, position, Vector3.Zero);

    public SceneObject? Find(string nameOrPath) => World.Find(nameOrPath);

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Path}:{GetType().Name}";
}

/// <summary>What the engine needs to know of a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();
    private static readonly object Gate = new();

    public readonly bool HasStart, HasUpdate, HasLateUpdate, HasOverlay, HasPointerHandlers;
    public readonly Type[] Requires;

    private ComponentTypeInfo(Type t)
    {
        HasStart = Overrides(t, nameof(Component.Start));
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasOverlay = Overrides(t, nameof(Component.OnOverlay));
        HasPointerHandlers = Overrides(t, nameof(Component.OnPointerDown)) || Overrides(t, nameof(Component.OnPointerDrag)) ||
                             Overrides(t, nameof(Component.OnPointerUp));
        Requires = t.GetCustomAttributes<RequiresComponentAttribute>(true).Select(a => a.Type).ToArray();
    }

    public static ComponentTypeInfo Of(Type t)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(t, out var info)) Cache[t] = info = new ComponentTypeInfo(t);
            return info;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
