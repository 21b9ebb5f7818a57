using Gravlo.Engine;
using Gravlo.Game;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// The start-up screen doubling as the game's loading overlay: it stays up while the scene loader holds the gameplay
/// scene back, and goes when the loader hides it.
/// </summary>
public sealed class LoadingOverlay : ScriptBehaviour, ILoadingPanel
{
    StartupScreen? _screen;

    /// <summary>True while the overlay is drawn.</summary>
    public bool IsShowing => _screen is not null;

    /// <summary>Puts the overlay up in a survivor object so scene loads keep it.</summary>
    public static LoadingOverlay Show(Engine.Engine engine)
    {
        var go = new GameObject("Loading Overlay");
        DontDestroyOnLoad(go);
        var overlay = go.AddComponent<LoadingOverlay>();
        overlay._screen = new StartupScreen(engine.Time);
        engine.AddSystem(overlay._screen);
        return overlay;
    }

    public void Hide()
    {
        if (_screen is null) return;
        Engine.Engine.Require().RemoveSystem(_screen);
        _screen.Dispose();
        _screen = null;
    }

    protected override void OnDestroy() => Hide();
}
