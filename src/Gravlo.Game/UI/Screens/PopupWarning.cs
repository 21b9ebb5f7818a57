using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>A notice that shows a message for a while ("No Internet!", "No Video reward! Please try again later!").</summary>
public sealed partial class PopupWarning : Panel<PopupWarning>, IPanelId
{
    public Label? MessageText { get; private set; }

    public static UI_PANEL Id => UI_PANEL.PopupWarning;

    /// <summary>Shows <paramref name="message"/>; it closes itself after <paramref name="duration"/> seconds when that is above 0.</summary>
    public static PopupWarning? Show(string message, float duration = 2f) => Open(p =>
    {
        if (p.MessageText is not null) p.MessageText.Text = message;
    }, duration);
}
