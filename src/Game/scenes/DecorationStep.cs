using System.Numerics;
using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>The popsicle being decorated: its stick, its topping and the surfaces of the three mold shapes.</summary>
public sealed record PopsicleParts(SceneObject Popsicle, SceneObject Stick, SceneObject Topping, SceneObject[] Surfaces);

/// <summary>
/// Scene data of the decoration and eating step of either line: "Decoration Popup" with the controller
/// object "Decoration", the popsicle with its stick, topping and mold-shaped surfaces, the ground that
/// takes stray sprinkles, the menu with its three panels, the eating hint and the end buttons.
/// </summary>
internal static class DecorationStep
{
    /// <summary>The popsicle is shown a little larger than in the mold, so small fingers find it.</summary>
    public const float PopsicleScale = 1.2f;

    /// <summary>
    /// The decorated popsicle's pictures, back to front: stick, popsicle, topping, sprinkles. They stand
    /// behind the utensils hanging on the wall (order 1), which the tallest shapes reach.
    /// </summary>
    public const int StickOrder = -4, PopsicleOrder = -3, ToppingOrder = -2, SprinkleOrder = -1;

    /// <summary>
    /// A bite mark is nearly as wide as the popsicle, a child's real bite, so that five bites across it
    /// leave only its last bit on the stick, and hardly any of the sauce that reaches over its top (a bear's ears).
    /// </summary>
    public const float BiteScale = 2.1f;

    /// <summary>Where the popsicle waits off screen before it jumps in.</summary>
    public static readonly Vector3 PopsicleStart = new(-11f, -1.5f, 0);

    public static readonly string[] Sticks =
        { "tools/stick", "decoration/stick-red", "decoration/stick-blue", "decoration/stick-green", "decoration/stick-purple",
          "decoration/stick-pink-stripes", "decoration/stick-rainbow", "decoration/stick-dots", "decoration/stick-mint-zigzag" };

    /// <summary>The sprinkle kinds in the panel's order: the name each button passes and its picture.</summary>
    public static readonly (string Name, string Icon)[] SprinkleKinds =
    {
        ("Multi Color", "multi-color"), ("Red", "red"), ("Green", "green"), ("Heart", "heart"), ("Purple", "purple"), ("Orange", "orange"),
    };

    public static readonly string[] Sauces = { "chocolate", "strawberry", "caramel" };

