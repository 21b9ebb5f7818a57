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
        Values.TryGetValue(key, out var v) && Expect(key, v, Gravlo.Engine.Storage.JsonMembers.String(v) is not null, "a text") ? Gravlo.Engine.Storage.JsonMembers.String(v) : null;

    public bool? GetBool(string key) =>
        Values.TryGetValue(key, out var v) && Expect(key, v, v.ValueKind is JsonValueKind.True or JsonValueKind.False, "true or false") ? v.GetBoolean() : null;

    public double? GetNumber(string key) =>
        Values.TryGetValue(key, out var v) && Expect(key, v, v.ValueKind == JsonValueKind.Number, "a number") ? v.GetDouble() : null;

    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    // A member of the wrong type is as good as missing, but the player who wrote it should hear why it had no effect.
    bool Expect(string key, JsonElement value, bool ok, string expected)
    {
        if (!ok && _reported.Add(key))
            Gravlo.Engine.Log.Warning($"settings file '{Source}': '{key}' should be {expected}, not {Gravlo.Engine.Storage.JsonMembers.Describe(value.ValueKind)}; ignored");
        return ok;
    }

    /// <summary>
    /// Reads the settings file. A file the player named must exist; the default one may be missing (no settings).
    /// A file that is not a JSON object is an error either way: guessing would hide a typo in a setting.
    /// </summary>
    public static PlatformSettings Load(string path, bool mustExist)
    {
        var file = Gravlo.Engine.Storage.OutsideFile.Read(path);
        switch (file.Status)
        {
            case Gravlo.Engine.Storage.OutsideFile.Status.Missing:
                if (mustExist) throw new SettingsException($"settings file '{path}' does not exist");
                return Empty;
            case Gravlo.Engine.Storage.OutsideFile.Status.NotAFile:
                throw new SettingsException($"settings file '{path}' is not usable: {file.Problem}");
            case Gravlo.Engine.Storage.OutsideFile.Status.TooLarge:
            case Gravlo.Engine.Storage.OutsideFile.Status.Failed:
                throw new SettingsException($"settings file '{path}' cannot be read: {file.Problem}");
        }
        Gravlo.Engine.Storage.JsonMembers.Members members;
        try
        {
            members = Gravlo.Engine.Storage.JsonMembers.Read(Gravlo.Engine.Storage.OutsideFile.Text(file.Bytes));
        }
        catch (JsonException e)
        {
            throw new SettingsException($"settings file '{path}' is not valid JSON: {e.Message}");
        }
        catch (FormatException e)
        {
            throw new SettingsException($"settings file '{path}' must hold a JSON object: {e.Message}");
        }
        // Written twice is still valid JSON: the last one wins, as in the preference store.
        foreach (var key in members.Repeated.Distinct())
            Gravlo.Engine.Log.Warning($"settings file '{path}': '{key}' is written more than once; the last one is used");
        if (members.UnreadableKeys > 0)
            Gravlo.Engine.Log.Warning($"settings file '{path}': {members.UnreadableKeys} member(s) with a name that is not valid text were ignored");
        return new PlatformSettings(path, members.Values);
    }
}
