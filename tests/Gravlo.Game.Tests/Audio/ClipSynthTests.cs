/*
 * Measures the synthesised clips as raw samples, without booting the game. The clips are created
 * once, and the tests look them up by name to check length, level, offset, frequency content and
 * loop seam, using LoudnessMeter for loudness and Spectrum for tones. The last test feeds clips
 * through an AudioMixer slice by slice and compares the result with a plain sum of the same
 * sounds. The limits are tolerances around intended levels, so retuning a sound can mean changing
 * its row here too.
 */
using Gravlo.Engine.Audio;

namespace Gravlo.Game.Tests.Audio;

/// <summary>The game's sounds: lengths, loudness, spectra, seams, and how they mix at their busiest.</summary>
public class ClipSynthTests
{
    /// <summary>
    /// Shared by the tests through a static field, so the sample arrays must only be read; a test
    /// that wrote to one would affect the others.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, AudioClip> Clips = ClipSynth.CreateAll();

    [Theory]
    [InlineData(ClipSynth.Names.Click, 0.02f, 0.2f)]
    [InlineData(ClipSynth.Names.Whoosh, 0.2f, 0.6f)]
    [InlineData(ClipSynth.Names.Punch1, 0.08f, 0.4f)]
    [InlineData(ClipSynth.Names.Punch2, 0.08f, 0.4f)]
    [InlineData(ClipSynth.Names.Punch3, 0.08f, 0.4f)]
    [InlineData(ClipSynth.Names.Slap, 0.05f, 0.3f)]
    [InlineData(ClipSynth.Names.Tick, 0.03f, 0.2f)]
    [InlineData(ClipSynth.Names.Win, 0.8f, 3f)]
    [InlineData(ClipSynth.Names.Lose, 0.8f, 3f)]
    [InlineData(ClipSynth.Names.Reward, 0.5f, 2f)]
    [InlineData(ClipSynth.Names.Explosion, 0.6f, 2f)]
    [InlineData(ClipSynth.Names.Music, 20f, 40f)]
    public void Every_clip_is_audible_in_range_and_never_clips(string name, float minSeconds, float maxSeconds)
    {
        // NaN needs its own check because LINQ's Max passes over NaN when other values are
        // present, so the peak alone could look normal. The RMS check catches a clip with one loud
        // spike and near silence elsewhere.
        var clip = Clips[name];
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
        var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
        Assert.True(rms > 0.01f, $"{name} is nearly silent (rms {rms})");
    }

    /// <summary>Each clip's loudness for its role: interface sounds quiet, hits in the middle, jingles and the bomb over them.</summary>
    [Theory]
    [InlineData(ClipSynth.Names.Click, -21.0)]
    [InlineData(ClipSynth.Names.Whoosh, -21.0)]
    [InlineData(ClipSynth.Names.Tick, -21.0)]
    [InlineData(ClipSynth.Names.Punch1, -16.0)]
    [InlineData(ClipSynth.Names.Punch2, -16.0)]
    [InlineData(ClipSynth.Names.Punch3, -16.0)]
    [InlineData(ClipSynth.Names.Slap, -16.0)]
    [InlineData(ClipSynth.Names.Win, -14.0)]
    [InlineData(ClipSynth.Names.Lose, -14.0)]
    [InlineData(ClipSynth.Names.Reward, -14.0)]
    [InlineData(ClipSynth.Names.Explosion, -13.0)]
    public void Every_effect_is_levelled_by_the_loudness_of_its_loudest_400_ms(string name, double lufs)
    {
        var m = LoudnessMeter.Of(Clips[name]);
        // Half a unit of slack each way: a target of -21 accepts -21.5 to -20.5. The small
        // allowance on the ceiling below covers float rounding.
        Assert.InRange(m.MomentaryMax, lufs - 0.5, lufs + 0.5);
        Assert.True(m.Peak <= Synth.ClipCeiling + 1e-4f, $"{name} peaks at {m.PeakDb:0.0} dBFS");
    }

