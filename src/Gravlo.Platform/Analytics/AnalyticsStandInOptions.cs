using Gravlo.Engine;

namespace Gravlo.Platform.Analytics;

/// <summary>How the stand-in analytics service behaves in this run (the host sets it from the command line and settings).</summary>
public sealed record AnalyticsStandInOptions
{
    /// <summary>False makes the dependency check fail, so the game runs its "analytics off" path (<c>--no-analytics</c>).</summary>
    public bool Available { get; init; } = true;

    /// <summary>How long the simulated dependency check takes on its worker.</summary>
    public TimeSpan CheckDelay { get; init; } = TimeSpan.FromMilliseconds(400);

    /// <summary>Size past which analytics.jsonl rolls over.</summary>
    public long RollOverBytes { get; init; } = AnalyticsLog.DefaultRollOverBytes;

    /// <summary>The options of the running engine, or the defaults.</summary>
    public static AnalyticsStandInOptions Of(Engine.Engine engine)
        => engine.TryGetSingleton<AnalyticsStandInOptions>(out var o) ? o : new AnalyticsStandInOptions();
}
