/*
 * Plays the bomb game in a headless host by tapping its buttons and letting simulated time pass,
 * then reads the tiles, the child, the sounds and the scenes. Playing starts the game, waits out
 * its intro and empties the random grid, so that a test can put drums, gifts and bombs just where
 * it wants them. Press waits for a walk to end, while a bare Tap leaves the walk in progress for
 * tests of what happens in between. BomberMan.instance and BomberMan.prevScene are static; the
 * second holds the sleeping line that the game gives back when it ends.
 */
using FrostyKitchen.Ads;
using FrostyKitchen.Minigames;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Tests;

public class BomberManTests
{
    /// <summary>
    /// The phases add up to 4.5 s; the other 0.1 s makes sure the buttons are awake before a test
    /// taps them.
    /// </summary>
    internal const double Intro = 4.6; // the instructions drop in (2 s), stay (2 s) and go (0.5 s)
    /// <summary>
    /// Seconds allowed for one walk. Tests assert the arrival right after it, so it must not be
    /// shorter than a walk.
    /// </summary>
    private const double Step = 1.6;

    /// <summary>The game started on its own, its intro played, and the grid emptied of what was scattered on it.</summary>
    private static HeadlessHost Playing(out BomberMan game, bool emptyGrid = true)
    {
        var host = GameHost.Start(BomberMan.SceneName);
        host.Frames();
        game = host.World.MainCamera!.GetComponent<BomberMan>()!;
        host.Seconds(Intro);
        if (emptyGrid) EmptyGrid(host);
        return host;
    }

    /// <summary>
    /// Clears the tile fields as well as destroying the objects, because the tests read those
    /// fields to tell whether a cell is occupied. The frame at the end lets the destruction take
    /// effect before the test goes on.
    /// </summary>
    internal static void EmptyGrid(HeadlessHost host)
    {
        foreach (var tile in host.World.FindComponents<Tile>())
        {
            host.World.Destroy(tile.drum);
            host.World.Destroy(tile.gift);
            tile.drum = tile.gift = null;
        }
        host.Frames();
    }

    private static Tile Cell(HeadlessHost host, string name) => host.Get<Tile>(name);

    /// <summary>
    /// Waits the full step even when the press is blocked, so that the next press finds the buttons
    /// awake again.
    /// </summary>
    internal static void Press(HeadlessHost host, string direction)
    {
        host.Tap(direction + " Button");
        host.Seconds(Step);
    }

    private static bool Played(HeadlessHost host, string sound) => host.World.Audio.PlayLog.Any(p => p.Name == sound);

    /// <summary>
    /// A drum counts only when both halves are there: the object standing on the cell and the
    /// tile's reference to it. The blast test checks both, that the object is destroyed and that
    /// the field is null again.
    /// </summary>
    private static SceneObject PutDrum(HeadlessHost host, BomberMan game, string cell)
    {
        var tile = Cell(host, cell);
        var drum = game.Instantiate(game.drumToInstantiate!, tile.Transform.Position + new Vector3(0, BomberMan.StandHeight, 0));
        tile.drum = drum;
        return drum;
    }

    [Fact]
    public void Before_its_intro_nothing_can_be_pressed_and_the_intro_wakes_every_button()
    {
        var host = GameHost.Start(BomberMan.SceneName);
        using var _ = host;
        host.Frames();
        var game = host.World.MainCamera!.GetComponent<BomberMan>()!;
        Assert.Same(game, BomberMan.instance);
        var buttons = new[] { game.btnUp!, game.btnDown!, game.btnLeft!, game.btnRight!, game.btnCenter! };
        // At 2 s the instructions have just landed at height 0 and the buttons still sleep.
        // Another 2.6 s makes 4.6 s, by which time the picture is out at TutOut and the buttons
        // are awake.
        host.Seconds(2);
        Assert.Equal(0f, game.tut!.Transform.Position.Y, 2);
        Assert.All(buttons, b => Assert.False(b.Interactable));
        host.Seconds(2.6);
        Assert.Equal(BomberMan.TutOut, game.tut.Transform.Position.Y, 3);
        Assert.All(buttons, b => Assert.True(b.Interactable));
    }

