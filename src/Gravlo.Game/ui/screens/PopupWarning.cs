using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>A notice that shows a message for a while ("No Internet!", "No Video reward! Please try again later!").</summary>
public sealed class PopupWarning : UIPanel
{
    public Label? MessageText;

    public override UI_PANEL GetID() => UI_PANEL.PopupWarning;

    /// <summary>Shows <paramref name="message"/>; it closes itself after <paramref name="duration"/> seconds when that is above 0.</summary>
    public static PopupWarning? Show(string message, float duration = 2f)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupWarning) is not PopupWarning panel) return null;
        panel.OnAppear(duration);
        if (panel.MessageText is not null) panel.MessageText.Text = message;
        return panel;
    }

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.PopupWarning, go =>
    {
        var panel = go.AddComponent<PopupWarning>();
        var parts = PanelKit.PopupShell(go, panel, "NOTICE", new Vector2(820, 560), UiPalette.Orange, closeButton: true, dim: 0.7f);
        var icon = UiFactory.CreateIcon("Icon", parts.Body.Transform, PanelIcons.Warning, 150, PanelIcons.Atlas);
        icon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(150));
        var text = PanelKit.BodyText(parts.Body.Transform, "", 54, new Vector2(700, 190));
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(700, 190));
        panel.MessageText = text;
    });
}
