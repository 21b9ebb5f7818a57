using System.Text.Json;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// The settings file for the service stand-ins (fill rate, offline mode, keys, ad unit ids, store address): one JSON
/// object whose top-level members are kept as they are, for each stand-in to read its own.
/// </summary>
public sealed class PlatformSettings
{
    PlatformSettings(string? source, IReadOnlyDictionary<string, JsonElement> values)
    {
        Source = source;
        Values = values;
    }

    /// <summary>No settings at all.</summary>
    public static PlatformSettings Empty { get; } = new(null, new Dictionary<string, JsonElement>());

    /// <summary>The file the settings came from; null when none was read.</summary>
    public string? Source { get; }

    /// <summary>Top-level members by name (case-sensitive, as written).</summary>
    public IReadOnlyDictionary<string, JsonElement> Values { get; }

    public bool TryGet(string key, out JsonElement value) => Values.TryGetValue(key, out value);

    public string? GetString(string key) =>
        Values.TryGetValue(key, out var v) && Expect(key, v, v.ValueKind == JsonValueKind.String, "a text") ? v.GetString() : null;

    public bool? GetBool(string key) =>
        Values.TryGetValue(key, out var v) && Expect(key, v, v.ValueKind is JsonValueKind.True or JsonValueKind.False, "true or false") ? v.GetBoolean() : null;

    public double? GetNumber(string key) =>
        Values.TryGetValue(key, out var v) && Expect(key, v, v.ValueKind == JsonValueKind.Number, "a number") ? v.GetDouble() : null;

    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    // A member of the wrong type is as good as missing, but the player who wrote it should hear why it had no effect.
    bool Expect(string key, JsonElement value, bool ok, string expected)
    {
        if (!ok && _reported.Add(key))
            Gravlo.Engine.Log.Warning($"settings file '{Source}': '{key}' should be {expected}, not {Describe(value.ValueKind)}; ignored");
        return ok;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => "null",
    };

    /// <summary>
    /// Reads the settings file. A file the player named must exist; the default one may be missing (no settings).
    /// A file that is not a JSON object is an error either way: guessing would hide a typo in a setting.
    /// </summary>
    public static PlatformSettings Load(string path, bool mustExist)
    {
        if (Gravlo.Engine.Storage.FileKind.NotRegular(path) is { } kind)
            throw new SettingsException($"settings file '{path}' is {kind}, not a file");
        if (!File.Exists(path))
        {
            if (mustExist) throw new SettingsException($"settings file '{path}' does not exist");
            return Empty;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"settings file '{path}' must hold a JSON object, not {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}");
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            return new PlatformSettings(path, values);
        }
        catch (JsonException e)
        {
            throw new SettingsException($"settings file '{path}' is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"settings file '{path}' cannot be read: {e.Message}");
        }
    }
}
