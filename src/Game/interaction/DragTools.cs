using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Services;
using static FrostyKitchen.Contract.Kitchen;

namespace FrostyKitchen.Interaction;

// Each tool is its own component with its own fields; what one does differently from the others is its
// kind, and the press, drag and release they share are in ToolDrag.

/// <summary>The plate of cut fruit, dropped on the juicer.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class PlateDrag : Component
{
    private static readonly ToolKind Kind = new() { Blinking = ToolParts.Own, HeldFullSize = false };

    public SceneObject? ind;
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    protected override void OnPointerDown() { if (ToolDrag.Press(this, Kind, ind, ref isColide, screenPoint, ref offset, ref originalPosition)) ActionDownEvent?.Invoke(); }
    protected override void OnPointerDrag() { if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke(); }
    protected override void OnPointerUp() { if (ToolDrag.Release(this, Kind, ind, ref isColide, originalPosition)) ActionUpEvent?.Invoke(); }
}

/// <summary>The juice jug, dropped on the bowl. Its front glass blinks, and every part of it is lifted.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class IceJuicerDrag : Component
{
    private static readonly ToolKind Kind = new() { Blinking = ToolParts.Child(JugChildren.Front), Lifted = ToolParts.ChildrenOf() };

    public SceneObject? ind;
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    protected override void OnPointerDown() { if (ToolDrag.Press(this, Kind, ind, ref isColide, screenPoint, ref offset, ref originalPosition)) ActionDownEvent?.Invoke(); }
    protected override void OnPointerDrag() { if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke(); }
    protected override void OnPointerUp() { if (ToolDrag.Release(this, Kind, ind, ref isColide, originalPosition)) ActionUpEvent?.Invoke(); }
}

/// <summary>A filled mold, dropped into the freezer. Both the mold and its stick blink.</summary>
[RequiresComponent(typeof(BoxCollider))]
public sealed class IceCreamMoldDrag : Component
{
    private static readonly ToolKind Kind = new()
    {
        Blinking = ToolParts.Both(ToolParts.Own, ToolParts.Child(MoldChildren.Stick)),
        // The fill, the stick, and the part after them where a mold carries one.
        Lifted = ToolParts.Children(MoldChildren.Fill, MoldChildren.Stick, MoldChildren.Stick + 1),
    };

    public SceneObject? ind;
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    protected override void OnPointerDown() { if (ToolDrag.Press(this, Kind, ind, ref isColide, screenPoint, ref offset, ref originalPosition)) ActionDownEvent?.Invoke(); }
    protected override void OnPointerDrag() { if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke(); }
    protected override void OnPointerUp() { if (ToolDrag.Release(this, Kind, ind, ref isColide, originalPosition)) ActionUpEvent?.Invoke(); }
}

/// <summary>The bowl of fruit-ice mixture, poured into the molds. The mold does not remove it on contact.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class IcePotDrag : Component
{
    private static readonly ToolKind Kind = new()
    {
        Blinking = ToolParts.Own,
        Lifted = ToolParts.Both(ToolParts.Child(BowlChildren.Front), ToolParts.ChildrenOf(BowlChildren.Contents, BowlChildren.MixturesAlone)),
        IndicatorHiddenAfter = 0,
    };

    public SceneObject? ind;
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    protected override void Awake() => ToolParts.TakenWhole(this);

    protected override void OnPointerDown() { if (ToolDrag.Press(this, Kind, ind, ref isColide, screenPoint, ref offset, ref originalPosition)) ActionDownEvent?.Invoke(); }
    protected override void OnPointerDrag() { if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke(); }
    protected override void OnPointerUp() { if (ToolDrag.Release(this, Kind, ind, ref isColide, originalPosition)) ActionUpEvent?.Invoke(); }
}

/// <summary>The pot of cooked mixture, poured into the molds: the gloss of each mixture is lifted with it.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class IceCreamPotDrag : Component
{
    private static readonly ToolKind Kind = new()
    {
        Blinking = ToolParts.Own,
        Lifted = ToolParts.InnerOfEach(PotChildren.MixtureGloss, PotChildren.Mixtures),
    };

    public SceneObject? ind;
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    protected override void OnPointerDown() { if (ToolDrag.Press(this, Kind, ind, ref isColide, screenPoint, ref offset, ref originalPosition)) ActionDownEvent?.Invoke(); }
    protected override void OnPointerDrag() { if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke(); }
    protected override void OnPointerUp() { if (ToolDrag.Release(this, Kind, ind, ref isColide, originalPosition)) ActionUpEvent?.Invoke(); }
}

