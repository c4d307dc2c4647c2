using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Services;

namespace FrostyKitchen.Steps;

/// <summary>
/// The slicing stage of both cutting steps, on the object named "Cutting": pieces of the chosen fruit are
/// thrown up, the blade cuts them, and each cut grows the bar. The cut that finds the bar full ends the stage.
/// </summary>
public sealed partial class _6TomatoCutting : Component
{
    /// <summary>Full height of the progress bar.</summary>
    public const float FullBar = 3.68f;
    public const float CutStep = 0.1f;

    public SceneObject? bar;
    public SceneObject? Blade;
    public SceneObject? Spawer;
    public SceneObject? bucket;
    public SceneObject? nextBtn;
    private bool isCalled;

    private SpriteRenderer BarSprite => bar!.GetComponent<SpriteRenderer>()!;

    protected override void Start()
    {
        var s = BarSprite;
        s.Size = new Vector2(s.Size.X, 0);
        rateusDone();
    }

    /// <summary>Starts (or resumes) slicing: a new spawning routine and a live blade.</summary>
    public void rateusDone()
    {
        isCalled = false;
        var spawner = Spawer!.GetComponent<TomatoSpawner>()!;
        spawner.isStopped = true;
        spawner.StartRoutine(spawner.generator());
        Blade!.GetComponent<Blade>()!.IsStopped = false;
    }

    /// <summary>One piece was cut.</summary>
    public void barFilling()
    {
        var s = BarSprite;
        float h = s.Size.Y;
        if (h < FullBar)
        {
            s.Size = new Vector2(s.Size.X, h + CutStep);
            return;
        }
        if (isCalled) return;
        isCalled = true;
        Spawer!.GetComponent<TomatoSpawner>()!.isStopped = false;
        Blade!.GetComponent<Blade>()!.IsStopped = true;
        bucket!.Transform.JumpTo(new Vector3(0, -1.11f, 0), 2f, 1, 1f).SetDelay(2f)
            .OnComplete(() => nextBtn!.Transform.LocalMoveXTo(330f, 1f));
    }

    protected override void Update()
    {
        World.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        var s = BarSprite;
        if (s.Size.Y >= FullBar) s.Size = new Vector2(s.Size.X, FullBar);
    }
}

/// <summary>Throws copies of <see cref="tomato"/> from the spawning points at random intervals.</summary>
public sealed class TomatoSpawner : Component
{
    public SceneObject? tomato;
    public Transform[] spawningPoints = Array.Empty<Transform>();
    public float minDelay = 0.1f;
    public float maxDelay = 1f;

    /// <summary>While true the spawning routine keeps going; set false, it throws once more after its wait and ends.</summary>
    public bool isStopped;

    public void generating()
    {
        isStopped = true;
        StartRoutine(generator());
    }

    public IEnumerator<Wait> generator()
    {
        while (isStopped)
        {
            yield return Wait.ForSeconds(World.Random.Range(minDelay, maxDelay));
            var point = spawningPoints[World.Random.Range(0, spawningPoints.Length)];
            var piece = Spawn(tomato!, point.Position, point.EulerAngles);
            World.Destroy(piece, 3f);
        }
    }
}

/// <summary>A thrown piece of fruit. Thrown when it starts; cut when the blade's collider enters it.</summary>
public sealed class Fruit : Component
{
    public SceneObject? splash;
    public SceneObject? SlicedTomato;
    private Rigidbody? rb;
    public float startForce = 15f;

    protected override void Start()
    {
        startForce = World.Random.Range(8f, 13f);
        rb = SceneObject.GetComponent<Rigidbody>();
        rb?.AddImpulse(Transform.Up.XY() * startForce);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Blade") return;
        Sounds.Play(World, Kitchen.CuttingSound);
        var at = Transform.Position;
        Spawn(splash!, at, Vector3.Zero);
        var sliced = Spawn(SlicedTomato!, at, Vector3.Zero);
        World.FindComponent<_6TomatoCutting>("Cutting")?.barFilling();
        World.Destroy(SceneObject);
        World.Destroy(sliced, 3f);
    }
}

/// <summary>
/// Follows the finger during a swipe, leaving a trail; it cuts only while it moves faster than
/// <see cref="minCuttingVelocity"/> (distance in a frame times the frame's length).
/// </summary>
public sealed class Blade : Component
{
    public SceneObject? trail;
    public float minCuttingVelocity = 0.001f;
    private bool isCutting;
    private Vector2 prePosition;
    private SceneObject? currentTrail;
    private Rigidbody? rb;
    private Camera? cam;
    private CircleCollider? cir;
    public bool IsStopped;

    protected override void Start()
    {
        rb = SceneObject.GetComponent<Rigidbody>();
        cam = World.MainCamera;
        cir = SceneObject.GetComponent<CircleCollider>();
    }

    private Vector2 PointerWorld() =>
        (cam is not null && cam.IsActiveAndEnabled ? cam.ScreenToWorld(World.Input.PointerPosition) : World.Input.PointerWorld()).XY();

    protected override void Update()
    {
        if (IsStopped) return;
        var input = World.Input;
        if (input.PointerDown)
        {
            isCutting = true;
            var p = PointerWorld();
            // Start the swipe where the finger is, so the new trail does not streak from the last one's end.
            Transform.Position = new Vector3(p, Transform.Position.Z);
            currentTrail = Instantiate(trail!, Transform.Position, Vector3.Zero, Transform);
            prePosition = p;
            cir!.Enabled = false;
        }
        if (input.PointerUp)
        {
            isCutting = false;
            cir!.Enabled = false;
            World.Destroy(currentTrail, 2f);
        }
        if (isCutting)
        {
            var p = PointerWorld();
            rb!.MovePosition(p);
            cir!.Enabled = Vector2.Distance(p, prePosition) * World.Time.DeltaTime > minCuttingVelocity;
            prePosition = p;
        }
    }
}
