using FrostyKitchen.Contract;
using FrostyKitchen.Guide;
using FrostyKitchen.Scenes;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

/// <summary>
/// The idle hand: the demo plays a line and, the first time each step waits for something, lets the child
/// be still. The hand must stay away for the first 8 s of waiting, then show that very action, and go at
/// the next touch; it never shows while the game waits for nothing (its animations, a game's intro).
/// </summary>
public class IdleHintTests
{
    /// <summary>Somewhere a touch lands on nothing in any step of a line.</summary>
    private static readonly Vector2 Nowhere = new(8.6f, -4.9f);

    private static SceneObject? Hand(HeadlessHost host) => host.Find(GuideHands.IdleHandName);

    public static TheoryData<string, string[]> Roads => new()
    {
        // From the first start (the privacy notice) through the menu to a line's picture.
        { SplashScene.Name, new[] { "PrivacyPolicyController", "MainMenu", "LevelSelection" } },
        { IcePopsicleScene.Name, new[] { "IceCutting", "_6TomatoCutting", "IceMixing", "IceFilling", "IceBalls", "Decoration", "BomberMan" } },
        {
            IceCreamPopsicleScene.Name,
            new[] { "IceCreamPopsicleMaking", "IceCreamCutting", "_6TomatoCutting", "IceCreamCooking", "IceCreamFilling", "IceBalls", "Decoration", "BomberMan" }
        },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void In_each_waiting_step_the_hand_shows_the_action_after_8_s_without_a_touch_and_goes_at_the_next_touch(string scene, string[] parts)
    {
        using var host = GameHost.Start(scene, seed: 3);
        var world = host.World;
        var guide = GuideHands.Of(world)!;
        var demo = new DemoPlayer(world, FrostyKitchenGame.FirstScene);
        var actions = new List<NextAction>();
        var seen = new HashSet<string>();
        var steps = new List<string>();
        // A line ends at its two end buttons; the front end, once a line is chosen.
        bool Done() => scene == SplashScene.Name
            ? world.Scenes.IsLoaded(IcePopsicleScene.Name)
            : steps.Count > 0 && steps[^1].StartsWith("Decoration:Press " + Decoration.EndChoice, StringComparison.Ordinal);
        for (int frame = 0; frame < 60 * 900 && !Done(); frame++)
        {
            // Asked before the demo acts on it: the first time a step waits, the demo stands still.
            NextAction main = default;
            bool waiting = NextActions.Collect(world, actions) && NextActions.Main(actions, out main);
            if (!waiting) Assert.Null(Hand(host));
            else if (!demo.InGesture && seen.Add(StepOf(main)))
            {
                steps.Add(StepOf(main));
                StandStill(host, guide, main);
            }
            demo.BeforeFrame();
            host.Frames();
        }
        Assert.True(Done(), $"the road did not end; steps seen: {string.Join(", ", steps)}");
        foreach (var part in parts) Assert.Contains(steps, s => s.StartsWith(part + ":", StringComparison.Ordinal));
    }

    /// <summary>Which part waits, and for what: moving targets (pieces, balls, arrows in a hurry) and choices count once per part.</summary>
    private static string StepOf(NextAction a) =>
        a.Hurry ? $"{a.Source!.GetType().Name}:{a.Gesture}"
        : a.Group is not null ? $"{a.Source!.GetType().Name}:{a.Gesture} {a.Group}"
        : $"{a.Source!.GetType().Name}:{a.Gesture} {a.Target.Name}";

    /// <summary>No touch: no hand for 8 s of waiting, then the hand on the action; a touch, and it is gone.</summary>
    private static void StandStill(HeadlessHost host, GuideHands guide, NextAction first)
    {
        var world = host.World;
        string step = StepOf(first);
        for (int frame = 0; guide.IdleTime < GuideHands.IdleSeconds; frame++)
        {
            Assert.True(frame < 60 * 30, $"{step}: the game stopped waiting");
            Assert.Null(Hand(host));
            host.Frames();
        }
        host.Frames();
        var hand = Hand(host);
        Assert.True(hand is not null, $"{step}: no hand after {guide.IdleTime:0.0} s");
        var actions = new List<NextAction>();
        if (!first.Hurry && NextActions.Collect(world, actions) && NextActions.Main(actions, out var now) && now.Target == first.Target)
            Assert.True(Vector2.Distance(now.From, hand!.Transform.Position.XY()) < 0.05f, $"{step}: the hand is not on {now.Target.Name}");

        // It comes again after its pause, until the touch.
        host.Seconds(GuideHands.CycleSeconds * 1.5);
        Assert.NotNull(Hand(host));
        host.PressAt(Nowhere);
        host.Frames();
        Assert.Null(Hand(host));
        host.ReleaseAt(Nowhere);
        host.Frames();
        Assert.Null(Hand(host));
    }

    [Fact]
    public void Through_the_jugs_ten_second_pour_no_hand_shows_and_the_mixing_step_gets_its_own_8_s()
    {
        using var host = GameHost.Start(IcePopsicleScene.Name, seed: 2);
        var world = host.World;
        var demo = new DemoPlayer(world, FrostyKitchenGame.FirstScene);
        var actions = new List<NextAction>();
        // The demo plays until it has carried the jug onto the bowl.
        bool poured = false;
        for (int frame = 0; frame < 60 * 200 && !poured; frame++)
        {
            demo.BeforeFrame();
            poured = !demo.InGesture && demo.LastAction?.Target.Name == Kitchen.Jug;
            if (!poured) host.Frames();
        }
        Assert.True(poured, "the demo did not pour the juice");
        double still = 0;
        while (!NextActions.Collect(world, actions))
        {
            Assert.Null(Hand(host));
            host.Frames();
            still += Time.FixedFrame;
            Assert.True(still < 15, "the mixing step never waited");
        }
        Assert.True(still > GuideHands.IdleSeconds, $"the pour took only {still:0.0} s");
        Assert.NotNull(world.Find(Kitchen.MixingPopup));
        host.Seconds(GuideHands.IdleSeconds - 0.5);
        Assert.Null(Hand(host));
        host.Seconds(0.6);
        Assert.NotNull(Hand(host));
    }

    [Fact]
    public void While_an_advert_covers_the_game_no_hand_shows_and_waiting_behind_it_does_not_count()
    {
        using var host = GameHost.Start(LevelSelectionScene.Name);
        var world = host.World;
        host.Seconds(2);
        var guide = GuideHands.Of(world)!;
        float waited = guide.IdleTime;
        Assert.True(waited > 0, "the line choice did not wait");
        world.Modal = world.CreateObject("Test Cover");
        host.Seconds(20);
        Assert.Null(Hand(host));
        Assert.Equal(waited, guide.IdleTime);
        world.Modal = null;
        host.Seconds(GuideHands.IdleSeconds - waited - 0.2);
        Assert.Null(Hand(host));
        host.Seconds(0.4);
        Assert.NotNull(Hand(host));
    }
}
