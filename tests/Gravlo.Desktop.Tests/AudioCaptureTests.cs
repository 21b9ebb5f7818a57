/*
 * Runs the game headless in a separate process and judges its sound from what the run leaves on
 * disk. One test records a played level to a WAV file, decodes it through ReadWav, measures
 * loudness, peak and centring, then checks the summary in the log. The other compares the clip
 * fingerprints logged by two runs with those computed in the test process. Both write below a
 * temporary folder that Dispose removes.
 */
using System.Buffers.Binary;
using System.Globalization;
using Gravlo.Engine.Audio;
using Gravlo.Game;

namespace Gravlo.Desktop.Tests;

/// <summary>The game's sound as a player hears it, recorded from real headless runs and read back from the file.</summary>
public sealed class AudioCaptureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the two theory rows don't share a
    /// folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-audio-").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted because of an I/O error is left behind rather than
        // failing a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The samples of a 16-bit mono WAV file, as fractions of full scale, and its rate.</summary>
    static (float[] Samples, int Rate) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // Fixed offsets hold for the plain 44-byte header: channels at 22, rate at 24, bits per
        // sample at 34, data length at 40.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // Proves that the samples start at byte 44 and run to the end of the file, which the loop
        // below relies on.
        Assert.Equal(bytes.Length - 44, length);
        var samples = new float[length / 2];
        // Dividing by 32768 maps -32768 to exactly -1, while 32767 stays just below 1.
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)) / 32768f;
        return (samples, rate);
    }

    [Theory]
    [InlineData("bomb", 6, "BONUS_BOMB")]
    [InlineData("default", 2, "DEFAULT")]
    public void A_captured_level_stays_under_full_scale_and_on_centre(string type, int level, string logged)
    {
        var wav = Path.Combine(_dir, type + ".wav");
        var data = Path.Combine(_dir, type);
        var run = GameProcess.Run(["--headless", "--autoplay", "--fps", "0", "--frames", "4800", "--seed", "3", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--type", type, "--data-dir", data, "--audio-capture", wav], TimeSpan.FromSeconds(150));
        Assert.True(run.ExitCode == 0, run.Output);
        var log = File.ReadAllLines(Path.Combine(data, "gravlo.log"));
        // Winning or losing both count; what matters is that the level was played to its end.
        Assert.Contains(log, l => l.Contains($"level {level} {logged} won", StringComparison.Ordinal) || l.Contains($"level {level} {logged} lost", StringComparison.Ordinal));

        var (samples, rate) = ReadWav(wav);
        Assert.True(rate is 44100 or 48000, $"{rate} Hz");
        Assert.True(samples.Length > 30 * rate, $"only {samples.Length / (float)rate:0.0} s recorded");
        var peak = samples.Max(MathF.Abs);
        var rms = MathF.Sqrt(samples.Average(s => s * s));
        Assert.True(rms > 0.01f, $"the recording is nearly silent (rms {rms})");
        // A ceiling of -1 dBFS is a peak of about 0.891 of full scale.
        Assert.True(20 * MathF.Log10(peak) <= -1f, $"peak {20 * MathF.Log10(peak):0.00} dBFS");
        // The threshold catches 32767 as well as -32767 and -32768, the values a clipped sample
        // would take.
        Assert.DoesNotContain(samples, s => MathF.Abs(s) >= 32767f / 32768f);
        Assert.True(Math.Abs(samples.Average(s => (double)s)) < 0.005, "off centre");

        // The log's last lines give the same figures.
        var summary = Assert.Single(log.TakeLast(3), l => l.Contains("audio capture", StringComparison.Ordinal));
        // The leading space matters: without it, "10 samples at full scale" would match too.
        Assert.Contains(" 0 samples at full scale", summary, StringComparison.Ordinal);
        Assert.Contains("LUFS integrated", summary, StringComparison.Ordinal);
    }

    static Dictionary<string, string> Fingerprints(string logPath)
    {
        var line = Assert.Single(File.ReadAllLines(logPath), l => l.Contains(SynthClips.FingerprintLine, StringComparison.Ordinal));
        var list = line[(line.IndexOf(SynthClips.FingerprintLine, StringComparison.Ordinal) + SynthClips.FingerprintLine.Length)..];
        // Entries are separated by commas, key and fingerprint by a space: "a 1, b 2" gives a → 1
        // and b → 2. A repeated key makes ToDictionary throw.
        return list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(' '))
            .ToDictionary(p => p[0], p => p[1]);
    }

    [Fact]
    public void Every_clip_comes_out_the_same_in_every_process()
    {
        var runs = new[] { "a", "b" }.Select(name =>
        {
            var data = Path.Combine(_dir, name);
            var run = GameProcess.Run(["--headless", "--fps", "0", "--frames", "120", "--log-level", "debug", "--data-dir", data], TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0, run.Output);
            return Fingerprints(Path.Combine(data, "gravlo.log"));
        }).ToList();

        // And the same as this test process makes them.
        var here = ClipSynth.CreateAll().ToDictionary(c => c.Key, c => Synth.Fingerprint(c.Value).ToString("x8", CultureInfo.InvariantCulture));
        // Pins the number of clips, so that one missing from both the logs and this process is
        // still noticed.
        Assert.Equal(12, here.Count);
        Assert.Equal(here, runs[0]);
        Assert.Equal(here, runs[1]);
    }
}
