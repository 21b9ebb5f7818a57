using System.Runtime.InteropServices;
using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Raylib_cs;

namespace Gravlo.Desktop.Audio;

/// <summary>
/// Plays the engine's synthesised clips through Raylib. Each clip is uploaded once; each voice is a cheap alias of
/// it, so the same punch can overlap itself. Loops are restarted when they run out.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    readonly Dictionary<int, Sound> _clips = new();
    readonly Dictionary<int, (Sound Alias, bool Loop)> _voices = new();
    readonly List<int> _finished = new();
    readonly HashSet<int> _paused = new();

    RaylibAudioDevice() { }

    public bool IsAvailable => true;

    /// <summary>Opens the sound device; without one, logs it once and hands back a silent device.</summary>
    public static IAudioDevice Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            // A device that failed to open must not be closed: Raylib complains about it.
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            Log.Warning($"audio failed to start: {e.Message}");
        }
        Log.Warning("no audio device; running silent");
        return new SilentAudioDevice();
    }

    Sound Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var sound)) return sound;
        var pcm = (short*)NativeMemory.Alloc((nuint)clip.Samples.Length, sizeof(short));
        try
        {
            for (var i = 0; i < clip.Samples.Length; i++)
                pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
        _clips[clip.Id] = sound;
        return sound;
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        Stop(voice);
        var alias = Raylib.LoadSoundAlias(Upload(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        _voices[voice] = (alias, loop);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !_paused.Add(voice)) return;
        Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !_paused.Remove(voice)) return;
        Raylib.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        _paused.Remove(voice);
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // A held voice is not playing, but it has not finished either.
            if (_paused.Contains(id) || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    public void Shutdown()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
