using System.Numerics;

namespace Gravlo.Engine.UI;

// Keyboard and gamepad focus: which control has it, the keys that move it and press it, and the ring that shows it.
public sealed partial class UiSystem
{
    readonly List<(FocusScope Scope, bool Live)> _scopes = new();
    readonly List<Selectable> _focusable = new();
    readonly List<Selectable> _order = new();
    Image? _ring;
    int _heldDirection;
    double _repeatAt;
    bool _stickArmed = true;

    /// <summary>The control the keys and the gamepad act on (null when none can take the focus).</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The focus ring shows: a key or a gamepad button was used since the pointer last moved.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>A key or a gamepad button this frame was used by the interface (moving or pressing): the game should ignore it.</summary>
    public bool KeyTakenThisFrame { get; private set; }

    /// <summary>Raised when the focus moves to another control (or to none).</summary>
    public event Action<Selectable?>? FocusChanged;

    /// <summary>How long a held direction waits before it repeats, then how often it repeats, in seconds.</summary>
    public (float Delay, float Interval) Repeat { get; set; } = (0.4f, 0.12f);

    /// <summary>Gives the keyboard focus to a control (shown at once when the ring is up).</summary>
    public void Focus(Selectable? control) => SetFocused(control);

    /// <summary>The topmost open scope with a control that can take the focus; null when there is none.</summary>
    FocusScope? ActiveScope(out bool any)
    {
        var frozen = _engine.IsFrozen;
        for (var i = _scopes.Count - 1; i >= 0; i--)
        {
            var (scope, live) = _scopes[i];
            if (frozen && !live) continue;
            if (!scope.IsOpen) continue;
            CollectFocusable(scope);
            if (_focusable.Count > 0)
            {
                any = true;
                return scope;
            }
        }
        CollectFocusable(null);
        any = _focusable.Count > 0;
        return null;
    }