    public static void Build(LineBuild line)
    {
        var s = line.Scene;
        var root = line.Root;
        var popup = line.AddStep(Kitchen.DecorationPopup, root.Child(Kitchen.DecorationPopup).Inactive());
        var deco = popup.Child("Decoration").Add<Decoration>();

        var sounds = popup.Child("Decoration Sounds");
        sounds.Child(Kitchen.ToppingsSound).Add<AudioSource>(a => a.Clip = "toppings.wav");
        sounds.Child(Kitchen.BiteSound).Add<AudioSource>(a => a.Clip = "bite.wav");

        var popsicle = line.Popsicle = BuildPopsicle(popup);
        var icecream = popsicle.Popsicle;
        var cols = popsicle.Surfaces;
        var ground = popup.Child(DecorationCollision.GroundName, 0, -4.5f);
        ground.Add<BoxCollider>(c => c.Size = new Vector2(16f, 1f));
        ground.Add<Rigidbody>(b => b.BodyType = BodyType.Static);
        ground.Add<DecorationCollision>();

        var hint = popup.Child("Eating Indication", 0, 6.63f);
        hint.Picture("decoration/eat-hint", 50, "Front");

        var canvas = popup.Child("Decoration Canvas").With<Canvas>(c => c.SortingOrder = 1);
        var menu = canvas.Child("Main Grid", -770, -90).Inactive();
        menu.UiImage("Panel", "decoration/panel-menu", 0, 0, 260, 720);
        var sticksButton = menu.Button(Decoration.SticksButton, "ui/button-round", 0, 225, 190, 190, false);
        var sprinklesButton = menu.Button("Sprinkles Button", "ui/button-round", 0, 0, 190, 190, false, deco.tappedOnSprinklesButton);
        var toppingButton = menu.Button("Toppings Button", "ui/button-round", 0, -225, 190, 190, false, deco.tappedOnMoldButton);
        Icon(sticksButton, "decoration/icon-sticks", 130, 130);
        Icon(sprinklesButton, "decoration/icon-sprinkles", 130, 130);
        Icon(toppingButton, "decoration/icon-toppings", 130, 130);

        var (stickGrid, stickContent) = BuildStickGrid(s, canvas, deco);
        sticksButton.GetComponent<Button>()!.OnClick(() => deco.tappedOnSticksButton(stickContent));
        var sprinklesGrid = BuildSprinklesGrid(canvas, deco);
        var molds = Enumerable.Range(1, 3).Select(m => BuildToppingPanel(s, canvas, deco, m)).ToArray();

        var next = canvas.Button("Next Button", "ui/button-next", 830, 410, 200, 200, false, deco.afterNextButton).Inactive();
        var gf = root.GetComponent<GeneralFunctions>()!;
        var home = canvas.Button("Home", "ui/button-home", -430, -250, 220, 220, false,
            () => gf.nextButtonClickEvent(MainMenuScene.Name)).Inactive();
        // Once the popsicle is eaten there is nothing left to lose: the back key takes this Home, with no question.
        home.Add<BackKey>();
        var levels = canvas.Button("Level Selection", "ui/button-levels", 430, -250, 220, 220, false,
            () => gf.nextButtonClickEvent(LevelSelectionScene.Name)).Inactive();

        var bite = s.Template("Bite").Scaled(BiteScale);
        bite.Add<SpriteMask>(m => m.Sprite = s.Art("decoration/bite"));

        deco.gf = gf;
        deco.toppingButton = toppingButton.GetComponent<Button>();
        deco.iceCreamMakingScene = root;
        deco.sprinklesButton = sprinklesButton;
        deco.btnNext = next;
        deco.icecream = icecream;
        deco.rack1 = line.Rack1;
        deco.rack2 = line.Rack2;
        (deco.col1, deco.col2, deco.col3) = (cols[0], cols[1], cols[2]);
        deco.mainGrid = menu;
        deco.stickGrid = stickGrid;
        deco.sprinklesGrid = sprinklesGrid;
        (deco.mold1, deco.mold2, deco.mold3) = (molds[0], molds[1], molds[2]);
        deco.multiColor = SprinkleTemplates(s, "Multi Color", "red", "orange", "yellow", "green", "blue", "purple", "pink", "white",
            "red", "orange", "yellow", "green", "blue", "purple", "pink", "white");
        deco.red = SprinkleTemplates(s, "Red", "red", "red", "pink", "red", "red", "white", "red", "pink", "red", "red", "pink", "red", "white", "red");
        deco.green = SprinkleTemplates(s, "Green", "green", "green", "yellow", "green", "green", "white", "green", "green", "yellow", "green", "green", "white", "green", "green");
        deco.heart = HeartTemplates(s, "red", "pink", "white", "red", "pink", "red", "pink", "white", "red", "pink", "red", "pink");
        deco.purple = SprinkleTemplates(s, "Purple", "purple", "purple", "pink", "purple", "purple", "white", "purple", "purple", "pink", "purple", "purple", "white", "purple", "purple");
        deco.orange = SprinkleTemplates(s, "Orange", "orange", "orange", "yellow", "orange", "orange", "white", "orange", "orange", "yellow", "orange", "orange", "yellow", "orange", "orange");
        deco.eatingIndication = hint;
        deco.home = home;
        deco.cornerHome = line.HomeButton;
        deco.levelSelection = levels;
        deco.biteSprite = bite;
        deco.keepsakeCamera = KeepsakeParts.Camera(line.Scene).Camera;
    }

