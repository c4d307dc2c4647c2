using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// One physics step (simulation, transform write-back, trigger and contact bookkeeping) with 300 dynamic
/// bodies resting on static surfaces: a floor between two walls and two concave bowls. Target: at most
/// 2 ms median. Measured with bodies allowed to sleep (as the game runs) and kept awake (the solver's
/// full cost, as when something keeps stirring the pile). What allocates per step is Aether's own.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private const int Count = 300;
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;

    [Params(true, false)]
    public bool SleepingAllowed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(w => w.Scenes.Registry.Register("Pile", Build));
        host.Start("Pile");
        physics = host.World.Physics;
        physics.SleepingAllowed = SleepingAllowed;
        // Let everything land and settle.
        host.Seconds(8);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StepWith300RestingBodies() => physics.Step(PhysicsWorld.StepSeconds);

    private static void Build(SceneBuilder s)
    {
        Box(s, "Floor", 0, -3, 14, 0.4f);
        Box(s, "WallL", -7, 0, 0.4f, 6);
        Box(s, "WallR", 7, 0, 0.4f, 6);
        foreach (var (name, x) in new[] { ("BowlL", -3.5f), ("BowlR", 3.5f) })
        {
            var bowl = s.Root(name, x, 0);
            bowl.Add<PolygonCollider>(p => p.Points = Bowl(1.5f, 1.7f, 24));
            bowl.Add<Rigidbody>(rb => rb.BodyType = BodyType.Static);
        }

        var random = s.World.Random;
        for (int i = 0; i < Count; i++)
        {
            // A third into each bowl, a third onto the floor between them.
            float x = (i % 3) switch
            {
                0 => -3.5f + random.Range(-1f, 1f),
                1 => 3.5f + random.Range(-1f, 1f),
                _ => random.Range(-1.5f, 1.5f),
            };
            var o = s.Root($"Piece{i}", x, 1 + (i / 3) * 0.15f).Rotated(random.Range(0f, 90f));
            if (i % 2 == 0) o.Add<CircleCollider>(c => c.Radius = 0.06f);
            else o.Add<BoxCollider>(c => c.Size = new Vector2(0.12f, 0.08f));
            o.Add<Rigidbody>(rb => rb.Mass = 0.02f);
        }
    }

    private static void Box(SceneBuilder s, string name, float x, float y, float w, float h)
    {
        var o = s.Root(name, x, y);
        o.Add<BoxCollider>(c => c.Size = new Vector2(w, h));
        o.Add<Rigidbody>(rb => rb.BodyType = BodyType.Static);
    }

    private static Vector2[] Bowl(float inner, float outer, int segments)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= segments; i++) pts.Add(Polar(outer, 180 + 180f * i / segments));
        for (int i = 0; i <= segments; i++) pts.Add(Polar(inner, 360 - 180f * i / segments));
        return pts.ToArray();
    }

    private static Vector2 Polar(float r, float deg) =>
        r * new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));
}
