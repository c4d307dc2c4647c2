using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using FrostyKitchen;

namespace Benchmarks;

/// <summary>
/// A whole line played by the demo headless, from the line's start until it is done (its popsicle eaten
/// and an end button pressed), as `--headless --demo --scene LINE` plays it. The game time it covers is
/// the same on every machine for a seed, so its game seconds per wall second follow from the mean.
/// </summary>
[WarmupCount(1)]
[IterationCount(5)]
[InvocationCount(1, 1)]
public class DemoBenchmarks
{
    [Params("Ice Popsicle", "IceCream Popsicle")]
    public string Line { get; set; } = "";

    /// <summary>Returns the game seconds played.</summary>
    [Benchmark(Description = "a line played by the demo")]
    public double PlayLine()
    {
        using var session = new GameSession(FrostyKitchenGame.Definition, new RunOptions
        {
            Seed = 1,
            Scene = Line,
            Demo = true,
            SettingsReadOnly = true,
            ErrorOutput = TextWriter.Null,
        });
        session.RunHeadless();
        return session.World.Time.GameTime;
    }
}
