namespace Gravlo.Game;

/// <summary>
/// Where a panel keeps its static <c>Instance</c> while it is shown: registered with the running game (see
/// <see cref="Services"/>) rather than in a process-wide static, so a new run (or test) starts with no panel shown.
/// </summary>
public static class PanelSlot<T> where T : UIPanel
{
    public static T? Value
    {
        get => Services.Get<T>();
        set
        {
            if (value is not null) Services.Register(value);
            else if (Services.Get<T>() is { } shown) Services.Unregister(shown);
        }
    }
}
