using FrostyKitchen.Contract;
using FrostyKitchen.Guide;
using FrostyKitchen.Scenes;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

/// <summary>
/// No state a child can reach locks the game: the demo plays a line, and each time a part of it first
/// waits for something (a step, the slicing, a game, the eating), a burst of random presses, drags, holds
/// and back keys comes first. From wherever that leaves the game, the demo must still finish the line.
/// </summary>
public class SoftLockTests
{
    private const int BurstLength = 15;

    /// <summary>Game seconds within which a line must be finished, bursts included.</summary>
    private const double Patience = 1200;

    public static TheoryData<string, int> LinesAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var line in new[] { IcePopsicleScene.Name, IceCreamPopsicleScene.Name })
            foreach (int seed in new[] { 1, 2, 3, 4, 5, 6, 7, 8 }) data.Add(line, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LinesAndSeeds))]
    public void After_random_bursts_in_every_step_the_demo_still_finishes_the_line(string line, int seed)
    {
        using var host = GameHost.Start(line, seed: (ulong)seed);
        var world = host.World;
        var random = new Random(seed);
        var actions = new List<NextAction>();
        var burstAt = new HashSet<(INextAction, Gesture)>();
        var bursts = new List<string>();
        DemoPlayer Demo() => new(world, FrostyKitchenGame.FirstScene) { LineToPlay = line };
        var demo = Demo();
        for (int frame = 0; ; frame++)
        {
            bool waiting = NextActions.Collect(world, actions);
            if (world.Scenes.IsLoaded(line) && actions.Exists(a => a.Group == Decoration.EndChoice)) break;
            Assert.True(frame * Time.FixedFrame < Patience,
                $"the line was not finished; bursts at {string.Join(", ", bursts)}; waiting now for: " +
                string.Join(", ", actions.Select(a => $"{a.Gesture} {a.Target.Path}")));
            if (waiting && !demo.InGesture && actions[0].Source is Component { SceneObject.Scene: { } scene } source &&
                scene.Name is var name && (name == line || name == SnowGame.SceneName || name == BombGame.SceneName) &&
                burstAt.Add((actions[0].Source!, actions[0].Gesture)))
            {
                bursts.Add($"{source.GetType().Name} {actions[0].Gesture} ({frame * Time.FixedFrame:0} s)");
                for (int i = 0; i < BurstLength && !world.Application.QuitRequested; i++) RandomInput.Act(host, random);
                Assert.False(world.Application.QuitRequested);
                // The child lets go; the demo takes over from there with fresh eyes.
                demo = Demo();
            }
            demo.BeforeFrame();
            host.Frames();
        }
        host.AssertNoErrors();
    }
}
