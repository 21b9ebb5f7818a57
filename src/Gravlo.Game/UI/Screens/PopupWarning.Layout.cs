/*
 * Builds the notice's popup shell, warning icon and message label; the label starts empty because
 * the panel's Show writes the text at each opening.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PopupWarning
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupWarning>();
        var parts = PanelKit.PopupShell(go, panel, "NOTICE", new Vector2(820, 560), UiPalette.Orange, closeButton: true, dim: 0.7f);
        var icon = Icons.Create("Icon", parts.Body.Transform, PanelIcons.Warning, 150, PanelIcons.Atlas);
        icon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(150));
        var text = PanelKit.BodyText(parts.Body.Transform, "", 54, new Vector2(700, 190));
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(700, 190));
        // Show reaches the label only through this property and skips a null one, leaving the
        // notice blank.
        panel.MessageText = text;
    });
}
