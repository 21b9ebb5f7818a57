using Gravlo.Engine;
using Gravlo.Platform.Analytics;

namespace Gravlo.Platform.Attribution;

/// <summary>
/// The local stand-in for the install-attribution service: an install id made once and kept in the preferences,
/// and custom events written to the analytics file with an "attribution" mark. Calls are accepted at any time and
/// never throw; the developer key is only checked for being there, never written anywhere.
/// </summary>
public sealed class AttributionService
{
    /// <summary>The preference key of this install's id.</summary>
    public const string InstallIdKey = "attribution.install_id";

    readonly Engine.Engine _engine;
    string? _installId;

    AttributionService(Engine.Engine engine) => _engine = engine;

    /// <summary>The service of the engine running on this thread (made on first use; call on the main thread).</summary>
    public static AttributionService Current
    {
        get
        {
            var engine = Engine.Engine.Require();
            if (engine.TryGetSingleton<AttributionService>(out var s)) return s;
            s = new AttributionService(engine);
            engine.SetSingleton(s);
            return s;
        }
    }

    public bool IsDebug { get; private set; }
    public string Host { get; private set; } = "";
    public bool Initialised { get; private set; }
    public bool Started { get; private set; }

    /// <summary>Whether a developer key was given at set-up (the key itself is not kept).</summary>
    public bool HasDeveloperKey { get; private set; }

    public void SetIsDebug(bool debug) => IsDebug = debug;

    public void SetHost(string host) => Host = host ?? "";

    /// <summary>Sets the service up with the account's developer key and the app's store id.</summary>
    public void InitSdk(string developerKey, string appId)
    {
        HasDeveloperKey = !string.IsNullOrWhiteSpace(developerKey);
        Initialised = true;
        _ = appId;
    }

    public void StartSdk()
    {
        if (Started) return;
        Started = true;
        Log.Info($"attribution ({PlatformInfo.StandInLabel}) started for install {GetAttributionId()}"
                 + (HasDeveloperKey ? "" : "; no developer key in the settings, a real service would refuse it")
                 + (Host.Length > 0 ? $", host {Host}" : ""));
    }

    /// <summary>This install's id: made on the first call ever and kept in the preferences.</summary>
    public string GetAttributionId()
    {
        if (_installId is not null) return _installId;
        var prefs = _engine.Preferences;
        var id = prefs.GetString(InstallIdKey, "");
        if (id.Length == 0)
        {
            id = Clock.UnixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + EngineRandom.NewId(16);
            prefs.SetString(InstallIdKey, id);
            prefs.Save();
        }
        return _installId = id;
    }

    /// <summary>
    /// A custom event with its values, written to the analytics file marked as the attribution service's; with
    /// analytics switched off for the run, that file takes nothing, so the event is dropped.
    /// </summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, string>? values)
    {
        if (!AnalyticsService.Current.SwitchedOn) return;
        var parameters = values?.Select(kv => KeyValuePair.Create(kv.Key, kv.Value ?? "")).ToList() ?? new List<KeyValuePair<string, string>>();
        AnalyticsService.Current.Log.WriteEvent(name ?? "", parameters, attribution: true);
    }
}
