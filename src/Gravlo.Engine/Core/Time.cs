namespace Gravlo.Engine;

/// <summary>The engine's clocks for one frame. Read them through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    /// <summary>The fixed physics step, in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    float _timeScale = 1f;

    /// <summary>How fast game time runs: 0 stops it, real time runs on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time since start-up (scaled).</summary>
    public double GameTime { get; internal set; }

    /// <summary>Real time since start-up (unscaled).</summary>
    public double RealTime { get; internal set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public double FixedTime { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>
    /// Real seconds the host reported for this frame, frozen or not. Only what runs over a frozen game (an ad
    /// overlay) reads it; the game's own clocks stand still while the engine is frozen.
    /// </summary>
    public float HostDeltaTime { get; internal set; }

    /// <summary>Real seconds since start-up counted by the host, frozen frames included.</summary>
    public double HostTime { get; internal set; }

    /// <summary>
    /// Real seconds the host measured for its last frame, unclamped: in a window the time from one frame's start to
    /// the next (waits for the frame rate included, what the player saw); in a flat-out headless run the last frame's
    /// own work. 0 when the host measures nothing (a test's host), where <see cref="UnscaledDeltaTime"/> stands in.
    /// </summary>
    public float MeasuredFrameSeconds { get; set; }

    /// <summary>True while fixed-step callbacks and physics run; <see cref="Time.DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames a second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double Accumulator;
}

/// <summary>The running engine's clocks.</summary>
public static class Time
{
    static TimeState S => Engine.Require().Time;

    /// <summary>Seconds of game time since the last frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    /// <summary>Real seconds since the last frame.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    /// <summary>Game time since start-up, in seconds.</summary>
    public static float GameTime => (float)(S.InFixedStep ? S.FixedTime : S.GameTime);

    /// <summary>Real time since start-up, in seconds.</summary>
    public static float RealtimeSinceStartup => (float)S.RealTime;

    public static int FrameCount => S.FrameCount;

    /// <summary>The host's measure of the last frame in real seconds (see <see cref="TimeState.MeasuredFrameSeconds"/>), else the frame's real delta.</summary>
    public static float MeasuredFrameSeconds => S.MeasuredFrameSeconds > 0 ? S.MeasuredFrameSeconds : S.UnscaledDeltaTime;

    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
