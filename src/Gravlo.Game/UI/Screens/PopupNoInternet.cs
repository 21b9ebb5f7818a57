using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The notice shown instead of anything that needs the network while it is unreachable; it goes after 3 s.</summary>
public sealed partial class PopupNoInternet : Panel<PopupNoInternet>, IPanelId
{
    public const float ShowSeconds = 3f;

    public static UI_PANEL Id => UI_PANEL.PopupNoInternet;

    /// <summary>Appears (again) and closes itself 3 s later.</summary>
    public static PopupNoInternet? Show() => Open(dismissTimer: ShowSeconds);
}
