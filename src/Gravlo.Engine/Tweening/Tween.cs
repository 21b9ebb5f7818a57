using Gravlo.Engine.Scheduling;

namespace Gravlo.Engine.Tweening;

/// <summary>
/// Something that changes over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="TweenSequence"/>.
/// A tween waits out its delay, then plays its loops; when the last loop ends it fires OnComplete and is gone.
/// It belongs to the engine that was running on the thread when it was made, and is advanced by its
/// <see cref="TweenRunner"/> once a frame. Settings are made with the fluent setters in <see cref="TweenSetters"/>.
/// </summary>
public abstract partial class Tween
{
    // Float sums of frame times drift; a tween counts as at a boundary when this close to it, so a one second
    // tween at 60 frames a second ends on the 60th frame, not the 61st.
    internal const double Epsilon = 1e-5;

    internal readonly TweenRunner Runner;
    internal TweenSequence? Owner;
    internal bool InRunner;
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType Looping;
    internal Ease EaseKind;
    internal Func<float, float>? EaseCurve;
    internal bool RealTime;
    internal object? IdValue;
    internal object? TargetValue;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    // Failed: a setter or getter threw; the tween stops touching anything.
    internal bool Started, Failed;
    internal double LastOwnerTime = -1;

    bool _active = true;
    bool _paused;
    bool _done;
    double _delayElapsed;
    double _elapsed;
    double _time;
    int _loop;
    int _completedLoops;

    private protected Tween(TweenRunner runner, Ease ease)
    {
        Runner = runner;
        EaseKind = ease;
        RealTime = runner.DefaultRealTime;
        runner.Register(this);
    }

    // ---- state -----------------------------------------------------------------------------------------------

    /// <summary>True from creation until the tween completes or is killed.</summary>
    public bool IsActive => _active;

    /// <summary>Active and not paused (a tween in its delay counts as playing).</summary>
    public bool IsPlaying => _active && !_paused;

    /// <summary>True once the last loop has ended (nested tweens: while the sequence holds them at their end).</summary>
    public bool IsComplete => _done;

    /// <summary>True once the delay is over and the tween has started moving.</summary>
    public bool HasStarted => Started;

    /// <summary>True when the tween belongs to a sequence, which then drives it.</summary>
    public bool IsNested => Owner is not null;

    /// <summary>The sequence that owns this tween, if any.</summary>
    public TweenSequence? ParentSequence => Owner;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds of all loops, without the delay; infinity for endless loops.</summary>
    public float TotalDuration => LoopCount < 0 ? float.PositiveInfinity : Duration * LoopCount;

    /// <summary>Seconds played since the delay ended, across all loops.</summary>
    public float Elapsed => (float)_time;

    /// <summary>Seconds of the delay that have passed.</summary>
    public float ElapsedDelay => (float)_delayElapsed;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Progress through all loops, 0 to 1 (for endless loops, through the current loop).</summary>
    public float Progress
    {
        get
        {
            if (LoopCount < 0) return LoopProgress;
            var total = (double)Duration * LoopCount;
            return total <= 0 ? (_done ? 1f : 0f) : (float)Math.Clamp(_time / total, 0, 1);
        }
    }

    /// <summary>Progress through the current loop, 0 to 1.</summary>
    public float LoopProgress
    {
        get
        {
            var d = (double)Duration;
            if (d <= 0) return _done ? 1f : 0f;
            if (_done) return 1f;
            return (float)Math.Clamp((_time - _loop * d) / d, 0, 1);
        }
    }

    public object? Id => IdValue;
    public object? Target => TargetValue;
    public float Delay => DelaySeconds;

    /// <summary>Number of loops; -1 plays for ever.</summary>
    public int Loops => LoopCount;

    public LoopType LoopType => Looping;
    public Ease Ease => EaseKind;

    /// <summary>True when the tween runs on real time, so it keeps going while game time is stopped.</summary>
    public bool IsRealTime => RealTime;

