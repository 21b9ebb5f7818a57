using Gravlo.Engine.Audio;

namespace Gravlo.Game;

/// <summary>
/// The synthesised sound set, made once per process: the clips never change, so every run (and every test host)
/// can share them instead of paying for the music loop again.
/// </summary>
public static class SynthClips
{
    static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(GameSounds.CreateAll);

    /// <summary>Every clip by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => Clips.Value;

    /// <summary>Fills the clips of a sound table whose entries are still empty.</summary>
    public static void BindIfNeeded(SoundConfig cfg)
    {
        if (cfg.ListSfx.Any(s => s.Audioclip is null) || cfg.ListBgm.Any(b => b.track is null)) cfg.BindClips(All);
    }
}
