using Engine;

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

    public LineBuild(SceneBuilder scene, SceneObject root, bool iceCream)
    {
        Scene = scene;
        Root = root;
        IceCream = iceCream;
    }

    public SceneBuilder Scene { get; }

    /// <summary>The line root: "Ice Making" or "Ice Cream Making", parent of the main camera.</summary>
    public SceneObject Root { get; }

    /// <summary>True in the ice-cream line.</summary>
    public bool IceCream { get; }

    public Resources Art => Scene.World.Resources;

    public SceneObject Camera { get; set; } = null!;
    public SceneObject Rack1 { get; set; } = null!;
    public SceneObject Rack2 { get; set; } = null!;
    public SceneObject Hanger { get; set; } = null!;

    /// <summary>The mixing bowl, shared by the steps up to the mixture (and the fruit-ice filling).</summary>
    public BowlParts? Bowl { get; set; }

    /// <summary>The ice-cream line's pot, shared by cooking and filling.</summary>
    public PotParts? Pot { get; set; }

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

    public void Finish()
    {
        foreach (var link in links) link();
        links.Clear();
    }
}
