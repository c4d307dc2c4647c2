namespace FrostyKitchen.Desktop.Rendering;

/// <summary>Finds the TTF the labels are drawn with: the one named in the settings, else the first family found of a fixed list.</summary>
internal static class FontLocator
{
    /// <summary>Families in the order they are tried; each by its bold face first (easier to read for a small child).</summary>
    public static readonly (string Family, string[] Files)[] Families =
    {
        ("DejaVu Sans", new[] { "DejaVuSans-Bold.ttf", "DejaVuSans.ttf" }),
        ("Liberation Sans", new[] { "LiberationSans-Bold.ttf", "LiberationSans-Regular.ttf" }),
        ("Noto Sans", new[] { "NotoSans-Bold.ttf", "NotoSans-Regular.ttf" }),
        ("Arial", new[] { "arialbd.ttf", "Arial Bold.ttf", "arial.ttf", "Arial.ttf" }),
        ("Helvetica", new[] { "Helvetica-Bold.ttf", "Helvetica.ttf" }),
    };

    /// <summary>The font the game ships beside its program.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>Where the labels' font is looked for: the game's own folder first, then the system's.</summary>
    public static IEnumerable<string> SearchFolders() => new[] { BundledFolder }.Where(Directory.Exists).Concat(SystemFolders());

    /// <summary>The system's font folders, those that exist.</summary>
    public static IEnumerable<string> SystemFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        IEnumerable<string> candidates;
        if (OperatingSystem.IsWindows())
            candidates = new[]
            {
                Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"),
            };
        else if (OperatingSystem.IsMacOS())
            candidates = new[] { "/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts") };
        else
        {
            string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d && d.StartsWith('/')
                ? d : Path.Combine(home, ".local", "share");
            candidates = new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(dataHome, "fonts"), Path.Combine(home, ".fonts") };
        }
        return candidates.Where(Directory.Exists);
    }

    /// <summary>
    /// The font file to use: <paramref name="configured"/> when it exists, else the first file of the first
    /// family found under <paramref name="folders"/> (searched with their subfolders). Empty when there is none.
    /// </summary>
    public static string? Find(string? configured, IEnumerable<string> folders, Action<string>? warn = null)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (File.Exists(configured)) return configured;
            warn?.Invoke($"the font {configured} named in the settings does not exist; looking for a system font");
        }
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions
                {
                    RecurseSubdirectories = true,
                    IgnoreInaccessible = true,
                    MatchCasing = MatchCasing.CaseInsensitive,
                });
                foreach (var f in files) byName.TryAdd(Path.GetFileName(f), f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        foreach (var (_, names) in Families)
            foreach (var n in names)
                if (byName.TryGetValue(n, out var path)) return path;
        return null;
    }
}
