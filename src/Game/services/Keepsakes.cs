using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Engine;
using Engine.Art;

namespace FrostyKitchen.Services;

/// <summary>A picture of a popsicle the child made: its file and when it was taken.</summary>
public sealed record Keepsake(string Path, DateTime Taken)
{
    public string FileName => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// The folder of the child's popsicle pictures: one PNG a popsicle, named for the moment it was taken
/// ("popsicle-20261224-184512.png", with "-2", "-3" after it when a second one comes in the same second),
/// never overwritten and never deleted. A file counts as one of them only when the game could have made it:
/// its own kind of name, directly in the folder, a plain file (not a link), and carrying the game's mark.
/// </summary>
public sealed partial class KeepsakeFolder
{
    public const int PictureSide = 1024;

    /// <summary>The PNG text entry that marks a picture as made here, so a stranger renamed to our pattern is not shown.</summary>
    public const string MarkKey = "Frosty Kitchen keepsake";
    public const string MarkValue = "popsicle 1";

    // Far above what the game writes, far below what would strain the machine to read back.
    private const long MaxFileBytes = 32L << 20;
    private const int MaxSide = 4096;
    private const int MaxCopies = 999;

    /// <summary>The text entries every saved picture carries.</summary>
    public static readonly IReadOnlyDictionary<string, string> Text = new Dictionary<string, string>
    {
        [MarkKey] = MarkValue,
        ["Software"] = "Frosty Kitchen",
        ["Title"] = "A popsicle made in Frosty Kitchen",
    };

    public KeepsakeFolder(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }

    /// <summary>The file name of a picture taken at <paramref name="taken"/>; <paramref name="copy"/> 2 and up for more in the same second.</summary>
    public static string FileNameFor(DateTime taken, int copy = 1) =>
        string.Create(CultureInfo.InvariantCulture, $"popsicle-{taken:yyyyMMdd-HHmmss}{(copy > 1 ? "-" + copy : "")}.png");

    /// <summary>When the picture of this name was taken, and which copy of that second it is; empty for any other name.</summary>
    public static (DateTime Taken, int Copy)? ParseName(string fileName)
    {
        var m = NamePattern().Match(fileName);
        if (!m.Success) return null;
        if (!DateTime.TryParseExact(m.Groups[1].Value + m.Groups[2].Value, "yyyyMMddHHmmss", CultureInfo.InvariantCulture,
                DateTimeStyles.None, out var taken)) return null;
        int copy = m.Groups[3].Success ? int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : 1;
        return (taken, copy);
    }

    [GeneratedRegex(@"^popsicle-(\d{8})-(\d{6})(?:-([2-9]|[1-9][0-9]{1,2}))?\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    /// <summary>
    /// Saves a picture under the name of the moment it was taken, making the folder if need be; a name already
    /// taken gets the next copy number. Written aside first, so the wall never sees half a picture.
    /// </summary>
    public string Write(byte[] png, DateTime taken)
    {
        Directory.CreateDirectory(Path);
        string temp = System.IO.Path.Combine(Path, $".popsicle-{Guid.NewGuid():N}.part");
        try
        {
            File.WriteAllBytes(temp, png);
            for (int copy = 1; copy <= MaxCopies; copy++)
            {
                string target = System.IO.Path.Combine(Path, FileNameFor(taken, copy));
                if (File.Exists(target) || Directory.Exists(target)) continue;
                try
                {
                    File.Move(temp, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target) || Directory.Exists(target))
                {
                    // Another run took the name in between: try the next.
                }
            }
            throw new IOException($"every name for {taken:yyyy-MM-dd HH:mm:ss} is taken");
        }
        finally
        {
            // Only the part file, never a saved picture.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>The pictures the game made, newest first, at most <paramref name="count"/>; other files are passed over.</summary>
    public IReadOnlyList<Keepsake> Newest(int count = int.MaxValue)
    {
        var found = new List<(FileInfo File, DateTime Taken, int Copy)>();
        try
        {
            var dir = new DirectoryInfo(Path);
            if (!dir.Exists) return Array.Empty<Keepsake>();
            foreach (var f in dir.EnumerateFiles("popsicle-*", SearchOption.TopDirectoryOnly))
                if (ParseName(f.Name) is { } n) found.Add((f, n.Taken, n.Copy));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return Array.Empty<Keepsake>();
        }
        found.Sort((a, b) => a.Taken != b.Taken ? b.Taken.CompareTo(a.Taken) : b.Copy.CompareTo(a.Copy));
        var list = new List<Keepsake>();
        foreach (var (file, taken, _) in found)
        {
            if (list.Count >= count) break;
            if (IsMarked(file)) list.Add(new Keepsake(file.FullName, taken));
        }
        return list;
    }

    /// <summary>A plain file, not too large, whose PNG header carries the game's mark.</summary>
    private static bool IsMarked(FileInfo file)
    {
        try
        {
            if (file.LinkTarget is not null || (file.Attributes & FileAttributes.ReparsePoint) != 0 || file.Length > MaxFileBytes) return false;
            var head = new byte[4096];
            int n;
            using (var s = file.OpenRead()) n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return PngFile.ReadHeader(head.AsSpan(0, n)) is { } png && png.Width <= MaxSide && png.Height <= MaxSide &&
                   png.Text.TryGetValue(MarkKey, out var mark) && mark == MarkValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>
/// Pictures being drawn and written on worker threads. Each reports back to the game thread with one log
/// line; when the run ends the game waits a little for the ones still being written, so a child who quits
/// right after finishing a popsicle still keeps its picture.
/// </summary>
public static class KeepsakeSaves
{
    public static readonly TimeSpan WaitAtExit = TimeSpan.FromSeconds(10);

    private static readonly ConditionalWeakTable<World, List<Task>> Pending = new();

    /// <summary>Draws <paramref name="picture"/> and saves it in <paramref name="folder"/> off the game thread; returns at once.</summary>
    public static Task Start(World world, SpritePicture picture, string folder, DateTime taken)
    {
        var task = Task.Run(() =>
        {
            try
            {
                var png = PngFile.Encode(picture.Render(), KeepsakeFolder.Text);
                var path = new KeepsakeFolder(folder).Write(png, taken);
                world.Post(() => world.Log.Info($"popsicle picture saved: {path}"));
                // The drawing's working memory, tens of megabytes, is garbage now: a background collection
                // gives it back while the game goes on, instead of it waiting for the next load.
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }
            catch (Exception e)
            {
                // Whatever went wrong costs this picture only.
                world.Post(() => world.Log.Warn($"the popsicle picture was not saved in {folder}: {e.Message}"));
            }
        });
        var pending = Pending.GetOrCreateValue(world);
        lock (pending)
        {
            pending.RemoveAll(t => t.IsCompleted);
            pending.Add(task);
        }
        return task;
    }

    /// <summary>Waits for the pictures still being saved (at most <see cref="WaitAtExit"/>) and writes their log lines.</summary>
    public static void WaitForAll(World world)
    {
        if (!Pending.TryGetValue(world, out var pending)) return;
        Task[] tasks;
        lock (pending) tasks = pending.ToArray();
        if (tasks.Length > 0) Task.WaitAll(tasks, WaitAtExit);
        world.RunPosted();
    }
}
