using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Persistent settings: ints, floats and strings by key; a missing int or float reads 0. Kept as one JSON
/// file, written by the end of the frame of each change, atomically: a crash at any moment leaves the old
/// file or the new one, never a damaged one. A file that cannot be read is kept aside as
/// "settings.json.bad" and the game starts from defaults.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    private readonly World world;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly bool readOnly;
    private bool dirty;

    internal Settings(World world, string? folder, bool readOnly = false)
    {
        this.world = world;
        this.readOnly = readOnly;
        Folder = folder;
        if (folder is not null) Load();
    }

    /// <summary>Read from the file but never written: changes last for the run only.</summary>
    public bool IsReadOnly => readOnly;

    /// <summary>The folder of the settings file; empty keeps settings in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder is null ? null : System.IO.Path.Combine(Folder, FileName);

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

    /// <summary>Writes the file if anything changed since the last write. The frame loop calls it at the end of each frame.</summary>
    public void SaveIfChanged()
    {
        if (!dirty) return;
        dirty = false;
        if (Folder is null || readOnly) return;
        try
        {
            WriteAtomically(Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warn($"cannot write the settings: {e.Message}");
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

    private void WriteAtomically(byte[] bytes)
    {
        Directory.CreateDirectory(Folder!);
        string target = FilePath!;
        string temp = $"{target}.{Environment.ProcessId}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(temp, options))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
    }

    private void Load()
    {
        string path = FilePath!;
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warn($"cannot read the settings ({e.Message}); starting from defaults");
            return;
        }
        if (!TryParse(bytes))
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            if (readOnly)
            {
                world.Log.Warn($"the settings file is damaged; this run starts from defaults and leaves it as it is");
                return;
            }
            try
            {
                File.Move(path, path + ".bad", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Warn($"cannot keep the damaged settings aside: {e.Message}");
            }
            world.Log.Warn($"the settings file was damaged; kept it as {FileName}.bad and started from defaults");
        }
    }

    private bool TryParse(byte[] bytes)
    {
        try
        {
            if (JsonNode.Parse(bytes) is not JsonObject root) return false;
            foreach (var (k, v) in Section(root, "ints")) ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "floats")) floats[k] = v!.GetValue<float>();
            foreach (var (k, v) in Section(root, "strings")) strings[k] = v!.GetValue<string>();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            return false;
        }
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) =>
        root[name] is JsonObject o ? o : Enumerable.Empty<KeyValuePair<string, JsonNode?>>();
}
