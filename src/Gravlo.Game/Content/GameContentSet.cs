/*
 * Carries the authored configuration from GameContent.Build to validation and dressing; fields
 * start as empty objects, so a partly filled set holds no nulls.
 */
namespace Gravlo.Game;

/// <summary>Everything authored, as one set the configuration holder takes.</summary>
public sealed class GameContentSet
{
    public GameConfig Game = new();
    public SoundConfig Audio = new();
    public List<ThemeConfig> Themes = new();
    public List<LevelConfig> Levels = new();
    public List<SkinConfig> Skins = new();
    public List<BackpackConfig> Backpacks = new();
    public PanelInstance Panels = new();
    public NamePool Names = new(Array.Empty<string>());
}
