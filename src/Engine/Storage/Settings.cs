using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>How the settings reach the disk. Tests put in the faults a test run cannot make for real.</summary>
internal sealed class SettingsDisk
{
    /// <summary>Opens the settings file for reading.</summary>
    public Func<string, Stream> OpenForReading { get; init; } = SafeFile.OpenForReading;

    /// <summary>The random part of a temporary file's name.</summary>
    public Func<string> RandomName { get; init; } = () => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>Called on the writer's thread before each write.</summary>
    public Action? BeforeWrite { get; init; }
}

/// <summary>
/// Persistent settings: ints, floats and strings by key; a missing int or float reads 0. Kept as one JSON
/// file of at most 1 MiB. A change is written after the frame that made it, on a thread of its own, so the
/// game never waits for the disk; changes made while a write is under way are written together after it,
/// and every write is finished before the game ends. Each write goes to a new temporary file beside the
/// settings, is flushed to the disk and renamed over them: a crash at any moment leaves the old file or the
/// new one, never a damaged one. On reading, a bad value loses only its own key; a file that is not JSON,
/// or is too large, is kept aside as "settings.json.bad"; a file that is there but cannot be read is never
/// written over in that run.
/// </summary>
public sealed class Settings : IDisposable
{
    public const string FileName = "settings.json";
    public const string DamagedSuffix = ".bad";
    private const string TempSuffix = ".tmp";
    private const int MaxBadKeysLogged = 10;

    private readonly World world;
    private readonly SettingsDisk disk;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool dirty;
    private bool tooLargeReported;

    // Shared with the writer's thread.
    private readonly object gate = new();
    private byte[]? queued;
    private Task? writer;
    private bool writing;
    private readonly ConcurrentQueue<string> writeProblems = new();
    private bool writeFailing;

    /// <param name="world">The world the settings belong to.</param>
    /// <param name="folder">Where the file is; empty keeps them in memory only.</param>
    /// <param name="disk">How the file is reached (tests put faults in it).</param>
    /// <param name="readOnly">Read the file and leave it as it is (a demo).</param>
    internal Settings(World world, string? folder, SettingsDisk? disk = null, bool readOnly = false)
    {
        this.world = world;
        this.disk = disk ?? new SettingsDisk();
        Folder = folder;
        IsReadOnly = readOnly;
        WritesHeldBack = readOnly;
        if (folder is not null)
        {
            if (!readOnly) RemoveStaleTemporaryFiles();
            Load();
        }
    }

    /// <summary>The file is read but never written, moved aside or cleaned up after: changes last for the run only.</summary>
    public bool IsReadOnly { get; }

    /// <summary>The folder of the settings file; empty keeps settings in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder is null ? null : System.IO.Path.Combine(Folder, FileName);

