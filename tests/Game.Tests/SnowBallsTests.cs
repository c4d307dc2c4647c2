/*
 * Plays the falling ice ball game, where breaking a ball raises the bar, a ball on the child
 * lowers it, and a full bar wins. Game starts the scene alone and takes the IceBalls component
 * from the main camera; other tests load the scene on top of a line to check the way back. Tests
 * either call the scoring methods directly or let balls fall and be tapped. The static
 * IceBalls.prevScene decides where the next button leads, so it is set before the button is used.
 */
using FrostyKitchen.Minigames;

namespace FrostyKitchen.Tests;

public class SnowBallsTests
{
    private static HeadlessHost Game(out IceBalls game)
    {
        var host = GameHost.Start(IceBalls.SceneName);
        host.Frames();
        game = host.World.MainCamera!.GetComponent<IceBalls>()!;
        return host;
    }

    private static float Bar(HeadlessHost host) => host.Get<SpriteRenderer>("Bar").Size.Y;

    /// <summary>
    /// Cheers are counted by the sound task in the play log.
    /// </summary>
    private static int Cheers(HeadlessHost host) => host.World.Audio.PlayLog.Count(p => p.Name == "task");

    /// <summary>
    /// A break adds 0.368, a tenth of 3.68, and ten float additions land just above full, hence the
    /// comparison with &gt;=. The win is noticed in the next frame, not in the call: only then does
    /// Next appear and the child's collider go off.
    /// </summary>
    [Fact]
    public void Ten_breaks_from_an_empty_bar_fill_it_and_win_without_a_cheer()
    {
        using var host = Game(out var game);
        for (int i = 0; i < 10; i++) game.fillProgressBar();
        Assert.True(Bar(host) >= 3.68f); // 3.6800001 in single precision
        Assert.Null(host.Find("Next"));
        host.Frames();
        Assert.NotNull(host.Find("Next"));
        Assert.False(host.Get("Character").GetComponent<Collider>()!.Enabled);
        Assert.Equal(0, Cheers(host));

        // After the win a break cheers and leaves the bar full.
        game.fillProgressBar();
        // Exact this time: a break on a full bar sets it back to 3.68 and does not add to it.
        Assert.Equal(3.68f, Bar(host));
        Assert.Equal(1, Cheers(host));
    }

    /// <summary>
    /// One hit takes off 0.368: three breaks make 1.104 and leave 0.736, one break leaves 0, and an
    /// empty bar stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(3, 0.736f)]
    public void A_hit_lowers_the_bar_one_step_and_never_below_empty(int breaks, float after)
    {
        using var host = Game(out var game);
        for (int i = 0; i < breaks; i++) game.fillProgressBar();
        game.afterCollisionWithCharacter(host.Get("Character"), host.Get("Character"));
        Assert.Equal(after, Bar(host), 5);
        // Checked apart from the rounded comparison, which would let a tiny negative height pass.
        Assert.True(Bar(host) >= 0);
    }

