namespace Gravlo.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one, unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : UiBehaviour
{
    List<Toggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on turns it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
                if (t.IsOn) return t;
            return null;
        }
    }

    internal void Add(Toggle t)
    {
        if (_toggles.Contains(t)) return;
        _toggles.Add(t);
        if (t.IsOn) TurnOthersOff(t, notify: true);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == keep || !t.IsOn) continue;
            // Going through the group's own switch-off rule would refuse; this is the group's decision.
            var allow = AllowSwitchOff;
            AllowSwitchOff = true;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
            AllowSwitchOff = allow;
        }
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        // Toggles join their copied group themselves.
        _toggles = new List<Toggle>();
    }
}
