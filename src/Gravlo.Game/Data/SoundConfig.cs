using Gravlo.Engine.Audio;

namespace Gravlo.Game;

/// <summary>Music and sound effects.</summary>
public sealed class SoundConfig
{
    public float VolumeSFX = 1f;
    public float VolumeBGM = 0.5f;
    public List<Sfx> ListSfx = new();
    public List<Bgm> ListBgm = new();

    /// <summary>Built from <see cref="ListSfx"/> on first use (and again after a reset); not saved.</summary>
    Dictionary<TYPE_SOUND, AudioClip?>? dictAudioClip;

    /// <summary>The clip of a sound type, or the button sound's when the type has none.</summary>
    public AudioClip? GetAudio(TYPE_SOUND typeSound)
    {
        if (Utils.CheckIsNullOrEmpty(dictAudioClip))
        {
            dictAudioClip ??= new Dictionary<TYPE_SOUND, AudioClip?>();
            foreach (var s in ListSfx) dictAudioClip.TryAdd(s.m_typeSound, s.Audioclip);
        }
        if (dictAudioClip!.TryGetValue(typeSound, out var clip)) return clip;
        return dictAudioClip!.GetValueOrDefault(TYPE_SOUND.BUTTON);
    }

    /// <summary>Forgets the cache (after clips were bound again).</summary>
    public void ResetCache()
    {
        if (!Utils.CheckIsNullOrEmpty(dictAudioClip)) dictAudioClip!.Clear();
    }

    /// <summary>Fills every entry's clip from clips made by name (the synthesised sound set).</summary>
    public void BindClips(IReadOnlyDictionary<string, AudioClip> clips)
    {
        foreach (var s in ListSfx)
            if (clips.TryGetValue(s.ClipName, out var c)) s.m_audioClip = c;
        foreach (var b in ListBgm)
            if (clips.TryGetValue(b.ClipName, out var c)) b.track = c;
        dictAudioClip = null;
    }
}

/// <summary>One sound effect: its type and its clip.</summary>
public sealed class Sfx
{
    public AudioClip? m_audioClip;
    public TYPE_SOUND m_typeSound;

    /// <summary>The synthesised clip this effect is made from.</summary>
    public string ClipName = "";

    public AudioClip? Audioclip => m_audioClip;
}

/// <summary>One named music track.</summary>
public sealed class Bgm
{
    public string name = "";
    public AudioClip? track;

    /// <summary>The synthesised clip this track is made from.</summary>
    public string ClipName = "";
}
