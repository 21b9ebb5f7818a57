using System.Diagnostics;
using System.Globalization;
using Gravlo.Engine.Audio;
using Gravlo.Game;

namespace Gravlo.Bench;

/// <summary>
/// The sound: every clip's figures (peak, DC, loudness of its loudest 400 ms and of the whole), the time to make the
/// clip set at start-up, and the mixer's cost on a crowded bus (every voice slot busy over the looping music) as a
/// share of real time. The goal: mixing takes under 2 % of one core, so the sound thread never starves.
/// </summary>
public static class AudioBench
{
    const double GoalShare = 0.02;

    public static int Run(string[] args)
    {
        var runs = BenchSupport.ReadOption(args, "--runs", 5);
        var c = CultureInfo.InvariantCulture;
        var made = new List<double>();
        IReadOnlyDictionary<string, AudioClip> clips = null!;
        for (var i = 0; i < runs; i++)
        {
            var t = Stopwatch.StartNew();
            clips = ClipSynth.CreateAll();
            made.Add(t.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine("audio: clip             peak dBFS      DC     loudest 400 ms   integrated");
        foreach (var (name, clip) in clips)
        {
            var m = LoudnessMeter.Of(clip);
            Console.WriteLine(string.Format(c, "audio: {0,-12} {1,10:0.0} {2,10:0.0000} {3,12:0.0} LUFS {4,8:0.0} LUFS", name, m.PeakDb, m.DcOffset, m.MomentaryMax, m.Integrated));
        }
        Console.WriteLine(string.Format(c, "audio: making the clip set takes {0:0} ms (median of {1})", BenchSupport.Median(made), runs));

        var mixer = new AudioMixer();
        var effects = clips.Values.Where(k => k.Name != ClipSynth.Names.Music).ToArray();
        mixer.Play(1, clips[ClipSynth.Names.Music], 0.5f, 1f, true);
        var buffer = new float[1024];
        var seconds = 20;
        var blocks = seconds * mixer.SampleRate / buffer.Length;
        var id = 2;
        var watch = Stopwatch.StartNew();
        for (var b = 0; b < blocks; b++)
        {
            // A new effect every block keeps the bus at its voice limit.
            mixer.Play(id++, effects[b % effects.Length], 1f, 1f, false);
            mixer.Render(buffer);
        }
        var share = watch.Elapsed.TotalSeconds / seconds;
        Console.WriteLine(string.Format(c, "audio: mixing {0} voices costs {1:0.000} % of real time (goal under {2:0} %)", mixer.VoiceCount, share * 100, GoalShare * 100));
        return share < GoalShare ? 0 : 1;
    }
}
