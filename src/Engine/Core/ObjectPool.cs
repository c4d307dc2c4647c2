using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// Copies of one template in one scene, used again: a copy that is destroyed is parked instead, reading as
/// destroyed, and the next <see cref="World.Spawn"/> of the template puts it back as a fresh copy would be,
/// so that things made over and over in play (falling balls, thrown pieces) make no garbage.
/// </summary>
internal sealed class ObjectPool
{
    private readonly World world;
    // Room for a busy moment's worth of copies at once, so that the list seldom grows in play.
    private readonly List<PooledCopy> parked = new(16);

    public ObjectPool(World world, SceneObject template, Scene scene)
    {
        this.world = world;
        Template = template;
        Scene = scene;
    }

    public SceneObject Template { get; }

    public Scene Scene { get; }

    public int ParkedCount => parked.Count;

    /// <summary>Set once its scene closes: what is destroyed after that goes for good.</summary>
    public bool Closed { get; private set; }

    public SceneObject Take(Vector3 position, Vector3 eulerAngles, Transform? parent)
    {
        while (parked.Count > 0)
        {
            var copy = parked[^1];
            parked.RemoveAt(parked.Count - 1);
            if (!copy.Root.IsParked) continue;
            copy.Root.pooledCopy = copy;
            if (copy.Restore(world)) return Place(copy.Root, position, eulerAngles, parent);
            // Changed beyond a reset (a component or child added or removed): it goes for good.
            world.DestroyParked(copy.Root);
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = ObjectCopier.Copy(world, Template, Scene, map, pairs);
        root.pooledCopy = new PooledCopy(this, root, map, pairs);
        return Place(root, position, eulerAngles, parent);
    }

    private static SceneObject Place(SceneObject o, Vector3 position, Vector3 eulerAngles, Transform? parent)
    {
        if (parent is not null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.Position = position;
        o.Transform.EulerAngles = eulerAngles;
        o.RefreshActive();
        return o;
    }

    /// <summary>Switches the copy off as a destroy would, keeping it for the next take.</summary>
    public void Park(PooledCopy copy)
    {
        var root = copy.Root;
        world.TreeChanged();
        foreach (var node in copy.Nodes)
        {
            world.Tweens.KillAll(node.Copy);
            world.DelayedCalls.CancelAll(node.Copy);
        }
        foreach (var (_, c) in copy.Pairs) world.DelayedCalls.CancelAll(c);
        foreach (var node in copy.Nodes)
        {
            node.Copy.MarkDestroyed();
            world.Index.Remove(node.Copy);
        }
        foreach (var node in copy.Nodes) node.Copy.RefreshActive();
        foreach (var (_, c) in copy.Pairs)
        {
            if (!c.destroyed && c.awoken) world.CallOnDestroy(c);
            c.destroyed = true;
            c.pendingDestroy = false;
        }
        if (root.Transform.Parent is not null) root.Transform.SetParent(null, keepWorld: false);
        root.pooledCopy = null;
        root.IsParked = true;
        parked.Add(copy);
    }

    /// <summary>Destroys the parked copies for good (their scene is closing).</summary>
    public void Empty()
    {
        Closed = true;
        foreach (var copy in parked)
            if (copy.Root.IsParked) world.DestroyParked(copy.Root);
        parked.Clear();
    }
}

/// <summary>One copy made by a pool, with what it was copied from, so that it can be put back to that.</summary>
internal sealed class PooledCopy
{
    private readonly Dictionary<object, object> map;

    public PooledCopy(ObjectPool pool, SceneObject root, Dictionary<object, object> map, List<(Component From, Component To)> pairs)
    {
        Pool = pool;
        Root = root;
        this.map = map;
        Pairs = pairs.ToArray();
        var nodes = new List<(SceneObject, SceneObject)>();
        foreach (var (from, to) in map)
            if (from is SceneObject o) nodes.Add((o, (SceneObject)to));
        Nodes = nodes.Select(n => new Node(n.Item1, n.Item2, n.Item2.Transform.Parent, n.Item2.Components.ToArray(),
            n.Item2.Transform.ChildCount)).ToArray();
    }

    public readonly record struct Node(SceneObject Template, SceneObject Copy, Transform? Parent, Component[] Components, int Children);

    public ObjectPool Pool { get; }

    public SceneObject Root { get; }

    public (Component Template, Component Copy)[] Pairs { get; }

    public Node[] Nodes { get; }

    /// <summary>Puts every object and component back to its template's state; false when the tree's shape changed.</summary>
    public bool Restore(World world)
    {
        foreach (var n in Nodes)
        {
            var o = n.Copy;
            if (o.Transform.ChildCount != n.Children || o.Components.Count != n.Components.Length) return false;
            if (o != Root && o.Transform.Parent != n.Parent) return false;
            for (int i = 0; i < n.Components.Length; i++)
                if (!ReferenceEquals(o.Components[i], n.Components[i])) return false;
        }
        Root.IsParked = false;
        foreach (var n in Nodes)
        {
            var (from, to) = (n.Template, n.Copy);
            to.destroyed = false;
            to.RestoreName(from.Name);
            world.Index.Add(to);
            to.Tag = from.Tag;
            to.InitActiveSelf(from.ActiveSelf);
            to.Transform.LocalPosition = from.Transform.LocalPosition;
            to.Transform.LocalEulerAngles = from.Transform.LocalEulerAngles;
            to.Transform.LocalScale = from.Transform.LocalScale;
        }
        foreach (var (from, to) in Pairs)
        {
            to.ResetForReuse(from);
            FieldReset.For(to.GetType())(from, to, this);
            to.OnReused();
        }
        world.TreeChanged();
        return true;
    }

    /// <summary>
    /// What a reference field of a reused component becomes: what the template's value was copied to, the
    /// copy's own list, array or set filled again as the template's, or the template's value itself.
    /// </summary>
    public object? Reset(object? fromTemplate, object? current)
    {
        if (fromTemplate is null || fromTemplate is Delegate) return null;
        if (map.TryGetValue(fromTemplate, out var mapped)) return mapped;
        if (current is null || ReferenceEquals(current, fromTemplate) || current.GetType() != fromTemplate.GetType())
            return fromTemplate;
        switch (current)
        {
            case Array array when array.Length == ((Array)fromTemplate).Length:
                var source = (Array)fromTemplate;
                for (int i = 0; i < array.Length; i++)
                {
                    var e = source.GetValue(i);
                    array.SetValue(e is not null && map.TryGetValue(e, out var m) ? m : e, i);
                }
                return array;
            case IList list when current.GetType().IsGenericType && current.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var items = (IList)fromTemplate;
                list.Clear();
                for (int i = 0; i < items.Count; i++)
                {
                    var e = items[i];
                    list.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                }
                return list;
            case IDictionary dictionary:
                var entries = (IDictionary)fromTemplate;
                dictionary.Clear();
                if (entries.Count > 0)
                    foreach (DictionaryEntry e in entries) dictionary.Add(e.Key, e.Value);
                return dictionary;
            default:
                return SetRefill.TryRefill(current, fromTemplate) ? current : fromTemplate;
        }
    }

    /// <summary>Sets are filled again through their generic type, which has no untyped face.</summary>
    private static class SetRefill
    {
        private static readonly Dictionary<Type, Action<object, object>?> ByType = new();
        private static readonly MethodInfo Generic = typeof(SetRefill).GetMethod(nameof(Refill), BindingFlags.NonPublic | BindingFlags.Static)!;

        public static bool TryRefill(object into, object from)
        {
            var t = into.GetType();
            Action<object, object>? refill;
            lock (ByType)
            {
                if (!ByType.TryGetValue(t, out refill))
                {
                    refill = t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>)
                        ? Generic.MakeGenericMethod(t.GetGenericArguments()).CreateDelegate<Action<object, object>>()
                        : null;
                    ByType[t] = refill;
                }
            }
            if (refill is null) return false;
            refill(into, from);
            return true;
        }

        private static void Refill<T>(object into, object from)
        {
            var set = (HashSet<T>)into;
            var source = (HashSet<T>)from;
            set.Clear();
            if (source.Count > 0) set.UnionWith(source);
        }
    }
}

/// <summary>
/// Copies every field of a component from its template into a reused copy, as a fresh copy would have
/// them, through code made once per type: reflection would box each value at every reuse.
/// </summary>
internal static class FieldReset
{
    public delegate void Copier(Component template, Component copy, PooledCopy context);

    private static readonly Dictionary<Type, Copier> ByType = new();

    public static Copier For(Type type)
    {
        lock (ByType)
        {
            if (!ByType.TryGetValue(type, out var copier)) ByType[type] = copier = Make(type);
            return copier;
        }
    }

    private static Copier Make(Type type)
    {
        var method = new DynamicMethod("Reset" + type.Name, null, new[] { typeof(Component), typeof(Component), typeof(PooledCopy) },
            typeof(FieldReset).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var reset = typeof(PooledCopy).GetMethod(nameof(PooledCopy.Reset))!;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute))) continue;
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, t);
                if (f.FieldType.IsValueType)
                {
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Castclass, t);
                    il.Emit(OpCodes.Ldfld, f);
                }
                else
                {
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Castclass, t);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Castclass, t);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Call, reset);
                    il.Emit(OpCodes.Castclass, f.FieldType);
                }
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Copier>();
    }
}

/// <summary>A cache a reused copy keeps (it is rebuilt from the rest when stale): not put back to the template's.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute
{
}
