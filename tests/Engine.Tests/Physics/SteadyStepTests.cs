namespace Engine.Tests.Physics;

/// <summary>
/// Steps make no garbage where the game spends its time: bodies in free flight (falling balls, thrown fruit)
/// and bodies at rest, asleep. Only the steps in which shapes touch while awake cost Aether's solver its small
/// allocations.
/// </summary>
public class SteadyStepTests
{
    private static long Allocated(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static HeadlessHost ThreeBallsOverGround() => PhysicsKit.Scene(s =>
    {
        s.Box("Ground", 0, -10, 20, 1);
        s.Ball("Low", -2, -2, 0.5f);
        s.Ball("Mid", 0, 0, 0.5f);
        s.Ball("High", 2, 2, 0.5f);
    });

    [Fact]
    public void Falling_bodies_step_without_garbage_and_still_land_and_fall_asleep()
    {
        // The same fall played through once first: what the process makes once, whichever test gets there
        // first (the physics library's and the runtime's own first uses), is not garbage of a step.
        using (var warm = ThreeBallsOverGround()) warm.Seconds(6);
        using var host = ThreeBallsOverGround();
        // Past the first steps, where the balls start from rest, and past the ground's first half second,
        // which it spends awake until it falls asleep as still things do.
        host.Frames(40);

        Assert.Equal(0, Allocated(host, 20));
        Assert.All(new[] { "Low", "Mid", "High" }, n => Assert.True(host.Get(n).Transform.Position.Y > -8.5f, $"{n} already near the ground"));

        // On the ground the solver works again, holding them up, until they rest and sleep.
        host.Seconds(5);
        foreach (var (name, x) in new[] { ("Low", -2f), ("Mid", 0f), ("High", 2f) })
        {
            var p = host.Get(name).Transform.Position;
            Assert.Equal(-9f, p.Y, 0.02f);
            Assert.Equal(0f, host.Get<Rigidbody>(name).Velocity.Length(), 0.001f);
            Assert.Equal(x, p.X, 0.001f);
        }
        Assert.Equal(0, Allocated(host, 120));
    }
}
