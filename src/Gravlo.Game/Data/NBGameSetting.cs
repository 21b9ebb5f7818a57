using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Engine.Storage;

namespace Gravlo.Game;

/// <summary>
/// Build and service settings. The account-specific values (ad unit ids, keys, the package identifier) are read from
/// settings.json in the data folder, never written in the code; a missing file leaves them empty.
/// </summary>
public sealed class NBGameSetting
{
    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    public string GameName = "Prototype";

    /// <summary>
    /// The version players see and analytics reports: this build's number and short commit. It comes from the build
    /// alone; version members in the settings file are ignored, with a note in the log.
    /// </summary>
    public string GameVersion => Gravlo.Engine.BuildVersion.Current.Short;

    /// <summary>Members older settings files may hold that no longer set anything.</summary>
    static readonly string[] IgnoredVersionMembers = ["GameVersion", "BundleVersion", "BuildVersion"];
    public string PackageName = "com.example.placeholder";
    public string BuildPath = "Builds/";
    public string AdmobAndroidID = "";
    public string FacebookAppID = "";
    public string InterAd = "";
    public string RewardedAd = "";
    public string BannerAd = "";
    public string Aoa = "";

    /// <summary>The ad network's SDK key.</summary>
    public string AdSdkKey = "";

    /// <summary>The install-attribution developer key.</summary>
    public string AttributionAppKey = "";

    /// <summary>
    /// The store page of a game; "{0}" stands for its package identifier (this game's for the rate popup, a promoted
    /// game's for cross-promotion). Empty: no store page can be opened.
    /// </summary>
    public string StoreUrl = "";

    /// <summary>The host name of the install-attribution service.</summary>
    public string AttributionHost = "";

    sealed class Holder { public NBGameSetting? Value; }

    /// <summary>This run's settings, read from the data folder on first use; the host may replace them (command-line flags).</summary>
    public static NBGameSetting Current
    {
        get
        {
            var h = RunState<Holder>.Get();
            return h.Value ??= LoadFile(Path.Combine(Application.PersistentDataPath, FileName));
        }
        set => RunState<Holder>.Get().Value = value;
    }

    /// <summary>Reads a settings file; what is missing or unreadable keeps its default, with a note in the log.</summary>
    public static NBGameSetting LoadFile(string path)
    {
        var s = new NBGameSetting();
        var file = OutsideFile.Read(path);
        if (file.Status == OutsideFile.Status.Missing)
        {
            Log.Info($"no {Path.GetFileName(path)} at {path}: ad unit ids and service keys are empty");
            return s;
        }
        if (!file.Ok)
        {
            Log.Warning($"{path} could not be read ({file.Problem}): ad unit ids and service keys are empty");
            return s;
        }
        Dictionary<string, JsonElement> root;
        try
        {
            // A key written twice keeps its last value, as everywhere else the settings are read.
            root = JsonMembers.Read(OutsideFile.Text(file.Bytes)).Values;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Warning($"{path} could not be read ({e.Message}): ad unit ids and service keys are empty");
            return s;
        }
        Text(root, nameof(GameName), v => s.GameName = v);
        foreach (var key in IgnoredVersionMembers)
            if (root.ContainsKey(key)) Log.Info($"{path}: \"{key}\" is ignored; the version is the build's own, {s.GameVersion}");
        Text(root, nameof(PackageName), v => s.PackageName = v);
        Text(root, nameof(BuildPath), v => s.BuildPath = v);
        Text(root, nameof(AdmobAndroidID), v => s.AdmobAndroidID = v);
        Text(root, nameof(FacebookAppID), v => s.FacebookAppID = v);
        Text(root, nameof(InterAd), v => s.InterAd = v);
        Text(root, nameof(RewardedAd), v => s.RewardedAd = v);
        Text(root, nameof(BannerAd), v => s.BannerAd = v);
        Text(root, nameof(Aoa), v => s.Aoa = v);
        Text(root, nameof(AdSdkKey), v => s.AdSdkKey = v);
        Text(root, nameof(AttributionAppKey), v => s.AttributionAppKey = v);
        Text(root, nameof(StoreUrl), v => s.StoreUrl = v);
        Text(root, nameof(AttributionHost), v => s.AttributionHost = v);
        return s;

        void Text(Dictionary<string, JsonElement> o, string key, Action<string> set)
        {
            if (!o.TryGetValue(key, out var v) || v.ValueKind == JsonValueKind.Null) return;
            if (JsonMembers.String(v) is { } text) set(text);
            else Log.Warning($"{path}: '{key}' should be a text; ignored");
        }
    }
}
