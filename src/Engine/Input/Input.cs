using System.Numerics;

namespace Engine;

/// <summary>
/// The primary pointer and the back key, sampled once at the start of each frame from what the host
/// reported since the last frame. Screen positions are in pixels from the bottom left.
/// A press and its release reported within one frame are both seen, in that order.
/// </summary>
public sealed class Input
{
    private readonly World world;
    private readonly List<Component> targets = new(8);
    private bool rawHeld;
    private Vector2 rawPosition;
    private int downs, ups, backs;
    private SceneObject? pressedObject;
    private Button? pressedButton;

    internal Input(World world) => this.world = world;

    // ---- What the game reads ------------------------------------------------------------------

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The pointer is down now.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Pointer position in screen pixels, bottom-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackDown { get; private set; }

    /// <summary>Whether more than one finger counts; the game turns it off, and a mouse has one pointer anyway.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The interface control pressed last: the button whose click is running.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The object that took the current press, if it landed on a collider.</summary>
    public SceneObject? PressedObject => pressedObject;

    /// <summary>The pointer's world point under the main camera (z is the camera's plane plus <paramref name="depth"/>).</summary>
    public Vector3 PointerWorld(float depth = 0) =>
        world.MainCamera?.ScreenToWorld(PointerPosition, depth) ?? new Vector3(PointerPosition, depth);

    // ---- What the host reports ----------------------------------------------------------------

    public void ReportPointerDown(Vector2 screen)
    {
        rawPosition = screen;
        if (rawHeld) return;
        rawHeld = true;
        downs++;
    }

    public void ReportPointerMove(Vector2 screen) => rawPosition = screen;

    public void ReportPointerUp(Vector2 screen)
    {
        rawPosition = screen;
        if (!rawHeld) return;
        rawHeld = false;
        ups++;
    }

    /// <summary>The window lost the pointer (focus lost, minimised): a held pointer is released.</summary>
    public void ReportPointerLost()
    {
        if (rawHeld) ReportPointerUp(rawPosition);
    }

    public void ReportBack() => backs++;

    // ---- Frame phases -------------------------------------------------------------------------

    internal void Sample()
    {
        PointerDown = downs > 0;
        PointerUp = ups > 0;
        PointerHeld = rawHeld;
        PointerPosition = rawPosition;
        BackDown = backs > 0;
        downs = ups = backs = 0;
    }

    /// <summary>
    /// Pointer routing: a press goes to the interactable button under the pointer, else to the topmost
    /// enabled collider; drag calls follow every frame while the pointer is held, and a release, both to
    /// the object that took the press.
    /// </summary>
    internal void Route()
    {
        if (PointerDown) Press();
        else if (PointerHeld && pressedObject is not null) Call(pressedObject, static c => c.OnPointerDrag());
        if (PointerUp) Release();
    }

    private void Press()
    {
        var worldPoint = PointerWorld().XY();
        var button = TopButtonAt(worldPoint);
        if (button is not null)
        {
            pressedButton = button;
            button.IsPressed = true;
            SelectedObject = button.SceneObject;
            return;
        }
        var collider = TopColliderAt(worldPoint);
        if (collider is null) return;
        pressedObject = collider.SceneObject;
        Call(pressedObject, static c => c.OnPointerDown());
    }

    private void Release()
    {
        if (pressedButton is not null)
        {
            var b = pressedButton;
            pressedButton = null;
            b.IsPressed = false;
            var area = b.IsDestroyed ? null : b.HitArea;
            if (b.IsUsable && area is not null && area.Contains(PointerWorld().XY()))
            {
                SelectedObject = b.SceneObject;
                b.Click();
            }
        }
        if (pressedObject is not null)
        {
            var o = pressedObject;
            pressedObject = null;
            Call(o, static c => c.OnPointerUp());
        }
    }

    private void Call(SceneObject o, Action<Component> call)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        targets.Clear();
        foreach (var c in o.Components) targets.Add(c);
        foreach (var c in targets)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                world.ReportException(c.ToString(), e);
            }
        }
    }

    /// <summary>The interactable button drawn on top at a world point: higher canvases first, later siblings above earlier ones.</summary>
    public Button? TopButtonAt(Vector2 worldPoint)
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        foreach (var canvas in world.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.SortingOrder < bestOrder) continue;
            var hit = LastButtonUnder(canvas.SceneObject, worldPoint);
            if (hit is not null && (best is null || canvas.SortingOrder >= bestOrder))
            {
                best = hit;
                bestOrder = canvas.SortingOrder;
            }
        }
        return best;
    }

    private static Button? LastButtonUnder(SceneObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy) return null;
        Button? found = null;
        var b = o.GetComponent<Button>();
        if (b is not null && b.IsUsable && b.HitArea is { RaycastTarget: true } area && area.Contains(p)) found = b;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = LastButtonUnder(o.Transform.GetChild(i).SceneObject, p);
            if (child is not null) found = child;
        }
        return found;
    }

    /// <summary>The enabled collider under a world point whose object is drawn on top.</summary>
    public Collider? TopColliderAt(Vector2 worldPoint)
    {
        Collider? best = null;
        (int Layer, int Order) bestKey = (int.MinValue, int.MinValue);
        // By index: asked every frame by the game's guide, it must make no garbage.
        var colliders = world.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || !c.OverlapPoint(worldPoint)) continue;
            var sprite = c.SceneObject.GetComponent<SpriteRenderer>();
            var key = sprite is null
                ? (int.MinValue + 1, 0)
                : (world.SortingLayers.IndexOf(sprite.SortingLayer), sprite.OrderInLayer);
            if (best is null || key.CompareTo(bestKey) >= 0)
            {
                best = c;
                bestKey = key;
            }
        }
        return best;
    }
}
