namespace Gravlo.Platform.Analytics;

/// <summary>What the analytics service's dependency check found.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the service needs is in place.</summary>
    Available,

    /// <summary>The service was switched off on this machine (<c>--no-analytics</c> or the settings file).</summary>
    UnavailableDisabled,

    /// <summary>Something else is missing.</summary>
    UnavailableOther,
}
