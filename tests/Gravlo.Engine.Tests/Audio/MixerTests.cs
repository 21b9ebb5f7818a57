/*
 * Checks the loudness meter, the peak limiter and the voice mixer by feeding them computed signals
 * and comparing the results with figures worked out by hand. The three test classes share the Tone
 * generator in LoudnessMeterTests. The meter takes whole buffers through Add, the limiter one
 * sample at a time through Next, and the mixer moves its voices on only when Render is called.
 * Time is therefore counted in samples, at 48 to the millisecond for a rate of 48000, and no host
 * or sound device is needed.
 */
using Gravlo.Engine.Audio;

namespace Gravlo.Engine.Tests.Audio;

public class LoudnessMeterTests
{
    [Fact]
    public void The_ear_weighting_at_48_kHz_has_the_published_coefficients()
    {
        var (shelf, hp) = LoudnessMeter.KWeighting(48000);
        // The order must match the published array: B0, B1, B2, A1, A2 of the shelf, then the same
        // five of the high-pass.
        double[] got = [shelf.B0, shelf.B1, shelf.B2, shelf.A1, shelf.A2, hp.B0, hp.B1, hp.B2, hp.A1, hp.A2];
        double[] published = [1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585, 1, -2, 1, -1.99004745483398, 0.99007225036621];
        for (var i = 0; i < got.Length; i++) Assert.Equal(published[i], got[i], 1e-6);
    }

    /// <summary>
    /// A full-scale sine has a mean square of 0.5, which is -3.01 dB. Other amplitudes add 20·log10
    /// of themselves: 0.1 gives -20, so -23.01, and 0.5 gives -6.02, so -9.03.
    /// </summary>
    [Theory]
    [InlineData(48000, 1.0, -3.01)]
    [InlineData(48000, 0.1, -23.01)]
    [InlineData(44100, 0.5, -9.03)]
    [InlineData(22050, 0.25, -15.05)]
    public void A_997_Hz_tone_reads_its_reference_loudness_at_any_rate(int rate, double amplitude, double lufs)
    {
        var m = new LoudnessMeter(rate);
        m.Add(Tone(rate, 997, amplitude, 2.0));
        Assert.Equal(lufs, m.Integrated, 0.05);
        // The tone is steady, so its loudest block reads the same as the whole.
        Assert.Equal(lufs, m.MomentaryMax, 0.05);
    }

    [Fact]
    public void Quiet_passages_are_gated_out_of_the_integrated_loudness()
    {
        var m = new LoudnessMeter(48000);
        // With 400 ms blocks starting every 100 ms, the 2 s tone fills 17 blocks, and three more
        // cross into the quiet part with 75, 50 and 25 percent of its energy. That is 18.5 in 20,
        // or -0.34 dB, which takes -23.01 down to -23.35.
        m.Add(Tone(48000, 997, 0.1, 2.0));
        m.Add(Tone(48000, 997, 0.001, 2.0));
        m.Add(new float[48000]);
        // The 40 dB quieter half and the silence fall under the gates; only the blocks across the step count a
        // little (18.5 tone blocks' worth in 20): without the gates this would read about −26.
        Assert.Equal(-23.35, m.Integrated, 0.1);
        // A 100 ms blip is measured over one 400 ms block: a quarter of the energy, 6 LU down.
        var blip = new LoudnessMeter(48000);
        blip.Add(Tone(48000, 997, 0.1, 0.1));
        // The blip is shorter than one block, so the maximum has to take in a block that is only
        // partly filled: -23.01 - 6.02 = -29.03.
        Assert.Equal(-29.03, blip.MomentaryMax, 0.1);
    }

    [Fact]
    public void Peak_full_scale_samples_and_dc_are_counted_exactly()
    {
        var m = new LoudnessMeter(48000);
        m.Add([0.5f, -1f, 1.2f]);
        // A second Add, to show that the peak, the counts and the mean carry on across buffers.
        m.Add([0.1f, 0.2f]);
        Assert.Equal(1.2f, m.Peak);
        // -1 and 1.2 count: the test is on the absolute value, and exactly 1 is included.
        Assert.Equal(2, m.FullScaleCount);
        // The samples sum to 1.0, and 1.0 / 5 = 0.2.
        Assert.Equal(0.2, m.DcOffset, 1e-6);
        Assert.Equal(5, m.Count);
    }

