namespace Gravlo.Engine.UI;

/// <summary>
/// A group of controls the keyboard and the gamepad move between (a screen, a popup). The topmost open scope that
/// holds a control that can take the focus owns the keys; controls outside every scope form one scope of their own.
/// A scope remembers its last focused control, so closing a popup gives the focus back where it was.
/// </summary>
public sealed class FocusScope : UiBehaviour
{
    /// <summary>Asked each frame whether the scope takes keys (a closing panel says no); unset, it always does.</summary>
    public Func<bool>? Accepts { get; set; }

    /// <summary>
    /// The arrow keys, the left stick, Enter and Space belong to the game here (a level being played) until Tab or
    /// the D-pad brings the focus ring up.
    /// </summary>
    public bool GameKeys { get; set; }

    /// <summary>The control a first key lands on (else the main action, else the first in reading order).</summary>
    public Selectable? DefaultFocus { get; set; }

    /// <summary>The screen's main thing (the lobby's play): Enter or A press it while the ring is hidden.</summary>
    public Selectable? MainAction { get; set; }

    internal Selectable? _last;

    internal bool IsOpen => IsActiveAndEnabled && (Accepts?.Invoke() ?? true);

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        DefaultFocus = map(DefaultFocus) as Selectable;
        MainAction = map(MainAction) as Selectable;
        _last = null;
        Accepts = null;
    }
}
