using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SchoolTown.Engine;

/// <summary>The kinds of value the save store keeps.</summary>
public enum SettingKind
{
    Int, Float, IntList,
    /// <summary>Any JSON value, kept as its text; its owner reads it and checks it, so a bad one never damages the file.</summary>
    Json,
}

/// <summary>The values a number setting may hold; a stored one outside reads as missing, so the reader's default applies.</summary>
public readonly record struct SettingRange(double least, double most)
{
    public bool Contains(double v) => v >= least && v <= most;
}

/// <summary>
/// One settings file of key/value pairs: ints, floats and lists of ints, kept as a JSON object.
/// Writes are atomic (a temporary file beside it, flushed to disk, then renamed over it), so a crash or a
/// second instance writing at the same moment never leaves half a file. A file that cannot be read is moved
/// aside under a new name, one warning is logged, and every value still readable in it is kept.
/// </summary>
public sealed class SettingsFile
{
    private sealed class Entry
    {
        public SettingKind kind;
        public int intValue;
        public float floatValue;
        public int[] list = Array.Empty<int>();
        /// <summary>A value of a key nobody declared, kept as it was written so a rewrite does not drop it.</summary>
        public string? raw;
        /// <summary>The text of a <see cref="SettingKind.Json"/> value.</summary>
        public string? json;
    }

    /// <summary>How the file is read; tests put a failing reader here where file modes cannot make one (the superuser).</summary>
    internal static Func<string, byte[]> readFile = ReadBounded;

    /// <summary>Far more than the settings ever take; a larger file is not ours (a device, a log written over it).</summary>
    private const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, SettingKind> _kinds;
    private readonly IReadOnlyDictionary<string, SettingRange> _ranges;

    /// <summary>A temporary file of a save older than this was left by a writer that stopped half way.</summary>
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(10);

    /// <summary>The file, or null for a store that lives in memory only.</summary>
    public string? path { get; }

    /// <summary>Where the damaged file was moved at load, if it was.</summary>
    public string? damagedCopy { get; private set; }

    /// <param name="path">The settings file; null keeps everything in memory.</param>
    /// <param name="kinds">The kind each known key must hold; a stored value of another kind counts as damage.</param>
    /// <param name="ranges">The values a known number key may hold; a stored value outside is not taken (said once), the rest of the file is.</param>
    public SettingsFile(string? path, IReadOnlyDictionary<string, SettingKind>? kinds = null, IReadOnlyDictionary<string, SettingRange>? ranges = null)
    {
        this.path = path;
        _kinds = kinds ?? new Dictionary<string, SettingKind>();
        _ranges = ranges ?? new Dictionary<string, SettingRange>();
        if (path is not null) Load(path);
    }

    public bool HasKey(string key) => _values.TryGetValue(key, out var e) && e.raw is null;

    /// <summary>Every value as the file would hold it (a recorded game keeps the settings it started with).</summary>
    public byte[] ToBytes() => Serialize(_values);

