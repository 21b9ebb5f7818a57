/*
 * Lays out the no-connection notice as fixed content in a popup shell with a close button; nothing
 * is filled in later, so Show only passes Open a dismiss timer.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PopupNoInternet
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupNoInternet>();
        var parts = PanelKit.PopupShell(go, panel, "NO INTERNET", new Vector2(860, 680), UiPalette.Blue, closeButton: true, dim: 0.7f);
        var icon = Icons.Create("Icon", parts.Body.Transform, PanelIcons.NoSignal, 220, PanelIcons.Atlas);
        icon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(220));
        // Hung from the body's bottom edge, while the icon hangs from its top.
        var text = PanelKit.BodyText(parts.Body.Transform, "Please check your connection and try again.", 52, new Vector2(740, 200));
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(740, 200));
    });
}
