using System.Numerics;
using Engine;
using Engine.Tweening;

namespace FrostyKitchen.Steps;

/// <summary>Fades every picture of its object and below out after a delay, then removes the object.</summary>
public sealed class FadeAway : Component
{
    public float Delay = 0.6f;
    public float Duration = 0.8f;

    protected override void Start()
    {
        var sprites = SceneObject.GetComponentsInChildren<SpriteRenderer>();
        if (sprites.Count == 0)
        {
            World.Destroy(SceneObject, Delay + Duration);
            return;
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            var h = sprites[i].FadeTo(0f, Duration).SetDelay(Delay).SetEase(Ease.InQuad);
            if (i == 0) h.OnComplete(() => World.Destroy(SceneObject));
        }
    }
}

/// <summary>Sends the two halves of a cut piece (children 0 and 1) flying apart, turning as they fall.</summary>
public sealed class FlyApart : Component
{
    public float Spread = 1.3f;
    public float Drop = 1.6f;
    public float Duration = 0.9f;

    protected override void Start()
    {
        for (int i = 0; i < SceneObject.ChildCount && i < 2; i++)
        {
            var half = SceneObject.GetChild(i).Transform;
            float side = i == 0 ? -1f : 1f;
            var p = half.LocalPosition;
            half.LocalJumpTo(new Vector3(p.X + side * Spread, p.Y - Drop, 0), 0.6f, 1, Duration).SetEase(Ease.Linear);
            half.LocalRotateTo(new Vector3(0, 0, side * -70f), Duration).SetEase(Ease.OutSine);
        }
    }
}

/// <summary>Gives a thrown body a random spin when it starts, so thrown fruit tumbles.</summary>
public sealed class RandomSpin : Component
{
    public float MaxDegreesPerSecond = 220f;

    protected override void Start()
    {
        if (SceneObject.GetComponent<Rigidbody>() is { } rb)
            rb.AngularVelocity = World.VisualRandom.Range(-MaxDegreesPerSecond, MaxDegreesPerSecond) * MathUtil.Deg2Rad;
    }
}

/// <summary>
/// Draws its picture on the sorting layer of the nearest picture above it, just in front of it: fruit
/// pieces lifted with the plate stay on it, and pieces dropped into the jug stay inside its glass.
/// </summary>
public sealed class LayerOfParent : Component
{
    public int OrderOffset = 1;

    protected override void LateUpdate()
    {
        var own = SceneObject.GetComponent<SpriteRenderer>();
        if (own is null) return;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<SpriteRenderer>() is not { } above) continue;
            own.SortingLayer = above.SortingLayer;
            own.OrderInLayer = above.OrderInLayer + OrderOffset;
            return;
        }
    }
}
