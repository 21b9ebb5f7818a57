using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// Places its active children (those without <see cref="LayoutElement.IgnoreLayout"/>) in a pattern. Children get
/// their anchors pinned to the group's top-left corner and their positions and sizes set every layout.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    readonly List<RectTransform> _children = new();

    public UiPadding Padding { get; set; }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperCenter;

    /// <summary>The size the group needs for its children.</summary>
    public abstract Vector2 GetPreferredSize(ITextMeasurer measurer);

    /// <summary>Places the children inside this element's current rectangle.</summary>
    internal abstract void Arrange(ITextMeasurer measurer);

    /// <summary>The children taking part, in order (the list is reused).</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        var self = Transform;
        for (var i = 0; i < self.ChildCount; i++)
        {
            var go = self.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is { Enabled: true, IgnoreLayout: true }) continue;
            _children.Add(rt);
        }
        return _children;
    }

    /// <summary>Puts a child's top-left corner at <paramref name="topLeft"/> (from the group's top left) at <paramref name="size"/>.</summary>
    protected void SetChild(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeft + size * child.Pivot;
    }

    /// <summary>A child's size as it stands: its own size when its anchors are pinned, else its last laid-out size.</summary>
    protected static Vector2 CurrentSize(RectTransform rt) => rt.AnchorMin == rt.AnchorMax ? rt.SizeDelta : rt.Rect.Size;

    /// <summary>What a child wants: its layout element's say, a nested group's need, its label's text, or its current size.</summary>
    public static Vector2 PreferredSize(RectTransform rt, ITextMeasurer measurer)
    {
        var size = CurrentSize(rt);
        var go = rt.GameObject;
        var group = go.GetComponent<LayoutGroup>();
        if (group is { Enabled: true }) size = group.GetPreferredSize(measurer);
        else if (go.GetComponent<Label>() is { Enabled: true } label && go.GetComponent<ContentSizeFitter>() is { Enabled: true })
            size = label.GetPreferredSize(measurer);
        if (go.GetComponent<LayoutElement>() is { Enabled: true } le)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return size;
    }

    /// <summary>The inner rectangle, from the group's top-left corner.</summary>
    protected UiRect Inner()
    {
        var r = RectTransform.Rect;
        return new UiRect(Padding.Left, Padding.Top, MathF.Max(0, r.Width - Padding.Horizontal), MathF.Max(0, r.Height - Padding.Vertical));
    }

    protected static float AlignX(TextAnchor a, float free) => ((int)a % 3) switch { 0 => 0f, 1 => free * 0.5f, _ => free };

    protected static float AlignY(TextAnchor a, float free) => ((int)a / 3) switch { 0 => 0f, 1 => free * 0.5f, _ => free };
}
