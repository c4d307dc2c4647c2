/*
 * Checks the world-space geometry of box, circle and polygon colliders: their bounds, their centre
 * and the points they contain, under scale, rotation, offset and switching off. A test builds a
 * small scene through PhysicsKit, looks the collider up by object name or path, and compares it
 * with numbers worked out by hand. Only the moving-parent test asks for a frame in between; the
 * others read the collider straight after the scene is built or changed.
 */
namespace Engine.Tests.Physics;

public class ColliderGeometryTests
{
    /// <summary>
    /// Scale applies before rotation. In the fourth row the box becomes 4 × 1 and turns to 1 × 4,
    /// while the offset (1, 0) becomes (2, 0) and turns to (0, 2), so the centre is (1, 4) and the
    /// bounds run from (0.5, 2) to (1.5, 6). In the last row the mirrored scale counts by its size:
    /// half extents 1 and 1.5 at 30° reach 0.866 + 0.75 = 1.616 across and 0.5 + 1.299 = 1.799 up.
    /// </summary>
    public static TheoryData<float, Vector2, Vector2, Vector2, Vector2, Vector2> RotatedBoxes => new()
    {
        // angle, scale, size, offset → expected min, max (object at (1, 2))
        { 0f, new Vector2(1, 1), new Vector2(2, 1), Vector2.Zero, new Vector2(0, 1.5f), new Vector2(2, 2.5f) },
        { 90f, new Vector2(1, 1), new Vector2(2, 1), Vector2.Zero, new Vector2(0.5f, 1), new Vector2(1.5f, 3) },
        { 90f, new Vector2(2, 1), new Vector2(2, 1), Vector2.Zero, new Vector2(0.5f, 0), new Vector2(1.5f, 4) },
        // Offset is local: scaled and turned with the object.
        { 90f, new Vector2(2, 1), new Vector2(2, 1), new Vector2(1, 0), new Vector2(0.5f, 2), new Vector2(1.5f, 6) },
        { 45f, new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(1 - 0.70710677f, 2 - 0.70710677f), new Vector2(1 + 0.70710677f, 2 + 0.70710677f) },
        { 30f, new Vector2(-1, 3), new Vector2(2, 1), Vector2.Zero, new Vector2(1 - 1.6160254f, 2 - 1.7990381f), new Vector2(1 + 1.6160254f, 2 + 1.7990381f) },
    };

    [Theory]
    [MemberData(nameof(RotatedBoxes))]
    public void Box_bounds_cover_the_box_as_turned_and_scaled(float angle, Vector2 scale, Vector2 size, Vector2 offset, Vector2 min, Vector2 max)
    {
        using var host = PhysicsKit.Scene(s =>
        {
            var o = s.Root("Box", 1, 2).Rotated(angle).Scaled(scale.X, scale.Y);
            o.Add<BoxCollider>(c => { c.Size = size; c.Offset = offset; });
        });
        var b = host.Get<BoxCollider>("Box").Bounds;

        Assert.True(Vector2.Distance(min, b.Min) < 1e-4f && Vector2.Distance(max, b.Max) < 1e-4f, $"got {b.Min} .. {b.Max}");
    }

