using System.Numerics;
using Engine;

namespace FrostyKitchen.FrontEnd;

/// <summary>
/// A question for grown-ups: one number times another, both written in words, whose answer has three
/// different digits. A child who cannot read cannot start on it, and one who reads number words has not
/// learnt to multiply like this yet.
/// </summary>
public readonly record struct GateQuestion(int First, int Second)
{
    public int Answer => First * Second;

    /// <summary>The question in a language, its numbers in that language's words.</summary>
    public string Text(Language language) =>
        language.Texts.Question(language.NumberWords(First), language.NumberWords(Second));

    /// <summary>
    /// Every question the gate asks: a one-digit number from 3 to 9 times a two-digit one from 13 to 49
    /// that is not a round ten, either way round, with an answer from 100 to 999 whose three digits all
    /// differ (a pad tapped in any fixed pattern then never finds two of them under one place).
    /// </summary>
    public static readonly IReadOnlyList<GateQuestion> All = Build();

    private static GateQuestion[] Build()
    {
        var list = new List<GateQuestion>();
        for (int small = 3; small <= 9; small++)
            for (int large = 13; large <= 49; large++)
            {
                int answer = small * large;
                if (large % 10 == 0 || answer < 100 || answer > 999 || !DigitsDiffer(answer)) continue;
                list.Add(new GateQuestion(small, large));
                list.Add(new GateQuestion(large, small));
            }
        return list.ToArray();
    }

    private static bool DigitsDiffer(int n)
    {
        int a = n / 100, b = n / 10 % 10, c = n % 10;
        return a != b && b != c && a != c;
    }

    public static GateQuestion Draw(GameRandom random) => All[random.Range(0, All.Count)];
}

/// <summary>
/// How the gates of one run stand: a wrong answer locks every gate for a while, longer after each
/// wrong answer in a row, and a right one ends the run of failures. The run of failures is kept between
/// runs of the game, so starting the game again does not start the waits afresh.
/// </summary>
public sealed class ParentalLock : Component
{
    public const string ObjectName = "Parental Lock";

    /// <summary>Wrong answers in a row, kept.</summary>
    public const string FailuresKey = "GateFailures";

    public const float FirstLockSeconds = 10f;
    public const float LongestLockSeconds = 120f;

    private double lockedUntil;

    /// <summary>The wait after the given number of wrong answers in a row: 10 s, doubling each time, up to two minutes.</summary>
    public static float LockSecondsAfter(int failures) =>
        failures <= 0 ? 0 : MathF.Min(LongestLockSeconds, FirstLockSeconds * MathF.Pow(2, Math.Min(failures, 16) - 1));

    /// <summary>The lock of <paramref name="world"/>, made on first use and kept for the whole run.</summary>
    public static ParentalLock Of(World world)
    {
        if (world.FindComponent<ParentalLock>(ObjectName) is { } found) return found;
        var o = world.CreateObject(ObjectName);
        o.DontDestroyOnLoad();
        return o.AddComponent<ParentalLock>();
    }

    /// <summary>The lock a component of <paramref name="world"/> found before, or the world's, looked up once.</summary>
    internal static ParentalLock Of(World world, ref ParentalLock? known)
    {
        if (!EngineObject.Exists(known) || known!.World != world) known = Of(world);
        return known;
    }

    public int Failures => World.Settings.GetInt(FailuresKey);

    /// <summary>The length of the lock in force (or of the last one).</summary>
    public float LockSeconds { get; private set; }

    /// <summary>Seconds of real time until the gates open again; 0 when they are open.</summary>
    public float SecondsLeft => (float)Math.Max(0, lockedUntil - World.Time.RealTime);

    public bool IsLocked => SecondsLeft > 0;

    /// <summary>Failures in a row past which the wait grows no longer; the count kept stops there too.</summary>
    public static readonly int FailuresToLongest = Enumerable.Range(1, 16).First(n => LockSecondsAfter(n) >= LongestLockSeconds);

    public void Failed()
    {
        int failures = Math.Min(Failures + 1, FailuresToLongest);
        SetFailures(failures);
        LockSeconds = LockSecondsAfter(failures);
        lockedUntil = World.Time.RealTime + LockSeconds;
    }

    public void Passed()
    {
        SetFailures(0);
        lockedUntil = 0;
    }

