namespace FrostyKitchen.Tests;

/// <summary>
/// A settled scene runs its frames without making garbage, so a long session never stutters for a
/// collection. Scenes whose animators run all the time (the line choice's breathing pictures) still make
/// some in the animator's look-ups, and join the list once those are made without it.
/// </summary>
public class SteadyFrameTests
{
    [Theory]
    [InlineData("Parents")]
    [InlineData("Main Menu")]
    [InlineData("Ice Popsicle")]
    [InlineData("IceCream Popsicle")]
    public void A_settled_scene_allocates_nothing_per_frame(string scene)
    {
        using var host = GameHost.Start(scene);
        // Past the fade-in and the first frames' lazy look-ups.
        host.Seconds(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes in 120 frames");
    }
}
