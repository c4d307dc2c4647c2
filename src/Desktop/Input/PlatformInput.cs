using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Engine.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

namespace FrostyKitchen.Desktop.Input;

/// <summary>
/// The pointer and the keys, taken from the window's own event stream: an SDL event watch copies every
/// press, release, move and key press as it happens, in order, and each frame starts by handing what
/// came since to the engine's input. Reading the mouse once a frame would miss a click that starts and
/// ends between two frames, and a drag made of absolute moves (a pen, a touch screen, a remote desktop).
/// </summary>
internal sealed unsafe class PlatformInput : IDisposable
{
    private enum Holder { None, Mouse, Finger }

    private readonly Sdl sdl;
    private readonly GameWindow window;
    private readonly GraphicsDevice device;
    private readonly object gate = new();
    private List<Sdl.Event> arrived = new(64);
    private List<Sdl.Event> taken = new(64);
    private GCHandle self;
    private Holder holder;
    private long fingerTouch, fingerId;
    private NVector2? hover;
    private IntPtr handCursor, arrowCursor;
    private bool showsHand;

    private PlatformInput(Sdl sdl, GameWindow window, GraphicsDevice device)
    {
        this.sdl = sdl;
        this.window = window;
        this.device = device;
        self = GCHandle.Alloc(this);
        sdl.AddEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
    }

    /// <summary>Starts watching the window's events; null (logged) where SDL cannot be reached.</summary>
    public static PlatformInput? Start(GameWindow window, GraphicsDevice device, Log log)
    {
        var sdl = Sdl.Open(out var why);
        if (sdl is null)
        {
            log.Error($"the pointer and the keys cannot be read: {why}");
            return null;
        }
        return new PlatformInput(sdl, window, device);
    }

    internal Sdl Library => sdl;

    /// <summary>The window's id in SDL's events.</summary>
    internal uint WindowId => sdl.WindowId(window.Handle);

    internal Point WindowSize => new(window.ClientBounds.Width, window.ClientBounds.Height);

    /// <summary>The hand is showing: the pointer is over something to press, or dragging it.</summary>
    internal bool ShowsHand => showsHand;

