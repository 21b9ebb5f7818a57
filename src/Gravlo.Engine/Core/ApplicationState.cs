using System.Diagnostics;

namespace Gravlo.Engine;

/// <summary>Whether the network can be reached.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Application-wide facts and requests: pause, focus, quit, reachability, opening an address.</summary>
public sealed class ApplicationState
{
    readonly Engine _engine;

    internal ApplicationState(Engine engine)
    {
        _engine = engine;
        Reachability = engine.Options.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public bool IsPaused { get; internal set; }
    public bool IsFocused { get; internal set; } = true;
    public bool IsQuitting { get; internal set; }

    /// <summary>Set when game code asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Full screen (true) or a window: the game asks by setting it, the window host follows it (and sets it when the
    /// player switches with F11). Headless it is only a flag.
    /// </summary>
    public bool FullScreen { get; set; }

    /// <summary>Whether the network counts as reachable (a setting; <c>--offline</c> makes it unreachable).</summary>
    public NetworkReachability Reachability { get; set; }

    /// <summary>The game's version as shown to players: this build's number and commit.</summary>
    public string Version => BuildVersion.Current.Full;

    /// <summary>The folder for saved data.</summary>
    public string PersistentDataPath => _engine.DataDirectory;

    /// <summary>Addresses handed to the system so far (newest last).</summary>
    public IReadOnlyList<Uri> OpenedUrls => _opened;

    readonly List<Uri> _opened = new();

    public void Quit() => QuitRequested = true;

    /// <summary>Why the run cannot go on (the first reason given), or null; the host ends the run with it as an error.</summary>
    public string? Failure { get; private set; }

    /// <summary>Ends the run as failed: the host quits (saving as ever), prints <paramref name="reason"/> and exits non-zero.</summary>
    public void Fail(string reason)
    {
        Failure ??= reason;
        QuitRequested = true;
    }

    /// <summary>
    /// Opens an http or https address with the system's handler. Anything else is refused and logged: the address
    /// may come from remote data, and other schemes could start programs.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        _opened.Add(uri);
        if (_engine.Options.UrlOpener is { } opener) return opener(uri);
        try
        {
            // One argument, no shell: the address cannot become a command. Windows hands an http(s) address to the
            // default browser through the shell's file association; macOS has open, other desktops xdg-open.
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            if (!psi.UseShellExecute) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open {uri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>The running engine's application state.</summary>
public static class Application
{
    static ApplicationState S => Engine.Require().Application;

    public static NetworkReachability InternetReachability => S.Reachability;
    public static bool IsPlaying => Engine.Current is not null;
    public static string Version => S.Version;
    public static string PersistentDataPath => S.PersistentDataPath;
    public static void Quit() => S.Quit();
    public static bool OpenUrl(string url) => S.OpenUrl(url);
}
