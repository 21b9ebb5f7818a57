using System.Collections;

namespace Gravlo.Engine.Scheduling;

/// <summary>A running timed sequence. Yield it from another sequence to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(ScriptBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal ScriptBehaviour Owner { get; }
    internal IEnumerator Routine { get; }
    internal WaitKind Waiting;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;
    internal readonly Stack<IEnumerator> Nested = new(0);

    /// <summary>True once the sequence has run to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal override WaitKind Kind => WaitKind.Sequence;
}
