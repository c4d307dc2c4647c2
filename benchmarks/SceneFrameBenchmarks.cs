using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using FrostyKitchen;

namespace Benchmarks;

/// <summary>
/// A steady frame of each of the game's scenes, headless, and of the busy moments of a line and of the
/// small games reached by playing their run scripts: target 0 B allocated per frame. The moments of play
/// in which things are made over and over (balls falling, fruit thrown) are taken once their first copies
/// have been parked for reuse; the snow ball game falls short of the target by what the physics solver
/// leaves as each ball lands. Few frames are measured (six seconds of game time), so that a scene that
/// moves on by itself (the splash's loading bar) is still itself.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(1)]
[IterationCount(5)]
[InvocationCount(60)]
public class SceneFrameBenchmarks
{
    private HeadlessHost host = null!;

    public static IEnumerable<string> Moments() => FrostyKitchen.Scenes.SceneCatalog.Names
        .Concat(new[]
        {
            SlicingMoment, DecorationMoment, SnowBallsWonMoment, BombGoneOffMoment,
            BallsFallingMoment, FruitThrownMoment, BombPlacedMoment, SprinklesFallingMoment,
        });

    private const string SlicingMoment = "Ice Popsicle: slicing";
    private const string DecorationMoment = "Ice Popsicle: decoration";
    private const string SnowBallsWonMoment = "Snow Balls: won";
    private const string BombGoneOffMoment = "Bomber Man: a bomb gone off";
    private const string BallsFallingMoment = "Snow Balls: balls falling";
    private const string FruitThrownMoment = "Ice Popsicle: fruit thrown";
    private const string BombPlacedMoment = "Bomber Man: a bomb placed";
    private const string SprinklesFallingMoment = "Ice Popsicle: sprinkles falling";

    // Long enough for the copies in flight at once to have been made and parked.
    private const double UntilCopiesReused = 20;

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
                PlayToDecoration();
                Play(Until(Script("decoration.script"), "tap \"Sticks Button\""));
                host.Seconds(2);
                break;
            case SprinklesFallingMoment:
                // The first batch lands and sticks; the second falls while measured.
                PlayToDecoration();
                Play(Until(Script("decoration.script"), "tap \"Sprinkles Grid/Heart\""));
                host.Seconds(2);
                host.Tap("Sprinkles Grid/Heart");
                host.Frames(2);
                break;
            case FruitThrownMoment:
                FrostyKitchenGame.Start(host.World, "Ice Popsicle");
                Play(Until(Script("ice-cutting.script"), "expect-active \"Cutting\""));
                host.Seconds(UntilCopiesReused);
                break;
            case BallsFallingMoment:
                FrostyKitchenGame.Start(host.World, "Snow Balls");
                host.Seconds(UntilCopiesReused);
                break;
            case BombPlacedMoment:
                FrostyKitchenGame.Start(host.World, "Bomber Man");
                Play(Until(Script("bomber-man.script"), "tap \"Down Button\""));
                host.Frames(6);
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

    private void PlayToDecoration()
    {
        FrostyKitchenGame.Start(host.World, "Ice Popsicle");
        Play(Script("ice-line-to-filling.script"));
        Play(Script("filling.script"));
        Play(Until(Script("snow-balls.script"), "wait 0.5") + "\nwait 0.5\n");
    }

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
