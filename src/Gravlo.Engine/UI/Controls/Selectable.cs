using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// The base of controls the pointer presses: an interactable switch, state looks (a tint over the whole control,
/// greyscale when disabled), pointer down and up hooks, and a squash-and-stretch press by default.
/// A press counts as a click only when it goes down and comes up on the same control.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    Vector2 _springVelocity;
    internal bool _groupAllows = true;

    /// <summary>Off: the control ignores the pointer (it still blocks it) and looks disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable, and no canvas group above turns it off.</summary>
    public bool IsInteractable => Interactable && _groupAllows && IsActiveAndEnabled;

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed { get; internal set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.85f, 0.85f, 0.85f);
    public Color DisabledColor { get; set; } = new(0.8f, 0.8f, 0.8f, 0.9f);

    /// <summary>Draw the whole control without colour while it is not interactable.</summary>
    public bool GreyWhenDisabled { get; set; } = true;

    /// <summary>Squash while held, spring back with a stretch on release.</summary>
    public bool PressAnimation { get; set; } = true;

    /// <summary>The scale the control squashes to while held (wider and shorter).</summary>
    public Vector2 PressedScale { get; set; } = new(1.06f, 0.88f);

    /// <summary>Off: the keys and the gamepad skip the control (it still answers the pointer).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Not where the keys land when a screen opens (a popup's close button): the first other control is.</summary>
    public bool FocusLast { get; set; }

    /// <summary>How much the control grows while the focus ring is on it (the same lift the mouse's hover gives).</summary>
    public float FocusLift { get; set; } = 1.05f;

    /// <summary>The control has the keyboard's focus and the ring shows it.</summary>
    public bool ShowsFocus { get; internal set; }

    internal FocusScope? _scope;
    internal bool _live;

    /// <summary>
    /// The focused control is pushed left (−1) or right (+1) by the keys or the D-pad; true when it used the push
    /// itself (a slider steps its value) rather than letting the focus move on.
    /// </summary>
    internal virtual bool Step(int direction) => false;

    /// <summary>The pointer moved while pressing this control (a slider follows it).</summary>
    internal virtual void PointerDrag(System.Numerics.Vector2 screen) { }

    /// <summary>Raised when a press starts on this control (sounds, custom press animations).</summary>
    public UiEvent OnPointerDown { get; private set; } = new();

    /// <summary>Raised when that press ends, inside or not.</summary>
    public UiEvent OnPointerUp { get; private set; } = new();

    /// <summary>The tint the control's state puts over its subtree.</summary>
    public Color StateTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    internal virtual void PointerDown()
    {
        _down = true;
        IsPressed = true;
        OnPointerDown.Invoke();
    }

    internal virtual void PointerUp()
    {
        _down = false;
        IsPressed = false;
        OnPointerUp.Invoke();
    }

    /// <summary>The press turned into a drag (a scroll view took it): no click will follow.</summary>
    internal virtual void PointerCancel()
    {
        if (!_down) return;
        _down = false;
        IsPressed = false;
        OnPointerUp.Invoke();
    }

    internal bool _down;

    internal virtual void Click() { }

    /// <summary>Advances the press animation by real time.</summary>
    internal virtual void Tick(float dt)
    {
        var rt = RectTransform;
        var target = PressAnimation && IsPressed ? PressedScale : ShowsFocus && IsInteractable ? new Vector2(FocusLift) : Vector2.One;
        var x = rt._pressScale;
        if (x == target && _springVelocity == Vector2.Zero) return;
        // An underdamped spring: a quick squash, then an overshooting stretch back.
        const float stiffness = 900f, damping = 24f;
        var left = MathF.Min(dt, 0.1f);
        while (left > 0)
        {
            var h = MathF.Min(left, 1f / 240f);
            var a = stiffness * (target - x) - damping * _springVelocity;
            _springVelocity += a * h;
            x += _springVelocity * h;
            left -= h;
        }
        if (Vector2.DistanceSquared(x, target) < 1e-6f && _springVelocity.LengthSquared() < 1e-4f)
        {
            x = target;
            _springVelocity = Vector2.Zero;
        }
        rt._pressScale = x;
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        OnPointerDown = new UiEvent();
        OnPointerUp = new UiEvent();
        IsPressed = false;
        ShowsFocus = false;
        _scope = null;
        _springVelocity = Vector2.Zero;
    }
}
