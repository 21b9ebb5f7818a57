namespace Gravlo.Engine.Tweening;

/// <summary>
/// A tween of one value from a start to an end. The start is read when the delay ends, unless
/// <see cref="From(T, bool)"/> gave one, so a tween made now picks up wherever the value is by then.
/// </summary>
public abstract class Tweener<T> : Tween
{
    readonly float _duration;
    readonly Func<T, T, float, T> _lerp;
    T _start = default!;
    T _end;
    bool _hasStart;

    private protected Tweener(TweenRunner runner, T end, float duration, Func<T, T, float, T> lerp)
        : base(runner, runner.DefaultEase)
    {
        _end = end;
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _lerp = lerp;
    }

    /// <inheritdoc />
    public override float Duration => _duration;

    /// <summary>The value at the start (known once the tween has started or a start was given).</summary>
    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Starts from <paramref name="from"/> instead of the value at the end of the delay; with <paramref name="applyNow"/> the value jumps there at once.</summary>
    public Tweener<T> From(T from, bool applyNow = true)
    {
        _start = from;
        _hasStart = true;
        if (applyNow && !Started) Set(from);
        return this;
    }

    /// <summary>Plays the other way: from the end value given at creation back to the value as it is now, which is set at once.</summary>
    public Tweener<T> From()
    {
        if (Started) return this;
        T now;
        try { now = Read(); }
        catch (Exception e)
        {
            Fail("its getter", e);
            return this;
        }
        _start = _end;
        _end = now;
        _hasStart = true;
        Set(_start);
        return this;
    }

    /// <summary>Reads the animated value.</summary>
    private protected abstract T Read();

    /// <summary>Writes the animated value.</summary>
    private protected abstract void Write(T value);

    private protected override void Begin()
    {
        if (_hasStart) return;
        try { _start = Read(); }
        catch (Exception e) { Fail("its getter", e); }
    }

    private protected override void Apply(float eased, double linear)
    {
        // Exact ends: an int or a colour must land on its end value, not one rounding step off.
        if (eased == 0f) Set(_start);
        else if (eased == 1f) Set(_end);
        else Set(_lerp(_start, _end, eased));
    }

    void Set(T value)
    {
        if (Failed || TargetGone) return;
        try { Write(value); }
        catch (Exception e) { Fail("its setter", e); }
    }
}

/// <summary>A tween reading and writing through a getter and a setter.</summary>
internal sealed class DelegateTweener<T>(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    : Tweener<T>(runner, end, duration, lerp)
{
    private protected override T Read() => getter();

    private protected override void Write(T value) => setter(value);
}

/// <summary>A tween on a member of a target object; the accessors take the target, so they need not capture it.</summary>
internal sealed class TargetTweener<TTarget, T> : Tweener<T> where TTarget : class
{
    readonly TTarget _target;
    readonly Func<TTarget, T> _getter;
    readonly Action<TTarget, T> _setter;

    public TargetTweener(TweenRunner runner, TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(runner, end, duration, lerp)
    {
        _target = target;
        _getter = getter;
        _setter = setter;
        TargetValue = target;
    }

    private protected override T Read() => _getter(_target);

    private protected override void Write(T value) => _setter(_target, value);
}
