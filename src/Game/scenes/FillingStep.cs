using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the mold-filling and freezing step of either line: "Filling Molds", a child of the line
/// root (the relays read the line from its parent), which is also the step's popup. It holds the mold
/// choice, the three molds, the stick in its cup, the freezer with its door and button, the freezing bar,
/// the pouring streams and the step's sounds; the vessel is the line's bowl or pot.
/// </summary>
internal static class FillingStep
{
    /// <summary>Where the chosen mold stands while it is filled (its centre; it slides in on x).</summary>
    public const float MoldY = -1.45f;

    /// <summary>Where the molds wait, off the right edge.</summary>
    public const float MoldWaitX = 11f;

    /// <summary>The stick's pivot lies this far above its picture's centre: at the height it jumps to, it sits in the mold's slot.</summary>
    public const float StickPivotAbove = 0.37f - (MoldY - 1.94f);

    public static void Build(LineBuild line)
    {
        var s = line.Scene;
        var r = line.Art;
        var root = line.Root;
        var popup = line.AddStep(Kitchen.FillingMolds, root.Child(Kitchen.FillingMolds).Inactive());
        var vessel = line.IceCream ? line.Pot!.Pot : line.Bowl!.Bowl;

        var sounds = popup.Child("Filling Sounds");
        void Sound(string name, string clip, bool loop = false) =>
            sounds.Child(name).Add<AudioSource>(a => { a.Clip = clip; a.Loop = loop; });
        Sound(Kitchen.FreezerSound, "freezer.wav", loop: true);
        Sound(Kitchen.OvenDing, "oven-ding.wav");
        Sound(Kitchen.DoorOpen, "door-open.wav");
        Sound(Kitchen.DoorClose, "door-close.wav");
        popup.Child(Cues.Shine, 1.6f, -0.4f).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 1));

        // A ring rather than a glow: it blinks on the white freezer door, where a gray glow would look like a smudge.
        var ind = popup.Child(Kitchen.FillingIndicator, 0, MoldY);
        ind.Add<SpriteRenderer>(sr =>
        {
            sr.Sprite = r.Sprite("freezer/target-ring");
            sr.Color = Color.Invisible;
            sr.OrderInLayer = 16;
        });

        var molds = new SceneObject[3];
        for (int m = 0; m < 3; m++) molds[m] = Mold(s, popup, m + 1);

        // The stick waits in its cup, standing on the right of the counter top.
        var cup = popup.Child("Stick Cup", 6.9f, -1.9f);
        cup.Picture("freezer/stick-cup", 16);
        var stick = popup.Child("Stick", 6.9f, -1.55f + StickPivotAbove);
        stick.Add<SpriteRenderer>(sr =>
        {
            sr.Sprite = r.Sprite("tools/stick", new Vector2(0.5f, 0.5f + StickPivotAbove / 2f));
            sr.OrderInLayer = 11;
        });

        var (freezer, door, button) = Freezer(s, popup, line.IceCream);
        var (bar, barFill) = FreezingBar(s, popup);

        var canvas = popup.Child("Filling Canvas").With<Canvas>(c => c.SortingOrder = 1);
        // Below the screen until the intro brings it up: its tray, then the three choices.
        var grid = canvas.Child("Mold Choice", 0, -800);
        var tray = grid.Child("Tray");
        tray.Add<Image>(i =>
        {
            i.Sprite = r.Sprite("ui/chooser-strip");
            i.Size = new Vector2(1040, 300);
            i.PreserveAspect = false;
            i.RaycastTarget = false;
        });

        // Where the mold stood before it went into the freezer.
        var next = canvas.Button("Filling Next", "ui/button-next", 380, -60, 240, 240, false).Inactive();

        var streams = new List<SceneObject>();
        var lip = PourLip(line.IceCream ? line.Pot!.PourPoint.Transform.LocalPosition.XY() : new Vector2(-1.6f, 0.48f));
        foreach (var flavour in Flavours.Names)
            streams.Add(popup.Child("Filling Stream " + flavour, lip.X, lip.Y)
                .With<ParticleSystem>(p => p.Settings = Props.DropStream(r, flavour, 55, new Vector2(0.5f, 0.62f), 13)));

        Sprite Fill(int m, string f) => r.Sprite(Props.MoldFillArt(m, f), new Vector2(0.5f, 0f));
        List<Sprite> Fills(int m) => Flavours.Names.Select(f => Fill(m, f)).ToList();
        List<Sprite> Popsicles(int m) => Flavours.Names.Select(f => r.Sprite(Flavours.PopsicleArt(m, f))).ToList();
        MoldFillingStep filling;
        if (line.IceCream)
        {
            var pot = line.Pot!;
            var iceCream = popup.Add<IceCreamFilling>();
            iceCream.pot = pot.Pot;
            iceCream.potMixturesParticles = streams;
            line.Link(() =>
            {
                if (line.Step(Kitchen.CookingPopup).FindChild(Kitchen.Cooking)?.GetComponent<IceCreamCooking>() is { } cooking)
                    iceCream.cooking = cooking;
            });
            // The pot's tool lifts only the mixtures' gloss: each mixture follows the pot's layer itself.
            foreach (var layer in pot.Layers) layer.Add<LayerOfParent>(l => l.OrderOffset = 1);
            filling = iceCream;
        }
        else
        {
            var fruitIce = popup.Add<IceFilling>();
            fruitIce.hanger = line.Hanger;
            fruitIce.bowl = line.Bowl!.Bowl;
            fruitIce.potMixtures = line.Bowl.Layers.ToList();
            fruitIce.selectedPotMixture = fruitIce.potMixtures[0];
            fruitIce.bowlMixturesParticles = streams;
            filling = fruitIce;
        }
        filling.iceCreamMakingScene = root;
        filling.stick = stick;
        filling.grid = grid;
        filling.progressBar = bar;
        filling.progressFilling = barFill;
        filling.freezer = freezer;
        filling.freezerDoor = door;
        filling.freezerButton = button;
        filling.nextBtn = next;
        filling.rack1 = line.Rack1;
        filling.rack2 = line.Rack2;
        (filling.mold1, filling.mold2, filling.mold3) = (Fills(1), Fills(2), Fills(3));
        (filling.iceMold1, filling.iceMold2, filling.iceMold3) = (Popsicles(1), Popsicles(2), Popsicles(3));
        filling.fillingPop = popup;
        filling.onButton = r.Sprite("freezer/button-on");
        filling.offButton = r.Sprite("freezer/button-off");
        next.GetComponent<Button>()!.OnClick(filling.nextButtonFuncton);
        line.Link(() => filling.decorePop = line.Step(Kitchen.DecorationPopup));
        // The picture the step chooses is the decorated popsicle's own: decoration shows what this step set.
        line.Link(() => filling.originalIceCream = line.Popsicle!.Popsicle);

        for (int m = 0; m < 3; m++)
        {
            var mold = molds[m];
            var b = grid.Child($"Mold {m + 1} Button", -330 + 330 * m, 0);
            b.Add<Image>(i => { i.Sprite = r.Sprite("ui/button-round"); i.Size = new Vector2(240, 240); });
            b.Child("Icon").Add<Image>(i =>
            {
                i.Sprite = r.Sprite($"freezer/mold-choice-{m + 1}");
                i.Size = new Vector2(170, 170);
                i.RaycastTarget = false;
            });
            b.Add<ButtonBounce>();
            b.Add<Button>(btn =>
            {
                btn.Enabled = false;
                btn.OnClick(() => filling.moldSelection(mold));
            });
            grid.ExpectChild(Kitchen.MoldChoiceChildren.FirstChoice + m, b);
        }
    }

    /// <summary>
    /// A mold waiting off screen: its fill grows from nothing, its trigger (off until it is chosen) takes
    /// the vessel, and it sits on a body that the vessel's contact is reported through.
    /// </summary>
    private static SceneObject Mold(SceneBuilder s, SceneObject popup, int shape)
    {
        var (mold, fill) = Props.Mold(s, popup, shape, MoldWaitX, MoldY);
        // Behind the freezer door's closing order, so that the closed door hides the mold inside.
        mold.GetComponent<SpriteRenderer>()!.OrderInLayer = 12;
        fill.GetComponent<SpriteRenderer>()!.OrderInLayer = 13;
        // Narrower than the mold, so that the vessel waiting beside it does not reach it.
        mold.Add<BoxCollider>(c => { c.Size = new Vector2(1.3f, 3.0f); c.IsTrigger = true; c.Enabled = false; });
        mold.Add<Rigidbody>(b => { b.BodyType = BodyType.Kinematic; b.GravityScale = 0; });
        mold.Add<IceCreamMoldsCollision>();
        return mold;
    }

    /// <summary>
    /// The freezer, waiting off the left edge: its body shows the inside where the mold goes; then the door,
    /// turning about its hinge on the left, and the start button on the top panel.
    /// </summary>
    private static (SceneObject Freezer, SceneObject Door, SceneObject Button) Freezer(SceneBuilder s, SceneObject popup, bool iceCream)
    {
        var r = s.World.Resources;
        var freezer = popup.Child(Kitchen.Freezer, -12f, 0f);
        freezer.Picture("freezer/freezer-body", 10);
        // One body for the freezer and its parts, so that its trigger never reports its own door or button.
        freezer.Add<Rigidbody>(b => { b.BodyType = BodyType.Kinematic; b.GravityScale = 0; });
        if (iceCream) freezer.Add<IceCreamPot>();
        else freezer.Add<IcePot>();

        var door = freezer.Child("Freezer Door", -1.5f, -0.67f);
        door.Add<SpriteRenderer>(sr =>
        {
            sr.Sprite = r.Sprite("freezer/freezer-door", new Vector2(0f, 0.5f));
            sr.OrderInLayer = 14;
        });
        door.Add<BoxCollider>(c => c.Enabled = false);

        var button = freezer.Child("Freezer Button", 1.05f, 1.9f);
        button.Picture("freezer/button-on", 15);
        button.Add<BoxCollider>(c => { c.Size = new Vector2(1f, 1f); c.Enabled = false; });
        return (freezer, door, button);
    }

    /// <summary>
    /// The freezing bar, top right (the ice-cream line keeps its utensil rail over the freezer), hidden until
    /// the button is pressed; its fill grows from the left.
    /// </summary>
    private static BarParts FreezingBar(SceneBuilder s, SceneObject popup) =>
        Props.HorizontalBar(s, popup, "Freezing Bar", 4.6f, 3.95f, "Freezing Fill", "frontend/loading-bar-marker", -2.35f);

    /// <summary>Where the vessel's lip is when it is tilted over the mold: the pouring streams start there.</summary>
    private static Vector2 PourLip(Vector2 lipLocal)
    {
        float a = MoldFillingStep.PourTilt.Z * MathF.PI / 180f;
        var turned = new Vector2(lipLocal.X * MathF.Cos(a) - lipLocal.Y * MathF.Sin(a), lipLocal.X * MathF.Sin(a) + lipLocal.Y * MathF.Cos(a));
        return MoldFillingStep.PourPlace.XY() + turned;
    }
}