    /// <summary>
    /// The child starts on Tile A1; Right raises the number and Up raises the letter. Only the last
    /// press of a row is examined, so Up then Down checks the walk from B1 back to A1. The second
    /// argument is the animation expected, which for Right is the one named Up.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Right" }, "Up", "Tile A2")]
    [InlineData(new[] { "Up" }, "Up", "Tile B1")]
    [InlineData(new[] { "Up", "Down" }, "Down", "Tile A1")]
    [InlineData(new[] { "Right", "Left" }, "Left", "Tile A1")]
    public void Each_press_walks_one_cell_with_its_walk_and_right_walks_as_up_does(string[] presses, string walk, string arrival)
    {
        using var host = Playing(out var game);
        var animator = game.character!.GetComponent<Animator>()!;
        // The earlier presses are walked to their end. The last is only tapped, so that the
        // animation, the sleeping buttons and the tile still holding the child can be seen before
        // it arrives.
        foreach (var p in presses[..^1]) Press(host, p);
        var before = game.characterTile!;
        host.Tap(presses[^1] + " Button");
        Assert.Equal(walk, animator.CurrentState);
        Assert.False(game.btnUp!.Interactable);
        Assert.Same(game.character, before.GetComponent<Tile>()!.player); // it stands where it was until it arrives
        host.Seconds(Step);

        Assert.Equal("Ideal", animator.CurrentState);
        Assert.Equal(arrival, game.characterTile!.Name);
        Assert.Same(game.character, Cell(host, arrival).player);
        if (before.Name != arrival) Assert.Null(before.GetComponent<Tile>()!.player);
        var expected = game.characterTile.Transform.Position + new Vector3(0, BomberMan.StandHeight, 0);
        Assert.Equal(expected, game.character.Transform.Position);
        Assert.True(game.btnUp.Interactable);
        Assert.False(host.Get<AudioSource>("FootSound").IsPlaying);
    }

    /// <summary>
    /// From Tile A1, Left and Down lead off the grid, so nothing is placed for those rows. The rows
    /// going Right differ only in what stands on Tile A2.
    /// </summary>
    [Theory]
    [InlineData("Left", null, false)] // the edge of the grid
    [InlineData("Down", null, false)]
    [InlineData("Right", "drum", false)]
    [InlineData("Right", "bomb", true)]
    [InlineData("Right", "gift", true)]
    public void A_cell_with_a_bomb_or_a_gift_can_be_entered_but_not_one_with_a_drum_or_past_the_edge(string direction, string? on,
        bool enters)
    {
        using var host = Playing(out var game);
        var next = Cell(host, "Tile A2");
        switch (on)
        {
            case "drum": PutDrum(host, game, "Tile A2"); break;
            // A bare object without a Bomb component fills the tile's field but has no fuse, so no
            // blast can disturb the step.
            case "bomb": next.bomb = host.World.CreateObject("Stand-in bomb"); break;
            case "gift":
                var gift = game.Instantiate(game.gifts[0], next.Transform.Position + new Vector3(0, BomberMan.StandHeight, 0));
                next.gift = gift;
                // The link is needed in both directions: the tile names its gift, and the gift
                // names the tile whose field has to be null once it has hopped away.
                gift.GetComponent<Gift>()!.giftTile = next.SceneObject;
                break;
        }
        var start = game.characterTile!;
        int buzzes = host.World.Application.VibrationCount;
        host.Tap(direction + " Button");

        // A blocked press adds exactly one vibration to the count taken before the tap; a walk
        // adds none.
        Assert.Equal(enters ? buzzes : buzzes + 1, host.World.Application.VibrationCount);
        Assert.Equal(!enters, game.btnRight!.Interactable); // a blocked press gives the buttons back at once
        host.Seconds(Step);
        Assert.Equal(enters ? "Tile A2" : start.Name, game.characterTile!.Name);
        Assert.Equal(enters, Played(host, "FootSound"));
        Assert.Equal(on == "gift", Played(host, "wohoo"));
        if (on == "gift") Assert.Null(next.gift); // it hopped away within the step
    }