    [Fact]
    public void The_music_as_played_sits_a_few_LU_under_the_hits()
    {
        // The sound table plays the loop at half level: 6 dB down.
        var music = LoudnessMeter.Of(Clips[ClipSynth.Names.Music]).Integrated - 6.02;
        // One punch stands for the hits, which are levelled alike. With it at -16, the music as
        // played must lie between -22 and -18, so the clip itself measures about -16 to -12 before
        // the 6.02 is taken off.
        var hits = LoudnessMeter.Of(Clips[ClipSynth.Names.Punch1]).MomentaryMax;
        Assert.InRange(hits - music, 2.0, 6.0);
    }

    [Theory]
    [InlineData(ClipSynth.Names.Click)]
    [InlineData(ClipSynth.Names.Punch1)]
    [InlineData(ClipSynth.Names.Punch3)]
    [InlineData(ClipSynth.Names.Win)]
    [InlineData(ClipSynth.Names.Lose)]
    [InlineData(ClipSynth.Names.Explosion)]
    [InlineData(ClipSynth.Names.Music)]
    public void No_clip_sits_off_centre(string name)
    {
        var clip = Clips[name];
        Assert.True(Math.Abs(LoudnessMeter.Of(clip).DcOffset) < 0.005, $"{name}: DC {LoudnessMeter.Of(clip).DcOffset:0.0000}");
        // Nor does any stretch of it: every 0.5 s of the music averages near zero.
        var piece = clip.SampleRate / 2;
        // Offsets of opposite sign in different stretches could cancel in the average of the whole
        // clip, hence the pieces. Only full half seconds are taken: a shorter clip skips the loop,
        // and a remainder at the end is covered by the whole-clip check alone.
        for (var at = 0; at + piece <= clip.Samples.Length; at += piece)
            Assert.True(Math.Abs(clip.Samples.Skip(at).Take(piece).Average()) < 0.005, $"{name} at {at / (float)clip.SampleRate:0.0} s");
    }

    /// <summary>Energy of a clip at every <paramref name="stepHz"/> from 20 Hz up to half its rate.</summary>
    static List<(double Hz, double Energy)> Spectrum(AudioClip clip, double stepHz)
    {
        // Correlates the clip with a cosine and a sine at each frequency; the sum of the two
        // squares does not depend on the tone's phase. The energies are not normalised for clip
        // length, so callers compare ratios. The cost is samples times bins, so a finer step or a
        // longer clip slows it in proportion.
        var s = clip.Samples;
        var bins = new List<(double, double)>();
        for (var hz = 20.0; hz < clip.SampleRate / 2.0; hz += stepHz)
        {
            double re = 0, im = 0;
            var w = 2 * Math.PI * hz / clip.SampleRate;
            for (var i = 0; i < s.Length; i++)
            {
                re += s[i] * Math.Cos(w * i);
                im += s[i] * Math.Sin(w * i);
            }
            bins.Add((hz, re * re + im * im));
        }
        return bins;
    }

    [Fact]
    public void The_tick_has_no_stray_tones_between_its_harmonics()
    {
        // Its partials are whole multiples of 1320 Hz; an aliased square folds energy in between them.
        var bins = Spectrum(Clips[ClipSynth.Names.Tick], 10).Where(b => b.Hz >= 100).ToList();
        var total = bins.Sum(b => b.Energy);
        // Distance to the nearest multiple of 1320 Hz, which is at most 660. At 1500 Hz it is 180,
        // which counts as part of the harmonic; at 1700 Hz it is 380, which counts as stray. The
        // 250 Hz margin leaves room for the spread a short, decaying tone has around its pitch.
        var stray = bins.Where(b => Math.Abs(b.Hz - Math.Round(b.Hz / 1320.0) * 1320.0) > 250).Sum(b => b.Energy);
        Assert.True(stray / total < 0.01, $"{stray / total:P2} of the tick's energy lies between its harmonics");
    }

    [Fact]
    public void The_slap_has_body_rather_than_being_all_hiss()
    {
        var bins = Spectrum(Clips[ClipSynth.Names.Slap], 20);
        var high = bins.Where(b => b.Hz > 5500).Sum(b => b.Energy) / bins.Sum(b => b.Energy);
        Assert.True(high < 0.4, $"{high:P0} of the slap's energy is above 5.5 kHz");
    }

