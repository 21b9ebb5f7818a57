namespace Gravlo.Engine.Audio;

/// <summary>
/// Plays every voice through the engine's own <see cref="AudioMixer"/>. A sound card, when there is one, pulls the
/// mix on its own thread through <see cref="Pull"/>; without one the mix is made in step with the engine's real
/// time, so a capture of a headless run holds what a player would have heard. Either way an attached
/// <see cref="AudioCapture"/> records exactly the samples that went out.
/// </summary>
public sealed class MixerAudioDevice : IAudioDevice
{
    readonly object _pending = new();
    float[] _captured = new float[4096];
    int _capturedCount;
    float[] _scratch = new float[4096];
    double _owed;

    /// <param name="mixer">The mixer every voice goes through.</param>
    /// <param name="pulledByOutput">True when a sound card calls <see cref="Pull"/>; false to mix on the engine's clock.</param>
    public MixerAudioDevice(AudioMixer mixer, bool pulledByOutput)
    {
        Mixer = mixer;
        PulledByOutput = pulledByOutput;
    }

    public AudioMixer Mixer { get; }

    public bool PulledByOutput { get; }

    public bool IsAvailable => PulledByOutput;

    /// <summary>Where the mix is recorded, if anywhere.</summary>
    public AudioCapture? Capture { get; set; }

    /// <summary>A device with no sound card that mixes on the engine's clock into a recording at <paramref name="capturePath"/>.</summary>
    public static MixerAudioDevice Recording(AudioMixer mixer, string capturePath)
    {
        var device = new MixerAudioDevice(mixer, pulledByOutput: false);
        device.StartCapture(capturePath);
        return device;
    }

    /// <summary>Starts recording the mix to a WAV file; a file that cannot be made is logged and the game plays on.</summary>
    public bool StartCapture(string path)
    {
        try
        {
            Capture = new AudioCapture(path, Mixer.SampleRate);
            Log.Info($"recording the sound to {Capture.Path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not record the sound to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Called by the sound card's thread for the next samples.</summary>
    public void Pull(Span<float> output)
    {
        Mixer.Render(output);
        if (Capture is null) return;
        lock (_pending)
        {
            if (_capturedCount + output.Length > _captured.Length)
                Array.Resize(ref _captured, Math.Max(_captured.Length * 2, _capturedCount + output.Length));
            output.CopyTo(_captured.AsSpan(_capturedCount));
            _capturedCount += output.Length;
        }
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Mixer.Play(voice, clip, volume, pitch, loop);
    public void Stop(int voice) => Mixer.Stop(voice);
    public void SetVolume(int voice, float volume) => Mixer.SetVolume(voice, volume);
    public void Pause(int voice) => Mixer.Pause(voice, true);
    public void Resume(int voice) => Mixer.Pause(voice, false);

    public void Advance(double seconds)
    {
        if (PulledByOutput || seconds <= 0) return;
        _owed += seconds * Mixer.SampleRate;
        var n = (int)_owed;
        _owed -= n;
        while (n > 0)
        {
            var chunk = Math.Min(n, _scratch.Length);
            var span = _scratch.AsSpan(0, chunk);
            Mixer.Render(span);
            Capture?.Write(span);
            n -= chunk;
        }
    }

    public void Update()
    {
        if (!PulledByOutput || Capture is null) return;
        float[] taken;
        int count;
        lock (_pending)
        {
            if (_capturedCount == 0) return;
            // Swap buffers so the sound card's thread is never held up by the file.
            taken = _captured;
            count = _capturedCount;
            _captured = _scratch.Length >= taken.Length ? _scratch : new float[taken.Length];
            _capturedCount = 0;
        }
        _scratch = taken;
        Capture.Write(taken.AsSpan(0, count));
    }

    public void Shutdown()
    {
        Mixer.StopAll();
        Update();
        if (Capture is not { } capture) return;
        capture.Dispose();
        Log.Info(capture.Summary());
        Capture = null;
    }
}
