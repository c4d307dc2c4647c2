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
        root.Add<GeneralFunctions>();
        var lineCanvas = root.Child("Line Canvas").With<Canvas>(c => c.SortingOrder = 2);
        HomeParts.Build(lineCanvas, root);

        var blackBg = root.Child("Black Bg").Inactive();
        blackBg.Picture("kitchen/backdrop-slicing", 5, "Background").Color = Color.Invisible;

        // The bowl is shared by the cutting and mixing steps, so it lies outside both popups.
        var bowl = Props.Bowl(root, -12f, -1.01f, new[] { "water", "sugar", "honey" });
        // The jug stands just right of where the bowl comes to rest: the drop area stops short of it.
        bowl.Add<BoxCollider>(c => { c.Size = new Vector2(2.4f, 2.4f); c.Offset = new Vector2(-0.2f, 0.1f); c.IsTrigger = true; c.Enabled = false; });
        bowl.Add<IceBowlCollision>();
        var ind = Props.Indicator(root, "Indicator", 0.9f, 0.4f, 3.2f);
        root.Child("shine", -2.84f, -0.2f).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 1));

        var line = new LineBuild(s, root, iceCream: false)
        {
            Camera = root.GetChild(0),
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