    /// <summary>
    /// Makes a sine that starts at phase zero. Each phase is worked out from the index in double
    /// precision, so no error builds up over long tones; a fractional sample count is cut down.
    /// </summary>
    internal static float[] Tone(int rate, double hz, double amplitude, double seconds)
    {
        var s = new float[(int)(rate * seconds)];
        for (var i = 0; i < s.Length; i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return s;
    }
}

public class PeakLimiterTests
{
    [Theory]
    [InlineData(2f, 1)]
    [InlineData(10f, 2)]
    [InlineData(1000f, 3)]
    [InlineData(1.01f, 4)]
    public void No_burst_however_loud_gets_past_the_ceiling(float drive, int seed)
    {
        var limiter = new PeakLimiter(48000, 0.84f);
        // A fixed seed for each row makes a failure repeatable.
        var rng = new System.Random(seed);
        var peak = 0f;
        for (var i = 0; i < 48000; i++)
        {
            // Bursts of noise and single-sample spikes over a quiet bed.
            var burst = i % 4800 < 600 ? drive : 0.2f;
            var x = (float)(rng.NextDouble() * 2 - 1) * burst;
            // Index 0 is one of these spikes, so the limiter meets a peak with no history. Index
            // 1000 falls in the quiet bed, a jump straight from 0.2 to the drive level.
            if (i % 1000 == 0) x = drive;
            peak = MathF.Max(peak, MathF.Abs(limiter.Next(x)));
        }
        // The lower bound keeps a limiter that simply mutes everything from passing.
        Assert.InRange(peak, 0.5f, 0.84f);
    }

    [Fact]
    public void A_signal_under_the_ceiling_comes_out_untouched_only_delayed()
    {
        var limiter = new PeakLimiter(48000, 0.84f);
        var x = LoudnessMeterTests.Tone(48000, 440, 0.8, 0.1);
        var y = x.Select(limiter.Next).ToArray();
        // The first Delay outputs come before any input sample and are skipped. Equality is exact,
        // so the gain must stay at exactly 1 for a 0.8 tone under 0.84.
        for (var i = limiter.Delay; i < x.Length; i++) Assert.Equal(x[i - limiter.Delay], y[i]);
    }

