using System.Numerics;
using Engine;
using FrostyKitchen.Services;

namespace FrostyKitchen.Guide;

/// <summary>
/// Kept for the whole run, over every scene: the idle hint, a hand ("Idle Hand") that shows a child who
/// has not touched the screen for <see cref="IdleSeconds"/> of waiting what the game waits for, again every
/// <see cref="CycleSeconds"/>, until the next touch; and the demo's finger ("Demo Hand"). None shows while
/// the screen fades, while an advert covers the game, or while the game waits for nothing.
/// </summary>
public sealed class GuideHands : Component
{
    public const string ObjectName = "Guide";
    public const string CanvasName = "Guide Canvas", IdleHandName = "Idle Hand", DemoHandName = "Demo Hand";
    public const float IdleSeconds = 8f, CycleSeconds = 3.6f;

    /// <summary>Above every canvas of the game, below the adverts' own.</summary>
    public const int SortingOrder = 20000;

    /// <summary>The hand picture's size in world units, and where its fingertip is on it.</summary>
    private static readonly Vector2 HandSize = new(1.3f, 1.7f), Fingertip = new(64f / 130f, 1f - 6f / 170f);

    private const float Pressed = 0.82f;

    private readonly List<NextAction> actions = new(32);
    private Canvas canvas = null!;
    private Image idleHand = null!, demoHand = null!;
    private float idle;

    /// <summary>Seconds the game has waited for something since the last touch.</summary>
    public float IdleTime => idle;

    /// <summary>Makes the guide in the scene kept across loads. Its canvas is there only while a hand shows.</summary>
    public static GuideHands Create(World world)
    {
        var scene = world.Scenes.PersistentScene;
        var o = world.CreateObject(ObjectName, Vector3.Zero, scene);
        var guide = o.AddComponent<GuideHands>();
        var canvasObject = Child(o, CanvasName);
        guide.canvas = canvasObject.AddComponent<Canvas>();
        guide.canvas.SortingOrder = SortingOrder;
        // The hands point at the game's own picture, which a banner does not shift.
        guide.canvas.KeepClearOfReservedTop = false;
        guide.idleHand = Hand(canvasObject, IdleHandName);
        guide.demoHand = Hand(canvasObject, DemoHandName);
        canvasObject.SetActive(false);
        return guide;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = parent.World!.CreateObject(name, Vector3.Zero, parent.Scene);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    private static Image Hand(SceneObject parent, string name)
    {
        var o = Child(parent, name);
        var image = o.AddComponent<Image>();
        image.Sprite = parent.World!.Resources.Sprite("hints/hand");
        image.Pivot = Fingertip;
        image.RaycastTarget = false;
        o.SetActive(false);
        return image;
    }

    /// <summary>The guide of this run.</summary>
    public static GuideHands? Of(World world) => world.FindComponent<GuideHands>(ObjectName);

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerDown || input.PointerHeld)
        {
            idle = 0;
            Hide(idleHand);
            return;
        }
        // Only waiting counts: the time an animation plays (or an advert covers the game) is no time lost.
        if (!Waiting(out var main))
        {
            Hide(idleHand);
            return;
        }
        idle += World.Time.DeltaTime;
        if (idle < IdleSeconds)
        {
            Hide(idleHand);
            return;
        }
        Show(idleHand, main, (idle - IdleSeconds) % CycleSeconds);
    }

    private bool Waiting(out NextAction main)
    {
        main = default;
        if (World.Modal is not null || ScreenFader.instance is { IsActiveAndEnabled: true, a: > 0f }) return false;
        return NextActions.Collect(World, actions) && NextActions.Main(actions, out main);
    }

    /// <summary>The demo's finger where it touches, pressed or not; hidden with <paramref name="shown"/> false.</summary>
    public void DemoFinger(Vector2 at, bool pressed, bool shown = true)
    {
        if (!shown)
        {
            Hide(demoHand);
            return;
        }
        Place(demoHand, at, 1f, pressed ? Pressed : 1f);
    }

    /// <summary>One moment <paramref name="t"/> of the hand's gesture, from appearing to fading, then a rest until the cycle repeats.</summary>
    private void Show(Image hand, NextAction a, float t)
    {
        switch (a.Gesture)
        {
            case Gesture.Press:
            case Gesture.Tap:
                // Two taps, then gone.
                float press = Dip(t, 0.55f) + Dip(t, 1.15f);
                Place(hand, a.From, Fade(t, 0.3f, 1.8f, 2.1f), 1f - (1f - Pressed) * press);
                break;
            case Gesture.Drag:
            case Gesture.Swipe:
                bool quick = a.Gesture == Gesture.Swipe;
                float start = 0.45f, travel = quick ? 0.5f : 1.2f, end = start + travel;
                float u = Smooth((t - start) / travel);
                float held = t < 0.3f ? 0 : t < start ? (t - 0.3f) / (start - 0.3f) : t < end ? 1 : t < end + 0.15f ? 1 - (t - end) / 0.15f : 0;
                Place(hand, Vector2.Lerp(a.From, a.To, u), Fade(t, 0.3f, end + 0.15f, end + 0.45f), 1f - (1f - Pressed) * held);
                break;
            case Gesture.Hold:
                // Pressed on the spoon and moved round twice, as stirring goes.
                float round = Math.Clamp((t - 0.45f) / 1.6f, 0, 1) * MathF.PI * 4;
                var r = a.Area.Size * 0.3f;
                var at = a.From + new Vector2(MathF.Sin(round) * r.X, (1 - MathF.Cos(round)) * -r.Y);
                Place(hand, at, Fade(t, 0.3f, 2.2f, 2.5f), t is > 0.3f and < 2.2f ? Pressed : 1f);
                break;
        }
    }

    // 0 → 1 → 0 over 0.4 s from `at`.
    private static float Dip(float t, float at) => t < at || t > at + 0.4f ? 0 : 1 - MathF.Abs((t - at) / 0.2f - 1);

    private static float Fade(float t, float fadeIn, float fadeOutFrom, float gone) =>
        t < fadeIn ? t / fadeIn : t < fadeOutFrom ? 1 : t < gone ? 1 - (t - fadeOutFrom) / (gone - fadeOutFrom) : 0;

    private static float Smooth(float u)
    {
        u = Math.Clamp(u, 0, 1);
        return u * u * (3 - 2 * u);
    }

    private void Place(Image hand, Vector2 at, float alpha, float scale)
    {
        var o = hand.SceneObject;
        if (!canvas.SceneObject.ActiveSelf) canvas.SceneObject.SetActive(true);
        if (!o.ActiveSelf) o.SetActive(true);
        canvas.Layout();
        // The canvas follows the camera of the scene shown; the hand keeps its size in the world.
        float perPixel = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 0.01f;
        hand.Size = HandSize / perPixel;
        hand.Color = Color.White.WithAlpha(alpha);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        o.Transform.Position = new Vector3(at, 0);
    }

    private void Hide(Image hand)
    {
        if (!hand.SceneObject.ActiveSelf) return;
        hand.SceneObject.SetActive(false);
        if (!idleHand.SceneObject.ActiveSelf && !demoHand.SceneObject.ActiveSelf) canvas.SceneObject.SetActive(false);
    }
}