    /// <summary>
    /// The bomb lies on Tile A1, where the child stands. No move leaves it on the bomb, one move
    /// puts it on A2 or B1 next to it, and two moves put it on A3, C1 or the diagonal B2, out of
    /// reach.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "Right" }, true)]
    [InlineData(new[] { "Up" }, true)]
    [InlineData(new[] { "Right", "Right" }, false)]
    [InlineData(new[] { "Up", "Up" }, false)]
    [InlineData(new[] { "Up", "Right" }, false)] // one cell away diagonally
    public void A_bomb_catches_the_child_on_its_cell_or_next_to_it_and_no_one_further(string[] moves, bool caught)
    {
        using var host = Playing(out var game);
        host.Tap("Bomb Button");
        Assert.True(game.bombPlaced);
        Assert.False(game.btnCenter!.Interactable);
        var bomb = Cell(host, "Tile A1").bomb!;
        // Tile A1 lies at (-7.3, -3.9), and the bomb stands Bomb.Height above that point.
        Assert.Equal(new Vector3(-7.3f, -3.9f + Bomb.Height, 0), bomb.Transform.Position);
        foreach (var m in moves) Press(host, m);
        // Two moves have already used 2 x 1.6 = 3.2 s of the bomb's time, so the 5 s here only
        // have to cover what remains of the fuse and the blast.
        Assert.True(host.RunUntil(() => bomb.IsDestroyed, 5));

        Assert.False(game.bombPlaced);
        Assert.Null(Cell(host, "Tile A1").bomb);
        Assert.Equal(caught, !EngineObject.Exists(game.character));
        Assert.Equal(caught, Played(host, "playerdeath"));
        Assert.True(Played(host, "Explosion"));
        Assert.False(host.Get<AudioSource>("Clock Ticking").IsPlaying);
        // Checked only for a child that got away; after a catch the replay button takes this
        // button's place.
        if (!caught) Assert.True(game.btnCenter.Interactable);
    }

    [Fact]
    public void A_blast_wakes_the_buttons_in_mid_walk_but_a_press_then_starts_no_second_walk()
    {
        using var host = Playing(out var game);
        // The bomb is set up by hand on Tile E5, far from the child, so that its blast wakes the
        // buttons without catching anyone. The bomb, its tile and the bombPlaced flag are all
        // filled in, as there was no tap on the bomb button to do it.
        var far = Cell(host, "Tile E5");
        var bomb = game.Instantiate(game.bomb!, far.Transform.Position + new Vector3(0, Bomb.Height, 0));
        bomb.GetComponent<Bomb>()!.bombTile = far.SceneObject;
        far.bomb = bomb;
        game.bombPlaced = true;
        // The walk to the right starts 3.5 s into the bomb's life and lasts up to 1.6 s. The bomb
        // must be gone within the next 1.2 s, which puts the waking of the buttons in the middle
        // of that walk.
        host.Seconds(3.5);
        host.Tap("Right Button");
        Assert.True(host.RunUntil(() => bomb.IsDestroyed, 1.2));
        Assert.True(game.btnUp!.Interactable); // awake at once, the walk still going
        Assert.Equal("Tile A1", game.characterTile!.Name);
        host.Tap("Up Button");
        host.Seconds(Step);

        Assert.Equal("Tile A2", game.characterTile.Name);
        // A second walk would leave the child on another tile or on two tiles at once, so the
        // tiles holding a player are listed and must be A2 alone.
        Assert.Equal(new[] { "Tile A2" }, host.World.FindComponents<Tile>().Where(t => t.player is not null).Select(t => t.Name));
        Assert.Equal(Cell(host, "Tile A2").Transform.Position + new Vector3(0, BomberMan.StandHeight, 0), game.character!.Transform.Position);
    }

