namespace Gravlo.Engine.Audio;

public static partial class ClipSynth
{
    /// <summary>A bouncy 24-second loop: 12 bars at 120 beats a minute, ending where it starts so it loops cleanly.</summary>
    public static AudioClip MusicLoop()
    {
        const float bpm = 120f;
        const float beat = 60f / bpm;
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
        var n = new Noise(5);
        for (var bar = 0; bar < bars; bar++)
        {
            var barStart = bar * 4 * beat;
            var chord = chords[bar];
            // Bass: root on each beat, octave bounce on the offbeats.
            for (var b = 0; b < 8; b++)
            {
                var note = chord[0] - 12 + (b % 2 == 1 ? 12 : 0);
                Note(s, barStart + b * beat / 2, beat / 2 * 0.9f, Midi(note), 0.26f, Tri, 0.2f);
            }
            // Chord stabs on the offbeats.
            for (var b = 0; b < 4; b++)
                foreach (var c in chord)
                    Note(s, barStart + b * beat + beat / 2, beat * 0.35f, Midi(c + 12), 0.07f, (p, dt) => Pulse(p, dt, 0.3f), 0.12f);
            // Lead.
            for (var k = 0; k < 8; k++)
            {
                var m = melody[bar][k];
                if (m == 0) continue;
                Note(s, barStart + k * beat / 2, beat / 2 * 0.85f, Midi(m), 0.16f, (p, dt) => 0.6f * Pulse(p, dt, 0.25f) + 0.4f * Tri(p, dt), 0.25f);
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
        return Finish(Names.Music, s, Levels.Music, whole: true);
    }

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
    static void Kick(float[] s, float at)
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

    static void Snare(float[] s, float at, ref Noise n)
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

    static void Hat(float[] s, float at, ref Noise n, float volume)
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
