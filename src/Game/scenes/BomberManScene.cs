using System.Numerics;
using Engine;
using FrostyKitchen.Minigames;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The grid bomb game, loaded on top of a line: a snowy candy playground with a board of 7 × 5 tiles, the
/// child on the bottom left tile, the end tile with its flag in the top right corner behind a fence of two
/// candy barrels, a control pad of four arrows around the bomb button, and the instructions that drop in on
/// ropes. The controller's six tile lists are the board's regions, the start corner and the end corner left out.
/// </summary>
internal static class BomberManScene
{
    public const int Columns = 7, Rows = 5;
    public const float TileSize = 1.5f;
    public const float Left = -7.3f, Bottom = -3.9f;

    /// <summary>Where the control pad sits, in canvas pixels, and how far its arrows stand from its middle.</summary>
    public const float PadX = 640, PadY = -230, PadStep = 190;

    public static Vector2 CellPosition(int column, int row) => new(Left + TileSize * column, Bottom + TileSize * row);

    /// <summary>A cell's name: its row letter from the bottom (A to E) and its column from the left (1 to 7).</summary>
    public static string CellName(int column, int row) =>
        column == Columns - 1 && row == Rows - 1 ? BombGame.EndTile : $"Tile {(char)('A' + row)}{column + 1}";

    // The regions drums and gifts are scattered over, as (column, row).
    private static readonly (int C, int R)[][] Regions =
    {
        new[] { (2, 0), (3, 0), (1, 1), (2, 1), (3, 1) },
        new[] { (4, 0), (5, 0), (6, 0), (4, 1), (5, 1) },
        new[] { (6, 1), (4, 2), (5, 2), (6, 2), (5, 3) },
        new[] { (0, 2), (1, 2), (2, 2), (3, 2), (0, 3) },
        new[] { (1, 3), (2, 3), (3, 3), (4, 3), (0, 4) },
        new[] { (1, 4), (2, 4), (3, 4), (4, 4) },
    };

    /// <summary>The fence of barrels before the end tile: a bomb has to open the way.</summary>
    private static readonly (int C, int R)[] Fence = { (6, 3), (5, 4) };

