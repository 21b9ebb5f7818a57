namespace Gravlo.Engine.Audio;

/// <summary>
/// What the engine asks of a sound device. The window host plays through Raylib; without a device (or headless) the
/// <see cref="SilentAudioDevice"/> takes its place and the game runs on silently.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no sound can be heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a clip on a voice; a voice plays one clip at a time, a new play replaces the old one.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Holds a voice where it is (the game is frozen behind an ad); <see cref="Resume"/> carries it on.</summary>
    void Pause(int voice) { }

    void Resume(int voice) { }

    /// <summary>Called once a frame with the real time that has passed, for a device that mixes on the engine's clock.</summary>
    void Advance(double seconds) { }

    /// <summary>Called once a frame so a device can release finished voices and write out what it recorded.</summary>
    void Update();

    /// <summary>Releases every uploaded clip.</summary>
    void Shutdown();
}

/// <summary>A device that hears nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
    public void Shutdown() { }
}
