namespace Gravlo.Game;

/// <summary>The loading overlay as the scene loader sees it: the loader hides it once the new scene is up.</summary>
public interface ILoadingPanel
{
    void Hide();
}