    // ---- On the event thread ------------------------------------------------------------------------

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr state, Sdl.Event* e)
    {
        // Nothing may be thrown back into SDL; a watch's answer is not used.
        try
        {
            if (Wanted(*e) && GCHandle.FromIntPtr(state).Target is PlatformInput input) input.Arrive(*e);
        }
        catch (Exception)
        {
            // Only a dying process gets here (the handle freed under a late event).
        }
        return 1;
    }

    private static bool Wanted(in Sdl.Event e) => e.Type switch
    {
        Sdl.MouseMotion or Sdl.MouseButtonDown or Sdl.MouseButtonUp or Sdl.FingerDown or Sdl.FingerUp or Sdl.FingerMotion
            or Sdl.KeyDown => true,
        Sdl.WindowEvent => e.Window.Event is Sdl.WindowFocusLost or Sdl.WindowMinimized or Sdl.WindowHidden,
        _ => false,
    };

    private void Arrive(in Sdl.Event e)
    {
        lock (gate)
        {
            // While the game is paused, moves would pile up: only the last of a run matters to a frame.
            if (e.Type == Sdl.MouseMotion && arrived.Count > 0 && arrived[^1].Type == Sdl.MouseMotion &&
                arrived[^1].Motion.Which == e.Motion.Which)
                arrived[^1] = e;
            else arrived.Add(e);
        }
    }

    // ---- On the game thread -------------------------------------------------------------------------

    /// <summary>At the start of a frame: everything that arrived since the last, in order.</summary>
    public void Deliver(GameSession session)
    {
        lock (gate) (arrived, taken) = (taken, arrived);
        foreach (var e in taken)
        {
            // While the demo plays, a real press or key hands the game over and then does its own work;
            // moves alone leave the demo be (a mouse nudged on a shop's counter), and so does focus.
            if (session.DemoPlaying)
            {
                if (!TakesOver(e)) continue;
                session.HandToPlayer();
            }
            Handle(e, session.World.Input, session);
        }
        taken.Clear();
    }

    private bool TakesOver(in Sdl.Event e) => e.Type switch
    {
        Sdl.MouseButtonDown => e.Button.Which != Sdl.TouchMouseId,
        Sdl.FingerDown => IsScreen(e.Finger.TouchId),
        Sdl.KeyDown => e.Key.Repeat == 0,
        _ => false,
    };

    private void Handle(in Sdl.Event e, Engine.Input input, IHostKeys keys)
    {
        // Mouse events that SDL makes up from a finger are left out: the finger's own events carry it.
        switch (e.Type)
        {
            case Sdl.MouseMotion when e.Motion.Which != Sdl.TouchMouseId && holder != Holder.Finger:
                input.ReportPointerMove(Point(e.Motion.X, e.Motion.Y));
                break;
            case Sdl.MouseButtonDown when e.Button is { Button: Sdl.LeftButton, Which: not Sdl.TouchMouseId } && holder == Holder.None:
                holder = Holder.Mouse;
                // A drag goes on outside the window, as in any desktop program.
                sdl.CaptureMouse(true);
                input.ReportPointerDown(Point(e.Button.X, e.Button.Y));
                break;
            case Sdl.MouseButtonUp when e.Button is { Button: Sdl.LeftButton, Which: not Sdl.TouchMouseId } && holder == Holder.Mouse:
                EndHold();
                input.ReportPointerUp(Point(e.Button.X, e.Button.Y));
                break;
            case Sdl.FingerDown when holder == Holder.None && IsScreen(e.Finger.TouchId):
                // The first finger drives the pointer; the others wait until it lifts.
                holder = Holder.Finger;
                (fingerTouch, fingerId) = (e.Finger.TouchId, e.Finger.FingerId);
                input.ReportPointerDown(FingerPoint(e.Finger));
                break;
            case Sdl.FingerMotion when IsHeldFinger(e.Finger):
                input.ReportPointerMove(FingerPoint(e.Finger));
                break;
            case Sdl.FingerUp when IsHeldFinger(e.Finger):
                holder = Holder.None;
                input.ReportPointerUp(FingerPoint(e.Finger));
                break;
            case Sdl.KeyDown when e.Key.Repeat == 0:
                Key(e.Key, input, keys);
                break;
            case Sdl.WindowEvent:
                // Focus gone mid-drag: the tool is let go where the pointer last was.
                if (holder != Holder.None) EndHold();
                input.ReportPointerLost();
                break;
        }
    }

    private static void Key(in Sdl.KeyRecord key, Engine.Input input, IHostKeys keys)
    {
        switch (key.KeyCode)
        {
            case Sdl.KeyEscape: input.ReportBack(); break;
            case Sdl.KeyM: keys.ToggleMute(); break;
            case Sdl.KeyF11: keys.ToggleFullScreen(); break;
            case Sdl.KeyReturn or Sdl.KeyKeypadEnter when (key.Modifiers & Sdl.ModAlt) != 0: keys.ToggleFullScreen(); break;
        }
    }

    private void EndHold()
    {
        if (holder == Holder.Mouse) sdl.CaptureMouse(false);
        holder = Holder.None;
    }

    private bool IsHeldFinger(in Sdl.FingerRecord f) => holder == Holder.Finger && f.TouchId == fingerTouch && f.FingerId == fingerId;

    // A touch pad's fingers move the mouse, which already reports them; SDL's touches made from the mouse are the mouse.
    private bool IsScreen(long touchId) => touchId != Sdl.MouseTouchId && sdl.TouchDeviceType(touchId) is Sdl.TouchDirect or Sdl.TouchUnknown;

    private NVector2 FingerPoint(in Sdl.FingerRecord f) =>
        Point(f.X * window.ClientBounds.Width, f.Y * window.ClientBounds.Height);

    /// <summary>
    /// A window point (top-left origin) as engine screen pixels (bottom-left origin, back-buffer pixels),
    /// kept as where the pointer is for the cursor.
    /// </summary>
    private NVector2 Point(float x, float y)
    {
        var client = window.ClientBounds;
        var pp = device.PresentationParameters;
        float kx = client.Width > 0 ? pp.BackBufferWidth / (float)client.Width : 1;
        float ky = client.Height > 0 ? pp.BackBufferHeight / (float)client.Height : 1;
        var p = new NVector2(x * kx, pp.BackBufferHeight - y * ky);
        hover = p;
        return p;
    }

    // ---- The cursor ---------------------------------------------------------------------------------

    /// <summary>After the frame: the hand over what can be pressed or dragged now, the arrow elsewhere.</summary>
    public void ShowCursor(Engine.Input input)
    {
        bool hand = hover is { } p && input.IsOverPressable(p);
        if (hand == showsHand) return;
        var cursor = hand ? Cursor(ref handCursor, Sdl.CursorHand) : Cursor(ref arrowCursor, Sdl.CursorArrow);
        if (cursor == IntPtr.Zero) return;
        sdl.SetCursor(cursor);
        showsHand = hand;
    }

    private IntPtr Cursor(ref IntPtr made, int shape)
    {
        if (made == IntPtr.Zero) made = sdl.CreateSystemCursor(shape);
        return made;
    }

    public void Dispose()
    {
        if (!self.IsAllocated) return;
        sdl.DelEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
        self.Free();
        if (holder == Holder.Mouse) sdl.CaptureMouse(false);
        if (showsHand && arrowCursor != IntPtr.Zero) sdl.SetCursor(arrowCursor);
        if (handCursor != IntPtr.Zero) sdl.FreeCursor(handCursor);
        if (arrowCursor != IntPtr.Zero) sdl.FreeCursor(arrowCursor);
    }
}
