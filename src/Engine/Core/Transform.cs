using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a scene object: local position, Euler rotation in degrees and scale, relative to the
/// parent; world values are derived and cached. Children are ordered and addressed by index.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Grows each time this transform or one above it changes; lets followers skip work.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, as last set (not normalised).</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { localEuler = value; localRotation = MathUtil.FromEuler(value); MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); localEuler = MathUtil.ToEuler(localRotation); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (parent is null) LocalPosition = value;
            else if (Matrix4x4.Invert(parent.LocalToWorld, out var inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = localRotation;
            for (var p = parent; p is not null; p = p.parent) q = Quaternion.Concatenate(q, p.localRotation);
            return q;
        }
        set
        {
            if (parent is null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    /// <summary>World rotation as Euler angles in degrees. Under unrotated parents this is the local
    /// value as set, so a turn to −180.51 reads back as set rather than as 179.49.</summary>
    public Vector3 EulerAngles
    {
        get => ParentsUnrotated() ? localEuler : MathUtil.ToEuler(Rotation);
        set
        {
            if (ParentsUnrotated()) LocalEulerAngles = value;
            else Rotation = MathUtil.FromEuler(value);
        }
    }

    /// <summary>The product of the scales up the chain (exact when nothing above is rotated).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>World direction of the local y axis, unit length.</summary>
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    /// <summary>World direction of the local x axis, unit length.</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : Vector3.Zero;

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (or to its scene's top level).
    /// With <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");

        Matrix4x4 world = LocalToWorld;
        Vector3 worldEulerHint = EulerAngles;
        var oldScene = SceneObject.Scene;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);

        parent = newParent;
        SceneObject.World?.TreeChanged();
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SceneObject.MoveToScene(newParent.SceneObject.Scene);
        }
        else if (!SceneObject.IsTemplate)
        {
            (oldScene ?? SceneObject.World?.Scenes.ActiveScene)?.AddRoot(SceneObject);
        }

        if (keepWorld)
        {
            var relative = world;
            if (newParent is not null && Matrix4x4.Invert(newParent.LocalToWorld, out var inv)) relative = world * inv;
            if (Matrix4x4.Decompose(relative, out var s, out var r, out var t))
            {
                localPosition = t;
                localScale = s;
                localRotation = Quaternion.Normalize(r);
                // Under unrotated parents the local angles are the world angles: keep them as written.
                localEuler = newParent is null || newParent.ParentsUnrotatedInclusive()
                    ? worldEulerHint
                    : MathUtil.ToEuler(localRotation);
                localRotation = MathUtil.FromEuler(localEuler);
            }
            else
            {
                localPosition = relative.Translation;
            }
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    private bool ParentsUnrotated()
    {
        for (var p = parent; p is not null; p = p.parent)
            if (!IsIdentity(p.localRotation)) return false;
        return true;
    }

    private bool ParentsUnrotatedInclusive() => IsIdentity(localRotation) && ParentsUnrotated();

    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.9999999f;

    private void MarkDirty()
    {
        worldDirty = true;
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void RecomputeWorld()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        localToWorld = parent is null ? local : local * parent.LocalToWorld;
        worldDirty = false;
    }
}
