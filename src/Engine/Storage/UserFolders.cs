namespace Engine;

public enum DesktopPlatform { Linux, Windows, MacOS }

/// <summary>
/// Where a desktop game keeps its settings, its cache and the pictures it gives the user, following each
/// platform's custom: XDG folders on Linux (relative values are ignored, as the XDG rules say), the roaming
/// and local application data folders and the Pictures folder on Windows, ~/Library and ~/Pictures on macOS.
/// </summary>
public sealed class UserFolders
{
    private readonly DesktopPlatform platform;
    private readonly Func<string, string?> env;
    private readonly string home;
    private readonly Func<string, string?> readFile;
    private readonly string? knownPictures;

    /// <param name="platform">The platform whose customs are followed.</param>
    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="home">The user's home folder.</param>
    /// <param name="readFile">Reads a small text file, null when it cannot (the user's folder list on Linux).</param>
    /// <param name="knownPictures">The Pictures folder as Windows names it (it may have been moved).</param>
    public UserFolders(DesktopPlatform platform, Func<string, string?> environment, string home,
        Func<string, string?>? readFile = null, string? knownPictures = null)
    {
        this.platform = platform;
        env = environment;
        this.home = home;
        this.readFile = readFile ?? ReadSmallFile;
        this.knownPictures = knownPictures;
    }

    /// <summary>The folders of the machine this runs on.</summary>
    public static UserFolders ForThisMachine() => new(
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS : DesktopPlatform.Linux,
        Environment.GetEnvironmentVariable,
        // A home folder not made yet (a new account, HOME pointing elsewhere) is still the home folder:
        // without DoNotVerify it reads as "", and the folders would land in the working folder or under "/".
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        ReadSmallFile,
        OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify)
            : null);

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
    /// The folder of the pictures made for the user by the application <paramref name="app"/>, inside the
    /// user's own pictures folder: on Linux XDG_PICTURES_DIR from the environment or from the user's folder
    /// list (user-dirs.dirs), else ~/Pictures; on Windows and macOS the platform's Pictures folder.
    /// </summary>
    public string Pictures(string app) => platform switch
    {
        DesktopPlatform.Windows => Path.Combine(Absolute(knownPictures) ?? Path.Combine(home, "Pictures"), app),
        DesktopPlatform.MacOS => Path.Combine(home, "Pictures", app),
        _ => Path.Combine(Absolute(env("XDG_PICTURES_DIR")) ?? XdgPictures() ?? Path.Combine(home, "Pictures"), app),
    };

    // The folder list is a shell file of lines XDG_PICTURES_DIR="$HOME/Pictures" or ="/absolute/path";
    // anything else is not a valid entry and is passed over. The last valid entry counts, as in the shell.
    private string? XdgPictures()
    {
        const string key = "XDG_PICTURES_DIR=";
        string configHome = Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        if (readFile(Path.Combine(configHome, "user-dirs.dirs")) is not { } text) return null;
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
            var quoted = line[key.Length..].Trim();
            if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"') continue;
            var value = Unescape(quoted[1..^1]);
            if (value == "$HOME") found = home;
            else if (value.StartsWith("$HOME/", StringComparison.Ordinal))
                found = value.Length == 6 ? home : Path.Combine(home, value[6..]);
            else if (value.StartsWith('/')) found = value;
        }
        return found;
    }

    // A backslash keeps the next character as it is ("\"", "\\", "\$").
    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var b = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length) i++;
            b.Append(s[i]);
        }
        return b.ToString();
    }

    private static string? ReadSmallFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length < 64 * 1024 ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
