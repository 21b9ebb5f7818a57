namespace Gravlo.Engine.Audio;

/// <summary>
/// Makes every sound of the game from oscillators, noise and envelopes, so there are no audio files to ship or lose.
/// Deterministic: the same call gives the same samples, in every process. Oscillators are band-limited (no
/// harmonics folding back as out-of-tune whistles), every note ends on a short release, DC is filtered out, and each
/// effect is levelled by its loudness (the loudest 400 ms) for its role rather than by its peak.
/// </summary>
public static partial class ClipSynth
{
    public const int SampleRate = AudioMixer.DefaultSampleRate;

    /// <summary>Clip names as the game's sound table refers to them.</summary>
    public static class Names
    {
        public const string Click = "click";
        public const string Whoosh = "whoosh";
        public const string Punch1 = "punch1";
        public const string Punch2 = "punch2";
        public const string Punch3 = "punch3";
        public const string Slap = "slap";
        public const string Tick = "tick";
        public const string Win = "win";
        public const string Lose = "lose";
        public const string Reward = "reward";
        public const string Explosion = "explosion";
        public const string Music = "music";
    }

    /// <summary>How loud a clip is made, in LUFS over its loudest 400 ms (the music: over the whole loop).</summary>
    public static class Levels
    {
        /// <summary>Buttons, panels and the count-down: heard, never in the way.</summary>
        public const float Interface = -21f;

        /// <summary>Punches and slaps: the body of play.</summary>
        public const float Hit = -16f;

        /// <summary>Win, lose and reward: a little over the hits.</summary>
        public const float Jingle = -14f;

        /// <summary>The bomb: the biggest thing on the floor.</summary>
        public const float Explosion = -13f;

        /// <summary>The loop as a whole; the sound table plays it at half level, a few LU under the hits.</summary>
        public const float Music = -14f;
    }

    /// <summary>Largest sample a clip may hold: −1 dB of full scale.</summary>
    public static readonly float ClipCeiling = MathF.Pow(10f, -1f / 20f);

    /// <summary>Every clip, by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> CreateAll() => new Dictionary<string, AudioClip>
    {
        [Names.Click] = Click(),
        [Names.Whoosh] = Whoosh(),
        [Names.Punch1] = Punch(Names.Punch1, 170f, 45f, 0.16f, 0.5f),
        [Names.Punch2] = Punch(Names.Punch2, 230f, 60f, 0.13f, 0.75f),
        [Names.Punch3] = Punch(Names.Punch3, 130f, 38f, 0.22f, 0.35f),
        [Names.Slap] = Slap(),
        [Names.Tick] = Tick(),
        [Names.Win] = WinJingle(),
        [Names.Lose] = LoseSting(),
        [Names.Reward] = RewardChime(),
        [Names.Explosion] = Explosion(),
        [Names.Music] = MusicLoop(),
    };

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
    struct Noise(uint seed)
    {
        /// <summary>
        /// Zero is replaced because shifting and XORing a zero state gives zero again, which would
        /// turn the noise into a constant −1.
        /// </summary>
        uint _s = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>
        /// Advances the state by three shift-and-XOR steps, then maps it from the unsigned range
        /// onto −1 to 1. The struct changes itself, so a helper must take it by ref; a copy would
        /// leave the caller repeating the same noise.
        /// </summary>
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>A state-variable filter: low, band and high pass of one input at once.</summary>
    struct Svf(float cutoffHz, float damping)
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
    delegate float Wave(float phase, float dt);

    /// <summary>
    /// The length is cut to whole samples; 24 seconds gives 529,200. New arrays hold zeros, which
    /// the mixing helpers rely on when they add with +=.
    /// </summary>
    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// Rises in a straight line to 1 over the attack, then falls exponentially: decay is the time
    /// to drop to about 0.37, not the time to silence. With attack 0.004 and decay 0.2, t = 0.002
    /// gives 0.5 and t = 0.204 gives 0.37.
    /// </summary>
    static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the frequency, so 81 gives 880 Hz and 60 about 262 Hz.
    /// </summary>
    static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>The correction that rounds off a wave's jump, so it carries no harmonics past the sample rate.</summary>
    static float Blep(float t, float dt)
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

