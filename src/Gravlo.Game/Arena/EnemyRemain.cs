using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The row of enemy icons of the falling-floor level: one per bot, lit while that many bots are still in play.</summary>
public sealed class EnemyRemain : NBMonobehavior
{
    public readonly List<Image> enemyIcons = new();

    /// <summary>The icon of a bot still in play, and of a bot that is out.</summary>
    public Sprite? alive, death;

    /// <summary>Makes the icons once a level's bots are known: one per spawn, laid out by the row's layout.</summary>
    public Func<int, Image>? makeIcon;

    /// <summary>
    /// Builds <paramref name="count"/> icons, all alive, with the row hidden: the level is built behind the lobby, and
    /// the row belongs to the play screen, which shows it once the level starts.
    /// </summary>
    public void Build(int count)
    {
        foreach (var icon in enemyIcons)
            if (Alive(icon)) Destroy(icon.GameObject);
        enemyIcons.Clear();
        if (makeIcon is not null)
            for (var i = 0; i < count; i++) enemyIcons.Add(makeIcon(i));
        GameObject.SetActive(false);
        UpdateStatus();
    }

    /// <summary>Icon i shows <see cref="alive"/> while i is below the number of living bots, else <see cref="death"/>.</summary>
    public void UpdateStatus()
    {
        var n = GameController.Instance?.GetBots().Count ?? 0;
        for (var i = 0; i < enemyIcons.Count; i++)
        {
            var icon = enemyIcons[i];
            if (!Alive(icon)) continue;
            var living = i < n;
            icon.Sprite = living ? alive : death;
            icon.Color = living ? Color.White : new Color(1f, 1f, 1f, 0.85f);
        }
    }
}
