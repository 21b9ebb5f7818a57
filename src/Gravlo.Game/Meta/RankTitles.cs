using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The titles of the rank ladder and the icon each shows.</summary>
public static class RankTitles
{
    public const string Top = "Immortal";
    public const string BelowTop = "Gold I";
    public const int TopKills = 3000;
    public const int BelowTopKills = 2000;

    public static IReadOnlyList<GameConfig.Rank> Ranks => ConfigManager.Instance?.Game?.Ranks ?? (IReadOnlyList<GameConfig.Rank>)Array.Empty<GameConfig.Rank>();

    /// <summary>The title's own icon, or a medal by its name when it has none.</summary>
    public static Sprite? IconOf(GameConfig.Rank rank) => rank.Icon ?? Icons.Atlas.Get(IconNameOf(rank.Text));

    public static string IconNameOf(string title)
    {
        if (title.StartsWith("Bronze", StringComparison.OrdinalIgnoreCase)) return Icons.MedalBronze;
        if (title.StartsWith("Silver", StringComparison.OrdinalIgnoreCase)) return Icons.MedalSilver;
        if (title.StartsWith("Gold", StringComparison.OrdinalIgnoreCase)) return Icons.MedalGold;
        if (title.StartsWith("Platinum", StringComparison.OrdinalIgnoreCase)) return Icons.MedalTop;
        if (title.StartsWith("Diamond", StringComparison.OrdinalIgnoreCase)) return Icons.Gem;
        return title.Equals(Top, StringComparison.OrdinalIgnoreCase) ? Icons.Crown : Icons.Trophy;
    }
}