    /// <summary>True when the file was there but could not be read, or is only read: this run writes nothing.</summary>
    public bool WritesHeldBack { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;

    public float GetFloat(string key, float fallback = 0) => floats.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        Forget(key);
        ints[key] = value;
        Changed(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        floats[key] = value;
        Changed(key, value);
    }

    public void SetString(string key, string value)
    {
        Forget(key);
        strings[key] = value;
        Changed(key, value);
    }

    public void DeleteKey(string key)
    {
        if (!HasKey(key)) return;
        Forget(key);
        Changed(key, null);
    }

    /// <summary>Every key there is now, in no particular order.</summary>
    public IEnumerable<string> Keys => ints.Keys.Concat(floats.Keys).Concat(strings.Keys);

    /// <summary>Deletes every key but those <paramref name="keep"/> names, as one change.</summary>
    public void DeleteAllExcept(Func<string, bool> keep)
    {
        foreach (var key in Keys.Where(k => !keep(k)).ToList()) DeleteKey(key);
    }

    private void Forget(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
    }

    private void Changed(string key, object? value)
    {
        dirty = true;
        world.Trace.Setting(key, value);
    }

    // ---- Writing -------------------------------------------------------------------------------

    /// <summary>
    /// Hands the settings to the writer if anything changed since the last time. The frame loop calls it at
    /// the end of each frame; it does not wait for the disk.
    /// </summary>
    public void SaveIfChanged()
    {
        ReportWriteProblems();
        if (!dirty) return;
        dirty = false;
        if (Folder is null || WritesHeldBack) return;
        var bytes = Serialize();
        if (bytes.Length > SafeFile.MiB)
        {
            // Such a file would read as damaged next time: keep the one on disk instead.
            if (!tooLargeReported) world.Log.Warn("the settings come to more than 1 MiB: they are not written");
            tooLargeReported = true;
            return;
        }
        lock (gate)
        {
            queued = bytes;
            if (writing) return;
            writing = true;
            writer = Task.Run(WriteQueued);
        }
    }

    /// <summary>Writes what has changed and waits until every write has reached the disk.</summary>
    public void Flush()
    {
        SaveIfChanged();
        while (true)
        {
            Task? running;
            lock (gate)
            {
                if (!writing) break;
                running = writer;
            }
            running?.Wait();
        }
        ReportWriteProblems();
    }

    public void Dispose() => Flush();

    // The writer's thread: the newest settings handed over, until none are waiting.
    private void WriteQueued()
    {
        while (true)
        {
            byte[]? bytes;
            lock (gate)
            {
                bytes = queued;
                queued = null;
                if (bytes is null)
                {
                    writing = false;
                    return;
                }
            }
            try
            {
                disk.BeforeWrite?.Invoke();
                WriteAtomically(bytes);
                writeProblems.Enqueue("");
            }
            catch (Exception e)
            {
                writeProblems.Enqueue(e.Message);
            }
        }
    }

    // Log lines are written on the game's thread, and a failure that repeats is said once.
    private void ReportWriteProblems()
    {
        while (writeProblems.TryDequeue(out var problem))
        {
            if (problem.Length == 0)
            {
                if (writeFailing) world.Log.Info("the settings are written again");
                writeFailing = false;
            }
            else if (!writeFailing)
            {
                writeFailing = true;
                world.Log.Warn($"cannot write the settings: {problem}");
            }
        }
    }

    internal byte[] Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["floats"] = new JsonObject(floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// A new temporary file beside the settings (a fresh random name, created exclusively, so nothing planted
    /// there is opened), flushed to the disk, then renamed over the settings. It never outlives the write.
    /// </summary>
    private void WriteAtomically(byte[] bytes)
    {
        SafeFile.CreateOwnerOnlyFolder(Folder!);
        string target = FilePath!;
        for (int attempt = 0; ; attempt++)
        {
            string temp = $"{target}.{Environment.ProcessId}-{disk.RandomName()}{TempSuffix}";
            FileStream fs;
            try
            {
                fs = SafeFile.CreateNew(temp);
            }
            catch (IOException) when (attempt < 4 && (IsLink(temp) || File.Exists(temp) || Directory.Exists(temp)))
            {
                continue; // something is in the way: another name
            }
            bool renamed = false;
            try
            {
                using (fs)
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, target, overwrite: true);
                renamed = true;
                return;
            }
            finally
            {
                if (!renamed) TryDelete(temp);
            }
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the clean-up at the next start.
        }
    }

    /// <summary>
    /// Temporary files of writes that never finished (the game was killed) are removed; those of a game
    /// still running on the same folder are left to it.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        string[] temps;
        try
        {
            temps = Directory.GetFiles(Folder!, FileName + ".*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        int removed = 0;
        foreach (var temp in temps)
        {
            if (WriterStillRunning(System.IO.Path.GetFileName(temp))) continue;
            try
            {
                File.Delete(temp);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Warn($"cannot remove the unfinished settings file {temp}: {e.Message}");
            }
        }
        if (removed > 0) world.Log.Info($"removed {removed} unfinished settings file{(removed == 1 ? "" : "s")} left by an earlier run");
    }

    // "settings.json.PID-RANDOM.tmp", or "settings.json.PID.tmp" from earlier versions.
    private static bool WriterStillRunning(string name)
    {
        var middle = name.AsSpan(FileName.Length + 1, name.Length - FileName.Length - 1 - TempSuffix.Length);
        int dash = middle.IndexOf('-');
        if (dash >= 0) middle = middle[..dash];
        if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return false; // this run has written nothing yet
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    // ---- Reading -------------------------------------------------------------------------------

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(disk.OpenForReading(path), path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // a first run
        }
        catch (UnsuitableFileException e) when (e.Why.StartsWith("is larger", StringComparison.Ordinal))
        {
            KeepAside(path, "it is larger than 1 MiB");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WritesHeldBack = true;
            world.Log.Warn($"cannot read the settings file ({e.Message}): playing on defaults, and nothing is written over it in this run");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException)
        {
            KeepAside(path, "it is not JSON");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                KeepAside(path, "it holds no names and values");
                return;
            }
            ReadKeys(document.RootElement);
        }
    }

    /// <summary>Each key on its own: a value of the wrong kind loses only that key, and says which.</summary>
    private void ReadKeys(JsonElement root)
    {
        var bad = new List<string>();
        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch { "ints" => "a whole number", "floats" => "a number", "strings" => "a text", _ => null };
            if (kind is null) continue;
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                bad.Add($"the settings' \"{section.Name}\" are not names and values");
                continue;
            }
            foreach (var p in section.Value.EnumerateObject())
            {
                var v = p.Value;
                switch (section.Name)
                {
                    case "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                        ints[p.Name] = i;
                        break;
                    case "floats" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                        floats[p.Name] = f;
                        break;
                    case "strings" when v.ValueKind == JsonValueKind.String:
                        strings[p.Name] = v.GetString()!;
                        break;
                    default:
                        bad.Add($"the setting \"{Cut(p.Name)}\" is not {kind}: it was left out");
                        break;
                }
            }
        }
        foreach (var line in bad.Take(MaxBadKeysLogged)) world.Log.Warn(line);
        if (bad.Count > MaxBadKeysLogged) world.Log.Warn($"{bad.Count - MaxBadKeysLogged} more settings were left out");
    }

    private static string Cut(string s) => s.Length <= 60 ? s : s[..59] + "…";

    /// <summary>A damaged file is moved aside before anything is written; if it cannot be, it is not written over.</summary>
    private void KeepAside(string path, string why)
    {
        if (IsReadOnly)
        {
            world.Log.Warn($"the settings file is damaged ({why}): playing on defaults, and it is left as it is");
            return;
        }
        try
        {
            File.Move(path, path + DamagedSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WritesHeldBack = true;
            world.Log.Warn($"the settings file is damaged ({why}) and cannot be kept aside ({e.Message}): playing on defaults, and nothing is written over it in this run");
            return;
        }
        world.Log.Warn($"the settings file was damaged ({why}); kept it as {FileName}{DamagedSuffix} and started from defaults");
    }
}
