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

    /// <summary>Opens addresses with the system; null uses xdg-open (tests record instead).</summary>
    public Func<Uri, bool>? UrlOpener { get; init; }

    /// <summary>The folder saved data lives in when none is given: $XDG_DATA_HOME/Gravlo, else ~/.local/share/Gravlo.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Gravlo");
    }
}
