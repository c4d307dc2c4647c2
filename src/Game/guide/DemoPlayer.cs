using System.Numerics;
using Engine;
using Engine.Hosting;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Guide;

/// <summary>
/// The game playing by itself: before each frame it asks the game what it waits for (<see cref="NextActions"/>)
/// and makes that gesture through the same input reports as the mouse. It plays the fruit-ice line and the
/// ice-cream line in turn, round and round, choosing flavours, molds and decorations by its seed; at a
/// child's speed it pauses to think and shows its finger. It presses only what the game offers as a way on,
/// so it never opens the parents' corner, a link or the exit; started at a scene other than the first, it
/// is finished once that scene is done.
/// </summary>
public sealed class DemoPlayer : IDemoPlayer
{
    /// <summary>How long each gesture takes, as fast as the game goes and at a child's speed (seconds).</summary>
    private readonly record struct Timing(double Tap, double Drag, double Swipe, double ThinkMin, double ThinkMax, double After);

    private static readonly Timing FastTiming = new(Tap: 1 / 60.0, Drag: 0.3, Swipe: 0.12, ThinkMin: 0, ThinkMax: 0, After: 0);
    private static readonly Timing ChildTiming = new(Tap: 0.15, Drag: 1.2, Swipe: 0.25, ThinkMin: 0.7, ThinkMax: 1.4, After: 0.35);

    /// <summary>Longest stirring before the demo lets go and tries again; a stir takes under 2 s.</summary>
    private const double MaxHold = 8;

    /// <summary>How long the demo waits for a decoration it wants (a panel scrolling in) before it gives it up.</summary>
    private const double WishPatience = 6;

    /// <summary>A scene it was started at that offers nothing to do for this long (the parents' corner) is done with.</summary>
    private const double NothingToDo = 60;

    private readonly World world;
    private readonly Timing timing;
    private readonly bool child;
    private readonly GameRandom random;
    private readonly string? startScene;
    private readonly IEnumerator<bool> frames;
    private readonly List<NextAction> actions = new(32);
    private readonly Dictionary<string, string> picked = new(StringComparer.Ordinal);
    private readonly List<(string Group, int Count)> wishes = new();
    private readonly HashSet<string> used = new(StringComparer.Ordinal);
    private INextAction? wishesFor;
    private double wishWaited;
    private bool startSceneSeen;
    private double idle;
    private bool stopped;
    private bool down;
    private Vector2 finger;

    /// <param name="world">The world it plays.</param>
    /// <param name="firstScene">The game's own first scene: a run started there plays round and round.</param>
    public DemoPlayer(World world, string firstScene)
    {
        this.world = world;
        child = world.Options.DemoPace == DemoPace.Child;
        timing = child ? ChildTiming : FastTiming;
        random = new GameRandom(world.Options.Seed ^ 0xDE30_5EEDUL);
        var scene = world.Options.Scene;
        startScene = scene is not null && scene != firstScene ? scene : null;
        frames = Play().GetEnumerator();
    }

    /// <summary>The line it goes to when it is next offered the choice; after a line's end, the other one.</summary>
    public string LineToPlay { get; set; } = LevelSelection.IceScene;

    /// <summary>Gestures made so far.</summary>
    public int Gestures { get; private set; }

    /// <summary>The gesture made last (or being made).</summary>
    public NextAction? LastAction { get; private set; }

    /// <summary>A gesture is under way: the demo's finger is down.</summary>
    public bool InGesture => down;

    public bool Finished { get; private set; }

