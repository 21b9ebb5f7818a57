namespace Gravlo.Engine.UI;

/// <summary>
/// An on/off control. <see cref="Checkmark"/> shows while on and <see cref="OffGraphic"/> while off (a sound icon and
/// its crossed-out twin, say). In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public sealed class Toggle : Selectable
{
    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public Graphic? Checkmark { get; set; }

    public Graphic? OffGraphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (loading saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
        }
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            RefreshGraphics();
            return;
        }
        if (!value && _group is { AllowSwitchOff: false } g && g.ActiveToggle == this) return;
        _isOn = value;
        if (value) _group?.TurnOthersOff(this, notify);
        RefreshGraphics();
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void RefreshGraphics()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
        if (OffGraphic is not null) OffGraphic.Enabled = !_isOn;
    }

    internal override void Click() => IsOn = !_isOn;

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        OnValueChanged = new UiEvent<bool>();
        Checkmark = map(Checkmark) as Graphic;
        OffGraphic = map(OffGraphic) as Graphic;
        var g = _group;
        _group = null;
        Group = map(g) as ToggleGroup ?? g;
    }

    internal override void OnRemovedInternal() => Group = null;
}
