using System.Numerics;
using Engine;

namespace FrostyKitchen.FrontEnd;

/// <summary>
/// The way into the parents' corner for grown-ups only: the small button must be held for
/// <see cref="HoldToOpen.HoldSeconds"/>, then the gate asks for three numbers in an order written in words. Any
/// wrong tap closes the gate; the hold starts it again with a new question.
/// </summary>
public sealed partial class ParentalGate : Component
{
    public const int Digits = 3;

    private static readonly string[] Words = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };

    // Orders in which the buttons are asked for, as button indices. Left to right and right to left are
    // left out, so sweeping along the row never passes.
    private static readonly int[][] Orders = { new[] { 0, 2, 1 }, new[] { 1, 0, 2 }, new[] { 1, 2, 0 }, new[] { 2, 0, 1 } };

    public Text? question;

    /// <summary>The three number buttons, left to right; each has a label as its first child.</summary>
    public List<SceneObject> numberButtons = new();

    /// <summary>What passing the gate does (scene data: open the parents' corner).</summary>
    public Action? passed;

    private readonly int[] shown = new int[Digits];
    private int[] order = Orders[0];
    private int step;

    /// <summary>The numbers on the buttons, left to right, for the current question.</summary>
    public IReadOnlyList<int> ShownNumbers => shown;

    /// <summary>The numbers to tap, in order.</summary>
    public IEnumerable<int> Answer => order.Select(i => shown[i]);

    /// <summary>Draws a new question and shows the gate.</summary>
    public void Open()
    {
        var r = World.Random;
        var pool = Enumerable.Range(1, 9).ToList();
        for (int i = 0; i < Digits; i++)
        {
            int k = r.Range(0, pool.Count);
            shown[i] = pool[k];
            pool.RemoveAt(k);
        }
        order = Orders[r.Range(0, Orders.Length)];
        step = 0;
        if (question is not null)
            question.Value = $"Tap {Words[shown[order[0]]]}, then {Words[shown[order[1]]]}, then {Words[shown[order[2]]]}";
        for (int i = 0; i < numberButtons.Count && i < Digits; i++)
        {
            var b = numberButtons[i];
            if (b.FindChild("Label")?.GetComponent<Text>() is { } label) label.Value = shown[i].ToString();
            if (b.GetComponent<Image>() is { } image) image.Color = Color.White;
            if (b.GetComponent<Button>() is { } button) button.Interactable = true;
        }
        SceneObject.SetActive(true);
    }

    /// <summary>A number button was tapped (bound with its index, left to right).</summary>
    public void Tap(int button)
    {
        if (!SceneObject.ActiveSelf) return;
        if (button != order[step])
        {
            Close();
            return;
        }
        // A found number stays marked and cannot be tapped again.
        var b = numberButtons[button];
        if (b.GetComponent<Image>() is { } image) image.Color = new Color(0.6f, 1f, 0.6f, 1f);
        if (b.GetComponent<Button>() is { } btn) btn.Interactable = false;
        if (++step < Digits) return;
        Close();
        passed?.Invoke();
    }

    public void Close() => SceneObject.SetActive(false);
}

/// <summary>
/// On the parents' button: holding it for <see cref="HoldSeconds"/> opens the gate, while a ring grows
/// around it. A short tap shows a hint for grown-ups instead.
/// </summary>
public sealed class HoldToOpen : Component
{
    public const float HoldSeconds = 2f;
    public const float HintSeconds = 3f;

    public ParentalGate? gate;
    public SceneObject? ring;
    public SceneObject? hint;

    private float held;
    private bool opened;
    private float hintLeft;

    public float Held => held;

    protected override void Update()
    {
        var button = SceneObject.GetComponent<Button>();
        if (button is null) return;
        float dt = World.Time.UnscaledDeltaTime;
        bool onButton = button.IsPressed && button.IsUsable && button.HitArea is { } area && area.Contains(World.Input.PointerWorld().XY());
        if (onButton)
        {
            if (!opened)
            {
                held += dt;
                if (held >= HoldSeconds)
                {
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
            if (!button.IsPressed) opened = false;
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
