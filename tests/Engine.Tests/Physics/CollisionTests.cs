/*
 * Runs the simulation and checks which solids collide, how often a contact is reported, and where
 * bodies end up. Scenes come from PhysicsKit; ContactLog components write what they hear into a
 * shared journal, so its length counts the reports of both sides together. The tests advance
 * simulated time with Seconds or Frames, then read the journal, the logged collisions or the
 * transforms. Changes made between those calls, such as a new position, velocity or scale, take
 * part in the steps that follow.
 */
namespace Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_snow_ball_hitting_the_ground_reports_once_to_both_with_how_they_met()
    {
        var journal = new List<string>();
        ContactLog? ground = null, ball = null;
        using var host = PhysicsKit.Scene(s =>
        {
            // The top of the ground is at y = -0.1 + 0.1 = 0, and the ball's underside starts at
            // 1.15 - 0.15 = 1, which gives the 1 m drop used below.
            var g = s.Box("Ground", 0, -0.1f, 6, 0.2f);
            g.Body(BodyType.Static);
            ground = g.Log(journal);
            ball = s.Ball("Snow", 0.3f, 1.15f, 0.15f).Log(journal);
        });
        host.Seconds(3);

        Assert.Equal(2, journal.Count);
        var forGround = Assert.Single(ground!.Collisions);
        var forBall = Assert.Single(ball!.Collisions);
        // A collision is told from the listener's side: Collider and Rigidbody belong to the thing
        // that was hit, OtherCollider to the listener's own object.
        Assert.Equal(("Snow", "Ground"), (forGround.Collider.Name, forGround.OtherCollider.Name));
        Assert.Equal(("Ground", "Snow"), (forBall.Collider.Name, forBall.OtherCollider.Name));
        Assert.Same(host.Get<Rigidbody>("Snow"), forGround.Rigidbody);
        // A 1 m drop: about 4.4 m/s, the ball coming down onto the ground.
        Assert.InRange(forGround.RelativeVelocity.Y, -4.7f, -4.1f);
        // Both sides describe the same impact, so the velocities must be exact opposites, not
        // merely close.
        Assert.Equal(-forGround.RelativeVelocity, forBall.RelativeVelocity);
        Assert.Equal(0.3f, forGround.Point.X, 0.02f);
        Assert.Equal(0f, forGround.Point.Y, 0.03f);
        // At rest on the ground (Aether keeps a skin of under a centimetre).
        Assert.Equal(0.15f, host.Get("Snow").Transform.Position.Y, 0.015f);
    }

    /// <summary>
    /// A null target is a collider with no Rigidbody at all.
    /// </summary>
    [Theory]
    [InlineData(BodyType.Kinematic, BodyType.Static)]
    [InlineData(BodyType.Kinematic, BodyType.Kinematic)]
    [InlineData(BodyType.Static, null)]
    public void Solids_without_a_dynamic_body_between_them_do_not_collide(BodyType mover, BodyType? target)
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            var a = s.Box("Mover", -2, 0, 0.5f, 0.5f);
            a.Body(mover);
            a.Log(journal);
            var b = s.Box("Target", 0, 0, 0.5f, 0.5f);
            if (target is { } t) b.Body(t);
            b.Log(journal);
        });
        // Target stands at x = 0, where Mover is sent, so the boxes do meet and the empty journal
        // is due to their body types.
        host.Get("Mover").Transform.MoveXTo(0, 0.5f);
        host.Seconds(1);

        Assert.Empty(journal);
    }

    [Fact]
    public void A_body_resting_on_a_dragged_tool_reports_once_and_again_after_lifting_off()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Tray", 0, 0, 2, 0.2f).Log(journal);
            s.Ball("Cherry", 0, 0.5f, 0.1f);
        });
        host.Seconds(1);
        // Still one entry after a second of resting: a lasting contact is not reported again.
        Assert.Single(journal);

        // Pull the tray away: the cherry falls, then the tray comes back under it.
        var tray = host.Get("Tray").Transform;
        tray.Position = new Vector3(5, 0, 0);
        host.Frames(5);
        // The tray returns lower, with its top at -0.4, so it is beneath the cherry, which started
        // resting at about 0.2 and has fallen for only five frames.
        tray.Position = new Vector3(0, -0.5f, 0);
        host.Seconds(1);

        Assert.Equal(2, journal.Count);
    }

    /// <summary>
    /// MovedByTransform is the case neither condition in the test touches: the plate keeps its
    /// collider and gets no Rigidbody.
    /// </summary>
    public enum Surface { StaticBody, MovedByTransform, HeavyDynamic }

    /// <summary>
    /// Plate and ball are together 0.14 thick. At 119 units a second the ball crosses that in about
    /// 1.2 ms, so comparing only the positions at the ends of steps could miss the hit.
    /// </summary>
    [Theory]
    [InlineData(Surface.StaticBody, 10f)]
    [InlineData(Surface.StaticBody, 60f)]
    [InlineData(Surface.StaticBody, 119f)]
    [InlineData(Surface.MovedByTransform, 30f)]
    [InlineData(Surface.MovedByTransform, 119f)]
    [InlineData(Surface.HeavyDynamic, 30f)]
    [InlineData(Surface.HeavyDynamic, 100f)]
    public void A_fast_small_body_does_not_pass_through_a_thin_surface(Surface surface, float speed)
    {
        using var host = PhysicsKit.Scene(s =>
        {
            var plate = s.Box("Plate", 0, 0, 3, 0.04f);
            if (surface == Surface.StaticBody) plate.Body(BodyType.Static);
            // No gravity keeps the plate in place until it is hit, and the large mass keeps the
            // ball from carrying it along.
            if (surface == Surface.HeavyDynamic) plate.Add<Rigidbody>(rb => { rb.GravityScale = 0; rb.Mass = 1000; });
            // Not a whole number of steps away at any speed below, so no step lands on the plate by luck.
            s.Ball("Sprinkle", 0, 4.37f, 0.05f, 0);
        });
        host.Get<Rigidbody>("Sprinkle").Velocity = new Vector2(0, -speed);
        host.Seconds(1);

        // Compared with the plate's present height, not with 0, because the dynamic plate may be
        // pushed down a little by the hit.
        Assert.True(host.Get("Sprinkle").Transform.Position.Y > host.Get("Plate").Transform.Position.Y,
            $"sprinkle at {host.Get("Sprinkle").Transform.Position.Y}, plate at {host.Get("Plate").Transform.Position.Y}");
    }

    private sealed class Rain : Component
    {
        public int Count = 200;
        public bool Boxes;
        public List<SceneObject> Drops = new();

        protected internal override void Update()
        {
            // Pours two drops per update, so 200 drops take 100 updates; the second condition ends
            // the pour exactly at Count.
            for (int i = 0; i < 2 && Drops.Count < Count; i++)
            {
                float x = World.Random.Range(-0.9f, 0.9f);
                var o = World.CreateObject($"Sprinkle{Drops.Count}", new Vector3(x, 1.5f, 0)).Rotated(World.Random.Range(0f, 90f));
                if (Boxes) o.Add<BoxCollider>(c => c.Size = new Vector2(0.1f, 0.06f));
                else o.Add<CircleCollider>(c => c.Radius = 0.05f);
                o.Add<Rigidbody>(rb => rb.Mass = 0.01f);
                o.GetComponent<Rigidbody>()!.Velocity = new Vector2(0, -3);
                Drops.Add(o);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sprinkles_poured_into_a_curved_static_surface_come_to_rest_on_it(bool boxes)
    {
        const float inner = 1.2f;
        Rain? rain = null;
        using var host = PhysicsKit.Scene(s =>
        {
            // A concave outline: it has to be split into convex pieces to collide as drawn.
            s.Root("Bowl").Add<PolygonCollider>(p => p.Points = PhysicsKit.Bowl(inner, 1.3f, 32));
            rain = s.Root("Cloud").Add<Rain>(r => r.Boxes = boxes);
        });
        host.Seconds(5);

        // Makes sure the pour has finished, so that the loop below judges the full load and not a
        // half-filled bowl.
        Assert.Equal(200, rain!.Drops.Count);
        foreach (var d in rain.Drops)
        {
            var p = d.Transform.Position.XY();
            float speed = d.GetComponent<Rigidbody>()!.Velocity.Length();
            Assert.True(speed < 0.05f, $"{d.Name} still moving at {speed} m/s at {p}");
            // In the bowl: inside its inner circle (less a little skin) and below its rim.
            Assert.True(p.Length() < inner - 0.03f && p.Y < 0.6f, $"{d.Name} at {p}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shelf_whose_scale_is_animated_holds_a_ball_where_its_last_scale_puts_it(bool circle)
    {
        using var host = PhysicsKit.Scene(s =>
        {
            var shelf = s.Root("Shelf", 0, -1);
            if (circle) shelf.Add<CircleCollider>(c => c.Radius = 0.5f);
            else shelf.Add<BoxCollider>(c => c.Size = new Vector2(1, 1));
        });
        var shelf = host.Get("Shelf").Transform;
        // Grown and shrunk a little every frame, as a breathing picture is, ending twice as large.
        for (int i = 1; i <= 60; i++)
        {
            // The sine grows the scale from about 1 to 2.5, and the odd-frame 0.01 adds a jitter,
            // so the collider's size changes from frame to frame.
            float k = 1 + 1.5f * MathF.Sin(i / 60f * MathF.PI / 2) + (i % 2) * 0.01f;
            shelf.LocalScale = new Vector3(k, k, 1);
            host.Frames();
        }
        // A last change down from 2.5 makes a stale shape visible: left at 2.5 the shelf's top
        // would be at 0.25 and the ball at 0.45, left at scale 1 the ball would rest at -0.3.
        shelf.LocalScale = new Vector3(2, 2, 1);
        host.Frames();
        // Dropped exactly over the shelf's centre, so that on the round shelf it balances on top
        // instead of rolling off.
        var ball = host.World.CreateObject("Ball", new Vector3(0, 2, 0));
        ball.Add<CircleCollider>(c => c.Radius = 0.2f);
        ball.Add<Rigidbody>();
        host.Seconds(3);

        // The top of a shape of size 1 at scale 2, one unit above its centre, under a ball of radius 0.2.
        Assert.Equal(0.2f, ball.Transform.Position.Y, 0.03f);
    }
}
