/*
 * Checks how trigger and collision calls are delivered when a listener disables, destroys, throws
 * or changes its body type during the call. Small private components do the damage from inside
 * OnTriggerEnter or OnCollisionEnter, while ContactLog components on the same or neighbouring
 * objects record what still arrives. Components on an object are called in the order they were
 * added, and several tests depend on that, so the order of Add and Log calls in a scene matters.
 * Journal entries start with listener and other object, joined by "<" for triggers and "#" for
 * collisions; the tests cut off the rest from "@".
 */
namespace Engine.Tests.Physics;

/// <summary>Contact calls that change the world: later calls of the same step see the change.</summary>
public class ContactDeliveryTests
{
    public enum RelayMove { BothCollidersOff, OtherColliderOff, OtherObjectDestroyed }

    /// <summary>On its first trigger call, switches colliders off or destroys, and destroys the log beside it.</summary>
    private sealed class Relay : Component
    {
        public RelayMove Move;
        public int Calls;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Counted before the early return, so Calls also includes the calls that change
            // nothing.
            Calls++;
            // Acting a second time would destroy the next ContactLog, which is the witness the
            // test relies on.
            if (Calls > 1) return;
            switch (Move)
            {
                case RelayMove.BothCollidersOff:
                    GetComponent<Collider>()!.Enabled = false;
                    other.Enabled = false;
                    break;
                case RelayMove.OtherColliderOff:
                    other.Enabled = false;
                    break;
                case RelayMove.OtherObjectDestroyed:
                    World.Destroy(other.SceneObject);
                    break;
            }
            // GetComponent finds the first log, the one added right after the relay, so it is
            // removed before its own turn for this same contact.
            World.Destroy(GetComponent<ContactLog>());
        }
    }

    [Theory]
    // Freezer meets A and B in the same step; its relay acts on the first call (the pair with A). Any
    // "Freezer<" line comes from the witness: the log beside the relay is destroyed before its turn.
    [InlineData(RelayMove.BothCollidersOff, 1, new string[0])]
    [InlineData(RelayMove.OtherColliderOff, 2, new[] { "Freezer<B", "B<Freezer" })]
    [InlineData(RelayMove.OtherObjectDestroyed, 2, new[] { "Freezer<B", "B<Freezer" })]
    public void A_relay_call_that_switches_colliders_off_and_destroys_a_component_stops_later_calls(
        RelayMove move, int relayCalls, string[] expected)
    {
        var journal = new List<string>();
        Relay? relay = null;
        using var host = PhysicsKit.Scene(s =>
        {
            // A and B lie wholly inside the freezer from the start and 0.6 apart from each other,
            // so the only pairs are Freezer with A and Freezer with B.
            var freezer = s.Box("Freezer", 0, 0, 2, 2, trigger: true);
            relay = freezer.Add<Relay>(r => r.Move = move);
            freezer.Log(journal);
            freezer.Log(journal); // the witness, after the relay and its victim
            s.Box("A", -0.5f, 0, 0.4f, 0.4f).Log(journal);
            s.Box("B", 0.5f, 0, 0.4f, 0.4f).Log(journal);
        });
        host.Frames(5);

        // With its own collider off, the freezer loses the pair with B as well, hence one call;
        // with only A gone, the pair with B still arrives and makes two.
        Assert.Equal(relayCalls, relay!.Calls);
        // The order counts too: the freezer hears of B before B hears of the freezer. A never
        // appears, since it was off or gone before its log's turn.
        Assert.Equal(expected, journal.Select(j => j[..j.IndexOf('@')]).ToArray());
    }

    public enum Removal { ComponentDestroyed, ObjectDestroyed, ObjectDeactivated }

    private sealed class Remover : Component
    {
        public Removal How;
        public ContactLog? Victim;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Cleared after the first call, so the removal happens once.
            if (Victim is null) return;
            switch (How)
            {
                case Removal.ComponentDestroyed: World.Destroy(Victim); break;
                case Removal.ObjectDestroyed: World.Destroy(Victim.SceneObject); break;
                case Removal.ObjectDeactivated: Victim.SceneObject.SetActive(false); break;
            }
            Victim = null;
        }
    }

    /// <summary>
    /// Destroying only the log leaves Victim's collider in place, so Well still hears of it.
    /// Destroying or deactivating the object takes the collider away too, and nobody is told.
    /// "Victim&lt;Trap" is missing in all three cases because the remover runs before Victim's log.
    /// </summary>
    [Theory]
    [InlineData(Removal.ComponentDestroyed, new[] { "Well<Victim" })]
    [InlineData(Removal.ObjectDestroyed, new string[0])]
    [InlineData(Removal.ObjectDeactivated, new string[0])]
    public void Contacts_never_reach_a_component_removed_earlier_in_the_same_step(Removal how, string[] expected)
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            // Victim overlaps both triggers from the start; the pair with Trap is delivered first.
            var trap = s.Box("Trap", -0.5f, 0, 1, 1, trigger: true);
            var victim = s.Box("Victim", 0, 0, 0.5f, 0.5f);
            var log = victim.Log(journal);
            trap.Add<Remover>(r => { r.How = how; r.Victim = log; });
            s.Box("Well", 0.6f, 0, 1, 1, trigger: true).Log(journal);
        });
        host.Frames(3);

        Assert.Equal(expected, journal.Select(j => j[..j.IndexOf('@')]).ToArray());
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("on purpose");
    }

    [Fact]
    public void A_contact_call_that_throws_is_reported_and_the_other_components_still_hear_of_it()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Ground", 0, 0, 4, 0.2f).Body(BodyType.Static);
            var ball = s.Ball("Ball", 0, 0.5f, 0.1f);
            // Added before the log, so the exception comes first and the log is reached only if
            // delivery carries on past it.
            ball.Add<Thrower>();
            ball.Log(journal);
        }, new RunOptions { AllowErrors = true });
        host.Seconds(1);

        Assert.Single(journal);
        // The exception ends up in World.Errors with the component's name, which is why the scene
        // is run with AllowErrors.
        var error = Assert.Single(host.World.Errors);
        Assert.Contains("Thrower", error.Where, StringComparison.Ordinal);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_rigid_body_object()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Ground", 0, 0, 4, 0.2f).Body(BodyType.Static);
            var pop = s.Root("Pop", 0, 1);
            pop.Add<Rigidbody>();
            pop.Log(journal);
            // The stick has a collider but no Rigidbody of its own; it belongs to Pop's body and
            // falls with it.
            var stick = pop.Child("Stick", 0, -0.3f);
            stick.Add<BoxCollider>(c => c.Size = new Vector2(0.1f, 0.4f));
            stick.Log(journal);
        });
        host.Seconds(1.5);

        // The collider's own object hears first, then the object holding the body, once each for
        // the one contact.
        Assert.Equal(new[] { "Stick#Ground", "Pop#Ground" }, journal.Select(j => j[..j.IndexOf('@')]).ToArray());
        // Ground top 0.1, plus half the stick's height 0.2, plus the stick's 0.3 below Pop, gives
        // 0.6.
        Assert.Equal(0.6f, host.Get("Pop").Transform.Position.Y, 0.02f);
    }

    private sealed class Stick : Component
    {
        public BodyType Becomes;
        public Vector3 Where;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            GetComponent<Rigidbody>()!.BodyType = Becomes;
            // Noted after the body type changes, so the exact comparison in the test catches even
            // a slight later shift.
            Where = Transform.Position;
        }
    }

    [Theory]
    [InlineData(BodyType.Static)]
    [InlineData(BodyType.Kinematic)]
    public void A_sprinkle_that_turns_fixed_in_its_collision_call_stays_where_it_landed(BodyType becomes)
    {
        var journal = new List<string>();
        Stick? stick = null;
        using var host = PhysicsKit.Scene(s =>
        {
            // Negating the points turns the bowl upside down into a dome with outer radius 1.2.
            // The sprinkle comes down at x = 0.6, on the slope, where a body left dynamic could
            // slide away; its centre at first touch is 1.2 + 0.05 = 1.25 from the origin.
            s.Root("Pop", 0, 0).Add<PolygonCollider>(p => p.Points = PhysicsKit.Bowl(1f, 1.2f).Select(v => -v).ToArray());
            var sprinkle = s.Ball("Sprinkle", 0.6f, 2, 0.05f);
            stick = sprinkle.Add<Stick>(k => k.Becomes = becomes);
            sprinkle.Log(journal);
        });
        host.Seconds(3);

        Assert.Single(journal);
        Assert.Equal(stick!.Where, host.Get("Sprinkle").Transform.Position);
        // On the dome's outer surface, where it first touched.
        Assert.Equal(1.25f, host.Get("Sprinkle").Transform.Position.XY().Length(), 0.02f);
    }

    private sealed class Shatter : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => World.Destroy(SceneObject);
    }

    [Fact]
    public void A_body_destroyed_in_its_own_collision_call_leaves_the_simulation_at_the_end_of_the_frame()
    {
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Ground", 0, 0, 4, 0.2f).Body(BodyType.Static);
            // The starting heights rise by 0.3 from ball to ball, so they land at different times,
            // and 0.5 between them sideways keeps balls of radius 0.1 from touching.
            for (int i = 0; i < 5; i++) s.Ball($"Ice{i}", -1 + i * 0.5f, 0.5f + i * 0.3f, 0.1f).Add<Shatter>();
        });
        host.Frames();
        // Taken after one frame, while the lowest ball is still well above the ground: five balls
        // and the ground make 6.
        int before = host.World.Physics.SimulatedBodyCount;
        host.Seconds(2);

        Assert.Equal(6, before);
        Assert.Empty(host.World.FindAll("Ice0"));
        // Only the static ground is left; the collider list must shrink along with the bodies.
        Assert.Equal(1, host.World.Physics.SimulatedBodyCount);
        Assert.Single(host.World.Physics.Colliders);
    }
}
