using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Ads;
using FrostyKitchen.Services;

namespace FrostyKitchen.Minigames;

/// <summary>
/// The snow ball game, on the main camera of "Snow Balls": ice balls fall while a child walks to and fro;
/// a tapped ball breaks and raises the bar, a ball that reaches the child lowers it, and a full bar shows the
/// next button, which hands the line back.
/// </summary>
public sealed partial class IceBalls : Component
{
    public const string SceneName = SnowGame.SceneName;
    public const float FullBar = 3.68f;
    public const float Step = 0.368f;
    public const float CheerFrom = 3.62f;

    public GeneralFunctions gf = new();

    /// <summary>The line's root object, activated again when the game ends.</summary>
    public static SceneObject? prevScene;

    public SceneObject? iceBall;
    public SceneObject? fillBar;
    public SceneObject? nextBtn;
    public SceneObject? walkingCharacter;
    public List<SceneObject> positions = new();
    public List<SceneObject> characters = new();
    private bool checkBarFill = true;
    private bool drop = true;

    private SpriteRenderer Bar => fillBar!.GetComponent<SpriteRenderer>()!;

    private float BarHeight
    {
        get => Bar.Size.Y;
        set => Bar.Size = new Vector2(Bar.Size.X, value);
    }

    protected override void Start()
    {
        MobAdsNetwork.instance?.ShowInterstitial();
        characterWalk();
        StartRoutine(generateIceBalls());
    }

    /// <summary>The endless walk: left, then mirrored to the right, then again.</summary>
    public void characterWalk()
    {
        var t = walkingCharacter!.Transform;
        t.MoveXTo(-8.42f, 12f).SetEase(Ease.Linear).OnComplete(() =>
        {
            t.LocalScale = new Vector3(-1, 1, 1);
            t.MoveXTo(8.21f, 12f).SetEase(Ease.Linear).OnComplete(() =>
            {
                t.LocalScale = Vector3.One;
                characterWalk();
            });
        });
    }

    /// <summary>Each run waits a little, drops a ball from one of the first five points, and starts the next run.</summary>
    public IEnumerator<Wait> generateIceBalls()
    {
        while (drop && BarHeight < FullBar)
        {
            yield return Wait.ForSeconds(World.Random.Range(0.5f, 1f));
            var at = positions[World.Random.Range(0, 5)].Transform.Position;
            var ball = Spawn(iceBall!, at, Vector3.Zero);
            ball.GetComponent<Rigidbody>()!.GravityScale = World.Random.Range(0.4f, 0.6f);
        }
    }

    /// <summary>A ball was broken by a tap.</summary>
    public void fillProgressBar()
    {
        float h = BarHeight;
        if (h >= CheerFrom)
        {
            BarHeight = FullBar;
            gf.randomSound();
            Sounds.PlayParticles(World, Cues.Shine);
            nextBtn!.SetActive(true);
        }
        else
        {
            BarHeight = h + Step;
        }
    }

    /// <summary>A ball reached the child.</summary>
    public void afterCollisionWithCharacter(SceneObject myObject, SceneObject temp)
    {
        float h = BarHeight;
        // Never below empty, also when rounding leaves a sliver under one step.
        BarHeight = h > 0 ? MathF.Max(0, h - Step) : 0;
    }

    protected override void Update()
    {
        if (!checkBarFill || BarHeight < FullBar) return;
        checkBarFill = false;
        drop = false;
        nextBtn!.SetActive(true);
        World.ComingUp.Show(prevScene);
        foreach (var c in characters)
            if (c.GetComponent<Collider>() is { } col) col.Enabled = false;
    }

    /// <summary>Closes the game and gives the line back; started on its own, it goes to the line selection.</summary>
    public void nextButtonFunction()
    {
        World.Scenes.Unload(SceneName);
        if (EngineObject.Exists(prevScene)) prevScene.SetActive(true);
        else World.Scenes.Load("Level Selection");
    }
}

/// <summary>A falling ice ball: a press inside its bounds breaks it.</summary>
public sealed class Snow : Component
{
    protected override void Start()
    {
        // The ball reads its own presses: over it the cursor shows the hand while it can break.
        if (SceneObject.GetComponent<Collider>() is { } collider) collider.IsTapTarget = true;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!input.PointerDown) return;
        var w = input.PointerWorld();
        var collider = SceneObject.GetComponent<Collider>();
        if (collider is null || !collider.BoundsContain(new Vector3(w.X, w.Y, 0))) return;
        Break(SceneObject);
        Sounds.Play(World, SnowGame.IcePick);
        SceneObject.GetComponent<Animator>()?.Play(SnowGame.BreakState);
        World.MainCamera?.GetComponent<IceBalls>()?.fillProgressBar();
    }

    /// <summary>Switches a ball off: no more taps or contacts, and no more speeding up.</summary>
    internal static void Break(SceneObject ball)
    {
        if (ball.GetComponent<Collider>() is { } c) c.Enabled = false;
        if (ball.GetComponent<Rigidbody>() is { } rb) rb.GravityScale = 0;
    }

    /// <summary>Called by the ball's breaking animation when it ends.</summary>
    public void destroyBall() => World.Destroy(SceneObject);
}

/// <summary>On the ground and on the child: the ground removes what hits it; the child is hit by balls.</summary>
public sealed class SnowCollision : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (SceneObject.Name == SnowGame.Ground) World.Destroy(collision.SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (SceneObject.Name != SnowGame.Character || other.SceneObject.Tag != SnowGame.BallTag) return;
        var ball = other.SceneObject;
        Snow.Break(ball);
        ball.GetComponent<Animator>()?.Play(SnowGame.BreakState);
        World.MainCamera?.GetComponent<IceBalls>()?.afterCollisionWithCharacter(SceneObject, ball);
    }
}
