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
}
