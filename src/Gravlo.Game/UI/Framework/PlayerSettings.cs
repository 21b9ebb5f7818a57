using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The player's settings as the settings popup and the pause menu change them: each change is kept in the saved
/// record (saved at once), announced with <see cref="EventGlobalManager.OnUpdateSetting"/> so it takes effect at once,
/// and clicked with the button sound. Full screen belongs to the window, which remembers it in <c>settings.json</c>.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The interface sizes offered, in percent.</summary>
    public static readonly int[] InterfaceScales = [100, 125, 150];

    // Without a game manager (a gallery, a tool) the settings are a run's own and are not saved.
    public static GameData.SettingData? Current => GameManager.HasInstance ? GameManager.Instance?.Data?.Setting : RunState<GameData.SettingData>.Get();

    /// <summary>A stored percentage read safely: out-of-range or odd values fall back to full.</summary>
    public static float Fraction(int percent) => percent is >= 0 and <= 100 ? percent / 100f : 1f;

    /// <summary>The interface size as a factor; a stored value that is not offered counts as 100 %.</summary>
    public static float InterfaceFactor => Current is { } s && Array.IndexOf(InterfaceScales, s.InterfaceScale) >= 0 ? s.InterfaceScale / 100f : 1f;

    /// <summary>True when the player asked for a calmer screen.</summary>
    public static bool ReducedMotion => Current?.ReduceMotion == 1;

    public static void SetMusicVolume(int percent) => Change(s => s.MusicVolume = Math.Clamp(percent, 0, 100), $"music volume {Math.Clamp(percent, 0, 100)} %", click: false);

    public static void SetSoundVolume(int percent) => Change(s => s.SoundVolume = Math.Clamp(percent, 0, 100), $"sound volume {Math.Clamp(percent, 0, 100)} %", click: true);

    public static void SwitchMusic() => Change(s => s.Music = s.Music == 1 ? 0 : 1, "music switched");

    public static void SwitchReduceMotion() => Change(s => s.ReduceMotion = s.ReduceMotion == 1 ? 0 : 1, "reduce motion switched");

    public static void SetInterfaceScale(int percent)
    {
        if (Array.IndexOf(InterfaceScales, percent) < 0) return;
        Change(s => s.InterfaceScale = percent, $"interface size {percent} %");
    }

    /// <summary>Asks the window for full screen or a window; the window keeps the choice for the next run.</summary>
    public static void SwitchFullScreen()
    {
        if (Engine.Engine.Current is not { } e) return;
        e.Application.FullScreen = !e.Application.FullScreen;
        Log.Debug($"setting: full screen {(e.Application.FullScreen ? "on" : "off")}");
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
    }

    /// <summary>Applies a change to the settings, saves, announces it and, unless told not to, clicks.</summary>
    public static void Change(Action<GameData.SettingData> change, string what, bool click = true)
    {
        if (Current is not { } s) return;
        change(s);
        Log.Debug($"setting: {what}");
        if (GameManager.HasInstance) Database.SaveData();
        EventGlobalManager.Instance?.OnUpdateSetting.Dispatch();
        if (click) AudioAssistant.Shot(TYPE_SOUND.BUTTON);
    }
}
