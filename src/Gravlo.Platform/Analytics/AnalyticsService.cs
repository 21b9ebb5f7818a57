using Gravlo.Engine;

namespace Gravlo.Platform.Analytics;

/// <summary>
/// The local stand-in for the mobile analytics service: a dependency check that resolves on a worker after a short
/// delay (in a replayable run, on the main thread after that much host time), events and user properties written to <see cref="AnalyticsLog"/>, and the session time-out. Calls are
/// accepted at any time and never throw: before the check finishes they are written (a real service queues them),
/// after a failed check, or at any time when the service is switched off in this run, they are dropped, since no
/// service is there to take them.
/// </summary>
public sealed class AnalyticsService
{
    readonly Engine.Engine _engine;
    readonly AnalyticsStandInOptions _options;
    readonly AnalyticsApp _app = new("[DEFAULT]");
    volatile int _status = -1;
    int _dropped;

    AnalyticsService(Engine.Engine engine)
    {
        _engine = engine;
        _options = AnalyticsStandInOptions.Of(engine);
        Log = new AnalyticsLog(engine.DataDirectory, () => engine.WallClock.Now, _options.RollOverBytes);
        Messaging = new Messaging(this, engine.MainThread);
    }

    /// <summary>The service of the engine running on this thread (made on first use; call on the main thread).</summary>
    public static AnalyticsService Current
    {
        get
        {
            var engine = Engine.Engine.Require();
            if (engine.TryGetSingleton<AnalyticsService>(out var s)) return s;
            s = new AnalyticsService(engine);
            engine.SetSingleton(s);
            return s;
        }
    }

    /// <summary>The file everything is written to.</summary>
    public AnalyticsLog Log { get; }

    /// <summary>The messaging part of the service (token registration).</summary>
    public Messaging Messaging { get; }

    /// <summary>The result of the dependency check, once it has finished.</summary>
    public DependencyStatus? Status => _status < 0 ? null : (DependencyStatus)_status;

    /// <summary>The default app; none until the dependency check reported the service available.</summary>
    public AnalyticsApp? DefaultApp => Status == DependencyStatus.Available ? _app : null;

    /// <summary>The session time-out last set.</summary>
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>False when analytics is switched off for the run: then nothing at all goes into its file.</summary>
    public bool SwitchedOn => _options.Available;

    /// <summary>Events and properties dropped because the service is unavailable.</summary>
    public int Dropped => _dropped;

    /// <summary>Checks (and would repair) what the service needs; finishes on a worker after the simulated delay.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var delay = _options.CheckDelay;
        var result = _options.Available ? DependencyStatus.Available : DependencyStatus.UnavailableDisabled;
        if (_engine.Lockstep)
        {
            // A replayable run: the check ends on the frame its delay of host time runs out.
            return BackgroundWork.Delay(_engine, delay).ContinueWith(_ =>
            {
                _status = (int)result;
                return result;
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            _status = (int)result;
            return result;
        });
    }

    /// <summary>Sends an event with its parameters (all text) in the order given.</summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null)
    {
        if (Drop()) return;
        Log.WriteEvent(name ?? "", parameters ?? Array.Empty<KeyValuePair<string, string>>());
    }

    /// <summary>Sends an event whose parameters are text or numbers (numbers stay numbers), in the order given.</summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (Drop()) return;
        Log.WriteEvent(name ?? "", parameters ?? Array.Empty<KeyValuePair<string, object>>());
    }

    /// <summary>Sets a user property to a text value.</summary>
    public void SetUserProperty(string name, string value)
    {
        if (Drop()) return;
        Log.WriteUserProperty(name ?? "", value ?? "");
    }

    /// <summary>How long the app may sit idle before a new session starts.</summary>
    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    bool Drop()
    {
        // Switched off on this machine, the service takes nothing, not even while its check is still running.
        if (_options.Available && Status is (null or DependencyStatus.Available)) return false;
        if (Interlocked.Increment(ref _dropped) == 1)
            Gravlo.Engine.Log.Debug($"analytics ({PlatformInfo.StandInLabel}): the service is unavailable in this run; what the game sends is dropped");
        return true;
    }
}
