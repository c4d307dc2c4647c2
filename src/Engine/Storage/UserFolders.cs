namespace Engine;

public enum DesktopPlatform { Linux, Windows, MacOS }

/// <summary>
/// Where a desktop game keeps its settings and its cache, following each platform's custom:
/// XDG folders on Linux (relative values are ignored, as the XDG rules say), the roaming and local
/// application data folders on Windows, ~/Library on macOS.
/// </summary>
public sealed class UserFolders
{
    private readonly DesktopPlatform platform;
    private readonly Func<string, string?> env;
    private readonly string home;

    public UserFolders(DesktopPlatform platform, Func<string, string?> environment, string home)
    {
        this.platform = platform;
        env = environment;
        this.home = home;
    }

    /// <summary>The folders of the machine this runs on.</summary>
    public static UserFolders ForThisMachine() => new(
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS : DesktopPlatform.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder of the settings file and the log of the application <paramref name="app"/>.</summary>
    public string Config(string app) => platform switch
    {
        DesktopPlatform.Windows => Path.Combine(Absolute(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"), app),
        DesktopPlatform.MacOS => Path.Combine(home, "Library", "Application Support", app),
        _ => Path.Combine(Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), app),
    };

    /// <summary>The folder for files that can be made again (rasterised pictures).</summary>
    public string Cache(string app) => platform switch
    {
        DesktopPlatform.Windows => Path.Combine(Absolute(env("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"), app, "cache"),
        DesktopPlatform.MacOS => Path.Combine(home, "Library", "Caches", app),
        _ => Path.Combine(Absolute(env("XDG_CACHE_HOME")) ?? Path.Combine(home, ".cache"), app),
    };

    /// <summary>
    /// The folder <paramref name="app"/> keeps the player's pictures in, inside the user's own pictures folder:
    /// on Linux XDG_PICTURES_DIR from the environment or from user-dirs.dirs ("$HOME/..." or an absolute path),
    /// else ~/Pictures; on Windows and macOS the platform's Pictures folder.
    /// </summary>
    public string Pictures(string app)
    {
        string? pictures = platform switch
        {
            DesktopPlatform.Windows when OperatingSystem.IsWindows() => Absolute(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)),
            DesktopPlatform.Linux => Absolute(env("XDG_PICTURES_DIR")) ?? PicturesFromUserDirs(),
            _ => null,
        };
        return Path.Combine(pictures ?? Path.Combine(home, "Pictures"), app);
    }

    // The line XDG_PICTURES_DIR="$HOME/Pictures" of the user's user-dirs.dirs, written by xdg-user-dirs-update.
    private string? PicturesFromUserDirs()
    {
        var file = Path.Combine(Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), "user-dirs.dirs");
        string[] lines;
        try
        {
            if (!File.Exists(file)) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            return Absolute(value.TrimEnd('/') is { Length: > 0 } trimmed ? trimmed : value);
        }
        return null;
    }

    private string? Absolute(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        // An XDG value that is not absolute is to be ignored; a Windows value of "C:\..." is absolute there.
        bool rooted = platform == DesktopPlatform.Windows
            ? path.Length >= 3 && char.IsLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path.StartsWith('/');
        return rooted ? path : null;
    }
}
