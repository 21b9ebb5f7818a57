using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// Runs the interface: lays out every canvas, finds what the pointer is over, turns presses into clicks, drags and
/// focus, feeds the focused text field, animates controls, and leaves a <see cref="UiDrawList"/> for the window's
/// renderer. One per engine (<see cref="For"/> makes it on first use; canvases do that themselves).
///
/// In the frame it lays out and handles the pointer in the input phase, before the game looks at the pointer, and lays
/// out again after late update so that what is drawn includes this frame's changes (tweens, follow labels).
/// All of it walks the canvases with no allocation once the interface is built.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    readonly Engine _engine;
    readonly List<Canvas> _canvases = new();
    readonly UiDrawList _draw = new();
    readonly List<(Graphic Graphic, RectTransform Rect, int Clip, bool Live)> _targets = new();
    readonly List<Selectable> _selectables = new();
    readonly List<ScrollRect> _scrollRects = new();
    int _registrations;
    bool _layingOut;

    Selectable? _pressed;
    ScrollRect? _dragCandidate;
    Vector2 _pressPosition;
    bool _dragging;

    UiSystem(Engine engine) => _engine = engine;

    /// <summary>The engine's interface system, made and added on first use.</summary>
    public static UiSystem For(Engine engine)
    {
        var s = engine.GetSystem<UiSystem>();
        if (s is not null) return s;
        s = new UiSystem(engine);
        engine.AddSystem(s);
        return s;
    }

    /// <summary>Before game systems, so the interface sees the pointer first.</summary>
    public int Order => -1000;

    /// <summary>Over a frozen game only canvases that say <see cref="Canvas.RunsWhileFrozen"/> take input and animate.</summary>
    public bool RunsWhileFrozen => true;

    bool AnyLiveCanvas()
    {
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].RunsWhileFrozen && _canvases[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The window size in pixels used when no <see cref="ScreenSizeSource"/> is set.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>
    /// Pixels kept free at the bottom of the window (an ad banner): canvases are laid out in the window above them.
    /// </summary>
    public float BottomInset
    {
        get => _bottomInset;
        set => _bottomInset = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    float _bottomInset;

    /// <summary>Asked for the window size each layout (the desktop reads its window here).</summary>
    public Func<Vector2>? ScreenSizeSource { get; set; }

    /// <summary>How much larger text may grow where its rectangle has room (a player's larger interface), 1 to 2.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    float _textScale = 1f;

    /// <summary>How text is measured (the desktop puts its font here).</summary>
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>World point to window pixels and depth, for <see cref="FollowWorldPoint"/>; unset, the main camera's.</summary>
    public Func<Vector3, Vector3>? WorldToScreen { get; set; }

    static readonly Func<Vector3, Vector3> MainCameraToScreen =
        static p => Gravlo.Engine.Rendering.Camera.Main is { } cam ? cam.WorldToScreenPoint(p) : new Vector3(float.NaN, float.NaN, -1f);

    /// <summary>How far in pixels a press may wander before it turns into a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>What to draw, as of the last layout.</summary>
    public UiDrawList DrawList => _draw;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public bool IsPointerOverUi { get; private set; }
    public bool PressTakenThisFrame { get; private set; }
    public bool IsPointerCaptured { get; private set; }

    /// <summary>The graphic the pointer was over at the start of this frame.</summary>
    public Graphic? Hovered { get; private set; }

    public InputField? FocusedField { get; private set; }

    // ---- canvases --------------------------------------------------------------------------------------------

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._registeredOrder = _registrations++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is almost always sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a._registeredOrder < b._registeredOrder);

    // ---- the frame -------------------------------------------------------------------------------------------

    public void OnInput()
    {
        var frozen = _engine.IsFrozen;
        // Over a frozen game with nothing alive on top (a full-screen ad), the interface stands as it was drawn.
        if (frozen && !AnyLiveCanvas()) return;
        Layout();
        HandlePointer();
        // The key that ends typing (Enter, Escape) is the field's, not also a press of whatever has the focus.
        var typed = FocusedField is not null;
        if (FocusedField is { } f)
        {
            if (!f.IsActiveAndEnabled || !f.IsInteractable) SetFocus(null);
            else f.HandleKeys(_engine.Input, _engine.Time.RealTime);
        }
        Navigate(typed);
        var dt = frozen ? _engine.Time.HostDeltaTime : _engine.Time.UnscaledDeltaTime;
        for (var i = 0; i < _selectables.Count; i++)
            if (!frozen || _selectables[i]._live) _selectables[i].Tick(dt);
        if (frozen) return;
        for (var i = 0; i < _scrollRects.Count; i++) _scrollRects[i].Tick(dt);
    }

    public void OnAfterLateUpdate()
    {
        if (_engine.IsFrozen && !AnyLiveCanvas()) return;
        Layout();
    }

    public void OnShutdown()
    {
        _canvases.Clear();
        _draw.Clear();
        _targets.Clear();
    }

    /// <summary>Lays every canvas out now (tests and code that must read rectangles straight after changing them).</summary>
    public void Layout()
    {
        if (_layingOut) return;
        _layingOut = true;
        try
        {
            var screen = ScreenSizeSource?.Invoke() ?? ScreenSize;
            ScreenSize = screen;
            // Never squeeze the interface below a sliver, whatever a banner asks for.
            screen = screen with { Y = MathF.Max(screen.Y * 0.5f, screen.Y - _bottomInset) };
            _draw.Clear();
            _targets.Clear();
            _selectables.Clear();
            _scrollRects.Clear();
            _scopes.Clear();
            SortCanvases();
            var state = new WalkState { Alpha = 1, Tint = Color.White, Interactable = true, Blocks = true, Clip = -1 };
            for (var i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (!c.IsActiveAndEnabled || IsNested(c)) continue;
                state.Live = c.RunsWhileFrozen;
                state.Scope = null;
                if (c.GameObject.GetComponent<FocusScope>() is { Enabled: true } rootScope)
                {
                    state.Scope = rootScope;
                    _scopes.Add((rootScope, state.Live));
                }
                var rt = c.Rect;
                c.ScaleFactor = c.ComputeScaleFactor(screen);
                rt.ComputeRoot(screen / c.ScaleFactor, c.ScaleFactor);
                var s = state;
                ApplyGroup(c.GameObject, ref s);
                WalkChildren(rt, s);
            }
        }
        finally
        {
            _layingOut = false;
        }
    }

    static bool IsNested(Canvas c)
    {
        for (var p = c.Transform.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    struct WalkState
    {
        public float Alpha;
        public Color Tint;
        public bool Grey;
        public bool Interactable;
        public bool Blocks;
        public int Clip;
        public bool Live;
        public FocusScope? Scope;
    }

    static void ApplyGroup(GameObject go, ref WalkState s)
    {
        var g = go.GetComponent<CanvasGroup>();
        if (g is null || !g.Enabled) return;
        if (g.IgnoreParentGroups)
        {
            s.Alpha = g.Alpha;
            s.Interactable = g.Interactable;
            s.Blocks = g.BlocksRaycasts;
            return;
        }
        s.Alpha *= g.Alpha;
        s.Interactable &= g.Interactable;
        s.Blocks &= g.BlocksRaycasts;
    }

    void WalkChildren(RectTransform parent, in WalkState state)
    {
        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (go.ActiveSelf && !go.IsDestroyed) Visit(parent, go, state);
        }
    }

    void Visit(RectTransform parent, GameObject go, WalkState s)
    {
        RectTransform? rt = null;
        Graphic? graphic = null;
        CanvasGroup? group = null;
        LayoutGroup? layout = null;
        ContentSizeFitter? fitter = null;
        RectMask? mask = null;
        Selectable? selectable = null;
        ScrollRect? scroll = null;
        FollowWorldPoint? follow = null;
        FocusScope? scope = null;
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case Graphic g when g.Enabled && graphic is null: graphic = g; break;
                case CanvasGroup g when g.Enabled: group = g; break;
                case LayoutGroup l when l.Enabled: layout = l; break;
                case ContentSizeFitter f when f.Enabled: fitter = f; break;
                case RectMask m when m.Enabled: mask = m; break;
                case Selectable sel when sel.Enabled && selectable is null: selectable = sel; break;
                case ScrollRect sr when sr.Enabled: scroll = sr; break;
                case FollowWorldPoint fw when fw.Enabled: follow = fw; break;
                case FocusScope fs when fs.Enabled: scope = fs; break;
            }
        }
        if (rt is null) return;

        if (fitter is not null) Fit(rt, fitter, layout, graphic as Label);
        rt.Compute(parent._rect, parent._toScreen, parent._axisAligned);
        if (follow is not null)
        {
            if (!follow.Follow(parent, WorldToScreen ?? MainCameraToScreen)) return;
            rt.Compute(parent._rect, parent._toScreen, parent._axisAligned);
        }

        if (group is not null)
        {
            if (group.IgnoreParentGroups)
            {
                s.Alpha = group.Alpha;
                s.Interactable = group.Interactable;
                s.Blocks = group.BlocksRaycasts;
            }
            else
            {
                s.Alpha *= group.Alpha;
                s.Interactable &= group.Interactable;
                s.Blocks &= group.BlocksRaycasts;
            }
        }
        if (scope is not null)
        {
            s.Scope = scope;
            _scopes.Add((scope, s.Live));
        }
        if (selectable is not null)
        {
            selectable._scope = s.Scope;
            selectable._live = s.Live;
            selectable._groupAllows = s.Interactable;
            _selectables.Add(selectable);
            s.Tint *= selectable.StateTint;
            if (!selectable.IsInteractable && selectable.GreyWhenDisabled) s.Grey = true;
        }
        layout?.Arrange(TextMeasurer);

        if (graphic is not null)
        {
            if (graphic is Label label)
            {
                label.Rebuild(TextMeasurer, TextScale);
                if (label._caretOwner is { } field) field.PlaceCaret(_engine.Time.RealTime);
            }
            var color = graphic.Color * s.Tint;
            color = color with { A = color.A * s.Alpha };
            var visible = color.A > 0.001f && rt._rect.Width > 0 && rt._rect.Height > 0
                          && (s.Clip < 0 || _draw.ClipAt(s.Clip).Overlaps(rt._screenRect));
            if (visible)
            {
                ref var item = ref _draw.Add();
                item.Graphic = graphic;
                item.Matrix = rt._toScreen;
                item.Rect = rt._rect;
                item.Color = color;
                item.Greyscale = s.Grey || graphic.Greyscale;
                item.AxisAligned = rt._axisAligned;
                item.ScreenRect = rt._screenRect;
                item.PixelScale = new Vector2(rt._toScreen.M21, rt._toScreen.M22).Length();
                item.Clip = s.Clip;
            }
            if (graphic.RaycastTarget && s.Blocks) _targets.Add((graphic, rt, s.Clip, s.Live));
        }
        if (scroll is not null) _scrollRects.Add(scroll);
        if (mask is not null)
            s.Clip = _draw.AddClip(s.Clip < 0 ? rt._screenRect : _draw.ClipAt(s.Clip).Intersect(rt._screenRect));

        WalkChildren(rt, s);
        // The ring goes over the focused control and everything in it, under whatever is drawn after it.
        if (selectable is not null && selectable == Focused && FocusVisible) AddRing(rt, s.Clip);
    }

    void Fit(RectTransform rt, ContentSizeFitter fitter, LayoutGroup? layout, Label? label)
    {
        Vector2 want;
        if (layout is not null) want = layout.GetPreferredSize(TextMeasurer);
        else if (label is not null)
            want = label.GetPreferredSize(TextMeasurer, fitter.FitWidth || !label.Wrap ? null : rt.Rect.Width > 0 ? rt.Rect.Width : rt.SizeDelta.X);
        else return;
        var size = rt.SizeDelta;
        if (fitter.FitWidth && rt.AnchorMin.X == rt.AnchorMax.X) size.X = want.X;
        if (fitter.FitHeight && rt.AnchorMin.Y == rt.AnchorMax.Y) size.Y = want.Y;
        rt.SizeDelta = size;
    }

    // ---- the pointer -----------------------------------------------------------------------------------------

    /// <summary>The topmost graphic that stops the pointer at <paramref name="screen"/>, if any.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var frozen = _engine.IsFrozen;
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var (g, rt, clip, live) = _targets[i];
            if (frozen && !live) continue;
            if (clip >= 0 && !_draw.ClipAt(clip).Contains(screen)) continue;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (rt.ContainsScreenPoint(screen)) return g;
        }
        return null;
    }

    static Selectable? ControlOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { Enabled: true } s) return s;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    static ScrollRect? ScrollOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollRect>();
            if (s is { Enabled: true, Content: not null }) return s;
        }
        return null;
    }

    void HandlePointer()
    {
        var input = _engine.Input;
        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        Hovered = hit;
        IsPointerOverUi = hit is not null;
        PressTakenThisFrame = false;

        if (input.PointerDown)
        {
            PressTakenThisFrame = hit is not null;
            IsPointerCaptured = hit is not null;
            var control = ControlOf(hit);
            if (FocusedField is not null && control != FocusedField) SetFocus(null);
            _pressed = control is { IsInteractable: true } ? control : null;
            _dragCandidate = ScrollOf(hit);
            _pressPosition = pos;
            _dragging = false;
            _pressed?.PointerDown();
            _pressed?.PointerDrag(pos);
        }
        else if (input.PointerHeld && (_pressed is not null || _dragCandidate is not null))
        {
            if (!_dragging && _dragCandidate is not null && Vector2.Distance(pos, _pressPosition) > DragThreshold)
            {
                _dragging = true;
                _pressed?.PointerCancel();
                _pressed = null;
                _dragCandidate.BeginDrag(_pressPosition);
            }
            if (_dragging) _dragCandidate!.Drag(pos);
            _pressed?.PointerDrag(pos);
            if (_pressed is not null) _pressed.IsPressed = ControlOf(hit) == _pressed;
        }

        if (input.PointerUp)
        {
            if (_dragging) _dragCandidate?.EndDrag();
            else if (_pressed is not null && input.PointerCancelled) _pressed.PointerCancel();
            else if (_pressed is not null)
            {
                _pressed.PointerDrag(pos);
                var inside = ControlOf(hit) == _pressed;
                _pressed.PointerUp();
                if (inside && _pressed.IsInteractable) _pressed.Click();
            }
            _pressed = null;
            _dragCandidate = null;
            _dragging = false;
        }
        if (!input.PointerHeld && !input.PointerUp) IsPointerCaptured = false;

        if (input.ScrollDelta != 0 && ScrollOf(hit) is { } wheel) wheel.Scroll(input.ScrollDelta);
    }

    /// <summary>Gives the keyboard to a text field, or takes it away (null).</summary>
    public void SetFocus(InputField? field)
    {
        if (FocusedField == field) return;
        var old = FocusedField;
        FocusedField = field;
        var now = _engine.Time.RealTime;
        old?.FocusChanged(false, now);
        field?.FocusChanged(true, now);
    }
}
