using Gravlo.Engine;
using Gravlo.Engine.Audio;

namespace Gravlo.Game;

/// <summary>
/// The synthesised sound set, made once per process: the clips never change, so every run (and every test host)
/// can share them instead of paying for the music loop again.
/// </summary>
public static class SynthClips
{
    static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(Make);

    /// <summary>Starts the debug line that lists every clip's fingerprint.</summary>
    public const string FingerprintLine = "sound clips:";

    static IReadOnlyDictionary<string, AudioClip> Make()
    {
        var clips = ClipSynth.CreateAll();
        // The same build makes the same sounds in every process; this line lets two runs be compared.
        Log.Debug(FingerprintLine + " " + string.Join(", ", clips.Select(c => $"{c.Key} {Synth.Fingerprint(c.Value):x8}")));
        return clips;
    }

    /// <summary>Every clip by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => Clips.Value;

    /// <summary>Fills the clips of a sound table whose entries are still empty.</summary>
    public static void BindIfNeeded(SoundConfig cfg)
    {
        if (cfg.ListSfx.Any(s => s.Audioclip is null) || cfg.ListBgm.Any(b => b.track is null)) cfg.BindClips(All);
    }
}
