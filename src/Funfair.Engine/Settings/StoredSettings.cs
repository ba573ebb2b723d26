using System.Text.Json;
using System.Text.Json.Nodes;

namespace Funfair.Engine;

/// <summary>Where stored settings live between runs.</summary>
public interface ISettingsBackend
{
    /// <summary>Reads every stored value; a backend that cannot read its data reports it and returns what it can (nothing).</summary>
    SettingsData Load();
    void Save(SettingsData data);
}

/// <summary>The stored values, by kind.</summary>
public sealed class SettingsData
{
    public Dictionary<string, int> Ints { get; init; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; init; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Strings { get; init; } = new(StringComparer.Ordinal);

    public SettingsData Clone() => new()
    {
        Ints = new(Ints, StringComparer.Ordinal),
        Floats = new(Floats, StringComparer.Ordinal),
        Strings = new(Strings, StringComparer.Ordinal),
    };
}

/// <summary>Keeps values in memory only (tests); <see cref="Saved"/> is what the last save wrote.</summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    public SettingsData Saved { get; private set; } = new();
    public int SaveCount { get; private set; }
    public SettingsData Load() => Saved.Clone();
    public void Save(SettingsData data) { Saved = data.Clone(); SaveCount++; }
}

/// <summary>
/// A JSON file, written atomically: a temporary file beside it is flushed to disk and renamed over it,
/// so a crash leaves either the old file or the new one, never half of one.
/// </summary>
public sealed class JsonFileSettingsBackend(string path) : ISettingsBackend
{
    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public SettingsData Load()
    {
        if (!File.Exists(Path)) return new SettingsData();
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(Path)) as JsonObject ?? throw new JsonException("the file does not hold a JSON object");
            var data = new SettingsData();
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) data.Ints[k] = v!.GetValue<int>();
            if (root["floats"] is JsonObject floats)
                foreach (var (k, v) in floats) data.Floats[k] = v!.GetValue<float>();
            if (root["strings"] is JsonObject strings)
                foreach (var (k, v) in strings) data.Strings[k] = v!.GetValue<string>();
            return data;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or NullReferenceException)
        {
            var aside = $"{Path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
            try { File.Move(Path, aside, overwrite: true); }
            catch (IOException) { aside = "(could not be moved)"; }
            Log.Warning($"settings file {Path} is unreadable ({e.Message}); kept it as {aside} and started with defaults");
            return new SettingsData();
        }
    }

    public void Save(SettingsData data)
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(data.Ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["floats"] = new JsonObject(data.Floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(data.Strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            root.WriteTo(writer);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }
}

/// <summary>The game's persistent key-value store of integers, floats and strings.</summary>
public static class StoredSettings
{
    /// <summary>Seconds of real time between a change and the write it causes.</summary>
    public const double WriteDelay = 0.5;

    static ISettingsBackend backend = new MemorySettingsBackend();
    static SettingsData data = new();
    static bool dirty;
    static double changedAt = double.NaN, now;

    public static ISettingsBackend Backend => backend;
    public static bool HasUnsavedChanges => dirty;

    /// <summary>Switches to a backend and reads its values.</summary>
    public static void Use(ISettingsBackend newBackend)
    {
        if (dirty) Save();
        backend = newBackend;
        data = backend.Load();
        dirty = false;
        changedAt = double.NaN;
    }

    public static void UseFile(string path) => Use(new JsonFileSettingsBackend(path));
    public static void UseMemory() => Use(new MemorySettingsBackend());

    public static int GetInt(string key, int defaultValue = 0) => data.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => data.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public static string GetString(string key, string defaultValue = "") => data.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (data.Ints.TryGetValue(key, out var old) && old == value && !data.Floats.ContainsKey(key) && !data.Strings.ContainsKey(key)) return;
        Remove(key);
        data.Ints[key] = value;
        Changed();
    }

    public static void SetFloat(string key, float value)
    {
        if (data.Floats.TryGetValue(key, out var old) && old.Equals(value) && !data.Ints.ContainsKey(key) && !data.Strings.ContainsKey(key)) return;
        Remove(key);
        data.Floats[key] = value;
        Changed();
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (data.Strings.TryGetValue(key, out var old) && old == value && !data.Ints.ContainsKey(key) && !data.Floats.ContainsKey(key)) return;
        Remove(key);
        data.Strings[key] = value;
        Changed();
    }

    public static bool HasKey(string key) => data.Ints.ContainsKey(key) || data.Floats.ContainsKey(key) || data.Strings.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Remove(key)) Changed();
    }

    public static void DeleteAll()
    {
        data = new SettingsData();
        Changed();
    }

    static bool Remove(string key) => data.Ints.Remove(key) | data.Floats.Remove(key) | data.Strings.Remove(key);

    static void Changed()
    {
        if (!dirty) changedAt = now;
        dirty = true;
    }

    /// <summary>Writes the values now if anything changed since the last write.</summary>
    public static void Save()
    {
        if (!dirty) return;
        try
        {
            backend.Save(data);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write settings: {e.Message}");
            changedAt = now; // try again after the delay
        }
    }

    /// <summary>The frame loop's clock: a change is written <see cref="WriteDelay"/> seconds after it.</summary>
    internal static void Tick(double realTime)
    {
        now = realTime;
        if (changedAt > now) changedAt = now; // the clock restarted with a new runtime
        if (!dirty || (!double.IsNaN(changedAt) && now - changedAt < WriteDelay)) return;
        // The frame loop saves: whatever a back end throws is logged, and the write is tried again later.
        try { Save(); }
        catch (Exception e)
        {
            Log.Error($"could not write settings: {e.GetType().Name}: {e.Message}");
            changedAt = now;
        }
    }
}