    [Fact]
    public void The_blast_clears_drums_and_gifts_on_the_four_cells_around_the_bomb_only()
    {
        using var host = Playing(out var game);
        // The four neighbours of Tile C3. The two drums that must survive test the limits of the
        // blast: D4 is one cell away diagonally, and C5 is two cells away in a straight line.
        var near = new[] { "Tile D3", "Tile B3", "Tile C2", "Tile C4" };
        var drums = near.Select(c => PutDrum(host, game, c)).ToList();
        var far = PutDrum(host, game, "Tile D4");
        var farther = PutDrum(host, game, "Tile C5");
        var centre = Cell(host, "Tile C3");
        var bomb = game.Instantiate(game.bomb!, centre.Transform.Position + new Vector3(0, Bomb.Height, 0));
        bomb.GetComponent<Bomb>()!.bombTile = centre.SceneObject;
        centre.bomb = bomb;

        host.Seconds(Bomb.FuseSeconds + 0.1);
        // Collected while the puffs still exist, since the last check needs these same objects
        // after they have removed themselves.
        var puffs = host.World.FindAll("Blast Effect").Where(EngineObject.Exists).ToList();
        // Compared as sets because the order of the puffs doesn't matter. A puff on the bomb's own
        // cell would add a position and fail the comparison.
        Assert.Equal(near.Select(c => Cell(host, c).Transform.Position + new Vector3(0, Bomb.Height, 0)).ToHashSet(),
            puffs.Select(p => p.Transform.Position).ToHashSet());
        Assert.True(host.RunUntil(() => bomb.IsDestroyed, 2));

        Assert.All(drums, d => Assert.True(d.IsDestroyed));
        Assert.All(near, c => Assert.Null(Cell(host, c).drum));
        Assert.False(far.IsDestroyed);
        Assert.False(farther.IsDestroyed);
        host.Seconds(1);
        Assert.All(puffs, p => Assert.True(p.IsDestroyed)); // each puff removes itself
    }

    [Fact]
    public void A_bomb_in_a_corner_puffs_only_on_the_cells_that_are_there()
    {
        using var host = Playing(out var game);
        host.Tap("Bomb Button");
        host.Seconds(Bomb.FuseSeconds + 0.05);
        // Tile A1 has two neighbours inside the grid, A2 and B1; the cells to the left and below
        // don't exist and must be skipped.
        Assert.Equal(2, host.World.FindAll("Blast Effect").Count(EngineObject.Exists));
    }

    [Fact]
    public void A_gift_walked_into_hops_up_and_is_gone_a_second_later()
    {
        using var host = Playing(out var game);
        var cell = Cell(host, "Tile A2");
        var gift = game.Instantiate(game.gifts[1], cell.Transform.Position + new Vector3(0, BomberMan.StandHeight, 0));
        cell.gift = gift;
        gift.GetComponent<Gift>()!.giftTile = cell.SceneObject;
        // A second gift of the same kind, never touched, which shows at the end that the
        // disappearance of the first did not shrink it.
        var other = game.Instantiate(game.gifts[1], Cell(host, "Tile C5").Transform.Position + new Vector3(0, BomberMan.StandHeight, 0));
        var rest = gift.Transform.Position;
        host.Seconds(0.5); // both have popped up
        host.Tap("Right Button");
        Assert.True(host.RunUntil(() => Played(host, "wohoo"), 2));
        // The collider goes off as soon as the gift is touched, so the same gift can't be
        // collected again while it rises.
        Assert.False(gift.GetComponent<Collider>()!.Enabled);
        // After 0.5 s the gift has risen by more than half a unit and is still listed on its tile.
        // With 0.55 s more, 1.05 s in all, it is destroyed and the tile's field is null.
        host.Seconds(0.5);
        Assert.True(gift.Transform.Position.Y > rest.Y + 0.5f);
        Assert.Same(gift, cell.gift);
        host.Seconds(0.55);
        Assert.True(gift.IsDestroyed);
        Assert.Null(cell.gift);
        host.Frames();
        Assert.Equal(Vector3.One, other.Transform.LocalScale); // the gift that went takes nothing of the others with it
    }

    [Fact]
    public void A_gift_never_lands_on_the_drum_of_its_list_and_coinciding_draws_give_none()
    {
        using var host = Playing(out var game);
        // With one cell in the list, the drum and the gift can only draw the same place. The drum
        // must win, and the gift is dropped rather than moved.
        var one = new List<SceneObject> { Cell(host, "Tile C3").SceneObject };
        for (int run = 0; run < 5; run++)
        {
            game.generateDrum(one);
            Assert.NotNull(Cell(host, "Tile C3").drum);
            Assert.Null(Cell(host, "Tile C3").gift);
            EmptyGrid(host);
        }

        // A cell that has a drum already gets neither another drum nor a gift.
        var fenced = new List<SceneObject> { Cell(host, "Tile C3").SceneObject };
        var drum = PutDrum(host, game, "Tile C3");
        game.generateDrum(fenced);
        Assert.Same(drum, Cell(host, "Tile C3").drum);
        Assert.Null(Cell(host, "Tile C3").gift);
        Assert.Single(host.World.FindAll("Drum"), EngineObject.Exists);
        EmptyGrid(host);

        // With two cells the gift either draws the free one and appears, or draws the drum's cell
        // and is left out. The draws are random, so 40 runs are made and both outcomes must turn
        // up at least once.
        var two = new List<SceneObject> { Cell(host, "Tile C3").SceneObject, Cell(host, "Tile C4").SceneObject };
        int withGift = 0, without = 0;
        for (int run = 0; run < 40; run++)
        {
            game.generateDrum(two);
            var cells = two.Select(t => t.GetComponent<Tile>()!).ToList();
            Assert.Equal(1, cells.Count(c => c.drum is not null));
            Assert.DoesNotContain(cells, c => c.drum is not null && c.gift is not null);
            if (cells.Any(c => c.gift is not null)) withGift++;
            else without++;
            EmptyGrid(host);
        }
        Assert.True(withGift > 0 && without > 0, $"{withGift} with a gift, {without} without");
    }

