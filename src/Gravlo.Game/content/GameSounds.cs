/*
 * Computes the game's clips as sample buffers in memory. CreateAll runs one builder per name and
 * returns the clips keyed by the Names constants; it keeps nothing, so a second call renders
 * everything again, the 24-second music included. A builder allocates a Buffer of some seconds,
 * fills it and hands it to Finish under its name. The short effects compute each sample from
 * oscillators, filtered noise and envelopes, while the tunes lay notes into one buffer at their
 * start times. Buffers and filter state are local, so the builders do not depend on each other's
 * order.
 */
using Gravlo.Engine.Audio;
using static Gravlo.Engine.Audio.Synth;

namespace Gravlo.Game;

/// <summary>
/// The game's sounds and music, made with the engine's <see cref="Synth"/> from oscillators, noise and envelopes, so
/// there are no audio files to ship or lose. Deterministic: the same call gives the same samples.
/// </summary>
public static class GameSounds
{
    /// <summary>Clip names as the game's sound table refers to them.</summary>
    public static class Names
    {
        /// <summary>
        /// Each constant serves both as the key in CreateAll and as the name given to Finish, so a
        /// clip's key and its own name cannot drift apart.
        /// </summary>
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
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // A 1900 Hz tone carries the click. The noise has much shorter envelope times, so it
            // only roughens the onset.
            s[i] = MathF.Sin(2 * MathF.PI * 1900f * t) * Env(t, 0.001f, 0.012f) + 0.3f * n.Next() * Env(t, 0.0005f, 0.003f);
        }
        return Finish(Names.Click, s, 0.7f);
    }

    static AudioClip Whoosh()
    {
        var s = Buffer(0.38f);
        var n = new Noise(11);
        float lp = 0, bp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            // Here t is progress through the clip from 0 to 1, not seconds as in the other
            // effects, so the sweep stretches with the buffer's length.
            var t = i / (float)s.Length;
            // A resonant filter sweeping up then down over rising and falling air.
            var cutoff = 0.04f + 0.22f * MathF.Sin(MathF.PI * t);
            var x = n.Next();
            // lp is updated first and bp then adds up the new lp, so the order of these two lines
            // is part of the filter. For a constant input the pair settles at lp = 0 and bp = x /
            // 0.6, which means the lp used as output drops the slowest movement and keeps a band
            // of the noise.
            lp += cutoff * (x - lp - 0.6f * bp);
            bp += cutoff * lp;
            // The squared sine is zero at the start and almost zero at the end, so the sound
            // neither starts nor stops with a click.
            s[i] = lp * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }
        return Finish(Names.Whoosh, s, 0.6f);
    }

    /// <summary>
    /// Mixes a falling tone with a burst of low-passed noise whose level is set by crack. The
    /// length also sets the tone's envelope, at 35 percent of it: 0.056 seconds for a clip of 0.16.
    /// </summary>
    static AudioClip Punch(string name, float fromHz, float toHz, float seconds, float crack)
    {
        var s = Buffer(seconds);
        var n = new Noise((uint)name.GetHashCode(StringComparison.Ordinal));
        var phase = 0f;
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // Starts at fromHz and falls exponentially towards toHz. For 170 to 45 Hz it is near
            // 91 Hz after a thirtieth of a second.
            var f = toHz + (fromHz - toHz) * MathF.Exp(-t * 30f);
            // Phase is summed in cycles, sample by sample, because the pitch changes. Multiplying
            // the current pitch by t would bend the whole past of the wave and give the wrong
            // frequency.
            phase += f / SampleRate;
            var body = MathF.Sin(2 * MathF.PI * phase) * Env(t, 0.002f, seconds * 0.35f);
            lp += 0.35f * (n.Next() - lp);
            var hit = lp * Env(t, 0.0008f, 0.018f) * crack;
            // Tanh rounds off the peaks and keeps the sum within -1 and 1: a sum of 1 comes out as
            // about 0.95.
            s[i] = MathF.Tanh(1.8f * (body + hit));
        }
        return Finish(name, s, 0.95f);
    }

    static AudioClip Slap()
    {
        var s = Buffer(0.14f);
        var n = new Noise(23);
        float prev = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = n.Next();
            // Subtracting the previous sample cancels slow movement: a steady value gives 0, while
            // a swing from -1 to 1 gives 2. prev may only be replaced after this.
            var hp = x - prev; // brightens the noise into a crack
            prev = x;
            s[i] = hp * Env(t, 0.0006f, 0.03f) + 0.4f * MathF.Sin(2 * MathF.PI * 320f * t) * Env(t, 0.001f, 0.02f);
        }
        return Finish(Names.Slap, s, 0.85f);
    }

    static AudioClip Tick()
    {
        var s = Buffer(0.09f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // Square takes its phase in cycles, so it needs no 2 * PI. The doubled frequency puts
            // it at 2640 Hz, an octave above the sine.
            s[i] = (0.6f * MathF.Sin(2 * MathF.PI * 1320f * t) + 0.25f * Square(1320f * 2 * t)) * Env(t, 0.001f, 0.02f);
        }
        return Finish(Names.Tick, s, 0.7f);
    }

    static AudioClip WinJingle()
    {
        var s = Buffer(1.5f);
        float[] notes = [72, 76, 79, 84];
        for (var k = 0; k < notes.Length; k++)
        {
            // Notes start 0.12 seconds apart but last 0.16, so neighbours overlap slightly. The
            // last starts at 0.36 and is held for 0.9; the chord below ends at 1.43, inside the
            // 1.5-second buffer.
            var start = k * 0.12f;
            var len = k == notes.Length - 1 ? 0.9f : 0.16f;
            Note(s, start, len, Midi(notes[k]), 0.6f, p => 0.7f * Tri(p) + 0.3f * Square(p, 0.25f), k == notes.Length - 1 ? 0.45f : 0.12f);
            Note(s, start, len, Midi(notes[k] + 12), 0.2f, Bell, 0.2f);
        }
        // A bright final chord under the top note.
        foreach (var n in new float[] { 60, 64, 67 }) Note(s, 0.48f, 0.95f, Midi(n), 0.25f, Tri, 0.5f);
        return Finish(Names.Win, s);
    }

    static AudioClip LoseSting()
    {
        var s = Buffer(1.4f);
        float[] notes = [67, 66, 65, 64];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * 0.22f;
            var len = k == notes.Length - 1 ? 0.7f : 0.22f;
            var hz = Midi(notes[k]);
            var startSample = (int)(start * SampleRate);
            var count = (int)(len * SampleRate);
            // The second condition cuts a note off at the end of the buffer instead of throwing.
            // With these numbers the last note ends at 1.36 of 1.4 seconds, so it matters only if
            // the timing changes.
            for (var i = 0; i < count && startSample + i < s.Length; i++)
            {
                var t = i / (float)SampleRate;
                var wobble = k == notes.Length - 1 ? 1f + 0.03f * MathF.Sin(2 * MathF.PI * 6f * t) : 1f;
                // The triangle runs at half the pitch, adding an octave below the saw. The test k
                // == 3 means the last of four notes, so it must change along with the length of
                // notes.
                s[startSample + i] += 0.5f * (0.6f * Saw(hz * wobble * t) + 0.4f * Tri(hz * 0.5f * t)) * Env(t, 0.01f, k == 3 ? 0.4f : 0.15f);
            }
        }
        return Finish(Names.Lose, s, 0.8f);
    }

    static AudioClip RewardChime()
    {
        // One second just holds the bells: the second ends at 0.99 and the third at 0.98.
        var s = Buffer(1.0f);
        Note(s, 0f, 0.5f, Midi(88), 0.5f, Bell, 0.18f);
        Note(s, 0.09f, 0.9f, Midi(93), 0.6f, Bell, 0.3f);
        Note(s, 0.18f, 0.8f, Midi(100), 0.25f, Bell, 0.25f);
        return Finish(Names.Reward, s, 0.75f);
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
            // Falls from 0.32 towards 0.02, so the noise begins bright and turns to a rumble. Both
            // filter stages use it, the second smoothing the first's new output for a steeper cut.
            var cutoff = 0.02f + 0.3f * MathF.Exp(-t * 6f);
            lp += cutoff * (n.Next() - lp);
            lp2 += cutoff * (lp - lp2);
            phase += (40f + 80f * MathF.Exp(-t * 10f)) / SampleRate;
            var boom = MathF.Sin(2 * MathF.PI * phase) * Env(t, 0.003f, 0.25f);
            // The doubly filtered noise has lost level, so it is tripled before joining the boom,
            // whose pitch drops from 120 towards 40 Hz. Tanh then keeps the sum within -1 and 1.
            s[i] = MathF.Tanh(2.5f * (lp2 * 3f * Env(t, 0.002f, 0.35f) + boom));
        }
        return Finish(Names.Explosion, s, 0.95f);
    }

    // ---- music -----------------------------------------------------------------------------------------------

    /// <summary>A bouncy 24-second loop: 12 bars at 120 beats a minute, ending where it starts so it loops cleanly.</summary>
    public static AudioClip MusicLoop()
    {
        const float bpm = 120f;
        const float beat = 60f / bpm;
        // chords and melody are both indexed by bar, so each needs a row for every bar, and each
        // melody row needs eight entries; a shorter one throws.
        const int bars = 12;
        var s = Buffer(bars * 4 * beat);
        // C, G, Am, F, twice, then a lift through Dm, Em, F, G.
        int[][] chords =
        [
            [48, 52, 55], [43, 47, 50], [45, 48, 52], [41, 45, 48],
            [48, 52, 55], [43, 47, 50], [45, 48, 52], [41, 45, 48],
            [50, 53, 57], [52, 55, 59], [41, 45, 48], [43, 47, 50],
        ];
        // Melody per bar: eight eighth notes, 0 rests.
        int[][] melody =
        [
            [72, 0, 76, 79, 76, 0, 74, 72], [74, 0, 71, 74, 79, 0, 77, 74],
            [76, 0, 72, 76, 81, 0, 79, 76], [77, 76, 74, 72, 74, 0, 72, 0],
            [72, 76, 79, 84, 83, 79, 76, 79], [74, 79, 83, 86, 84, 83, 79, 74],
            [76, 81, 84, 81, 79, 76, 72, 76], [77, 0, 81, 0, 79, 77, 76, 74],
            [74, 0, 77, 81, 77, 0, 74, 77], [76, 0, 79, 83, 79, 0, 76, 79],
            [81, 79, 77, 76, 77, 79, 81, 84], [83, 0, 79, 0, 74, 0, 71, 0],
        ];
        // Declared outside the bar loop and passed by ref, so the snares and hats draw on one
        // running noise stream. Creating it inside the loop would restart it from seed 5 in every
        // bar.
        var n = new Noise(5);
        for (var bar = 0; bar < bars; bar++)
        {
            var barStart = bar * 4 * beat;
            var chord = chords[bar];
            // Bass: root on each beat, octave bounce on the offbeats.
            for (var b = 0; b < 8; b++)
            {
                // For the C chord, whose root is 48, this alternates between 36 on the beat and 48
                // on the offbeat.
                var note = chord[0] - 12 + (b % 2 == 1 ? 12 : 0);
                Note(s, barStart + b * beat / 2, beat / 2 * 0.9f, Midi(note), 0.32f, Tri, 0.2f);
            }
            // Chord stabs on the offbeats.
            for (var b = 0; b < 4; b++)
                foreach (var c in chord)
                    Note(s, barStart + b * beat + beat / 2, beat * 0.35f, Midi(c + 12), 0.07f, p => Square(p, 0.3f), 0.12f);
            // Lead.
            for (var k = 0; k < 8; k++)
            {
                var m = melody[bar][k];
                // Zero marks a rest and must be skipped before Midi, which would otherwise turn it
                // into a very low note.
                if (m == 0) continue;
                Note(s, barStart + k * beat / 2, beat / 2 * 0.85f, Midi(m), 0.16f, p => 0.6f * Square(p, 0.25f) + 0.4f * Tri(p), 0.25f);
            }
            // Drums: kick on 1 and 3, clap on 2 and 4, hats on eighths.
            for (var b = 0; b < 4; b++)
            {
                var t0 = barStart + b * beat;
                if (b % 2 == 0) Kick(s, t0);
                else Snare(s, t0, ref n);
                Hat(s, t0, ref n, 0.05f);
                Hat(s, t0 + beat / 2, ref n, 0.035f);
            }
        }
        return Finish(Names.Music, s, 0.7f);
    }
}
