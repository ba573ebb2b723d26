using System.Runtime.InteropServices;
using System.Text;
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
/// A JSON file, written atomically: a temporary file beside it is flushed to disk and renamed over it, and
/// then the folder is flushed too, so a crash or a power cut leaves either the old file or the new one.
/// </summary>
public sealed class JsonFileSettingsBackend : ISettingsBackend
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    readonly Action<string> flushFolder;

    /// <param name="path">The settings file.</param>
    /// <param name="flushFolder">Flushes a folder after the rename that finishes a save; by default <see cref="FlushFolder"/>.</param>
    public JsonFileSettingsBackend(string path, Action<string>? flushFolder = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.flushFolder = flushFolder ?? (folder => FlushFolder(folder));
    }

    public string Path { get; }

    public SettingsData Load()
    {
        if (!File.Exists(Path)) return new SettingsData();
        try { return Parse(File.ReadAllBytes(Path)); }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Whatever is wrong with it, the file is kept as it was, and the game plays on defaults.
            var aside = SetAside();
            Log.Warning($"settings file {Path} is unreadable ({e.Message}); {(aside != null ? $"kept it as {aside}" : "it could not be moved aside")} and started with defaults");
            return new SettingsData();
        }
    }

    /// <summary>Moves the unreadable file to a name of its own (never over an earlier one); null if it cannot be moved.</summary>
    string? SetAside()
    {
        var stem = $"{Path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(aside)) continue;
            try { File.Move(Path, aside, overwrite: false); return aside; }
            catch (IOException) when (File.Exists(aside) && File.Exists(Path)) { /* taken meanwhile: try the next name */ }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    delegate bool Reader<T>(JsonElement element, out T value);

    /// <summary>Reads the file's bytes; throws <see cref="FormatException"/> (or a JSON or decoding error) for anything it cannot keep.</summary>
    static SettingsData Parse(byte[] bytes)
    {
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        // Invalid UTF-8 would otherwise be read as replacement characters and written back as such.
        StrictUtf8.GetCharCount(bytes, start, bytes.Length - start);
        using var doc = JsonDocument.Parse(bytes.AsMemory(start));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
        var data = new SettingsData();
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (!sections.Add(section.Name)) throw new FormatException($"the section \"{section.Name}\" appears twice");
            switch (section.Name)
            {
                case "ints":
                    ReadSection(section, data.Ints, "a 32-bit integer", static (JsonElement e, out int v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v); });
                    break;
                case "floats":
                    ReadSection(section, data.Floats, "a finite float", static (JsonElement e, out float v) => { v = 0; return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out v) && float.IsFinite(v); });
                    break;
                case "strings":
                    ReadSection(section, data.Strings, "a string", static (JsonElement e, out string v) =>
                    {
                        v = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
                        return e.ValueKind == JsonValueKind.String && IsStorable(v);
                    });
                    break;
                // Sections of a later version are left alone.
            }
        }
        return data;
    }

    static void ReadSection<T>(JsonProperty section, Dictionary<string, T> into, string kind, Reader<T> read)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"the section \"{section.Name}\" is not an object");
        foreach (var entry in section.Value.EnumerateObject())
        {
            if (!IsStorable(entry.Name)) throw new FormatException($"a key in \"{section.Name}\" is not valid text");
            if (!read(entry.Value, out var value)) throw new FormatException($"\"{section.Name}\".\"{entry.Name}\" is not {kind}");
            if (!into.TryAdd(entry.Name, value)) throw new FormatException($"the key \"{entry.Name}\" appears twice in \"{section.Name}\"");
        }
    }

    /// <summary>True when the text can be written as UTF-8 (no half of a surrogate pair).</summary>
    internal static bool IsStorable(string text)
    {
        try { StrictUtf8.GetByteCount(text); return true; }
        catch (EncoderFallbackException) { return false; }
    }

    public void Save(SettingsData data)
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(data.Ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["floats"] = new JsonObject(data.Floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(data.Strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(folder);
        var temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            root.WriteTo(writer);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
        // The rename lives in the folder: until the folder is on disk, a power cut can undo it.
        flushFolder(folder);
    }

    /// <summary>Flushes a folder's entries to disk (where the system has such a thing); false if it could not be done.</summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(folder); // a rename there is flushed with the file
        var path = Encoding.UTF8.GetBytes(folder + "\0");
        int fd = Native.open(path, 0 /* O_RDONLY */);
        if (fd < 0) return false;
        try { return Native.fsync(fd) == 0; }
        finally { Native.close(fd); }
    }

    static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open(byte[] path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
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
    /// <summary>The last write's failure while writes keep failing, so it is reported once.</summary>
    static string? failure;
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
        failure = null;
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
        if (!float.IsFinite(value))
        {
            // The file could never hold it, and every later save would fail with it.
            Log.Error($"stored settings: {key} = {value} cannot be stored (not a finite number); it keeps {(data.Floats.TryGetValue(key, out var kept) ? kept : "no value")}");
            return;
        }
        if (data.Floats.TryGetValue(key, out var old) && old.Equals(value) && !data.Ints.ContainsKey(key) && !data.Strings.ContainsKey(key)) return;
        Remove(key);
        data.Floats[key] = value;
        Changed();
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!JsonFileSettingsBackend.IsStorable(value) || !JsonFileSettingsBackend.IsStorable(key))
        {
            Log.Error($"stored settings: the text for {key} holds half a character and cannot be stored; it keeps its value");
            return;
        }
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

    /// <summary>Writes the values now if anything changed since the last write. Never throws: a failed write is logged (once while it keeps failing) and tried again.</summary>
    public static void Save()
    {
        if (!dirty) return;
        try
        {
            backend.Save(data);
            dirty = false;
            if (failure != null) Log.Info("settings written again");
            failure = null;
        }
        catch (Exception e)
        {
            var text = $"{e.GetType().Name}: {e.Message}";
            if (text != failure) Log.Error($"could not write settings: {e.Message}; will keep trying");
            failure = text;
            changedAt = now; // try again after the delay
        }
    }

    /// <summary>The frame loop's clock: a change is written <see cref="WriteDelay"/> seconds after it.</summary>
    internal static void Tick(double realTime)
    {
        now = realTime;
        if (changedAt > now) changedAt = now; // the clock restarted with a new runtime
        if (!dirty || (!double.IsNaN(changedAt) && now - changedAt < WriteDelay)) return;
        Save();
    }
}
