namespace Gravlo.Engine;

/// <summary>How an engine is set up by its host.</summary>
public sealed record EngineOptions
{
    /// <summary>Seed of the shared random generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder for saved data, logs and screenshots; null uses the XDG data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The wall clock; null uses the machine's.</summary>
    public IWallClock? WallClock { get; init; }

    /// <summary>Treat the network as unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>Write the log to a file in the data folder.</summary>
    public bool LogToFile { get; init; }

    /// <summary>
    /// A replayable run (headless with a frame budget): every frame has the same length, physics solves in a fixed
    /// order, and work that would finish on a timer or another thread finishes on the main thread on a host-time
    /// schedule instead, so a seed gives the same run every time. Windowed play leaves it off and keeps real timing.
    /// </summary>
    public bool Lockstep { get; init; }

    /// <summary>Opens addresses with the system; null uses the desktop's opener (xdg-open, open, the Windows shell; tests record instead).</summary>
    public Func<Uri, bool>? UrlOpener { get; init; }

    /// <summary>
    /// The folder saved data lives in when none is given, where each desktop keeps an application's data: on Linux
    /// $XDG_DATA_HOME/Gravlo, else ~/.local/share/Gravlo; on Windows %APPDATA%\Gravlo; on macOS
    /// ~/Library/Application Support/Gravlo.
    /// </summary>
    public static string DefaultDataDirectory() => DefaultDataDirectory(
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder on <paramref name="desktop"/>, given its environment and the user's home folder.</summary>
    public static string DefaultDataDirectory(DesktopKind desktop, Func<string, string?> environment, string home)
    {
        switch (desktop)
        {
            case DesktopKind.Windows:
                // %APPDATA% is the roaming profile folder; a stripped environment falls back to its usual place.
                var appData = environment("APPDATA");
                return Path.Combine(Rooted(appData) ? appData! : Path.Combine(home, "AppData", "Roaming"), "Gravlo");
            case DesktopKind.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Gravlo");
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and ignored.
                var xdg = environment("XDG_DATA_HOME");
                return Path.Combine(Rooted(xdg) ? xdg! : Path.Combine(home, ".local", "share"), "Gravlo");
        }

        static bool Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path);
    }
}

/// <summary>The desktops a build runs on, as far as where their files go.</summary>
public enum DesktopKind { Linux, Windows, MacOS }
