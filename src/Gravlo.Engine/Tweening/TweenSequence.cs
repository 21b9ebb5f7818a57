namespace Gravlo.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens added to it belong to it: they no longer run
/// on their own, and the sequence's delay, loops, pause, kill and clock apply to all of them. Build it before it
/// starts (before its first frame); a sequence that has started cannot be changed.
/// A sequence plays on a linear clock unless given an ease, which then bends the whole timeline.
/// </summary>
public sealed class TweenSequence : Tween
{
    struct Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public double At;
        public int Order;
        public readonly double End => Tween is null ? At : At + Span(Tween);
    }

    readonly List<Entry> _entries = new();
    Entry[] _forward = Array.Empty<Entry>();
    Entry[] _backward = Array.Empty<Entry>();
    double _intervalEnd;
    double _lastStart;
    double _duration;
    bool _frozen;
    double _previous = -1;

    internal TweenSequence(TweenRunner runner) : base(runner, Ease.Linear) { }

    /// <inheritdoc />
    public override float Duration => (float)(_frozen ? _duration : ComputeEnd());

    /// <summary>Adds a tween after everything so far.</summary>
    public TweenSequence Append(Tween tween) => Place(tween, ComputeEnd());

    /// <summary>Adds a tween starting together with the last one added.</summary>
    public TweenSequence Join(Tween tween) => Place(tween, _lastStart);

    /// <summary>Adds a tween starting <paramref name="atTime"/> seconds into the sequence.</summary>
    public TweenSequence Insert(float atTime, Tween tween) => Place(tween, Math.Max(0, atTime));

    /// <summary>Adds a tween at the very start, pushing everything else back by its length.</summary>
    public TweenSequence Prepend(Tween tween)
    {
        EnsureEditable();
        Check(tween);
        Shift(Span(tween));
        return Place(tween, 0);
    }

    /// <summary>Adds a pause after everything so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        EnsureEditable();
        _intervalEnd = ComputeEnd() + Math.Max(0, seconds);
        return this;
    }

    /// <summary>Adds a pause at the start, pushing everything back.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        EnsureEditable();
        Shift(Math.Max(0, seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when play reaches the end of everything so far.</summary>
    public TweenSequence AppendCallback(Action callback) => PlaceCallback(ComputeEnd(), callback);

    /// <summary>Calls <paramref name="callback"/> when play reaches <paramref name="atTime"/>.</summary>
    public TweenSequence InsertCallback(float atTime, Action callback) => PlaceCallback(Math.Max(0, atTime), callback);

    TweenSequence Place(Tween tween, double at)
    {
        EnsureEditable();
        Check(tween);
        tween.Owner = this;
        _entries.Add(new Entry { Tween = tween, At = at, Order = _entries.Count });
        _lastStart = at;
        return this;
    }

    TweenSequence PlaceCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        _entries.Add(new Entry { Callback = callback, At = at, Order = _entries.Count });
        return this;
    }

    void Check(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("a sequence cannot hold itself", nameof(tween));
        if (tween.Owner is not null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (!tween.IsActive) throw new InvalidOperationException("the tween has already ended");
        if (tween.InRunner || tween.Started)
            throw new InvalidOperationException("the tween is already running; add tweens to a sequence in the frame they are made");
        if (tween.Runner != Runner) throw new InvalidOperationException("the tween belongs to another engine");
    }

    void EnsureEditable()
    {
        if (_frozen || Started || InRunner || Owner is not null && Owner.Started)
            throw new InvalidOperationException("a sequence cannot be changed once it has started");
    }

    void Shift(double by)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.At += by;
            _entries[i] = e;
        }
        _intervalEnd += by;
        _lastStart += by;
    }

    double ComputeEnd()
    {
        var end = _intervalEnd;
        foreach (var e in _entries) end = Math.Max(end, e.End);
        return end;
    }

    static double Span(Tween t) => t.DelaySeconds + (double)t.Duration * Math.Max(1, t.LoopCount);

    // ---- playing ---------------------------------------------------------------------------------------------

    private protected override void Begin() => Freeze();

    /// <summary>Fixes the timeline; called when the sequence starts, or when an outer sequence starts.</summary>
    internal void Freeze()
    {
        if (_frozen) return;
        foreach (var e in _entries)
        {
            if (e.Tween is not { } t) continue;
            if (t.LoopCount < 0)
            {
                Log.Warning($"tween {t.Describe()}: endless loops cannot be nested; it plays once");
                t.LoopCount = 1;
            }
            if (t is TweenSequence inner) inner.Freeze();
        }
        _duration = ComputeEnd();
        _forward = _entries.ToArray();
        // Forward play visits tweens by start so the latest one on a value wins; backward play by end, for the same reason.
        Array.Sort(_forward, static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        _backward = _entries.ToArray();
        Array.Sort(_backward, static (a, b) => a.End != b.End ? b.End.CompareTo(a.End) : b.Order.CompareTo(a.Order));
        _frozen = true;
        _previous = -1;
    }

    // A linear timeline keeps full precision, so slots that meet end to end do not overlap by a rounding step.
    private protected override void Apply(float eased, double linear)
        => RenderAt((EaseKind == Ease.Linear && EaseCurve is null ? linear : eased) * _duration, callbacks: true);

    private protected override void EnterLoop(int loop, bool forward)
    {
        if (Looping == LoopType.Yoyo)
        {
            // The turn is continuous; only make sure a callback sitting on the turning point does not fire twice.
            _previous = (loop & 1) == 1 ? _duration : 0;
            return;
        }
        if (forward)
        {
            RenderAt(0, callbacks: false);
            _previous = -1;
        }
        else
        {
            RenderAt(_duration, callbacks: false);
        }
    }

    void RenderAt(double s, bool callbacks)
    {
        var forward = s >= _previous;
        var list = forward ? _forward : _backward;
        var before = _previous;
        for (var i = 0; i < list.Length; i++)
        {
            ref readonly var e = ref list[i];
            if (e.Tween is { } t)
            {
                var local = s - e.At;
                if (local < -Epsilon && !t.Started) continue;
                local = Math.Clamp(local, 0, Span(t));
                if (t.Started && local == t.LastOwnerTime) continue;
                t.RenderFromOwner(local);
            }
            else if (callbacks)
            {
                var crossed = forward
                    ? before < e.At - Epsilon && e.At - Epsilon <= s
                    : s <= e.At + Epsilon && e.At + Epsilon < before;
                if (crossed) Invoke(e.Callback);
            }
            if (!IsActive) return;
        }
        _previous = s;
    }

    private protected override void OnEnded()
    {
        foreach (var e in _entries) e.Tween?.EndWithOwner();
    }
}
