namespace Gravlo.Game;

/// <summary>
/// The game's debug lines. They go to the engine log at debug level, so an ordinary run drops them and
/// <c>--log-level debug</c> shows them. Warnings and errors passed here are debug chatter too (real problems are
/// written to the log directly); the colour tag only matters in consoles that draw it, so it is left out.
/// </summary>
public static class NBDebug
{
    public static void Log(string message) => Gravlo.Engine.Log.Debug(message);

    public static void Log(string message, NBColor color)
    {
        _ = color;
        Gravlo.Engine.Log.Debug(message);
    }

    public static void LogWarning(string message) => Gravlo.Engine.Log.Debug("warning: " + message);

    public static void LogError(string message) => Gravlo.Engine.Log.Debug("error: " + message);
}
