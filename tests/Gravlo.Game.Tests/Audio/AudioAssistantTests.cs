/*
 * Drives the sound player through a booted headless-style game and checks what reaches the audio
 * system: which clips are recorded, how volumes follow the settings, and how tracks fade. A test
 * builds a Rig, triggers sounds or music, steps the host's frames by hand, then reads the play
 * history or the source volumes. Time passes only through those steps, so fade lengths can be
 * stated as exact frame counts. AudioAssistant.Instance, AudioSystem.Get() and HapticsSystem.Get()
 * are reached statically, so the Rig must exist before they are used and is disposed at the end of
 * its test.
 */
using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Gravlo.Engine.Haptics;

namespace Gravlo.Game.Tests.Audio;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because these tests work
/// through static instances.
/// </summary>
[Collection("game")]
public sealed class AudioAssistantTests
{
    /// <summary>A booted game with the sound player in it.</summary>
    sealed class Rig : IDisposable
    {
        public readonly GameHost G = new();
        public readonly GameManager Gm;
        public readonly AudioAssistant Audio;

        public Rig()
        {
            G.RegisterScenes();
            Gm = GameHost.Make<GameManager>();
            Audio = new GameObject("Audio").AddComponent<AudioAssistant>();
        }

        /// <summary>
        /// Counts exact name matches over the whole history. Callers compare with absolute numbers
        /// such as 1 and 2, so they rely on the history being empty when a Rig starts.
        /// </summary>
        public int Played(string clip) => AudioSystem.Get().History.Count(n => n == clip);

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void One_effect_plays_once_per_window_and_again_after_it()
    {
        using var r = new Rig();
        AudioAssistant.Shot(TYPE_SOUND.TICK);
        AudioAssistant.Shot(TYPE_SOUND.TICK);
        // A different effect in the same frame is not held back.
        AudioAssistant.Shot(TYPE_SOUND.PUNCH2);
        AudioAssistant.Shot(TYPE_SOUND.NONE);
        Assert.Equal(1, r.Played(ClipSynth.Names.Tick));
        Assert.Equal(1, r.Played(ClipSynth.Names.Punch2));

        // No frame has passed until here, so both earlier ticks fell in one window. Three frames
        // must be enough for it to end.
        r.G.Host.RunFrames(3);
        AudioAssistant.Shot(TYPE_SOUND.TICK);
        Assert.Equal(2, r.Played(ClipSynth.Names.Tick));
    }

    [Fact]
    public void Every_sound_type_plays_its_own_synthesised_clip()
    {
        using var r = new Rig();
        var seen = new HashSet<string>();
        foreach (var type in Enum.GetValues<TYPE_SOUND>().Where(t => t != TYPE_SOUND.NONE))
        {
            // The types are fired without stepping a frame, which works because the repeat limit
            // is per effect. Requiring exactly one new entry also ensures that History[^1] below
            // belongs to this type.
            var before = AudioSystem.Get().History.Count;
            AudioAssistant.Shot(type);
            Assert.Equal(before + 1, AudioSystem.Get().History.Count);
            Assert.True(seen.Add(AudioSystem.Get().History[^1]), $"{type} plays a clip another type already uses");
        }
    }

    [Fact]
    public void A_second_player_removes_itself_and_the_first_keeps_playing()
    {
        using var r = new Rig();
        var second = new GameObject("Audio 2").AddComponent<AudioAssistant>();
        r.G.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(r.Audio, AudioAssistant.Instance);
    }

    [Fact]
    public void Sound_off_mutes_both_sources_and_sound_on_restores_the_configured_levels_at_once()
    {
        using var r = new Rig();
        var cfg = r.Audio.soundCfg!;
        cfg.VolumeSFX = 0.8f;
        cfg.VolumeBGM = 0.4f;
        r.Audio.PlayMusic("Background", 0.3f, 0f);
        // Gets past the fifteen-frame rise, so that a running fade does not blur the volume
        // checks.
        r.G.Host.RunFrames(20);

        r.Gm.Data.Setting.Sound = 0;
        EventGlobalManager.Instance!.OnUpdateSetting.Dispatch();
        Assert.Equal(0f, r.Audio.sfx!.Volume);
        Assert.Equal(0f, r.Audio.music!.Volume);
        Assert.Equal(0f, r.Audio.musicVolume);
        // Effects still play, silently.
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        Assert.Equal(1, r.Played(ClipSynth.Names.Click));

        r.Gm.Data.Setting.Sound = 1;
        // No frame is stepped between this dispatch and the checks, so the levels must be restored
        // inside the event handling itself. The two levels differ, so swapped sources would be
        // noticed.
        EventGlobalManager.Instance.OnUpdateSetting.Dispatch();
        Assert.Equal(0.8f, r.Audio.sfx.Volume);
        Assert.Equal(0.4f, r.Audio.music.Volume);
    }

