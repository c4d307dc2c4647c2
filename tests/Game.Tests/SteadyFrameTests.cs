using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>
/// A settled scene runs its frames without making garbage, so a long session never stutters for a
/// collection: every scene of the game once its opening has played, and the moments of play that hold
/// still for a while. The snow ball game makes a ball every second while it runs, and is taken once won.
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
                LinePlays.Play(host, LinePlays.Script("ice-line-to-filling.script", ("FLAVOUR", "Orange")), "ice-line-to-filling.script");
                LinePlays.Play(host, LinePlays.Script("filling.script", ("VESSEL", "bowl ")), "filling.script");
                LinePlays.Play(host, LinePlays.SnowGame(), "snow-balls.script");
                var decoration = LinePlays.Script("decoration.script").Replace("Mold 1 Toppings", "Mold 2 Toppings");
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
}
