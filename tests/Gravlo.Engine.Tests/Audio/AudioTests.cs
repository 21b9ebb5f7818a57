/*
 * Checks the synthesised clips as raw samples, and the playback of audio sources inside a headless
 * engine. The clip tests share one set of clips and only read it. Each source test starts a host
 * of its own, plays a clip and runs the host or looks at the audio system; one of them swaps in a
 * recording device to see which calls reach the output.
 */
using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Gravlo.Engine.Hosting;

namespace Gravlo.Engine.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// Static because xUnit makes a new instance for each case, and the clips would otherwise be
    /// synthesised again every time.
    /// </summary>
    static readonly IReadOnlyDictionary<string, AudioClip> Clips = ClipSynth.CreateAll();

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
        var clip = Clips[name];
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        // Max ranks NaN below every number, so a broken sample would not show up in the peak
        // above.
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
        // The root mean square weighs the whole clip, so one loud spike in near silence passes the
        // peak check but fails here.
        var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
        Assert.True(rms > 0.01f, $"{name} is nearly silent (rms {rms})");
    }

    [Fact]
    public void The_three_punches_sound_different()
    {
        var a = Clips[ClipSynth.Names.Punch1].Samples;
        var b = Clips[ClipSynth.Names.Punch2].Samples;
        var c = Clips[ClipSynth.Names.Punch3].Samples;
        Assert.False(a.SequenceEqual(b));
        Assert.False(b.SequenceEqual(c));
        // Different lengths already mean different samples, so this pair needs no comparison of
        // contents.
        Assert.NotEqual(a.Length, c.Length);
    }

    [Fact]
    public void Music_loop_ends_as_quietly_as_it_starts_so_the_seam_does_not_click()
    {
        var m = Clips[ClipSynth.Names.Music].Samples;
        // With both ends under 0.01, the step from the last sample back to the first is below
        // 0.02.
        Assert.True(MathF.Abs(m[0]) < 0.01f && MathF.Abs(m[^1]) < 0.01f);
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// Writes each playback call as a short text, so a test can compare the whole sequence in
    /// order. Update and Shutdown leave no entry, which keeps frame upkeep out of the list.
    /// </summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Calls.Add($"play {clip.Name} {volume:0.##} {(loop ? "loop" : "once")}");
        public void Stop(int voice) => Calls.Add("stop");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {volume:0.##}");
        public void Update() { }
        public void Shutdown() { }
    }

    /// <summary>
    /// Silence at 1000 samples a second: 0.5 seconds gives 500 samples. Only the length matters to
    /// these tests.
    /// </summary>
    static AudioClip Beep(float seconds) => new("beep", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_clip_plays_for_its_length_then_stops_on_its_own()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = Beep(0.5f);
        source.Play();
        host.RunSeconds(0.3f);
        Assert.True(source.IsPlaying);
        // 0.7 s in total, past the clip's 0.5 s, and nobody calls Stop.
        host.RunSeconds(0.4f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = Beep(0.2f);
        source.Loop = true;
        source.Play();
        // Five times the clip's length, so it must have started over several times.
        host.RunSeconds(1f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Device_hears_volume_mute_and_deactivation()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        // Set before Play, so the recording device hears the first call as well.
        AudioSystem.Get().Device = device;
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Beep(5f);
        source.Volume = 0.5f;
        source.Play();
        source.Mute = true;
        go.SetActive(false);
        // Mute reaches the device as volume 0 and does not stop the voice; deactivating the object
        // does stop it.
        Assert.Equal(new[] { "play beep 0.5 once", "volume 0", "stop" }, device.Calls);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Silent_device_still_reports_playback()
    {
        using var host = new HeadlessHost();
        Assert.False(AudioSystem.Get().Device.IsAvailable);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = Beep(1f);
        source.PlayOneShot(source.Clip);
        // Playback is counted by the audio system itself, so it works even when the device reports
        // that it is not available.
        Assert.Equal(1, AudioSystem.Get().PlayingCount);
    }
}
