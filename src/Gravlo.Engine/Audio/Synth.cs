namespace Gravlo.Engine.Audio;

/// <summary>
/// The synthesiser the game's sounds are made with: oscillators, an envelope, deterministic noise, notes, drum voices
/// and the finishing pass (normalise, fade the ends). Deterministic: the same call gives the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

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

    public static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    public static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Tri(float phase) => 1f - 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f));

    public static float Square(float phase, float duty = 0.5f) => phase - MathF.Floor(phase) < duty ? 1f : -1f;

    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));

    public static AudioClip Finish(string name, float[] s, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++) s[i] *= k;
        }
        // A few milliseconds of fade at both ends keeps clicks out.
        var fade = Math.Min(s.Length / 4, SampleRate / 500);
        for (var i = 0; i < fade; i++)
        {
            var g = i / (float)fade;
            s[i] *= g;
            s[^(i + 1)] *= g;
        }
        return new AudioClip(name, s, SampleRate);
    }

    // ---- notes and drums ---------------------------------------------------------------------------------------

    public static void Note(float[] s, float startSec, float lengthSec, float hz, float volume, Func<float, float> wave, float decay)
    {
        var start = (int)(startSec * SampleRate);
        var len = (int)(lengthSec * SampleRate);
        for (var i = 0; i < len && start + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var release = i > len - SampleRate / 100 ? (len - i) / (SampleRate / 100f) : 1f;
            s[start + i] += wave(hz * t) * Env(t, 0.004f, decay) * volume * release;
        }
    }

    public static float Bell(float phase) => MathF.Sin(2 * MathF.PI * phase) + 0.4f * MathF.Sin(2 * MathF.PI * phase * 2.76f) + 0.2f * MathF.Sin(2 * MathF.PI * phase * 5.4f);

    public static void Kick(float[] s, float at)
    {
        var start = (int)(at * SampleRate);
        var phase = 0f;
        for (var i = 0; i < SampleRate / 6 && start + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += (50f + 110f * MathF.Exp(-t * 40f)) / SampleRate;
            s[start + i] += 0.55f * MathF.Sin(2 * MathF.PI * phase) * Env(t, 0.001f, 0.08f);
        }
    }

    public static void Snare(float[] s, float at, ref Noise n)
    {
        var start = (int)(at * SampleRate);
        for (var i = 0; i < SampleRate / 6 && start + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            s[start + i] += (0.22f * n.Next() + 0.12f * MathF.Sin(2 * MathF.PI * 190f * t)) * Env(t, 0.001f, 0.05f);
        }
    }

    public static void Hat(float[] s, float at, ref Noise n, float volume)
    {
        var start = (int)(at * SampleRate);
        var prev = 0f;
        for (var i = 0; i < SampleRate / 25 && start + i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = n.Next();
            s[start + i] += (x - prev) * volume * Env(t, 0.0005f, 0.012f);
            prev = x;
        }
    }
}
