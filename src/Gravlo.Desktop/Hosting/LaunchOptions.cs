using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>Everything the command line decided about this run.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFrameRate = 60;

    /// <summary>
    /// The smallest window the game opens or can be dragged to: a small phone's portrait, or a short landscape
    /// window; the interface, the banner and every popup are laid out to fit from here up.
    /// </summary>
    public const int MinWidth = 360, MinHeight = 480;

    /// <summary>Saved data folder; null means the user's usual one.</summary>
    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public bool Offline { get; init; }

    /// <summary>Quit after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    /// <summary>Record the mixed sound to this WAV file.</summary>
    public string? AudioCapturePath { get; init; }

    /// <summary>A gallery to show instead of the game.</summary>
    public string? Gallery { get; init; }

    /// <summary>Frames a second to aim for; 0 runs as fast as it can.</summary>
    public int FrameRate { get; init; } = DefaultFrameRate;

    /// <summary>--fps was given: its rate holds for the whole run, over the game's own graphics setting.</summary>
    public bool FrameRateGiven { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>--width or --height was given: the window's size for this run, over the remembered one.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>The settings file for the service stand-ins; null means settings.json in the data folder.</summary>
    public string? SettingsPath { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>The level to play first (the saved progress moves there); null keeps the saved one.</summary>
    public int? Level { get; init; }

    /// <summary>The type of the first level: default, bonus, fall or bomb; null for an ordinary one.</summary>
    public string? LevelType { get; init; }

    /// <summary>The party mode opens at start with this many seats taken; null opens the lobby as usual.</summary>
    public int? Party { get; init; }

    /// <summary>The autopilot plays (and the mouse is left to it).</summary>
    public bool Autoplay { get; init; }

    /// <summary>What the autopilot presses and steers with (<c>--autoplay-keys</c>); the pointer unless told.</summary>
    public Gravlo.Engine.InputDevice AutoplayDevice { get; init; } = Gravlo.Engine.InputDevice.Pointer;

    /// <summary>The autopilot plays as a first-time player would (<c>--autoplay novice</c>).</summary>
    public bool AutoplayNovice { get; init; }

    /// <summary>The autopilot takes the rewarded offers on the screens (triple coins, revive, skip) instead of the plain buttons.</summary>
    public bool AutoplayAds { get; init; }

    /// <summary>Make the analytics service's start-up check fail, to see the game without analytics.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>
    /// A replayable run even with a window: a caller that drives every frame itself on a fixed frame time (a bench
    /// drawing the real game) gets the same level from a seed in every process.
    /// </summary>
    public bool Replayable { get; init; }

    /// <summary>The data folder this run uses.</summary>
    public string ResolvedDataDirectory => Path.GetFullPath(DataDirectory ?? EngineOptions.DefaultDataDirectory());

    /// <summary>The settings file this run reads.</summary>
    public string ResolvedSettingsPath => Path.GetFullPath(SettingsPath ?? Path.Combine(ResolvedDataDirectory, "settings.json"));

    /// <summary>The engine set-up for this run.</summary>
    public EngineOptions ToEngineOptions(bool offline) => new()
    {
        Seed = Seed,
        DataDirectory = ResolvedDataDirectory,
        Offline = offline,
        LogToFile = true,
        // Headless with a frame budget runs on a fixed frame time: the run a seed replays.
        Lockstep = Replayable || (Headless && Frames is not null),
    };
}
