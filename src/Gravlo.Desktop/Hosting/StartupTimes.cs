using System.Diagnostics;
using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// How long the window took to come alive: the time from the process starting to the first drawn frame, and to the
/// lobby (the gameplay scene up, the loading overlay gone, the level waiting to be started). Each is logged once at
/// info level in a fixed form the start-up bench reads back.
/// </summary>
public sealed class StartupTimes
{
    /// <summary>The first line's opening words; the bench looks for them.</summary>
    public const string FirstFrameLine = "start-up: first frame drawn";

    /// <summary>The second line's opening words.</summary>
    public const string LobbyLine = "start-up: lobby ready";

    /// <summary>The opening words of the line saying when the first full-screen ad (the start-up ad) closed.</summary>
    public const string AdClosedLine = "start-up: the first full-screen ad closed";

    readonly double _startedAgo;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    bool _firstFrameLogged;
    bool _lobbyLogged;
    double _lastFrameAt;
    double _longestFrame;
    int _longestFrameIndex;

    /// <summary>A frame longer than this on the way to the lobby is a visible stall, and is logged at debug level.</summary>
    public const double StallSeconds = 0.05;

    public StartupTimes() => _startedAgo = SinceProcessStart();

    bool _adClosedLogged;
    bool _stopped;

    /// <summary>The run is ending: what lets go of the game now (shutting down) is no ad closing.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Logs when the first freeze (a full-screen ad over the loading screen) lets go, if it comes before the lobby.</summary>
    public void Watch(Engine.Engine engine)
    {
        engine.FreezeChanged += frozen =>
        {
            if (frozen || _adClosedLogged || _lobbyLogged || _stopped) return;
            _adClosedLogged = true;
            Log.Info($"{AdClosedLine} {Elapsed:0.000} s after the process started");
        };
    }

    /// <summary>Seconds from the process starting until now.</summary>
    public double Elapsed => _startedAgo + _clock.Elapsed.TotalSeconds;

    /// <summary>Call once a frame has been shown; logs the first one, and the first with the lobby up.</summary>
    public void FrameShown(Engine.Engine engine, int frame)
    {
        if (_lobbyLogged) return;
        var now = Elapsed;
        if (_firstFrameLogged)
        {
            var took = now - _lastFrameAt;
            if (took > _longestFrame) (_longestFrame, _longestFrameIndex) = (took, frame + 1);
            if (took > StallSeconds) Log.Debug($"start-up: frame {frame + 1} took {took * 1000:0} ms");
        }
        _lastFrameAt = now;
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            Log.Info($"{FirstFrameLine} {now:0.000} s after the process started ({GC.GetTotalMemory(false) / (1024 * 1024)} MB managed, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled)");
        }
        if (!_lobbyLogged && InLobby(engine))
        {
            _lobbyLogged = true;
            Log.Info($"{LobbyLine} {now:0.000} s after the process started (frame {frame + 1}, the longest frame {_longestFrame * 1000:0} ms at frame {_longestFrameIndex}, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled)");
        }
    }

    static bool InLobby(Engine.Engine engine)
        => engine.Scenes.ActiveScene?.BuildIndex == (int)Gravlo.Game.SCENE_INDEX.Gameplay && !Gravlo.Game.UILoading.IsShowingNow;

    static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Not told when the process began: count from here, which is a little late but still ordered.
            return 0;
        }
    }
}
