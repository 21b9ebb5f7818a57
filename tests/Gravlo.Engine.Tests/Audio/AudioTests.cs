/*
 * Checks the synthesised drum hits and how an AudioSource plays, loops, stops and reports to its
 * device. The source tests run inside a HeadlessHost, which must exist before the GameObject is
 * made and which moves time on through RunSeconds. Where the calls to the device matter, a
 * RecordingDevice put into AudioSystem writes them down as text, in order.
 */
using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Gravlo.Engine.Hosting;

namespace Gravlo.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData("Kick")]
    [InlineData("Snare")]
    [InlineData("Hat")]
    public void Every_drum_hit_rings_out_to_silence_instead_of_stopping_dead(string drum)
    {
        var s = Synth.DrumHit(Enum.Parse<Synth.Drum>(drum), 1f);
        // Trailing zeros are left out, so silent padding cannot pass for a fade. A buffer of only
        // zeros gives -1 + 1 = 0 and fails the next check.
        var end = Array.FindLastIndex(s, v => v != 0f) + 1;
        Assert.True(end > 0);
        // The limit is relative to the hit's own level: with a peak of 0.5 the last millisecond
        // must stay below 0.01.
        var peak = s.Max(MathF.Abs);
        // Over its last millisecond a hit is all but gone; one cut short is still ringing there.
        var tail = s.Skip(end - Synth.SampleRate / 1000).Take(Synth.SampleRate / 1000).Max(MathF.Abs);
        Assert.True(tail < 0.02f * peak, $"{drum} stops at {tail / peak:P1} of its peak");
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// Keeps each call as a short string for comparison as a list. Voice numbers and pitch are left
    /// out, so the tests do not depend on them.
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
    /// At 1000 samples a second, 0.5 s gives 500 samples. They are all zero, since only the playing
    /// state is looked at.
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
        // 0.3 s + 0.4 s = 0.7 s, past the end of the 0.5 s clip.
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
        // Five times the clip's 0.2 s, so a source that ignored Loop would have stopped.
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
        // Installed before Play, so the very first call is recorded.
        AudioSystem.Get().Device = device;
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Beep(5f);
        source.Volume = 0.5f;
        source.Play();
        source.Mute = true;
        go.SetActive(false);
        // The whole list is compared: muting turns the volume to 0 without stopping the voice,
        // deactivation stops it, and setting Volume before Play sends nothing.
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
        // The playing count must include the one-shot even though the device reports itself
        // unavailable.
        Assert.Equal(1, AudioSystem.Get().PlayingCount);
    }
}
