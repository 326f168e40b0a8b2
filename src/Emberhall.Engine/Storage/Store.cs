using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Emberhall.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and texts ("prefs.json" in the data folder).
/// Writes happen on <see cref="Flush"/>, atomically. An unreadable file is kept aside as "prefs.json.corrupt"
/// and the store starts empty; a malformed entry is dropped alone (the original file copied aside as
/// "prefs.json.corrupt"), and a folder that cannot be written leaves the store in memory only.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    readonly SortedDictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Logger? log;
    bool dirty;

    /// <summary>An in-memory store (tests, or when nothing may be written).</summary>
    public KeyValueStore(Logger? log = null) => this.log = log;

    /// <summary>A store kept in <paramref name="dataDir"/>/prefs.json.</summary>
    public KeyValueStore(string dataDir, Logger? log) : this(log)
    {
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    /// <summary>The file behind the store, or null when it lives in memory only.</summary>
    public string? FilePath { get; private set; }

    public bool IsPersistent => FilePath != null;

    void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Settings file {FilePath} cannot be read ({ex.Message}); settings stay in memory for this run.");
            FilePath = null; // never overwrite a file we could not read
            return;
        }
        JsonObject root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            var aside = AtomicFile.KeepAside(FilePath);
            if (aside != null)
                log?.Warning($"Settings file {FilePath} is unreadable ({ex.Message}); kept as {Path.GetFileName(aside)} and starting with default settings.");
            else
            {
                log?.Warning($"Settings file {FilePath} is unreadable ({ex.Message}) and could not be moved aside; settings stay in memory for this run.");
                FilePath = null;
            }
            return;
        }
        // One bad entry costs only itself: the player keeps every other setting.
        int dropped = 0;
        foreach (var (key, node) in root)
        {
            if (TryReadEntry(node, out var entry, out var problem)) values[key] = entry;
            else
            {
                dropped++;
                log?.Warning($"Setting \"{key}\" in {FileName} is malformed ({problem}); it is dropped and takes its default.");
            }
        }
        if (dropped == 0) return;
        var copy = AtomicFile.CopyAside(FilePath);
        if (copy != null)
        {
            log?.Warning($"Settings file {FilePath} had {dropped} malformed {(dropped == 1 ? "entry" : "entries")}; the original is kept as {Path.GetFileName(copy)}.");
            dirty = true; // the next flush writes the good entries back without the bad ones
        }
        else
        {
            log?.Warning($"Settings file {FilePath} had malformed entries and could not be copied aside; settings stay in memory for this run.");
            FilePath = null;
        }
    }

    static bool TryReadEntry(JsonNode? node, out Entry entry, out string problem)
    {
        entry = default;
        problem = "";
        if (node is not JsonObject o || !o.TryGetPropertyValue("type", out var typeNode) ||
            !o.TryGetPropertyValue("value", out var v) || v is not JsonValue value)
        {
            problem = "expected an object with a type and a value";
            return false;
        }
        string? type = typeNode is JsonValue tv && tv.TryGetValue<string>(out var t) ? t : null;
        switch (type)
        {
            case "int" when value.TryGetValue<long>(out var i):
                entry = new Entry(Kind.Int, i, 0, null);
                return true;
            case "float" when value.TryGetValue<double>(out var f) && double.IsFinite(f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case "string" when value.TryGetValue<string>(out var text):
                entry = new Entry(Kind.String, 0, 0, text);
                return true;
            case "int" or "float" or "string":
                problem = $"the value does not fit the type \"{type}\"";
                return false;
            default:
                problem = type is null ? "the type is missing" : $"unknown type \"{type}\"";
                return false;
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)Math.Clamp(e.Int, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log?.Warning($"Ignored a non-finite value for setting \"{key}\".");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == e) return;
        values[key] = e;
        dirty = true;
    }

    /// <summary>Writes the store to its file (when persistent and changed). Returns false when the write failed.</summary>
    public bool Flush()
    {
        if (FilePath is null || !dirty) return true;
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize());
            dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Settings could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    string Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, e) in values)
        {
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["type"] = "int", ["value"] = e.Int },
                Kind.Float => new JsonObject { ["type"] = "float", ["value"] = e.Float },
                _ => new JsonObject { ["type"] = "string", ["value"] = e.Text },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Opens the store of a data folder, falling back to memory (with a logged error) when it cannot be written.</summary>
    public static KeyValueStore Open(string? dataDir, Logger? log)
    {
        if (dataDir is null) return new KeyValueStore(log);
        try
        {
            Directory.CreateDirectory(dataDir);
            string probe = Path.Combine(dataDir, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Data folder {dataDir} cannot be written ({ex.Message}); settings and saves are kept in memory for this run.");
            return new KeyValueStore(log);
        }
        return new KeyValueStore(dataDir, log);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{values.Count} settings");
}

/// <summary>The current world's persistent key-value store.</summary>
public static class Store
{
    static KeyValueStore S => World.Current.Store;

    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool Flush() => S.Flush();
}
