using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The fruit-ice line. Everything lies under the line root "Ice Making", whose child is the main camera;
/// each step is a popup under it. Steps hand over by switching popups.
/// </summary>
internal static class IcePopsicleScene
{
    public const string Name = "Ice Popsicle";
    public const string LineRoot = "Ice Making";

    private static readonly string[] FruitIcons = { "blueberry", "chocolate", "kiwi", "orange", "strawberry", "watermelon" };

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        var r = s.World.Resources;
        var root = s.Root(LineRoot);
        root.Child("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>(c => c.Background = new Color(0.99f, 0.94f, 0.88f));
        root.Child("Kitchen").Picture("kitchen/background", 0, "Background");
        var rack1 = root.Child("Rack 1", -6f, 3.2f);
        rack1.Picture("kitchen/rack1", 1);
        var rack2 = root.Child("Rack 2", 6f, 3.2f);
        rack2.Picture("kitchen/rack2", 1);
        var hanger = root.Child("Hanger", 0f, 3.6f);
        hanger.Picture("kitchen/hanger", 1);
        LineSounds(root);
        SparkleBursts.Add(root, 0, 1f);
        var gf = root.Add<GeneralFunctions>();
        var lineCanvas = root.Child("Line Canvas").With<Canvas>(c => c.SortingOrder = 2);
        lineCanvas.Button("Home Button", "ui/button-home", -840, 420, 200, 200, false, () => gf.nextButtonClickEvent(MainMenuScene.Name));

        var blackBg = root.Child("Black Bg").Inactive();
        blackBg.Picture("kitchen/backdrop-slicing", 5, "Background").Color = Color.Invisible;

        // The bowl is shared by the cutting and mixing steps, so it lies outside both popups.
        var bowl = Props.Bowl(root, -12f, -1.01f, new[] { "water", "sugar", "honey" });
        // The jug stands just right of where the bowl comes to rest: the drop area stops short of it.
        bowl.Add<BoxCollider>(c => { c.Size = new Vector2(2.4f, 2.4f); c.Offset = new Vector2(-0.2f, 0.1f); c.IsTrigger = true; c.Enabled = false; });
        bowl.Add<IceBowlCollision>();
        var ind = Props.Indicator(root, "Indicator", 0.9f, 0.4f, 3.2f);
        root.Child("shine", -2.84f, -0.2f).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 1));

        var popup = root.Child("Cutting Popup");
        var cutting = popup.Add<IceCutting>();

        var plate = Props.Plate(popup, -10.5f, -1.75f);
        plate.Add<PlateDrag>(d => d.ind = ind);
        plate.GetComponent<Collider>()!.Enabled = false;

        var (juicer, cap, button, jug) = BuildJuicer(popup, ind);

        var canvas = popup.Child("Canvas").With<Canvas>(c => c.SortingOrder = 1);
        var stage = SlicingStageData.Build(s, popup, canvas, cutting.afterCuttingOfFruits);

        var grid = canvas.Child("Grid", 0, -380);
        grid.Add<Image>(i => { i.Sprite = r.Sprite("ui/chooser-strip"); i.Size = new Vector2(1820, 300); });
        var row = grid.Child("Grid Content", 2300, 0);
        var groups = plate.GetChild(0);
        for (int f = 0; f < Flavours.Names.Length; f++)
        {
            int flavour = f;
            var b = row.Child(Flavours.Names[f] + " Button", -625 + f * 250, 0);
            b.Add<Image>(i => { i.Sprite = r.Sprite("ui/button-round"); i.Size = new Vector2(220, 220); });
            b.Child("Icon").Add<Image>(i =>
            {
                i.Sprite = r.Sprite("fruits/" + FruitIcons[flavour]);
                i.Size = new Vector2(150, 150);
                i.RaycastTarget = false;
            });
            b.Add<ButtonBounce>();
            b.Add<Button>(btn =>
            {
                btn.Enabled = false;
                btn.OnClick(() =>
                {
                    cutting.selectFruit(stage.Fruits[flavour]);
                    cutting.inPlateFruits(groups.GetChild(flavour));
                });
            });
        }

        var mixingPopup = root.Child("Mixing Popup").Inactive();
        mixingPopup.Child("Mixing");

        cutting.rack1 = rack1;
        cutting.rack2 = rack2;
        cutting.hanger = hanger;
        cutting.blackBg = blackBg;
        cutting.nextBtn = stage.NextButton;
        cutting.bowl = bowl;
        cutting.plate = plate;
        cutting.grid = grid;
        cutting.gridContent = row;
        cutting.cuttingStuff = stage.Root;
        cutting.juicer = juicer;
        cutting.buttonJuicer = button;
        cutting.capJuicer = cap;
        cutting.jug = jug;
        cutting.ind = ind;
        cutting.fruitScript = stage.Spawner;
        cutting.OnJuicer = r.Sprite("tools/juicer-button-on");
        cutting.offJuicer = r.Sprite("tools/juicer-button-off");
        cutting.fruitMixtures = Enumerable.Range(0, 6).Select(i => bowl.GetChild(0).GetChild(3).GetChild(i)).ToList();
        cutting.jugMixtures = Flavours.Names.Select(n => r.Sprite("tools/jug-juice@" + n, new Vector2(0.5f, 0f))).ToList();
        cutting.jugMixtureParticles = Enumerable.Range(0, 6).Select(i => jug.GetChild(3 + i)).ToList();
        cutting.cuttingPopup = popup;
        cutting.mixingPopup = mixingPopup;

        var fader = s.Root("Fader");
        fader.Add<ScreenFader>(f => f.FadingTexture = r.Sprite("ui/dim"));
        fader.Add<EntryFader>();
    }

    /// <summary>
    /// The juicer: child 0 its body, child 1 the cap (seated at (0.775, 0.583)), child 2 the start button
    /// with its face, child 3 the jug, which stands under the spout on the left.
    /// </summary>
    private static (SceneObject Juicer, SceneObject Cap, SceneObject Button, SceneObject Jug) BuildJuicer(SceneObject popup, SceneObject ind)
    {
        var juicer = popup.Child("Juicer", 12f, 0.36f);
        juicer.Add<BoxCollider>(c =>
        {
            c.Size = new Vector2(2.6f, 3.4f);
            c.Offset = new Vector2(0.7f, -0.4f);
            c.IsTrigger = true;
            c.Enabled = false;
        });
        juicer.Add<Rigidbody>(b => b.BodyType = BodyType.Static);
        juicer.Add<JugCollision>();

        juicer.Child("Body", 0.525f, -0.797f).Picture("tools/juicer-body", 14);
        var cap = juicer.Child("Cap", 0.775f, 0.583f);
        cap.Picture("tools/juicer-cap", 30);
        cap.Add<BoxCollider>(c => { c.Size = new Vector2(2.0f, 1.2f); c.Enabled = false; });
        var button = juicer.Child("Button", 0.775f, -1.517f);
        button.Picture("tools/juicer-button-base", 15);
        button.Add<BoxCollider>(c => { c.Size = new Vector2(1.1f, 1.1f); c.Enabled = false; });
        button.Child("Face").Picture("tools/juicer-button-on", 16);

        var jug = Props.Jug(juicer, -0.635f, -1.557f);
        for (int f = 0; f < Flavours.Names.Length; f++)
        {
            string flavour = Flavours.Names[f];
            jug.Child("Pour " + flavour, -0.96f, 1.1f).Add<ParticleSystem>(p => p.Settings = JuiceStream(flavour));
        }
        jug.Add<IceJuicerDrag>(d => d.ind = ind);
        jug.GetComponent<Collider>()!.Enabled = false;
        var wobble = new AnimationClip("Juicing", 0.3f, loop: true)
            .Track("Strainer", AnimatedProperty.RotationZ, new Keyframe(0, -7), new Keyframe(0.15f, 7), new Keyframe(0.3f, -7));
        jug.Add<Animator>(a => { a.Controller = new AnimatorController("Juicing").State("Juicing", wobble); a.Enabled = false; });
        return (juicer, cap, button, jug);
    }

    /// <summary>Juice drops of one flavour pouring straight down from the jug's lip.</summary>
    private static ParticleSettings JuiceStream(string flavour) => new()
    {
        Sprite = World.Current!.Resources.Sprite("fx/drop@" + flavour),
        Loop = true,
        Rate = 40,
        Duration = 1,
        RotateWithObject = false,
        Direction = -90,
        Spread = 12,
        Speed = new Vector2(1.5f, 2.5f),
        Gravity = new Vector2(0, -9),
        Lifetime = new Vector2(0.35f, 0.5f),
        StartSize = new Vector2(0.18f, 0.3f),
        EndColor = Color.White,
        EndSize = 0.8f,
        SortingLayer = "Drag",
        OrderInLayer = 40,
    };

    /// <summary>The sounds the line's steps play by name.</summary>
    public static void LineSounds(SceneObject root)
    {
        var sounds = root.Child("Sounds");
        void Add(string name, string clip, bool loop = false) =>
            sounds.Child(name).Add<AudioSource>(a => { a.Clip = clip; a.Loop = loop; });
        Add("Click", "click.wav");
        Add("DragSound", "drag.wav");
        Add("task", "task.wav");
        Add("juicer", "juicer.wav", loop: true);
        Add("Pouring", "pouring.wav", loop: true);
        Add("VegeCut", "vege-cut.wav");
        Add("mixing", "mixing.wav", loop: true);
        for (int i = 1; i <= GeneralFunctions.CheerCount; i++) Add("A" + i, $"cheer{i:00}.wav");
    }
}
