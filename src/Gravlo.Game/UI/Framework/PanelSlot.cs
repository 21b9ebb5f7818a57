namespace Gravlo.Game;

/// <summary>
/// Where a panel keeps its static <c>Instance</c>: in the running game rather than in a process-wide static, so a new
/// run (or test) starts with no panel shown.
/// </summary>
public static class PanelSlot<T> where T : UIPanel
{
    sealed class Holder
    {
        public T? Value;
    }

    public static T? Value
    {
        get => RunState<Holder>.Peek()?.Value;
        set
        {
            if (value is null && RunState<Holder>.Peek() is null) return;
            RunState<Holder>.Get().Value = value;
        }
    }
}
