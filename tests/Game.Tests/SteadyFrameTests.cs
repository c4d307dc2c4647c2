using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>
/// A settled scene runs its frames without making garbage, so a long session never stutters for a
/// collection: every scene of the game once its opening has played, and the moments of play that hold
/// still for a while (the snow ball game is taken once won), and moments of play in which things are
/// made and thrown away over and over.
/// </summary>
public class SteadyFrameTests
{
    private const string SnowBallsWon = "Snow Balls, won";
    private const string SprinklesLanded = "Ice Popsicle, sprinkles landed";
    private const string BombGoneOff = "Bomber Man, a bomb gone off";
    private const string BombGameInTheLine = "Ice Popsicle, the bomb game";

    public static TheoryData<string> Moments()
    {
        var data = new TheoryData<string>();
        foreach (var scene in SceneCatalog.Names)
            if (scene != Contract.SnowGame.SceneName) data.Add(scene);
        data.Add(SnowBallsWon);
        data.Add(SprinklesLanded);
        data.Add(BombGoneOff);
        data.Add(BombGameInTheLine);
        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_settled_scene_allocates_nothing_per_frame(string moment)
    {
        using var host = Reach(moment);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes in 120 frames");
    }

    private const string BallsFalling = "Snow Balls, balls falling";
    private const string FruitThrown = "Ice Popsicle, fruit thrown";
    private const string BombPlaced = "Bomber Man, a bomb placed";
    private const string SprinklesFalling = "Ice Popsicle, sprinkles falling";

    /// <summary>
    /// Moments of play in which things come and go: balls and fruit are made again from parked copies, a
    /// bomb's fuse burns, a second batch of sprinkles falls onto the popsicle. Each is measured over a
    /// stretch that starts once the first copies have been made and parked.
    /// </summary>
    [Theory]
    [InlineData(BallsFalling, "Ice Ball", 600, SolverBytes)]
    [InlineData(FruitThrown, "Orange Fruit", 600, 0)]
    [InlineData(BombPlaced, "Bomb", 180, 0)]
    [InlineData(SprinklesFalling, "Heart Sprinkle 1", 90, 0)]
    public void A_moment_of_play_makes_no_garbage_of_its_own(string moment, string inPlay, int frames, long allowed)
    {
        using var host = ReachInPlay(moment);
        Assert.NotEmpty(host.World.FindAll(inPlay));
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated <= allowed, $"{allocated} bytes in {frames} frames");
    }

    // Left by the physics library as each ball lands: its impact search makes the shapes' outlines anew
    // in the last steps of the fall, and its position solver makes a little in the step the ball touches
    // the ground. The walking child's trigger is also built again each time it turns round (mirrored).
    // Ten seconds of balls stay under this.
    private const long SolverBytes = 12_000;

    private static HeadlessHost ReachInPlay(string moment)
    {
        switch (moment)
        {
            case BallsFalling:
                {
                    var host = GameHost.Start(Contract.SnowGame.SceneName);
                    host.Seconds(20);
                    return host;
                }
            case FruitThrown:
                {
                    var host = GameHost.Start(IcePopsicleScene.Name);
                    LinePlays.Play(host, LinePlays.Part(LinePlays.Script("ice-cutting.script", ("FLAVOUR", "Orange")), until: "expect-active \"Cutting\""), "ice-cutting.script");
                    host.Seconds(20);
                    return host;
                }
            case BombPlaced:
                {
                    var host = GameHost.Start(Contract.BombGame.SceneName);
                    LinePlays.Play(host, LinePlays.Part(LinePlays.Script("bomber-man.script"), until: "tap \"Down Button\""), "bomber-man.script");
                    host.Frames(6);
                    return host;
                }
            default:
                {
                    var host = GameHost.Start(IcePopsicleScene.Name);
                    var decoration = PlayToDecoration(host);
                    // The first batch lands and sticks; the second is measured from just after it is made.
                    LinePlays.Play(host, LinePlays.Part(decoration, until: "tap \"Sprinkles Grid/Heart\""), "decoration.script");
                    host.Seconds(2);
                    host.Tap("Sprinkles Grid/Heart");
                    host.Frames(2);
                    return host;
                }
        }
    }

    [Theory]
    [InlineData("Tool Bench")]
    [InlineData("Level Selection")]
    [InlineData("Ice Popsicle")]
    [InlineData("Snow Balls")]
    public void The_hand_test_the_window_makes_every_frame_allocates_nothing(string scene)
    {
        using var host = GameHost.Start(scene);
        host.Seconds(3);
        var screen = host.World.Screen;
        var points = new List<Vector2>();
        for (int x = 0; x <= 16; x++)
            for (int y = 0; y <= 9; y++) points.Add(new Vector2(screen.Width * x / 16f, screen.Height * y / 9f));
        int over = 0;
        // Once around for the first look-ups, then measured.
        foreach (var p in points) host.World.Input.IsOverPressable(p);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in points)
            if (host.World.Input.IsOverPressable(p)) over++;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over {points.Count} points");
        Assert.InRange(over, 1, points.Count - 1);
    }

    private static HeadlessHost Reach(string moment)
    {
        var host = GameHost.Start(moment switch
        {
            SnowBallsWon => Contract.SnowGame.SceneName,
            BombGoneOff => Contract.BombGame.SceneName,
            SprinklesLanded or BombGameInTheLine => IcePopsicleScene.Name,
            _ => moment,
        });
        switch (moment)
        {
            case SnowBallsWon:
                LinePlays.Play(host, LinePlays.SnowGame(), "snow-balls.script");
                host.Seconds(8);
                break;
            case BombGoneOff:
                LinePlays.Play(host, LinePlays.Part(LinePlays.Script("bomber-man.script"), until: "tap \"Down Button\""), "bomber-man.script");
                host.Seconds(6);
                break;
            case SprinklesLanded:
            case BombGameInTheLine:
                var decoration = PlayToDecoration(host);
                if (moment == SprinklesLanded)
                {
                    LinePlays.Play(host, LinePlays.Part(decoration, until: "tap \"Toppings Button\""), "decoration.script");
                    host.Seconds(6);
                }
                else
                {
                    LinePlays.Play(host, LinePlays.Part(decoration, until: "wait-active \"Eating Indication\""), "decoration.script");
                    Assert.True(host.RunUntil(() => host.World.Scenes.IsLoaded(Minigames.BomberMan.SceneName), 2));
                    host.Seconds(BomberManTests.Intro + 2);
                }
                break;
            default:
                // Past the fade-in and the first frames' lazy look-ups.
                host.Seconds(8);
                break;
        }
        return host;
    }

    /// <summary>Plays the fruit-ice line up to its decoration step; gives the decoration script for the second mold.</summary>
    private static string PlayToDecoration(HeadlessHost host)
    {
        LinePlays.Play(host, LinePlays.Script("ice-line-to-filling.script", ("FLAVOUR", "Orange")), "ice-line-to-filling.script");
        LinePlays.Play(host, LinePlays.Script("filling.script", ("VESSEL", "bowl ")), "filling.script");
        LinePlays.Play(host, LinePlays.SnowGame(), "snow-balls.script");
        return LinePlays.Script("decoration.script").Replace("Mold 1 Toppings", "Mold 2 Toppings");
    }
}
