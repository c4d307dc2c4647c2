using System.Runtime;

namespace FrostyKitchen.Desktop;

/// <summary>
/// The runtime's record of the methods compiled during a start, kept in the cache folder: the next start
/// compiles them ahead on the other cores while the first one still runs the code before them.
/// </summary>
internal static class StartupProfile
{
    /// <summary>The window and a headless run compile different code, so each keeps its own record.</summary>
    public const string WindowFile = "startup-window.jit";
    public const string HeadlessFile = "startup-headless.jit";

    /// <summary>
    /// Set in a build with its own runtime: its code is compiled ahead already, so the record stays empty, and
    /// keeping it only costs memory.
    /// </summary>
    public const string OffSwitch = "FrostyKitchen.StartupProfile.Off";

    /// <summary>
    /// The record this command line keeps, or null: help, the version and a command line the host will
    /// refuse run too little to be worth one, and a record written by them would replace a whole start's.
    /// </summary>
    public static string? FileFor(IReadOnlyList<string> args)
    {
        try
        {
            var o = CommandLine.Parse(args);
            return o.Help || o.Version ? null : o.Headless ? HeadlessFile : WindowFile;
        }
        catch (CommandLineException)
        {
            return null;
        }
    }

    /// <summary>
    /// Begins the record for <paramref name="args"/> in <paramref name="cacheFolder"/>, playing back the last one.
    /// False when there is none to keep, or the folder cannot be made or written: the game then starts
    /// as it would without one.
    /// </summary>
    public static bool Begin(IReadOnlyList<string> args, string cacheFolder)
    {
        if (AppContext.TryGetSwitch(OffSwitch, out bool off) && off) return false;
        if (FileFor(args) is not { } file) return false;
        try
        {
            // A record the runtime cannot read or write (damaged, a folder in its place, no rights) is passed over in silence.
            Directory.CreateDirectory(cacheFolder);
            ProfileOptimization.SetProfileRoot(cacheFolder);
            ProfileOptimization.StartProfile(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
