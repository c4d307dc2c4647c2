namespace Engine;

public enum DrawKind : byte { Sprite, Particles, Trail }

/// <summary>One thing the world pass draws, with the keys it is sorted by.</summary>
public readonly record struct DrawItem(Component Component, DrawKind Kind, int Layer, int Order, int Sequence);

/// <summary>A canvas and its pictures and labels, in hierarchy order (later siblings over earlier ones).</summary>
public sealed class CanvasDraw
{
    internal CanvasDraw() { }

    public Canvas Canvas { get; internal set; } = null!;
    public int Sequence { get; internal set; }
    public List<UIElement> Elements { get; } = new(32);
}

/// <summary>
/// What a frame draws, collected from the loaded scenes and put in drawing order, without drawing
/// anything: world sprites, particles and trails by sorting layer, then order in layer, then scene order
/// (the persistent scene first, then scenes in load order, parents before children); the enabled sprite
/// masks; then the canvases above the world in canvas sorting order. Reused from frame to frame, so
/// building it allocates nothing once it has grown.
/// </summary>
public sealed class RenderList
{
    private static readonly Comparison<DrawItem> WorldOrder = static (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<CanvasDraw> CanvasOrder = static (a, b) =>
    {
        int c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly List<CanvasDraw> canvasPool = new();
    private readonly CanvasDraw hiddenCanvas = new();
    private readonly List<DrawItem> items = new(1024);
    private readonly List<SpriteMask> masks = new(16);
    private readonly List<CanvasDraw> canvases = new(8);
    private SortingLayers? layers;
    private int sequence;

    /// <summary>World items in drawing order.</summary>
    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>Enabled masks of active objects, in scene order.</summary>
    public IReadOnlyList<SpriteMask> Masks => masks;

    /// <summary>Canvases in drawing order, each with its elements.</summary>
    public IReadOnlyList<CanvasDraw> Canvases => canvases;

    public void Build(World world)
    {
        Reset(world.SortingLayers);
        var persistent = world.Scenes.PersistentScene;
        for (int i = 0; i < persistent.Roots.Count; i++) Visit(persistent.Roots[i], null);
        var loaded = world.Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].Roots;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], null);
        }

        items.Sort(WorldOrder);
        canvases.Sort(CanvasOrder);
    }

    /// <summary>Only the world items and masks of one object and everything under it (a picture of part of a scene).</summary>
    public void Build(SceneObject root, SortingLayers sortingLayers)
    {
        Reset(sortingLayers);
        // Starting as if under a hidden canvas leaves the interface out.
        Visit(root, hiddenCanvas);
        items.Sort(WorldOrder);
    }

    private void Reset(SortingLayers sortingLayers)
    {
        items.Clear();
        masks.Clear();
        foreach (var c in canvases) c.Elements.Clear();
        canvasPool.AddRange(canvases);
        canvases.Clear();
        layers = sortingLayers;
        sequence = 0;
    }

    // canvas: the canvas being filled; under a disabled canvas the interface is hidden, sprites are not.
    private void Visit(SceneObject o, CanvasDraw? canvas)
    {
        if (!o.ActiveInHierarchy) return;
        int seq = sequence++;
        var components = o.Components;
        if (canvas is null)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Canvas cv) continue;
                canvas = cv.IsActiveAndEnabled ? NewCanvas(cv, seq) : hiddenCanvas;
                break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case SpriteRenderer r when r.Sprite is not null:
                    items.Add(new DrawItem(r, DrawKind.Sprite, layers!.IndexOf(r.SortingLayer), r.OrderInLayer, seq));
                    break;
                case ParticleSystem p when p.ParticleCount > 0:
                    items.Add(new DrawItem(p, DrawKind.Particles, layers!.IndexOf(p.Settings.SortingLayer), p.Settings.OrderInLayer, seq));
                    break;
                case TrailRenderer t when t.PointCount > 1:
                    items.Add(new DrawItem(t, DrawKind.Trail, layers!.IndexOf(t.SortingLayer), t.OrderInLayer, seq));
                    break;
                case SpriteMask m when m.Sprite is not null:
                    masks.Add(m);
                    break;
                case UIElement e when canvas is not null && canvas != hiddenCanvas && e is Image or Text:
                    canvas.Elements.Add(e);
                    break;
            }
        }
        var t2 = o.Transform;
        for (int i = 0; i < t2.ChildCount; i++) Visit(t2.GetChild(i).SceneObject, canvas);
    }

    private CanvasDraw NewCanvas(Canvas c, int seq)
    {
        CanvasDraw d;
        if (canvasPool.Count > 0)
        {
            d = canvasPool[^1];
            canvasPool.RemoveAt(canvasPool.Count - 1);
        }
        else d = new CanvasDraw();
        d.Canvas = c;
        d.Sequence = seq;
        canvases.Add(d);
        return d;
    }
}
