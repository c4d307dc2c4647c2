/*
 * Steps bodies in a headless physics scene and compares their positions and velocities with values
 * worked out by hand. The tests build a scene through PhysicsKit, change bodies or world settings
 * between frames, run some frames or seconds, and then read the result back. Private components
 * act from inside the frame where the moment of the call matters: one gives an impulse when it
 * starts, the other requests a new position in each update while targets remain. The expected
 * numbers rest on 60 steps a second.
 */
namespace Engine.Tests.Physics;

public class BodyTests
{
    private const float G = 9.81f;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.4f)]
    [InlineData(0f)]
    public void A_ball_falls_in_proportion_to_its_gravity_scale(float scale)
    {
        using var host = PhysicsKit.Scene(s =>
        {
            s.Ball("Full", -1, 0, 0.1f);
            s.Ball("Scaled", 1, 0, 0.1f, scale);
        });
        host.Seconds(1);

        // Both balls start at y = 0, so the negated height is the distance fallen. With n = 60 the
        // sum gives 9.81 × 1830 / 3600 = 4.987, against 4.905 for the continuous formula, a gap
        // wider than the tolerance.
        float full = -host.Get("Full").Transform.Position.Y;
        float scaled = -host.Get("Scaled").Transform.Position.Y;
        // Semi-implicit Euler over 60 steps: g h² n(n+1)/2, a little more than g t²/2.
        Assert.Equal(G / 3600f * 60 * 61 / 2, full, 0.01f);
        Assert.Equal(scale * full, scaled, 0.001f);
    }

    [Fact]
    public void Gravity_of_the_world_applies_to_every_body()
    {
        using var host = PhysicsKit.Scene(s => s.Ball("Ball", 0, 0, 0.1f));
        // Set after the scene is built, so bodies that already exist must follow it. One second at
        // 2 units/s² gives the 2 expected below.
        host.World.Physics.Gravity = new Vector2(2, 0);
        host.Seconds(1);

        var v = host.Get<Rigidbody>("Ball").Velocity;
        Assert.Equal(2f, v.X, 0.01f);
        Assert.Equal(0f, v.Y, 1e-5f);
    }

    private sealed class Throw : Component
    {
        public float Force;

        protected internal override void Start() =>
            GetComponent<Rigidbody>()!.AddImpulse(Transform.Up.XY() * Force);
    }

    /// <summary>
    /// Turning by an angle a makes local up (-sin a, cos a), so 90° points to (-1, 0) and -90° to
    /// (1, 0). The flag chooses between an impulse given right after creation and one given from a
    /// component's Start.
    /// </summary>
    [Theory]
    [InlineData(90f, -1f, 0f, false)]
    [InlineData(90f, -1f, 0f, true)]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(180f, 0f, -1f, true)]
    [InlineData(-90f, 1f, 0f, false)]
    public void An_impulse_along_local_up_moves_the_body_along_its_turned_up(float angle, float dx, float dy, bool madeThisFrame)
    {
        using var host = PhysicsKit.Scene(s => { });
        SceneObject piece;
        if (madeThisFrame)
        {
            // Made and thrown between frames: the body is not simulated yet when the impulse comes.
            host.Frames();
            piece = host.World.CreateObject("Piece");
            piece.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            piece.Add<CircleCollider>(c => c.Radius = 0.2f);
            piece.Add<Rigidbody>(b => { b.GravityScale = 0; b.Mass = 2; })
                .AddImpulse(piece.Transform.Up.XY() * 10);
        }
        else
        {
            var r = host.World.CreateObject("Piece").Rotated(angle);
            r.Add<CircleCollider>(c => c.Radius = 0.2f);
            r.Add<Rigidbody>(b => { b.GravityScale = 0; b.Mass = 2; });
            r.Add<Throw>(t => t.Force = 10);
            piece = r;
        }
        host.Seconds(1);

        // 10 N·s on 2 kg: 5 m/s.
        var rb = piece.GetComponent<Rigidbody>()!;
        Assert.Equal(5 * dx, rb.Velocity.X, 0.01f);
        Assert.Equal(5 * dy, rb.Velocity.Y, 0.01f);
        var p = piece.Transform.Position.XY();
        // A step covers 5 / 60 = 0.083 units, so 0.2 allows for the impulse taking effect a step
        // or two early or late.
        Assert.True(Vector2.Distance(p, new Vector2(dx, dy) * 5) < 0.2f, $"at {p}");
    }

    [Fact]
    public void Velocity_and_turning_speed_set_by_the_game_move_the_body_and_read_back()
    {
        using var host = PhysicsKit.Scene(s =>
        {
            var o = s.Box("Lid", 0, 0, 0.5f, 0.5f);
            o.Add<Rigidbody>(rb => rb.GravityScale = 0);
        });
        var rb = host.Get<Rigidbody>("Lid");
        rb.Velocity = new Vector2(3, 0);
        rb.AngularVelocity = 90;
        Assert.Equal(new Vector2(3, 0), rb.Velocity);
        host.Seconds(1);

        Assert.Equal(3f, host.Get("Lid").Transform.Position.X, 0.01f);
        // The turning speed is in degrees a second, so one second at 90 ends at a quarter turn.
        Assert.Equal(90f, host.Get("Lid").Transform.EulerAngles.Z, 0.5f);
        Assert.Equal(90f, rb.AngularVelocity, 0.01f);
    }

    /// <summary>
    /// Notes the position first and then asks for the next target, so Seen[i] is where the body was
    /// when Targets[i] was requested. Once the targets run out it asks for nothing and the body
    /// stays put.
    /// </summary>
    private sealed class BladePath : Component
    {
        public List<Vector2> Targets = new();
        public List<Vector2> Seen = new();

        protected internal override void Update()
        {
            Seen.Add(Transform.Position.XY());
            int i = Seen.Count - 1;
            if (i < Targets.Count) GetComponent<Rigidbody>()!.MovePosition(Targets[i]);
        }
    }

    [Fact]
    public void A_kinematic_blade_moved_to_the_finger_gets_there_by_the_next_step_and_strikes_what_it_meets()
    {
        var journal = new List<string>();
        BladePath? path = null;
        ContactLog? fruitLog = null;
        using var host = PhysicsKit.Scene(s =>
        {
            var blade = s.Box("Blade", -2, 0, 0.6f, 0.05f);
            blade.Body(BodyType.Kinematic);
            // The 40 targets run from x = -1.9 to 2 in steps of 0.1, straight through the fruit at
            // 0.
            path = blade.Add<BladePath>(p => p.Targets = Enumerable.Range(1, 40).Select(i => new Vector2(-2 + i * 0.1f, 0)).ToList());
            var fruit = s.Ball("Fruit", 0, 0, 0.15f, 0);
            fruitLog = fruit.Log(journal);
        });
        // Five frames more than there are targets, so the blade has come to rest before its
        // velocity is checked.
        host.Frames(45);

        // Frame k saw where frame k-1 asked to be: the move lands in the step that follows the request.
        for (int k = 1; k < 40; k++) Assert.True(Vector2.Distance(path!.Targets[k - 1], path.Seen[k]) < 1e-4f, $"frame {k}: {path.Seen[k]}");
        Assert.Equal(Vector2.Zero, host.Get<Rigidbody>("Blade").Velocity);
        // The blade keeps pushing after the first touch, yet only one collision is logged. In the
        // fruit's log Collider is the other party and OtherCollider the fruit's own.
        var hit = Assert.Single(fruitLog!.Collisions);
        Assert.Equal("Blade", hit.Collider.Name);
        Assert.Equal("Fruit", hit.OtherCollider.Name);
        // The blade moves at 0.1 per frame: 6 m/s against the fruit.
        Assert.Equal(6f, hit.RelativeVelocity.X, 0.1f);
        // The fruit has no gravity, so only the strike can have moved it.
        Assert.True(host.Get("Fruit").Transform.Position.X > 0.5f);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 0)]
    [InlineData(2f, 120)]
    public void Physics_runs_whole_fixed_steps_of_scaled_time(float timeScale, int steps)
    {
        using var host = PhysicsKit.Scene(s => s.Ball("Ball", 0, 0, 0.1f));
        host.World.Time.TimeScale = timeScale;
        host.Frames(60);

        // The ball gains G × StepSeconds of speed in each step, so dividing its speed by that
        // amount counts the steps taken. At a time scale of 2, the 60 frames must hold 120 of
        // them.
        float v = -host.Get<Rigidbody>("Ball").Velocity.Y;
        Assert.Equal(steps, (int)MathF.Round(v / (G * PhysicsWorld.StepSeconds)));
    }

    [Fact]
    public void Turning_a_body_static_stops_it_and_turning_it_dynamic_again_lets_it_fall()
    {
        using var host = PhysicsKit.Scene(s => s.Ball("Ball", 0, 0, 0.1f));
        var rb = host.Get<Rigidbody>("Ball");
        host.Frames(10);
        rb.BodyType = BodyType.Static;
        float y = host.Get("Ball").Transform.Position.Y;
        host.Frames(30);
        // Compared without tolerance: a static body must not drift at all, even though it was
        // falling when it was switched.
        Assert.Equal(y, host.Get("Ball").Transform.Position.Y);
        Assert.Equal(Vector2.Zero, rb.Velocity);

        rb.BodyType = BodyType.Dynamic;
        rb.AddImpulse(new Vector2(0, 5));
        // The impulse shows in the velocity before any step runs, and 5 N·s giving 5 m/s means a
        // mass of 1.
        Assert.Equal(5f, rb.Velocity.Y, 1e-4f);
        host.Frames(10);
        // Ten steps of gravity take about 1.6 from the speed of 5, so the ball is still rising
        // here.
        Assert.True(host.Get("Ball").Transform.Position.Y > y);
    }

    [Fact]
    public void A_body_moved_by_a_tween_is_carried_by_it()
    {
        using var host = PhysicsKit.Scene(s =>
        {
            var o = s.Box("Mold", 0, 0, 0.5f, 0.5f);
            o.Body(BodyType.Kinematic);
        });
        host.Get("Mold").Transform.MoveTo(new Vector3(2, 1, 0), 0.5f);
        host.Seconds(1);

        Assert.Equal(new Vector2(2, 1), host.Get("Mold").Transform.Position.XY());
        // The tween changes the transform and not the body, so this checks that the collider was
        // carried along with it.
        Assert.Equal(new Vector2(2, 1), host.Get<BoxCollider>("Mold").Bounds.Center);
    }

    [Fact]
    public void Runs_with_the_same_seed_repeat_exactly()
    {
        // Each call builds a host of its own and draws from that world's Random, so both runs
        // start from the same state. Anything random taken from elsewhere would break the match.
        static float[] Run()
        {
            using var host = PhysicsKit.Scene(s =>
            {
                s.Root("Bowl").Add<PolygonCollider>(p => p.Points = PhysicsKit.Bowl(1.5f, 1.7f));
                for (int i = 0; i < 60; i++)
                {
                    // Two draws for each body, x before y; the sequence must not depend on
                    // anything that differs between runs.
                    float x = s.World.Random.Range(-1f, 1f), y = 1 + s.World.Random.Range(0f, 3f);
                    if (i % 2 == 0) s.Ball($"B{i}", x, y, 0.06f);
                    else s.Box($"B{i}", x, y, 0.1f, 0.1f).Body(BodyType.Dynamic);
                }
            });
            host.Seconds(3);
            // Positions and angles are listed in the order of Bodies and compared exactly, so a
            // changed body order or a rounding difference fails the test as well.
            return host.World.Physics.Bodies.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Y, b.Transform.EulerAngles.Z }).ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}
