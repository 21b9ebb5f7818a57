using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Raylib_cs;

namespace Gravlo.Desktop.Audio;

/// <summary>
/// The sound card: one Raylib stream of 32-bit mono samples at the mixer's rate, whose buffers the sound thread
/// fills straight from the engine's <see cref="AudioMixer"/>. Everything the player hears is mixed in our own code,
/// so a capture records exactly that, and a run without a sound card (or headless) mixes the same way on the
/// engine's clock.
/// </summary>
public static unsafe class RaylibAudioDevice
{
    static MixerAudioDevice? _live;
    static AudioStream _stream;

    /// <summary>
    /// Opens the sound card and plays the mix through it. Without one it logs that once and hands back a device that
    /// still mixes when <paramref name="capturePath"/> asks for a recording, or a silent one otherwise.
    /// </summary>
    public static IAudioDevice Open(string? capturePath)
    {
        var mixer = new AudioMixer();
        MixerAudioDevice? device = null;
        try
        {
            Raylib.InitAudioDevice();
            // A device that failed to open must not be closed: Raylib complains about it.
            if (Raylib.IsAudioDeviceReady())
            {
                // About 21 ms a buffer: short enough that a punch lands with the hit.
                Raylib.SetAudioStreamBufferSizeDefault(1024);
                _stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
                device = new MixerAudioDevice(mixer, pulledByOutput: true);
                _live = device;
                Raylib.SetAudioStreamCallback(_stream, &Fill);
                Raylib.PlayAudioStream(_stream);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            Log.Warning($"audio failed to start: {e.Message}");
        }
        if (device is null)
        {
            Log.Warning("no audio device; running silent");
            return capturePath is null ? new SilentAudioDevice() : MixerAudioDevice.Recording(mixer, capturePath);
        }
        if (capturePath is not null) device.StartCapture(capturePath);
        return new ClosingDevice(device);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        if (_live is { } device) device.Pull(span);
        else span.Clear();
    }

    /// <summary>Closes the stream and the sound card after the mixer has finished (and its capture is written).</summary>
    sealed class ClosingDevice(MixerAudioDevice inner) : IAudioDevice
    {
        public bool IsAvailable => inner.IsAvailable;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => inner.Play(voice, clip, volume, pitch, loop);
        public void Stop(int voice) => inner.Stop(voice);
        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
        public void Pause(int voice) => inner.Pause(voice);
        public void Resume(int voice) => inner.Resume(voice);
        public void Advance(double seconds) => inner.Advance(seconds);
        public void Update() => inner.Update();

        public void Shutdown()
        {
            Raylib.StopAudioStream(_stream);
            _live = null;
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
            inner.Shutdown();
        }
    }
}
