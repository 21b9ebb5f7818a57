namespace Gravlo.Engine.Rendering;

/// <summary>
/// Photographs an object into a texture, for icons "rendered from the model" (skins, backpacks). The window host
/// registers one that draws with the real renderer; headless runs get <see cref="FlatIconRenderer"/>. Works before
/// the first frame, so content can make its icons while it loads.
/// </summary>
public interface IIconRenderer
{
    /// <summary>
    /// Draws every active renderer under <paramref name="subject"/> (the subject itself may be switched off, so a model
    /// kept only for icons never shows in the world) from the camera of <paramref name="shot"/> and returns a new
    /// texture of the shot's size.
    /// </summary>
    Texture2D Render(GameObject subject, IconShot shot);

    /// <summary>
    /// Draws <paramref name="subject"/> from the camera of <paramref name="shot"/> straight into
    /// <paramref name="target"/>, a render target (<see cref="Texture2D.CreateRenderTarget"/>) at its own size, kept on
    /// the graphics card between calls: nothing is read back or uploaded, so a picture redrawn many times a second
    /// costs no memory traffic. Colour in it is premultiplied by coverage. False when this renderer has no graphics
    /// card to draw on (headless), and the caller photographs with <see cref="Render"/> instead.
    /// </summary>
    bool RenderInto(GameObject subject, IconShot shot, Texture2D target) => false;

    /// <summary>Frees the graphics card's copy of a render target drawn by <see cref="RenderInto"/> (nothing when there is none).</summary>
    void Release(Texture2D target) { }

    /// <summary>Render targets this renderer holds on the graphics card now.</summary>
    int LiveTargetCount => 0;
}
