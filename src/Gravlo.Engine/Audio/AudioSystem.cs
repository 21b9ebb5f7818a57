namespace Gravlo.Engine.Audio;

/// <summary>
/// Keeps track of what every source is playing. Playback time is kept here, on the engine's real clock, so
/// "is it playing?" has the same answer with or without a sound device.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    readonly List<Voice> _voices = new();
    int _nextVoice = 1;
    IAudioDevice _device = new SilentAudioDevice();

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public bool Loop;
        public double EndsAt;
        public AudioSource? Owner;
    }

    public int Order => 200;

    /// <summary>The device sounds go to; the window host sets it.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? new SilentAudioDevice();
    }

    /// <summary>Scales every voice (the game's sound setting works per source; this is the master level).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>How many clips are sounding now.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>Clips started since the engine began, newest last (handy for tests and a debug overlay).</summary>
    public IReadOnlyList<string> History => _history;

    readonly List<string> _history = new();

    /// <summary>The running engine's audio system, created on first use.</summary>
    public static AudioSystem Get()
    {
        var engine = Engine.Require();
        var s = engine.GetSystem<AudioSystem>();
        if (s is null)
        {
            // Made while a full-screen ad holds the game (a scene built behind it): the freeze notice has been
            // and gone, so the system starts out held, and what it plays waits for the thaw with the rest.
            s = new AudioSystem { _frozen = engine.IsFrozen };
            engine.AddSystem(s);
        }
        return s;
    }

    bool _frozen;

    /// <summary>True while every voice is held because the engine is frozen.</summary>
    public bool IsPaused => _frozen;

    // The engine's clocks stand still while frozen, so the voices' end times stay right without adjustment.
    void IEngineSystem.OnFreezeChanged(bool frozen)
    {
        if (_frozen == frozen) return;
        _frozen = frozen;
        foreach (var v in _voices)
        {
            if (frozen) _device.Pause(v.Id);
            else _device.Resume(v.Id);
        }
    }

    internal int Play(AudioSource? owner, AudioClip clip, float volume, float pitch, bool loop)
    {
        var now = Engine.Require().Time.RealTime;
        var v = new Voice
        {
            Id = _nextVoice++,
            Clip = clip,
            Loop = loop,
            EndsAt = now + clip.Length / Math.Max(0.01f, pitch),
            Owner = owner,
        };
        _voices.Add(v);
        _history.Add(clip.Name);
        if (_history.Count > 256) _history.RemoveRange(0, 128);
        _device.Play(v.Id, clip, Math.Clamp(volume * MasterVolume, 0f, 1f), pitch, loop);
        // A sound asked for while the game is frozen waits with the rest.
        if (_frozen) _device.Pause(v.Id);
        return v.Id;
    }

    internal void Stop(int voice)
    {
        var i = _voices.FindIndex(v => v.Id == voice);
        if (i < 0) return;
        _voices.RemoveAt(i);
        _device.Stop(voice);
    }

    internal void SetVolume(int voice, float volume) => _device.SetVolume(voice, Math.Clamp(volume * MasterVolume, 0f, 1f));

    internal bool IsPlaying(int voice)
    {
        foreach (var v in _voices)
            if (v.Id == voice) return true;
        return false;
    }

    internal void StopAllOf(AudioSource owner)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Owner != owner) continue;
            _device.Stop(_voices[i].Id);
            _voices.RemoveAt(i);
        }
    }

    double _lastUpdate = double.NaN;

    public void OnAfterUpdate()
    {
        var now = Engine.Require().Time.RealTime;
        if (!double.IsNaN(_lastUpdate)) _device.Advance(now - _lastUpdate);
        _lastUpdate = now;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Loop || now < v.EndsAt) continue;
            _voices.RemoveAt(i);
        }
        _device.Update();
    }

    public void OnShutdown()
    {
        foreach (var v in _voices) _device.Stop(v.Id);
        _voices.Clear();
        _device.Shutdown();
    }
}
