using System.Globalization;
using System.Text;
using System.Text.Json;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The persisted key-value store: ints, floats and strings by case-sensitive key, each read with a
/// default. <see cref="Save"/> replaces the file atomically (temporary file, flushed to disk, renamed
/// over the old one), so a crash mid-save leaves the previous complete file. A file that cannot be
/// read is moved aside with a warning and the store starts empty.
/// </summary>
public sealed class PrefsStore
{
    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind kind, int i, float f, string? s)> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>An in-memory store (tests); <see cref="Save"/> writes nothing.</summary>
    public PrefsStore() { }

    /// <summary>A store backed by <paramref name="folder"/>/prefs.json, loaded now.</summary>
    public PrefsStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, PrefsPaths.FileName);
        Load();
    }

    public string? Folder { get; }
    public string? FilePath { get; }
    public int SaveCount { get; private set; }
    /// <summary>Keys in the order they were first written.</summary>
    public IReadOnlyList<string> Keys => _order;
    /// <summary>Raised on every write with the key, for tests and tools that watch the store.</summary>
    public event Action<string>? Written;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, (Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, (Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, (Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _order.Remove(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _order.Clear();
    }

    /// <summary>The stored value as text (for scripts and dumps), or null.</summary>
    public object? GetRaw(string key)
    {
        if (!_values.TryGetValue(key, out var v)) return null;
        return v.kind switch { Kind.Int => v.i, Kind.Float => v.f, _ => v.s };
    }

    private void Put(string key, (Kind, int, float, string?) value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
        Written?.Invoke(key);
    }

    public void Save()
    {
        SaveCount++;
        if (FilePath == null || Folder == null) return;
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = Serialize();
            string temp = FilePath + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save preferences to {FilePath}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartArray("entries");
            foreach (var key in _order)
            {
                var v = _values[key];
                w.WriteStartObject();
                w.WriteString("key", key);
                switch (v.kind)
                {
                    case Kind.Int: w.WriteString("type", "int"); w.WriteNumber("value", v.i); break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(v.f)) w.WriteNumber("value", v.f);
                        else w.WriteString("value", v.f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("type", "string"); w.WriteString("value", v.s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath, Encoding.UTF8);
            using var doc = JsonDocument.Parse(text);
            var entries = doc.RootElement.GetProperty("entries");
            var loaded = new List<(string key, (Kind, int, float, string?) value)>();
            foreach (var e in entries.EnumerateArray())
            {
                string key = e.GetProperty("key").GetString() ?? throw new FormatException("entry without key");
                string type = e.GetProperty("type").GetString() ?? "";
                var val = e.GetProperty("value");
                loaded.Add((key, type switch
                {
                    "int" => (Kind.Int, val.GetInt32(), 0f, null),
                    "float" => (Kind.Float, 0, val.ValueKind == JsonValueKind.String
                        ? float.Parse(val.GetString()!, CultureInfo.InvariantCulture) : val.GetSingle(), null),
                    "string" => (Kind.String, 0, 0f, val.GetString() ?? ""),
                    _ => throw new FormatException($"unknown type '{type}' for key '{key}'"),
                }));
            }
            foreach (var (key, value) in loaded) Put(key, value);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            DeleteAll();
            // The set-aside copy is named for the player's own clock, so a later one never overwrites it.
#pragma warning disable RS0030
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + moveError.Message + ")"; }
            Log.Warn($"preferences file {FilePath} could not be read ({e.Message}); moved aside to {aside}, starting with defaults");
        }
    }
}
