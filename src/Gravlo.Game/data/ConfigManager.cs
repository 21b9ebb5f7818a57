using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game;

/// <summary>
/// Holds the authored configuration for the whole run. It is filled from the game's content when it is created;
/// content that fails its checks stops start-up with a message naming the broken entry.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    public GameConfig Game = null!;
    public SoundConfig Audio = null!;
    public List<LevelConfig> Levels = null!;

    /// <summary>Skins in unlock order; entry 0 is owned from the start.</summary>
    public List<SkinConfig> Skins = null!;

    public List<BackpackConfig> Backpacks = null!;
    public List<ThemeConfig> Themes = null!;
    public PanelInstance Panels = null!;

    /// <summary>Display names of the bots and the rank ladder.</summary>
    public NamePool Names = null!;

    protected override void Awake()
    {
        base.Awake();
        if (Game is null) Apply(GameContent.Load());
    }

    /// <summary>Takes a checked content set.</summary>
    public void Apply(GameContentSet content)
    {
        Game = content.Game;
        Audio = content.Audio;
        Levels = content.Levels;
        Skins = content.Skins;
        Backpacks = content.Backpacks;
        Themes = content.Themes;
        Panels = content.Panels;
        Names = content.Names;
        GameContent.Dress(content);
        _iconsMade = false;
        // A window photographs the models now, while the game loads, so the shop never waits for them. Headless runs
        // (tests, tools) mostly never open the shop, so they make the flat stand-ins only when first asked.
        if (Engine.Engine.Current is { } engine && IconRenderer.For(engine) is not FlatIconRenderer) MakeIcons();
    }

    bool _iconsMade;

    /// <summary>
    /// Gives every skin and backpack its icon, rendered from its model with the engine's icon renderer; only the first
    /// call after the content is applied does any work.
    /// </summary>
    public void MakeIcons()
    {
        if (_iconsMade) return;
        _iconsMade = true;
        ContentIcons.Give(Skins, Backpacks, IconRenderer.For(Engine.Engine.Require()));
    }

    public Sprite? GetSkinIcon(SKIN id)
    {
        MakeIcons();
        foreach (var s in Skins)
            if (s.ID == id) return s.Icon;
        return null;
    }

    public Sprite? GetBackpackIcon(BACKPACK id)
    {
        MakeIcons();
        foreach (var b in Backpacks)
            if (b.ID == id) return b.Icon;
        return null;
    }

    /// <summary>A locked skin chosen at random, or the starting skin when every skin is unlocked.</summary>
    public SKIN GetRandomLockedSkin()
    {
        var status = GameManager.Instance?.Data?.User.SkinStatus;
        if (status is null) return SKIN.DEFAULT;
        var locked = new List<int>();
        // A record from a later version may hold entries past our last skin; those are no skin to give.
        var skinCount = Enum.GetValues<SKIN>().Length;
        for (var i = 0; i < status.Count && i < skinCount; i++)
            if (status[i] == 0) locked.Add(i);
        return locked.Count == 0 ? SKIN.DEFAULT : (SKIN)Utils.GetRandom(locked);
    }

    /// <summary>A locked backpack chosen at random, or none when every backpack is unlocked.</summary>
    public BACKPACK GetRandomLockedBackpack()
    {
        var status = GameManager.Instance?.Data?.User.BackPackStatus;
        if (status is null) return BACKPACK.NONE;
        var locked = new List<int>();
        // The last entry of the list belongs to no backpack.
        for (var i = 0; i <= (int)BACKPACK.BACKPACK8 && i < status.Count; i++)
            if (status[i] == 0) locked.Add(i);
        return locked.Count == 0 ? BACKPACK.NONE : (BACKPACK)Utils.GetRandom(locked);
    }
}