    [Theory]
    [InlineData(0.22)]
    [InlineData(0.44)]
    [InlineData(0.66)]
    public void Each_note_of_the_lose_sting_fades_before_the_next_begins(double nextAt)
    {
        var clip = Clips[ClipSynth.Names.Lose];
        var peak = clip.Samples.Max(MathF.Abs);
        // The cast rounds down, so this index is not past the note's start. At 44100 Hz the window
        // below holds 44 - 2 = 42 samples and stops two short of it, which keeps the new note's
        // attack out.
        var at = (int)(nextAt * clip.SampleRate);
        // The last millisecond before the next note: a note stopped dead is still sounding here.
        var before = clip.Samples.Skip(at - clip.SampleRate / 1000).Take(clip.SampleRate / 1000 - 2).Max(MathF.Abs);
        Assert.True(before < 0.05f * peak, $"{before / peak:P1} of the peak just before the note at {nextAt} s");
    }

    [Fact]
    public void The_three_punches_sound_different()
    {
        var a = Clips[ClipSynth.Names.Punch1].Samples;
        var b = Clips[ClipSynth.Names.Punch2].Samples;
        var c = Clips[ClipSynth.Names.Punch3].Samples;
        Assert.False(a.SequenceEqual(b));
        Assert.False(b.SequenceEqual(c));
        // Different lengths also mean different samples, so this settles the remaining pair.
        Assert.NotEqual(a.Length, c.Length);
    }

    [Fact]
    public void Music_loop_ends_as_quietly_as_it_starts_so_the_seam_does_not_click()
    {
        var m = Clips[ClipSynth.Names.Music].Samples;
        // Both ends lie within 0.01 of zero, so the jump from the last sample back to the first is
        // below 0.02.
        Assert.True(MathF.Abs(m[0]) < 0.01f && MathF.Abs(m[^1]) < 0.01f);
    }

    [Fact]
    public void A_bomb_rain_over_the_music_never_reaches_full_scale()
    {
        var mixer = new AudioMixer();
        var seconds = 8;
        var output = new float[seconds * mixer.SampleRate];
        var plain = new float[output.Length];
        var id = 1;
        // Starts a clip in the mixer and adds the same samples to the plain sum. Only the sum uses
        // the position; the mixer is not given it, so Play has to come before the Render of the
        // slice that begins there. The sum does not wrap a loop, which is enough here because the
        // music lasts at least 20 s and the output 8 s.
        void Play(string name, float volume, int at, bool loop = false)
        {
            var clip = Clips[name];
            mixer.Play(id++, clip, volume, 1f, loop);
            for (var i = 0; i < clip.Samples.Length && at + i < plain.Length; i++) plain[at + i] += clip.Samples[i] * volume;
        }

        // The music at the game's half level, and every fifth of a second a bomb, three punches and a slap at once.
        var step = mixer.SampleRate / 5;
        // Forty bursts in 8 s. A bomb lasts at least 0.6 s, so several overlap at a spacing of 0.2
        // s and the load builds up beyond a single burst.
        for (var at = 0; at < output.Length; at += step)
        {
            if (at == 0) Play(ClipSynth.Names.Music, 0.5f, 0, loop: true);
            foreach (var name in new[] { ClipSynth.Names.Explosion, ClipSynth.Names.Punch1, ClipSynth.Names.Punch2, ClipSynth.Names.Punch3, ClipSynth.Names.Slap })
                Play(name, 1f, at);
            mixer.Render(output.AsSpan(at, Math.Min(step, output.Length - at)));
        }

        // Summed plainly, the same burst goes far past full scale.
        Assert.True(plain.Max(MathF.Abs) > 1.5f);
        var m = new LoudnessMeter(mixer.SampleRate);
        m.Add(output);
        Assert.Equal(0, m.FullScaleCount);
        // -1 dBFS is about 0.89 of full scale, so this asks for headroom beyond merely having no
        // full-scale samples.
        Assert.True(m.PeakDb <= -1.0, $"peak {m.PeakDb:0.00} dBFS");
        Assert.True(Math.Abs(m.DcOffset) < 0.005, $"DC {m.DcOffset}");
        Assert.True(mixer.VoiceCount <= AudioMixer.MaxVoices);
    }
}
