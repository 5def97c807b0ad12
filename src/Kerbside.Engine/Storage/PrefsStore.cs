using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The persisted key-value store: ints, floats and strings by case-sensitive key, each read with a
/// default. <see cref="Save"/> replaces the file atomically (temporary file, flushed to disk, renamed
/// over the old one; through a symbolic link to the file it points at), so a crash mid-save leaves
/// the previous complete file. A file that is not a store at all is moved aside and the store starts
/// empty; a store with a few bad entries keeps the good ones, drops the bad ones with a warning
/// naming each key, and keeps a copy of the file as it was. A file or folder the game may not read
/// or write is left alone: the store runs without saving and says why in <see cref="SaveProblem"/>.
/// One player action is one save: the writes and saves inside a <see cref="Batch"/> reach the file
/// together when the batch ends, so a crash or a full disk finds the action whole or not begun.
/// </summary>
public sealed class PrefsStore
{
    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind kind, int i, float f, string? s)> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>An in-memory store (tests); <see cref="Save"/> writes nothing.</summary>
    public PrefsStore() { }

    /// <summary>
    /// A store backed by <paramref name="folder"/>/prefs.json, loaded now. Saves go through
    /// <paramref name="disk"/> (the real one unless given). A file that gives nothing to read within
    /// <paramref name="readLimit"/> (5 s unless given: a pipe, a device, a dead network folder) is left alone.
    /// </summary>
    public PrefsStore(string folder, IPrefsDisk? disk = null, TimeSpan? readLimit = null)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, PrefsPaths.FileName);
        _disk = disk ?? PrefsDisk.Instance;
        _readLimit = readLimit ?? TimeSpan.FromSeconds(5);
        Load();
        if (SaveProblem == null) ProbeWritable();
    }

    /// <summary>No store is this large; a file that is, is something else (a device that never ends).</summary>
    public const int MaxFileBytes = 16 << 20;

    private readonly IPrefsDisk _disk = PrefsDisk.Instance;
    private readonly TimeSpan _readLimit;
    private int _batchDepth;
    private bool _batchDirty;

    public string? Folder { get; }
    public string? FilePath { get; }
    /// <summary>Saves made (a save asked for inside a batch is made, and counted, when the batch ends).</summary>
    public int SaveCount { get; private set; }

    /// <summary>True inside a <see cref="Batch"/>.</summary>
    public bool InBatch => _batchDepth > 0;

    /// <summary>
    /// Starts one player action: until the returned scope is disposed, writes stay in memory and
    /// <see cref="Save"/> only notes that a save is due; the end of the outermost scope saves once
    /// when anything was written or a save was asked for. Scopes nest.
    /// </summary>
    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(PrefsStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.EndBatch();
        }
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0 || !_batchDirty) return;
        _batchDirty = false;
        Save();
    }

    /// <summary>
    /// Why progress cannot be saved (an unreadable file, a folder that cannot be written), or null
    /// while saving works. Once set, <see cref="Save"/> writes nothing more.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Set by whoever has told the player about <see cref="SaveProblem"/>, so it is told once.</summary>
    public bool SaveProblemReported { get; set; }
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

    /// <summary>The stored string; false when the key is absent or holds another kind of value.</summary>
    public bool TryGetString(string key, out string value)
    {
        bool found = _values.TryGetValue(key, out var v) && v.kind == Kind.String;
        value = found ? v.s ?? "" : "";
        return found;
    }

    /// <summary>The stored float; false when the key is absent or holds another kind of value.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        bool found = _values.TryGetValue(key, out var v) && v.kind == Kind.Float;
        value = found ? v.f : 0f;
        return found;
    }

    /// <summary>"int", "float" or "string" for a stored key, else null (for messages about a value of the wrong kind).</summary>
    public string? KindOf(string key) =>
        _values.TryGetValue(key, out var v) ? v.kind switch { Kind.Int => "int", Kind.Float => "float", _ => "string" } : null;

    public void SetInt(string key, int value) => Put(key, (Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, (Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, (Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _order.Remove(key);
        if (InBatch) _batchDirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _order.Clear();
        if (InBatch) _batchDirty = true;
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
        if (InBatch) _batchDirty = true;
        Written?.Invoke(key);
    }

    /// <summary>Writes the store to its file now, or at the end of the batch when inside one.</summary>
    public void Save()
    {
        if (InBatch)
        {
            _batchDirty = true;
            return;
        }
        SaveCount++;
        if (FilePath == null || Folder == null || SaveProblem != null) return;
        string? temp = null;
        try
        {
            // A store kept elsewhere through a symbolic link is saved where the link points.
            string target = LinkTarget(FilePath);
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            byte[] bytes = Serialize();
            temp = target + ".tmp";
            _disk.WriteFile(temp, bytes);
            _disk.Replace(temp, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a part-written copy; the store itself is the last complete save.
            if (temp != null) TryDelete(temp);
            StopSaving($"{Folder} cannot be written ({e.Message})");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The file a path names, through any chain of symbolic links (the path itself when it is none).</summary>
    private static string LinkTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    private void StopSaving(string why)
    {
        SaveProblem = why;
        Log.Error($"progress cannot be saved: {why}");
    }

    // Says at once, not at the first win, when the folder takes no file.
    private void ProbeWritable()
    {
        if (FilePath == null || Folder == null) return;
        try
        {
            string target = LinkTarget(FilePath);
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var probe = new FileStream(target + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StopSaving($"{Folder} cannot be written ({e.Message})");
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
        if (FilePath == null) return;
        if (Directory.Exists(FilePath))
        {
            StopSaving($"{FilePath} is a folder, not a file; it is left as it is");
            return;
        }
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = ReadWithin(FilePath, _readLimit);
        }
        catch (TimeoutException)
        {
            StopSaving($"{FilePath} gave nothing to read within {_readLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s (a pipe or a device, not a file); it is left as it is");
            return;
        }
        catch (InvalidDataException)
        {
            StopSaving($"{FilePath} is larger than any store ({MaxFileBytes >> 20} MB); it is left as it is");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not corrupt, only out of reach: moving it or saving over it would lose the player's progress.
            StopSaving($"{FilePath} cannot be read ({e.Message}); it is left as it is");
            return;
        }

        JsonElement.ArrayEnumerator entries;
        JsonDocument doc;
        try
        {
            // A byte-order mark from a hand edit is not part of the store.
            int bom = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            doc = JsonDocument.Parse(bytes.AsMemory(bom));
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                doc.Dispose();
                throw new FormatException("no list of entries");
            }
            entries = list.EnumerateArray();
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException)
        {
            string? aside = SetAside(".corrupt-", move: true, out string? failed);
            if (aside == null)
            {
                // Saving over it would lose what may still be rescued by hand.
                StopSaving($"{FilePath} could not be read ({e.Message}) nor moved aside ({failed}); it is left as it is");
                return;
            }
            Log.Warn($"preferences file {FilePath} could not be read ({e.Message}); moved aside to {aside}, starting with defaults");
            return;
        }

        using (doc)
        {
            int index = 0, dropped = 0;
            foreach (var entry in entries)
            {
                var problem = ReadEntry(entry, out string? key, out var value);
                if (problem == null) Put(key!, value);
                else
                {
                    dropped++;
                    Log.Warn(key == null
                        ? $"preferences entry {index} {problem}; dropped"
                        : $"preferences entry \"{key}\" {problem}; dropped, the other entries are kept");
                }
                index++;
            }
            if (dropped > 0)
            {
                string kept = SetAside(".bad-entries-", move: false, out string? failed) ?? "nowhere (" + failed + ")";
                Log.Warn($"preferences file {FilePath} had {dropped} bad entr{(dropped == 1 ? "y" : "ies")}; the file as it was is kept as {kept}");
            }
        }
    }

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The file's bytes, read on a thread of its own so that a pipe nobody writes to or a device that
    /// never ends cannot hold the game at start: <see cref="TimeoutException"/> past the limit,
    /// <see cref="InvalidDataException"/> past <see cref="MaxFileBytes"/>.
    /// </summary>
    private static byte[] ReadWithin(string path, TimeSpan limit)
    {
        byte[]? bytes = null;
        Exception? error = null;
        var reading = Task.Factory.StartNew(() =>
        {
            try { bytes = ReadCapped(path); }
            catch (Exception e) { error = e; }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // A reader stuck in the open of a pipe stays behind; it holds nothing of the game's.
        if (!reading.Wait(limit)) throw new TimeoutException();
        if (error != null) ExceptionDispatchInfo.Capture(error).Throw();
        return bytes!;
    }

    private static byte[] ReadCapped(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var ms = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > MaxFileBytes) throw new InvalidDataException();
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>One stored entry, or why it cannot be one.</summary>
    private static string? ReadEntry(JsonElement e, out string? key, out (Kind, int, float, string?) value)
    {
        key = null;
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return "is not an entry";
        if (!e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String) return "has no key";
        key = k.GetString()!;
        if (!e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) return "has no type";
        if (!e.TryGetProperty("value", out var v)) return "has no value";
        switch (t.GetString())
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
                    return $"is an int but holds {Shown(v)}";
                value = (Kind.Int, i, 0f, null);
                return null;
            case "float":
                if (!TryFloat(v, out float f)) return $"is a float but holds {Shown(v)}";
                value = (Kind.Float, 0, f, null);
                return null;
            case "string":
                if (v.ValueKind != JsonValueKind.String) return $"is a string but holds {Shown(v)}";
                value = (Kind.String, 0, 0f, v.GetString() ?? "");
                return null;
            default:
                return $"has an unknown type {Shown(t)}";
        }
    }

    // Numbers, and the texts Save writes for NaN and the infinities; nothing a float cannot hold.
    private static bool TryFloat(JsonElement v, out float f)
    {
        f = 0f;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (!v.TryGetDouble(out double d) || Math.Abs(d) > float.MaxValue) return false;
            f = (float)d;
            return true;
        }
        if (v.ValueKind != JsonValueKind.String) return false;
        string? text = v.GetString();
        return text is "NaN" or "Infinity" or "-Infinity"
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
    }

    private static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    /// <summary>
    /// Moves (or copies) the file to a name of its own beside it and returns that name, or null with
    /// the reason. Names carry the player's clock and a number when needed, so one set-aside copy
    /// never overwrites another.
    /// </summary>
    private string? SetAside(string tag, bool move, out string? failed)
    {
        failed = null;
#pragma warning disable RS0030
        string stem = FilePath + tag + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        for (int n = 1; n < 1000; n++)
        {
            string aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (move) File.Move(FilePath!, aside, overwrite: false);
                else File.Copy(FilePath!, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = e.Message;
                return null;
            }
        }
        failed = "too many set-aside copies";
        return null;
    }
}
