/*
 * Lays children out in one row, in child order, and reports the room that row needs.
 * GetPreferredSize only measures; Arrange measures again through Width, aligns the row as a whole,
 * then places each child with SetChild. Both start from the list that LayoutChildren refills on
 * each call.
 */
using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public HorizontalLayoutGroup() => ChildAlignment = TextAnchor.MiddleCenter;

    public float Spacing { get; set; }

    /// <summary>Children take their preferred width instead of their own.</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Children take the group's full inner height.</summary>
    public bool ControlChildHeight { get; set; }

    public override Vector2 GetPreferredSize(ITextMeasurer measurer)
    {
        var kids = LayoutChildren();
        float w = 0, h = 0;
        for (var i = 0; i < kids.Count; i++)
        {
            var s = ControlChildWidth ? PreferredSize(kids[i], measurer) : CurrentSize(kids[i]);
            w += s.X;
            // A stretched child counts with its preferred height, because its current height may
            // only be what Arrange last gave it.
            h = MathF.Max(h, ControlChildHeight ? PreferredSize(kids[i], measurer).Y : s.Y);
        }
        if (kids.Count > 1) w += Spacing * (kids.Count - 1);
        return new Vector2(w + Padding.Horizontal, h + Padding.Vertical);
    }

    internal override void Arrange(ITextMeasurer measurer)
    {
        var inner = Inner();
        var kids = LayoutChildren();
        var total = 0f;
        for (var i = 0; i < kids.Count; i++) total += Width(kids[i], measurer);
        if (kids.Count > 1) total += Spacing * (kids.Count - 1);
        // A row too wide for the group starts at the left padding and overflows to the right: 300
        // in 200, centred, gives -50, raised to 0.
        var x = inner.X + MathF.Max(0, AlignX(ChildAlignment, inner.Width - total));
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var w = Width(k, measurer);
            var h = ControlChildHeight ? inner.Height : CurrentSize(k).Y;
            SetChild(k, new Vector2(x, inner.Y + AlignY(ChildAlignment, inner.Height - h)), new Vector2(w, h));
            x += w + Spacing;
        }
    }

    float Width(RectTransform k, ITextMeasurer m) => ControlChildWidth ? PreferredSize(k, m).X : CurrentSize(k).X;
}
