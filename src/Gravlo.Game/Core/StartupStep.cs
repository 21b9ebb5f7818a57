using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// One step of a manager's start-up. A fault in it is logged in one line (the details at debug level) and the
/// start-up carries on with the next step, so one bad file or one broken service never leaves a blank window.
/// </summary>
public static class StartupStep
{
    /// <summary>Runs <paramref name="step"/>; false when it failed.</summary>
    public static bool Run(string what, Action step)
    {
        try
        {
            step();
            return true;
        }
        // Anything a step throws is caught on purpose: this is the boundary where a manager's start-up must go on.
        catch (Exception e) when (e is not (OutOfMemoryException or StackOverflowException or AccessViolationException))
        {
            Log.Error($"start-up: {what} failed ({e.GetType().Name}: {e.Message}); carrying on without it");
            Log.Debug($"start-up: {what}: {e}");
            return false;
        }
    }
}
