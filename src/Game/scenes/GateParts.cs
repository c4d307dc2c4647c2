using System.Numerics;
using Engine;
using FrostyKitchen.FrontEnd;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the grown-ups' gate, shared by the main menu (before the parents' corner) and every link
/// out of the game: the panel with the question, the entry, the pad of twelve places and "Not now", and the
/// padlock with its countdown that shows instead while the gates are locked.
/// </summary>
internal static class GateParts
{
    public const string Name = "Parental Gate";
    public const string KeyName = "Key ";
    public const int Columns = 4;

    /// <summary>A place of the pad: its size and the distance between the middles of two places.</summary>
    public const float KeySize = 130, KeyStep = 145;

    public const float PadX = 235, PadTop = -15;

    public sealed record Parts(SceneObject Root, ParentalGate Gate, IReadOnlyList<SceneObject> Keys);

    /// <summary>The gate under <paramref name="parent"/>, hidden until opened. A gate before a link says that it opens a web page.</summary>
    public static Parts Build(SceneObject parent, bool beforeLink)
    {
        var art = parent.World!.Resources;
        var root = parent.Child(Name).Inactive();
        root.Blocker();
        root.UiImage("Panel", "ui/panel-large", 0, -20, 1300, 860);
        root.Words("Title", t => t.GateTitle, 0, 245, 1100, 90, 60, Ui.Title);
        var gate = root.Add<ParentalGate>();

        var asking = root.Child("Question View");
        gate.question = asking.Label("Question", "", 0, 150, 1150, 80, 46, Ui.Body);
        asking.Words("Help", t => t.GateHelp, 0, 88, 1150, 50, 30, Ui.Body);
        var box = asking.UiImage("Entry Box", "ui/white", -330, -40, 400, 140);
        box.PreserveAspect = false;
        box.Color = Color.White.WithAlpha(0.75f);
        gate.entry = asking.Label("Entry", "", -330, -40, 380, 130, 90, Ui.Title);
        if (beforeLink) asking.Words("Link Note", t => t.GateLinkNote, -330, -150, 480, 80, 26, Ui.Body);

        var keys = new List<SceneObject>();
        for (int place = 0; place < ParentalGate.Places; place++)
        {
            int p = place;
            float x = PadX + (place % Columns - (Columns - 1) / 2f) * KeyStep;
            float y = PadTop - place / Columns * KeyStep;
            var key = asking.Button(KeyName + (place + 1), "ui/button-number", x, y, KeySize, KeySize, true, () => gate.Press(p));
            key.Label("Label", "", 0, 4, KeySize - 20, KeySize - 20, 80, Color.White).Outline = Color.FromHex("#2D8FC4");
            var tick = key.UiImage("Tick", "ui/key-tick", 0, 0, KeySize, KeySize).SceneObject;
            tick.SetActive(false);
            keys.Add(key);
        }
        gate.keys = keys;
        gate.questionView = asking;

        var locked = root.Child("Locked View", PadX - 35, -90).Inactive();
        locked.Add<Image>(i =>
        {
            i.Sprite = art.Sprite("ui/button-parents");
            i.Size = new Vector2(220, 220);
            i.RaycastTarget = false;
        });
        var countdown = locked.Add<LockCountdown>();
        countdown.dots = CountdownRing(locked, 150, 40);
        gate.lockedView = locked;

        root.Button(ParentalGate.CloseButton, "ui/button-wide-red", -330, -285, 400, 120, true, gate.Close).CaptionWords(t => t.NotNow, 42);
        return new Parts(root, gate, keys);
    }

    /// <summary>
    /// The way into the parents' corner in the top left corner of <paramref name="canvas"/>: the padlock
    /// button to hold for two seconds, with the ring that grows while it is held, the dots that count a
    /// lock down, the hint a short press shows, and the gate it opens (above them, and above what the
    /// canvas holds so far).
    /// </summary>
    public static ParentalGate ParentsButton(SceneObject canvas)
    {
        var art = canvas.World!.Resources;
        var parents = canvas.Button("Parents Button", "ui/button-parents", -865, 445, 130, 130, false);
        var ring = parents.Child("Hold Ring").Inactive();
        ring.Add<Image>(i => { i.Sprite = art.Sprite("ui/hold-ring"); i.Size = new Vector2(190, 190); i.RaycastTarget = false; });
        // While the gates are locked after a wrong answer, dots around the padlock count the wait down.
        var countdown = parents.Child("Lock Countdown").Inactive();
        parents.Add<LockCountdown>(c =>
        {
            c.ring = countdown;
            c.dots = CountdownRing(countdown, 80, 24);
        });
        var hint = canvas.Words("Parents Hint", t => t.HoldHint, -440, 445, 680, 90, 38, Color.White, TextAlign.Left);
        hint.Outline = Color.FromHex("#3A47A8");
        hint.SceneObject.SetActive(false);
        var gate = Build(canvas, beforeLink: false).Gate;
        parents.Add<HoldToOpen>(h =>
        {
            h.gate = gate;
            h.ring = ring;
            h.hint = hint.SceneObject;
        });
        return gate;
    }

    /// <summary>Twelve dots in a ring around the middle of <paramref name="parent"/>, clockwise from the top; a countdown puts them out from the last back to the first.</summary>
    public static List<SceneObject> CountdownRing(SceneObject parent, float radius, float dot)
    {
        var dots = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            float angle = MathF.PI / 2 - i * MathF.Tau / 12;
            var d = parent.UiImage("Dot " + (i + 1), "ui/countdown-dot", radius * MathF.Cos(angle), radius * MathF.Sin(angle), dot, dot);
            dots.Add(d.SceneObject);
        }
        return dots;
    }
}