/// <summary>The bowl of ice-cream mixture, dropped on the pot. It bobs instead of blinking.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class IceCreamBowlDrag : Component
{
    private static readonly ToolKind Kind = new()
    {
        Blinking = ToolParts.Own,
        Lifted = ToolParts.Both(ToolParts.Child(BowlChildren.Front), ToolParts.ChildrenOf(BowlChildren.Contents, BowlChildren.MixturesAlone)),
        IndicatorHiddenAfter = 2,
        Bobs = true,
    };

    public SceneObject? ind;
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    // The height the bowl rests at, where it stood when it became a tool: a press caught mid-bob stores a
    // higher place, and going back there would lift the bob a little with every grab.
    private float restY;

    /// <summary>The bob the bowl does while it waits: 0.3 above where it stands, 0.5 s each way, endlessly.</summary>
    public static TweenHandle Bob(Transform t) => t.MoveYTo(t.Position.Y + 0.3f, 0.5f).SetLoops(-1, LoopType.Yoyo);

    protected override void Awake()
    {
        restY = Transform.Position.Y;
        ToolParts.TakenWhole(this);
    }

    protected override void OnPointerDown() { if (ToolDrag.Press(this, Kind, ind, ref isColide, screenPoint, ref offset, ref originalPosition)) ActionDownEvent?.Invoke(); }
    protected override void OnPointerDrag() { if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke(); }
    protected override void OnPointerUp() { if (ToolDrag.Release(this, Kind, ind, ref isColide, originalPosition with { Y = restY })) ActionUpEvent?.Invoke(); }
}

