namespace Engine.Tests.Physics;

/// <summary>Writes every contact call it gets into a shared journal: "receiver&lt;other@frame".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Journal = new();
    public List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) =>
        Journal.Add($"{Name}<{other.Name}@{World.Time.FrameCount}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"{Name}#{collision.Collider.Name}@{World.Time.FrameCount}");
        Collisions.Add(collision);
    }
}

/// <summary>Follows the pointer while pressed, by its transform, as the game's tools are dragged.</summary>
internal sealed class Draggable : Component
{
    protected internal override void OnPointerDrag()
    {
        var p = World.Input.PointerWorld();
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }
}

internal static class PhysicsKit
{
    /// <summary>A host with one scene built by <paramref name="build"/>, started.</summary>
    public static HeadlessHost Scene(Action<SceneBuilder> build, RunOptions? options = null)
    {
        var host = new HeadlessHost(w => w.Scenes.Registry.Register("S", s =>
        {
            s.MainCamera();
            build(s);
        }), options);
        host.Start("S");
        return host;
    }

    public static SceneObject Box(this SceneBuilder s, string name, float x, float y, float w, float h, bool trigger = false)
    {
        var o = s.Root(name, x, y);
        o.Add<BoxCollider>(c =>
        {
            c.Size = new Vector2(w, h);
            c.IsTrigger = trigger;
        });
        return o;
    }

    public static SceneObject Ball(this SceneBuilder s, string name, float x, float y, float radius, float gravityScale = 1f)
    {
        var o = s.Root(name, x, y);
        o.Add<CircleCollider>(c => c.Radius = radius);
        o.Add<Rigidbody>(rb => rb.GravityScale = gravityScale);
        return o;
    }

    public static Rigidbody Body(this SceneObject o, BodyType type)
    {
        var rb = o.GetComponent<Rigidbody>() ?? o.Add<Rigidbody>();
        rb.BodyType = type;
        return rb;
    }

    public static ContactLog Log(this SceneObject o, List<string> journal)
    {
        var log = o.Add<ContactLog>();
        log.Journal = journal;
        return log;
    }

    /// <summary>Points of an arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (counter-clockwise) around a centre.</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float fromDeg, float toDeg, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathUtil.Deg2Rad;
            yield return centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>
    /// A bowl: the lower half of a ring between radii <paramref name="inner"/> and <paramref name="outer"/>
    /// around the origin, as one concave outline.
    /// </summary>
    public static Vector2[] Bowl(float inner, float outer, int segments = 24) =>
        Arc(Vector2.Zero, outer, 180, 360, segments).Concat(Arc(Vector2.Zero, inner, 360, 180, segments)).ToArray();
}
