using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>How a scroll view treats its edges.</summary>
public enum ScrollMovement
{
    /// <summary>Content can be pulled past an edge with growing resistance and springs back.</summary>
    Elastic,

    /// <summary>Content stops at the edges.</summary>
    Clamped,

    /// <summary>No edges.</summary>
    Unrestricted,
}

/// <summary>
/// A scrolling window onto a larger <see cref="Content"/> child: drag it, flick it (it coasts and slows), pull it past
/// an edge (it springs back), or turn the mouse wheel. This element's own rectangle is the viewport; add a
/// <see cref="RectMask"/> beside it to clip the content. A press that moves further than a small threshold becomes a
/// drag, and the button under it then gets no click.
/// </summary>
public sealed class ScrollRect : UiBehaviour
{
    Vector2 _velocity;
    Vector2 _dragStartLocal, _dragStartContent, _prevPosition;
    bool _dragging;

    /// <summary>The moving child; it should be a direct child, unscaled and unrotated.</summary>
    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the elastic spring takes to settle back, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keep moving after a flick.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>Content speed in canvas units a second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Where the view is, per axis 0 to 1: 0 shows the left or top end of the content, 1 the right or bottom end.
    /// Setting it moves the content there (values outside 0..1 are clamped).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (view, content) = Bounds(Vector2.Zero);
            return new Vector2(Normal(view.X, content.X, content.Width - view.Width), Normal(view.Y, content.Y, content.Height - view.Height));
        }
        set
        {
            if (Content is null) return;
            var (view, content) = Bounds(Vector2.Zero);
            var p = Content.AnchoredPosition;
            var hiddenX = MathF.Max(0, content.Width - view.Width);
            var hiddenY = MathF.Max(0, content.Height - view.Height);
            p.X += view.X - Math.Clamp(value.X, 0, 1) * hiddenX - content.X;
            p.Y += view.Y - Math.Clamp(value.Y, 0, 1) * hiddenY - content.Y;
            SetContent(p);
            _velocity = Vector2.Zero;
        }
    }

    static float Normal(float viewMin, float contentMin, float hidden) => hidden <= 0.001f ? 0f : Math.Clamp((viewMin - contentMin) / hidden, 0f, 1f);

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>The viewport and the content, both in this element's units, with the content moved by <paramref name="delta"/>.</summary>
    (UiRect View, UiRect Content) Bounds(Vector2 delta)
    {
        var view = RectTransform.Rect;
        if (Content is null) return (view, view);
        var moved = Content.AnchoredPosition - Content._laidOutAnchoredPosition + delta;
        var r = Content.Rect;
        var s = Content.Scale;
        var min = Content._localPivot + moved + new Vector2(r.X * s.X, r.Y * s.Y);
        return (view, new UiRect(min.X, min.Y, r.Width * s.X, r.Height * s.Y));
    }

    /// <summary>How far the content must move (with <paramref name="delta"/> applied) to sit inside its limits.</summary>
    internal Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content is null) return Vector2.Zero;
        var (view, c) = Bounds(delta);
        return new Vector2(Horizontal ? AxisOffset(view.X, view.XMax, c.X, c.XMax) : 0f, Vertical ? AxisOffset(view.Y, view.YMax, c.Y, c.YMax) : 0f);
    }

    static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        // Content shorter than the view sticks to the start; longer content must cover the view.
        if (contentMax - contentMin <= viewMax - viewMin) return viewMin - contentMin;
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0f;
    }

    void SetContent(Vector2 p)
    {
        if (Content is null) return;
        if (!Horizontal) p.X = Content.AnchoredPosition.X;
        if (!Vertical) p.Y = Content.AnchoredPosition.Y;
        if (p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    internal void BeginDrag(Vector2 screen)
    {
        if (Content is null || !RectTransform.ScreenToLocal(screen, out _dragStartLocal)) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = Content.AnchoredPosition;
        _prevPosition = _dragStartContent;
    }

    internal void Drag(Vector2 screen)
    {
        if (!_dragging || Content is null || !RectTransform.ScreenToLocal(screen, out var local)) return;
        var p = _dragStartContent + (local - _dragStartLocal);
        var offset = CalculateOffset(p - Content.AnchoredPosition);
        p += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var size = RectTransform.Rect.Size;
            if (offset.X != 0) p.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0) p.Y -= RubberDelta(offset.Y, size.Y);
        }
        SetContent(p);
    }

    internal void EndDrag() => _dragging = false;

    internal void Scroll(float notches)
    {
        if (Content is null) return;
        var d = Vertical ? new Vector2(0, notches * ScrollSensitivity) : new Vector2(notches * ScrollSensitivity, 0);
        var p = Content.AnchoredPosition + d;
        if (MovementType != ScrollMovement.Unrestricted) p += CalculateOffset(p - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContent(p);
    }

    static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    /// <summary>Coasting and springing back, by real time.</summary>
    internal void Tick(float dt)
    {
        if (Content is null || dt <= 0) return;
        var p = Content.AnchoredPosition;
        if (_dragging)
        {
            var v = (p - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
            _prevPosition = p;
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        for (var axis = 0; axis < 2; axis++)
        {
            var pos = axis == 0 ? p.X : p.Y;
            var vel = axis == 0 ? _velocity.X : _velocity.Y;
            var off = axis == 0 ? offset.X : offset.Y;
            if (MovementType == ScrollMovement.Elastic && MathF.Abs(off) > 0.01f)
            {
                pos = SmoothDamp(pos, pos + off, ref vel, MathF.Max(Elasticity, 0.01f), dt);
                if (MathF.Abs(vel) < 1f) vel = 0;
            }
            else if (Inertia)
            {
                vel *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(vel) < 1f) vel = 0;
                pos += vel * dt;
            }
            else vel = 0;
            if (axis == 0) { p.X = pos; _velocity.X = vel; }
            else { p.Y = pos; _velocity.Y = vel; }
        }
        if (MovementType == ScrollMovement.Clamped)
        {
            var fix = CalculateOffset(p - Content.AnchoredPosition);
            p += fix;
            if (fix.X != 0) _velocity.X = 0;
            if (fix.Y != 0) _velocity.Y = 0;
        }
        SetContent(p);
    }

    /// <summary>A critically damped approach to a target over about <paramref name="smoothTime"/> seconds.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        OnValueChanged = new UiEvent<Vector2>();
        Content = map(Content) as RectTransform;
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
