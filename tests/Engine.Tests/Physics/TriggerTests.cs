/*
 * Builds small scenes with the PhysicsKit helpers, steps them in a headless host, and checks which
 * overlaps are reported, to whom and how often. Each test hands one journal list to the ContactLog
 * components it adds, so calls to several objects land in a single list in the order they arrive.
 * An overlap writes one entry for each side that logs: a count of 2 means both sides heard once,
 * or that one logging side heard twice. Objects are moved by the pointer, by transforms, by tweens
 * or by falling, and the journal is read after enough frames have passed.
 */
namespace Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_box_dragged_onto_a_static_trigger_reports_once_to_both_sides_and_not_while_it_stays()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            var freezer = s.Box("Freezer", 3, 0, 1, 1, trigger: true);
            // Box adds no body, so this call adds one and makes it static, while the tool stays
            // without one.
            freezer.Body(BodyType.Static);
            freezer.Log(journal);
            var tool = s.Box("Tool", -3, 0, 0.5f, 0.5f);
            tool.Add<Draggable>();
            tool.Log(journal);
        });
        host.Frames();

        host.PressAt(new Vector2(-3, 0));
        host.Frames();
        // Thirty moves of 0.2 units, from -2.8 to 3. The tool's right edge meets the trigger's
        // left edge at 2.5 when its centre is at 2.25, so the overlap starts near i = 27, with the
        // pointer still pressed.
        for (int i = 1; i <= 30; i++)
        {
            host.MovePointer(new Vector2(-3 + 6 * i / 30f, 0));
            host.Frames();
        }
        // Resting inside the trigger, and then being let go there, must add no entries, or the
        // count of 2 below would fail.
        host.Frames(60);
        host.ReleaseAt(new Vector2(3, 0));
        host.Frames(10);

        Assert.Equal(2, journal.Count);
        Assert.Contains(journal, j => j.StartsWith("Freezer<Tool@", StringComparison.Ordinal));
        Assert.Contains(journal, j => j.StartsWith("Tool<Freezer@", StringComparison.Ordinal));
        // Both sides hear of it in the same frame, while the box is still being dragged.
        Assert.Single(journal.Select(j => j[(j.IndexOf('@') + 1)..]).Distinct());
        Assert.Equal(new Vector2(3, 0), host.Get("Tool").Transform.Position.XY());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_a_trigger_off_and_on_while_overlapping_reports_again(bool withinOneFrame)
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Trigger", 0, 0, 2, 2, trigger: true).Log(journal);
            s.Box("Mold", 0.5f, 0, 0.5f, 0.5f).Log(journal);
        });
        host.Frames(5);
        Assert.Equal(2, journal.Count);

        var trigger = host.Get<BoxCollider>("Trigger");
        trigger.Enabled = false;
        // In the one-frame case no step runs while the trigger is off, so a check made at step
        // time alone would miss the change. The second report is expected all the same.
        if (!withinOneFrame) host.Frames(3);
        trigger.Enabled = true;
        host.Frames(5);

        Assert.Equal(4, journal.Count);
        // Both sides log, so 4 entries could come in any mix. This shows the trigger's own side
        // heard twice, once for each time it was on.
        Assert.Equal(2, journal.Count(j => j.StartsWith("Trigger<Mold", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pair_that_separates_reports_again_on_its_next_overlap()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Trigger", 0, 0, 1, 1, trigger: true).Log(journal);
            // The mold has no log, so the journal counts the trigger's side alone, one entry for
            // each overlap.
            s.Box("Mold", 0, 0, 0.5f, 0.5f);
        });
        var mold = host.Get("Mold").Transform;
        host.Frames(3);
        mold.Position = new Vector3(5, 0, 0);
        host.Frames(3);
        // Back inside, though not at the first spot: the mold spans -0.05 to 0.45 in a trigger
        // that spans -0.5 to 0.5.
        mold.Position = new Vector3(0.2f, 0, 0);
        host.Frames(3);

        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void A_trigger_with_no_bodies_on_either_side_reports_when_moved_by_transforms()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Slot", 0, 0, 1, 1, trigger: true).Log(journal);
            var stick = s.Root("Stick", -4, 0);
            stick.Add<PolygonCollider>(p => p.Points = new[] { new Vector2(-0.1f, -0.5f), new Vector2(0.1f, -0.5f), new Vector2(0, 0.5f) });
            stick.Log(journal);
        });
        host.Get("Stick").Transform.MoveXTo(0, 0.5f);
        host.Seconds(1);

        // The frame is cut off and the entries sorted, so the test does not depend on which side
        // is told first.
        Assert.Equal(new[] { "Slot<Stick", "Stick<Slot" }, journal.Select(j => j[..j.IndexOf('@')]).Order());
    }

    [Fact]
    public void A_collider_under_a_moving_parent_follows_it_into_a_trigger()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Freezer", 0, 0, 1, 1, trigger: true).Log(journal);
            var tray = s.Root("Tray", -5, 0).Rotated(30).Scaled(2);
            var mold = tray.Child("Mold", 1, 0);
            mold.Add<CircleCollider>(c => c.Radius = 0.1f);
            mold.Log(journal);
        });
        var tray = host.Get("Tray").Transform;
        var mold = host.Get<CircleCollider>("Tray/Mold");
        host.Frames(2);
        // The mold starts near (-3.27, 1), well clear of the trigger, whose edges are 0.5 from the
        // origin.
        Assert.Empty(journal);

        // The mold sits 2 units (its local 1 × the tray's scale) along the tray's 30° axis.
        var arm = 2 * new Vector2(MathF.Cos(30 * MathUtil.Deg2Rad), MathF.Sin(30 * MathUtil.Deg2Rad));
        // Moving the tray to minus the arm brings the mold, not the tray, to the origin.
        tray.MoveTo((-arm).WithZ(), 1f);
        host.Frames(10);
        Assert.Empty(journal);
        host.Seconds(1);

        Assert.Equal(2, journal.Count);
        Assert.True(Vector2.Distance(Vector2.Zero, mold.Bounds.Center) < 1e-4f);
        // The local radius of 0.1 doubled by the tray's scale of 2.
        Assert.Equal(0.2f, mold.WorldRadius, 1e-5f);
    }

    [Fact]
    public void A_mold_that_loses_its_rigid_body_still_reaches_the_trigger()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Freezer", 0, 0, 1, 1, trigger: true).Log(journal);
            var mold = s.Box("Mold", -3, 0, 0.4f, 0.4f);
            mold.Body(BodyType.Kinematic);
            mold.Log(journal);
        });
        host.Frames(2);
        var mold = host.Get("Mold");
        host.World.Destroy(mold.GetComponent<Rigidbody>());
        // The body has to be gone before the tween starts, so that the collider is moved by its
        // transform alone.
        host.Frames();
        mold.Transform.MoveXTo(0, 0.25f);
        host.Seconds(0.5);

        Assert.Equal(2, journal.Count);
        Assert.Null(mold.GetComponent<Rigidbody>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_that_grows_or_turns_by_tween_reaches_what_it_now_covers(bool grow)
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Frost", 0, 0, 2, 0.2f, trigger: true).Log(journal);
            // Growing: the strip reaches x = 1 and the cup starts at 1.3, which the strip passes
            // at twice its width. Turning: the strip reaches y = 0.1 and the cup starts at 0.8,
            // which the strip passes once its long side stands upright and reaches 1.
            s.Box("Cup", grow ? 1.4f : 0, grow ? 0 : 0.9f, 0.2f, 0.2f);
        });
        var frost = host.Get("Frost").Transform;
        if (grow) frost.ScaleTo(2, 0.5f);
        else frost.RotateTo(new Vector3(0, 0, 90), 0.5f);
        host.Frames(3);
        Assert.Empty(journal);
        host.Seconds(1);

        Assert.Single(journal);
    }

    [Fact]
    public void A_collider_that_gains_a_rigid_body_falls_with_it()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Ground", 0, -1, 4, 0.2f).Log(journal);
            s.Box("Mold", 0, 0, 0.4f, 0.4f);
        });
        host.Frames(5);
        Assert.Equal(0f, host.Get("Mold").Transform.Position.Y);

        host.Get("Mold").Add<Rigidbody>();
        host.Seconds(1.5);

        // The ground's top is at -0.9 and half the mold's height is 0.2, so it rests at -0.7.
        Assert.Equal(-0.7f, host.Get("Mold").Transform.Position.Y, 0.02f);
        Assert.Single(journal);
    }

    [Fact]
    public void A_dynamic_body_falling_through_a_trigger_reports_and_is_not_stopped_by_it()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            s.Box("Cloud", 0, 0, 3, 0.5f, trigger: true).Log(journal);
            s.Ball("Snow", 0, 2, 0.1f).Log(journal);
        });
        host.Seconds(1.5);

        Assert.Equal(2, journal.Count);
        // Had the trigger held it up, the ball would rest at about 0.35, on the cloud's top.
        Assert.True(host.Get("Snow").Transform.Position.Y < -2);
    }

    [Fact]
    public void Colliders_of_one_rigid_body_do_not_trigger_each_other()
    {
        var journal = new List<string>();
        using var host = PhysicsKit.Scene(s =>
        {
            var pop = s.Box("Pop", 0, 0, 1, 1);
            pop.Body(BodyType.Kinematic);
            pop.Log(journal);
            // The sensor lies wholly inside its parent's box but has no body of its own, so both
            // colliders belong to the parent's body and their overlap must stay silent.
            var sensor = pop.Child("Sensor");
            sensor.Add<BoxCollider>(c => { c.Size = new Vector2(0.5f, 0.5f); c.IsTrigger = true; });
            sensor.Log(journal);
        });
        host.Frames(5);

        Assert.Empty(journal);
    }
}
