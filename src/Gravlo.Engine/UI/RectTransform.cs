using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. It lives beside the object's <see cref="Transform"/>:
/// the transform's parent chain gives the element's parent, while the interface's own placement, scale and rotation
/// are kept here, in canvas units (the canvas's 1080x1920 reference space; y grows downwards, as on screen).
///
/// Placement follows anchors: <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's
/// rectangle (0,0 top left, 1,1 bottom right). Equal anchors pin the element to one point and
/// <see cref="SizeDelta"/> is its size; apart, the element stretches between them and <see cref="SizeDelta"/> is
/// what it adds to that stretch. <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from the anchor
/// point. Every property is a plain value, so moving, scaling, rotating and fading panels are ordinary tweens.
/// The interface system works out the resulting rectangle and screen placement once before input and once after
/// late update each frame.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);

    /// <summary>Top-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    /// <summary>Bottom-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The point of the element, as a fraction of its own size, that it is placed, scaled and rotated about.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size (pinned anchors) or what is added to the stretch between the anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Scale about the pivot; children scale with it.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Rotation about the pivot in degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    // ---- worked out by the interface system ------------------------------------------------------------------

    internal UiRect _rect;
    internal Matrix3x2 _toScreen = Matrix3x2.Identity;
    internal UiRect _screenRect;
    internal bool _axisAligned = true;
    internal Vector2 _localPivot;
    internal Vector2 _laidOutAnchoredPosition;
    internal Vector2 _pressScale = Vector2.One;

    /// <summary>The element's rectangle in its own units, relative to its pivot (so X is −pivot.x × width).</summary>
    public UiRect Rect => _rect;

    /// <summary>The element's size in canvas units.</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>From this element's units (relative to its pivot) to window pixels.</summary>
    public Matrix3x2 LocalToScreen => _toScreen;

    /// <summary>The bounding box of the element on screen, in window pixels.</summary>
    public UiRect ScreenRect => _screenRect;

    /// <summary>The pivot's position in the parent's units, relative to the parent's pivot.</summary>
    public Vector2 LocalPosition
    {
        get => _localPivot;
        set
        {
            AnchoredPosition += value - _localPivot;
            _localPivot = value;
        }
    }

    /// <summary>The distance from the anchor box's top-left corner to the element's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * _pivot;
        }
    }

    /// <summary>The distance from the anchor box's bottom-right corner to the element's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * _pivot;
        }
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> units on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Pins the element to one anchor point (pivot there too), at an offset and a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Sets the size along the pinned anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (_anchorMax - _anchorMin) * ParentSize();

    Vector2 ParentSize() => Transform.Parent?.GameObject.GetComponent<RectTransform>()?._rect.Size ?? Vector2.Zero;

    /// <summary>A window pixel in this element's units (relative to its pivot); false when the element is flattened to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(_toScreen, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>True when the window pixel falls on this element's rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (_axisAligned) return _screenRect.Contains(screen);
        return ScreenToLocal(screen, out var local) && _rect.Contains(local);
    }

    /// <summary>The interface parent, or null at a canvas root.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Works out this element's rectangle and matrix from its parent's (the interface system calls this).</summary>
    internal void Compute(in UiRect parentRect, in Matrix3x2 parentToScreen, bool parentAxisAligned)
    {
        var pMin = parentRect.Min;
        var pSize = parentRect.Size;
        var aMin = pMin + _anchorMin * pSize;
        var aMax = pMin + _anchorMax * pSize;
        var size = aMax - aMin + SizeDelta;
        _localPivot = aMin + (aMax - aMin) * _pivot + AnchoredPosition;
        _laidOutAnchoredPosition = AnchoredPosition;
        _rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var scale = Scale * _pressScale;
        Matrix3x2 local;
        if (Rotation == 0f)
        {
            local = new Matrix3x2(scale.X, 0, 0, scale.Y, _localPivot.X, _localPivot.Y);
            _axisAligned = parentAxisAligned && scale.X > 0 && scale.Y > 0;
        }
        else
        {
            local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(_localPivot);
            _axisAligned = false;
        }
        _toScreen = local * parentToScreen;
        _screenRect = _rect.TransformBounds(_toScreen);
    }

    /// <summary>Sets up a canvas root: the whole window, top-left pivot, scaled by the canvas factor.</summary>
    internal void ComputeRoot(Vector2 canvasSize, float scaleFactor)
    {
        _localPivot = Vector2.Zero;
        _rect = new UiRect(0, 0, canvasSize.X, canvasSize.Y);
        _toScreen = Matrix3x2.CreateScale(scaleFactor);
        _axisAligned = true;
        _screenRect = _rect.TransformBounds(_toScreen);
    }
}
