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
        // A party at the shared screen plays beside the owner's game: it never writes the owner's record.
        if (PartySession.RecordLocked)
        {
            Log.Debug("saved game not written: a party session is on and the record is read-only");
            return;
        }
        var text = Serialize(data);
        Prefs.SetString(Key, text);
        var saved = Prefs.Save();
        Log.Debug($"saved game {(saved ? "written" : "NOT written")}: level {data.User.Level}, {data.User.Money} coins, {data.User.KillCount} knock-outs, "
                  + $"{data.User.PlayTime:0} s played ({text.Length} characters)");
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
        MoveOldKeptTextsOut();
        if (!Prefs.HasKey(Key)) return null;
        if (!Engine.Engine.Require().Preferences.HasString(Key))
        {
            // A number where the record belongs: not a record, but not ours to throw away either.
            repaired = true;
            var entry = Engine.Engine.Require().Preferences.EntryText(Key)!;
            Log.Warning($"saved game is not a text but {entry}; starting a fresh record (the old entry is kept in {KeepAside(entry)})");
            return null;
        }
        var text = Prefs.GetString(Key, "");
        var result = Parse(text);
        if (result.Data is { } read)
            Log.Debug($"saved game read: level {read.User.Level}, {read.User.Money} coins, skin {read.User.CurrentSkin}, {read.User.PlayTime:0} s played, "
                      + $"last out {read.User.LastTimeLogOut:yyyy-MM-dd HH:mm:ss}");
        if (result.IsClean) return result.Data;
        repaired = true;
        var kept = string.IsNullOrWhiteSpace(text) ? null : KeepAside(text);
        foreach (var p in result.Problems) Log.Warning($"saved game: {p}");
        Log.Warning(result.Data is null
            ? $"saved game could not be read; starting a fresh record{(kept is null ? "" : $" (the old text is kept in {kept})")}"
            : $"saved game was repaired{(kept is null ? "" : $" (the old text is kept in {kept})")}");
        return result.Data;
    }

    /// <summary>The record's stored text, as the JSON serializer writes it with its default settings.</summary>
    public static string Serialize(GameData data) => JsonSerializer.Serialize(data);

    /// <summary>Reads a stored text member by member.</summary>
    public static GameDataReadResult Parse(string text) => GameDataReader.Read(text);

    /// <summary>Texts kept aside beside the preference file; beyond this many the oldest go first.</summary>
    public const int MaxKeptTexts = 10;

    /// <summary>Where kept-aside texts go: the preference file's folder.</summary>
    static string KeptFolder => Path.GetDirectoryName(Engine.Engine.Require().Preferences.FilePath)!;

    /// <summary>
    /// Keeps a damaged record's text in a file of its own next to the preference file, so it is neither lost nor
    /// carried along (and rewritten) with every save; returns where it went.
    /// </summary>
    static string KeepAside(string text)
    {
        var stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var prefix = Path.Combine(KeptFolder, $"{Key}.corrupt-");
        var path = $"{prefix}{stamp}.txt";
        for (var i = 1; File.Exists(path); i++) path = $"{prefix}{stamp}-{i}.txt";
        try
        {
            AtomicFile.WriteAllText(path, text);
            KeptAside.Prune(prefix, MaxKeptTexts);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No file can be written: the text stays in the preference store rather than being lost.
            var key = $"{Key}.corrupt-{stamp}";
            for (var i = 1; Prefs.HasKey(key); i++) key = $"{Key}.corrupt-{stamp}-{i}";
            Log.Warning($"could not keep the old saved game as {path} ({e.Message}); it stays in the preferences under \"{key}\"");
            Prefs.SetString(key, text);
            Prefs.Save();
            return $"the preferences under \"{key}\"";
        }
    }

    /// <summary>Texts an earlier version kept inside the preference file move out to files of their own.</summary>
    static void MoveOldKeptTextsOut()
    {
        var store = Engine.Engine.Require().Preferences;
        var moved = false;
        foreach (var key in store.Keys)
        {
            if (!key.StartsWith(Key + ".corrupt-", StringComparison.Ordinal)) continue;
            var path = Path.Combine(KeptFolder, $"{key}.txt");
            for (var i = 1; File.Exists(path); i++) path = Path.Combine(KeptFolder, $"{key}-{i}.txt");
            try
            {
                AtomicFile.WriteAllText(path, store.HasString(key) ? store.GetString(key) : store.EntryText(key)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not move the kept text \"{key}\" out of the preferences: {e.Message}");
                return;
            }
            store.DeleteKey(key);
            moved = true;
        }
        if (!moved) return;
        KeptAside.Prune(Path.Combine(KeptFolder, $"{Key}.corrupt-"), MaxKeptTexts);
        store.Save();
    }
}
