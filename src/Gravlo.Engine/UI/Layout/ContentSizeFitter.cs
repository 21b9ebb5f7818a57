namespace Gravlo.Engine.UI;

/// <summary>
/// Sizes the element to what its content wants: the size its layout group needs for its children, or its label's
/// text. Each axis is fitted only when asked, and only while the element's anchors on that axis are pinned together.
/// </summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public bool FitWidth { get; set; }

    public bool FitHeight { get; set; } = true;
}
