using Gravlo.Engine;

namespace Gravlo.Desktop.Galleries;

/// <summary>The bright toy colours the galleries dress their figures in.</summary>
public static class GalleryPalette
{
    public static readonly Color Sky = new(0.22f, 0.55f, 1f);
    public static readonly Color Navy = new(0.16f, 0.2f, 0.45f);
    public static readonly Color Pink = new(1f, 0.3f, 0.5f);
    public static readonly Color Plum = new(0.45f, 0.16f, 0.42f);
    public static readonly Color Lime = new(0.4f, 0.88f, 0.3f);
    public static readonly Color Teal = new(0.1f, 0.62f, 0.62f);
    public static readonly Color Orange = new(1f, 0.55f, 0.12f);
    public static readonly Color Violet = new(0.6f, 0.35f, 1f);
    public static readonly Color Sun = new(1f, 0.86f, 0.2f);

    /// <summary>Team colours in an order where neighbours differ.</summary>
    public static readonly Color[] Team = [Sky, Pink, Lime, Violet, Orange, Teal];
}
