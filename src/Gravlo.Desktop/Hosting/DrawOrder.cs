namespace Gravlo.Desktop.Hosting;

/// <summary>
/// <see cref="Gravlo.Engine.IEngineSystem.Order"/> values for systems that draw, so layers stack the same way
/// whoever adds them. Lower draws first (further back).
/// </summary>
public static class DrawOrder
{
    /// <summary>Backdrops: sky, gradients, the start-up screen.</summary>
    public const int Backdrop = 100;

    /// <summary>The 3D view.</summary>
    public const int World = 200;

    /// <summary>Interface canvases; a canvas adds its layer to this.</summary>
    public const int Interface = 1000;

    /// <summary>Full-screen overlays above the interface (ads, fades, notices).</summary>
    public const int Overlay = 2000;
}
