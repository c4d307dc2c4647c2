namespace Engine.Tests.Physics;

/// <summary>Polygon colliders with no points take the outline of their picture, fitted from the SVG.</summary>
public sealed class OutlineFitTests : IDisposable
{
    // 1 × 1 world units: a disc of radius 0.4 in the middle.
    private const string Disc =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\" viewBox=\"0 0 100 100\">" +
        "<circle cx=\"50\" cy=\"50\" r=\"40\" fill=\"#8FD3FF\"/></svg>";

    // 2 × 2 world units: an L, its bar on the left and its foot at the bottom (SVG rows go down).
    private const string LShape =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"200\" viewBox=\"0 0 200 200\">" +
        "<polygon points=\"0,0 100,0 100,100 200,100 200,200 0,200\" fill=\"#F4A6C0\"/></svg>";

    private readonly string root = Path.Combine(Path.GetTempPath(), "outline-test-" + Guid.NewGuid().ToString("N"));

    public OutlineFitTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "art"));
        File.WriteAllText(Path.Combine(root, "art", "disc.svg"), Disc);
        File.WriteAllText(Path.Combine(root, "art", "ell.svg"), LShape);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private HeadlessHost Scene(Action<SceneBuilder> build) =>
        PhysicsKit.Scene(build, new RunOptions { ContentRoot = root });

    private static SceneObject Picture(SceneBuilder s, string name, string art, Vector2? pivot = null, float x = 0, float y = 0)
    {
        var o = s.Root(name, x, y);
        o.Add<SpriteRenderer>(r => r.Sprite = s.World.Resources.Sprite(art, pivot));
        o.Add<PolygonCollider>();
        return o;
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.36f, 0f, true)]
    [InlineData(0f, -0.36f, true)]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0.44f, 0f, false)]
    [InlineData(0.33f, 0.33f, false)]    // inside the picture's square, outside the disc
    [InlineData(-0.45f, 0.45f, false)]
    public void A_disc_picture_fits_a_round_outline(float x, float y, bool inside)
    {
        using var host = Scene(s => Picture(s, "Snow", "disc"));
        var c = host.Get<PolygonCollider>("Snow");

        Assert.Equal(inside, c.OverlapPoint(new Vector2(x, y)));
        Assert.InRange(c.Points.Length, 8, 40);
    }

    [Theory]
    [InlineData(-0.5f, 0.5f, true)]
    [InlineData(0.5f, -0.5f, true)]
    [InlineData(-0.5f, -0.5f, true)]
    [InlineData(0.5f, 0.5f, false)]      // the notch
    [InlineData(0.1f, 0.1f, false)]
    [InlineData(1.2f, -0.5f, false)]
    [InlineData(-0.5f, 1.2f, false)]
    public void An_L_picture_fits_a_concave_outline_with_the_pivot_at_the_origin(float x, float y, bool inside)
    {
        using var host = Scene(s =>
        {
            Picture(s, "Centred", "ell");
            // Pivot at the bottom left: the same outline shifted by half the picture.
            Picture(s, "Cornered", "ell", new Vector2(0, 0), x: 10);
        });

        Assert.Equal(inside, host.Get<PolygonCollider>("Centred").OverlapPoint(new Vector2(x, y)));
        Assert.Equal(inside, host.Get<PolygonCollider>("Cornered").OverlapPoint(new Vector2(10 + x + 1, y + 1)));
    }

    [Fact]
    public void A_ball_dropped_into_the_notch_of_a_fitted_L_lands_on_its_floor_not_on_its_hull()
    {
        using var host = Scene(s =>
        {
            Picture(s, "Mold", "ell");
            s.Ball("Cherry", 0.5f, 1.5f, 0.1f);
        });
        host.Seconds(2);

        var p = host.Get("Cherry").Transform.Position;
        // The notch floor is at y = 0; the hull's slope would have carried it off to the right.
        Assert.InRange(p.Y, 0.08f, 0.14f);
        Assert.InRange(p.X, 0.05f, 0.95f);
    }

    [Fact]
    public void The_fit_is_kept_per_picture_and_a_missing_picture_falls_back_to_its_rectangle()
    {
        using var host = Scene(s =>
        {
            Picture(s, "First", "disc");
            Picture(s, "Missing", "nowhere");
        });
        Assert.False(host.Get<PolygonCollider>("First").OverlapPoint(new Vector2(0.45f, 0.45f)));
        File.Delete(Path.Combine(root, "art", "disc.svg"));

        // Another pivot of the same picture: no new drawing is needed.
        var late = host.World.CreateObject("Late", new Vector3(5, 0, 0));
        late.Add<SpriteRenderer>(r => r.Sprite = host.World.Resources.Sprite("disc", new Vector2(0, 0)));
        var c = late.Add<PolygonCollider>();

        Assert.True(c.OverlapPoint(new Vector2(5.5f, 0.5f)));
        Assert.False(c.OverlapPoint(new Vector2(5.05f, 0.05f)));
        var missing = host.Get<PolygonCollider>("Missing");
        Assert.True(missing.OverlapPoint(new Vector2(0.45f, 0.45f)));
        Assert.Equal(4, missing.Points.Length);
    }

    [Fact]
    public async Task Outlines_of_colliders_switched_on_later_are_fitted_off_the_game_thread_when_the_scene_loads()
    {
        using var host = Scene(s =>
        {
            Picture(s, "Later", "disc").GetComponent<PolygonCollider>()!.Enabled = false;
            Picture(s, "Missing", "nowhere").GetComponent<PolygonCollider>()!.Enabled = false;
        });
        var fitter = host.World.Physics.Outlines;
        await fitter.BegunFits.WaitAsync(TimeSpan.FromSeconds(30));
        // Traced on the game thread now, the picture would be gone and the outline its square.
        File.Delete(Path.Combine(root, "art", "disc.svg"));

        var later = host.Get<PolygonCollider>("Later");
        later.Enabled = true;
        host.Get<PolygonCollider>("Missing").Enabled = true;
        host.Frames(2);

        Assert.False(later.OverlapPoint(new Vector2(0.33f, 0.33f)));
        Assert.True(later.OverlapPoint(new Vector2(0.25f, 0.25f)));
        Assert.Equal(0, fitter.TracedInFrame);
        // What the other thread found is logged on the game thread once the outline is used.
        Assert.Single(host.World.Log.Lines, l => l.Contains("no outline for picture nowhere", StringComparison.Ordinal));
    }
}
