using System.Collections;
using Gravlo.Engine;
using Gravlo.Engine.Audio;
using Gravlo.Engine.Scheduling;

namespace Gravlo.Game;

/// <summary>
/// Plays the music and the sound effects on two sources of its own. Effects go through a short window per sound type
/// so one sound cannot pile up on itself in a burst (six bots hit with the same punch in one frame make one punch;
/// the three punch types can still land together, and the engine's mixer keeps any such burst under full scale);
/// music tracks are picked by name and cross-faded. Both follow the player's sound setting.
/// </summary>
public sealed class AudioAssistant : NBMonobehavior
{
    /// <summary>The shared de-duplication state; it lives with the running engine.</summary>
    sealed class Shared
    {
        public readonly List<TYPE_SOUND> mixBuffer = new(32);
    }

    static Shared S => RunState<Shared>.Get();

    /// <summary>Length of the de-duplication window, in seconds of fixed steps.</summary>
    public const float mixBufferClearDelay = 0.05f;

    /// <summary>What the window and the fades advance by each frame, whatever the real frame time.</summary>
    public const float timeUnScaleDentaTime = 0.02f;

    // Float steps of 0.02 drift; without this a 0.3 s fade would now and then take a 16th frame.
    const float Epsilon = 1e-4f;

    /// <summary>The live player, if any.</summary>
    public static AudioAssistant? Instance => Services.Get<AudioAssistant>();

    /// <summary>Effects played in the current window.</summary>
    public static IReadOnlyList<TYPE_SOUND> mixBuffer => S.mixBuffer;

    public AudioSource? music;
    public AudioSource? sfx { get; private set; }
    public SoundConfig? soundCfg { get; private set; }

    /// <summary>The last track asked for.</summary>
    public string? currentTrack { get; private set; }

    Coroutine? _fade;
    Coroutine? _window;

    /// <summary>The music level the settings allow.</summary>
    public float musicVolume => SoundOn && MusicOn ? (soundCfg?.VolumeBGM ?? 0f) * PlayerSettings.Fraction(Setting?.MusicVolume ?? 100) : 0f;

    /// <summary>The effects' level: the configured one times the player's sound volume.</summary>
    float SfxVolume => (soundCfg?.VolumeSFX ?? 1f) * PlayerSettings.Fraction(Setting?.SoundVolume ?? 100);

    static GameData.SettingData? Setting => GameManager.HasInstance ? GameManager.Instance?.Data?.Setting : null;

    static bool MusicOn => Setting?.Music != 0;

    static bool SoundOn => !(GameManager.HasInstance && GameManager.Instance?.Data is { } d && d.Setting.Sound == 0);

    protected override void Awake()
    {
        // The scene gives the sources; a player made in code gets its own.
        music ??= Source("Music", loop: true);
        sfx ??= Source("Sfx", loop: false);
    }

    AudioSource Source(string name, bool loop)
    {
        var go = new GameObject(name, Transform);
        var s = go.AddComponent<AudioSource>();
        s.Loop = loop;
        return s;
    }

    protected override void OnEnable()
    {
        if (Instance is null) Services.Register(this);
        else if (Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        soundCfg = Cfg?.Audio;
        if (soundCfg is not null) SynthClips.BindIfNeeded(soundCfg);
        _window = StartCoroutine(ClearMixBuffer());
        if (EventGlobalManager.Instance is { } hub) hub.OnUpdateSetting.AddListener(UpdateSoundSetting);
        UpdateSoundSetting();
    }

    protected override void OnDisable()
    {
        if (_window is not null) StopCoroutine(_window);
        _window = null;
        if (EventGlobalManager.HasInstance) EventGlobalManager.Instance?.OnUpdateSetting.RemoveListener(UpdateSoundSetting);
    }

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }

    /// <summary>Listener of the settings event: mutes both sources or gives them their configured levels.</summary>
    public void UpdateSoundSetting()
    {
        var off = !SoundOn;
        if (sfx is not null) sfx.Volume = off ? 0f : SfxVolume;
        // A fade in progress reads the level each step, so it lands on the new one too.
        if (music is not null) music.Volume = musicVolume;
    }

    IEnumerator ClearMixBuffer()
    {
        var t = 0f;
        while (true)
        {
            t += timeUnScaleDentaTime;
            if (t >= mixBufferClearDelay - Epsilon)
            {
                S.mixBuffer.Clear();
                t = 0f;
            }
            yield return null;
        }
    }

    /// <summary>Plays one effect, unless the same one already played in this window.</summary>
    public static void Shot(TYPE_SOUND typeSound)
    {
        if (typeSound == TYPE_SOUND.NONE || Engine.Engine.Current is null) return;
        var buffer = S.mixBuffer;
        if (buffer.Contains(typeSound)) return;
        buffer.Add(typeSound);
        var a = Instance;
        if (a?.sfx is null || a.soundCfg?.GetAudio(typeSound) is not { } clip) return;
        // At the source's own volume, so with sound off it plays silently rather than not at all.
        a.sfx.PlayOneShot(clip);
    }

    /// <summary>Plays one of the given effects, picked at random.</summary>
    public static void ShotRandom(TYPE_SOUND[]? sounds)
    {
        if (sounds is not { Length: > 0 }) return;
        Shot(Utils.GetRandom(sounds));
    }

    /// <summary>
    /// Switches the music to a track of this name: fades the old one out over <paramref name="delay"/> seconds of fixed
    /// steps, waits <paramref name="delayStartFadeOut"/>, and fades the new one in over <paramref name="delay"/>.
    /// </summary>
    public void PlayMusic(string trackName, float delay, float delayStartFadeOut)
    {
        if (string.IsNullOrEmpty(trackName)) return;
        currentTrack = trackName;
        var tracks = soundCfg?.ListBgm.Where(b => b.name == trackName).ToList();
        if (tracks is not { Count: > 0 }) return;
        var pick = Utils.GetRandom(tracks);
        if (_fade is not null) StopCoroutine(_fade);
        _fade = StartCoroutine(CrossFade(pick.track, delay, delayStartFadeOut));
    }

    IEnumerator CrossFade(AudioClip? clip, float delay, float delayStartFadeOut)
    {
        if (music is null) yield break;
        var t = delay;
        if (music.Clip is not null)
        {
            while (t > Epsilon)
            {
                music.Volume = t / delay * musicVolume;
                t -= timeUnScaleDentaTime;
                yield return null;
            }
        }
        music.Stop();
        music.Clip = clip;
        if (delayStartFadeOut > 0f) yield return new WaitForSeconds(delayStartFadeOut);
        t = 0f;
        if (!music.IsPlaying)
        {
            // Silent from its first sample: the fade-in below brings it up.
            music.Volume = 0f;
            music.Play();
        }
        while (t < delay - Epsilon)
        {
            music.Volume = t / delay * musicVolume;
            t += timeUnScaleDentaTime;
            yield return null;
        }
        music.Volume = musicVolume;
        _fade = null;
    }
}
