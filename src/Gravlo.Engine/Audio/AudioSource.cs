namespace Gravlo.Engine.Audio;

/// <summary>Plays clips: one main clip (music, loops) and any number of overlapping one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    int _voice;
    float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Pitch { get; set; } = 1f;

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0) AudioSystem.Get().SetVolume(_voice, EffectiveVolume);
        }
    }

    bool _mute;

    /// <summary>0 to 1; changes apply to the clip that is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) AudioSystem.Get().SetVolume(_voice, EffectiveVolume);
        }
    }

    float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>True while the main clip plays.</summary>
    public bool IsPlaying => _voice != 0 && Engine.Current is not null && AudioSystem.Get().IsPlaying(_voice);

    /// <summary>Plays the main clip from the start.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        var audio = AudioSystem.Get();
        if (_voice != 0) audio.Stop(_voice);
        _voice = audio.Play(this, Clip, EffectiveVolume, Pitch, Loop);
    }

    /// <summary>Stops the main clip (one-shots ring out).</summary>
    public void Stop()
    {
        if (_voice == 0 || Engine.Current is null) return;
        AudioSystem.Get().Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        AudioSystem.Get().Play(this, clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), Pitch, false);
    }

    internal override void OnHierarchyActiveChanged()
    {
        if (!IsActiveAndEnabled && Engine.Current is not null)
        {
            AudioSystem.Get().StopAllOf(this);
            _voice = 0;
        }
    }

    internal override void OnRemovedInternal()
    {
        if (Engine.Current is null) return;
        AudioSystem.Get().StopAllOf(this);
        _voice = 0;
    }
}
