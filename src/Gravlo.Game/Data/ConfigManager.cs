using Gravlo.Engine.Rendering;
using Gravlo.Engine;
using Gravlo.Game.Content.Art;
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
        _iconsMade = false;
        _content = content;
        _dressed = false;
        // A window paints the art on the worker threads and photographs the models a few a frame, so the first
        // frame and the loading screen never wait for either; the loader dresses the content before the level
        // scene comes in. Headless runs (tests, tools) dress it now and make the flat icon stand-ins only when
        // first asked.
        if (Engine.Engine.Current is { } engine && IconRenderer.For(engine) is not FlatIconRenderer)
        {
            _painting = Task.Run(() => ThemeArt.PaintAll());
            // Then the count-down's digits, outside what the loader waits for: the first level's count-down shows
            // them at once instead of painting each on the main thread mid-play. A digit whose painting fails here
            // fails again where it is first shown, as before.
            _ = _painting.ContinueWith(static _ => CountDownDigits.PaintAll(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            StartCoroutine(MakeIconsOverFrames(++_iconRound, Skins, Backpacks));
        }
        else
        {
            _painting = null;
            EnsureDressed();
        }
    }

    GameContentSet? _content;
    Task? _painting;
    bool _dressed;
    bool _iconsMade;
    int _iconRound;

    /// <summary>Whether the content has its pictures yet.</summary>
    public bool IsDressed => _dressed;

    /// <summary>
    /// Dresses the content once its art is painted; false (and nothing done) while the painting is still going, so
    /// a loader can keep its screen moving. A painting that failed on a worker is dressed anyway: the fault then
    /// surfaces here, on the main thread, as it did when everything was painted before the first frame.
    /// </summary>
    public bool TryDress()
    {
        if (_dressed) return true;
        if (_painting is { IsCompleted: false }) return false;
        EnsureDressed();
        return true;
    }

    /// <summary>
    /// Gives the content its pictures now. Anything still being painted on a worker is waited for (the art's own
    /// caches hand over the finished picture); anything never painted is painted here.
    /// </summary>
    public void EnsureDressed()
    {
        if (_dressed || _content is null) return;
        if (_painting is { IsFaulted: true } failed)
            Log.Error($"painting the art ahead failed: {failed.Exception?.GetBaseException()}");
        GameContent.Dress(_content);
        _dressed = true;
    }

    // One photograph a frame: each is a few milliseconds, all of them at once a visible stall.
    System.Collections.IEnumerator MakeIconsOverFrames(int round, List<SkinConfig> skins, List<BackpackConfig> backpacks)
    {
        var renderer = IconRenderer.For(Engine.Engine.Require());
        // Stops early once someone needed them all at once, or newer content took over.
        bool Current() => round == _iconRound && !_iconsMade;
        foreach (var skin in skins)
        {
            if (!Current()) yield break;
            skin.Icon ??= ContentIcons.Skin(skin.ID, renderer);
            yield return null;
        }
        foreach (var pack in backpacks)
        {
            if (!Current()) yield break;
            pack.Icon ??= ContentIcons.Backpack(pack.ID, renderer);
            yield return null;
        }
        if (Current()) _iconsMade = true;
    }

    /// <summary>
    /// Gives every skin and backpack its icon, rendered from its model with the engine's icon renderer; only the first
    /// call after the content is applied does any work (what the frame-by-frame photographing has not reached yet).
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
