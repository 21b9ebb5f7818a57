using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>One graphic to draw, as the last layout left it.</summary>
public struct UiDrawItem
{
    public Graphic Graphic;

    /// <summary>From the graphic's units to window pixels.</summary>
    public Matrix3x2 Matrix;

    /// <summary>The graphic's rectangle in its own units.</summary>
    public UiRect Rect;

    /// <summary>The final tint: the graphic's colour times its control states, alpha times its canvas groups.</summary>
    public Color Color;

    public bool Greyscale;

    /// <summary>No rotation and positive scale anywhere above: <see cref="ScreenRect"/> is exactly where it goes.</summary>
    public bool AxisAligned;

    /// <summary>Its bounding box in window pixels.</summary>
    public UiRect ScreenRect;

    /// <summary>Window pixels per graphic unit (for text and borders), vertical scale of the matrix.</summary>
    public float PixelScale;

    /// <summary>An index into <see cref="UiDrawList.Clips"/>, or −1 for none.</summary>
    public int Clip;
}

/// <summary>Everything the interface draws this frame, back to front, with the clip rectangles it uses.</summary>
public sealed class UiDrawList
{
    UiDrawItem[] _items = new UiDrawItem[256];
    UiRect[] _clips = new UiRect[16];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>Clip rectangles in window pixels.</summary>
    public ReadOnlySpan<UiRect> Clips => _clips.AsSpan(0, ClipCount);

    public int ClipCount { get; private set; }

    internal void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        ClipCount = 0;
    }

    internal ref UiDrawItem Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        return ref _items[Count++];
    }

    internal int AddClip(UiRect r)
    {
        if (ClipCount == _clips.Length) Array.Resize(ref _clips, ClipCount * 2);
        _clips[ClipCount] = r;
        return ClipCount++;
    }

    internal UiRect ClipAt(int i) => _clips[i];
}