    [Fact]
    public void The_scatter_puts_at_most_one_drum_and_one_gift_in_each_list_under_the_things_of_the_scene()
    {
        // A fixed seed makes the scatter the same on every run, and 0.6 s is enough for it to be
        // there, long before the intro ends. The grid is not emptied, since the scatter itself is
        // under test.
        using var host = GameHost.Start(BomberMan.SceneName, seed: 7);
        host.Frames();
        var game = host.World.MainCamera!.GetComponent<BomberMan>()!;
        host.Seconds(0.6);
        var things = host.Get(BomberMan.InstantiateThings);
        foreach (var list in new[] { game.listOfTiles1, game.listOfTiles2, game.listOfTiles3, game.listOfTiles4, game.listOfTiles5, game.listOfTiles6 })
        {
            var cells = list.Select(t => t.GetComponent<Tile>()!).ToList();
            // Exactly one drum per list, while a gift may be missing, as its draw can hit the
            // drum's cell.
            Assert.Equal(1, cells.Count(c => c.drum is not null));
            Assert.InRange(cells.Count(c => c.gift is not null), 0, 1);
            foreach (var c in cells.Where(c => c.drum is not null || c.gift is not null))
            {
                var o = c.drum ?? c.gift!;
                Assert.Same(things.Transform, o.Transform.Parent);
                Assert.Equal(c.Transform.Position + new Vector3(0, BomberMan.StandHeight, 0), o.Transform.Position);
            }
        }
    }

    [Fact]
    public void The_replay_button_takes_the_bomb_button_s_place_in_the_frame_after_the_child_is_caught()
    {
        using var host = Playing(out var game);
        host.Tap("Bomb Button");
        var child = game.character!;
        Assert.True(host.RunUntil(() => child.IsDestroyed, 5));
        // In the frame in which the child is destroyed the bomb button is still there; the swap is
        // seen one frame later, when the game has noticed the loss.
        Assert.False(game.reply!.ActiveSelf);
        Assert.True(game.btnCenter!.SceneObject.ActiveSelf);
        host.Frames();
        Assert.True(game.reply.ActiveSelf);
        Assert.False(game.btnCenter.SceneObject.ActiveSelf);
        Assert.False(game.checkCharacterALive);

        // Without the child only the replay button does anything.
        Assert.False(game.btnRight!.Interactable);
        // Called directly because the sleeping button would swallow a tap. With no child there may
        // be neither an error nor the buzz of a blocked move.
        game.moveRight();
        host.Frames();
        Assert.Equal(0, host.World.Application.VibrationCount);
    }

    [Fact]
    public void A_child_caught_in_mid_walk_was_still_on_the_cell_it_left_and_its_footsteps_stop()
    {
        using var host = Playing(out var game);
        host.Tap("Bomb Button");
        // The press comes 0.3 s before the fuse ends, well short of the 1.6 s step. The child
        // therefore still belongs to Tile A1, the bomb's cell, although it is already walking
        // away.
        host.Seconds(Bomb.FuseSeconds - 0.3);
        host.Tap("Right Button"); // the blast comes before the step ends
        var child = game.character!;
        Assert.True(host.RunUntil(() => child.IsDestroyed, 1));
        // The footsteps outlast the child by one frame and stop in the next, along with the
        // appearance of the replay button.
        Assert.True(host.Get<AudioSource>("FootSound").IsPlaying);
        Assert.Null(Cell(host, "Tile A2").player);
        host.Frames();
        Assert.False(host.Get<AudioSource>("FootSound").IsPlaying);
        Assert.True(game.reply!.ActiveSelf);
    }

