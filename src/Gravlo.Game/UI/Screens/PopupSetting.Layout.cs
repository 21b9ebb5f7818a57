using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PopupSetting
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupSetting>();
        var parts = PanelKit.PopupShell(go, panel, "SETTINGS", new Vector2(900, 720), UiPalette.Purple);
        var body = parts.Body.Transform;
        (panel.soundIcon, panel.soundOn, panel.soundOff) = Row(panel, body, 0, "SOUND", Icons.SoundOn, panel.SwitchSound);
        (panel.vibrateIcon, panel.vibrateOn, panel.vibrateOff) = Row(panel, body, 1, "SCREEN SHAKE", Icons.VibrationOn, panel.SwitchVibrate);
        var version = PanelKit.BodyText(body, "", 34, new Vector2(700, 60));
        version.Color = UiPalette.Ink with { A = 0.55f };
        version.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(700, 60));
        panel.versionText = version;
    });

    /// <summary>One setting: its icon in a round well, its name, and an on/off switch.</summary>
    static (Image Icon, GameObject On, GameObject Off) Row(PopupSetting panel, Transform body, int index, string name, string icon, Action onClick)
    {
        var row = UiFactory.CreatePanel(name, body, UiPalette.Button(Color.White) with { Lip = 8, ShadowOffset = 6, BorderWidth = 6, Radius = 40 }, new Vector2(788, 190));
        row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40 + index * 230), new Vector2(788, 190));
        row.RaycastTarget = false;
        var well = UiFactory.CreateImage("Well", row.Transform, SpriteFactory.Circle(128, Color.FromHex("#DCE8FF"), UiPalette.Ink, 6), Color.White, new Vector2(136));
        well.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24, -4), new Vector2(136));
        well.RaycastTarget = false;
        var pic = Icons.Create("Icon", well.Transform, icon, 104);
        var label = UiFactory.CreateLabel("Name", row.Transform, name, 54, new Vector2(340, 100));
        label.Alignment = TextAnchor.MiddleLeft;
        label.BestFit = true;
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(180, -6), new Vector2(340, 100));

        var sw = UiFactory.CreateImage("Switch", row.Transform, null, Color.Clear, new Vector2(230, 110));
        sw.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-28, -4), new Vector2(230, 110));
        var button = sw.GameObject.AddComponent<Button>();
        var on = SwitchFace(sw.Transform, "On", UiPalette.Green, "ON", knobRight: true);
        var off = SwitchFace(sw.Transform, "Off", Color.FromHex("#9AA6BF"), "OFF", knobRight: false);
        PanelKit.AddFeel(button, circle: false);
        panel.Bind(button, onClick);
        return (pic, on, off);
    }

    static GameObject SwitchFace(Transform parent, string name, Color fill, string text, bool knobRight)
    {
        var face = UiFactory.CreateImage(name, parent, SpriteFactory.Pill(110, UiPalette.Button(fill) with { Lip = 10, ShadowOffset = 6 }), Color.White);
        face.RectTransform.Stretch();
        face.RaycastTarget = false;
        var knob = UiFactory.CreateImage("Knob", face.Transform, SpriteFactory.Circle(96, Color.White, UiPalette.Ink, 6), Color.White, new Vector2(84));
        knob.RectTransform.Place(new Vector2(knobRight ? 1f : 0f, 0.5f), new Vector2(knobRight ? -12 : 12, -4), new Vector2(84));
        knob.RaycastTarget = false;
        var label = UiFactory.CreateLabel("Text", face.Transform, text, 40, new Vector2(110, 80));
        label.RectTransform.Place(new Vector2(knobRight ? 0f : 1f, 0.5f), new Vector2(knobRight ? 22 : -22, -6), new Vector2(110, 80));
        return face.GameObject;
    }
}
