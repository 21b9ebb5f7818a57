/*
 * Checks the clips that GameSounds.CreateAll builds by measuring their samples. One static
 * dictionary is built when the class is first used, and the tests only read from it. The theory
 * bounds the length and loudness of a clip looked up by name, while the two facts compare whole
 * clips or look at the ends of the music.
 */
using Gravlo.Engine.Audio;

namespace Gravlo.Game.Tests.Audio;

public class GameSoundsTests
{
    static readonly IReadOnlyDictionary<string, AudioClip> Clips = GameSounds.CreateAll();

    [Theory]
    [InlineData(GameSounds.Names.Click, 0.02f, 0.2f)]
    [InlineData(GameSounds.Names.Whoosh, 0.2f, 0.6f)]
    [InlineData(GameSounds.Names.Punch1, 0.08f, 0.4f)]
    [InlineData(GameSounds.Names.Punch2, 0.08f, 0.4f)]
    [InlineData(GameSounds.Names.Punch3, 0.08f, 0.4f)]
    [InlineData(GameSounds.Names.Slap, 0.05f, 0.3f)]
    [InlineData(GameSounds.Names.Tick, 0.03f, 0.2f)]
    [InlineData(GameSounds.Names.Win, 0.8f, 3f)]
    [InlineData(GameSounds.Names.Lose, 0.8f, 3f)]
    [InlineData(GameSounds.Names.Reward, 0.5f, 2f)]
    [InlineData(GameSounds.Names.Explosion, 0.6f, 2f)]
    [InlineData(GameSounds.Names.Music, 20f, 40f)]
    public void Every_clip_is_audible_in_range_and_never_clips(string name, float minSeconds, float maxSeconds)
    {
        var clip = Clips[name];
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        // Max ranks NaN below every number, so the peak check alone would let a stray NaN through.
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
        // One loud sample can satisfy the peak, so the overall level is measured too: a lone 0.3
        // among 10,000 samples gives an rms of 0.003 and fails.
        var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
        Assert.True(rms > 0.01f, $"{name} is nearly silent (rms {rms})");
    }

    [Fact]
    public void The_three_punches_sound_different()
    {
        var a = Clips[GameSounds.Names.Punch1].Samples;
        var b = Clips[GameSounds.Names.Punch2].Samples;
        var c = Clips[GameSounds.Names.Punch3].Samples;
        Assert.False(a.SequenceEqual(b));
        Assert.False(b.SequenceEqual(c));
        Assert.NotEqual(a.Length, c.Length);
    }

    [Fact]
    public void Music_loop_ends_as_quietly_as_it_starts_so_the_seam_does_not_click()
    {
        var m = Clips[GameSounds.Names.Music].Samples;
        Assert.True(MathF.Abs(m[0]) < 0.01f && MathF.Abs(m[^1]) < 0.01f);
    }
}
