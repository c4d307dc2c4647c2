using System.Numerics;
using Engine;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>What the slicing stage is made of, for the cutting step that holds it.</summary>
public sealed record SlicingStage(
    SceneObject Root, _6TomatoCutting Controller, TomatoSpawner Spawner, SceneObject NextButton, SceneObject[] Fruits,
    SceneObject[] BucketPieces)
{
    /// <summary>The bucket that jumps in at the end holds the pieces of the fruit being sliced, and no other.</summary>
    public void FillBucket(int flavour)
    {
        for (int f = 0; f < BucketPieces.Length; f++) BucketPieces[f].SetActive(f == flavour);
    }
}

/// <summary>
/// Scene data of the slicing stage: the controller "Cutting", the spawner and its points below the screen,
/// the blade with its trail, the bar, the bucket and the next button, and one fruit template per flavour.
/// The root starts inactive; the cutting step activates it.
/// </summary>
public static class SlicingStageData
{
    public const float BarX = 7.55f;
    public const float BarY = -0.6f;

    /// <param name="s">The scene being built.</param>
    /// <param name="parent">Where the stage's root goes (the cutting step's popup).</param>
    /// <param name="canvas">The canvas that holds the next button.</param>
    /// <param name="onNext">The next button's click (the cutting step's end of slicing).</param>
    public static SlicingStage Build(SceneBuilder s, SceneObject parent, SceneObject canvas, Action onNext)
    {
        var r = s.World.Resources;
        var root = parent.Child("Cutting Stuff").Inactive();

        var spawnerObject = root.Child("Spawner");
        var points = new List<Transform>();
        float[] xs = { -6f, -3.2f, 0f, 3.2f, 6f };
        float[] tilt = { -16f, -8f, 0f, 8f, 16f };
        for (int i = 0; i < xs.Length; i++)
            points.Add(spawnerObject.Child("Point " + i, xs[i], -6f).Rotated(tilt[i]).Transform);

        var fruits = Enumerable.Range(0, Flavours.Names.Length).Select(i => FruitTemplate(s, i)).ToArray();
        var spawner = spawnerObject.Add<TomatoSpawner>(sp =>
        {
            sp.spawningPoints = points.ToArray();
            sp.tomato = fruits[0];
        });

        var trail = s.Template("Blade Trail");
        trail.Add<TrailRenderer>(t =>
        {
            t.Sprite = r.Sprite("fx/glow");
            t.Lifetime = 0.28f;
            t.StartWidth = 0.5f;
            t.EndWidth = 0.04f;
            t.StartColor = new Color(1f, 1f, 1f, 0.95f);
            t.EndColor = new Color(0.62f, 0.86f, 1f, 0f);
        });
        var blade = root.Child("Blade").Tagged("Blade");
        blade.Add<Rigidbody>(b => { b.BodyType = BodyType.Kinematic; b.GravityScale = 0; });
        blade.Add<CircleCollider>(c => { c.Radius = 0.3f; c.Enabled = false; });
        blade.Add<Blade>(b => b.trail = trail);

        var barFrame = root.Child("Bar Frame", BarX, BarY);
        barFrame.Add<SpriteRenderer>(sr => { sr.Sprite = r.Sprite("bars/vertical-frame"); sr.OrderInLayer = 40; });
        var bar = barFrame.Child("Bar", 0, -1.9f);
        bar.Add<SpriteRenderer>(sr =>
        {
            sr.Sprite = r.Sprite("bars/vertical-fill", new Vector2(0.5f, 0f), new Vector4(0.3f));
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = new Vector2(0.62f, 0f);
            sr.OrderInLayer = 41;
        });

        var (bucket, bucketPieces) = Bucket(root);

        var next = canvas.Child("Slicing Next", 1250, -120);
        next.Add<Image>(i => { i.Sprite = r.Sprite("ui/button-next"); i.Size = new Vector2(240, 240); });
        next.Add<Button>(b => b.OnClick(onNext));

        SwipeHint(s, root);

        var controller = root.Child("Cutting").Add<_6TomatoCutting>(c =>
        {
            c.bar = bar;
            c.Blade = blade;
            c.Spawer = spawnerObject;
            c.bucket = bucket;
            c.nextBtn = next;
        });
        return new SlicingStage(root, controller, spawner, next, fruits, bucketPieces);
    }

