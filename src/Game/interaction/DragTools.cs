using System.Numerics;
using Engine;
using Engine.Tweening;
using FrostyKitchen.Services;

namespace FrostyKitchen.Interaction;

/// <summary>The plate of cut fruit, dropped on the juicer.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class PlateDrag : Component
{
    public SceneObject? ind;
    // The depth at which the pointer is turned into world coordinates: never set, so always 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    protected override void OnPointerDown()
    {
        if (!ToolDrag.TakePress(this, ref isColide, screenPoint, out offset, out originalPosition)) return;
        var sprite = ToolDrag.Sprite(SceneObject);
        ToolDrag.StopBlink(sprite);
        Transform.PauseTweens();
        ToolDrag.Indicator(ind, true);
        ToolDrag.PlaySound(this, "DragSound");
        ToolDrag.Layer(sprite, ToolDrag.DragLayer);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        if (!isColide) return;
        isColide = false;
        Transform.Position = originalPosition;
        var sprite = ToolDrag.Sprite(SceneObject);
        ToolDrag.Layer(sprite, ToolDrag.DefaultLayer);
        ToolDrag.Indicator(ind, false);
        ToolDrag.Blink(sprite);
        ActionUpEvent?.Invoke();
    }
}

/// <summary>The juice jug, dropped on the bowl. Its child 2 is the jug picture that blinks.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class IceJuicerDrag : Component
{
    public SceneObject? ind;
    // The depth at which the pointer is turned into world coordinates: never set, so always 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    private SpriteRenderer? BlinkSprite => ToolDrag.Sprite(ToolDrag.Child(SceneObject, 2));

    protected override void OnPointerDown()
    {
        if (!ToolDrag.TakePress(this, ref isColide, screenPoint, out offset, out originalPosition)) return;
        ToolDrag.StopBlink(BlinkSprite);
        Transform.PauseTweens();
        ToolDrag.Indicator(ind, true);
        Transform.LocalScale = Vector3.One;
        ToolDrag.PlaySound(this, "DragSound");
        ToolDrag.Layer(SceneObject, ToolDrag.DragLayer);
        ToolDrag.ChildrenLayer(SceneObject, ToolDrag.DragLayer);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        if (!isColide) return;
        isColide = false;
        Transform.Position = originalPosition;
        ToolDrag.Layer(SceneObject, ToolDrag.DefaultLayer);
        ToolDrag.Indicator(ind, false);
        ToolDrag.ChildrenLayer(SceneObject, ToolDrag.DefaultLayer);
        ToolDrag.Blink(BlinkSprite);
        ActionUpEvent?.Invoke();
    }
}

/// <summary>A filled mold, dropped into the freezer. Both the mold and its stick (child 1) blink.</summary>
[RequiresComponent(typeof(BoxCollider))]
public sealed class IceCreamMoldDrag : Component
{
    public SceneObject? ind;
    // The depth at which the pointer is turned into world coordinates: never set, so always 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    private static readonly int[] LiftedChildren = { 0, 1, 2 };

    protected override void OnPointerDown()
    {
        if (!ToolDrag.TakePress(this, ref isColide, screenPoint, out offset, out originalPosition)) return;
        ToolDrag.StopBlink(ToolDrag.Sprite(SceneObject));
        ToolDrag.StopBlink(ToolDrag.Sprite(ToolDrag.Child(SceneObject, 1)));
        Transform.PauseTweens();
        ToolDrag.Indicator(ind, true);
        Transform.LocalScale = Vector3.One;
        ToolDrag.PlaySound(this, "DragSound");
        ToolDrag.Layer(SceneObject, ToolDrag.DragLayer);
        foreach (int i in LiftedChildren) ToolDrag.Layer(ToolDrag.Child(SceneObject, i), ToolDrag.DragLayer);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        if (!isColide) return;
        isColide = false;
        Transform.Position = originalPosition;
        ToolDrag.Layer(SceneObject, ToolDrag.DefaultLayer);
        ToolDrag.Indicator(ind, false);
        foreach (int i in LiftedChildren) ToolDrag.Layer(ToolDrag.Child(SceneObject, i), ToolDrag.DefaultLayer);
        ToolDrag.Blink(ToolDrag.Sprite(SceneObject));
        ToolDrag.Blink(ToolDrag.Sprite(ToolDrag.Child(SceneObject, 1)));
        ActionUpEvent?.Invoke();
    }
}