    [Fact]
    public void Replay_counts_two_custom_events_and_plays_a_new_game_on_the_same_line()
    {
        using var host = Playing(out var game);
        var line = host.World.CreateObject("Line Root", default, host.World.Scenes.PersistentScene);
        line.SetActive(false);
        BomberMan.prevScene = line;
        int before = host.World.Settings.GetInt(SaveValues.NrOfEvents);
        host.Tap("Bomb Button");
        host.WaitFor("Replay Button", 6);
        host.Tap("Replay Button");
        host.Frames();

        Assert.Equal(before + 2, host.World.Settings.GetInt(SaveValues.NrOfEvents));
        Assert.Single(host.World.Scenes.Loaded, s => s.Name == BomberMan.SceneName);
        // A new component shows that the scene was really loaded again and not just reset, while
        // the static prevScene must still point at the same sleeping line.
        Assert.NotSame(game, BomberMan.instance);
        Assert.True(EngineObject.Exists(BomberMan.instance!.character));
        Assert.Same(line, BomberMan.prevScene);
        Assert.False(line.ActiveSelf);
    }

    /// <summary>
    /// Six steps right from A1 reach the seventh column and four steps up reach the fifth row,
    /// where the End Tile stands beside Tile E6. It works only on an emptied grid, as a drum on the
    /// way would block a step.
    /// </summary>
    internal static readonly string[] ToTheEnd = { "Right", "Right", "Right", "Right", "Right", "Right", "Up", "Up", "Up", "Up" };

