namespace Gravlo.Engine.Audio;

/// <summary>
/// The synthesiser a game makes its sounds with, so there are no audio files to ship or lose: band-limited
/// oscillators, an envelope, deterministic noise and a filter, notes that end on a short release, drum voices, and the
/// finishing pass that takes DC out and levels a clip by its loudness with its peaks held under <see cref="ClipCeiling"/>.
/// Deterministic: the same call gives the same samples, in every process.
/// </summary>
public static class Synth
{
    public const int SampleRate = AudioMixer.DefaultSampleRate;

    /// <summary>Largest sample a clip may hold: −1 dB of full scale.</summary>
    public static readonly float ClipCeiling = MathF.Pow(10f, -1f / 20f);

    /// <summary>A hash of a name that is the same in every process (the runtime's own string hash is not).</summary>
    public static uint StableHash(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ (uint)(c & 0xFF)) * 16777619u;
            h = (h ^ (uint)(c >> 8)) * 16777619u;
        }
        return h;
    }

    /// <summary>A hash of a clip's exact samples and rate, to tell whether two runs made the same sound.</summary>
    public static uint Fingerprint(AudioClip clip)
    {
        var h = 2166136261u ^ (uint)clip.SampleRate;
        foreach (var v in clip.Samples) h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 16777619u;
        return h;
    }

    // ---- building blocks -------------------------------------------------------------------------------------

    /// <summary>A small, fast generator so noise is the same every run.</summary>
    public struct Noise(uint seed)
    {
        uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>A state-variable filter: low, band and high pass of one input at once.</summary>
    public struct Svf(float cutoffHz, float damping)
    {
        readonly float _f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, SampleRate / 6f) / SampleRate);
        public float Low, Band, High;

        public float Next(float x)
        {
            Low += _f * Band;
            High = x - Low - damping * Band;
            Band += _f * High;
            return Band;
        }
    }

    /// <summary>A wave of the phase (in cycles) and the phase step per sample (for band-limiting).</summary>
    public delegate float Wave(float phase, float dt);

    public static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    public static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>The correction that rounds off a wave's jump, so it carries no harmonics past the sample rate.</summary>
    public static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    public static float Sine(float phase, float dt) => MathF.Sin(2 * MathF.PI * phase);

    public static float Tri(float phase, float dt) => 1f - 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f));

    /// <summary>A band-limited saw, rising from −1 to 1.</summary>
    public static float Saw(float phase, float dt)
    {
        var p = Frac(phase);
        return 2f * p - 1f - Blep(p, dt);
    }

    /// <summary>A band-limited pulse of the given duty, with its average taken out so it sits on zero.</summary>
    public static float Pulse(float phase, float dt, float duty)
    {
        var p = Frac(phase);
        var v = p < duty ? 1f : -1f;
        v += Blep(p, dt);
        v -= Blep(Frac(p + 1f - duty), dt);
        return v - (2f * duty - 1f);
    }

    /// <summary>The last 10 ms of a sound of <paramref name="length"/> samples fade to nothing, so it never stops dead.</summary>
    public static float Release(int i, int length)
    {
        const int fade = SampleRate / 100;
        var left = length - i;
        return left >= fade ? 1f : MathF.Max(0f, left / (float)fade);
    }

    /// <summary>Adds one note: a wave under an attack-decay envelope, ending on a release.</summary>
    public static void Note(float[] s, float startSec, float lengthSec, float hz, float volume, Wave wave, float decay, float vibrato = 0f)
    {
        var start = (int)(startSec * SampleRate);
        var len = (int)(lengthSec * SampleRate);
        var phase = 0f;
        for (var i = 0; i < len && start + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var dt = hz * (1f + vibrato * MathF.Sin(2 * MathF.PI * 6f * t)) / SampleRate;
            s[start + i] += wave(phase, dt) * Env(t, 0.004f, decay) * volume * Release(i, len);
            phase += dt;
            if (phase >= 1f) phase -= 1f;
        }
    }

    public static float Bell(float phase, float dt) => MathF.Sin(2 * MathF.PI * phase) + 0.4f * MathF.Sin(2 * MathF.PI * phase * 2.76f) + 0.2f * MathF.Sin(2 * MathF.PI * phase * 5.4f);

    /// <summary>
    /// Takes DC out, fades the very ends of a one-shot, then brings the clip to <paramref name="lufs"/> (over its
    /// loudest 400 ms, or over the whole clip when <paramref name="whole"/>) with its peaks held under
    /// <see cref="ClipCeiling"/>.
    /// </summary>
    public static AudioClip Finish(string name, float[] s, float lufs, bool whole = false)
    {
        // A one-pole high pass at about 15 Hz.
        var pole = 1f - 2f * MathF.PI * 15f / SampleRate;
        float xin = 0, yout = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var y = s[i] - xin + pole * yout;
            xin = s[i];
            yout = y;
            s[i] = y;
        }
        if (!whole)
        {
            // A couple of milliseconds of fade at both ends keeps clicks out.
            var fade = Math.Min(s.Length / 4, SampleRate / 500);
            for (var i = 0; i < fade; i++)
            {
                var g = i / (float)fade;
                s[i] *= g;
                s[^(i + 1)] *= g;
            }
        }
        // Held-down peaks cost a little loudness, so level and limit again until the level holds.
        for (var pass = 0; pass < 3; pass++)
        {
            var meter = new LoudnessMeter(SampleRate);
            meter.Add(s);
            var now = whole ? meter.Integrated : meter.MomentaryMax;
            if (!double.IsFinite(now) || Math.Abs(now - lufs) < 0.05) break;
            var k = MathF.Pow(10f, (lufs - (float)now) / 20f);
            for (var i = 0; i < s.Length; i++) s[i] *= k;
            var peak = 0f;
            foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
            if (peak <= ClipCeiling) break;
            var limiter = new PeakLimiter(SampleRate, ClipCeiling, 0.002f, 0.05f);
            var d = limiter.Delay;
            for (var i = 0; i < s.Length + d; i++)
            {
                var y = limiter.Next(i < s.Length ? s[i] : 0f);
                if (i >= d) s[i - d] = y;
            }
        }
        return new AudioClip(name, s, SampleRate);
    }

    // ---- drums ---------------------------------------------------------------------------------------------

    internal enum Drum { Kick, Snare, Hat }

    /// <summary>One drum hit on its own at the start of a buffer <paramref name="seconds"/> long.</summary>
    internal static float[] DrumHit(Drum drum, float seconds)
    {
        var s = Buffer(seconds);
        var n = new Noise(5);
        switch (drum)
        {
            case Drum.Kick: Kick(s, 0f); break;
            case Drum.Snare: Snare(s, 0f, ref n); break;
            default: Hat(s, 0f, ref n, 0.05f); break;
        }
        return s;
    }

    /// <summary>A kick that rings out to silence within its beat.</summary>
    public static void Kick(float[] s, float at)
    {
        var start = (int)(at * SampleRate);
        var len = (int)(0.4f * SampleRate);
        var phase = 0f;
        for (var i = 0; i < len && start + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += (50f + 110f * MathF.Exp(-t * 40f)) / SampleRate;
            s[start + i] += 0.32f * MathF.Sin(2 * MathF.PI * phase) * Env(t, 0.001f, 0.08f) * Release(i, len);
        }
    }

    public static void Snare(float[] s, float at, ref Noise n)
    {
        var start = (int)(at * SampleRate);
        var len = (int)(0.25f * SampleRate);
        var body = new Svf(1800f, 1.0f);
        for (var i = 0; i < len && start + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = n.Next();
            s[start + i] += (0.16f * x + 0.12f * body.Next(x) + 0.12f * MathF.Sin(2 * MathF.PI * 190f * t)) * Env(t, 0.001f, 0.05f) * Release(i, len);
        }
    }

    public static void Hat(float[] s, float at, ref Noise n, float volume)
    {
        var start = (int)(at * SampleRate);
        var len = SampleRate / 20;
        var prev = 0f;
        for (var i = 0; i < len && start + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = n.Next();
            s[start + i] += (x - prev) * volume * Env(t, 0.0005f, 0.012f) * Release(i, len);
            prev = x;
        }
    }
}