    [GameScene(BombGame.SceneName)]
    public static void Build(SceneBuilder s)
    {
        var r = s.World.Resources;
        var cam = s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera");
        cam.Add<Camera>(c => c.Background = Color.FromHex("#BDEBFF"));
        var gf = cam.Add<GeneralFunctions>();

        s.Root("Background").Picture("bomb/background", 0, "Background");
        var gridCentre = (CellPosition(0, 0) + CellPosition(Columns - 1, Rows - 1)) / 2;
        s.Root("Board", gridCentre.X, gridCentre.Y).Picture("bomb/board", 5, "Background");

        // The cells sit straight under an unmoved, unscaled grid, so their local positions are world positions.
        var grid = s.Root("Grid");
        var tiles = new SceneObject[Columns, Rows];
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                var p = CellPosition(column, row);
                var cell = grid.Child(CellName(column, row), p.X, p.Y);
                string art = cell.Name == BombGame.EndTile ? "bomb/tile-end" : (column + row) % 2 == 0 ? "bomb/tile-a" : "bomb/tile-b";
                cell.Picture(art, 10, "Background");
                cell.Add<Tile>();
                tiles[column, row] = cell;
            }
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                var t = tiles[column, row].GetComponent<Tile>()!;
                t.up = row + 1 < Rows ? tiles[column, row + 1] : null;
                t.down = row > 0 ? tiles[column, row - 1] : null;
                t.left = column > 0 ? tiles[column - 1, row] : null;
                t.right = column + 1 < Columns ? tiles[column + 1, row] : null;
            }
        var end = tiles[Columns - 1, Rows - 1];
        end.Child("Flag", 0.28f, 0.55f).Picture("bomb/flag", 0).SceneObject.Add<DepthByHeight>();
        var shineAt = end.Transform.Position;
        s.Root(Cues.Shine, shineAt.X, shineAt.Y + 0.6f).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 1));

        var things = s.Root(BombGame.InstantiateThings);
        foreach (var (c, row) in Fence)
        {
            var p = CellPosition(c, row);
            var drum = BuildDrum(s, things.Child("Fence Drum", p.X, p.Y + BomberMan.StandHeight));
            tiles[c, row].GetComponent<Tile>()!.drum = drum;
        }

        var start = tiles[0, 0];
        var character = BuildCharacter(s, start);
        start.GetComponent<Tile>()!.player = character;

        var tut = s.Root("Tutorial", gridCentre.X, BomberMan.TutOut);
        // The board hangs on its ropes above the object's point, so that at rest there it is out of sight.
        tut.Child("Board", 0, 0.2f).Add<SpriteRenderer>(sr =>
        {
            sr.Sprite = r.Sprite("bomb/tutorial", new Vector2(0.5f, 0f));
            sr.SortingLayer = "Front";
            sr.OrderInLayer = 100;
        });

        var canvas = Ui.Canvas(s, "Canvas", 5);
        HomeParts.Build(s, canvas);
        canvas.UiImage("Pad", "bomb/pad", PadX, PadY, 640, 640);
        var game = cam.Add<BomberMan>();
        SceneObject Arrow(string name, float dx, float dy, float turn, Action press)
        {
            var b = canvas.Button(name, "bomb/button-round", PadX + dx, PadY + dy, 176, 176, true, press);
            b.UiImage("Arrow", "bomb/arrow", 0, 4, 96, 96).SceneObject.Rotated(turn).Add<DimWithButton>();
            b.GetComponent<Button>()!.Interactable = false;
            return b;
        }
        var up = Arrow("Up Button", 0, PadStep, 0, game.moveUp);
        var down = Arrow("Down Button", 0, -PadStep, 180, game.moveDown);
        var left = Arrow("Left Button", -PadStep, 0, 90, game.moveLeft);
        var right = Arrow("Right Button", PadStep, 0, -90, game.moveRight);
        var bombButton = canvas.Button("Bomb Button", "bomb/button-bomb", PadX, PadY, 186, 186, true, game.generateBomb);
        bombButton.GetComponent<Button>()!.Interactable = false;
        var next = canvas.Button("Next Button", "ui/button-next", PadX, PadY, 214, 214, true, game.nextButtonFuction).Inactive();
        next.Add<Animator>(a => a.Controller = new AnimatorController("Pulse").State("Pulse", Pulse()));
        var replay = canvas.Button("Replay Button", "bomb/button-replay", PadX, PadY, 214, 214, true, game.replyButtonFunction).Inactive();
        replay.Add<Animator>(a => a.Controller = new AnimatorController("Pulse").State("Pulse", Pulse()));

        s.Root(BombGame.ClockTicking).Add<AudioSource>(a => { a.Clip = "clock-ticking.wav"; a.Loop = true; });
        s.Root(BombGame.FootSound).Add<AudioSource>(a => { a.Clip = "footsteps.wav"; a.Loop = true; });
        s.Root(BombGame.Explosion).Add<AudioSource>(a => a.Clip = "explosion.wav");
        s.Root(BombGame.PlayerDeath).Add<AudioSource>(a => a.Clip = "player-death.wav");
        s.Root(BombGame.Wohoo).Add<AudioSource>(a => a.Clip = "wohoo.wav");
        CueSounds.AddCheers(s);

        var drumTemplate = BuildDrum(s, s.Template("Drum"));
        var gifts = Enumerable.Range(0, Regions.Max(g => g.Length)).Select(i => BuildGift(s, i)).ToList();
        var lists = Regions.Select(g => g.Select(cell => tiles[cell.C, cell.R]).ToList()).ToArray();
        game.gf = gf;
        game.drumToInstantiate = drumTemplate;
        game.character = character;
        game.characterTile = start;
        game.bomb = BuildBomb(s);
        game.btnNext = next;
        game.reply = replay;
        game.tut = tut;
        game.btnUp = up.GetComponent<Button>();
        game.btnDown = down.GetComponent<Button>();
        game.btnLeft = left.GetComponent<Button>();
        game.btnRight = right.GetComponent<Button>();
        game.btnCenter = bombButton.GetComponent<Button>();
        game.gifts = gifts;
        game.listOfTiles1 = lists[0];
        game.listOfTiles2 = lists[1];
        game.listOfTiles3 = lists[2];
        game.listOfTiles4 = lists[3];
        game.listOfTiles5 = lists[4];
        game.listOfTiles6 = lists[5];
    }

    /// <summary>A big button's call to be pressed: a gentle grow and shrink.</summary>
    private static AnimationClip Pulse() => new AnimationClip("Pulse", 1.2f, loop: true)
        .Track("", AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(0.6f, 1.1f), new Keyframe(1.2f, 1));

    // What an animation grows from is also the template's own size: a copy made during a frame is drawn
    // once before its animator first runs.
    private const float PopFrom = 0.2f, PuffFrom = 0.25f;

    /// <summary>Something that appears on the grid pops up from nothing.</summary>
    private static AnimatorController PopIn() => new AnimatorController("Appear")
        .State("Appear", new AnimationClip("Appear", 0.35f)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, PopFrom), new Keyframe(0.22f, 1.12f), new Keyframe(0.35f, 1)))
        .State("Still", new AnimationClip("Still", 1f, loop: true))
        .OnEnd("Appear", "Still");

    /// <summary>A candy barrel standing on its cell (the object's point is 0.4 above the cell's middle).</summary>
    private static SceneObject BuildDrum(SceneBuilder s, SceneObject drum)
    {
        var r = s.World.Resources;
        drum.Scaled(PopFrom, PopFrom);
        drum.Add<SpriteRenderer>(sr => sr.Sprite = r.Sprite("bomb/drum", new Vector2(0.5f, 0.62f)));
        drum.Add<Animator>(a => a.Controller = PopIn());
        drum.Add<DepthByHeight>();
        return drum;
    }

    private static readonly string[] GiftArt = { "bomb/gift-pink", "bomb/gift-blue", "bomb/gift-yellow", "bomb/gift-green", "bomb/gift-purple" };

    /// <summary>A gift box with a trigger the child walks into, and sparkles for when it hops away.</summary>
    private static SceneObject BuildGift(SceneBuilder s, int index)
    {
        var r = s.World.Resources;
        var gift = s.Template("Gift " + (index + 1)).Scaled(PopFrom, PopFrom);
        gift.Add<SpriteRenderer>(sr => sr.Sprite = r.Sprite(GiftArt[index % GiftArt.Length], new Vector2(0.5f, 0.78f)));
        gift.Add<BoxCollider>(c => { c.Size = new Vector2(0.6f, 0.6f); c.IsTrigger = true; });
        gift.Add<Gift>();
        gift.Add<GiftCollision>();
        gift.Add<Animator>(a => a.Controller = PopIn());
        gift.Add<DepthByHeight>();
        gift.Child("Sparkles", 0, -0.2f).Add<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            Sprite = r.Sprite("fx/sparkle"),
            Burst = 14,
            Duration = 0.1f,
            Lifetime = new Vector2(0.4f, 0.8f),
            Speed = new Vector2(1.5f, 3.5f),
            Drag = 2f,
            StartSize = new Vector2(0.2f, 0.4f),
            EndSize = 0.2f,
            StartColor = new Color(1f, 0.92f, 0.5f),
            StartColorAlt = Color.White,
            AngularVelocity = new Vector2(-200, 200),
            Additive = true,
            SortingLayer = "Front",
            OrderInLayer = 40,
        });
        return gift;
    }

    /// <summary>
    /// The bomb: it ticks with its spark fizzing and its body flushing red; its blast swells it, bursts a puff
    /// over its own cell and, at the height of the puff, settles what the blast caught.
    /// </summary>
    private static SceneObject BuildBomb(SceneBuilder s)
    {
        var r = s.World.Resources;
        var bomb = s.Template("Bomb");
        bomb.Add<SpriteRenderer>(sr => sr.Sprite = r.Sprite("bomb/bomb", new Vector2(0.5f, 0.42f)));
        bomb.Add<Bomb>(b => b.blastEffect = BuildBlast(s));
        bomb.Add<DepthByHeight>();
        bomb.Child("Spark", 0.36f, 0.62f).Add<SpriteRenderer>(sr => { sr.Sprite = r.Sprite("bomb/spark"); sr.OrderInLayer = 2; });
        var burst = bomb.Child("Burst", 0, 0.1f).Inactive();
        burst.Add<SpriteRenderer>(sr => { sr.Sprite = r.Sprite("bomb/puff"); sr.SortingLayer = "Front"; sr.OrderInLayer = 30; });

        var ticking = new AnimationClip("Ticking", 0.5f, loop: true)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(0.25f, 1.08f), new Keyframe(0.5f, 1))
            .Track("", AnimatedProperty.ColorG, new Keyframe(0, 1), new Keyframe(0.25f, 0.7f), new Keyframe(0.5f, 1))
            .Track("", AnimatedProperty.ColorB, new Keyframe(0, 1), new Keyframe(0.25f, 0.7f), new Keyframe(0.5f, 1))
            .Track("Spark", AnimatedProperty.Scale, new Keyframe(0, 0.8f), new Keyframe(0.12f, 1.25f), new Keyframe(0.25f, 0.85f),
                new Keyframe(0.37f, 1.2f), new Keyframe(0.5f, 0.8f))
            .Track("Spark", AnimatedProperty.RotationZ, new Keyframe(0, 0), new Keyframe(0.5f, 90));
        const float kill = 0.4f;
        var blast = new AnimationClip("Bomb Blast", kill + 0.1f)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(0.12f, 1.3f))
            .Track("", AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(0.12f, 1), new Keyframe(0.15f, 0))
            .Track("Spark", AnimatedProperty.Active, new Keyframe(0, 0))
            .Track("Burst", AnimatedProperty.Active, new Keyframe(0, 0), new Keyframe(0.1f, 1))
            .Track("Burst", AnimatedProperty.Scale, new Keyframe(0.1f, 0.2f), new Keyframe(0.2f, 0.7f), new Keyframe(kill, 0.78f))
            .Track("Burst", AnimatedProperty.Alpha, new Keyframe(0.1f, 1), new Keyframe(0.3f, 1), new Keyframe(kill, 0.15f))
            .Event(kill, o => o.GetComponent<Bomb>()!.killPlayer());
        bomb.Add<Animator>(a => a.Controller = new AnimatorController("Ticking").State("Ticking", ticking).State("Bomb Blast", blast));
        return bomb;
    }

    /// <summary>A friendly puff on a cell next to the bomb, with a few stars; it removes itself when done.</summary>
    private static SceneObject BuildBlast(SceneBuilder s)
    {
        var r = s.World.Resources;
        var blast = s.Template("Blast Effect").Scaled(PuffFrom, PuffFrom);
        blast.Add<SpriteRenderer>(sr => { sr.Sprite = r.Sprite("bomb/puff"); sr.SortingLayer = "Front"; sr.OrderInLayer = 20; });
        blast.Add<BlastEffect>();
        blast.Child("Stars").Add<ParticleSystem>(p =>
        {
            p.PlayOnAwake = true;
            p.Settings = new ParticleSettings
            {
                Sprite = r.Sprite("fx/star"),
                Burst = 6,
                Duration = 0.1f,
                Lifetime = new Vector2(0.4f, 0.7f),
                Speed = new Vector2(1.5f, 3f),
                Drag = 1.5f,
                StartSize = new Vector2(0.2f, 0.35f),
                EndSize = 0.3f,
                StartColor = Color.FromHex("#FFE066"),
                StartColorAlt = Color.White,
                AngularVelocity = new Vector2(-300, 300),
                SortingLayer = "Front",
                OrderInLayer = 25,
            };
        });
        var puff = new AnimationClip("Blast", 0.7f)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, PuffFrom), new Keyframe(0.18f, 0.9f), new Keyframe(0.7f, 1f))
            .Track("", AnimatedProperty.RotationZ, new Keyframe(0, -10), new Keyframe(0.7f, 20))
            .Track("", AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(0.4f, 1), new Keyframe(0.7f, 0))
            .Event(0.7f, o => o.GetComponent<BlastEffect>()!.afterBlast());
        blast.Add<Animator>(a => a.Controller = new AnimatorController("Blast").State("Blast", puff));
        return blast;
    }

    // ---- The child ---------------------------------------------------------------------------------

    // Joints of the child's body pictures, in the pictures' own world units (the child is drawn at Scale).
    private const float Scale = 0.6f, BodyY = 0.28f;
    private const float HipY = -0.81f, ShoulderY = -0.25f;
    private const float FrontHipX = 0.22f, FrontShoulderX = 0.52f;

    /// <summary>
    /// The child, standing on <paramref name="start"/>: a shadow, then the front view (standing and walking
    /// down) and the side view (walking up, right and, mirrored, left), switched by its four states.
    /// </summary>
    private static SceneObject BuildCharacter(SceneBuilder s, SceneObject start)
    {
        var character = start.Child("Character", 0, BomberMan.StandHeight);
        character.Add<BoxCollider>(c => c.Size = new Vector2(0.6f, 0.6f));
        character.Add<DepthByHeight>();
        var shake = character.Child(BombGame.Shake);
        shake.Child("Shadow", 0, -0.72f).Picture("bomb/shadow", 0);
        var look = shake.Child("Look");

        var front = look.Child("Front", 0, BodyY).Scaled(Scale);
        var backLegL = front.Child("Left Leg", -FrontHipX, HipY);
        backLegL.Child("Trouser", 0, -0.45f).Picture("bomb/kid-front-leg", 2);
        var backLegR = front.Child("Right Leg", FrontHipX, HipY);
        backLegR.Child("Trouser", 0, -0.45f).Picture("bomb/kid-front-leg", 2);
        var armL = front.Child("Left Arm", -FrontShoulderX, ShoulderY).Rotated(-12);
        armL.Child("Sleeve", 0, -0.4f).Picture("snow/character-arm", 3);
        var armR = front.Child("Right Arm", FrontShoulderX, ShoulderY).Rotated(12);
        armR.Child("Sleeve", 0, -0.4f).Picture("snow/character-arm", 3);
        front.Child("Body").Picture("bomb/kid-front", 4);

        var side = look.Child("Side", 0, BodyY).Scaled(Scale).Inactive();
        var sideBackArm = side.Child("Back Arm", 0.05f, ShoulderY);
        sideBackArm.Child("Sleeve", 0, -0.4f).Picture("snow/character-arm", 1);
        var sideBackLeg = side.Child("Back Leg", 0.08f, HipY);
        sideBackLeg.Child("Trouser", 0, -0.45f).Picture("snow/character-leg", 1);
        var sideFrontLeg = side.Child("Front Leg", -0.02f, HipY);
        sideFrontLeg.Child("Trouser", 0, -0.45f).Picture("snow/character-leg", 2);
        side.Child("Body").Picture("snow/character-body", 3);
        var sideFrontArm = side.Child("Front Arm", 0.05f, ShoulderY);
        sideFrontArm.Child("Sleeve", 0, -0.4f).Picture("snow/character-arm", 4);

        var r = s.World.Resources;
        var blink = new[] { r.Sprite("bomb/kid-front"), r.Sprite("bomb/kid-front-blink") };
        character.Add<Animator>(a => a.Controller = new AnimatorController("Ideal")
            .State("Ideal", Standing(blink))
            .State("Down", WalkingDown())
            .State("Up", WalkingSideways("Up", 1))
            .State("Left", WalkingSideways("Left", -1)));
        return character;
    }

    private const string Look = BombGame.Shake + "/Look", Front = Look + "/Front", Side = Look + "/Side";

    private static AnimationClip Views(AnimationClip clip, bool front, float facing) => clip
        .Track(Look, AnimatedProperty.ScaleX, new Keyframe(0, facing))
        .Track(Front, AnimatedProperty.Active, new Keyframe(0, front ? 1 : 0))
        .Track(Side, AnimatedProperty.Active, new Keyframe(0, front ? 0 : 1));

    /// <summary>Standing: a slow breath and a blink now and then.</summary>
    private static AnimationClip Standing(Sprite[] blink)
    {
        var clip = new AnimationClip("Ideal", 3f, loop: true)
            .Track(Front, AnimatedProperty.LocalY, new Keyframe(0, BodyY), new Keyframe(1.5f, BodyY + 0.025f), new Keyframe(3f, BodyY))
            .Track(Front + "/Left Arm", AnimatedProperty.RotationZ, new Keyframe(0, -12))
            .Track(Front + "/Right Arm", AnimatedProperty.RotationZ, new Keyframe(0, 12))
            .Track(Front + "/Left Leg", AnimatedProperty.LocalY, new Keyframe(0, HipY))
            .Track(Front + "/Right Leg", AnimatedProperty.LocalY, new Keyframe(0, HipY));
        clip.Tracks.Add(new AnimationTrack(Front + "/Body", AnimatedProperty.SpriteFrame,
            new[] { new Keyframe(0, 0), new Keyframe(2.3f, 1), new Keyframe(2.45f, 0) }, blink));
        return Views(clip, true, 1);
    }

    private const float Step = 0.375f;

    /// <summary>Walking towards the player: the legs step in turn, the arms swing, the body bobs.</summary>
    private static AnimationClip WalkingDown() => Views(new AnimationClip("Down", Step * 2, loop: true)
        .Track(Front, AnimatedProperty.LocalY, new Keyframe(0, BodyY), new Keyframe(Step / 2, BodyY + 0.05f), new Keyframe(Step, BodyY),
            new Keyframe(Step * 1.5f, BodyY + 0.05f), new Keyframe(Step * 2, BodyY))
        .Track(Front + "/Left Leg", AnimatedProperty.LocalY, new Keyframe(0, HipY), new Keyframe(Step / 2, HipY + 0.12f), new Keyframe(Step, HipY),
            new Keyframe(Step * 2, HipY))
        .Track(Front + "/Right Leg", AnimatedProperty.LocalY, new Keyframe(0, HipY), new Keyframe(Step, HipY), new Keyframe(Step * 1.5f, HipY + 0.12f),
            new Keyframe(Step * 2, HipY))
        .Track(Front + "/Left Arm", AnimatedProperty.RotationZ, new Keyframe(0, -12), new Keyframe(Step / 2, -28), new Keyframe(Step, -12),
            new Keyframe(Step * 1.5f, -4), new Keyframe(Step * 2, -12))
        .Track(Front + "/Right Arm", AnimatedProperty.RotationZ, new Keyframe(0, 12), new Keyframe(Step / 2, 4), new Keyframe(Step, 12),
            new Keyframe(Step * 1.5f, 28), new Keyframe(Step * 2, 12)), true, 1);

    /// <summary>Walking seen from the side, facing right (1) or left (−1): legs and arms swing, the body bobs.</summary>
    private static AnimationClip WalkingSideways(string name, float facing) => Views(new AnimationClip(name, Step * 2, loop: true)
        .Track(Side, AnimatedProperty.LocalY, new Keyframe(0, BodyY), new Keyframe(Step / 2, BodyY + 0.05f), new Keyframe(Step, BodyY),
            new Keyframe(Step * 1.5f, BodyY + 0.05f), new Keyframe(Step * 2, BodyY))
        .Track(Side + "/Front Leg", AnimatedProperty.RotationZ, new Keyframe(0, 24), new Keyframe(Step, -24), new Keyframe(Step * 2, 24))
        .Track(Side + "/Back Leg", AnimatedProperty.RotationZ, new Keyframe(0, -24), new Keyframe(Step, 24), new Keyframe(Step * 2, -24))
        .Track(Side + "/Front Arm", AnimatedProperty.RotationZ, new Keyframe(0, -22), new Keyframe(Step, 22), new Keyframe(Step * 2, -22))
        .Track(Side + "/Back Arm", AnimatedProperty.RotationZ, new Keyframe(0, 22), new Keyframe(Step, -22), new Keyframe(Step * 2, 22)), false, facing);
}
