namespace Gravlo.Game;

/// <summary>The kind of an interface panel and the layer it lives in.</summary>
public enum PANEL_TYPE
{
    NONE = 0,
    UI = 1,
    SCREEN = 2,
    POPUP = 3,
    NOTIFICATION = 4,
    LOADING = 5,
}
