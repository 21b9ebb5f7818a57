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
        // The game's service settings (ad units, keys) come from the same file as everything else, the one named
        // with --settings when it was given.
        Gravlo.Game.NBGameSetting.Current = Gravlo.Game.NBGameSetting.LoadFile(options.ResolvedSettingsPath);
        // The flag wins here too; "analytics": false in the settings file does the same.
        var analytics = !options.NoAnalytics && settings.GetBool("analytics") != false;
        engine.SetSingleton(new Gravlo.Platform.Analytics.AnalyticsStandInOptions { Available = analytics });
        Log.Info(StartingLine(settings.Source, offline, analytics));
        return engine;
    }

    /// <summary>
    /// What the run starts with beyond the log's first line (which already names the version, seed and data folder):
    /// the settings file and the switches that change what the player sees.
    /// </summary>
    public static string StartingLine(string? settingsSource, bool offline, bool analytics)
    {
        var parts = new List<string>(3);
        if (settingsSource is not null) parts.Add($"settings from {settingsSource}");
        if (offline) parts.Add("offline");
        if (!analytics) parts.Add("analytics off");
        return parts.Count == 0 ? "Gravlo starting" : $"Gravlo starting: {string.Join(", ", parts)}";
    }

    /// <summary>
    /// The exit code once the engine has quit: progress still unsaved after the last save turns a clean end into
    /// <see cref="Launcher.ExitNotSaved"/>, so a script notices as well as the player.
    /// </summary>
    public static int ExitCode(Engine.Engine engine, int code)
    {
        // A run the game itself gave up on (it could not reach the lobby) ends with one line and a non-zero code.
        if (engine.Application.Failure is { } failure)
        {
            Log.Error($"the run could not go on: {failure}");
            Console.Error.WriteLine($"gravlo: {failure}");
            if (code == 0) code = Launcher.ExitCrashed;
        }
        if (!engine.Preferences.HasUnsavedChanges) return code;
        Log.Error($"this run's progress could not be saved to {engine.Preferences.FilePath}");
        return code == 0 ? Launcher.ExitNotSaved : code;
    }

    /// <summary>
    /// The frame rate to aim for now. A rate given on the command line is put back each frame: the game's graphics
    /// setting changes the rate (and the render scale) when it starts, and the flag must win for the whole run.
    /// </summary>
    public static int FrameRate(LaunchOptions options, Engine.Engine engine)
    {
        if (options.FrameRateGiven) engine.Time.TargetFrameRate = options.FrameRate;
        return engine.Time.TargetFrameRate;
    }
}
