using System.Numerics;

namespace Engine;

/// <summary>
/// The primary pointer and the back key, sampled once at the start of each frame from what the host
/// reported since. Screen positions are in pixels from the bottom left. Reports wait in order: each
/// frame takes the moves up to the next press or release and that one change, so a press and its
/// release reported together are seen on two frames, and every press of a quick series gets its own.
/// </summary>
public sealed class Input
{
    private readonly World world;
    private readonly List<Component> targets = new(8);
    private readonly List<SpriteRenderer> tapPictures = new(4);
    private readonly List<PointerReport> reports = new(16);
    private int nextReport;
    private bool reportedHeld;
    private Vector2 reportedPosition;
    private int backs;
    private SceneObject? pressedObject;
    private Button? pressedButton;

    internal Input(World world) => this.world = world;

    private enum PointerChange : byte { Move, Down, Up }

    private readonly record struct PointerReport(PointerChange Change, Vector2 Position);

    // ---- What the game reads ------------------------------------------------------------------

    private bool down, up, held, back;

    /// <summary>The pointer went down in this frame (never while something covers the game).</summary>
    public bool PointerDown => down && Modal is null;

    /// <summary>The pointer went up in this frame (never while something covers the game).</summary>
    public bool PointerUp => up && Modal is null;

    /// <summary>The pointer is down now (never while something covers the game).</summary>
    public bool PointerHeld => held && Modal is null;

    /// <summary>Pointer position in screen pixels, bottom-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The back key (Escape) went down in this frame; while something covers the game it goes to that instead.</summary>
    public bool BackDown => back && Modal is null;

    /// <summary>What covers the whole game (<see cref="World.Modal"/>): it alone takes presses, on its own buttons.</summary>
    public SceneObject? Modal => world.Modal;

    /// <summary>The back key went down in this frame while something covered the game: meant for that cover.</summary>
    public bool ModalBackDown => back && Modal is not null;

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

    /// <summary>The pointer went down; a second press while it is down only moves it.</summary>
    public void ReportPointerDown(Vector2 screen)
    {
        if (reportedHeld)
        {
            ReportPointerMove(screen);
            return;
        }
        reportedHeld = true;
        Add(PointerChange.Down, screen);
    }

    public void ReportPointerMove(Vector2 screen)
    {
        // A frame sees only the last of the moves it takes, so a run of them waits as one.
        if (nextReport < reports.Count && reports[^1].Change == PointerChange.Move)
        {
            reports[^1] = new PointerReport(PointerChange.Move, screen);
            reportedPosition = screen;
            return;
        }
        Add(PointerChange.Move, screen);
    }

    /// <summary>The pointer was lifted; a release while it is up only moves it.</summary>
    public void ReportPointerUp(Vector2 screen)
    {
        if (!reportedHeld)
        {
            ReportPointerMove(screen);
            return;
        }
        reportedHeld = false;
        Add(PointerChange.Up, screen);
    }

    /// <summary>The window lost the pointer (focus lost, minimised): a held pointer is released where it was last.</summary>
    public void ReportPointerLost()
    {
        if (reportedHeld) ReportPointerUp(reportedPosition);
    }

    public void ReportBack() => backs++;

    private void Add(PointerChange change, Vector2 screen)
    {
        reports.Add(new PointerReport(change, screen));
        reportedPosition = screen;
    }

    // ---- Frame phases -------------------------------------------------------------------------

    internal void Sample()
    {
        down = up = false;
        while (nextReport < reports.Count)
        {
            var r = reports[nextReport++];
            PointerPosition = r.Position;
            if (r.Change == PointerChange.Down)
            {
                down = held = true;
                break;
            }
            if (r.Change == PointerChange.Up)
            {
                up = true;
                held = false;
                break;
            }
        }
        if (nextReport == reports.Count)
        {
            reports.Clear();
            nextReport = 0;
        }
        // Back presses count one a frame, like the pointer's.
        back = backs > 0;
        if (backs > 0) backs--;
    }

    /// <summary>
    /// Pointer routing: a press goes to the interactable button under the pointer, else to the topmost
    /// enabled collider; drag calls follow every frame while the pointer is held, and a release, both to
    /// the object that took the press.
    /// </summary>
    internal void Route()
    {
        // A cover that comes up during a press takes the pointer: what was held is let go at once.
        if (Modal is not null && pressedObject is not null) ReleaseObject();
        if (down) Press();
        else if (held && pressedObject is not null) Call(pressedObject, static c => c.OnPointerDrag());
        if (up) Release();
    }

    private void Press()
    {
        var (button, collider) = HitAt(PointerWorld().XY());
        if (button is not null)
        {
            pressedButton = button;
            button.IsPressed = true;
            button.PressCount++;
            SelectedObject = button.SceneObject;
            return;
        }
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
            if (b.IsUsable && area is not null && area.Contains(PointerWorld().XY()) && (Modal is null || b.SceneObject.IsUnder(Modal)))
            {
                SelectedObject = b.SceneObject;
                b.Click();
            }
        }
        if (pressedObject is not null) ReleaseObject();
    }

    private void ReleaseObject()
    {
        var o = pressedObject!;
        pressedObject = null;
        Call(o, static c => c.OnPointerUp());
    }

    private void Call(SceneObject o, Action<Component> call)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        targets.Clear();
        foreach (var c in o.Components) targets.Add(c);
        var before = world.EnterScene(o.Scene);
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
        world.LeaveScene(before);
    }

    /// <summary>What a press at a world point goes to: the interactable button on top, else the topmost enabled collider.</summary>
    private (Button? Button, Collider? Collider) HitAt(Vector2 worldPoint)
    {
        // While something covers the game only its own buttons take presses.
        if (Modal is { } cover) return (LastButtonUnder(cover, worldPoint), null);
        var button = TopButtonAt(worldPoint);
        return button is not null ? (button, null) : (null, TopColliderAt(worldPoint));
    }

    /// <summary>
    /// Whether the pointer at this screen point is dragging something, or a press there would work on
    /// something now: where a desktop host shows a hand. A press works when it reaches an interactable
    /// button or a collider whose object handles the pointer, or lands on an enabled tap target.
    /// </summary>
    public bool IsOverPressable(Vector2 screen)
    {
        if (PointerHeld && pressedObject is not null && HandlesPointer(pressedObject)) return true;
        var p = world.MainCamera?.ScreenToWorld(screen, 0).XY() ?? screen;
        var (button, collider) = HitAt(p);
        if (button is not null || (collider is not null && HandlesPointer(collider.SceneObject))) return true;
        if (Modal is not null) return false;
        // By index: the host asks this every frame, and a foreach over the interface boxes its enumerator.
        var colliders = world.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].IsTapTarget && colliders[i].BoundsContain(p.WithZ())) return true;
        for (int i = tapPictures.Count - 1; i >= 0; i--)
        {
            var picture = tapPictures[i];
            if (picture.IsDestroyed || !picture.IsTapTarget) tapPictures.RemoveAt(i);
            else if (picture.IsActiveAndEnabled && picture.Sprite is not null && picture.Bounds.Contains(p)) return true;
        }
        return false;
    }

    /// <summary>Keeps a picture that reads its own presses, for <see cref="IsOverPressable"/>.</summary>
    internal void AddTapPicture(SpriteRenderer picture)
    {
        if (!tapPictures.Contains(picture)) tapPictures.Add(picture);
    }

    private static bool HandlesPointer(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].TypeInfo.HasPointerHandlers && components[i].IsActiveAndEnabled) return true;
        return false;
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
