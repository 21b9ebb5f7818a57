using Gravlo.Engine.Audio;
using static Gravlo.Engine.Audio.Synth;

namespace Gravlo.Game;

/// <summary>
/// Every sound of the game and its music, made with the engine's <see cref="Synth"/>: each effect levelled by its
/// loudness (the loudest 400 ms) for its role rather than by its peak. Deterministic: the same call gives the same
/// samples, in every process.
/// </summary>
public static partial class ClipSynth
{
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
