using Gravlo.Engine.Audio;
using static Gravlo.Engine.Audio.Synth;

namespace Gravlo.Game;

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
}
