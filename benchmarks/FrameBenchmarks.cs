using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>
/// A busy frame: 2,000 objects, 500 running tweens and 200 timed routines. Targets: at most 1 ms of CPU
/// per frame (median), and a steady frame that starts no tween allocates nothing.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FrameBenchmarks
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new RunOptions { LogToStandardError = false });
        world.Scenes.Registry.Register("Busy", BuildBusyScene);
        world.Scenes.LoadNow("Busy", replacing: true);
        for (int i = 0; i < 120; i++) world.Step();
    }

    private static void BuildBusyScene(SceneBuilder s)
    {
        s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>();
        var sprite = new Sprite("bench/dot", new Vector2(0.2f, 0.2f));
        for (int i = 0; i < 2000; i++)
        {
            var parent = s.Root("Group " + i / 20, i % 40 * 0.4f - 8, i / 40 * 0.2f - 5);
            var o = parent.Child("Thing " + i);
            o.Add<SpriteRenderer>(r => r.Sprite = sprite);
            if (i < 500) o.Add<Bobber>();
            if (i >= 500 && i < 700) o.Add<Waiter>();
        }
    }

    [Benchmark(Description = "one frame: 2,000 objects, 500 tweens, 200 routines")]
    public void Frame() => world.Step();

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>Bobs up and down for ever: one endless yoyo tween.</summary>
    private sealed class Bobber : Component
    {
        protected internal override void Start() =>
            Transform.MoveYTo(Transform.Position.Y + 0.3f, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>A routine that waits in game time and frames, for ever.</summary>
    private sealed class Waiter : Component
    {
        private int count;

        protected internal override void Start() => StartRoutine(Loop());

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.25);
                count++;
                yield return Wait.NextFrame;
            }
        }
    }
}

/// <summary>Starting a tween (target: at most 200 bytes on the heap).</summary>
[MemoryDiagnoser, MedianColumn]
public class TweenStartBenchmarks
{
    private World world = null!;
    private Transform target = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new RunOptions { LogToStandardError = false });
        world.Scenes.Registry.Register("One", s => s.Root("Target"));
        world.Scenes.LoadNow("One", replacing: true);
        target = world.Find("Target")!.Transform;
    }

    [Benchmark(Description = "start a move tween with ease and loops, then end it")]
    public void StartTween()
    {
        target.MoveXTo(3f, 1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).Kill();
        // The manager recycles ended tweens at its next update.
        world.Tweens.KillAll(target);
        world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
