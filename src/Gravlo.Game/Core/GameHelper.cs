namespace Gravlo.Game;

/// <summary>Small look-ups shared by the interface code.</summary>
public static class GameHelper
{
    /// <summary>A panel's kind from its key: "...Screen", "...Popup...", "...Noti...".</summary>
    public static PANEL_TYPE GetPanelType(string key)
    {
        if (string.IsNullOrEmpty(key)) return PANEL_TYPE.NONE;
        if (key.Contains("Screen", StringComparison.Ordinal)) return PANEL_TYPE.SCREEN;
        if (key.Contains("Popup", StringComparison.Ordinal)) return PANEL_TYPE.POPUP;
        if (key.Contains("Noti", StringComparison.Ordinal)) return PANEL_TYPE.NOTIFICATION;
        return PANEL_TYPE.NONE;
    }
}
