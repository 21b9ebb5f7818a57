namespace Gravlo.Engine;

/// <summary>The wall clock: local time and Unix seconds. Everything that stamps saved data reads it through <see cref="Clock"/>.</summary>
public interface IWallClock
{
    /// <summary>Local time with its offset.</summary>
    DateTimeOffset Now { get; }
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the one place that may read the machine's clock
    /// <inheritdoc />
    public DateTimeOffset Now => DateTimeOffset.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that tests set and advance by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTimeOffset start) => Now = start;

    /// <inheritdoc />
    public DateTimeOffset Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Reads the running engine's wall clock.</summary>
public static class Clock
{
    static readonly SystemWallClock Fallback = new();

    static IWallClock Source => Engine.Current?.WallClock ?? Fallback;

    /// <summary>Local time with its offset.</summary>
    public static DateTimeOffset Now => Source.Now;

    /// <summary>Current time as UTC.</summary>
    public static DateTimeOffset UtcNow => Source.Now.ToUniversalTime();

    /// <summary>Whole seconds since the Unix epoch.</summary>
    public static long UnixSeconds => Source.Now.ToUnixTimeSeconds();
}

/// <summary>
/// A clock that starts at a given time and moves with the frames (the engine's host time), not with the machine: a
/// recorded run and its replay read the same times on the same frames.
/// </summary>
public sealed class FrameWallClock(DateTimeOffset start, Func<double> elapsedSeconds) : IWallClock
{
    /// <summary>The time the run began at.</summary>
    public DateTimeOffset Start => start;

    /// <inheritdoc />
    public DateTimeOffset Now => start + TimeSpan.FromSeconds(elapsedSeconds());
}
