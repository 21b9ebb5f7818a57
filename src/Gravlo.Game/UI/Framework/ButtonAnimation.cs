using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// A button's own feel: it swells while pressed and settles on release, and under the mouse it grows a little and
/// lights up (a soft white sheen over its face). A disabled button neither swells nor lights.
/// </summary>
public sealed class ButtonAnimation : NBMonobehavior
{
    const float HoverScale = 1.05f;
    const float SheenAlpha = 0.28f;

    /// <summary>What scales.</summary>
    public RectTransform? btnGraphic;

    /// <summary>The sheen shown under the mouse (optional).</summary>
    public Image? sheen;

    Button? _btn;
    bool _hovered;
    bool _held;

    /// <summary>True while the mouse is over the button and it can be pressed.</summary>
    public bool IsHovered => _hovered;

    protected override void Start()
    {
        _btn = GameObject.GetComponent<Button>();
        btnGraphic ??= GameObject.GetComponent<RectTransform>();
        if (_btn is null) return;
        // The swell replaces the control's own squash.
        _btn.PressAnimation = false;
        _btn.OnPointerDown.AddListener(PointerDown);
        _btn.OnPointerUp.AddListener(PointerUp);
    }

    protected override void OnDisable()
    {
        _hovered = false;
        _held = false;
        if (btnGraphic is not null)
        {
            Tween.KillByTarget(btnGraphic);
            btnGraphic.Scale = Vector2.One;
        }
        if (sheen is not null) sheen.Alpha = 0f;
    }

    public void PointerDown()
    {
        if (_btn is null || !_btn.IsInteractable || btnGraphic is null) return;
        _held = true;
        Tween.KillByTarget(btnGraphic);
        btnGraphic.TweenScale(Motion.Pop(new Vector2(1.1f, 1.1f)), Motion.Slow(0.2f)).SetRealTime();
    }

    public void PointerUp()
    {
        _held = false;
        if (btnGraphic is null) return;
        Tween.KillByTarget(btnGraphic);
        btnGraphic.TweenScale(Vector2.One, 0.2f).SetRealTime();
    }

    protected override void Update()
    {
        if (_btn is null || Engine.Engine.Current?.GetSystem<UiSystem>() is not { } ui) return;
        var over = _btn.IsInteractable && IsUnder(ui.Hovered, _btn.Transform);
        if (sheen is not null)
        {
            var want = over || _btn.ShowsFocus ? SheenAlpha : 0f;
            var a = sheen.Alpha;
            sheen.Alpha = a + (want - a) * MathF.Min(1f, Time.UnscaledDeltaTime * 14f);
        }
        _hovered = over;
        // The hover growth eases in and out by itself (no tween to make each time the mouse comes and goes);
        // a press or release swell in progress has the scale to itself.
        if (_held || btnGraphic is null || Tween.IsTweeningTarget(btnGraphic)) return;
        var target = over ? HoverScale : 1f;
        var scale = btnGraphic.Scale;
        if (scale.X == target && scale.Y == target) return;
        var k = MathF.Min(1f, Time.UnscaledDeltaTime * 18f);
        var next = scale + (new Vector2(target) - scale) * k;
        if (MathF.Abs(next.X - target) < 0.001f && MathF.Abs(next.Y - target) < 0.001f) next = new Vector2(target);
        btnGraphic.Scale = next;
    }

    static bool IsUnder(Graphic? hit, Transform button)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t == button) return true;
        return false;
    }
}