    /// <summary>
    /// The popsicle: the stick behind it, the topping (hidden until one is chosen), then the three
    /// mold-shaped surfaces. Decorations show only inside its own mask until it is eaten.
    /// </summary>
    private static PopsicleParts BuildPopsicle(SceneObject popup)
    {
        var icecream = popup.Child("IceCream", PopsicleStart.X, PopsicleStart.Y).Scaled(PopsicleScale);
        icecream.Picture(Flavours.PopsicleArt(1, Decoration.DefaultFlavour), PopsicleOrder);
        icecream.Add<SpriteMask>();
        var stick = icecream.Child("Stick", 0, -2.12f);
        stick.Picture("tools/stick", StickOrder);
        var topping = icecream.Child("Topping", 0, Decoration.ToppingStartY).Inactive();
        topping.Picture("decoration/topping-1-chocolate", ToppingOrder).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        icecream.ExpectChild(Kitchen.PopsicleChildren.Stick, stick).ExpectChild(Kitchen.PopsicleChildren.Topping, topping);
        var cols = new SceneObject[3];
        for (int m = 0; m < 3; m++)
        {
            var col = icecream.Child("col" + (m + 1)).Inactive();
            var points = Surfaces[m];
            col.Add<PolygonCollider>(c => c.Points = points);
            col.Add<Rigidbody>(b => b.BodyType = BodyType.Static);
            col.Add<SprinkleSurface>();
            cols[m] = col;
        }
        return new PopsicleParts(icecream, stick, topping, cols);
    }

    /// <summary>
    /// The top of each mold's popsicle, a little inside its outline (in the popsicle's own units), so that
    /// sprinkles resting on it lie wholly on the popsicle. The body below the cut is never reached.
    /// </summary>
    public static readonly Vector2[][] Surfaces =
    {
        new Vector2[]
        {
            new(0.00f, 1.52f), new(0.25f, 1.49f), new(0.37f, 1.45f), new(0.54f, 1.36f), new(0.70f, 1.20f), new(0.79f, 1.03f),
            new(0.83f, 0.93f), new(0.86f, 0.65f), new(0.85f, -0.30f), new(-0.86f, -0.30f), new(-0.86f, 0.65f), new(-0.83f, 0.90f),
            new(-0.75f, 1.13f), new(-0.64f, 1.28f), new(-0.54f, 1.36f), new(-0.37f, 1.45f), new(-0.25f, 1.49f),
        },
        new Vector2[]
        {
            new(0.00f, 1.50f), new(0.20f, 1.35f), new(0.33f, 1.21f), new(0.44f, 1.02f), new(0.51f, 0.84f), new(0.55f, 0.50f),
            new(0.55f, -0.30f), new(-0.55f, -0.30f), new(-0.55f, 0.50f), new(-0.51f, 0.84f), new(-0.44f, 1.02f), new(-0.33f, 1.21f),
            new(-0.20f, 1.35f),
        },
        new Vector2[]
        {
            new(0.82f, 0.24f), new(0.71f, 0.03f), new(0.69f, -0.03f), new(0.70f, -0.30f), new(-0.70f, -0.30f), new(-0.69f, -0.02f),
            new(-0.82f, 0.24f), new(-0.86f, 0.39f), new(-0.84f, 0.63f), new(-0.75f, 0.83f), new(-0.77f, 0.91f), new(-0.88f, 1.10f),
            new(-0.86f, 1.23f), new(-0.81f, 1.32f), new(-0.70f, 1.40f), new(-0.57f, 1.41f), new(-0.45f, 1.37f), new(-0.26f, 1.20f),
            new(-0.18f, 1.19f), new(0.01f, 1.22f), new(0.19f, 1.19f), new(0.27f, 1.21f), new(0.39f, 1.33f), new(0.51f, 1.40f),
            new(0.65f, 1.41f), new(0.74f, 1.38f), new(0.84f, 1.28f), new(0.88f, 1.15f), new(0.87f, 1.08f), new(0.76f, 0.89f),
            new(0.75f, 0.81f), new(0.80f, 0.74f), new(0.85f, 0.54f), new(0.86f, 0.39f),
        },
    };

