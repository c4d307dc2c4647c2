using Engine;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// What the steps of one line scene share while it is built: the line root, the kitchen decor, the tools
/// that pass from step to step, and each step's popup by name. Each step's scene data lives in a file of
/// its own and registers its popup here; links between steps (a step's next popup) are made once every
/// step is built.
/// </summary>
public sealed class LineBuild
{
    private readonly Dictionary<string, SceneObject> steps = new(StringComparer.Ordinal);
    private readonly List<Action> links = new();

    private LineBuild(SceneBuilder scene, SceneObject root, bool iceCream)
    {
        Scene = scene;
        Root = root;
        IceCream = iceCream;
    }

    /// <summary>
    /// The kitchen both lines are played in: the line root with the main camera, the wall with its racks
    /// and hanger, the sounds and bursts every step plays by name, the cues' helper and the home button.
    /// </summary>
    public static LineBuild Kitchen(SceneBuilder s, string rootName, bool iceCream)
    {
        var root = s.Root(rootName);
        var camera = root.Child("Main Camera", 0, 0, -10).Tagged("MainCamera");
        camera.Add<Camera>(c => c.Background = new Color(0.99f, 0.94f, 0.88f));
        root.Child("Kitchen").Picture("kitchen/background", 0, "Background");
        var rack1 = root.Child("Rack 1", -6f, 3.2f);
        rack1.Picture("kitchen/rack1", 1);
        var rack2 = root.Child("Rack 2", 6f, 3.2f);
        rack2.Picture("kitchen/rack2", 1);
        var hanger = root.Child("Hanger", 0f, 4.08f);
        hanger.Picture("kitchen/hanger", 1);
        LineSounds(root);
        SparkleBursts.Add(s, root, 0, 1f);
        root.Add<GeneralFunctions>();
        var canvas = root.Child("Line Canvas").With<Canvas>(c => c.SortingOrder = 2);
        var home = HomeParts.Build(canvas, root);
        return new LineBuild(s, root, iceCream) { Camera = camera, Rack1 = rack1, Rack2 = rack2, Hanger = hanger, HomeButton = home.Button };
    }

    /// <summary>The sounds the line's steps play by name.</summary>
    private static void LineSounds(SceneObject root)
    {
        var sounds = root.Child("Sounds");
        void Add(string name, string clip, bool loop = false) =>
            sounds.Child(name).Add<AudioSource>(a => { a.Clip = clip; a.Loop = loop; });
        Add(Cues.Click, "click.wav");
        Add(Cues.DragSound, "drag.wav");
        Add(Cues.Task, CueSounds.TaskClip);
        Add(Contract.Kitchen.JuicerSound, "juicer.wav", loop: true);
        Add(Cues.Pouring, "pouring.wav", loop: true);
        Add(Contract.Kitchen.CuttingSound, "vege-cut.wav");
        Add(Contract.Kitchen.MixingSound, "mixing.wav", loop: true);
        for (int i = 1; i <= Cues.CheerCount; i++) Add(Cues.Cheer(i), CueSounds.CheerClip(i));
    }

    public SceneBuilder Scene { get; }

    /// <summary>The line root: "Ice Making" or "Ice Cream Making", parent of the main camera.</summary>
    public SceneObject Root { get; }

    /// <summary>True in the ice-cream line.</summary>
    public bool IceCream { get; }

    public Resources Art => Scene.World.Resources;

    public SceneObject Camera { get; private init; } = null!;
    public SceneObject Rack1 { get; private init; } = null!;
    public SceneObject Rack2 { get; private init; } = null!;
    public SceneObject Hanger { get; private init; } = null!;

    /// <summary>The corner Home button, which asks before it leaves.</summary>
    public SceneObject HomeButton { get; private init; } = null!;

    /// <summary>The mixing bowl, shared by the steps up to the mixture (and the fruit-ice filling).</summary>
    public BowlParts? Bowl { get; set; }

    /// <summary>The ice-cream line's pot, shared by cooking and filling.</summary>
    public PotParts? Pot { get; set; }

    /// <summary>The popsicle that decoration shows, whose picture the filling step chooses.</summary>
    public PopsicleParts? Popsicle { get; set; }

    /// <summary>Registers a step's popup (the object the step before activates).</summary>
    public SceneObject AddStep(string name, SceneObject popup)
    {
        steps[name] = popup;
        return popup;
    }

    /// <summary>A step's popup registered by name (once every step is built).</summary>
    public SceneObject Step(string name) =>
        steps.TryGetValue(name, out var s) ? s : throw new InvalidOperationException($"no step \"{name}\" in the line");

    /// <summary>A link to make once every step is built, such as a step's next popup.</summary>
    public void Link(Action link) => links.Add(link);

    /// <summary>Makes the links between the steps, and the fader that brings the kitchen in.</summary>
    public void Finish()
    {
        foreach (var link in links) link();
        links.Clear();
        var fader = Scene.Root("Fader");
        fader.Add<ScreenFader>(f => f.FadingTexture = Scene.Art("ui/dim"));
        fader.Add<EntryFader>();
    }
}