    [Fact]
    public void The_gain_glides_down_before_a_peak_instead_of_jumping()
    {
        var limiter = new PeakLimiter(48000, 0.5f);
        var x = LoudnessMeterTests.Tone(48000, 200, 0.4, 0.05);
        // One loud stretch in the middle.
        for (var i = 1200; i < 1400; i++) x[i] *= 3f;
        var gains = new List<float>();
        foreach (var v in x)
        {
            limiter.Next(v);
            gains.Add(limiter.Gain);
        }
        // The largest change between neighbouring gains. Falling from 1 to 0.42 in steps below
        // 0.05 takes at least 12 samples.
        var steepest = gains.Zip(gains.Skip(1), (a, b) => MathF.Abs(a - b)).Max();
        Assert.True(gains.Min() < 0.45f, "the loud stretch was not held down");
        // Spread over the look-ahead rather than in one step.
        Assert.True(steepest < 0.05f, $"the gain jumped by {steepest} in one sample");
    }
}

public class AudioMixerTests
{
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, false)]
    [InlineData(9, 3, false)]
    public void One_clip_sounds_at_most_three_times_and_a_new_one_retires_the_oldest(int plays, int sounding, bool firstStillPlays)
    {
        var mixer = new AudioMixer();
        var clip = new AudioClip("hit", LoudnessMeterTests.Tone(48000, 440, 0.5, 0.2), 48000);
        // Voice numbers follow the starting order, so voice 1 is the oldest: after four plays, 2,
        // 3 and 4 remain.
        for (var i = 1; i <= plays; i++) mixer.Play(i, clip, 1f, 1f, false);
        Assert.Equal(sounding, mixer.VoicesOf(clip));
        Assert.Equal(firstStillPlays, mixer.IsPlaying(1));
        Assert.True(mixer.IsPlaying(plays));
    }

    [Fact]
    public void Past_the_voice_limit_the_quietest_voice_gives_way()
    {
        var mixer = new AudioMixer();
        // One clip more than there are voices, each a separate object, so the limit of three per
        // clip never comes into play.
        var clips = Enumerable.Range(0, AudioMixer.MaxVoices + 1).Select(i => new AudioClip($"c{i}", new float[48000], 48000)).ToList();
        // Index 5 is voice 6, the only one at 0.1. The samples are all zero, so only the volume
        // can mark it as the quietest.
        for (var i = 0; i < AudioMixer.MaxVoices; i++) mixer.Play(i + 1, clips[i], i == 5 ? 0.1f : 0.8f, 1f, false);
        mixer.Play(100, clips[^1], 0.8f, 1f, false);
        Assert.False(mixer.IsPlaying(6));
        Assert.True(mixer.IsPlaying(1) && mixer.IsPlaying(100));
    }

    [Theory]
    [InlineData(1000, 1f)]
    [InlineData(1234, 1f)]
    [InlineData(1000, 0.5f)]
    public void A_loop_wraps_sample_exactly_with_no_gap(int length, float pitch)
    {
        var one = new float[length];
        // Seven whole cycles fit any length, so the end of the clip runs smoothly into its start.
        for (var i = 0; i < length; i++) one[i] = 0.5f * MathF.Sin(2 * MathF.PI * 7 * i / length);
        var looped = new AudioMixer();
        looped.Play(1, new AudioClip("loop", one, 48000), 1f, pitch, true);
        var thrice = new AudioMixer();
        // The same sound written out in full is the reference. Three lengths are compared; the
        // fourth copy keeps this voice from reaching its end within them.
        thrice.Play(1, new AudioClip("three", [.. one, .. one, .. one, .. one], 48000), 1f, pitch, false);

        // Rendered in odd-sized pieces, as a sound card asks for them.
        var a = new float[3 * length];
        var b = new float[3 * length];
        // 333 does not divide the lengths, so the wrap falls inside a piece: for 1000 samples at
        // pitch 1, one sample into the fourth.
        for (var at = 0; at < a.Length; at += 333)
        {
            var n = Math.Min(333, a.Length - at);
            looped.Render(a.AsSpan(at, n));
            thrice.Render(b.AsSpan(at, n));
        }
        for (var i = 0; i < a.Length; i++) Assert.Equal(b[i], a[i], 1e-6f);
    }

    [Fact]
    public void Stopping_or_silencing_a_voice_fades_it_over_a_few_milliseconds_instead_of_cutting()
    {
        var mixer = new AudioMixer();
        var tone = new AudioClip("tone", LoudnessMeterTests.Tone(48000, 500, 0.8, 1.0), 48000);
        mixer.Play(1, tone, 1f, 1f, false);
        mixer.Play(2, tone, 0f, 1f, false);
        var head = new float[4800];
        mixer.Render(head);
        mixer.Stop(1);
        var tail = new float[4800];
        mixer.Render(tail);
        // Both buffers are joined before the differences are taken, so the step across the moment
        // of Stop is measured too.
        var jumps = head.Concat(tail).Zip(head.Concat(tail).Skip(1), (x, y) => MathF.Abs(y - x)).Max();
        // A 500 Hz tone at this level moves at most about 0.04 a sample; a cut would jump by up to 0.5.
        Assert.True(jumps < 0.05f, $"a jump of {jumps}");
        Assert.True(tail.Take(100).Max(MathF.Abs) > 0.05f, "the stop cut the sound at once");
        Assert.True(tail.Skip(960).Max(MathF.Abs) < 1e-3f, "the stopped voice was still sounding after 20 ms");
        // The second voice was started at volume 0 and never made a sound.
        Assert.False(mixer.IsPlaying(1));
        // A volume of 0 silences a voice without ending it.
        Assert.True(mixer.IsPlaying(2));
    }

    [Fact]
    public void A_paused_voice_fades_out_holds_its_place_and_fades_back_in()
    {
        var clip = new AudioClip("tone", LoudnessMeterTests.Tone(48000, 300, 0.5, 0.2), 48000);
        var steady = new AudioMixer();
        var held = new AudioMixer();
        steady.Play(1, clip, 1f, 1f, false);
        held.Play(1, clip, 1f, 1f, false);
        var output = new List<float>();
        // Renders n samples and keeps only the held mixer's output, so all its pieces form one
        // continuous signal.
        void Run(AudioMixer m, int n)
        {
            var buffer = new float[n];
            m.Render(buffer);
            if (m == held) output.AddRange(buffer);
        }
        Run(held, 4000);
        held.Pause(1, true);
        var gapStart = output.Count;
        Run(held, 4800);
        Assert.True(output.Skip(gapStart + 960).All(v => MathF.Abs(v) < 1e-3f), "the held voice still sounded after 20 ms");
        held.Pause(1, false);
        Run(held, 4000);
        Assert.True(output.Skip(output.Count - 2000).Max(MathF.Abs) > 0.2f, "the voice did not come back");
        // Covers the edges of both the pause and the return. The tone itself moves at most about
        // 0.02 a sample (0.5 × 2π × 300 / 48000), so 0.03 leaves room for the fades but not for a
        // cut.
        var jump = output.Zip(output.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(jump < 0.03f, $"a jump of {jump}");

        // Over the same time a voice never held has finished; the held one has not.
        Run(steady, 4000 + 4800 + 4000);
        // The clip has 9600 samples. The steady mixer rendered 12800; the held one moved on for
        // 8000 and a short fade, so it still has some left.
        Assert.False(steady.IsPlaying(1));
        Assert.True(held.IsPlaying(1));
    }
}
