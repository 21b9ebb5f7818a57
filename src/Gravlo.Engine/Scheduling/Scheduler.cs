/*
 * Drives sequences and delayed calls from the engine's clock, and moves on only when one of the
 * Run methods is called. Start runs a routine at once up to its first wait; File then parks it in
 * the list that fits what it yielded, and a later Run of that list resumes it through Advance,
 * which files it again. Stopping or cancelling only sets a flag, because the lists may be in the
 * middle of a walk; flagged entries drop out on a later pass. Delayed calls are kept apart from
 * sequences and are handled by RunCalls alone.
 */
using System.Collections;

namespace Gravlo.Engine.Scheduling;

/// <summary>
/// Runs timed sequences and delayed calls. Sequences sit in one of three lists by what they wait for (a fixed step,
/// something checked each frame, the frame end), so a waiting sequence costs a comparison a frame and allocates nothing.
/// </summary>
internal sealed class Scheduler
{
    readonly Engine _engine;
    readonly WaitList _fixed = new(), _frame = new(), _end = new();
    readonly List<DelayedCall> _calls = new();
    /// <summary>
    /// Takes calls made while RunCalls walks _calls, so they run in a later pass at the earliest.
    /// </summary>
    readonly List<DelayedCall> _callsAdded = new();
    bool _inCalls;

    public Scheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Includes stopped sequences that no run has dropped yet, but not the batch being resumed.
    /// </summary>
    public int RunningCount => _fixed.Count + _frame.Count + _end.Count;

    sealed class WaitList
    {
        /// <summary>
        /// Filed is the intake, which Run empties into Waiting. Spare must be empty between runs,
        /// since it becomes the next Waiting; the two lists swap roles, so no new list is made per
        /// run.
        /// </summary>
        public List<Coroutine> Waiting = new(), Filed = new(), Spare = new();

        // The batch being resumed right now: a sequence early in it may stop the owner of one later in it.
        public List<Coroutine>? Processing;

        public int Count => Waiting.Count + Filed.Count;

        public void StopOwnedBy(ScriptBehaviour owner)
        {
            foreach (var co in Waiting) if (co.Owner == owner) co.IsFinished = true;
            foreach (var co in Filed) if (co.Owner == owner) co.IsFinished = true;
            if (Processing is { } batch)
                foreach (var co in batch) if (co.Owner == owner) co.IsFinished = true;
        }
    }

    public Coroutine Start(ScriptBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // A switched-off component may still run sequences; an inactive or destroyed object may not.
        if (owner.IsDestroyed || owner.GameObjectOrNull is not { ActiveInHierarchy: true })
        {
            // The caller still gets an object, already finished, so a sequence that yields it goes
            // on at the next RunFrame.
            co.IsFinished = true;
            return co;
        }
        Advance(co);
        return co;
    }

