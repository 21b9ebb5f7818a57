using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>Makes the engine for a run, the same way with or without a window.</summary>
public static class EngineSetup
{
    public static Engine.Engine Create(LaunchOptions options, PlatformSettings settings)
    {
        Log.MinimumLevel = options.LogLevel;
        // The flag wins over the file: --offline is how a player checks the game without a network.
        var offline = options.Offline || settings.GetBool("offline") == true;
        var engine = new Engine.Engine(options.ToEngineOptions(offline));
        engine.Time.TargetFrameRate = options.FrameRate;
        engine.SetSingleton(settings);
        // The ad stand-in reads its own part of the settings when the game first asks it for ads.
        if (settings.TryGet("ads", out var ads)) engine.SetSingleton(Gravlo.Platform.Ads.AdNetworkSettings.FromJson(ads));
        // The flag wins here too; "analytics": false in the settings file does the same.
        var analytics = !options.NoAnalytics && settings.GetBool("analytics") != false;
        engine.SetSingleton(new Gravlo.Platform.Analytics.AnalyticsStandInOptions { Available = analytics });
        Log.Info($"Gravlo starting: data in {engine.DataDirectory}, seed {engine.Seed}{(offline ? ", offline" : "")}{(analytics ? "" : ", analytics off")}"
                 + (settings.Source is { } src ? $", settings from {src}" : ""));
        return engine;
    }
}
