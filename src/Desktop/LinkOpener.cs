using System.Diagnostics;
using Engine;

namespace FrostyKitchen.Desktop;

/// <summary>Opens web links the game asks for in the user's browser, and its pictures folder in the file manager; nothing else is opened.</summary>
internal static class LinkOpener
{
    /// <summary>Only http and https links, and only well-formed ones, may leave the game.</summary>
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static void Open(string url, Log log)
    {
        if (!IsAllowed(url))
        {
            log.Warn($"not opening \"{url}\": only http and https links are opened");
            return;
        }
        // An argument list, never a shell: the link cannot be read as a command.
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        start.ArgumentList.Add(new Uri(url).AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
            // Only the hand-over is known here; whether a browser showed the page is not.
            log.Info($"gave {url} to {start.FileName} to open");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"cannot open {url}: {e.Message}");
        }
    }

    /// <summary>
    /// Only the game's own pictures folder, as an existing folder given by its full path; whatever else the game
    /// may name is refused.
    /// </summary>
    public static bool IsAllowedFolder(string path, string? picturesFolder) =>
        picturesFolder is not null && Path.IsPathFullyQualified(path) &&
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(picturesFolder)),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase) &&
        Directory.Exists(path);

    public static void OpenFolder(string path, string? picturesFolder, Log log)
    {
        if (!IsAllowedFolder(path, picturesFolder))
        {
            log.Warn($"not opening the folder \"{path}\": only the pictures folder is opened, once it exists");
            return;
        }
        // The file manager gets the folder as its one argument, with no shell between.
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
        };
        start.ArgumentList.Add(Path.GetFullPath(path));
        try
        {
            using var p = Process.Start(start);
            log.Info($"opened the folder {path}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"cannot open the folder {path}: {e.Message}");
        }
    }
}
