using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// Static-looking game state that really belongs to the running engine: the first read in a run makes it, and
/// disposing the host forgets it, so one test never sees another's game.
/// </summary>
internal static class RunState<T> where T : class, new()
{
    public static T Get()
    {
        var engine = Gravlo.Engine.Engine.Require();
        if (engine.TryGetSingleton<T>(out var state)) return state;
        state = new T();
        engine.SetSingleton(state);
        return state;
    }

    /// <summary>The state if this run made it already, without making it.</summary>
    public static T? Peek() => Gravlo.Engine.Engine.Current is { } e && e.TryGetSingleton<T>(out var s) ? s : null;
}
