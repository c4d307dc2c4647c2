/*
 * Builds the snow ball scene once, when its definition runs, and hands the running game to the
 * components it attaches. Build lays out sky, ground, walking child, drop points and bar, then
 * passes them with the ball template to IceBalls on the camera. The next button's click is wired
 * last, because it calls back into that component. The child and the balls animate themselves
 * through clips that reach their parts by child path or child index, so names and child order are
 * part of the contract.
 */
using System.Numerics;
using Engine;
using FrostyKitchen.Minigames;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The snow ball game, loaded on top of a line: a snowy evening, a child walking on the snow, ice balls
/// falling from five points above the screen, a frosty bar on the left and a next button.
/// </summary>
internal static class SnowBallsScene
{
    /// <summary>
    /// Height of the snow's surface in world units. The ground's collider and the child's feet are
    /// both worked out from it, so the two move together when it changes.
    /// </summary>
    public const float GroundTop = -3.4f;

    /// <summary>
    /// SceneCatalog finds this method by its attribute through reflection and binds it to a
    /// SceneDefinition delegate, so it must stay static with a matching signature.
    /// </summary>
    [GameScene(SnowGame.SceneName)]
    public static void Build(SceneBuilder s)
    {
        var r = s.World.Resources;
        var cam = s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera");
        cam.Add<Camera>(c => c.Background = new Color(0.16f, 0.14f, 0.34f));

        s.Root("Sky").Picture("snow/background", 0, "Background");
        var snowfall = s.Root("Snowfall", 0, 5.6f);
        snowfall.Add<ParticleSystem>(p =>
        {
            p.PlayOnAwake = true;
            // At 7 flakes a second living 7 to 10 seconds, about 50 to 70 are in the air at once.
            // A flake travels between 3.5 units (0.5 for 7 s) and 11 units (1.1 for 10 s) before
            // it goes.
            p.Settings = new ParticleSettings
            {
                Sprite = r.Sprite("snow/snowflake"),
                Loop = true,
                Duration = 4,
                Rate = 7,
                Box = new Vector2(18, 0.2f),
                Direction = -90,
                Spread = 30,
                Speed = new Vector2(0.5f, 1.1f),
                Lifetime = new Vector2(7, 10),
                StartSize = new Vector2(0.12f, 0.3f),
                EndColor = new Color(1, 1, 1, 0.2f),
                AngularVelocity = new Vector2(-40, 40),
                SortingLayer = "Background",
                OrderInLayer = 5,
            };
        });

        // The collider is 2 high and centred on this object, so placing it 1 below GroundTop puts
        // its upper edge exactly at -3.4.
        var ground = s.Root(SnowGame.Ground, 0, GroundTop - 1f);
        ground.Child("Snow Ground", 0, 0.0f).Picture("snow/ground", 5);
        ground.Add<BoxCollider>(c => c.Size = new Vector2(30, 2));
        ground.Add<Rigidbody>(b => b.BodyType = BodyType.Static);
        ground.Add<SnowCollision>();

        var character = BuildCharacter(s);

        var spawn = s.Root("Spawn Points");
        var positions = new List<SceneObject>();
        // Five columns 2.8 apart, released from 5.9, above the snowfall's own starting height.
        float[] xs = { -5.8f, -3f, -0.2f, 2.6f, 5.4f };
        for (int i = 0; i < xs.Length; i++) positions.Add(spawn.Child("Drop " + (i + 1), xs[i], 5.9f));

        var frame = s.Root("Bar Frame", -7.9f, 0.1f).Scaled(1f, 3.68f / 3.32f);
        frame.Picture("snow/bar-frame", 30);
        // The fill is a root of its own and does not inherit the frame's stretch, so the same 3.68
        // / 3.32 factor is applied to its offset by hand: 0.1 - 2.04 * 1.108 is about -2.16. Its
        // pivot is the bottom edge, so raising Size.Y from 0 grows it upwards from there.
        var fill = s.Root("Bar", -7.9f, 0.1f - 2.04f * 3.68f / 3.32f);
        fill.Add<SpriteRenderer>(sr =>
        {
            sr.Sprite = r.Sprite("snow/bar-fill", new Vector2(0.5f, 0f), new Vector4(0, 0.3f, 0, 0.3f));
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = new Vector2(0.6f, 0f);
            sr.OrderInLayer = 31;
        });
        s.Root(Cues.Shine, -7.9f, 2.6f).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 1));

        TapHint(s);

        var canvas = s.Root("Canvas").With<Canvas>(c => c.SortingOrder = 5);
        HomeParts.Build(s, canvas);
        var next = canvas.Child("Next", 700, -330).Inactive();
        next.Add<Image>(i => { i.Sprite = r.Sprite("ui/button-next"); i.Size = new Vector2(240, 240); });
        next.Add<AudioSource>(a => a.Clip = "click.wav");
        next.Add<ButtonBounce>();

        s.Root(SnowGame.IcePick).Add<AudioSource>(a => a.Clip = "ice-pick.wav");
        CueSounds.AddCheers(s);

        var game = cam.Add<IceBalls>(g =>
        {
            g.iceBall = BallTemplate(s);
            g.fillBar = fill;
            g.nextBtn = next;
            g.walkingCharacter = character;
            g.positions = positions;
            g.characters = new List<SceneObject> { character };
        });
        // Added only now because the handler captures the game component created just above.
        next.Add<Button>(b => b.OnClick(() =>
        {
            next.GetComponent<AudioSource>()!.Play();
            game.nextButtonFunction();
        }));
    }

    /// <summary>A hand that taps twice where the first balls fall, then fades: tap the balls. It takes no presses.</summary>
    private static void TapHint(SceneBuilder s)
    {
        var hint = s.Root("Tap Hint", 0.4f, 1.2f);
        Hints.Hand(hint);
        // The hand fades in by 0.7 s, shrinks to 0.82 at 1.1 s and again at 1.9 s for the two
        // taps, and is gone at 3 s.
        var taps = new AnimationClip("Show", 3f)
            .Track("", AnimatedProperty.Alpha,
                new Keyframe(0.4f, 0f), new Keyframe(0.7f, 1f), new Keyframe(2.6f, 1f), new Keyframe(3f, 0f))
            .Track("", AnimatedProperty.Scale,
                new Keyframe(0.9f, 1f), new Keyframe(1.1f, 0.82f), new Keyframe(1.35f, 1f),
                new Keyframe(1.7f, 1f), new Keyframe(1.9f, 0.82f), new Keyframe(2.15f, 1f));
        hint.Add<Animator>(a => a.Controller = new AnimatorController("Show").State("Show", taps));
    }

    /// <summary>The walking child: a trigger the balls hit, with a body, two arms and two legs that swing.</summary>
    private static SceneObject BuildCharacter(SceneBuilder s)
    {
        const float hipY = -0.81f, shoulderY = -0.25f;
        // Solves for the height that puts the feet on the snow: -3.4 + 0.9 + 0.81 = -1.69, which
        // sets the hips at -2.5, one leg length of 0.9 above the ground.
        var character = s.Root(SnowGame.Character, 6.5f, GroundTop + 0.9f - hipY);
        character.Add<BoxCollider>(c => { c.Size = new Vector2(1.3f, 2.9f); c.Offset = new Vector2(0, -0.3f); c.IsTrigger = true; });
        character.Add<SnowCollision>();
        // The picture faces right; the child walks left first, so the picture is drawn mirrored.
        var look = character.Child("Look").Scaled(-1, 1, 1);
        // Carries the up and down movement and holds the limbs, leaving the mirroring to its
        // parent. The walk clip addresses these objects by path, so renaming one means changing
        // its track too.
        var bob = look.Child("Bob");
        // The empty parent sits at the shoulder and the picture hangs below it, so rotating the
        // parent swings the arm from the shoulder. The legs do the same from the hip.
        var backArm = bob.Child("Back Arm", 0.05f, shoulderY);
        backArm.Child("Sleeve", 0, -0.4f).Picture("snow/character-arm", 9);
        var backLeg = bob.Child("Back Leg", 0.08f, hipY);
        backLeg.Child("Trouser", 0, -0.45f).Picture("snow/character-leg", 9);
        var frontLeg = bob.Child("Front Leg", -0.02f, hipY);
        frontLeg.Child("Trouser", 0, -0.45f).Picture("snow/character-leg", 10);
        bob.Child("Body").Picture("snow/character-body", 11);
        var frontArm = bob.Child("Front Arm", 0.05f, shoulderY);
        frontArm.Child("Sleeve", 0, -0.4f).Picture("snow/character-arm", 12);

        const float step = 0.5f;
        // One loop is two steps, 1 second. The body rises at 0.25 and 0.75 s, between the widest
        // strides, and each arm swings against the leg of its own side. First and last keyframes
        // match so that the loop closes without a jump.
        var walk = new AnimationClip("Walk", step * 2, loop: true)
            .Track("Look/Bob", AnimatedProperty.LocalY, new Keyframe(0, 0), new Keyframe(step / 2, 0.07f), new Keyframe(step, 0),
                new Keyframe(step * 1.5f, 0.07f), new Keyframe(step * 2, 0))
            .Track("Look/Bob/Front Leg", AnimatedProperty.RotationZ, new Keyframe(0, 24), new Keyframe(step, -24), new Keyframe(step * 2, 24))
            .Track("Look/Bob/Back Leg", AnimatedProperty.RotationZ, new Keyframe(0, -24), new Keyframe(step, 24), new Keyframe(step * 2, -24))
            .Track("Look/Bob/Front Arm", AnimatedProperty.RotationZ, new Keyframe(0, -22), new Keyframe(step, 22), new Keyframe(step * 2, -22))
            .Track("Look/Bob/Back Arm", AnimatedProperty.RotationZ, new Keyframe(0, 22), new Keyframe(step, -22), new Keyframe(step * 2, 22));
        character.Add<Animator>(a => a.Controller = new AnimatorController("Walk").State("Walk", walk));
        return character;
    }

    /// <summary>A shiny ice ball: falls, cracks when broken and ends by removing itself.</summary>
    private static SceneObject BallTemplate(SceneBuilder s)
    {
        var r = s.World.Resources;
        var ball = s.Template("Ice Ball").Tagged(SnowGame.BallTag);
        ball.Add<SpriteRenderer>(sr => { sr.Sprite = r.Sprite("snow/ice-ball"); sr.OrderInLayer = 20; });
        ball.Add<CircleCollider>(c => c.Radius = 0.52f);
        ball.Add<Rigidbody>(b => { b.GravityScale = 0.5f; b.FreezeRotation = true; });
        ball.Add<Snow>();
        var shards = ball.Child("Shards");
        // The crack clip fetches the shards by this index, so a child added before them would
        // break it; the check catches that while the scene is built.
        ball.ExpectChild(SnowGame.ShardsChild, shards);
        shards.Add<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            Sprite = r.Sprite("snow/ice-shard"),
            Burst = 12,
            Duration = 0.1f,
            Lifetime = new Vector2(0.4f, 0.7f),
            Speed = new Vector2(2, 4.5f),
            Gravity = new Vector2(0, -9),
            StartSize = new Vector2(0.15f, 0.3f),
            EndSize = 0.6f,
            AngularVelocity = new Vector2(-360, 360),
            OrderInLayer = 22,
        });

        // At 12 frames a second the second crack picture follows after about 0.08 s. The shards
        // burst at 0.17 s, while the ball is still opaque, and it fades from 0.2 s. The removal
        // event sits at the clip's full length, so keep both at 0.42 if the timing changes.
        var crack = new AnimationClip(SnowGame.BreakState, 0.42f)
            .Frames("", 12f, r.Sprite("snow/ice-ball-crack1"), r.Sprite("snow/ice-ball-crack2"))
            .Track("", AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(0.17f, 1.08f), new Keyframe(0.42f, 1.35f))
            .Track("", AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(0.2f, 1), new Keyframe(0.42f, 0))
            .Event(0.17f, o => o.GetChild(SnowGame.ShardsChild).GetComponent<ParticleSystem>()!.Play())
            .Event(0.42f, o => o.GetComponent<Snow>()!.destroyBall());
        // Has no tracks: the rigidbody alone moves the ball until the break state plays.
        var idle = new AnimationClip("Falling", 1f, loop: true);
        ball.Add<Animator>(a => a.Controller = new AnimatorController("Falling").State("Falling", idle).State(SnowGame.BreakState, crack));
        return ball;
    }
}
