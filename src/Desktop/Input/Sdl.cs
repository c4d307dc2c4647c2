using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FrostyKitchen.Desktop.Input;

/// <summary>
/// The few calls and event records of the SDL2 library that MonoGame's window runs on, declared here
/// for the host's input: the same loaded copy, so an event watch sees the window's own events.
/// </summary>
internal sealed unsafe class Sdl
{
    // Event types.
    public const uint WindowEvent = 0x200, KeyDown = 0x300, KeyUp = 0x301;
    public const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    public const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;

    // Window event kinds.
    public const byte WindowHidden = 2, WindowMinimized = 7, WindowFocusGained = 12, WindowFocusLost = 13;

    public const byte LeftButton = 1;

    /// <summary>The device id of mouse events that SDL makes up from a touch.</summary>
    public const uint TouchMouseId = 0xFFFFFFFF;

    /// <summary>The touch id of touch events that SDL makes up from the mouse.</summary>
    public const long MouseTouchId = -1;

    public const int TouchDirect = 0, TouchUnknown = -1;

    // Key codes: printable keys are their character, the rest their scan code with bit 30 set.
    public const int KeyEscape = 27, KeyReturn = 13, KeyM = 'm';
    public const int KeyF11 = 68 | (1 << 30), KeyKeypadEnter = 88 | (1 << 30);
    public const ushort ModAlt = 0x0100 | 0x0200;

    public const int CursorArrow = 0, CursorHand = 11;

    private const uint InitVideo = 0x20;

    private readonly delegate* unmanaged[Cdecl]<uint, uint> wasInit;
    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, Event*, int>, IntPtr, void> addEventWatch;
    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, Event*, int>, IntPtr, void> delEventWatch;
    private readonly delegate* unmanaged[Cdecl]<int, int> captureMouse;
    private readonly delegate* unmanaged[Cdecl]<int, IntPtr> createSystemCursor;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, void> setCursor;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, void> freeCursor;
    private readonly delegate* unmanaged[Cdecl]<long, int> getTouchDeviceType;
    private readonly delegate* unmanaged[Cdecl]<Event*, int> pushEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, uint> getWindowId;

    private Sdl(IntPtr library)
    {
        wasInit = (delegate* unmanaged[Cdecl]<uint, uint>)NativeLibrary.GetExport(library, "SDL_WasInit");
        addEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, Event*, int>, IntPtr, void>)
            NativeLibrary.GetExport(library, "SDL_AddEventWatch");
        delEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, Event*, int>, IntPtr, void>)
            NativeLibrary.GetExport(library, "SDL_DelEventWatch");
        captureMouse = (delegate* unmanaged[Cdecl]<int, int>)NativeLibrary.GetExport(library, "SDL_CaptureMouse");
        createSystemCursor = (delegate* unmanaged[Cdecl]<int, IntPtr>)NativeLibrary.GetExport(library, "SDL_CreateSystemCursor");
        setCursor = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(library, "SDL_SetCursor");
        freeCursor = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(library, "SDL_FreeCursor");
        getTouchDeviceType = (delegate* unmanaged[Cdecl]<long, int>)NativeLibrary.GetExport(library, "SDL_GetTouchDeviceType");
        pushEvent = (delegate* unmanaged[Cdecl]<Event*, int>)NativeLibrary.GetExport(library, "SDL_PushEvent");
        getWindowId = (delegate* unmanaged[Cdecl]<IntPtr, uint>)NativeLibrary.GetExport(library, "SDL_GetWindowID");
    }

    /// <summary>The SDL whose video MonoGame has started, or null (with why) when it cannot be reached.</summary>
    public static Sdl? Open(out string? why)
    {
        why = null;
        try
        {
            foreach (var library in Candidates())
            {
                var sdl = new Sdl(library);
                // Another copy of the library on the machine would load, but hold none of the window's events.
                if ((sdl.wasInit(InitVideo) & InitVideo) != 0) return sdl;
            }
            why = $"no running copy of {FileName} was found";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = e.Message;
        }
        return null;
    }

    private static string FileName =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    // As MonoGame finds it (beside its assembly, in the package's runtime folder), then whatever copy the process has loaded.
    private static IEnumerable<IntPtr> Candidates()
    {
        if (NativeLibrary.TryLoad(FileName, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var found)) yield return found;
        foreach (ProcessModule m in Process.GetCurrentProcess().Modules)
            if (string.Equals(Path.GetFileName(m.FileName), FileName, StringComparison.OrdinalIgnoreCase) &&
                NativeLibrary.TryLoad(m.FileName, out var loaded))
                yield return loaded;
    }

    public void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, Event*, int> watch, IntPtr state) => addEventWatch(watch, state);

    public void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, Event*, int> watch, IntPtr state) => delEventWatch(watch, state);

    /// <summary>Keeps the pointer's events coming while it is outside the window (false where the system refuses).</summary>
    public bool CaptureMouse(bool on) => captureMouse(on ? 1 : 0) == 0;

    public IntPtr CreateSystemCursor(int shape) => createSystemCursor(shape);

    public void SetCursor(IntPtr cursor) => setCursor(cursor);

    public void FreeCursor(IntPtr cursor) => freeCursor(cursor);

    /// <summary>0 for a screen touched directly, 1 or 2 for a pad that moves a pointer, -1 for a device SDL does not know.</summary>
    public int TouchDeviceType(long touchId) => getTouchDeviceType(touchId);

    public bool PushEvent(in Event e)
    {
        var copy = e;
        return pushEvent(&copy) == 1;
    }

    public uint WindowId(IntPtr window) => getWindowId(window);

    // ---- Event records ----------------------------------------------------------------------------

    /// <summary>One event: 56 bytes whose first four say which of the records below it holds.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    public struct Event
    {
        [FieldOffset(0)] public uint Type;
        [FieldOffset(0)] public WindowRecord Window;
        [FieldOffset(0)] public KeyRecord Key;
        [FieldOffset(0)] public MotionRecord Motion;
        [FieldOffset(0)] public ButtonRecord Button;
        [FieldOffset(0)] public FingerRecord Finger;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct WindowRecord
    {
        public uint Type, Timestamp, WindowId;
        public byte Event, Padding1, Padding2, Padding3;
        public int Data1, Data2;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct KeyRecord
    {
        public uint Type, Timestamp, WindowId;
        public byte State, Repeat, Padding2, Padding3;
        public int ScanCode, KeyCode;
        public ushort Modifiers;
        public uint Unused;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct MotionRecord
    {
        public uint Type, Timestamp, WindowId, Which, Buttons;
        public int X, Y, XRel, YRel;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ButtonRecord
    {
        public uint Type, Timestamp, WindowId, Which;
        public byte Button, State, Clicks, Padding;
        public int X, Y;
    }

    /// <summary>A finger on a touch device; its position is a fraction of the window (0 to 1 across and down).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct FingerRecord
    {
        public uint Type, Timestamp;
        public long TouchId, FingerId;
        public float X, Y, DX, DY, Pressure;
        public uint WindowId;
    }
}
