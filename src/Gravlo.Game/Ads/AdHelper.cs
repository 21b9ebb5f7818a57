using System.Diagnostics;
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Engine.Storage;

namespace Gravlo.Game;

/// <summary>
/// The toolbox for promoting other games from inside this one: whether one of our promoted games is installed (an
/// executable of its id on the PATH), opening it or its store page, remembering which promoted games already paid the player a
/// reward, and counting how often a creative was shown so that it retires after three impressions.
/// </summary>
public static class AdHelper
{
    public const string LIST_BUNDLE_ID_OF_RECEIVED_REWARD_KEY = "Q7.Sdk.Services.Ads_list_bundle_id_of_received_reward";
    public const string LIST_AD_IMPRESSIONS_KEY = "Q7.Sdk.Services.Ads_ad_impression";
    public const int MAX_IMPRESSIONS = 3;

    /// <summary>Where an impressions text that could not be read is kept, so nothing is lost silently.</summary>
    public const string DAMAGED_IMPRESSIONS_KEY = LIST_AD_IMPRESSIONS_KEY + ".unreadable";

    const char Separator = ',';

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    // ---- installed games -------------------------------------------------------------------------------------

    /// <summary>
    /// A game id that can name a program: letters, digits, '.', '_' and '-', not starting with '-' or '.'. Anything
    /// else (a path, spaces, shell characters) is never looked up or started.
    /// </summary>
    public static bool IsSafeGameId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 200 || id[0] is '-' or '.') return false;
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }

    /// <summary>
    /// The ids of the games this one promotes: the made-up games of the stand-in network's catalogue, each its name in
    /// lower case with '-' for spaces ("Gem Tumble" is "gem-tumble"). Only these are ever looked for or started; an id
    /// from anywhere else (saved data, a creative, a setting) names no program.
    /// </summary>
    public static IReadOnlyList<string> PromotedGames { get; } =
        Gravlo.Platform.Ads.AdProduct.Catalogue.Select(p => GameIdOf(p.Name)).Distinct(StringComparer.Ordinal).ToArray();

    /// <summary>A promoted game's id from its name.</summary>
    public static string GameIdOf(string name) => string.Join('-', name.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>True for an id on <see cref="PromotedGames"/>.</summary>
    public static bool IsPromotedGame(string? id) => id is not null && PromotedGames.Contains(id, StringComparer.Ordinal);

    /// <summary>True when the promoted game <paramref name="bundleID"/> is installed (an executable of its id on the PATH).</summary>
    public static bool CheckInstall(string? bundleID) => CheckInstall(bundleID, Environment.GetEnvironmentVariable("PATH"));

    /// <summary><see cref="CheckInstall(string?)"/> against the search path <paramref name="searchPath"/>.</summary>
    public static bool CheckInstall(string? bundleID, string? searchPath) => FindExecutable(bundleID, searchPath) is not null;

    static string? FindExecutable(string? id, string? path)
    {
        if (!IsPromotedGame(id) || !IsSafeGameId(id)) return null;
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would depend on the current folder
                var file = Path.Combine(dir, id!);
                if (!File.Exists(file)) continue;
                if (OperatingSystem.IsWindows()) return file;
                var mode = File.GetUnixFileMode(file);
                if ((mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0) return file;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // An unreadable PATH entry is just not where the game is.
            }
        }
        return null;
    }

    /// <summary>
    /// Starts the installed game (no arguments, no shell) when it is one of <see cref="PromotedGames"/>; otherwise, or
    /// if it is not installed or will not start, opens its store page: <paramref name="urlStore"/> when it is an
    /// address, else the store page setting filled with the id.
    /// </summary>
    public static void OpenGame(string? bundleID, string? urlStore) => OpenGame(bundleID, urlStore, Environment.GetEnvironmentVariable("PATH"));

    /// <summary><see cref="OpenGame(string?, string?)"/> looking for the game on <paramref name="searchPath"/>.</summary>
    public static void OpenGame(string? bundleID, string? urlStore, string? searchPath)
    {
        if (string.IsNullOrEmpty(bundleID)) return;
        if (!IsPromotedGame(bundleID)) Log.Info($"ads: '{bundleID}' is not one of the promoted games; no program is started for it");
        else if (FindExecutable(bundleID, searchPath) is { } exe)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(exe) { UseShellExecute = false });
                if (p is not null) return;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warning($"ads: could not start '{bundleID}': {e.Message}; opening its store page");
            }
        }
        OpenStore(bundleID, urlStore);
    }

    static void OpenStore(string bundleID, string? urlStore)
    {
        var url = urlStore ?? "";
        if (!url.Contains("http", StringComparison.Ordinal))
        {
            var template = NBGameSetting.Current.StoreUrl;
            if (string.IsNullOrEmpty(template))
            {
                Log.Warning($"ads: no store page address in the settings; cannot show '{bundleID}'");
                return;
            }
            url = template.Replace("{0}", Uri.EscapeDataString(string.IsNullOrEmpty(urlStore) ? bundleID : urlStore), StringComparison.Ordinal);
        }
        // Only absolute http and https addresses are opened; the opener refuses and logs anything else.
        Application.OpenUrl(url);
    }

    // ---- rewards already paid --------------------------------------------------------------------------------

    public static bool IsReceivedReward(string? bundleId)
    {
        if (string.IsNullOrEmpty(bundleId)) return false;
        var list = Prefs.GetString(LIST_BUNDLE_ID_OF_RECEIVED_REWARD_KEY, "");
        if (list.Length == 0) return false;
        foreach (var piece in list.Split(Separator))
            if (piece == bundleId) return true;
        return false;
    }

    /// <summary>Adds a game to the paid list. An id holding the list's separator would split into two, so it is refused.</summary>
    public static bool AddNewBundleReceivedReward(string? bundleId)
    {
        if (string.IsNullOrEmpty(bundleId) || bundleId.Contains(Separator))
        {
            Log.Warning($"ads: '{bundleId}' cannot be stored as a rewarded game id");
            return false;
        }
        var list = Prefs.GetString(LIST_BUNDLE_ID_OF_RECEIVED_REWARD_KEY, "");
        Prefs.SetString(LIST_BUNDLE_ID_OF_RECEIVED_REWARD_KEY, list.Length > 0 ? list + Separator + bundleId : bundleId);
        return true;
    }

    // ---- impressions -----------------------------------------------------------------------------------------

    /// <summary>Counts one more showing of <paramref name="url"/> for a game; a different creative starts again at 1.</summary>
    public static void AddToListAdImpressions(string? bundleId, string? url)
    {
        if (string.IsNullOrEmpty(bundleId)) return;
        url ??= "";
        var map = ReadImpressions();
        map[bundleId] = map.TryGetValue(bundleId, out var old) && old.url == url
            ? old with { impressions = old.impressions + 1 }
            : new BlacklistData(url, 1);
        Prefs.SetString(LIST_AD_IMPRESSIONS_KEY, JsonSerializer.Serialize(map, Json));
    }

    /// <summary>True once this creative of this game has been shown <see cref="MAX_IMPRESSIONS"/> times.</summary>
    public static bool IsInBlacklist(string? bundleId, string? url)
    {
        if (string.IsNullOrEmpty(bundleId)) return false;
        var map = ReadImpressions();
        return map.TryGetValue(bundleId, out var d) && d.url == (url ?? "") && d.impressions >= MAX_IMPRESSIONS;
    }

    /// <summary>The stored counts; a text that is not a JSON map of counts reads as empty and is kept aside.</summary>
    public static Dictionary<string, BlacklistData> ReadImpressions()
    {
        var text = Prefs.GetString(LIST_AD_IMPRESSIONS_KEY, "");
        if (text.Length == 0) return new Dictionary<string, BlacklistData>(StringComparer.Ordinal);
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, BlacklistData?>>(text, Json);
            var clean = new Dictionary<string, BlacklistData>(StringComparer.Ordinal);
            if (map is not null)
                foreach (var (k, v) in map)
                    if (v is not null) clean[k] = v with { url = v.url ?? "" };
            return clean;
        }
        catch (JsonException e)
        {
            Log.Warning($"ads: the promoted games' impression counts could not be read ({e.Message}); starting afresh, the old text is kept under {DAMAGED_IMPRESSIONS_KEY}");
            Prefs.SetString(DAMAGED_IMPRESSIONS_KEY, text);
            Prefs.DeleteKey(LIST_AD_IMPRESSIONS_KEY);
            return new Dictionary<string, BlacklistData>(StringComparer.Ordinal);
        }
    }
}