    [Fact]
    public void Switching_tracks_fades_out_then_in_over_fifteen_frames_each()
    {
        using var r = new Rig();
        var a = r.Audio;
        // One second of silence: only the clip's identity and the source's volume are examined.
        var boss = new AudioClip("boss", new float[22050], 22050);
        a.soundCfg!.ListBgm.Add(new Bgm { name = "Boss", track = boss });
        var full = a.musicVolume;

        // The first track has nothing to fade out: it rises from silence.
        a.PlayMusic("Background", 0.3f, 0f);
        var first = a.music!.Clip;
        Assert.NotNull(first);
        Assert.True(a.music.IsPlaying);
        Assert.Equal(15, FramesUntil(r, () => a.music.Volume >= full, out var rise));
        AssertMonotonic(rise, up: true);

        a.PlayMusic("Boss", 0.3f, 0f);
        // The clip is exchanged at the end of the fall, so its change marks the fifteenth frame
        // and the rise is counted from there.
        Assert.Equal(15, FramesUntil(r, () => a.music.Clip == boss, out var fall));
        AssertMonotonic(fall, up: false);
        Assert.Equal(15, FramesUntil(r, () => a.music.Volume >= full, out rise));
        AssertMonotonic(rise, up: true);
        Assert.True(a.music.IsPlaying);
        Assert.Equal("Boss", a.currentTrack);

        // A name with no track leaves the music as it is.
        a.PlayMusic("No Such Track", 0.3f, 0f);
        // Forty frames outlast a full fall and rise of thirty, so a switch started by mistake
        // would show.
        r.G.Host.RunFrames(40);
        Assert.Same(boss, a.music.Clip);
        Assert.Equal(full, a.music.Volume);
        Assert.True(a.music.IsPlaying);
    }

    /// <summary>
    /// Records the volume each voice starts with. SetVolume is ignored, so the later steps of a
    /// fade do not enter the list.
    /// </summary>
    sealed class VolumeLog : IAudioDevice
    {
        public readonly List<(string Clip, float Volume)> Plays = new();
        public bool IsAvailable => true;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Plays.Add((clip.Name, volume));
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void Update() { }
        public void Shutdown() { }
    }

    [Fact]
    public void The_music_starts_silent_and_rises_rather_than_blipping_at_full_level()
    {
        using var r = new Rig();
        var device = new VolumeLog();
        // Must be set before PlayMusic, or the start of the music would not be logged.
        AudioSystem.Get().Device = device;
        r.Audio.PlayMusic("Background", 0.3f, 0f);
        r.G.Host.RunFrames(30);
        var music = Assert.Single(device.Plays, p => p.Clip == ClipSynth.Names.Music);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(r.Audio.musicVolume, r.Audio.music!.Volume);
    }

    /// <summary>
    /// Steps first, then records the volume, then tests the condition, so the first step counts as
    /// frame 1 and the list has one entry per frame. Gives -1 after 100 frames, which fails the
    /// callers' comparison with 15.
    /// </summary>
    static int FramesUntil(Rig r, Func<bool> done, out List<float> volumes)
    {
        volumes = new List<float>();
        for (var frame = 1; frame <= 100; frame++)
        {
            r.G.Host.Step();
            volumes.Add(r.Audio.music!.Volume);
            if (done()) return frame;
        }
        return -1;
    }

    static void AssertMonotonic(List<float> volumes, bool up)
    {
        // The last sample is left out, because in a fall it is taken in the frame where the clip
        // has already changed. Fifteen samples give thirteen strict comparisons.
        for (var i = 1; i < volumes.Count - 1; i++)
            Assert.True(up ? volumes[i] > volumes[i - 1] : volumes[i] < volumes[i - 1], $"volume step {i}: {volumes[i - 1]} then {volumes[i]}");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Haptics_play_only_with_vibration_on(int setting, bool plays)
    {
        using var r = new Rig();
        r.Gm.Data.Setting.Haptic = setting;
        NBVibrate.Haptic(HapticPattern.RigidImpact);
        // Compares the whole list, so a repeated haptic fails as well as a missing one.
        Assert.Equal(plays ? new[] { HapticPattern.RigidImpact } : Array.Empty<HapticPattern>(), HapticsSystem.Get().Played);
    }
}
