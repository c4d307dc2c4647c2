namespace Engine;

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown, AutoRotation }

/// <summary>The drawing surface in pixels. Screen coordinates start at the bottom left corner, y up.</summary>
public sealed class Screen
{
    internal Screen(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The orientation the game asks for; a desktop window is always landscape.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public float Aspect => Height == 0 ? 1 : (float)Width / Height;

    /// <summary>
    /// The share of the game's picture, from its top edge, that a strip drawn over everything covers (a
    /// banner), from 0 to 0.5. Canvases lay their controls out below it.
    /// </summary>
    public float ReservedTop
    {
        get => reservedTop;
        set => reservedTop = Math.Clamp(value, 0f, 0.5f);
    }

    private float reservedTop;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>What the game asks of the device: quitting, opening a link, vibrating.</summary>
public sealed class Application
{
    private readonly World world;

    internal Application(World world) => this.world = world;

    /// <summary>True once the game asked to quit; the host ends the run at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Links the game asked to open, in order (the host opens each as it comes).</summary>
    public List<string> OpenedUrls { get; } = new();

    public int VibrationCount { get; private set; }

    /// <summary>The version of the program that runs the game, as the host names it ("0.1.0"); empty when the host gave none.</summary>
    public string Version { get; set; } = "";

    /// <summary>Raised when the game asks to open a link; the desktop host opens it in the browser.</summary>
    public event Action<string>? UrlOpened;

    /// <summary>Raised once when the game is quitting: it asked to, or the host ends the run (the window was closed).</summary>
    public event Action? Quitting;

    private bool quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        world.Log.Info("the game asked to quit");
        RunEnding();
    }

    /// <summary>The host ends the run: the game gets its quitting call, unless its own quit gave it already.</summary>
    public void RunEnding()
    {
        if (quitting) return;
        quitting = true;
        Quitting?.Invoke();
    }

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpened?.Invoke(url);
    }

    /// <summary>Folders the game asked to show, in order.</summary>
    public List<string> OpenedFolders { get; } = new();

    /// <summary>Raised when the game asks to show a folder; the desktop host opens its pictures folder in the file manager, and no other.</summary>
    public event Action<string>? FolderOpened;

    public void OpenFolder(string path)
    {
        OpenedFolders.Add(path);
        FolderOpened?.Invoke(path);
    }

    /// <summary>A short buzz of the device. A desktop has none: it is counted and logged only.</summary>
    public void Vibrate() => VibrationCount++;
}

/// <summary>Sorting layers from back to front.</summary>
public sealed class SortingLayers
{
    private readonly List<string> order = new() { "Default", "Drag" };

    public IReadOnlyList<string> Order => order;

    /// <summary>Sets the layer order from back to front; "Default" and "Drag" are kept in that order if left out.</summary>
    public void Declare(params string[] backToFront)
    {
        var list = backToFront.Distinct().ToList();
        if (!list.Contains("Default")) list.Insert(0, "Default");
        if (!list.Contains("Drag")) list.Insert(list.IndexOf("Default") + 1, "Drag");
        if (list.IndexOf("Drag") < list.IndexOf("Default")) throw new ArgumentException("\"Drag\" must be above \"Default\"");
        order.Clear();
        order.AddRange(list);
    }

    /// <summary>The layer's place from the back; an unknown layer draws with "Default".</summary>
    public int IndexOf(string layer)
    {
        int i = order.IndexOf(layer);
        return i >= 0 ? i : order.IndexOf("Default");
    }
}