/// <summary>The bowl of fruit-ice mixture, poured into the molds. The mold does not remove it on contact.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class IcePotDrag : Component
{
    public SceneObject? ind;
    // The depth at which the pointer is turned into world coordinates: never set, so always 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    private void LiftedLayers(string layer)
    {
        ToolDrag.Layer(ToolDrag.Child(SceneObject, 1), layer);
        ToolDrag.ChildrenLayer(ToolDrag.Child(SceneObject, 0, 0), layer);
    }

    protected override void OnPointerDown()
    {
        if (!ToolDrag.TakePress(this, ref isColide, screenPoint, out offset, out originalPosition)) return;
        ToolDrag.StopBlink(ToolDrag.Sprite(SceneObject));
        Transform.PauseTweens();
        ToolDrag.Indicator(ind, true);
        Transform.LocalScale = Vector3.One;
        ToolDrag.PlaySound(this, "DragSound");
        ToolDrag.Layer(SceneObject, ToolDrag.DragLayer);
        LiftedLayers(ToolDrag.DragLayer);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        if (!isColide) return;
        isColide = false;
        Transform.Position = originalPosition;
        ToolDrag.Indicator(ind, false);
        ToolDrag.Layer(SceneObject, ToolDrag.DefaultLayer);
        LiftedLayers(ToolDrag.DefaultLayer);
        ToolDrag.Blink(ToolDrag.Sprite(SceneObject));
        ActionUpEvent?.Invoke();
    }
}

/// <summary>The pot of cooked mixture, poured into the molds.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class IceCreamPotDrag : Component
{
    public SceneObject? ind;
    // The depth at which the pointer is turned into world coordinates: never set, so always 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    /// <summary>Child 0 of every child of child 1.</summary>
    private void LiftedLayers(string layer)
    {
        var holder = ToolDrag.Child(SceneObject, 1);
        if (holder is null) return;
        for (int i = 0; i < holder.ChildCount; i++) ToolDrag.Layer(ToolDrag.Child(holder, i, 0), layer);
    }

    protected override void OnPointerDown()
    {
        if (!ToolDrag.TakePress(this, ref isColide, screenPoint, out offset, out originalPosition)) return;
        ToolDrag.StopBlink(ToolDrag.Sprite(SceneObject));
        Transform.PauseTweens();
        ToolDrag.Indicator(ind, true);
        Transform.LocalScale = Vector3.One;
        ToolDrag.PlaySound(this, "DragSound");
        ToolDrag.Layer(SceneObject, ToolDrag.DragLayer);
        LiftedLayers(ToolDrag.DragLayer);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        if (!isColide) return;
        isColide = false;
        Transform.Position = originalPosition;
        ToolDrag.Layer(SceneObject, ToolDrag.DefaultLayer);
        ToolDrag.Indicator(ind, false);
        LiftedLayers(ToolDrag.DefaultLayer);
        ToolDrag.Blink(ToolDrag.Sprite(SceneObject));
        ActionUpEvent?.Invoke();
    }
}

/// <summary>The bowl of ice-cream mixture, dropped on the pot. It bobs instead of blinking.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class IceCreamBowlDrag : Component
{
    public SceneObject? ind;
    // The depth at which the pointer is turned into world coordinates: never set, so always 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private bool isColide;

    /// <summary>The bob the bowl does while it waits: 0.3 above where it stands, 0.5 s each way, endlessly.</summary>
    public static TweenHandle Bob(Transform t) => t.MoveYTo(t.Position.Y + 0.3f, 0.5f).SetLoops(-1, LoopType.Yoyo);

    protected override void OnPointerDown()
    {
        if (!ToolDrag.TakePress(this, ref isColide, screenPoint, out offset, out originalPosition)) return;
        ToolDrag.StopBlink(ToolDrag.Sprite(SceneObject));
        Transform.PauseTweens();
        ToolDrag.Indicator(ind, true);
        Transform.LocalScale = Vector3.One;
        ToolDrag.PlaySound(this, "DragSound");
        ToolDrag.Layer(SceneObject, ToolDrag.DragLayer);
        ToolDrag.Layer(ToolDrag.Child(SceneObject, 1), ToolDrag.DragLayer);
        ToolDrag.ChildrenLayer(ToolDrag.Child(SceneObject, 0, 0), ToolDrag.DragLayer);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        if (!isColide) return;
        isColide = false;
        Transform.Position = originalPosition;
        ToolDrag.Layer(SceneObject, ToolDrag.DefaultLayer);
        ToolDrag.Layer(ToolDrag.Child(SceneObject, 1), ToolDrag.DefaultLayer);
        ToolDrag.Indicator(ind, false);
        ToolDrag.ChildrenLayer(ToolDrag.Child(SceneObject, 0, 0), ToolDrag.DefaultLayer);
        Bob(Transform);
        ActionUpEvent?.Invoke();
    }
}