    /// <summary>Where the pieces lie heaped in the bucket's opening, and how each one is turned.</summary>
    private static readonly (float X, float Y, float Turn)[] Heap =
    {
        (-0.72f, 0.12f, -20f), (0.7f, 0.12f, 25f), (-0.36f, 0.3f, 12f), (0.36f, 0.3f, -15f), (0f, 0.48f, 5f),
        (-0.22f, 0.1f, 40f), (0.2f, 0.1f, -35f),
    };

    /// <summary>
    /// The bucket, waiting below the screen: its back and handle, the heap of cut pieces (one group per
    /// flavour, all hidden until the choice shows one), then its front.
    /// </summary>
    private static (SceneObject Bucket, SceneObject[] Pieces) Bucket(SceneObject root)
    {
        var bucket = root.Child("Bucket", 0, -7.5f);
        bucket.Picture("tools/bucket-back", 30);
        var heaps = bucket.Child("Pieces");
        var groups = new SceneObject[Flavours.Names.Length];
        for (int f = 0; f < groups.Length; f++)
        {
            var group = groups[f] = heaps.Child(Flavours.Names[f]).Inactive();
            for (int i = 0; i < Heap.Length; i++)
                group.Child("Piece " + i, Heap[i].X, Heap[i].Y).Rotated(Heap[i].Turn).Picture("fruits/" + Props.FruitArt[f] + "-piece", 31);
        }
        bucket.Child("Front").Picture("tools/bucket-front", 33);
        return (bucket, groups);
    }

    /// <summary>
    /// A hand that sweeps across the board twice when the stage begins and then fades, showing a child who
    /// cannot read that a swipe cuts. It takes no presses.
    /// </summary>
    private static void SwipeHint(SceneBuilder s, SceneObject root)
    {
        var hint = root.Child("Swipe Hint", -4f, -1.2f);
        Hints.Hand(hint);
        var sweep = new AnimationClip("Show", 3.4f)
            .Track("", AnimatedProperty.LocalX,
                new Keyframe(0.6f, -4f), new Keyframe(1.4f, 4f), new Keyframe(1.7f, 4f), new Keyframe(1.75f, -4f),
                new Keyframe(2.3f, -4f), new Keyframe(3.1f, 4f))
            .Track("", AnimatedProperty.LocalY,
                new Keyframe(0.6f, -1.2f), new Keyframe(1.4f, -0.6f), new Keyframe(2.3f, -1.2f), new Keyframe(3.1f, -0.6f))
            .Track("", AnimatedProperty.Alpha,
                new Keyframe(0.3f, 0f), new Keyframe(0.6f, 1f), new Keyframe(1.4f, 1f), new Keyframe(1.7f, 0f),
                new Keyframe(2.0f, 0f), new Keyframe(2.3f, 1f), new Keyframe(3.1f, 1f), new Keyframe(3.4f, 0f));
        hint.Add<Animator>(a => a.Controller = new AnimatorController("Show").State("Show", sweep));
    }

    /// <summary>A thrown piece of one flavour's fruit, with its juice splash and its two halves.</summary>
    public static SceneObject FruitTemplate(SceneBuilder s, int flavour)
    {
        var r = s.World.Resources;
        string name = Flavours.Names[flavour];
        string art = "fruits/" + Props.FruitArt[flavour];

        var splash = s.Template(name + " Splash");
        splash.Add<SpriteRenderer>(sr => { sr.Sprite = r.Sprite("fruits/splash@" + name); sr.OrderInLayer = 5; });
        splash.Add<FadeAway>(f => { f.Delay = 0.5f; f.Duration = 0.9f; });

        var sliced = s.Template(name + " Sliced");
        sliced.Child("Left", -0.2f, 0).Add<SpriteRenderer>(sr => { sr.Sprite = r.Sprite(art + "-half-left"); sr.OrderInLayer = 21; });
        sliced.Child("Right", 0.2f, 0).Add<SpriteRenderer>(sr => { sr.Sprite = r.Sprite(art + "-half-right"); sr.OrderInLayer = 21; });
        sliced.Add<FlyApart>();
        sliced.Add<FadeAway>(f => { f.Delay = 0.7f; f.Duration = 0.6f; });

        var fruit = s.Template(name + " Fruit");
        fruit.Add<SpriteRenderer>(sr => { sr.Sprite = r.Sprite(art); sr.OrderInLayer = 20; });
        fruit.Add<CircleCollider>(c => { c.Radius = 0.6f; c.IsTrigger = true; });
        fruit.Add<Rigidbody>(b => b.GravityScale = 1f);
        fruit.Add<RandomSpin>();
        fruit.Add<Fruit>(f => { f.splash = splash; f.SlicedTomato = sliced; });
        return fruit;
    }
}
