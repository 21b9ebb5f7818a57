using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>One of a group of tabs or choices: its objects show while it is on, and turning on runs its event.</summary>
public sealed class UIToggle : ScriptBehaviour
{
    public UIToggleGroup? group;
    public readonly List<GameObject?> toggleObj = new();
    public readonly List<Action> OnToggleEvent = new();

    /// <summary>True after the last <see cref="Toggle"/> turned it on.</summary>
    public bool IsOn { get; private set; }

    public void Select() => group?.Select(this);

    public void Toggle(bool on)
    {
        IsOn = on;
        foreach (var o in toggleObj) o?.SetActive(on);
        if (on)
            foreach (var e in OnToggleEvent.ToArray()) e();
        if (group is { ScaleDiff: true } && GameObject.GetComponent<RectTransform>() is { } rt) rt.Scale = new Vector2(on ? 1f : 0.8f);
    }
}

/// <summary>Toggles of which one is on; with <see cref="ScaleDiff"/> the others shrink to 0.8.</summary>
public sealed class UIToggleGroup : ScriptBehaviour
{
    public readonly List<UIToggle> listToggle = new();
    public bool ScaleDiff;

    public void Select(UIToggle toggle)
    {
        foreach (var t in listToggle.ToArray()) t.Toggle(t == toggle);
    }
}