    /// <summary>The sticks panel: its content waits above the screen and scrolls in when the panel opens.</summary>
    private static (SceneObject Grid, SceneObject Content) BuildStickGrid(SceneBuilder s, SceneObject canvas, Decoration deco)
    {
        var grid = canvas.Child("Stick Grid", 610, -110).Inactive();
        grid.UiImage("Panel", "decoration/panel-choices", 0, 0, 620, 780);
        var content = grid.Child(Decoration.StickRow, 0, 1268);
        for (int i = 0; i < Sticks.Length; i++)
        {
            var sprite = s.Art(Sticks[i]);
            var b = content.Button("Stick " + (i + 1), "decoration/tile", -175 + 175 * (i % 3), 220 - 220 * (i / 3), 170, 170, false,
                () => deco.changeStick(sprite));
            b.GetComponent<Button>()!.Enabled = false;
            Icon(b, Sticks[i], 34, 136);
        }
        return (grid, content);
    }

    private static SceneObject BuildSprinklesGrid(SceneObject canvas, Decoration deco)
    {
        var grid = canvas.Child("Sprinkles Grid", 610, -110).Inactive();
        grid.UiImage("Panel", "decoration/panel-choices", 0, 0, 620, 780);
        for (int i = 0; i < SprinkleKinds.Length; i++)
        {
            var (name, icon) = SprinkleKinds[i];
            var b = grid.Button(name, "ui/button-round", -135 + 270 * (i % 2), 235 - 235 * (i / 2), 200, 200, false,
                () => deco.decorationSprinklesEventClick(name));
            Icon(b, "decoration/kind-" + icon, 150, 150);
        }
        return grid;
    }

    /// <summary>One mold's sauces: the panel's frame holds the row of sauce buttons.</summary>
    private static SceneObject BuildToppingPanel(SceneBuilder s, SceneObject canvas, Decoration deco, int mold)
    {
        var panel = canvas.Child($"Mold {mold} Toppings", 610, -110).Inactive();
        var frame = panel.Child("Panel");
        frame.Add<Image>(i => { i.Sprite = s.Art("decoration/panel-choices"); i.Size = new Vector2(620, 780); i.RaycastTarget = false; });
        var row = frame.Child("Buttons");
        for (int k = 0; k < Sauces.Length; k++)
        {
            var sprite = s.Art($"decoration/topping-{mold}-{Sauces[k]}");
            var b = row.Button(Sauces[k], "decoration/tile-tall", -182 + 182 * k, 0, 172, 215, false, () => deco.changeTopping(sprite));
            Icon(b, $"decoration/topping-{mold}-{Sauces[k]}-icon", 104, 185);
        }
        panel.ExpectChild(Kitchen.ToppingPanelChildren.Frame, frame);
        frame.ExpectChild(Kitchen.ToppingPanelChildren.Buttons, row);
        return panel;
    }

    private static void Icon(SceneObject button, string art, float w, float h) => button.UiImage("Icon", art, 0, 6, w, h);

    private static List<SceneObject> SprinkleTemplates(SceneBuilder s, string kind, params string[] colours)
    {
        string[] turns = { "h", "d", "v" };
        return colours.Select((c, i) => Sprinkle(s, $"{kind} Sprinkle {i + 1}", $"decoration/sprinkle-{c}-{turns[i % 3]}")).ToList();
    }

    private static List<SceneObject> HeartTemplates(SceneBuilder s, params string[] colours) =>
        colours.Select((c, i) => Sprinkle(s, $"Heart Sprinkle {i + 1}", $"decoration/sprinkle-heart-{c}")).ToList();

    /// <summary>A sprinkle: a small falling body, shown only on the popsicle while it is decorated.</summary>
    private static SceneObject Sprinkle(SceneBuilder s, string name, string art)
    {
        var t = s.Template(name);
        t.Add<SpriteRenderer>(r =>
        {
            r.Sprite = s.Art(art);
            r.OrderInLayer = SprinkleOrder;
            r.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        });
        t.Add<BoxCollider>(c => c.IsTrigger = true);
        t.Add<Rigidbody>(b => b.FreezeRotation = true);
        return t;
    }
}
