using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The lobby's level-progress bar: this level's theme, the theme four levels on, and a bar that fills a quarter per
/// level of the block of four.
/// </summary>
public sealed class ProgressBar : NBMonobehavior
{
    public Image? currentTheme;
    public Image? nextTheme;
    public Image? progress;

    public void Init()
    {
        var level = GameManager.HasInstance ? GameManager.Instance?.Data?.User.Level ?? 1 : 1;
        var levels = Cfg?.Levels;
        var count = levels?.Count ?? 0;
        if (count > 0)
        {
            if (currentTheme is not null && levels![Mod(level - 1, count)].Theme?.Icon is { } now) currentTheme.Sprite = now;
            if (nextTheme is not null && levels![Mod(level + 3, count)].Theme?.Icon is { } next) nextTheme.Sprite = next;
        }
        if (progress is not null) progress.FillAmount = (Mod(level - 1, 4) + 1) * 0.25f;
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;
}
