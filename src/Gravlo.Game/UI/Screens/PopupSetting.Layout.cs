/*
 * Builds the settings popup around a SettingsSheet, the same rows the pause menu uses. The sheet's
 * sound and vibration parts are copied into the panel's fields, because Init and the switch
 * methods redraw the states through those.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PopupSetting
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupSetting>();
        var parts = PanelKit.PopupShell(go, panel, "SETTINGS", new Vector2(900, SettingsSheet.Height + 230), UiPalette.Purple);
        var body = parts.Body.Transform;
        // The refresh callback reads panel.sheet when called, as the field is only set after Build
        // returns.
        var sheet = SettingsSheet.Build(body, 24, () => panel.AcceptsInput, panel.SwitchSound, panel.SwitchVibrate, () => panel.sheet?.Refresh());
        panel.sheet = sheet;
        (panel.soundIcon, panel.soundOn, panel.soundOff) = (sheet.SoundIcon, sheet.SoundOn, sheet.SoundOff);
        (panel.vibrateIcon, panel.vibrateOn, panel.vibrateOff) = (sheet.VibrateIcon, sheet.VibrateOn, sheet.VibrateOff);
        (go.GetComponent<FocusScope>() ?? go.AddComponent<FocusScope>()).DefaultFocus = sheet.First;
        // Stays blank until Init writes the version, which needs a game manager with settings.
        var version = PanelKit.BodyText(body, "", 34, new Vector2(700, 60));
        version.Color = UiPalette.Ink with { A = 0.55f };
        version.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(700, 60));
        panel.versionText = version;
    });
}
