/*
 * Stacks children in one column, in child order, and reports the room that column needs.
 * GetPreferredSize only measures, while Arrange totals the heights from Height, finds the column's
 * top and walks down it, writing each child's place and size with SetChild.
 */
using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Children take the group's full inner width.</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>Children take their preferred height instead of their own.</summary>
    public bool ControlChildHeight { get; set; }

    public override Vector2 GetPreferredSize(ITextMeasurer measurer)
    {
        var kids = LayoutChildren();
        float h = 0, w = 0;
        for (var i = 0; i < kids.Count; i++)
        {
            var s = ControlChildHeight ? PreferredSize(kids[i], measurer) : CurrentSize(kids[i]);
            h += s.Y;
            w = MathF.Max(w, ControlChildWidth ? PreferredSize(kids[i], measurer).X : s.X);
        }
        if (kids.Count > 1) h += Spacing * (kids.Count - 1);
        return new Vector2(w + Padding.Horizontal, h + Padding.Vertical);
    }

    internal override void Arrange(ITextMeasurer measurer)
    {
        var inner = Inner();
        var kids = LayoutChildren();
        var total = 0f;
        for (var i = 0; i < kids.Count; i++) total += Height(kids[i], measurer);
        if (kids.Count > 1) total += Spacing * (kids.Count - 1);
        // Three children of 50 with spacing 10 total 170, so in an inner height of 200 middle
        // alignment starts 15 below the top padding. A negative offset becomes 0, so an overfull
        // column overflows only downwards.
        var y = inner.Y + MathF.Max(0, AlignY(ChildAlignment, inner.Height - total));
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var h = Height(k, measurer);
            var w = ControlChildWidth ? inner.Width : CurrentSize(k).X;
            // The sideways offset is not clamped: a centred child wider than the inner width
            // sticks out equally on both sides.
            SetChild(k, new Vector2(inner.X + AlignX(ChildAlignment, inner.Width - w), y), new Vector2(w, h));
            y += h + Spacing;
        }
    }

    float Height(RectTransform k, ITextMeasurer m) => ControlChildHeight ? PreferredSize(k, m).Y : CurrentSize(k).Y;
}
