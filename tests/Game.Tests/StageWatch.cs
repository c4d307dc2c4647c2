namespace FrostyKitchen.Tests;

/// <summary>
/// Watches a line from the object tree as it is played: while a game runs on top of it nothing of the
/// line may be drawn in the camera's view, and shortly after each hand-over nothing of a finished or a
/// waiting step may be. A step owns what lies under its popup; the vessels that pass from step to step
/// may show only at the hand-overs that bring them on; the kitchen itself (what lies under the line root
/// and under no popup) always may.
/// </summary>
internal sealed class StageWatch : Component
{
    /// <summary>How long after a hand-over the leaving step has to clear its things away.</summary>
    public const double Settle = 1.0;

    /// <summary>The name the watch gives the eating, which begins when the bomb game hands the line back.</summary>
    public const string Eating = "Eating";

    public string LineRoot = "";

    /// <summary>The steps' popups in the line's order.</summary>
    public string[] Steps = Array.Empty<string>();

    /// <summary>The vessels that pass from step to step.</summary>
    public string[] Vessels = Array.Empty<string>();

    /// <summary>For each hand-over (a step's popup, or <see cref="Eating"/>), the vessels it brings on at once.</summary>
    public Dictionary<string, string[]> OnStage = new();

    public readonly List<string> Faults = new();

    /// <summary>The hand-overs checked, in order.</summary>
    public readonly List<string> Checked = new();

    /// <summary>The games watched while they ran on top of the line.</summary>
    public readonly HashSet<string> GamesWatched = new();

    private string? current, currentPopup;
    private double checkAt = double.MaxValue;
    private bool gameSeen;

    // The overlay pass comes after the frame's removals and scene changes: the tree is as it is drawn.
    protected override void OnOverlay()
    {
        var line = World.Scenes.Loaded.FirstOrDefault(s => s.Roots.Any(r => r.Name == LineRoot));
        if (line is null) return;
        var game = World.Scenes.Loaded.FirstOrDefault(s => s != line);
        if (game is not null)
        {
            gameSeen = true;
            GamesWatched.Add(game.Name);
            // The game's own camera shows it; the line's camera shows what would be left over.
            foreach (var (o, where) in Drawn(line))
                Faults.Add($"{game.Name} at {World.Time.GameTime:0.0} s: {o.Path} is drawn at {where}");
            return;
        }
        string? popup = Steps.LastOrDefault(name => line.AllObjects().Any(o => o.Name == name && o.ActiveInHierarchy));
        if (popup is not null && (popup != currentPopup || gameSeen))
        {
            // The last step's popup comes back after the bomb game: that is the eating.
            current = popup == currentPopup ? Eating : popup;
            currentPopup = popup;
            gameSeen = false;
            checkAt = World.Time.GameTime + Settle;
        }
        if (World.Time.GameTime < checkAt) return;
        checkAt = double.MaxValue;
        Checked.Add(current!);
        var bringsOn = OnStage.GetValueOrDefault(current!, Array.Empty<string>());
        foreach (var (o, where) in Drawn(line))
        {
            var (kind, owner) = Owner(o);
            bool allowed = kind switch
            {
                Kind.Kitchen => true,
                Kind.Step => owner == currentPopup,
                Kind.Vessel => bringsOn.Contains(owner),
                _ => false,
            };
            if (!allowed) Faults.Add($"{current} + {Settle} s: {o.Path} ({kind} {owner}) is drawn at {where}");
        }
    }

    private enum Kind { Kitchen, Step, Vessel, Loose }

    private (Kind, string?) Owner(SceneObject o)
    {
        string? popup = null;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var name = t.SceneObject.Name;
            if (Vessels.Contains(name)) return (Kind.Vessel, name);
            if (popup is null && Steps.Contains(name)) popup = name;
            if (t.Parent is null && name != LineRoot && popup is null) return (Kind.Loose, name);
        }
        return popup is null ? (Kind.Kitchen, null) : (Kind.Step, popup);
    }

    /// <summary>Everything of the scene that is drawn now and lies at least partly inside the camera's view.</summary>
    private IEnumerable<(SceneObject, string)> Drawn(Scene scene)
    {
        var view = CameraView(scene);
        if (view is not { } v) yield break;
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                Bounds? b = c switch
                {
                    SpriteRenderer { Sprite: not null } r when r.Color.A > 0.01f => r.Bounds,
                    Image { Sprite: not null } i when i.Color.A > 0.01f => i.WorldRect,
                    ParticleSystem p when p.ParticleCount > 0 => ParticleBounds(p),
                    _ => null,
                };
                if (b is { } bounds && Inside(bounds, v)) yield return (o, $"{bounds.Min.X:0.00},{bounds.Min.Y:0.00} to {bounds.Max.X:0.00},{bounds.Max.Y:0.00}");
            }
        }
    }

    /// <summary>The view of the scene's main camera: the same in every window shape, which shows it with bars where the shapes differ.</summary>
    private static Bounds? CameraView(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            if (o.Tag == "MainCamera" && o.GetComponent<Camera>() is { } cam) return cam.ViewBounds;
        return null;
    }

    private static Bounds ParticleBounds(ParticleSystem p)
    {
        var ps = p.Particles;
        var b = new Bounds(ps[0].Position, ps[0].Position);
        foreach (var particle in ps) b = b.Encapsulate(new Bounds(particle.Position, particle.Position));
        return b;
    }

    private static bool Inside(Bounds b, Bounds view)
    {
        const float Edge = 0.02f;
        // A picture shrunk to nothing in one direction (a fill not yet grown) shows nothing.
        if (b.Size.X < 0.001f || b.Size.Y < 0.001f) return false;
        return b.Max.X > view.Min.X + Edge && b.Min.X < view.Max.X - Edge && b.Max.Y > view.Min.Y + Edge && b.Min.Y < view.Max.Y - Edge;
    }

    public static StageWatch On(HeadlessHost host, string lineRoot, string[] steps, string[] vessels, Dictionary<string, string[]> onStage)
    {
        var o = host.World.CreateObject("Stage Watch", Vector3.Zero, host.World.Scenes.PersistentScene);
        var watch = o.AddComponent<StageWatch>();
        watch.LineRoot = lineRoot;
        watch.Steps = steps;
        watch.Vessels = vessels;
        watch.OnStage = onStage;
        return watch;
    }
}