    static float Sine(float phase, float dt) => MathF.Sin(2 * MathF.PI * phase);

    static float Tri(float phase, float dt) => 1f - 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f));

    /// <summary>A band-limited saw, rising from −1 to 1.</summary>
    static float Saw(float phase, float dt)
    {
        var p = Frac(phase);
        return 2f * p - 1f - Blep(p, dt);
    }

    /// <summary>A band-limited pulse of the given duty, with its average taken out so it sits on zero.</summary>
    static float Pulse(float phase, float dt, float duty)
    {
        var p = Frac(phase);
        var v = p < duty ? 1f : -1f;
        v += Blep(p, dt);
        v -= Blep(Frac(p + 1f - duty), dt);
        return v - (2f * duty - 1f);
    }

    /// <summary>The last 10 ms of a sound of <paramref name="length"/> samples fade to nothing, so it never stops dead.</summary>
    static float Release(int i, int length)
    {
        const int fade = SampleRate / 100;
        var left = length - i;
        return left >= fade ? 1f : MathF.Max(0f, left / (float)fade);
    }

    /// <summary>Adds one note: a wave under an attack-decay envelope, ending on a release.</summary>
    static void Note(float[] s, float startSec, float lengthSec, float hz, float volume, Wave wave, float decay, float vibrato = 0f)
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

    static float Bell(float phase, float dt) => MathF.Sin(2 * MathF.PI * phase) + 0.4f * MathF.Sin(2 * MathF.PI * phase * 2.76f) + 0.2f * MathF.Sin(2 * MathF.PI * phase * 5.4f);

    /// <summary>
    /// Takes DC out, fades the very ends of a one-shot, then brings the clip to <paramref name="lufs"/> (over its
    /// loudest 400 ms, or over the whole clip when <paramref name="whole"/>) with its peaks held under
    /// <see cref="ClipCeiling"/>.
    /// </summary>
    static AudioClip Finish(string name, float[] s, float lufs, bool whole = false)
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

    // ---- effects ---------------------------------------------------------------------------------------------

    static AudioClip Click()
    {
        var s = Buffer(0.06f);
        var n = new Noise(7);
        var air = new Svf(4000f, 1.2f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            s[i] = MathF.Tanh(1.5f * (MathF.Sin(2 * MathF.PI * 1900f * t) * Env(t, 0.001f, 0.012f) + 0.5f * air.Next(n.Next()) * Env(t, 0.0005f, 0.003f)));
        }
        return Finish(Names.Click, s, Levels.Interface);
    }

    static AudioClip Whoosh()
    {
        var s = Buffer(0.38f);
        var n = new Noise(11);
        float lp = 0, bp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)s.Length;
            // A resonant filter sweeping up then down over rising and falling air.
            var cutoff = 0.02f + 0.11f * MathF.Sin(MathF.PI * t);
            var x = n.Next();
            lp += cutoff * (x - lp - 0.6f * bp);
            bp += cutoff * lp;
            s[i] = lp * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }
        return Finish(Names.Whoosh, s, Levels.Interface);
    }

    static AudioClip Punch(string name, float fromHz, float toHz, float seconds, float crack)
    {
        var s = Buffer(seconds);
        var n = new Noise(StableHash(name));
        var phase = 0f;
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = toHz + (fromHz - toHz) * MathF.Exp(-t * 30f);
            phase += f / SampleRate;
            var body = MathF.Sin(2 * MathF.PI * phase) * Env(t, 0.002f, seconds * 0.35f);
            lp += 0.17f * (n.Next() - lp);
            var hit = lp * Env(t, 0.0008f, 0.018f) * crack;
            s[i] = MathF.Tanh(1.8f * (body + hit)) * Release(i, s.Length);
        }
        return Finish(name, s, Levels.Hit);
    }

    static AudioClip Slap()
    {
        var s = Buffer(0.16f);
        var n = new Noise(23);
        // A crack of mid-band noise over the skin's lower slap and a short thump: full, not a thin hiss.
        var crack = new Svf(2600f, 0.9f);
        var skin = new Svf(900f, 1.1f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = n.Next();
            var hi = crack.Next(x) * Env(t, 0.0006f, 0.035f);
            var mid = skin.Next(x) * Env(t, 0.001f, 0.05f);
            var thump = MathF.Sin(2 * MathF.PI * (260f - 400f * t) * t) * Env(t, 0.001f, 0.03f);
            // Saturated a little, so the crack's first spike does not hold the whole sound down.
            s[i] = MathF.Tanh(3f * (0.9f * hi + 0.8f * mid + 0.4f * thump)) * Release(i, s.Length);
        }
        return Finish(Names.Slap, s, Levels.Hit);
    }

    static AudioClip Tick()
    {
        var s = Buffer(0.09f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // A square an octave up, built from the odd harmonics that fit under the top of hearing.
            var edge = 0f;
            for (var k = 1; k * 2640f < 20000f; k += 2) edge += MathF.Sin(2 * MathF.PI * k * 2640f * t) / k;
            s[i] = (0.6f * MathF.Sin(2 * MathF.PI * 1320f * t) + 0.25f * (4f / MathF.PI) * edge) * Env(t, 0.001f, 0.02f) * Release(i, s.Length);
        }
        return Finish(Names.Tick, s, Levels.Interface);
    }

    static AudioClip WinJingle()
    {
        var s = Buffer(1.5f);
        float[] notes = [72, 76, 79, 84];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * 0.12f;
            var last = k == notes.Length - 1;
            var len = last ? 0.9f : 0.16f;
            Note(s, start, len, Midi(notes[k]), 0.6f, (p, dt) => 0.7f * Tri(p, dt) + 0.3f * Pulse(p, dt, 0.25f), last ? 0.45f : 0.12f);
            Note(s, start, len, Midi(notes[k] + 12), 0.2f, Bell, 0.2f);
        }
        // A bright final chord under the top note.
        foreach (var n in new float[] { 60, 64, 67 }) Note(s, 0.48f, 0.95f, Midi(n), 0.25f, Tri, 0.5f);
        return Finish(Names.Win, s, Levels.Jingle);
    }

    static AudioClip LoseSting()
    {
        var s = Buffer(1.4f);
        float[] notes = [67, 66, 65, 64];
        for (var k = 0; k < notes.Length; k++)
        {
            var last = k == notes.Length - 1;
            var hz = Midi(notes[k]);
            var start = k * 0.22f;
            var len = last ? 0.7f : 0.22f;
            Note(s, start, len, hz, 0.3f, Saw, last ? 0.4f : 0.15f, last ? 0.03f : 0f);
            Note(s, start, len, hz * 0.5f, 0.2f, Tri, last ? 0.4f : 0.15f, last ? 0.03f : 0f);
        }
        return Finish(Names.Lose, s, Levels.Jingle);
    }

    static AudioClip RewardChime()
    {
        var s = Buffer(1.0f);
        Note(s, 0f, 0.5f, Midi(88), 0.5f, Bell, 0.18f);
        Note(s, 0.09f, 0.9f, Midi(93), 0.6f, Bell, 0.3f);
        Note(s, 0.18f, 0.8f, Midi(100), 0.25f, Bell, 0.25f);
        return Finish(Names.Reward, s, Levels.Jingle);
    }

    static AudioClip Explosion()
    {
        var s = Buffer(1.3f);
        var n = new Noise(99);
        float lp = 0, lp2 = 0;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // The rumble's filter, set per second rather than per sample so it sounds the same at any rate.
            var cutoff = (0.02f + 0.3f * MathF.Exp(-t * 6f)) * 22050f / SampleRate;
            lp += cutoff * (n.Next() - lp);
            lp2 += cutoff * (lp - lp2);
            phase += (40f + 80f * MathF.Exp(-t * 10f)) / SampleRate;
            var boom = MathF.Sin(2 * MathF.PI * phase) * Env(t, 0.003f, 0.25f);
            s[i] = MathF.Tanh(2.5f * (lp2 * 3f * Env(t, 0.002f, 0.35f) + boom)) * Release(i, s.Length);
        }
        return Finish(Names.Explosion, s, Levels.Explosion);
    }
}