    [Fact]
    public void Circle_and_polygon_bounds_follow_scale_rotation_and_a_moving_parent()
    {
        using var host = PhysicsKit.Scene(s =>
        {
            var parent = s.Root("Tray", 0, 0);
            parent.Child("Ball", 1, 0).Scaled(2, 3).Add<CircleCollider>(c => { c.Radius = 0.5f; c.Offset = new Vector2(0, 1); });
            parent.Child("Wedge", -1, 0).Rotated(90).Add<PolygonCollider>(p =>
                p.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 1) });
        });
        // Only the parent moves, so the children's new bounds must come through the hierarchy:
        // Ball goes to x = 11 and Wedge to x = 9.
        host.Get("Tray").Transform.Position = new Vector3(10, 0, 0);
        host.Frames();

        var ball = host.Get<CircleCollider>("Tray/Ball").Bounds;
        Assert.Equal(new Vector2(11, 3), ball.Center);        // offset (0, 1) × scale 3
        Assert.Equal(new Vector2(3, 3), ball.Size);           // radius × the larger scale
        // Turned by 90°, the points become (0, 0), (0, 2) and (-1, 0); around (9, 0) that spans
        // (8, 0) to (9, 2).
        var wedge = host.Get<PolygonCollider>("Tray/Wedge").Bounds;
        Assert.True(Vector2.Distance(new Vector2(8, 0), wedge.Min) < 1e-5f && Vector2.Distance(new Vector2(9, 2), wedge.Max) < 1e-5f,
            $"{wedge.Min} .. {wedge.Max}");
    }

    [Fact]
    public void A_circle_sized_by_its_picture_is_centred_on_the_picture_not_the_pivot()
    {
        using var host = PhysicsKit.Scene(s =>
        {
            var o = s.Root("Snow", 0, 0);
            // 2 × 1 picture with its pivot at the bottom left.
            o.Add<SpriteRenderer>(r => r.Sprite = new Sprite("snow", new Vector2(2, 1), new Vector2(0, 0)));
            o.Add<CircleCollider>();
        });
        var c = host.Get<CircleCollider>("Snow");

        Assert.Equal(new Vector2(1, 0.5f), c.WorldCentre);
        // No radius was set: it is half the picture's longer side, 2 / 2.
        Assert.Equal(1f, c.Radius);
        Assert.True(c.OverlapPoint(new Vector2(1.9f, 0.5f)));
        // This point is 0.5 from the pivot but about 1.58 from the picture's centre, so a circle
        // placed on the pivot would wrongly contain it.
        Assert.False(c.OverlapPoint(new Vector2(-0.5f, 0f)));
    }

    public enum Kind { Box, Circle, Polygon }

    [Theory]
    [InlineData(Kind.Box, false)]
    [InlineData(Kind.Circle, false)]
    [InlineData(Kind.Polygon, false)]
    [InlineData(Kind.Box, true)]
    [InlineData(Kind.Polygon, true)]
    public void A_disabled_collider_never_contains_a_point(Kind kind, bool objectInactive)
    {
        using var host = PhysicsKit.Scene(s =>
        {
            var o = s.Root("Cup", 0, 0);
            switch (kind)
            {
                case Kind.Box: o.Add<BoxCollider>(); break;
                case Kind.Circle: o.Add<CircleCollider>(); break;
                case Kind.Polygon: o.Add<PolygonCollider>(); break;
            }
        });
        var c = host.Get<Collider>("Cup");
        // Proves the collider answers yes while switched on; otherwise the refusals below would
        // pass for a shape that never covered the origin.
        Assert.True(c.BoundsContain(Vector3.Zero) && c.OverlapPoint(Vector2.Zero));
        // Bounds are tested in depth too: one unit along z is already outside.
        Assert.False(c.BoundsContain(new Vector3(0, 0, 1)));

        if (objectInactive) c.SceneObject.SetActive(false);
        else c.Enabled = false;

        // No frame runs after the switch, so the queries and the input pick have to see it at
        // once.
        Assert.False(c.BoundsContain(Vector3.Zero));
        Assert.False(c.OverlapPoint(Vector2.Zero));
        Assert.Null(host.World.Input.TopColliderAt(Vector2.Zero));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(1.5f, 1.5f, false)]     // the notch of the L
    [InlineData(-0.1f, 0.5f, false)]
    public void A_concave_polygon_contains_exactly_its_inside(float x, float y, bool inside)
    {
        // The outline fills three quarters of a 2 × 2 square. The notch point lies within that
        // square, so a test against the bounds alone would accept it.
        using var host = PhysicsKit.Scene(s => s.Root("L", 0, 0).Add<PolygonCollider>(p => p.Points = new[]
        {
            new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2),
        }));

        Assert.Equal(inside, host.Get<PolygonCollider>("L").OverlapPoint(new Vector2(x, y)));
    }
}
