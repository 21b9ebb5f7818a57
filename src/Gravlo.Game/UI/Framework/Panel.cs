namespace Gravlo.Game;

/// <summary>What names a panel before there is one: the identifier its template and the panel manager know it by.</summary>
public interface IPanelId
{
    static abstract UI_PANEL Id { get; }
}

/// <summary>
/// The base of every screen and popup the game opens by name. It holds the showing once:
/// <list type="number">
/// <item>the panel's static <c>Show(...)</c> calls <see cref="Open"/> with what to do once it has appeared;</item>
/// <item>the panel manager makes the panel (first time) or reuses it, registers it as shown and brings it up;</item>
/// <item>it becomes <see cref="Instance"/> until it closes;</item>
/// <item>it appears (transition, listeners, opening sound, a timed close when asked) and then runs that set-up,
/// unless it is a panel that <see cref="StaysWhileShown"/> and is up already.</item>
/// </list>
/// A panel's own file keeps its logic; its template lives beside it in <c>*.Layout.cs</c>.
/// </summary>
public abstract class Panel<T> : UIPanel where T : Panel<T>, IPanelId
{
    /// <summary>The panel while it is shown; none once it closes (and in a new run).</summary>
    public static T? Instance
    {
        get => PanelSlot<T>.Value;
        private set => PanelSlot<T>.Value = value;
    }

    public sealed override UI_PANEL GetID() => T.Id;

    /// <summary>
    /// True for a panel that a further <c>Show</c> leaves as it is while it is up: no second appearance and no
    /// second set-up. False (the default): every <c>Show</c> plays its appearance and set-up again.
    /// </summary>
    protected virtual bool StaysWhileShown => false;

    /// <summary>
    /// Shows the panel: brought up by the panel manager, made <see cref="Instance"/>, then it appears and
    /// <paramref name="opened"/> sets it up; <paramref name="dismissTimer"/> above 0 closes it after that many
    /// seconds. Null when the manager has no such panel.
    /// </summary>
    protected static T? Open(Action<T>? opened = null, float dismissTimer = 0f)
    {
        if (GUIManager.Instance?.NewPanel(T.Id) is not T panel) return null;
        Instance = panel;
        if (panel.isInited) return panel;
        panel.OnAppear(dismissTimer);
        panel.isInited = panel.StaysWhileShown;
        opened?.Invoke(panel);
        return panel;
    }

    /// <summary>Its listeners removed, then <see cref="OnClosing"/>, then it is no longer <see cref="Instance"/>.</summary>
    public sealed override void OnDisappear()
    {
        base.OnDisappear();
        OnClosing();
        Instance = null;
    }

    /// <summary>What the panel undoes as it closes, while it is still <see cref="Instance"/>.</summary>
    protected virtual void OnClosing() { }
}