    [Fact]
    public void The_end_tile_cheers_and_shows_next_while_the_arrows_stay_usable()
    {
        using var host = Playing(out var game);
        foreach (var m in ToTheEnd) Press(host, m);
        Assert.Equal("End Tile", game.characterTile!.Name);
        Assert.True(Played(host, "task"));
        // Any clip named with an A and a digit will do, so the test doesn't depend on which of the
        // cheers is played.
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name.Length > 1 && p.Name[0] == 'A' && char.IsDigit(p.Name[1]));
        Assert.True(game.btnNext!.ActiveSelf);
        Assert.False(game.btnCenter!.SceneObject.ActiveSelf);
        Assert.True(host.Get<ParticleSystem>("shine").ParticleCount > 0);
        Press(host, "Left");
        Assert.Equal("Tile E6", game.characterTile.Name);
        Assert.True(game.btnNext.ActiveSelf);
    }

    [Fact]
    public void Next_gives_the_line_back_active_and_the_decoration_starts_eating()
    {
        using var host = DecorationTests.Line(out var decoration);
        host.Tap("Next Button");
        host.Frames(2);
        // The camera is looked up only after the line is asleep and the game's scene is loaded, so
        // it is the game's own camera that answers here.
        var root = host.GetAny(Scenes.IcePopsicleScene.LineRoot);
        Assert.Same(root, BomberMan.prevScene);
        var game = host.World.MainCamera!.GetComponent<BomberMan>()!;
        host.Seconds(Intro);
        EmptyGrid(host);
        foreach (var m in ToTheEnd) Press(host, m);
        // Read just before the second Next Button, the one of the bomb game, so that only the
        // event counted by this press makes the difference of 1.
        int events = host.World.Settings.GetInt(SaveValues.NrOfEvents);
        host.Tap("Next Button");

        Assert.Equal(new[] { Scenes.IcePopsicleScene.Name }, host.World.Scenes.Loaded.Select(s => s.Name));
        Assert.True(root.ActiveInHierarchy);
        Assert.Same(root, host.World.MainCamera!.SceneObject.Transform.Parent!.SceneObject);
        Assert.Equal(events + 1, host.World.Settings.GetInt(SaveValues.NrOfEvents));
        Assert.Same(decoration, Decoration.instance);
        Assert.True(game.IsDestroyed);
        // The eating hint slides in and out, then the popsicle can be bitten.
        host.Seconds(4.2);
        var popsicle = host.Get("Decoration Popup/IceCream").GetComponent<SpriteRenderer>()!;
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, popsicle.MaskInteraction);
    }

    [Fact]
    public void Everything_made_during_play_leaves_with_the_game()
    {
        // A minimal line: a root with the main camera beneath it. Putting the root to sleep takes
        // that camera out of play, so the game's camera becomes the main one after the additive
        // load.
        using var host = GameHost.WithScenes(("Line", s => s.Root("Ice Making").Child("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>()));
        var root = host.Get("Ice Making");
        BomberMan.prevScene = root;
        root.SetActive(false);
        host.World.Scenes.LoadAdditive(BomberMan.SceneName);
        host.Frames();
        host.Seconds(Intro);
        host.Tap("Bomb Button");
        host.Seconds(Bomb.FuseSeconds + 0.05);
        var made = host.World.FindAll("Drum").Concat(host.World.FindAll("Blast Effect")).Concat(host.World.FindAll("Bomb"))
            .Where(EngineObject.Exists).ToList();
        // Without this check an empty list would let the two checks below pass with nothing to
        // look at.
        Assert.NotEmpty(made);
        host.World.MainCamera!.GetComponent<BomberMan>()!.nextButtonFuction();
        host.Frames();
        Assert.All(made, o => Assert.True(o.IsDestroyed));
        // The line stays loaded beside the game, so objects made during play could have ended up
        // in its scene and stayed behind.
        Assert.DoesNotContain(host.World.Scenes.Get("Line")!.AllObjects(), o => o.Name is "Drum" or "Blast Effect" or "Bomb");
    }

    [Fact]
    public void The_run_script_plays_the_game_started_on_its_own_to_the_end_tile_and_goes_on()
    {
        var (code, output, session) = ScriptRuns.Play("bomber-man.script", BomberMan.SceneName);
        using var _ = session;
        Assert.True(code == 0, output);
        Assert.Equal("the script completed", session.EndReason);
        // Started on its own, the game has no line to return to, and the level selection is what
        // gets loaded. The sounds show that the script collected a gift and set off a bomb without
        // losing the child.
        Assert.Contains(session.World.Scenes.Loaded, s => s.Name == "Level Selection");
        Assert.Contains(session.World.Audio.PlayLog, p => p.Name == "wohoo");
        Assert.Contains(session.World.Audio.PlayLog, p => p.Name == "Explosion");
        Assert.DoesNotContain(session.World.Audio.PlayLog, p => p.Name == "playerdeath");
        Assert.Empty(session.World.Errors);
    }
    [Fact]
    public void Every_button_is_big_enough_for_small_fingers_and_every_picture_and_sound_is_there()
    {
        using var host = Playing(out var game, emptyGrid: false);
        // The child stays beside its bomb on purpose: being caught is what brings up the replay
        // button, whose size is measured too.
        host.Tap("Bomb Button");
        host.Seconds(Bomb.FuseSeconds + 0.2); // the blast, its puffs and the replay button
        RateGame.Instance(host.World).ForceShowRatePopup(null);
        host.Seconds(0.5);
        Assert.True(game.reply!.ActiveSelf);
        int buttons = 0;
        foreach (var o in host.World.AllObjects())
        {
            if (o.Name == "Blocker" || !o.ActiveInHierarchy || o.GetComponent<Button>()?.HitArea is not { } area) continue;
            // Dividing by the canvas scale turns the size on screen into canvas units, the unit in
            // which MinTarget is compared, so the result doesn't depend on the window's size.
            var size = area.WorldRect.Size / area.Canvas!.ScaleFactor;
            Assert.True(size.X >= Scenes.Ui.MinTarget && size.Y >= Scenes.Ui.MinTarget, $"{o.Path} is {size.X} x {size.Y}");
            buttons++;
        }
        // 1 + 4 + 1 + 5 + 3 = 14. The count also catches a button that is missing or hidden and so
        // would never have been measured.
        Assert.Equal(14, buttons); // Home, four arrows and the replay button (in the hidden bomb button's place), five stars and three choices
        foreach (var source in host.World.FindComponents<AudioSource>())
            Assert.True(File.Exists(host.World.Resources.ClipPath(source.Clip!)), $"{source.SceneObject.Path}: {source.Clip}");
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Contains("not found"));
        Assert.NotNull(game.gf);
    }
}
