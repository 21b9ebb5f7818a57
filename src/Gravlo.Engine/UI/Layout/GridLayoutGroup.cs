using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>Places children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(200, 200);

    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    int ColumnsFor(float innerWidth, int count)
    {
        if (Columns > 0) return Columns;
        var fit = (int)MathF.Floor((innerWidth + Spacing.X) / MathF.Max(1, CellSize.X + Spacing.X));
        return Math.Max(1, Math.Min(fit, Math.Max(count, 1)));
    }

    public override Vector2 GetPreferredSize(ITextMeasurer measurer)
    {
        var n = LayoutChildren().Count;
        // No cells, no room: an empty grid needs only its padding, across as well as down.
        if (n == 0) return new Vector2(Padding.Horizontal, Padding.Vertical);
        var cols = ColumnsFor(Inner().Width, n);
        var rows = (n + cols - 1) / cols;
        var w = cols * CellSize.X + (cols - 1) * Spacing.X;
        var h = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return new Vector2(w + Padding.Horizontal, h + Padding.Vertical);
    }

    internal override void Arrange(ITextMeasurer measurer)
    {
        var inner = Inner();
        var kids = LayoutChildren();
        var cols = ColumnsFor(inner.Width, kids.Count);
        var rows = (kids.Count + cols - 1) / cols;
        var used = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        var origin = new Vector2(inner.X + AlignX(ChildAlignment, inner.Width - used.X), inner.Y + MathF.Max(0, AlignY(ChildAlignment, inner.Height - used.Y)));
        for (var i = 0; i < kids.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            SetChild(kids[i], origin + new Vector2(col * (CellSize.X + Spacing.X), row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }
}
