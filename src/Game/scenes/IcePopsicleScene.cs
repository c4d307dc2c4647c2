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
    public const string LineRoot = Kitchen.FruitIceRoot;

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        var r = s.World.Resources;
        var root = s.Root(LineRoot);
        var camera = root.Child("Main Camera", 0, 0, -10).Tagged("MainCamera");
        camera.Add<Camera>(c => c.Background = new Color(0.99f, 0.94f, 0.88f));
        root.Child("Kitchen").Picture("kitchen/background", 0, "Background");
        var rack1 = root.Child("Rack 1", -6f, 3.2f);
        rack1.Picture("kitchen/rack1", 1);
        var rack2 = root.Child("Rack 2", 6f, 3.2f);
        rack2.Picture("kitchen/rack2", 1);
        var hanger = root.Child("Hanger", 0f, 3.6f);
        hanger.Picture("kitchen/hanger", 1);
        LineSounds(root);
        SparkleBursts.Add(s, root, 0, 1f);
        var gf = root.Add<GeneralFunctions>();
        var lineCanvas = root.Child("Line Canvas").With<Canvas>(c => c.SortingOrder = 2);
        lineCanvas.Button("Home Button", "ui/button-home", -840, 420, 200, 200, false, () => gf.nextButtonClickEvent(MainMenuScene.Name));

        var blackBg = root.Child("Black Bg").Inactive();
        blackBg.Picture("kitchen/backdrop-slicing", 5, "Background").Color = Color.Invisible;

        // The bowl is shared by the cutting and mixing steps, so it lies outside both popups.
        var bowl = Props.Bowl(s, root, -12f, -1.01f, new[] { "water", "sugar", "honey" });
        bowl.Contents.ExpectChild(Kitchen.BowlChildren.FruitIceMixtures, bowl.Mixtures);
        // The jug stands just right of where the bowl comes to rest: the drop area stops short of it.
        bowl.Bowl.Add<BoxCollider>(c => { c.Size = new Vector2(2.4f, 2.4f); c.Offset = new Vector2(-0.2f, 0.1f); c.IsTrigger = true; c.Enabled = false; });
        bowl.Bowl.Add<IceBowlCollision>();
        var ind = Props.Indicator(s, root, "Indicator", 0.9f, 0.4f, 3.2f);
        root.Child(Cues.Shine, -2.84f, -0.2f).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 1));

        var line = new LineBuild(s, root, iceCream: false)
        {
            Camera = camera,
            Rack1 = rack1,
            Rack2 = rack2,
            Hanger = hanger,
            Bowl = bowl,
        };
        IceCuttingStep.Build(line, blackBg, ind);
        IceMixingStep.Build(line);
        FillingStep.Build(line);
        DecorationStep.Build(line);
        line.Finish();

        var fader = s.Root("Fader");
        fader.Add<ScreenFader>(f => f.FadingTexture = r.Sprite("ui/dim"));
        fader.Add<EntryFader>();
    }

    /// <summary>The sounds the line's steps play by name.</summary>
    public static void LineSounds(SceneObject root)
    {
        var sounds = root.Child("Sounds");
        void Add(string name, string clip, bool loop = false) =>
            sounds.Child(name).Add<AudioSource>(a => { a.Clip = clip; a.Loop = loop; });
        Add(Cues.Click, "click.wav");
        Add(Cues.DragSound, "drag.wav");
        Add(Cues.Task, CueSounds.TaskClip);
        Add(Kitchen.JuicerSound, "juicer.wav", loop: true);
        Add(Cues.Pouring, "pouring.wav", loop: true);
        Add(Kitchen.CuttingSound, "vege-cut.wav");
        Add(Kitchen.MixingSound, "mixing.wav", loop: true);
        for (int i = 1; i <= Cues.CheerCount; i++) Add(Cues.Cheer(i), CueSounds.CheerClip(i));
    }
}
