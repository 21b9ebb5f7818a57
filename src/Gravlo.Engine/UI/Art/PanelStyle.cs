namespace Gravlo.Engine.UI;

/// <summary>
/// How a rounded panel sprite looks: a fill that darkens from top to bottom, a border, a darker lip along the bottom
/// edge that makes it read as a raised button, and a drop shadow under it. Sizes are in sprite pixels, which show as
/// canvas units.
/// </summary>
public sealed record PanelStyle
{
    public Color Fill { get; init; } = Color.FromHex("#4FB3FF");

    /// <summary>How much lighter the top is than the bottom, 0 for a flat fill.</summary>
    public float Gradient { get; init; } = 0.18f;

    public Color Border { get; init; } = Color.FromHex("#1B2A4A");

    public float BorderWidth { get; init; } = 6f;

    public float Radius { get; init; } = 32f;

    /// <summary>Height of the darker band along the bottom inside the border; 0 for none.</summary>
    public float Lip { get; init; } = 10f;

    public Color Shadow { get; init; } = new(0.05f, 0.05f, 0.15f, 0.35f);

    /// <summary>How far down the shadow falls; 0 for none.</summary>
    public float ShadowOffset { get; init; } = 8f;
}