    // The settings file is written only when the count changes.
    private void SetFailures(int failures)
    {
        if (Failures != failures || !World.Settings.HasKey(FailuresKey)) World.Settings.SetInt(FailuresKey, failures);
    }
}

/// <summary>
/// The gate before everything meant for grown-ups: the parents' corner and every link out of the game.
/// It asks a <see cref="GateQuestion"/> and takes the answer on a pad whose ten digits and green tick are
/// shuffled over twelve places each time a question is drawn, so no place or order gives anything away.
/// The tick, or a fourth digit, ends the try: the right three digits pass, anything else closes the gate
/// and locks it (<see cref="ParentalLock"/>). While open it covers the game, which waits behind it; the
/// back key and "Not now" close it without a try.
/// </summary>
public sealed partial class ParentalGate : Component
{
    public const int Places = 12;
    public const int Digits = 3;

    /// <summary>What a place of the pad holds, besides the digits 0 to 9.</summary>
    public const int Tick = 10, Empty = 11;

    public Text? question;
    public Text? entry;

    /// <summary>The pad's twelve places in a fixed grid; each has a button with a label child and a tick picture child.</summary>
    public List<SceneObject> keys = new();

    /// <summary>What shows while a question can be answered (question, pad, entry).</summary>
    public SceneObject? questionView;

    /// <summary>What shows while the gate is locked: the padlock and its countdown.</summary>
    public SceneObject? lockedView;

    /// <summary>What passing the gate does (open the parents' corner, or the link the gate guards).</summary>
    public Action? passed;

    private readonly int[] layout = new int[Places];
    private string typed = "";
    private GateQuestion current;
    private bool asking;

    public GateQuestion Current => current;

    /// <summary>What each place holds now: a digit, <see cref="Tick"/> or <see cref="Empty"/>.</summary>
    public IReadOnlyList<int> Layout => layout;

    /// <summary>The place that holds <paramref name="key"/> now.</summary>
    public int PlaceOf(int key) => Array.IndexOf(layout, key);

    /// <summary>True while a question is up (open and not locked).</summary>
    public bool Asking => asking && SceneObject.ActiveSelf;

    private ParentalLock? knownLock;

    private ParentalLock Lock => ParentalLock.Of(World, ref knownLock);

    /// <summary>Shows the gate over the game: a fresh question, or the countdown while locked.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        World.Modal = SceneObject;
        if (Lock.IsLocked) ShowLocked();
        else Ask();
    }

    public void Close()
    {
        asking = false;
        if (World.Modal == SceneObject) World.Modal = null;
        SceneObject.SetActive(false);
    }

    private void ShowLocked()
    {
        asking = false;
        questionView?.SetActive(false);
        lockedView?.SetActive(true);
    }

    private void Ask()
    {
        var r = World.Random;
        current = GateQuestion.Draw(r);
        for (int i = 0; i < Places; i++) layout[i] = i;
        for (int i = Places - 1; i > 0; i--)
        {
            int j = r.Range(0, i + 1);
            (layout[i], layout[j]) = (layout[j], layout[i]);
        }
        for (int i = 0; i < keys.Count && i < Places; i++) ShowKey(i, layout[i]);
        typed = "";
        ShowTyped();
        if (question is not null) question.Value = current.Text(Languages.Current(World));
        lockedView?.SetActive(false);
        questionView?.SetActive(true);
        asking = true;
    }

    private static readonly string[] DigitNames = Enumerable.Range(0, 10).Select(d => d.ToString()).ToArray();

    private Text?[]? labels;
    private SceneObject?[]? ticks;

    private void ShowKey(int place, int key)
    {
        if (labels is null || ticks is null)
        {
            labels = keys.Select(k => k.FindChild("Label")?.GetComponent<Text>()).ToArray();
            ticks = keys.Select(k => k.FindChild("Tick")).ToArray();
        }
        keys[place].SetActive(key != Empty);
        if (labels[place] is { } label) label.Value = key <= 9 ? DigitNames[key] : "";
        ticks[place]?.SetActive(key == Tick);
    }

    private void ShowTyped()
    {
        if (entry is null) return;
        var shown = new char[Digits * 2 - 1];
        for (int i = 0; i < Digits; i++)
        {
            shown[i * 2] = i < typed.Length ? typed[i] : '_';
            if (i > 0) shown[i * 2 - 1] = ' ';
        }
        entry.Value = new string(shown);
    }

    /// <summary>A place of the pad was pressed (bound with its place, left to right and top to bottom).</summary>
    public void Press(int place)
    {
        if (!Asking || place < 0 || place >= Places) return;
        int key = layout[place];
        if (key == Empty) return;
        if (key == Tick)
        {
            if (typed == current.Answer.ToString()) Pass();
            else Fail();
            return;
        }
        // No answer has four digits.
        if (typed.Length == Digits)
        {
            Fail();
            return;
        }
        typed += (char)('0' + key);
        ShowTyped();
    }

    private void Pass()
    {
        Lock.Passed();
        Close();
        passed?.Invoke();
    }

    private void Fail()
    {
        Lock.Failed();
        Close();
    }

    protected override void Update()
    {
        if (World.Modal == SceneObject && World.Input.ModalBackDown)
        {
            Close();
            return;
        }
        // The wait is over while the countdown shows: the question comes.
        if (!asking && lockedView is { ActiveSelf: true } && !Lock.IsLocked) Ask();
    }

    protected override void OnDisable()
    {
        asking = false;
        if (World.Modal == SceneObject) World.Modal = null;
    }
}

