using System.Globalization;

namespace Engine;

/// <summary>The game's own log lines: to standard error and to a log file beside the settings.</summary>
public sealed class Log : IDisposable
{
    private const long MaxFileBytes = 1 << 20;
    private readonly World world;
    private StreamWriter? file;

    internal Log(World world) => this.world = world;

    /// <summary>Whether lines also go to standard error (tests switch it off).</summary>
    public bool ToStandardError { get; set; } = true;

    /// <summary>Every line written in this run, newest last (kept for tests and bug reports).</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Opens (appends to) the log file; a file grown past 1 MB is moved aside first.</summary>
    public void OpenFile(string path)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            file = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write("warning", $"cannot open the log file {path}: {e.Message}");
        }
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
        file?.WriteLine(line);
        world.Trace.LogEvent(message);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
