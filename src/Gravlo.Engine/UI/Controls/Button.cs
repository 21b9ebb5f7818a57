namespace Gravlo.Engine.UI;

/// <summary>A control that does something when clicked.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised once per press that goes down and comes up on the button.</summary>
    public UiEvent OnClick { get; private set; } = new();

    internal override void Click() => OnClick.Invoke();

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        base.OnCloned(map);
        OnClick = new UiEvent();
    }
}
