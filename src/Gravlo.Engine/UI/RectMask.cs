namespace Gravlo.Engine.UI;

/// <summary>
/// Clips everything below this element to its screen rectangle, for drawing and for the pointer
/// (the desktop uses a scissor). Rotated elements clip to their bounding box.
/// </summary>
public sealed class RectMask : UiBehaviour
{
}