/// <summary>
/// A calm countdown while the gates are locked: a ring of dots around a padlock, which go out one by one
/// until the lock ends. Hidden while the gates are open.
/// </summary>
public sealed class LockCountdown : Component
{
    public List<SceneObject> dots = new();

    /// <summary>What shows only while locked (the ring itself); empty keeps the dots' parent as it is.</summary>
    public SceneObject? ring;

    private ParentalLock? known;

    protected override void Update()
    {
        var l = ParentalLock.Of(World, ref known);
        bool locked = l.IsLocked;
        ring?.SetActive(locked);
        if (!locked || l.LockSeconds <= 0) return;
        int lit = (int)MathF.Ceiling(l.SecondsLeft / l.LockSeconds * dots.Count);
        for (int i = 0; i < dots.Count; i++) dots[i].SetActive(i < lit);
    }
}

/// <summary>
/// On the parents' button: holding it for <see cref="HoldSeconds"/> opens the gate, while a ring grows
/// around it. A short press shows a hint for grown-ups instead. While the gates are locked it does nothing
/// and its countdown shows.
/// </summary>
public sealed class HoldToOpen : Component
{
    public const float HoldSeconds = 2f;
    public const float HintSeconds = 3f;

    public ParentalGate? gate;
    public SceneObject? ring;
    public SceneObject? hint;

    private float held;
    private float hintLeft;
    private ParentalLock? known;

    // The press that is being held, and the one that opened the gate: a press opens it once, and the next
    // press counts afresh even when nothing here saw the release between (the gate covered the game).
    private int heldPress, openedBy = -1;

    public float Held => held;

    protected override void Update()
    {
        var button = SceneObject.GetComponent<Button>();
        if (button is null) return;
        float dt = World.Time.UnscaledDeltaTime;
        int press = button.PressCount;
        if (press != heldPress)
        {
            heldPress = press;
            held = 0;
        }
        bool locked = ParentalLock.Of(World, ref known).IsLocked;
        bool onButton = !locked && button.IsPressed && button.IsUsable && button.HitArea is { } area && area.Contains(World.Input.PointerWorld().XY());
        bool opened = openedBy == press;
        if (onButton)
        {
            if (!opened)
            {
                held += dt;
                if (held >= HoldSeconds)
                {
                    openedBy = press;
                    opened = true;
                    gate?.Open();
                }
            }
        }
        else
        {
            // Let go (or slid off) before the time: a hint for the grown-up who tried.
            if (held > 0 && !opened) hintLeft = HintSeconds;
            held = 0;
        }

        if (ring is not null)
        {
            bool show = held > 0 && !opened;
            ring.SetActive(show);
            if (show)
            {
                float u = held / HoldSeconds;
                ring.Transform.LocalScale = new Vector3(0.7f + 0.3f * u, 0.7f + 0.3f * u, 1);
                if (ring.GetComponent<Image>() is { } image) image.Color = new Color(1f, 0.85f + 0.15f * u, 0.3f + 0.7f * u, 0.4f + 0.6f * u);
            }
        }
        if (hint is not null)
        {
            if (hintLeft > 0) hintLeft -= dt;
            hint.SetActive(hintLeft > 0);
        }
    }
}
