namespace FrostyKitchen.Tests;

/// <summary>A child pressing anywhere, dragging anything, holding and pressing back, at random.</summary>
internal static class RandomInput
{
    /// <summary>One random thing done on the screen (the world point's range is what the line's camera shows).</summary>
    public static void Act(HeadlessHost host, Random random)
    {
        Vector2 Anywhere() => new((float)(random.NextDouble() * 17 - 8.5), (float)(random.NextDouble() * 9.6 - 4.8));
        switch (random.Next(6))
        {
            case 0:
            case 1:
                host.TapAt(Anywhere());
                break;
            case 2:
                host.Swipe(Anywhere(), Anywhere(), random.NextDouble() * 0.6 + 0.05);
                break;
            case 3:
                var at = Anywhere();
                host.PressAt(at);
                host.Seconds(random.NextDouble() * 2.5);
                host.ReleaseAt(at);
                host.Frames();
                break;
            case 4:
                host.Back();
                break;
            default:
                host.Seconds(random.NextDouble() * 1.5);
                break;
        }
    }
}
