namespace Gravlo.Engine.Audio;

/// <summary>
/// Measures a mono signal as a listener and a mastering engineer would: its peak, the samples at or past full scale,
/// its DC offset, and its loudness on the K-weighted scale (LUFS, gated over 400 ms blocks that overlap by 75 %),
/// with the loudest 400 ms as the momentary maximum. Samples can be fed in pieces of any size.
/// </summary>
public sealed class LoudnessMeter
{
    const double AbsoluteGate = -70.0;
    const double RelativeGate = -10.0;

    readonly Biquad _shelf;
    readonly Biquad _highPass;
    readonly int _step;
    readonly List<double> _steps = new();
    double _stepSum;
    int _stepFill;
    double _sum;

    public LoudnessMeter(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        (_shelf, _highPass) = KWeighting(sampleRate);
        _step = Math.Max(1, sampleRate / 10);
    }

    public int SampleRate { get; }

    /// <summary>Samples measured so far.</summary>
    public long Count { get; private set; }

    /// <summary>Largest magnitude seen, as a fraction of full scale.</summary>
    public float Peak { get; private set; }

    /// <summary>Samples at or past full scale (magnitude 1 or more).</summary>
    public long FullScaleCount { get; private set; }

    /// <summary>Mean of every sample: what a speaker cone would be pushed off centre by.</summary>
    public double DcOffset => Count == 0 ? 0 : _sum / Count;

    /// <summary>The peak in dB of full scale; −∞ for silence.</summary>
    public double PeakDb => Peak > 0 ? 20 * Math.Log10(Peak) : double.NegativeInfinity;

    public void Add(ReadOnlySpan<float> samples)
    {
        foreach (var x in samples)
        {
            var a = MathF.Abs(x);
            if (a > Peak) Peak = a;
            if (a >= 1f) FullScaleCount++;
            _sum += x;
            var k = _highPass.Next(_shelf.Next(x));
            _stepSum += k * k;
            if (++_stepFill == _step)
            {
                _steps.Add(_stepSum);
                _stepSum = 0;
                _stepFill = 0;
            }
        }
        Count += samples.Length;
    }

    /// <summary>Mean squares of every 400 ms block, one block every 100 ms.</summary>
    IEnumerable<double> Blocks()
    {
        var n = 4 * _step;
        // A sound shorter than one block is measured as one block padded with silence.
        if (_steps.Count < 4)
        {
            var total = _stepSum;
            foreach (var s in _steps) total += s;
            if (Count > 0) yield return total / n;
            yield break;
        }
        for (var i = 3; i < _steps.Count; i++) yield return (_steps[i - 3] + _steps[i - 2] + _steps[i - 1] + _steps[i]) / n;
    }

    static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    /// <summary>The loudest 400 ms, in LUFS.</summary>
    public double MomentaryMax
    {
        get
        {
            var max = 0.0;
            foreach (var b in Blocks()) max = Math.Max(max, b);
            return Lufs(max);
        }
    }

    /// <summary>Loudness of the whole signal, in LUFS, with quiet passages gated out.</summary>
    public double Integrated
    {
        get
        {
            var loud = Blocks().Where(b => Lufs(b) > AbsoluteGate).ToList();
            if (loud.Count == 0) return double.NegativeInfinity;
            var gate = Lufs(loud.Average()) + RelativeGate;
            var kept = loud.Where(b => Lufs(b) > gate).ToList();
            return kept.Count == 0 ? double.NegativeInfinity : Lufs(kept.Average());
        }
    }

    /// <summary>Measures a whole clip at once.</summary>
    public static LoudnessMeter Of(AudioClip clip)
    {
        var m = new LoudnessMeter(clip.SampleRate);
        m.Add(clip.Samples);
        return m;
    }

    /// <summary>The two filters of the loudness scale's ear weighting: a high shelf at about 1.7 kHz and a high pass near 38 Hz.</summary>
    public static (Biquad Shelf, Biquad HighPass) KWeighting(int sampleRate)
    {
        var k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        const double q = 0.7071752369554196;
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        const double q2 = 0.5003270373238773;
        a0 = 1 + k / q2 + k * k;
        var hp = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q2 + k * k) / a0);
        return (shelf, hp);
    }
}

/// <summary>One second-order filter section (direct form I), normalised so a0 is 1.</summary>
public sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
{
    double _x1, _x2, _y1, _y2;

    public double B0 => b0;
    public double B1 => b1;
    public double B2 => b2;
    public double A1 => a1;
    public double A2 => a2;

    public double Next(double x)
    {
        var y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