/// <summary>An ingredient container that goes into the mixing bowl. After a release it glides back and shrinks.</summary>
[RequiresComponent(typeof(PolygonCollider))]
public sealed class BowlIngredientsDrag : Component
{
    /// <summary>The child that holds the pouring particles; it has no picture of its own.</summary>
    private const int ParticlesChild = 3;

    public SceneObject? ind;
    // The depth at which the pointer is turned into world coordinates: never set, so always 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private Vector3 originalPosition;
    private int originalSortingOrder;
    private readonly List<int> childsOriginalSortingOrder = new();
    private bool isColide;

    protected override void OnPointerDown()
    {
        if (!ToolDrag.TakePress(this, ref isColide, screenPoint, out offset, out originalPosition)) return;
        var sprite = ToolDrag.Sprite(SceneObject);
        originalSortingOrder = sprite?.OrderInLayer ?? 0;
        childsOriginalSortingOrder.Clear();
        for (int i = 0; i < SceneObject.ChildCount; i++)
            childsOriginalSortingOrder.Add(i == ParticlesChild ? 0 : ToolDrag.Sprite(SceneObject.GetChild(i))?.OrderInLayer ?? 0);
        ToolDrag.StopBlink(sprite);
        Transform.PauseTweens();
        ToolDrag.Indicator(ind, true);
        Transform.LocalScale = Vector3.One;
        ToolDrag.PlaySound(this, "DragSound");
        ToolDrag.Layer(sprite, ToolDrag.DragLayer);
        for (int i = 0; i < SceneObject.ChildCount; i++)
            if (i != ParticlesChild) ToolDrag.Layer(SceneObject.GetChild(i), ToolDrag.DragLayer);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (ToolDrag.Drag(this, isColide, screenPoint, offset)) ActionMoveEvent?.Invoke();
    }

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
            if (i == ParticlesChild || ToolDrag.Sprite(SceneObject.GetChild(i)) is not { } child) continue;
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
    // The depth at which the pointer is turned into world coordinates: never set, so always 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    private bool isColide;

    protected override void OnPointerDown()
    {
        if (isColide) return;
        indicator?.SetActive(true);
        isColide = true;
        offset = Transform.Position - ToolDrag.PointerWorld(this, screenPoint);
        ToolDrag.StopBlink(ToolDrag.Sprite(SceneObject));
        ToolDrag.PlaySound(this, "DragSound");
        ToolDrag.PlaySound(this, "mixing");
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
            Sounds.Stop(World, "mixing");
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
        World.Destroy(SceneObject.GetComponent<Collider>());
        if (activeMixture?.GetComponent<Animator>() is { } stirring) stirring.Enabled = false;
        indicator?.SetActive(false);
        Sounds.Stop(World, "mixing");
        var step = Transform.Parent?.SceneObject.Name == "Mixing"
            ? World.FindComponent<IStirStep>("Mixing")
            : World.FindComponent<IStirStep>("Cutting Popup");
        step?.afterMakingMixture();
    }

    protected override void OnPointerUp()
    {
        if (!isColide) return;
        indicator?.SetActive(false);
        isColide = false;
        if (activeMixture?.GetComponent<Animator>() is { } stirring) stirring.Enabled = false;
        Sounds.Stop(World, "mixing");
        ToolDrag.Blink(ToolDrag.Sprite(SceneObject));
        if (SceneObject.GetComponent<Collider>() is { } c) c.Enabled = true;
        ActionUpEvent?.Invoke();
    }
}