    public void BeforeFrame()
    {
        if (stopped || Finished) return;
        if (startScene is not null)
        {
            bool loaded = world.Scenes.IsLoaded(startScene);
            if (loaded) startSceneSeen = true;
            else if (startSceneSeen)
            {
                Finished = true;
                Stop();
                return;
            }
        }
        frames.MoveNext();
    }

    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        if (down) Up(finger);
        if (child) GuideHands.Of(world)?.DemoFinger(finger, false, shown: false);
    }

    // ---- Playing: each yield lets one frame run ------------------------------------------------

    private IEnumerable<bool> Play()
    {
        finger = world.MainCamera?.Transform.Position.XY() ?? Vector2.Zero;
        while (true)
        {
            if (!Decide(out var action))
            {
                idle += Time.FixedFrame;
                if (startScene is not null && idle > NothingToDo)
                {
                    world.Log.Info($"the demo finds nothing to play in \"{startScene}\"");
                    Finished = true;
                }
                ShowFinger();
                yield return true;
                continue;
            }
            idle = 0;
            if (child && !action.Hurry)
            {
                // A moment to look, the finger gliding over to where it will touch.
                // Longer over the eaten popsicle, and over an advert, as someone would look at it before closing it.
                double think = random.Range((float)timing.ThinkMin, (float)timing.ThinkMax) *
                    (action.Group == Decoration.EndChoice || world.Modal is not null ? 2.5 : 1);
                var from = finger;
                int n = Frames(think);
                for (int i = 1; i <= n; i++)
                {
                    finger = Vector2.Lerp(from, action.From, Ease(Math.Min(1, i / (n * 0.7f))));
                    ShowFinger();
                    yield return true;
                }
                // The game may have moved on meanwhile: the same thing, where it stands now, or think again.
                if (!Refresh(ref action)) continue;
            }
            LastAction = action;
            foreach (var frame in Perform(action)) yield return frame;
            Gestures++;
            for (int i = Frames(timing.After); i > 0 && timing.After > 0; i--)
            {
                ShowFinger();
                yield return true;
            }
        }
    }

    private IEnumerable<bool> Perform(NextAction a)
    {
        switch (a.Gesture)
        {
            case Gesture.Press:
            case Gesture.Tap:
                Down(a.From);
                for (int i = Frames(timing.Tap); i > 0; i--) yield return Held();
                Up(a.From);
                yield return ShowFinger();
                break;
            case Gesture.Drag:
            case Gesture.Swipe:
                Down(a.From);
                yield return Held();
                int n = Frames(a.Gesture == Gesture.Drag ? timing.Drag : timing.Swipe);
                for (int i = 1; i <= n; i++)
                {
                    float u = i / (float)n;
                    Move(Vector2.Lerp(a.From, a.To, a.Gesture == Gesture.Drag ? Ease(u) : u));
                    yield return Held();
                }
                Up(a.To);
                yield return ShowFinger();
                break;
            case Gesture.Hold:
                foreach (var frame in Stir(a)) yield return frame;
                break;
        }
    }

    /// <summary>Presses the spoon and moves it round inside the stirring area until the game stops asking for it.</summary>
    private IEnumerable<bool> Stir(NextAction a)
    {
        Down(a.From);
        var grip = a.Target.Transform.Position.XY() - a.From;
        yield return Held();
        var centre = a.Area.Center;
        var radius = a.Area.Size * 0.35f;
        double angle = 0;
        for (int frame = 0; frame < Frames(MaxHold); frame++)
        {
            angle += child ? 0.12 : 0.3;
            var spoonAt = centre + new Vector2((float)Math.Cos(angle) * radius.X, (float)Math.Sin(angle) * radius.Y);
            Move(spoonAt - grip);
            yield return Held();
            if (!StillOffered(a)) break;
        }
        Up(finger);
        yield return ShowFinger();
    }

    // ---- Choosing --------------------------------------------------------------------------------

    /// <summary>What to do now: a wanted decoration first, then the way on, choosing among alternatives by the seed.</summary>
    private bool Decide(out NextAction action)
    {
        action = default;
        if (!NextActions.Collect(world, actions)) return false;
        ForgetGroupsNotOffered();
        if (Wanted(out action, out bool waiting)) return true;
        if (waiting) return false;

        int firstRequired = actions.FindIndex(x => !x.Optional);
        if (firstRequired < 0) return false;
        var first = actions[firstRequired];
        if (first.Group is not { } group)
        {
            action = first;
            return true;
        }
        if (!picked.TryGetValue(group, out var choice) || !Offered(group, choice))
        {
            choice = Pick(group);
            picked[group] = choice;
        }
        foreach (var x in actions)
            if (!x.Optional && x.Group == group && x.Choice == choice)
            {
                action = x;
                if (group == LevelSelection.LineChoice) world.Log.Info($"the demo plays \"{choice}\"");
                if (group == Decoration.EndChoice) LineToPlay = OtherLine(CurrentLine());
                return true;
            }
        return false;
    }

    /// <summary>The choice among a group's alternatives: the line whose turn it is, the end button that leads there, else by the seed.</summary>
    private string Pick(string group)
    {
        if (group == LevelSelection.LineChoice && Offered(group, LineToPlay)) return LineToPlay;
        if (group == Decoration.EndChoice)
        {
            // From the fruit-ice line to the choice of line; from the ice-cream line round through the menu.
            var wanted = CurrentLine() == LevelSelection.IceScene ? Decoration.EndLines : Decoration.EndHome;
            if (Offered(group, wanted)) return wanted;
        }
        int count = 0;
        foreach (var x in actions)
            if (x.Group == group && !x.Optional) count++;
        int k = random.Range(0, count);
        foreach (var x in actions)
            if (x.Group == group && !x.Optional && k-- == 0) return x.Choice ?? "";
        return "";
    }

    /// <summary>
    /// The decorations it wants on this popsicle, chosen by the seed when the decorating begins: a stick, one
    /// to three batches of sprinkles of different kinds, a sauce, in a random order. Each is reached through
    /// its panel's button when the panel is closed.
    /// </summary>
    private bool Wanted(out NextAction action, out bool waiting)
    {
        action = default;
        waiting = false;
        INextAction? source = null;
        foreach (var x in actions)
            if (x.Optional) source = x.Source;
        if (source is null) return false;
        if (source != wishesFor)
        {
            wishesFor = source;
            MakeWishes();
        }
        while (wishes.Count > 0)
        {
            var (group, count) = wishes[0];
            int finals = 0, towards = -1;
            for (int i = 0; i < actions.Count; i++)
            {
                var x = actions[i];
                if (!x.Optional || x.Group != group) continue;
                if (x.Towards) towards = i;
                else if (x.Choice is not null && !used.Contains(x.Choice)) finals++;
            }
            if (finals > 0)
            {
                int k = random.Range(0, finals);
                foreach (var x in actions)
                    if (x.Optional && x.Group == group && !x.Towards && x.Choice is not null && !used.Contains(x.Choice) && k-- == 0)
                    {
                        action = x;
                        used.Add(x.Choice);
                        wishes[0] = (group, count - 1);
                        if (count - 1 <= 0) wishes.RemoveAt(0);
                        wishWaited = 0;
                        return true;
                    }
            }
            if (towards >= 0)
            {
                action = actions[towards];
                return true;
            }
            // Its panel is opening: wait a little for it, but not for ever.
            wishWaited += Time.FixedFrame;
            if (wishWaited < WishPatience)
            {
                waiting = true;
                return false;
            }
            wishes.RemoveAt(0);
            wishWaited = 0;
        }
        return false;
    }

    private void MakeWishes()
    {
        wishes.Clear();
        used.Clear();
        wishWaited = 0;
        var groups = new List<(string, int)>
        {
            (Decoration.StickChoice, 1),
            (Decoration.SprinklesChoice, 1 + random.Range(0, 3)),
            (Decoration.SauceChoice, 1),
        };
        while (groups.Count > 0)
        {
            int k = random.Range(0, groups.Count);
            wishes.Add(groups[k]);
            groups.RemoveAt(k);
        }
    }

    private bool Offered(string group, string choice)
    {
        foreach (var x in actions)
            if (x.Group == group && x.Choice == choice) return true;
        return false;
    }

    private void ForgetGroupsNotOffered()
    {
        if (picked.Count == 0) return;
        foreach (var group in picked.Keys.ToList())
            if (!actions.Exists(x => x.Group == group)) picked.Remove(group);
    }

    /// <summary>After a pause: the same gesture on the same thing if the game still waits for it, with its points as they are now.</summary>
    private bool Refresh(ref NextAction action)
    {
        NextActions.Collect(world, actions);
        foreach (var x in actions)
            if (x.Target == action.Target && x.Gesture == action.Gesture && x.Choice == action.Choice)
            {
                action = x;
                return true;
            }
        return false;
    }

    private bool StillOffered(NextAction a)
    {
        NextActions.Collect(world, actions);
        foreach (var x in actions)
            if (x.Target == a.Target && x.Gesture == a.Gesture) return true;
        return false;
    }

    private string? CurrentLine()
    {
        if (world.Scenes.IsLoaded(LevelSelection.IceScene)) return LevelSelection.IceScene;
        if (world.Scenes.IsLoaded(LevelSelection.IceCreamScene)) return LevelSelection.IceCreamScene;
        return null;
    }

    private static string OtherLine(string? line) => line == LevelSelection.IceScene ? LevelSelection.IceCreamScene : LevelSelection.IceScene;

    // ---- The finger --------------------------------------------------------------------------------

    private void Down(Vector2 at)
    {
        finger = at;
        down = true;
        world.Input.ReportPointerDown(ToScreen(at));
        ShowFinger();
    }

    private void Move(Vector2 at)
    {
        finger = at;
        world.Input.ReportPointerMove(ToScreen(at));
    }

    private void Up(Vector2 at)
    {
        finger = at;
        down = false;
        world.Input.ReportPointerUp(ToScreen(at));
    }

    private bool Held() => ShowFinger();

    private bool ShowFinger()
    {
        if (child) GuideHands.Of(world)?.DemoFinger(finger, down);
        return true;
    }

    private Vector2 ToScreen(Vector2 p) => world.MainCamera?.WorldToScreen(new Vector3(p, 0)) ?? p;

    private static int Frames(double seconds) => Math.Max(1, (int)Math.Round(seconds / Time.FixedFrame));

    private static float Ease(float u)
    {
        u = Math.Clamp(u, 0, 1);
        return u * u * (3 - 2 * u);
    }
}