/// <summary>
/// An ingredient container that goes into the mixing bowl. Its particles are not lifted (they have no
/// picture). After a release it glides back and shrinks, and only then lies down and blinks again.
/// </summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class BowlIngredientsDrag : Component
{
    private static readonly ToolKind Kind = new()
    {
        Blinking = ToolParts.Own,
        Lifted = ToolParts.AllChildrenBut(ContainerChildren.Particles),
    };

    public SceneObject? ind;
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private int originalSortingOrder;
    private readonly List<int> childsOriginalSortingOrder = new();
    private bool isColide;

    protected override void OnPointerDown()
    {
        if (!ToolDrag.Take(this, ref isColide, screenPoint, out offset)) return;
        originalPosition = Transform.Position;
        // The orders are put back once the glide home ends, one for each child index.
        originalSortingOrder = ToolDrag.Sprite(SceneObject)?.OrderInLayer ?? 0;
        childsOriginalSortingOrder.Clear();
        for (int i = 0; i < SceneObject.ChildCount; i++)
            childsOriginalSortingOrder.Add(i == ContainerChildren.Particles ? 0 : ToolDrag.Sprite(SceneObject.GetChild(i))?.OrderInLayer ?? 0);
        ToolDrag.PickUp(this, Kind, ind);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag() { if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke(); }

    protected override void OnPointerUp()
    {
        if (!isColide) return;
        isColide = false;
        Transform.ScaleTo(0.4f, 0.5f);
        var collider = SceneObject.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
        Transform.MoveTo(new Vector3(originalPosition.X, originalPosition.Y, 0), 0.5f).OnComplete(Returned);
        ActionUpEvent?.Invoke();
    }

    private void Returned()
    {
        var sprite = ToolDrag.Sprite(SceneObject);
        if (sprite is not null)
        {
            sprite.SortingLayer = ToolDrag.DefaultLayer;
            sprite.OrderInLayer = originalSortingOrder;
        }
        ToolDrag.Indicator(ind, false);
        for (int i = 0; i < SceneObject.ChildCount; i++)
        {
            if (i == ContainerChildren.Particles || ToolDrag.Sprite(SceneObject.GetChild(i)) is not { } child) continue;
            child.SortingLayer = ToolDrag.DefaultLayer;
            if (i < childsOriginalSortingOrder.Count) child.OrderInLayer = childsOriginalSortingOrder[i];
        }
        ToolDrag.Blink(sprite);
        var collider = SceneObject.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = true;
    }
}

/// <summary>
/// The stirring spoon. It stays inside the stirring rectangle over the bowl; each frame held inside it
/// makes the active mixture layer a little more opaque, and a fully opaque layer ends the stirring.
/// </summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class MixingSpoonDrag : Component
{
    /// <summary>The stirring rectangle in world units; every comparison is strict.</summary>
    public const float MinX = -0.474f, MaxX = 0.846f, MinY = -0.49f, MaxY = -0.06f;
    public const float AlphaStep = 0.01f;

    public SceneObject? indicator;
    private SceneObject? activeMixture;
    public SceneObject? mixtures;
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private bool isColide;

    /// <summary>How wide, in the spoon's own units, the area is that it can be taken by while it stirs.</summary>
    public const float GrabWidth = 1.2f;

    /// <summary>True while the spoon is held.</summary>
    public bool IsHeld => isColide;

    /// <summary>Makes <paramref name="spoon"/> the stirring tool of the layers in <paramref name="mixtures"/>, taken anywhere on it.</summary>
    public static MixingSpoonDrag Attach(SceneObject spoon, SceneObject mixtures, SceneObject? indicator)
    {
        var tool = spoon.AddComponent<MixingSpoonDrag>();
        // Anywhere on its picture, its end in the mixture too, and wider than its handle, so that a small finger finds it.
        spoon.GetComponent<PolygonCollider>()!.Points = ToolParts.PictureRectangle(spoon.GetComponent<SpriteRenderer>()!, GrabWidth);
        tool.mixtures = mixtures;
        tool.indicator = indicator;
        return tool;
    }

    protected override void OnPointerDown()
    {
        if (isColide) return;
        indicator?.SetActive(true);
        ToolDrag.Take(this, ref isColide, screenPoint, out offset);
        // The spoon stays where it is let go: no place to go back to, no layer to change.
        ToolDrag.StopBlink(ToolDrag.Sprite(SceneObject));
        ToolDrag.PlaySound(this, Cues.DragSound);
        ToolDrag.PlaySound(this, MixingSound);
        if (mixtures is not null)
            for (int i = 0; i < mixtures.ChildCount; i++)
                if (mixtures.GetChild(i).ActiveSelf) activeMixture = mixtures.GetChild(i);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (!isColide) return;
        var t = ToolDrag.PointerWorld(this, screenPoint) + offset;
        Transform.Position = new Vector3(t.X, t.Y, 0);
        if (t.X > MinX && t.X < MaxX && t.Y > MinY && t.Y < MaxY)
        {
            var sprite = ToolDrag.Sprite(activeMixture);
            if (sprite is not null && sprite.Color.A < 1f)
            {
                if (activeMixture!.GetComponent<Animator>() is { } stirring) stirring.Enabled = true;
                sprite.Color = sprite.Color with { A = sprite.Color.A + AlphaStep };
            }
            else
            {
                Stirred();
            }
        }
        else
        {
            Sounds.Stop(World, MixingSound);
            var p = Transform.Position;
            if (p.X > MaxX) Transform.Position = p = new Vector3(MaxX, p.Y, 0);
            if (p.X < MinX) Transform.Position = p = new Vector3(MinX, p.Y, 0);
            if (p.Y > MaxY) Transform.Position = p = new Vector3(p.X, MaxY, 0);
            if (p.Y < MinY) Transform.Position = new Vector3(p.X, MinY, 0);
        }
        ActionMoveEvent?.Invoke();
    }

    private void Stirred()
    {
        World.Destroy(this);
        // Its own outline and any collider it came with: the spoon leaves with nothing to press on.
        foreach (var collider in SceneObject.GetComponents<Collider>()) World.Destroy(collider);
        if (activeMixture?.GetComponent<Animator>() is { } stirring) stirring.Enabled = false;
        indicator?.SetActive(false);
        Sounds.Stop(World, MixingSound);
        var step = Transform.Parent?.SceneObject.Name == Mixing
            ? World.FindComponent<IStirStep>(Mixing)
            : World.FindComponent<IStirStep>(CuttingPopup);
        step?.afterMakingMixture();
    }

    protected override void OnPointerUp()
    {
        if (!isColide) return;
        indicator?.SetActive(false);
        isColide = false;
        if (activeMixture?.GetComponent<Animator>() is { } stirring) stirring.Enabled = false;
        Sounds.Stop(World, MixingSound);
        ToolDrag.Blink(ToolDrag.Sprite(SceneObject));
        if (SceneObject.GetComponent<Collider>() is { } c) c.Enabled = true;
        ActionUpEvent?.Invoke();
    }
}
