using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gravlo.Engine.Storage;

/// <summary>
/// The key-value preference store: strings, integers and floats under keys, kept in one JSON file. Values live in
/// memory and reach the disk on <see cref="Save"/> (and when the engine quits or shuts down), always atomically.
/// A file that cannot be read is moved aside with a timestamp and the store starts empty, so nothing is overwritten.
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    bool _dirty;

    enum Kind { String, Int, Float }

    readonly record struct Entry(Kind Kind, string? S, int I, float F);

    public PreferenceStore(string path, Func<DateTimeOffset>? now = null)
    {
        FilePath = path;
        try { AtomicFile.RemoveStaleTemporaries(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        Load(now ?? (() => Clock.Now));
    }

    /// <summary>The file behind the store.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved at start-up, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The last save failed (disk full, no permission); the values are still in memory.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Changes are waiting that the last attempt could not write (or that this run may not write at all).</summary>
    public bool CannotSave => _dirty && (LastSaveFailed || _readOnly);

    /// <summary>Values changed since the file was last written.</summary>
    public bool HasUnsavedChanges => _dirty;

    void Load(Func<DateTimeOffset> now)
    {
        var file = OutsideFile.Read(FilePath, MaxFileBytes);
        switch (file.Status)
        {
            case OutsideFile.Status.Missing:
                return;
            case OutsideFile.Status.NotAFile:
                // Reading a pipe would wait for a writer that may never come; the thing is not ours to replace either.
                Log.Error($"preferences at {FilePath}: {file.Problem}; starting empty, and nothing will be saved there this run");
                _readOnly = true;
                return;
            case OutsideFile.Status.Failed:
                Log.Error($"preferences at {FilePath} could not be read ({file.Problem}); they will not be overwritten this run");
                _readOnly = true;
                return;
        }
        var bytes = file.Bytes;
        if (file.Status == OutsideFile.Status.TooLarge)
        {
            // No record of ours comes near this size: keep it aside whole rather than read it.
            MoveAside(now, file.Problem!);
            return;
        }
        var problems = new List<string>();
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            // The file is damaged; the copy kept aside holds the exact bytes, and what can be read is read with the
            // broken bytes shown as replacement characters.
            problems.Add("the file holds bytes that are not UTF-8");
            bytes = System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(bytes));
        }
        Salvage(bytes, problems);
        if (problems.Count == 0) return;
        var why = string.Join("; ", problems);
        if (_values.Count > 0)
        {
            KeepCopyAside(now, $"{why}; every entry that could be read was kept");
            return;
        }
        MoveAside(now, why);
    }

    void MoveAside(Func<DateTimeOffset> now, string why)
    {
        try
        {
            MovedAsidePath = AtomicFile.MoveAside(FilePath, now());
            Log.Warning($"preferences at {FilePath} could not be read ({why}); kept them as {MovedAsidePath} and started afresh");
            KeptAside.Prune(FilePath + ".corrupt-", MaxKeptFiles);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences at {FilePath} could not be read nor moved aside ({io.Message}); they will not be overwritten this run");
            _readOnly = true;
        }
    }

    /// <summary>The largest preferences file read; the game's own records stay far below it.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Copies of damaged files kept beside the store; the oldest go first beyond this.</summary>
    public const int MaxKeptFiles = 10;

    /// <summary>
    /// Reads entry by entry, so damage costs only what it touches: a bad entry only itself, a file that breaks off
    /// (a cut final brace) or goes wrong part-way only what follows.
    /// </summary>
    void Salvage(byte[] bytes, List<string> problems)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = JsonMembers.MaxDepth });
        var unreadable = new List<string>();
        var repeated = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add(bytes.Length == 0 ? "the file is empty" : "the top level is not an object");
                return;
            }
            while (true)
            {
                if (!reader.Read()) throw new JsonException("the file ends inside the top-level object");
                if (reader.TokenType == JsonTokenType.EndObject) break;
                string? key;
                try { key = reader.GetString()!; }
                catch (InvalidOperationException)
                {
                    // A key with a lone surrogate escape names nothing the game could ask for.
                    key = null;
                }
                if (!reader.Read()) throw new JsonException("the file ends after a key");
                using var entry = JsonDocument.ParseValue(ref reader);
                if (key is null)
                {
                    unreadable.Add("(a key that is not valid text)");
                    continue;
                }
                if (!seen.Add(key)) repeated.Add(key);
                // One damaged entry must not cost the others: read each on its own.
                try
                {
                    _values[key] = ReadEntry(entry.RootElement);
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException)
                {
                    _values.Remove(key);
                    unreadable.Add(key);
                }
            }
            if (reader.Read()) throw new JsonException("there is more after the top-level object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problems.Add($"the file is damaged after byte {reader.BytesConsumed} ({e.Message})");
        }
        finally
        {
            if (unreadable.Count > 0) problems.Add($"entries {string.Join(", ", unreadable)} could not be read");
            if (repeated.Count > 0) problems.Add($"entries {string.Join(", ", repeated)} appear more than once (the last is kept)");
        }
    }

    static Entry ReadEntry(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("not an entry");
        var type = o.TryGetProperty("t", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        var has = o.TryGetProperty("v", out var v) && v.ValueKind != JsonValueKind.Null;
        return type switch
        {
            "s" => new Entry(Kind.String, has ? Text(v) : "", 0, 0),
            "i" => new Entry(Kind.Int, null, has ? v.GetInt32() : 0, 0),
            "f" => new Entry(Kind.Float, null, 0, has ? ReadFloat(v) : 0f),
            _ => throw new FormatException($"unknown type '{type}'"),
        };
    }

    static string Text(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : throw new FormatException("not a text");

    bool _readOnly;

    /// <summary>Keeps the file as it was beside it before a save drops what could not be read.</summary>
    void KeepCopyAside(Func<DateTimeOffset> now, string why)
    {
        try
        {
            var stamp = now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{FilePath}.corrupt-{stamp}";
            for (var i = 1; File.Exists(target); i++) target = $"{FilePath}.corrupt-{stamp}-{i}";
            File.Copy(FilePath, target);
            MovedAsidePath = target;
            Log.Warning($"preferences at {FilePath}: {why}; the whole file is kept as {target}");
            KeptAside.Prune(FilePath + ".corrupt-", MaxKeptFiles);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences at {FilePath}: {why}; a copy could not be kept ({e.Message}), so the file will not be overwritten this run");
            _readOnly = true;
        }
    }

    // Non-finite floats are written as strings ("NaN", "Infinity"), since JSON numbers cannot hold them.
    static float ReadFloat(JsonElement v)
        => v.ValueKind == JsonValueKind.String
            ? float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : v.GetSingle();

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The key holds a text (not a number).</summary>
    public bool HasString(string key) => _values.TryGetValue(key, out var e) && e.Kind == Kind.String;

    /// <summary>Every key, in order.</summary>
    public IReadOnlyList<string> Keys => _values.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>The entry as it stands in the file ({"t": type, "v": value}), or null when there is none.</summary>
    public string? EntryText(string key)
    {
        if (!_values.TryGetValue(key, out var e)) return null;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteEntry(w, e);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var e) ? e.Kind switch
        {
            Kind.String => e.S ?? "",
            _ => defaultValue,
        } : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0));

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == e) return;
        _values[key] = e;
        _dirty = true;
    }

    /// <summary>Writes the store to disk now (atomically). Failures are logged and reported, never thrown.</summary>
    public bool Save()
    {
        if (!_dirty) return true;
        if (_readOnly)
        {
            LastSaveFailed = true;
            return false;
        }
        try
        {
            var text = Serialize();
            AtomicFile.WriteAllText(FilePath, text);
            Log.Debug($"preferences written to {FilePath}: {_values.Count} entries, {text.Length} characters");
            _dirty = false;
            LastSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!LastSaveFailed) Log.Error($"could not save preferences to {FilePath}: {e.Message}");
            LastSaveFailed = true;
            return false;
        }
    }

    /// <summary>
    /// The file's text: an object of {"t": type, "v": value} by key, keys in order. Escaping is kept to what JSON needs
    /// so a saved record stays readable in the file (it is never embedded in a web page).
    /// </summary>
    public string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                w.WritePropertyName(key);
                WriteEntry(w, _values[key]);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    static void WriteEntry(Utf8JsonWriter w, Entry e)
    {
        w.WriteStartObject();
        switch (e.Kind)
        {
            case Kind.String: w.WriteString("t", "s"); w.WriteString("v", e.S); break;
            case Kind.Int: w.WriteString("t", "i"); w.WriteNumber("v", e.I); break;
            default:
                w.WriteString("t", "f");
                if (float.IsFinite(e.F)) w.WriteNumber("v", e.F);
                else w.WriteString("v", e.F.ToString(CultureInfo.InvariantCulture));
                break;
        }
        w.WriteEndObject();
    }
}

/// <summary>The running engine's preference store.</summary>
public static class Prefs
{
    static PreferenceStore S => Engine.Require().Preferences;

    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static bool Save() => S.Save();
}