    // ---- control ---------------------------------------------------------------------------------------------

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, jumps to its end first). OnKill fires.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active || RefuseNested(nameof(Kill))) return;
        if (complete)
        {
            Complete();
            return;
        }
        End(notify: true);
    }

    /// <summary>
    /// Jumps to the end (an endless tween to the end of its current loop), firing OnStart if it had not started,
    /// then OnStepComplete, OnComplete and OnKill.
    /// </summary>
    public void Complete()
    {
        if (!_active || RefuseNested(nameof(Complete))) return;
        if (TargetGone)
        {
            End(notify: false);
            return;
        }
        if (LoopCount < 0) LoopCount = _loop + 1;
        _delayElapsed = DelaySeconds;
        _elapsed = (double)Duration * LoopCount;
        Render(_elapsed);
        if (_active) End(notify: true);
    }

    /// <summary>Holds the tween (its delay too) until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (!RefuseNested(nameof(Pause))) _paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (!RefuseNested(nameof(Play))) _paused = false;
    }

    public void TogglePause()
    {
        if (_paused) Play();
        else Pause();
    }

    /// <summary>Something a timed sequence can yield on; it resumes once this tween is no longer active.</summary>
    public YieldInstruction WaitForCompletion() => new WaitWhile(() => _active);

    // ---- how subclasses take part ----------------------------------------------------------------------------

    /// <summary>Called once, when the delay is over, before the first value is applied (capture start values).</summary>
    private protected virtual void Begin() { }

    /// <summary>Applies the eased progress of the current loop (0 at its start, 1 at its end); <paramref name="linear"/> is the progress before easing, at full precision.</summary>
    private protected abstract void Apply(float eased, double linear);

    /// <summary>A new loop begins (forward) or play went back into an earlier loop (backward).</summary>
    private protected virtual void EnterLoop(int loop, bool forward) { }

    /// <summary>The tween has ended; sequences release their children.</summary>
    private protected virtual void OnEnded() { }

    // ---- driving ---------------------------------------------------------------------------------------------

    internal bool TargetGone => TargetValue is IDestroyable { IsDestroyed: true };

    /// <summary>One frame's advance of a tween the runner drives itself.</summary>
    internal void Tick(float dt)
    {
        if (!_active || _paused) return;
        if (TargetGone)
        {
            // The thing it animated is gone: nothing to set and nobody to tell.
            End(notify: false);
            return;
        }
        double step = dt;
        if (_delayElapsed < DelaySeconds)
        {
            _delayElapsed += step;
            if (_delayElapsed + Epsilon < DelaySeconds) return;
            step = Math.Max(0, _delayElapsed - DelaySeconds);
            _delayElapsed = DelaySeconds;
        }
        _elapsed += step;
        var total = LoopCount < 0 ? double.PositiveInfinity : (double)Duration * LoopCount;
        Render(_elapsed >= total - Epsilon ? total : _elapsed);
        if (!_active) return;
        if (Failed) End(notify: true);
        else if (_done) End(notify: true);
    }

    /// <summary>Driven by the owning sequence: <paramref name="ownerTime"/> counts from this tween's slot, delay included.</summary>
    internal void RenderFromOwner(double ownerTime)
    {
        LastOwnerTime = ownerTime;
        if (Failed || !_active) return;
        if (TargetGone)
        {
            // Only this part goes quiet; the rest of the sequence plays on.
            Failed = true;
            return;
        }
        var t = ownerTime - DelaySeconds;
        if (t < -Epsilon && !Started) return;
        _delayElapsed = Math.Clamp(ownerTime, 0, DelaySeconds);
        var total = (double)Duration * Math.Max(1, LoopCount);
        t = Math.Clamp(t, 0, total);
        if (t >= total - Epsilon) t = total;
        else if (t < Epsilon) t = 0;
        _elapsed = t;
        Render(t);
    }

    /// <summary>Sets the tween to <paramref name="t"/> seconds after its delay, firing callbacks on the way.</summary>
    void Render(double t)
    {
        if (!Started)
        {
            Started = true;
            Begin();
            if (Failed) return;
            Invoke(StartCallback);
            if (!_active) return;
        }
        var d = (double)Duration;
        var loops = LoopCount;
        if (loops < 0 && d <= 0) loops = 1;
        bool done;
        int loop;
        double pos;
        if (loops > 0 && t >= d * loops - Epsilon)
        {
            done = true;
            loop = loops - 1;
            pos = d;
        }
        else
        {
            done = false;
            loop = (int)Math.Floor((t + Epsilon) / d);
            pos = Math.Max(0, t - loop * d);
        }

        if (loop > _loop)
        {
            for (var k = _loop; k < loop; k++)
            {
                ApplyLoop(k, d, d);
                _completedLoops = k + 1;
                Invoke(StepCompleteCallback);
                if (!_active || Failed) return;
                EnterLoop(k + 1, forward: true);
            }
        }
        else if (loop < _loop)
        {
            // Only a sequence playing backward (yoyo) takes a nested tween back through its loops.
            for (var k = _loop; k > loop; k--)
            {
                ApplyLoop(k, 0, d);
                EnterLoop(k - 1, forward: false);
            }
            _completedLoops = loop;
        }
        _loop = loop;
        _time = t;
        ApplyLoop(loop, pos, d);
        if (!_active || Failed) return;
        Invoke(UpdateCallback);
        if (done && !_done)
        {
            _done = true;
            _completedLoops = loops;
            Invoke(StepCompleteCallback);
            if (_active) Invoke(CompleteCallback);
        }
        else if (!done)
        {
            _done = false;
        }
    }

    void ApplyLoop(int loop, double pos, double duration)
    {
        var p = duration > 0 ? pos / duration : 1.0;
        if (Looping == LoopType.Yoyo && (loop & 1) == 1) p = 1.0 - p;
        var f = (float)p;
        Apply(EaseCurve is { } curve ? EvaluateCurve(curve, f) : Easing.Evaluate(EaseKind, f), p);
    }

    float EvaluateCurve(Func<float, float> curve, float p)
    {
        if (p <= 0f) return 0f;
        if (p >= 1f) return 1f;
        try { return curve(p); }
        catch (Exception e)
        {
            Fail("its ease curve", e);
            return p;
        }
    }

    /// <summary>Marks the tween inactive; with <paramref name="notify"/> its OnKill fires.</summary>
    internal void End(bool notify)
    {
        if (!_active) return;
        _active = false;
        OnEnded();
        if (notify) Invoke(KillCallback);
    }

    /// <summary>A nested tween's owner ended: it goes with it, without callbacks.</summary>
    internal void EndWithOwner()
    {
        if (!_active) return;
        _active = false;
        OnEnded();
    }

    internal void Fail(string what, Exception e)
    {
        Failed = true;
        Log.Error($"tween {Describe()} stopped: {what} threw {e}");
    }

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"tween {Describe()}: a callback threw {e}"); }
    }

    bool RefuseNested(string what)
    {
        if (Owner is null) return false;
        Log.Warning($"tween {Describe()}: {what} ignored, the tween belongs to a sequence; control the sequence instead");
        return true;
    }

    internal string Describe() => IdValue is not null ? $"'{IdValue}'" : TargetValue is not null ? $"on {TargetValue}" : GetType().Name;
}
