using System.Numerics;

namespace Gravlo.Engine.UI;

/// <summary>
/// A one-line text box (the player's name). A click focuses it; while focused, typed characters go in at the end,
/// Backspace takes the last one off (repeating while held), Enter submits and lets go, Escape lets go, and a click
/// anywhere else lets go. <see cref="CharacterLimit"/> caps the length. A caret blinks at the end of the text.
/// </summary>
public sealed class InputField : Selectable
{
    string _text = "";
    double _focusTime, _nextRepeat;

    /// <summary>The label that shows the text (its colour tags are off, so players' text shows as typed).</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent is not null && _textComponent._caretOwner == this) _textComponent._caretOwner = null;
            _textComponent = value;
            if (value is not null) value._caretOwner = this;
            RefreshLabels();
        }
    }

    Label? _textComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>The blinking bar; it should be a child of <see cref="TextComponent"/>.</summary>
    public Image? Caret { get; set; }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Which typed characters are let in; null lets in every printable one.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    /// <summary>Seconds for one on-off blink of the caret.</summary>
    public float CaretBlinkPeriod { get; set; } = 1f;

    public bool IsFocused { get; internal set; }

    /// <summary>Raised on every edit with the new text.</summary>
    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised when Enter is pressed, with the text.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Raised when the field lets go of the keyboard, however that happens.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public InputField()
    {
        PressAnimation = false;
        PressedColor = Color.White;
    }

    /// <summary>The text; setting it trims it to the limit and raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                // Never cut between the two halves of an emoji or other character outside the basic plane.
                var cut = CharacterLimit;
                if (char.IsHighSurrogate(value[cut - 1]) && char.IsLowSurrogate(value[cut])) cut--;
                value = value[..cut];
            }
            if (value == _text) return;
            _text = value;
            RefreshLabels();
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Takes the keyboard (as a click would).</summary>
    public void Focus() => UiSystem.For(Engine.Require()).SetFocus(this);

    /// <summary>Lets go of the keyboard.</summary>
    public void Blur()
    {
        var ui = Engine.Current?.GetSystem<UiSystem>();
        if (ui?.FocusedField == this) ui.SetFocus(null);
    }

    internal void FocusChanged(bool focused, double now)
    {
        IsFocused = focused;
        _focusTime = now;
        RefreshLabels();
        if (!focused) OnEndEdit.Invoke(_text);
    }

    internal override void Click()
    {
        if (!IsFocused) Focus();
    }

    internal void RefreshLabels()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = _text;
        }
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>Applies this frame's keys while focused.</summary>
    internal void HandleKeys(InputState input, double now)
    {
        var typed = input.TypedCharacters;
        for (var i = 0; i < typed.Count; i++)
        {
            var c = typed[i];
            // A character outside the basic plane (an emoji) arrives as two halves; it goes in whole or not at all.
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= typed.Count || !char.IsLowSurrogate(typed[i + 1])) continue;
                var low = typed[++i];
                if (CharacterFilter is not null && (!CharacterFilter(c) || !CharacterFilter(low))) continue;
                if (CharacterLimit > 0 && _text.Length + 2 > CharacterLimit) break;
                Text = _text + c + low;
                _focusTime = now;
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c) || (CharacterFilter is not null && !CharacterFilter(c))) continue;
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit) break;
            Text = _text + c;
            _focusTime = now;
        }
        if (input.GetKeyDown(Key.Backspace))
        {
            Backspace(now);
            _nextRepeat = now + 0.45;
        }
        else if (input.GetKey(Key.Backspace) && now >= _nextRepeat)
        {
            Backspace(now);
            _nextRepeat = now + 0.05;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(_text);
            Blur();
        }
        else if (input.GetKeyDown(Key.Escape)) Blur();
    }

    void Backspace(double now)
    {
        if (_text.Length == 0) return;
        var n = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        Text = _text[..^n];
        _focusTime = now;
    }

    /// <summary>Puts the caret after the text and blinks it (called once the label is laid out).</summary>
    internal void PlaceCaret(double now)
    {
        if (Caret is null || TextComponent is null) return;
        var phase = (now - _focusTime) % Math.Max(CaretBlinkPeriod, 0.05);
        var visible = IsFocused && phase < CaretBlinkPeriod * 0.5;
        Caret.Enabled = visible;
        var layout = TextComponent.Layout;
        var label = TextComponent.RectTransform.Rect;
        var line = TextComponent.FontSize * TextLayout.LineHeightEm;
        var end = _text.Length == 0
            ? new Vector2(AlignedEmptyX(TextComponent.Alignment, label.Width), EmptyTop(TextComponent.Alignment, label.Height, line))
            : layout.EndPosition;
        var rt = Caret.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0, 0);
        rt.SizeDelta = new Vector2(MathF.Max(4f, TextComponent.FontSize * 0.08f), line * 0.9f);
        rt.AnchoredPosition = end + new Vector2(2f, line * 0.05f);
    }

    static float AlignedEmptyX(TextAnchor a, float width) => ((int)a % 3) switch { 0 => 0f, 1 => width * 0.5f, _ => width };

    static float EmptyTop(TextAnchor a, float height, float line) => ((int)a / 3) switch { 0 => 0f, 1 => (height - line) * 0.5f, _ => height - line };

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        OnValueChanged = new UiEvent<string>();
        OnSubmit = new UiEvent<string>();
        OnEndEdit = new UiEvent<string>();
        _textComponent = null;
        TextComponent = map(TextComponent) as Label;
        Placeholder = map(Placeholder) as Label;
        Caret = map(Caret) as Image;
        IsFocused = false;
    }
}
