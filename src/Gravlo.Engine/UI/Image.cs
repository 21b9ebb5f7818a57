using System.Numerics;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched (or fitted, with kept proportions) over the rectangle.</summary>
    Simple,

    /// <summary>9-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part shows, set by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>Which way a filled image fills.</summary>
public enum FillMethod
{
    /// <summary>From the left (or the right, with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>From the bottom (or the top, with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,

    /// <summary>A sweep from twelve o'clock, clockwise (anticlockwise with <see cref="Image.FillFromEnd"/>).</summary>
    Radial360,
}

/// <summary>A picture or a coloured rectangle. Without a sprite it is a flat rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fill from the other end: right to left, top to bottom, or anticlockwise.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Keep the sprite's shape, centred in the rectangle, instead of stretching it.</summary>
    public bool KeepProportions { get; set; }

    /// <summary>Sliced images: draw the middle too (off makes a frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>The sprite's size in canvas units (its pixels, scaled by its pixels-per-unit against 100).</summary>
    public Vector2 NativeSize => Sprite is null ? Vector2.Zero : Sprite.Size * (100f / Sprite.PixelsPerUnit);

    /// <summary>Sizes the element to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SetSize(NativeSize);
    }

    /// <summary>Where the picture lands inside <paramref name="rect"/>, after kept proportions.</summary>
    public UiRect PictureRect(UiRect rect)
    {
        if (!KeepProportions || Sprite is null || Type == ImageType.Sliced) return rect;
        var s = Sprite.Size;
        if (s.X <= 0 || s.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var k = MathF.Min(rect.Width / s.X, rect.Height / s.Y);
        var w = s.X * k;
        var h = s.Y * k;
        return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// A horizontal or vertical fill: the part of <paramref name="rect"/> that shows and the matching part of the
    /// picture as fractions of it (0..1, top-left origin).
    /// </summary>
    public (UiRect Rect, UiRect Uv) LinearFill(UiRect rect)
    {
        var a = _fill;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * a;
            return FillFromEnd
                ? (new UiRect(rect.XMax - w, rect.Y, w, rect.Height), new UiRect(1 - a, 0, a, 1))
                : (new UiRect(rect.X, rect.Y, w, rect.Height), new UiRect(0, 0, a, 1));
        }
        var h = rect.Height * a;
        return FillFromEnd
            ? (new UiRect(rect.X, rect.Y, rect.Width, h), new UiRect(0, 0, 1, a))
            : (new UiRect(rect.X, rect.YMax - h, rect.Width, h), new UiRect(0, 1 - a, 1, a));
    }

    /// <summary>
    /// A radial fill as a fan: writes the centre followed by the outline points, in order, into
    /// <paramref name="points"/> (room for 7) and returns how many. Fewer than 3 means nothing shows.
    /// </summary>
    public int RadialFill(UiRect rect, Span<Vector2> points) => RadialFan(rect, _fill, !FillFromEnd, points);

    /// <summary>The fan for a sweep of <paramref name="amount"/> of a full turn from twelve o'clock.</summary>
    public static int RadialFan(UiRect rect, float amount, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0 || rect.Height <= 0) return 0;
        var c = rect.Center;
        var hw = rect.Width * 0.5f;
        var hh = rect.Height * 0.5f;
        var sign = clockwise ? 1f : -1f;
        var n = 0;
        points[n++] = c;
        points[n++] = new Vector2(c.X, rect.Y);
        var end = amount * MathF.Tau;
        // The corners in sweep order, with the angle (from twelve o'clock, in the sweep's direction) of each.
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(c.X + sign * hw, rect.Y);
        corners[1] = new Vector2(c.X + sign * hw, rect.YMax);
        corners[2] = new Vector2(c.X - sign * hw, rect.YMax);
        corners[3] = new Vector2(c.X - sign * hw, rect.Y);
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - c;
            var ang = MathF.Atan2(sign * d.X, -d.Y);
            if (ang < 0) ang += MathF.Tau;
            if (ang >= end) break;
            points[n++] = corners[i];
        }
        if (amount >= 1f)
        {
            points[n++] = new Vector2(c.X, rect.Y);
            return n;
        }
        var dir = new Vector2(sign * MathF.Sin(end), -MathF.Cos(end));
        var tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        points[n++] = c + dir * MathF.Min(tx, ty);
        return n;
    }
}