    void CollectFocusable(FocusScope? scope)
    {
        _focusable.Clear();
        var frozen = _engine.IsFrozen;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var c = _selectables[i];
            if (c._scope != scope || (frozen && !c._live)) continue;
            if (CanFocus(c)) _focusable.Add(c);
        }
    }

    static bool CanFocus(Selectable c)
    {
        if (!c.Navigable || !c.IsInteractable || c.IsDestroyed) return false;
        var r = c.RectTransform._screenRect;
        return r.Width > 1 && r.Height > 1;
    }

    void Navigate(bool typed)
    {
        var input = _engine.Input;
        KeyTakenThisFrame = false;
        if (input.PointerMoved || input.PointerDown) SetVisible(false);
        var scope = ActiveScope(out var any);
        if (!any)
        {
            SetFocused(null);
            _heldDirection = 0;
            return;
        }
        // A screen whose keys steer the game starts with the ring down; any other opened while the player is on the
        // keys or a gamepad shows it at once.
        if (scope != _activeScope)
        {
            _activeScope = scope;
            if (scope?.GameKeys == true) SetVisible(false);
            else if (input.LastDevice != InputDevice.Pointer) _showOnFocus = true;
        }
        // The focus stays in the scope that owns the keys: a new popup takes it, a closed one gives it back.
        if (Focused is null || !_focusable.Contains(Focused))
            SetFocused(Remembered(scope) ?? Usable(scope?.DefaultFocus) ?? Usable(scope?.MainAction) ?? FirstInReadingOrder());
        if (_showOnFocus)
        {
            _showOnFocus = false;
            SetVisible(true);
        }
        if (FocusedField is not null || typed) return;

        var gameKeys = scope?.GameKeys == true && !FocusVisible;
        var direction = Direction(input, gameKeys);
        var tab = input.GetKeyDown(Key.Tab);
        var press = input.GetGamepadButtonDown(GamepadButton.South)
                    || (!gameKeys && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)));
        if (direction == 0 && !tab && !press) return;
        KeyTakenThisFrame = true;

        if (!FocusVisible)
        {
            SetVisible(true);
            // Enter or A with the ring hidden does the screen's main thing, when it has one; else it shows the ring.
            if (press && Usable(scope?.MainAction) is { } main)
            {
                SetFocused(main);
                Press(main);
            }
            return;
        }
        if (Focused is not { } from) return;
        if (press)
        {
            Press(from);
            return;
        }
        if (tab)
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            SetFocused(NextInReadingOrder(from, back ? -1 : 1));
            return;
        }
        var d = direction switch { 1 => new Vector2(0, -1), 2 => new Vector2(0, 1), 3 => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        if (d.Y == 0 && from.Step((int)d.X)) return;
        if (Neighbour(from, d) is { } next) SetFocused(next);
    }

    Selectable? _rootLast;
    FocusScope? _activeScope;
    bool _showOnFocus;

    Selectable? Usable(Selectable? c) => c is not null && _focusable.Contains(c) ? c : null;

    Selectable? Remembered(FocusScope? scope) => (scope is null ? _rootLast : scope._last) is { } last && _focusable.Contains(last) ? last : null;

    // Up 1, down 2, left 3, right 4; a held direction repeats after a pause.
    int Direction(InputState input, bool gameKeys)
    {
        var held = 0;
        if (input.GetGamepadButton(GamepadButton.DpadUp)) held = 1;
        else if (input.GetGamepadButton(GamepadButton.DpadDown)) held = 2;
        else if (input.GetGamepadButton(GamepadButton.DpadLeft)) held = 3;
        else if (input.GetGamepadButton(GamepadButton.DpadRight)) held = 4;
        if (!gameKeys && held == 0)
        {
            if (input.GetKey(Key.Up)) held = 1;
            else if (input.GetKey(Key.Down)) held = 2;
            else if (input.GetKey(Key.Left)) held = 3;
            else if (input.GetKey(Key.Right)) held = 4;
        }
        // The stick moves the focus one step per push, like a flick: it must come back near the centre to go again.
        var stick = input.GamepadStick;
        if (stick.Length() < 0.3f) _stickArmed = true;
        else if (!gameKeys && held == 0 && _stickArmed && stick.Length() > 0.6f)
        {
            _stickArmed = false;
            _heldDirection = 0;
            return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? (stick.X < 0 ? 3 : 4) : (stick.Y > 0 ? 1 : 2);
        }
        var now = _engine.Time.HostTime;
        if (held != _heldDirection)
        {
            _heldDirection = held;
            _repeatAt = now + Repeat.Delay;
            return held;
        }
        if (held == 0 || now < _repeatAt) return 0;
        _repeatAt = now + Repeat.Interval;
        return held;
    }

    void Press(Selectable c)
    {
        Log.Debug($"pressed by key: {Describe(c)}");
        // A quick press and release, so the control shows the press its own way, then its click.
        c.PointerDown();
        c.PointerUp();
        if (c.IsInteractable) c.Click();
    }

    void SetVisible(bool visible)
    {
        if (FocusVisible == visible) return;
        FocusVisible = visible;
        if (Focused is not null) Focused.ShowsFocus = visible;
        if (visible && Focused is not null) Log.Debug($"focus: {Describe(Focused)}");
    }

    void SetFocused(Selectable? c)
    {
        if (Focused == c) return;
        if (Focused is not null) Focused.ShowsFocus = false;
        Focused = c;
        if (c is null) return;
        c.ShowsFocus = FocusVisible;
        if (c._scope is { } scope) scope._last = c;
        else _rootLast = c;
        if (FocusVisible) Log.Debug($"focus: {Describe(c)}");
        FocusChanged?.Invoke(c);
    }

    /// <summary>The control's name and the scope it sits in, for the log.</summary>
    public static string Describe(Selectable c) => c._scope is { } s ? $"{s.GameObject.Name} / {c.GameObject.Name}" : c.GameObject.Name;

    Selectable? FirstInReadingOrder()
    {
        SortReadingOrder();
        foreach (var c in _order)
            if (!c.FocusLast) return c;
        return _order.Count > 0 ? _order[0] : null;
    }

    Selectable NextInReadingOrder(Selectable from, int step)
    {
        SortReadingOrder();
        var i = _order.IndexOf(from);
        if (i < 0) return _order[0];
        return _order[((i + step) % _order.Count + _order.Count) % _order.Count];
    }

    /// <summary>
    /// Reading order: rows from the top, each row from the left. Controls whose middles sit within half the shorter
    /// one's height of a row's first control share its row.
    /// </summary>
    void SortReadingOrder()
    {
        _order.Clear();
        _order.AddRange(_focusable);
        _order.Sort(static (a, b) => a.RectTransform._screenRect.Center.Y.CompareTo(b.RectTransform._screenRect.Center.Y));
        var start = 0;
        while (start < _order.Count)
        {
            var first = _order[start].RectTransform._screenRect;
            var end = start + 1;
            while (end < _order.Count)
            {
                var r = _order[end].RectTransform._screenRect;
                if (r.Center.Y - first.Center.Y > 0.5f * MathF.Min(first.Height, r.Height)) break;
                end++;
            }
            _order.Sort(start, end - start, Comparer<Selectable>.Create(static (a, b) => a.RectTransform._screenRect.Center.X.CompareTo(b.RectTransform._screenRect.Center.X)));
            start = end;
        }
    }

    /// <summary>The nearest control in a direction: distance ahead counts once, distance off to the side twice.</summary>
    Selectable? Neighbour(Selectable from, Vector2 d)
    {
        var a = from.RectTransform._screenRect;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _focusable)
        {
            if (c == from) continue;
            var b = c.RectTransform._screenRect;
            var v = b.Center - a.Center;
            var along = Vector2.Dot(v, d);
            // It must lie beyond the middle of the focused control's far half, not beside it.
            if (along <= 0.5f * MathF.Abs(Vector2.Dot(a.Size, d))) continue;
            // How far off the line ahead its middle lies: what sits straight below wins over a nearer one off to the side.
            var side = MathF.Abs(d.X != 0 ? v.Y : v.X);
            var score = along + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    void AddRing(RectTransform rt, int clip)
    {
        if (_ring is null || _ring.IsDestroyed)
        {
            var go = new GameObject("Focus Ring");
            EngineObject.DontDestroyOnLoad(go);
            _ring = go.AddComponent<Image>();
            _ring.Sprite = SpriteFactory.FocusRing(44, 12, Color.FromHex("#FFE14D"), Color.FromHex("#1B2A4A"));
            _ring.Type = ImageType.Sliced;
            _ring.FillCenter = false;
            _ring.RaycastTarget = false;
        }
        // A gentle breathing glow, on the host's clock so it breathes over a frozen game too.
        var pulse = 0.78f + 0.22f * MathF.Sin((float)_engine.Time.HostTime * 6f);
        var pad = 14f;
        var r = rt._rect;
        ref var item = ref _draw.Add();
        item.Graphic = _ring;
        item.Matrix = rt._toScreen;
        item.Rect = new UiRect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        item.Color = Color.White with { A = pulse };
        item.AxisAligned = rt._axisAligned;
        item.ScreenRect = item.Rect.TransformBounds(rt._toScreen);
        item.PixelScale = new Vector2(rt._toScreen.M21, rt._toScreen.M22).Length();
        item.Clip = clip;
    }
}
