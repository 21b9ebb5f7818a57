using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// A value from 0 to 1 set along a horizontal track: the pointer drags it, and with the focus on it the left and right
/// keys (or the D-pad) step it by <see cref="KeyStep"/>. <see cref="Fill"/> fills to the value and
/// <see cref="Handle"/> rides along the track.
/// </summary>
public sealed class Slider : Selectable
{
    float _value;

    /// <summary>A slider does not squash while held: its track must stay where the pointer reads it.</summary>
    public Slider() => PressAnimation = false;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>A horizontally filled image showing the value.</summary>
    public Image? Fill { get; set; }

    /// <summary>The knob, anchored along the track by the value.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far one key press moves the value.</summary>
    public float KeyStep { get; set; } = 0.1f;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (loading saved settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void Set(float value, bool notify)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        // Steps land on round values (70 %, not 69.999 %).
        value = MathF.Round(value * 1000f) / 1000f;
        var changed = value != _value;
        _value = value;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    void Refresh()
    {
        if (Fill is not null) Fill.FillAmount = _value;
        if (Handle is not null)
        {
            Handle.AnchorMin = Handle.AnchorMin with { X = _value };
            Handle.AnchorMax = Handle.AnchorMax with { X = _value };
        }
    }

    internal override bool Step(int direction)
    {
        if (direction == 0) return false;
        Value = MathF.Round((_value + direction * KeyStep) / KeyStep) * KeyStep;
        return true;
    }

    internal override void PointerDrag(Vector2 screen)
    {
        if (!IsInteractable) return;
        var r = RectTransform.ScreenRect;
        if (r.Width <= 0) return;
        Value = (screen.X - r.X) / r.Width;
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        OnValueChanged = new UiEvent<float>();
        Fill = map(Fill) as Image;
        Handle = map(Handle) as RectTransform;
    }
}
