namespace Gravlo.Engine.UI;

/// <summary>The interface's colours and ready-made panel and button looks.</summary>
public static class UiPalette
{
    public static readonly Color Ink = Color.FromHex("#1E1433");
    public static readonly Color TextWhite = Color.FromHex("#FFFFFF");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Green = Color.FromHex("#4BD865");
    public static readonly Color Blue = Color.FromHex("#3FA2FF");
    public static readonly Color Orange = Color.FromHex("#FF9A2E");
    public static readonly Color Red = Color.FromHex("#FF4D5E");
    public static readonly Color Purple = Color.FromHex("#8E5BFF");
    public static readonly Color Cream = Color.FromHex("#FFF6E4");
    public static readonly Color Backdrop = new(0.05f, 0.03f, 0.2f, 0.4f);

    /// <summary>A popup's body: a light, cool panel with a thick outline.</summary>
    public static PanelStyle Popup { get; } = new() { Fill = Color.FromHex("#E9F3FF"), Radius = 48, BorderWidth = 8, Lip = 0, Gradient = 0.05f, ShadowOffset = 14 };

    /// <summary>The ribbon across a popup's top.</summary>
    public static PanelStyle Header { get; } = new() { Fill = Color.FromHex("#7A5CFF"), Radius = 36, BorderWidth = 8, Lip = 12, ShadowOffset = 8 };

    /// <summary>An inset well inside a panel (lists, bar backgrounds).</summary>
    public static PanelStyle Well { get; } = new() { Fill = Color.FromHex("#B9CCEA"), Radius = 24, BorderWidth = 0, Lip = 0, Gradient = -0.12f, ShadowOffset = 0 };

    public static PanelStyle Button(Color fill) => new() { Fill = fill, Radius = 34, BorderWidth = 7, Lip = 14, ShadowOffset = 8 };
}
