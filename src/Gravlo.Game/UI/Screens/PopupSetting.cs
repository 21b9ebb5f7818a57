using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The settings popup: sound and screen-shake switches (screen shake is this desktop's vibration), saved at once.</summary>
public sealed partial class PopupSetting : Panel<PopupSetting>, IPanelId
{
    public GameObject? vibrateOff;
    public GameObject? vibrateOn;
    public GameObject? soundOff;
    public GameObject? soundOn;
    Image? soundIcon;
    Image? vibrateIcon;
    public Label? versionText;

    public static UI_PANEL Id => UI_PANEL.PopupSetting;

    public static PopupSetting? Show() => Open(static p => p.Init());

    // Without a game manager (a gallery, a tool) the switches work on settings of their own that are not saved.
    static GameData.SettingData? Setting => GameManager.HasInstance ? GameManager.Instance?.Data?.Setting : RunState<GameData.SettingData>.Get();

    public void Init()
    {
        var s = Setting;
        if (s is null) return;
        ShowState(vibrateOn, vibrateOff, vibrateIcon, s.Haptic, Icons.VibrationOn, Icons.VibrationOff);
        ShowState(soundOn, soundOff, soundIcon, s.Sound, Icons.SoundOn, Icons.SoundOff);
        if (versionText is not null && GameManager.HasInstance && GameManager.Instance is { GameSetting: not null } gm) versionText.Text = "VERSION " + gm.GameVersion;
    }

    // A stored value other than 0 or 1 shows neither state.
    static void ShowState(GameObject? on, GameObject? off, Image? icon, int value, string onIcon, string offIcon)
    {
        on?.SetActive(value == 1);
        off?.SetActive(value == 0);
        if (icon is not null && value is 0 or 1) icon.Sprite = Icons.Atlas.Get(value == 1 ? onIcon : offIcon);
    }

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

    static void Switched()
    {
        if (GameManager.HasInstance) Database.SaveData();
        EventGlobalManager.Instance?.OnUpdateSetting.Dispatch();
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
    }

    public override void Close()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        base.Close();
    }
}
