/*
 * Shows the sound and screen-shake settings and flips them between 0 and 1. BuildTemplate has
 * SettingsSheet build the rows and hands it SwitchSound and SwitchVibrate, then keeps the sheet's
 * icons and state objects in this panel's fields, so both refer to the same objects. A switch
 * writes the new value to the current settings, redraws its row through ShowState and reports to
 * PlayerSettings through Switched. Show sets Instance before OnAppear, and OnDisappear clears it.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The settings popup: sound and screen-shake switches (screen shake is this desktop's vibration), saved at once.</summary>
public sealed class PopupSetting : UIPanel
{
    public static PopupSetting? Instance
    {
        get => PanelSlot<PopupSetting>.Value;
        private set => PanelSlot<PopupSetting>.Value = value;
    }

    public GameObject? vibrateOff;
    public GameObject? vibrateOn;
    public GameObject? soundOff;
    public GameObject? soundOn;
    public Image? soundIcon;
    public Image? vibrateIcon;
    public Label? versionText;

    /// <summary>Every row of settings, the two switches above among them.</summary>
    public SettingsSheet? sheet;

    public override UI_PANEL GetID() => UI_PANEL.PopupSetting;

    public static PopupSetting? Show()
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupSetting) is not PopupSetting panel) return null;
        Instance = panel;
        panel.OnAppear();
        return panel;
    }

    public void OnAppear()
    {
        if (isInited) return;
        base.OnAppear(0);
        Init();
    }

    // Without a game manager (a gallery, a tool) the switches work on settings of their own that are not saved.
    static GameData.SettingData? Setting => PlayerSettings.Current;

    public void Init()
    {
        var s = Setting;
        // Without settings the popup still opens, but Init leaves the rows and the version text
        // untouched.
        if (s is null) return;
        sheet?.Refresh();
        ShowState(vibrateOn, vibrateOff, vibrateIcon, s.Haptic, Icons.VibrationOn, Icons.VibrationOff);
        ShowState(soundOn, soundOff, soundIcon, s.Sound, Icons.SoundOn, Icons.SoundOff);
        // The version text is left alone when there is no manager or its GameSetting is missing.
        if (versionText is not null && GameManager.HasInstance && GameManager.Instance is { GameSetting: not null } gm) versionText.Text = "VERSION " + gm.GameVersion;
    }

    // A stored value other than 0 or 1 shows neither state.
    static void ShowState(GameObject? on, GameObject? off, Image? icon, int value, string onIcon, string offIcon)
        => SettingsSheet.ShowState(on, off, icon, value, onIcon, offIcon);

    public void SwitchSound()
    {
        var s = Setting;
        if (s is null) return;
        // Anything but 1 turns to 1: a stored 0 or 2 becomes 1, and the next press gives 0. One
        // press thus brings an odd value back to one that ShowState can draw.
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

    /// <summary>
    /// The switch has already written its value into the settings object, so the edit given here is
    /// empty; the call has to come after that write for PlayerSettings to see the new value.
    /// </summary>
    static void Switched() => PlayerSettings.Change(static _ => { }, "switch");

    public override void Close()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        base.Close();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        Instance = null;
    }

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.PopupSetting, go =>
    {
        var panel = go.AddComponent<PopupSetting>();
        var parts = PanelKit.PopupShell(go, panel, "SETTINGS", new Vector2(900, SettingsSheet.Height + 230), UiPalette.Purple);
        var body = parts.Body.Transform;
        // The refresh callback looks up panel.sheet when it runs, since the field is filled only
        // after Build returns; until then it does nothing.
        var sheet = SettingsSheet.Build(body, 24, () => panel.AcceptsInput, panel.SwitchSound, panel.SwitchVibrate, () => panel.sheet?.Refresh());
        panel.sheet = sheet;
        (panel.soundIcon, panel.soundOn, panel.soundOff) = (sheet.SoundIcon, sheet.SoundOn, sheet.SoundOff);
        (panel.vibrateIcon, panel.vibrateOn, panel.vibrateOff) = (sheet.VibrateIcon, sheet.VibrateOn, sheet.VibrateOff);
        (go.GetComponent<FocusScope>() ?? go.AddComponent<FocusScope>()).DefaultFocus = sheet.First;
        var version = PanelKit.BodyText(body, "", 34, new Vector2(700, 60));
        version.Color = UiPalette.Ink with { A = 0.55f };
        version.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(700, 60));
        panel.versionText = version;
    });
}
