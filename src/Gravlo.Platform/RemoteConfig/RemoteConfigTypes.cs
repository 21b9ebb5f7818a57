using System.Globalization;

namespace Gravlo.Platform.RemoteConfig;

/// <summary>How the last fetch went.</summary>
public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>Where a value came from.</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>What is known about the fetches of this run.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTimeOffset FetchTime, DateTimeOffset ThrottledEndTime);

/// <summary>
/// One remote value, held as text the way the service keeps it and read in the type the caller wants. A text that
/// does not read as that type gives the type's zero, as the real service does.
/// </summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];

    public bool BooleanValue => TrueTexts.Contains(StringValue.Trim(), StringComparer.OrdinalIgnoreCase);

    /// <summary>The value as a 64-bit integer; a decimal is cut towards zero, and held within the 64-bit range.</summary>
    public long LongValue
    {
        get
        {
            var text = StringValue.Trim();
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d)) return 0;
            if (d >= long.MaxValue) return long.MaxValue;
            if (d <= long.MinValue) return long.MinValue;
            return (long)d;
        }
    }

    public double DoubleValue
        => double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
}
