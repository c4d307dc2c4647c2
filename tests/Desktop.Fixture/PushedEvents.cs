using System.Globalization;
using FrostyKitchen.Desktop.Input;

namespace FrostyKitchen.Desktop.Fixture;

/// <summary>
/// Puts platform events into SDL's queue between two frames, as a mouse, a touch screen or a keyboard
/// would, from a plan of lines <c>FRAME WHAT [ARGS]</c>: after frame FRAME is drawn, WHAT is pushed, so
/// the next frame receives it. Points are window pixels from the top left.
/// <list type="bullet">
/// <item><c>move X Y</c>, <c>press X Y</c>, <c>release X Y</c>, <c>click X Y [N]</c> (N quick clicks): the mouse</item>
/// <item><c>touch-move</c>, <c>touch-press</c>, <c>touch-release X Y</c>: the mouse events SDL makes up from a finger</item>
/// <item><c>finger-down</c>, <c>finger-move</c>, <c>finger-up ID X Y</c>: a finger on a touch screen</item>
/// <item><c>key NAME</c> (down and up), <c>key-held NAME N</c> (down, N repeats, up), with NAME escape, m, f11,
/// return or alt+return</item>
/// <item><c>focus-lost</c> (and the focus back at once); <c>cursor</c> writes the cursor shown now</item>
/// </list>
/// </summary>
internal sealed class PushedEvents
{
    private readonly Dictionary<long, List<string[]>> plan = new();

    public PushedEvents(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var words = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length < 2 || words[0].StartsWith('#')) continue;
            long frame = long.Parse(words[0], CultureInfo.InvariantCulture);
            if (!plan.TryGetValue(frame, out var list)) plan[frame] = list = new List<string[]>();
            list.Add(words[1..]);
        }
    }

    public void AfterFrame(long frame, PlatformInput input)
    {
        if (!plan.TryGetValue(frame, out var lines)) return;
        foreach (var words in lines) Push(words, input, frame);
    }

    private static void Push(string[] w, PlatformInput input, long frame)
    {
        var sdl = input.Library;
        uint window = input.WindowId;
        int I(int i) => int.Parse(w[i], CultureInfo.InvariantCulture);
        void Send(Sdl.Event e)
        {
            if (!sdl.PushEvent(e)) throw new InvalidOperationException($"SDL refused the event {string.Join(' ', w)}");
        }
        switch (w[0])
        {
            case "move": Send(Motion(window, 0, I(1), I(2))); break;
            case "touch-move": Send(Motion(window, Sdl.TouchMouseId, I(1), I(2))); break;
            case "press": Send(Button(window, 0, Sdl.MouseButtonDown, I(1), I(2))); break;
            case "release": Send(Button(window, 0, Sdl.MouseButtonUp, I(1), I(2))); break;
            case "touch-press": Send(Button(window, Sdl.TouchMouseId, Sdl.MouseButtonDown, I(1), I(2))); break;
            case "touch-release": Send(Button(window, Sdl.TouchMouseId, Sdl.MouseButtonUp, I(1), I(2))); break;
            case "click":
                for (int i = w.Length > 3 ? I(3) : 1; i > 0; i--)
                {
                    Send(Button(window, 0, Sdl.MouseButtonDown, I(1), I(2)));
                    Send(Button(window, 0, Sdl.MouseButtonUp, I(1), I(2)));
                }
                break;
            case "finger-down": Send(Finger(input, Sdl.FingerDown, I(1), I(2), I(3))); break;
            case "finger-move": Send(Finger(input, Sdl.FingerMotion, I(1), I(2), I(3))); break;
            case "finger-up": Send(Finger(input, Sdl.FingerUp, I(1), I(2), I(3))); break;
            case "key":
                Send(Key(window, Sdl.KeyDown, w[1], repeat: false));
                Send(Key(window, Sdl.KeyUp, w[1], repeat: false));
                break;
            case "key-held":
                Send(Key(window, Sdl.KeyDown, w[1], repeat: false));
                for (int i = I(2); i > 0; i--) Send(Key(window, Sdl.KeyDown, w[1], repeat: true));
                Send(Key(window, Sdl.KeyUp, w[1], repeat: false));
                break;
            case "focus-lost":
                Send(WindowChange(window, Sdl.WindowFocusLost));
                Send(WindowChange(window, Sdl.WindowFocusGained));
                break;
            case "cursor":
                Console.Error.WriteLine($"input: cursor {(input.ShowsHand ? "hand" : "arrow")} {frame}");
                break;
            default: throw new InvalidOperationException($"unknown event {w[0]}");
        }
    }

    private static Sdl.Event Motion(uint window, uint which, int x, int y) => new()
    {
        Motion = new Sdl.MotionRecord { Type = Sdl.MouseMotion, WindowId = window, Which = which, X = x, Y = y },
    };

    private static Sdl.Event Button(uint window, uint which, uint type, int x, int y) => new()
    {
        Button = new Sdl.ButtonRecord
        {
            Type = type,
            WindowId = window,
            Which = which,
            Button = Sdl.LeftButton,
            State = (byte)(type == Sdl.MouseButtonDown ? 1 : 0),
            Clicks = 1,
            X = x,
            Y = y,
        },
    };

    // Fingers on a screen no one registered: SDL knows nothing of its kind, as with a screen it cannot name.
    private static Sdl.Event Finger(PlatformInput input, uint type, int id, int x, int y) => new()
    {
        Finger = new Sdl.FingerRecord
        {
            Type = type,
            TouchId = 7,
            FingerId = id,
            X = x / (float)input.WindowSize.X,
            Y = y / (float)input.WindowSize.Y,
            Pressure = type == Sdl.FingerUp ? 0 : 1,
            WindowId = input.WindowId,
        },
    };

    private static Sdl.Event Key(uint window, uint type, string name, bool repeat)
    {
        const ushort leftAlt = 0x0100;
        var (code, mods) = name switch
        {
            "escape" => (Sdl.KeyEscape, (ushort)0),
            "m" => (Sdl.KeyM, (ushort)0),
            "f11" => (Sdl.KeyF11, (ushort)0),
            "return" => (Sdl.KeyReturn, (ushort)0),
            "alt+return" => (Sdl.KeyReturn, leftAlt),
            _ => throw new InvalidOperationException($"unknown key {name}"),
        };
        return new Sdl.Event
        {
            Key = new Sdl.KeyRecord
            {
                Type = type,
                WindowId = window,
                State = (byte)(type == Sdl.KeyDown ? 1 : 0),
                Repeat = (byte)(repeat ? 1 : 0),
                KeyCode = code,
                Modifiers = mods,
            },
        };
    }

    private static Sdl.Event WindowChange(uint window, byte what) => new()
    {
        Window = new Sdl.WindowRecord { Type = Sdl.WindowEvent, WindowId = window, Event = what },
    };
}
