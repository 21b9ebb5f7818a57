using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The settings popup: the sound, music and screen-shake switches (screen shake is this desktop's vibration), the
/// music and sound volumes, full screen, the interface size and reduce motion, each saved and applied at once.
/// </summary>
public sealed partial class PopupSetting : Panel<PopupSetting>, IPanelId
{
    public GameObject? vibrateOff { get; private set; }
    public GameObject? vibrateOn { get; private set; }
    public GameObject? soundOff { get; private set; }
    public GameObject? soundOn { get; private set; }
    Image? soundIcon;
    Image? vibrateIcon;
    public Label? versionText { get; private set; }

    /// <summary>Every row of settings, the two switches above among them.</summary>
    public SettingsSheet? sheet;

    public static UI_PANEL Id => UI_PANEL.PopupSetting;

    public static PopupSetting? Show() => Open(static p => p.Init());

    // Without a game manager (a gallery, a tool) the switches work on settings of their own that are not saved.
    static GameData.SettingData? Setting => PlayerSettings.Current;

    public void Init()
    {
        var s = Setting;
        if (s is null) return;
        sheet?.Refresh();
        ShowState(vibrateOn, vibrateOff, vibrateIcon, s.Haptic, Icons.VibrationOn, Icons.VibrationOff);
        ShowState(soundOn, soundOff, soundIcon, s.Sound, Icons.SoundOn, Icons.SoundOff);
        if (versionText is not null && GameManager.HasInstance && GameManager.Instance is { GameSetting: not null } gm) versionText.Text = "VERSION " + gm.GameVersion;
    }

    // A stored value other than 0 or 1 shows neither state.
    static void ShowState(GameObject? on, GameObject? off, Image? icon, int value, string onIcon, string offIcon)
        => SettingsSheet.ShowState(on, off, icon, value, onIcon, offIcon);

    public void SwitchSound()
    {
        var s = Setting;
        if (s is null) return;
        s.Sound = s.Sound == 1 ? 0 : 1;
        ShowState(soundOn, soundOff, soundIcon, s.Sound, Icons.SoundOn, Icons.SoundOff);
        Switched();
    }

    public void SwitchVibrate()
    {
        var s = Setting;
        if (s is null) return;
        s.Haptic = s.Haptic == 1 ? 0 : 1;
        ShowState(vibrateOn, vibrateOff, vibrateIcon, s.Haptic, Icons.VibrationOn, Icons.VibrationOff);
        Switched();
    }

    static void Switched() => PlayerSettings.Change(static _ => { }, "switch");

    public override void Close()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        base.Close();
    }
}