    /// <summary>
    /// The game throws a ball after each wait and only then looks at the bar. Filling it during a
    /// wait still lets that wait's ball come, and the 3 s after it bring no other.
    /// </summary>
    [Fact]
    public void The_last_ball_still_falls_when_the_bar_fills_during_the_wait()
    {
        using var host = Game(out var game);
        // Collects each ball seen, so one that is removed meanwhile still counts.
        var seen = new HashSet<SceneObject>();
        void Watch(double seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                host.Frames();
                foreach (var b in host.World.FindAll("Ice Ball")) seen.Add(b);
            }
        }
        host.RunUntil(() => host.World.FindAll("Ice Ball").Count == 1, 3);
        foreach (var b in host.World.FindAll("Ice Ball")) seen.Add(b);
        int before = seen.Count;
        for (int i = 0; i < 10; i++) game.fillProgressBar();
        Watch(1.05);
        Assert.Equal(before + 1, seen.Count);
        Watch(3);
        Assert.Equal(before + 1, seen.Count);
    }

    /// <summary>
    /// Stops the child's walk first; otherwise it could move out from under a ball dropped 3 units
    /// above it.
    /// </summary>
    private static SceneObject DropBallOnCharacter(HeadlessHost host, IceBalls game)
    {
        var character = host.Get("Character");
        game.walkingCharacter!.Transform.PauseTweens();
        return game.Instantiate(game.iceBall!, character.Transform.Position + new Vector3(0, 3, 0));
    }

    /// <summary>
    /// Two breaks make 0.736 and the hit leaves 0.368. After ten the child's collider is off, so
    /// the ball goes past and the bar stays full.
    /// </summary>
    [Theory]
    [InlineData(false, 0.368f)]
    [InlineData(true, 3.68f)]
    public void A_ball_that_reaches_the_child_costs_a_step_until_the_bar_is_full(bool won, float after)
    {
        using var host = Game(out var game);
        host.Frames();
        int breaks = won ? 10 : 2;
        for (int i = 0; i < breaks; i++) game.fillProgressBar();
        // Gives the game the frame in which it notices the win and turns the collider off, before
        // the ball is dropped.
        host.Frames();
        var ball = DropBallOnCharacter(host, game);
        Assert.True(host.RunUntil(() => ball.IsDestroyed, 4));
        Assert.Equal(after, Bar(host), 4);
        Assert.Equal(0, Cheers(host));
    }

    /// <summary>
    /// The bar stays at 0, so a ball lost to the ground does not score as a break.
    /// </summary>
    [Fact]
    public void A_ball_that_reaches_the_ground_is_removed()
    {
        using var host = Game(out var game);
        var ball = game.Instantiate(game.iceBall!, new Vector3(-3, 2, 0));
        Assert.True(host.RunUntil(() => ball.IsDestroyed, 4));
        Assert.Equal(0f, Bar(host));
    }

    /// <summary>
    /// Taps are tested against the collider's bounding box, which makes balls easier to hit than
    /// their circle would. The point lies 0.03 inside the box's corner, and the check before the
    /// press confirms that the circle misses it.
    /// </summary>
    [Fact]
    public void A_tap_in_a_ball_bounds_but_outside_its_round_shape_breaks_it()
    {
        using var host = Game(out _);
        host.RunUntil(() => host.World.FindAll("Ice Ball").Count > 0, 3);
        var ball = host.World.FindAll("Ice Ball")[0];
        var collider = ball.GetComponent<CircleCollider>()!;
        var corner = collider.Bounds.Max - new Vector2(0.03f);
        Assert.False(collider.OverlapPoint(corner));
        host.PressAt(corner);
        host.Frames();
        // A broken ball stops taking part at once: no collider and no gravity while its animation
        // plays. The object itself goes within half a second.
        Assert.False(collider.Enabled);
        Assert.Equal(0f, ball.GetComponent<Rigidbody>()!.GravityScale);
        Assert.Equal("Destroy Ice Ball", ball.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(0.368f, Bar(host), 5);
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "Ice Pick");
        host.ReleaseAt(corner);
        host.Seconds(0.5);
        Assert.True(ball.IsDestroyed);
    }

    /// <summary>
    /// A root with only a camera plays the part of the line. Switching it off before the load
    /// leaves the game's camera as the main one; the button must unload the game, switch the root
    /// on and so make the line's camera the main one again.
    /// </summary>
    [Fact]
    public void The_next_button_gives_the_line_root_back_active()
    {
        using var host = GameHost.WithScenes(("Line", s =>
        {
            var root = s.Root("Ice Making");
            root.Child("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>();
        }
        ));
        var root = host.Get("Ice Making");
        IceBalls.prevScene = root;
        root.SetActive(false);
        host.World.Scenes.LoadAdditive(IceBalls.SceneName);
        host.Frames(2);
        var game = host.World.MainCamera!.GetComponent<IceBalls>()!;
        for (int i = 0; i < 10; i++) game.fillProgressBar();
        host.Frames(2);
        host.Tap("Next");
        host.Frames();

        Assert.Equal(new[] { "Line" }, host.World.Scenes.Loaded.Select(s => s.Name));
        Assert.True(root.ActiveInHierarchy);
        Assert.Same(root, host.World.MainCamera!.SceneObject.Transform.Parent!.SceneObject);
    }

    /// <summary>
    /// Compares path, own active flag and position of each object in the line before and after the
    /// game, so anything moved, added, removed or switched would show.
    /// </summary>
    [Fact]
    public void Played_on_top_of_a_line_it_draws_with_its_own_camera_and_leaves_the_line_as_it_was()
    {
        using var host = GameHost.Start("Ice Popsicle");
        host.Seconds(6); // after the intro, when nothing in the kitchen moves by itself
        var root = host.Get("Ice Making");
        var before = host.World.Scenes.Get("Ice Popsicle")!.AllObjects()
            .Select(o => (o.Path, o.ActiveSelf, o.Transform.Position)).ToList();
        IceBalls.prevScene = root;
        root.SetActive(false);
        host.World.Scenes.LoadAdditive(IceBalls.SceneName);
        host.Frames();
        Assert.Equal(IceBalls.SceneName, host.World.MainCamera!.SceneObject.Scene!.Name);
        Assert.True(host.RunUntil(() => host.World.FindAll("Ice Ball").Count >= 2, 5));
        // The list keeps the balls themselves, so they can be checked after their scene is
        // unloaded.
        var falling = host.World.FindAll("Ice Ball").ToList();

        host.World.MainCamera.GetComponent<IceBalls>()!.nextButtonFunction();
        host.Frames();
        Assert.All(falling, b => Assert.True(b.IsDestroyed)); // the balls left with their scene
        // The button has switched the root on again; it goes off for the second snapshot, so the
        // expected list changes just that one flag to false.
        root.SetActive(false);
        var after = host.World.Scenes.Get("Ice Popsicle")!.AllObjects()
            .Select(o => (o.Path, o.ActiveSelf, o.Transform.Position)).ToList();
        root.SetActive(true);
        Assert.Equal(before.Select(b => b.Path == "Ice Making" ? (b.Path, false, b.Position) : b), after);
    }

    [Fact]
    public void Started_on_its_own_the_next_button_goes_to_the_line_selection()
    {
        using var host = Game(out var game);
        // The field is static and may still hold a root from another test; null stands for a game
        // with no line to return to.
        IceBalls.prevScene = null;
        game.nextButtonFunction();
        host.Frames();
        Assert.DoesNotContain(host.World.Scenes.Loaded, s => s.Name == IceBalls.SceneName);
    }
}
