namespace Gravlo.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter: the output never goes past <see cref="Ceiling"/>, however hard the input is pushed.
/// The gain follows the lowest gain needed over the next couple of milliseconds, averaged over that same stretch so
/// it glides down before a peak instead of jumping, and recovers slowly after it (no pumping on single hits). The
/// output lags the input by <see cref="Delay"/> samples.
/// </summary>
public sealed class PeakLimiter
{
    readonly float[] _input;
    readonly float[] _gains;
    readonly long[] _minIndex;
    readonly float[] _minValue;
    int _minHead, _minCount;
    readonly float _release;
    long _n;
    float _envelope = 1f;
    double _gainSum;

    /// <param name="sampleRate">Samples a second.</param>
    /// <param name="ceiling">Largest magnitude let through, as a fraction of full scale.</param>
    /// <param name="lookAheadSeconds">How far ahead the limiter sees; also its delay.</param>
    /// <param name="releaseSeconds">Time for the gain to come most of the way back after a peak.</param>
    public PeakLimiter(int sampleRate, float ceiling, float lookAheadSeconds = 0.0015f, float releaseSeconds = 0.12f)
    {
        if (ceiling is <= 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(ceiling));
        Ceiling = ceiling;
        Delay = Math.Max(1, (int)(sampleRate * lookAheadSeconds));
        _input = new float[Delay + 1];
        _gains = new float[Delay];
        Array.Fill(_gains, 1f);
        _gainSum = Delay;
        _minIndex = new long[Delay + 1];
        _minValue = new float[Delay + 1];
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    /// <summary>Samples between a sample going in and the same sample coming out.</summary>
    public int Delay { get; }

    /// <summary>The gain now applied (1 when nothing is being held down).</summary>
    public float Gain => (float)(_gainSum / Delay);

    /// <summary>Takes one sample in and gives back the one <see cref="Delay"/> samples older, limited.</summary>
    public float Next(float x)
    {
        var window = Delay + 1;
        var slot = (int)(_n % window);
        _input[slot] = x;
        var a = MathF.Abs(x);
        var need = a > Ceiling ? Ceiling / a : 1f;

        // The lowest gain needed over the last Delay + 1 inputs, kept in a rising queue.
        while (_minCount > 0 && _minValue[(_minHead + _minCount - 1) % window] >= need) _minCount--;
        var tail = (_minHead + _minCount) % window;
        _minValue[tail] = need;
        _minIndex[tail] = _n;
        _minCount++;
        if (_n - _minIndex[_minHead] >= window)
        {
            _minHead = (_minHead + 1) % window;
            _minCount--;
        }
        var lowest = _minValue[_minHead];

        // Down at once (the average below smooths it), back up slowly.
        _envelope = MathF.Min(lowest, _envelope + (1f - _envelope) * _release);

        var g = (int)(_n % Delay);
        _gainSum += _envelope - _gains[g];
        _gains[g] = _envelope;
        _n++;

        var outSlot = (int)(_n % window);
        var y = _input[outSlot] * (float)(_gainSum / Delay);
        // Rounding can leave a hair over; the ceiling is a promise.
        return Math.Clamp(y, -Ceiling, Ceiling);
    }
}
