using System.Numerics;
using Engine;

namespace FrostyKitchen.Steps;

/// <summary>On the ground below the popsicle: a sprinkle that falls past the popsicle is gone for good.</summary>
public sealed class DecorationCollision : Component
{
    public const string GroundName = "Ground Colider";

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.Rigidbody?.SceneObject ?? collision.SceneObject);

    // Sprinkles fall as triggers, so that they never pile up on one another: their touch counts as a hit too.
    protected override void OnTriggerEnter(Collider other) => Hit(other.AttachedRigidbody?.SceneObject ?? other.SceneObject);

    private void Hit(SceneObject hit)
    {
        if (SceneObject.Name != GroundName) return;
        World.FindComponent<Decoration>("Decoration")?.generatedToppings.Remove(hit);
        World.Destroy(hit);
    }
}

/// <summary>
/// On a mold-shaped surface over the popsicle: a sprinkle that lands on it sinks a little way into the
/// soft top and sticks there, as sprinkles stick to a frosty popsicle, instead of rolling off its rounded
/// top. Sprinkles pass through one another (they are triggers), so each one comes down onto the surface
/// itself, and the random depths spread them over the top of the popsicle. A sprinkle sticks only once it
/// lies wholly inside the surface, so none pokes out past the popsicle's edge.
/// </summary>
public sealed class SprinkleSurface : Component
{
    /// <summary>How fast a sprinkle sinks in, and the deepest it goes on purpose (world units).</summary>
    public float SinkSpeed = 2f, MaxDepth = 0.9f;

    private readonly List<(Rigidbody Body, double StickAt)> sinking = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is not { BodyType: BodyType.Dynamic } body) return;
        body.GravityScale = 0;
        body.Velocity = new Vector2(0, -SinkSpeed);
        float depth = MaxDepth * MathF.Pow(World.Random.Value, 1.5f);
        sinking.Add((body, World.Time.GameTime + depth / SinkSpeed));
    }

    // A loop rather than a filter with a lambda: this runs every frame, and the lambda's captures were garbage.
    protected override void Update()
    {
        if (sinking.Count == 0) return;
        var surface = GetComponent<Collider>()!;
        double now = World.Time.GameTime;
        int kept = 0;
        for (int i = 0; i < sinking.Count; i++)
        {
            var s = sinking[i];
            if (s.Body.IsBeingDestroyed) continue;
            if (now >= s.StickAt && WhollyInside(s.Body.SceneObject, surface))
            {
                s.Body.BodyType = BodyType.Static;
                continue;
            }
            sinking[kept++] = s;
        }
        sinking.RemoveRange(kept, sinking.Count - kept);
    }

    private static bool WhollyInside(SceneObject sprinkle, Collider surface)
    {
        var b = sprinkle.GetComponent<SpriteRenderer>()!.Bounds;
        return surface.OverlapPoint(b.Min) && surface.OverlapPoint(b.Max)
            && surface.OverlapPoint(new Vector2(b.Min.X, b.Max.Y)) && surface.OverlapPoint(new Vector2(b.Max.X, b.Min.Y));
    }
}