    /// <summary>Runs a sequence up to its next wait and files it in the list for that wait.</summary>
    void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsFinished) return;
            var current = co.Nested.Count > 0 ? co.Nested.Peek() : co.Routine;
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"sequence of '{co.Owner.Name}' ({co.Owner.GetType().Name}) failed: {e}");
                co.IsFinished = true;
                return;
            }
            if (co.IsFinished) return; // stopped from inside
            if (!moved)
            {
                if (co.Nested.Count > 0)
                {
                    co.Nested.Pop();
                    continue;
                }
                co.IsFinished = true;
                return;
            }
            if (!File(co, current.Current)) continue;
            return;
        }
    }

    /// <summary>Files a sequence by what it yielded; false means "go on at once" (a nested sequence was pushed).</summary>
    bool File(Coroutine co, object? yielded)
    {
        var t = _engine.Time;
        switch (yielded)
        {
            case null:
                co.Waiting = WaitKind.Frame;
                // WakeAt holds a frame number here, not a time: yielded in frame 100 it becomes
                // 101, so a RunFrame later in frame 100 does not resume it.
                co.WakeAt = t.FrameCount + 1;
                _frame.Filed.Add(co);
                return true;
            case WaitForSeconds w:
                co.Waiting = WaitKind.GameSeconds;
                // Inside a fixed step the wait counts from that step's time, though Ready compares
                // with GameTime: 0.5 seconds yielded at FixedTime 2.0 is due once GameTime reaches
                // 2.5.
                co.WakeAt = (t.InFixedStep ? t.FixedTime : t.GameTime) + w.Seconds;
                _frame.Filed.Add(co);
                return true;
            case WaitForSecondsRealtime r:
                co.Waiting = WaitKind.RealSeconds;
                co.WakeAt = t.RealTime + r.Seconds;
                _frame.Filed.Add(co);
                return true;
            case WaitForFixedUpdate:
                co.Waiting = WaitKind.FixedStep;
                _fixed.Filed.Add(co);
                return true;
            case WaitForEndOfFrame:
                co.Waiting = WaitKind.FrameEnd;
                _end.Filed.Add(co);
                return true;
            case WaitUntil u:
                co.Waiting = WaitKind.Condition;
                // Not tested here, so even a condition that already holds waits for the next
                // RunFrame.
                co.Condition = u.Condition;
                _frame.Filed.Add(co);
                return true;
            case WaitWhile ww:
                co.Waiting = WaitKind.Condition;
                co.Condition = ww.Until;
                _frame.Filed.Add(co);
                return true;
            case Coroutine other:
                co.Waiting = WaitKind.Sequence;
                co.Awaited = other;
                _frame.Filed.Add(co);
                return true;
            case IEnumerator nested:
                co.Nested.Push(nested);
                return false;
            default:
                // Anything else waits a frame, as a plain value would.
                co.Waiting = WaitKind.Frame;
                co.WakeAt = t.FrameCount + 1;
                _frame.Filed.Add(co);
                return true;
        }
    }

    bool Ready(Coroutine co)
    {
        var t = _engine.Time;
        switch (co.Waiting)
        {
            case WaitKind.Frame: return t.FrameCount >= co.WakeAt;
            // The small tolerance absorbs rounding in the clock: due at 2.5, a GameTime short of
            // it by 1e-10 still counts, instead of costing another frame.
            case WaitKind.GameSeconds: return t.GameTime >= co.WakeAt - 1e-9;
            case WaitKind.RealSeconds: return t.RealTime >= co.WakeAt - 1e-9;
            // Stopped and failed sequences count as finished too, so whoever awaits one is not
            // left hanging.
            case WaitKind.Sequence: return co.Awaited is null || co.Awaited.IsFinished;
            case WaitKind.Condition:
                try { return co.Condition is null || co.Condition(); }
                catch (Exception e)
                {
                    Log.Error($"wait condition of '{co.Owner.Name}' failed: {e.Message}");
                    co.IsFinished = true;
                    return false;
                }
            default: return true;
        }
    }

    /// <summary>
    /// Needs no readiness check: having been filed before this run is the whole wait.
    /// </summary>
    public void RunFixedStep() => Run(_fixed, checkReady: false);

    public void RunFrame() => Run(_frame, checkReady: true);

    public void RunFrameEnd() => Run(_end, checkReady: false);

    void Run(WaitList list, bool checkReady)
    {
        // Sequences filed before this run take part; those filed while it runs wait for the next one.
        if (list.Filed.Count > 0)
        {
            list.Waiting.AddRange(list.Filed);
            list.Filed.Clear();
        }
        if (list.Waiting.Count == 0) return;
        var processing = list.Waiting;
        list.Waiting = list.Spare;
        list.Processing = processing;
        for (var i = 0; i < processing.Count; i++)
        {
            var co = processing[i];
            // Finished sequences leave the scheduler here, simply by not being filed again.
            if (co.IsFinished) continue;
            if (checkReady && !Ready(co))
            {
                // Ready itself ends a sequence whose condition throws, hence the second look at
                // the flag.
                if (!co.IsFinished) list.Waiting.Add(co);
                continue;
            }
            // Cleared before resuming, because File may set them afresh for the next wait.
            co.Condition = null;
            co.Awaited = null;
            Advance(co);
        }
        list.Processing = null;
        processing.Clear();
        list.Spare = processing;
    }

    public void Stop(Coroutine co) => co.IsFinished = true;

    public void StopAll(ScriptBehaviour owner)
    {
        _fixed.StopOwnedBy(owner);
        _frame.StopOwnedBy(owner);
        _end.StopOwnedBy(owner);
    }

    // ---- delayed calls ---------------------------------------------------------------------------------------

    sealed class DelayedCall
    {
        public required ScriptBehaviour Owner;
        public required string Name;
        public required Action Action;
        public double At;
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>
    /// A negative delay counts as zero, and even then the action waits for a RunCalls. A repeat of
    /// zero or less makes the call one-shot.
    /// </summary>
    public void Invoke(ScriptBehaviour owner, string name, Action action, float delay, float repeat)
    {
        var call = new DelayedCall { Owner = owner, Name = name, Action = action, At = _engine.Time.GameTime + Math.Max(0f, delay), Repeat = repeat };
        (_inCalls ? _callsAdded : _calls).Add(call);
    }

    /// <summary>
    /// A null name matches all of the owner's calls.
    /// </summary>
    public void CancelInvoke(ScriptBehaviour owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name is null || c.Name == name)) c.Cancelled = true;
        foreach (var c in _callsAdded)
            if (c.Owner == owner && (name is null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsInvoking(ScriptBehaviour owner, string? name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && (name is null || c.Name == name)) return true;
        foreach (var c in _callsAdded)
            if (!c.Cancelled && c.Owner == owner && (name is null || c.Name == name)) return true;
        return false;
    }

    public void RunCalls()
    {
        if (_calls.Count == 0 && _callsAdded.Count == 0) return;
        var now = _engine.Time.GameTime;
        _inCalls = true;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (now < c.At - 1e-9) continue;
            // With At 1.0, Repeat 0.5 and now 1.2, the quotient 0.4 rounds up to 1 and At becomes
            // 1.5. The added 1e-9 matters when now equals At: the quotient 0 still rounds up to 1,
            // so the call moves on a full period.
            if (!c.Owner.IsActiveAndEnabled)
            {
                // A switched-off owner misses its turn: a one-shot call is dropped, a repeating one waits for the next.
                if (c.Repeat > 0) c.At += Math.Ceiling((now - c.At) / c.Repeat + 1e-9) * c.Repeat;
                else c.Cancelled = true;
                continue;
            }
            // Settled before the action runs, so a repeating action can cancel itself and one that
            // throws stays scheduled. At moves by one period only, so a late call catches up once
            // per pass: At 1.0, Repeat 0.5, now 2.2 runs now and in the next two passes.
            if (c.Repeat > 0) c.At += c.Repeat;
            else c.Cancelled = true;
            try { c.Action(); }
            catch (Exception e) { Log.Error($"delayed call '{c.Name}' of '{c.Owner.Name}' failed: {e}"); }
        }
        _inCalls = false;
        // Removal waits until the loop is over, so its indexes stay valid.
        _calls.RemoveAll(static c => c.Cancelled);
        if (_callsAdded.Count > 0)
        {
            _calls.AddRange(_callsAdded);
            _callsAdded.Clear();
        }
    }
}