    /// <summary>A store in memory only that holds what <see cref="ToBytes"/> gave (a replay's settings; never written).</summary>
    public static SettingsFile InMemory(byte[] bytes, IReadOnlyDictionary<string, SettingKind>? kinds = null, IReadOnlyDictionary<string, SettingRange>? ranges = null)
    {
        var f = new SettingsFile(null, kinds, ranges);
        f.TryParse(bytes, f._values, out _);
        return f;
    }

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var e) || e.raw is not null || e.kind != SettingKind.Int) return false;
        value = e.intValue;
        return true;
    }

    /// <summary>The text of a value declared <see cref="SettingKind.Json"/>; false when the key holds none.</summary>
    public bool TryGetJson(string key, out string json)
    {
        json = "";
        if (!_values.TryGetValue(key, out var e) || e.kind != SettingKind.Json || e.json is null) return false;
        json = e.json;
        return true;
    }

    /// <summary>Stores a JSON value as it is written (it must be valid JSON).</summary>
    public void SetJson(string key, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using (JsonDocument.Parse(json)) { }
        Put(key, new Entry { kind = SettingKind.Json, json = json });
    }

    public int GetInt(string key, int fallback = 0) => TryGetInt(key, out int v) ? v : fallback;

    public float GetFloat(string key, float fallback = 0f)
    {
        if (!_values.TryGetValue(key, out var e) || e.raw is not null) return fallback;
        return e.kind switch { SettingKind.Float => e.floatValue, SettingKind.Int => e.intValue, _ => fallback };
    }

    /// <summary>A new list with the stored entries, or null when the key holds no list.</summary>
    public List<int>? GetIntList(string key)
    {
        if (!_values.TryGetValue(key, out var e) || e.raw is not null || e.kind != SettingKind.IntList) return null;
        return new List<int>(e.list);
    }

    public void SetInt(string key, int value) => Put(key, new Entry { kind = SettingKind.Int, intValue = value });

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A setting must be a finite number.");
        Put(key, new Entry { kind = SettingKind.Float, floatValue = value });
    }

    public void SetIntList(string key, IReadOnlyList<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var copy = new int[list.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = list[i];
        Put(key, new Entry { kind = SettingKind.IntList, list = copy });
    }

    private void Put(string key, Entry e)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = e;
        _changed.Add(key);
    }

    /// <summary>
    /// Writes the file. Keys this store did not change are taken from the file as it is now, so two instances
    /// that each change their own key keep both.
    /// </summary>
    /// <returns>False when the file could not be written (logged); the values stay in memory. Never throws: a setting
    /// that cannot be kept is no reason to stop the game.</returns>
    public bool Save()
    {
        if (path is null) { _changed.Clear(); return true; }
        try
        {
            var merged = new Dictionary<string, Entry>(StringComparer.Ordinal);
            TryReadForMerge(path, merged);
            foreach (var (key, e) in _values)
                if (_changed.Contains(key) || !merged.ContainsKey(key)) merged[key] = e;
            WriteAtomically(path, Serialize(merged));
            _changed.Clear();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Settings could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    // What another instance wrote since; a file that cannot be read now gives nothing to keep, and is written over.
    private void TryReadForMerge(string file, Dictionary<string, Entry> into)
    {
        try
        {
            if (File.Exists(file)) TryParse(ReadBounded(file), into, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // --- reading -----------------------------------------------------------------------------------

    private void Load(string file)
    {
        RemoveStaleTemporaries(file);
        byte[] bytes;
        try
        {
            if (Directory.Exists(file))
            {
                // A folder in the file's place would keep every later save from landing.
                SetAside(file, "it is a folder");
                return;
            }
            if (!File.Exists(file)) return; // the first start: the defaults apply and nothing is wrong
            // A pipe or a device in the file's place (or linked from it) reports no length, and reading it could
            // wait for ever.
            var info = new FileInfo(file);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
            bytes = info.Length == 0 ? Array.Empty<byte>() : readFile(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(file, $"it could not be read ({e.Message})");
            return;
        }

        var notes = new List<string>();
        bool sound = TryParse(bytes, _values, out string? problem, notes);
        foreach (var note in notes) Log.Warning($"Settings file '{file}': {note}.");
        if (sound) return;
        SetAside(file, problem!);
        // What was still readable goes straight into a sound file, so it is not lost if nothing is saved later.
        if (_values.Count > 0)
        {
            foreach (var key in _values.Keys) _changed.Add(key);
            Save();
        }
    }

    /// <summary>Removes what saves that stopped half way (a crash, a power cut) left beside the file.</summary>
    private static void RemoveStaleTemporaries(string file)
    {
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
            if (!Directory.Exists(folder)) return;
            string prefix = $".{Path.GetFileName(file)}.";
            foreach (var temp in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                // ".settings.json.<process>.<guid>.tmp": a writer still running may be between its write and its rename.
                var parts = Path.GetFileName(temp)[prefix.Length..].Split('.');
                bool writerAlive = parts.Length == 3 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && IsRunning(pid);
                if (writerAlive && DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) < StaleTemporary) continue;
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Left-over temporary settings files beside '{file}' could not be removed: {e.Message}");
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static byte[] ReadBounded(string file) => BoundedFile.Read(file, MaxFileBytes);

    private void SetAside(string file, string problem)
    {
        string aside = AsideName(file);
        string kept;
        try
        {
            if (Directory.Exists(file)) Directory.Move(file, aside);
            else File.Move(file, aside);
            damagedCopy = aside;
            kept = $"kept as '{Path.GetFileName(aside)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"it could not be moved aside ({e.Message})";
        }
        string salvaged = _values.Count == 0 ? "the defaults apply" : "kept the readable values (" + string.Join(", ", _values.Keys) + ")";
        Log.Warning($"Settings file '{file}' is damaged: {problem}; {kept}; {salvaged}.");
    }

    private static string AsideName(string file)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = $"{file}.damaged-{stamp}";
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{file}.damaged-{stamp}-{n}";
        return name;
    }

    /// <summary>
    /// Reads the object's members one by one, so a file cut off in the middle still gives the members before the cut.
    /// False (with what was wrong) when anything in the file could not be taken. Values left out that are no damage
    /// (out of their range, an unknown value that could not be written back as it is) go to <paramref name="notes"/>.
    /// </summary>
    private bool TryParse(byte[] bytes, Dictionary<string, Entry> into, out string? problem, List<string>? notes = null)
    {
        problem = null;
        if (bytes.Length == 0) { problem = "it is empty"; return false; }
        // A byte-order mark, as some editors write, is no damage.
        int skip = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(skip), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var bad = new List<string>();
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { problem = "it is not a JSON object"; return false; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                if (!reader.Read()) break;
                var start = reader.TokenStartIndex;
                if (_kinds.TryGetValue(key, out var whole) && whole == SettingKind.Json)
                {
                    reader.Skip();
                    into[key] = new Entry { kind = SettingKind.Json, json = Encoding.UTF8.GetString(bytes, skip + (int)start, (int)(reader.BytesConsumed - start)) };
                    continue;
                }
                var entry = ReadValue(ref reader);
                if (entry is null) { bad.Add(key); continue; }
                if (_kinds.TryGetValue(key, out var want))
                {
                    // A whole number where a float is wanted is fine; anything else of the wrong kind is not.
                    if (want == SettingKind.Float && entry.raw is null && entry.kind == SettingKind.Int) entry = new Entry { kind = SettingKind.Float, floatValue = entry.intValue };
                    if (entry.raw is not null || entry.kind != want) { bad.Add(key); continue; }
                    if (_ranges.TryGetValue(key, out var range) && entry.kind != SettingKind.IntList)
                    {
                        double v = entry.kind == SettingKind.Int ? entry.intValue : entry.floatValue;
                        if (!range.Contains(v))
                        {
                            notes?.Add($"'{key}' holds {v.ToString(CultureInfo.InvariantCulture)}, outside {range.least.ToString(CultureInfo.InvariantCulture)} to {range.most.ToString(CultureInfo.InvariantCulture)}; the default applies");
                            continue;
                        }
                    }
                }
                else if (entry.raw is not null)
                {
                    var text = bytes.AsSpan(skip + (int)start, (int)(reader.BytesConsumed - start));
                    // Comments and trailing commas are read, but the writer takes strict JSON only: such a value could
                    // never be written back as it stands, so it is left out rather than stopping every later save.
                    if (!IsStrictJson(text))
                    {
                        notes?.Add($"the value of '{key}' is not plain JSON (comments or trailing commas) and is not kept");
                        continue;
                    }
                    entry.raw = Encoding.UTF8.GetString(text);
                }
                into[key] = entry;
            }
            if (reader.TokenType != JsonTokenType.EndObject) { problem = "it ends before its last value"; return false; }
            if (reader.Read()) { problem = "there is more after the settings"; return false; }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }
        if (bad.Count > 0) { problem = "these values are of the wrong type: " + string.Join(", ", bad); return false; }
        return true;
    }

    private static bool IsStrictJson(ReadOnlySpan<byte> value)
    {
        try
        {
            var strict = new Utf8JsonReader(value, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false });
            if (!strict.Read()) return false;
            strict.Skip();
            return !strict.Read();
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The value at the reader: an int, a float, a list of ints, or for anything else a raw marker; null when unusable.</summary>
    private static Entry? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int i)) return new Entry { kind = SettingKind.Int, intValue = i };
                if (reader.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                    return new Entry { kind = SettingKind.Float, floatValue = (float)d };
                return null;
            case JsonTokenType.StartArray:
            {
                var list = new List<int>();
                bool ints = true;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n)) list.Add(n);
                    else { ints = false; reader.Skip(); }
                }
                if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("The list is cut off.");
                return ints ? new Entry { kind = SettingKind.IntList, list = list.ToArray() } : new Entry { raw = "" };
            }
            default:
                reader.Skip();
                return new Entry { raw = "" };
        }
    }

    // --- writing -----------------------------------------------------------------------------------

    /// <summary>Indented for a reader's eye, compact when that would pass the size the reader takes; never more than it takes.</summary>
    private static byte[] Serialize(Dictionary<string, Entry> values)
    {
        var bytes = Serialize(values, indented: true);
        if (bytes.Length > MaxFileBytes) bytes = Serialize(values, indented: false);
        if (bytes.Length > MaxFileBytes) throw new IOException($"the settings would take {bytes.Length} bytes, more than the {MaxFileBytes} a start reads");
        return bytes;
    }

    private static byte[] Serialize(Dictionary<string, Entry> values, bool indented)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in values)
            {
                w.WritePropertyName(key);
                if (e.raw is not null) { w.WriteRawValue(e.raw); continue; }
                if (e.kind == SettingKind.Json) { w.WriteRawValue(e.json!); continue; }
                switch (e.kind)
                {
                    case SettingKind.Int: w.WriteNumberValue(e.intValue); break;
                    case SettingKind.Float: w.WriteNumberValue(e.floatValue); break;
                    default:
                        w.WriteStartArray();
                        foreach (int n in e.list) w.WriteNumberValue(n);
                        w.WriteEndArray();
                        break;
                }
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteAtomically(string file, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        Directory.CreateDirectory(folder);
        // A name of its own per writer, so two instances never write into the same temporary file.
        string temp = Path.Combine(folder, $".{Path.GetFileName(file)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}

/// <summary>
/// The game's saved settings: one JSON file, settings.json, in the user's configuration folder.
/// Until <see cref="Open"/> is called the store lives in memory only, so tests never touch a player's settings.
/// Setting a value writes the file at once.
/// </summary>
public static class SaveStore
{
    private static SettingsFile s_file = new(null);

    /// <summary>$XDG_CONFIG_HOME/schooltown/settings.json, else ~/.config/schooltown/settings.json.</summary>
    public static string DefaultPath => Path.Combine(Platform.current.configFolder, "settings.json");

    public static SettingsFile current => s_file;

    /// <summary>Opens the settings file (null: a fresh store in memory only).</summary>
    public static SettingsFile Open(string? path, IReadOnlyDictionary<string, SettingKind>? kinds = null, IReadOnlyDictionary<string, SettingRange>? ranges = null)
    {
        s_file = new SettingsFile(path, kinds, ranges);
        return s_file;
    }

    /// <summary>Makes this store the current one (a replay's, in memory).</summary>
    public static SettingsFile Use(SettingsFile file)
    {
        s_file = file;
        return file;
    }

    public static bool HasKey(string key) => s_file.HasKey(key);
    public static bool TryGetInt(string key, out int value) => s_file.TryGetInt(key, out value);
    public static int GetInt(string key, int fallback = 0) => s_file.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => s_file.GetFloat(key, fallback);
    public static List<int>? GetIntList(string key) => s_file.GetIntList(key);

    public static void SetInt(string key, int value) { s_file.SetInt(key, value); s_file.Save(); }
    public static void SetFloat(string key, float value) { s_file.SetFloat(key, value); s_file.Save(); }
    public static void SetIntList(string key, IReadOnlyList<int> list) { s_file.SetIntList(key, list); s_file.Save(); }
    public static bool TryGetJson(string key, out string json) => s_file.TryGetJson(key, out json);

    /// <summary>Writes what is in memory; the setters already do.</summary>
    public static bool Save() => s_file.Save();
}
