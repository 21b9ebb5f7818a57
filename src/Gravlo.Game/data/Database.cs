using System.Globalization;
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Engine.Storage;

namespace Gravlo.Game;

/// <summary>The only code that reads or writes the saved record in the preference store.</summary>
public static class Database
{
    /// <summary>The preference key holding the record's JSON text.</summary>
    public const string Key = "GameData";

    /// <summary>Writes the game manager's record and flushes the store to disk at once.</summary>
    public static void SaveData()
    {
        if (GameManager.Instance is not { Data: { } data })
        {
            Log.Warning("nothing to save: the game manager has no record");
            return;
        }
        SaveData(data);
    }

    /// <summary>Writes a record and flushes the store to disk at once.</summary>
    public static void SaveData(GameData data)
    {
        Prefs.SetString(Key, Serialize(data));
        Prefs.Save();
    }

    /// <summary>The record stored, or null when there is none.</summary>
    public static GameData? LoadData() => LoadData(out _);

    /// <summary>
    /// The record stored, or null when there is none or the text is not a JSON object at all. Whenever the text
    /// had problems, it is first kept aside under its own key, so starting afresh or repairing never loses it.
    /// </summary>
    public static GameData? LoadData(out bool repaired)
    {
        repaired = false;
        if (!Prefs.HasKey(Key)) return null;
        var text = Prefs.GetString(Key, "");
        var result = Parse(text);
        if (result.IsClean) return result.Data;
        repaired = true;
        var kept = string.IsNullOrWhiteSpace(text) ? null : KeepAside(text);
        foreach (var p in result.Problems) Log.Warning($"saved game: {p}");
        Log.Warning(result.Data is null
            ? $"saved game could not be read; starting a fresh record{(kept is null ? "" : $" (the old text is kept under \"{kept}\")")}"
            : $"saved game was repaired{(kept is null ? "" : $" (the old text is kept under \"{kept}\")")}");
        return result.Data;
    }

    /// <summary>The record's stored text, as the JSON serializer writes it with its default settings.</summary>
    public static string Serialize(GameData data) => JsonSerializer.Serialize(data);

    /// <summary>Reads a stored text member by member.</summary>
    public static GameDataReadResult Parse(string text) => GameDataReader.Read(text);

    static string KeepAside(string text)
    {
        var stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var key = $"{Key}.corrupt-{stamp}";
        for (var i = 1; Prefs.HasKey(key); i++) key = $"{Key}.corrupt-{stamp}-{i}";
        Prefs.SetString(key, text);
        Prefs.Save();
        return key;
    }
}
