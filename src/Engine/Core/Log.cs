using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The game's own log lines: to standard error and to a log file beside the settings. The file is only
/// the game's own (a link in its place is not followed, and only its owner can read it), and it never
/// grows past 1 MiB: it is then moved to "log.txt.old", over the one before, and begun again.
/// </summary>
public sealed class Log : IDisposable
{
    public const string FileName = "log.txt";
    public const string OlderSuffix = ".old";
    internal const long MaxFileBytes = SafeFile.MiB;

    private readonly World world;
    private string? path;
    private FileStream? file;
    private long fileBytes;

    internal Log(World world) => this.world = world;

    /// <summary>Whether lines also go to standard error (tests switch it off).</summary>
    public bool ToStandardError { get; set; } = true;

    /// <summary>Every line written in this run, newest last (kept for tests and bug reports).</summary>
    public List<string> Lines { get; } = new();

    /// <summary>The size at which the file is begun again (tests make it small).</summary>
    internal long RotateAt { get; set; } = MaxFileBytes;

    /// <summary>Opens (appends to) the log file, in a folder made owner-only when it is missing.</summary>
    public void OpenFile(string logPath)
    {
        path = logPath;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(logPath);
            if (!string.IsNullOrEmpty(dir)) SafeFile.CreateOwnerOnlyFolder(dir);
            Open();
            if (fileBytes >= RotateAt) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            Write("warning", e is UnsuitableFileException u ? $"the log file {logPath} {u.Why}: it is not used" : $"cannot open the log file {logPath}: {e.Message}");
        }
    }

    private void Open()
    {
        file = SafeFile.OpenForAppending(path!);
        fileBytes = file.Length;
    }

    /// <summary>The full file becomes the older one (a link of that name is replaced, not followed) and a new one begins.</summary>
    private void Rotate()
    {
        Close();
        File.Move(path!, path + OlderSuffix, overwrite: true);
        Open();
    }

    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warning", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} [{level}] {message}");
        Lines.Add(line);
        if (Lines.Count > 2000) Lines.RemoveRange(0, 1000);
        if (ToStandardError) Console.Error.WriteLine(line);
        if (file is not null) WriteToFile(line);
        world.Trace.LogEvent(message);
    }

    private void WriteToFile(string line)
    {
        try
        {
            if (fileBytes >= RotateAt) Rotate();
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            file!.Write(bytes);
            fileBytes += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game: the lines go on to standard error only.
            Close();
            if (ToStandardError) Console.Error.WriteLine($"cannot write the log file {path}: {e.Message}");
            Lines.Add($"cannot write the log file {path}: {e.Message}");
        }
    }

    private void Close()
    {
        file?.Dispose();
        file = null;
    }

    public void Dispose() => Close();
}
