using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using FrostyKitchen;

namespace Benchmarks;

/// <summary>
/// A steady frame of each of the game's scenes, headless, and of the busy moments of a line and of the
/// small games reached by playing their run scripts: target 0 B allocated per frame (the snow ball game
/// in play makes a ball a second, and falls short of it). Few frames are measured (six seconds of game
/// time), so that a scene that moves on by itself (the splash's loading bar) is still itself.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(1)]
[IterationCount(5)]
[InvocationCount(60)]
public class SceneFrameBenchmarks
{
    private HeadlessHost host = null!;

    public static IEnumerable<string> Moments() => FrostyKitchen.Scenes.SceneCatalog.Names
        .Concat(new[] { SlicingMoment, DecorationMoment, SnowBallsWonMoment, BombGoneOffMoment });

    private const string SlicingMoment = "Ice Popsicle: slicing";
    private const string DecorationMoment = "Ice Popsicle: decoration";
    private const string SnowBallsWonMoment = "Snow Balls: won";
    private const string BombGoneOffMoment = "Bomber Man: a bomb gone off";

    [ParamsSource(nameof(Moments))]
    public string Moment { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(FrostyKitchenGame.Setup, new RunOptions { AllowErrors = true });
        switch (Moment)
        {
            case SlicingMoment:
                FrostyKitchenGame.Start(host.World, "Ice Popsicle");
                Play(Until(Script("ice-cutting.script"), "expect-active \"Cutting\""));
                host.Seconds(1);
                break;
            case DecorationMoment:
                FrostyKitchenGame.Start(host.World, "Ice Popsicle");
                Play(Script("ice-line-to-filling.script"));
                Play(Script("filling.script"));
                Play(Until(Script("snow-balls.script"), "wait 0.5") + "\nwait 0.5\n");
                Play(Until(Script("decoration.script"), "tap \"Sticks Button\""));
                host.Seconds(2);
                break;
            case SnowBallsWonMoment:
                FrostyKitchenGame.Start(host.World, "Snow Balls");
                Play(Until(Script("snow-balls.script"), "wait 0.5"));
                host.Seconds(8);
                break;
            case BombGoneOffMoment:
                FrostyKitchenGame.Start(host.World, "Bomber Man");
                Play(Until(Script("bomber-man.script"), "tap \"Down Button\""));
                host.Seconds(6);
                break;
            default:
                FrostyKitchenGame.Start(host.World, Moment);
                host.Seconds(Moment == "Splash" ? 0.5 : 3);
                break;
        }
    }

    [Benchmark(Description = "one steady frame")]
    public void Frame() => host.Frames();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static string Script(string name)
    {
        // The run scripts live beside the tests, above wherever the benchmark was built.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "scripts", name);
            if (File.Exists(path))
                return File.ReadAllText(path).Replace("{FLAVOUR}", "Orange").Replace("{VESSEL}", "bowl ");
        }
        throw new FileNotFoundException($"no run script {name} above {AppContext.BaseDirectory}");
    }

    private static string Until(string text, string line)
    {
        var lines = text.Split('\n');
        int end = Array.FindIndex(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        return string.Join('\n', end < 0 ? lines : lines[..end]);
    }

    private void Play(string text)
    {
        var player = new ScriptPlayer(RunScript.Parse(text, "benchmark"), host.World);
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            player.BeforeFrame();
            if (player.State == ScriptState.Completed) return;
            if (player.State != ScriptState.Running) throw new InvalidOperationException(player.Failure);
            host.Frames();
        }
        throw new TimeoutException("the script did not complete");
    }
}
