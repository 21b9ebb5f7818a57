namespace Gravlo.Engine.Scheduling;

/// <summary>Something a sequence can yield to wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    internal abstract WaitKind Kind { get; }
}

internal enum WaitKind { Frame, GameSeconds, RealSeconds, FixedStep, FrameEnd, Condition, Sequence }

/// <summary>Waits for seconds of game time. Instances hold no state and may be cached and reused.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.GameSeconds;
}

/// <summary>Waits for seconds of real time, which runs on while game time is stopped.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.RealSeconds;
}

/// <summary>Waits for the next fixed step (after its physics).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    internal override WaitKind Kind => WaitKind.FixedStep;
}

/// <summary>Waits until this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override WaitKind Kind => WaitKind.FrameEnd;
}

/// <summary>Waits until a condition holds (checked once a frame, after updates).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
    internal override WaitKind Kind => WaitKind.Condition;
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) => Until = () => !condition();

    // Made once, so a cached instance yielded again and again allocates nothing.
    internal Func<bool> Until { get; }

    internal override WaitKind Kind => WaitKind.Condition;
}
