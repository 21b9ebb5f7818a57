using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// One row of the rank ladder (also the player's own): "#" and the rank, a name, the kills and the rank title with
/// its icon. Rank and kills come from the two curves of <see cref="RankCurve"/>, so every made-up opponent has the
/// kills that would put the player at their rank.
/// </summary>
public sealed class RankListItem : NBMonobehavior
{
    /// <summary>The row's own rectangle.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public Label? rankText { get; private set; }
    Label? nameText;
    public Label? killText;
    Label? metaRankText;
    Image? rankIcon;
    public CanvasGroup? group;
    RankCurve rankToKillCurve = RankCurve.RankToKill;
    RankCurve killToRankCurve = RankCurve.KillToRank;

    public int rank;
    public int kill { get; private set; }
    public bool isPlayer;

    /// <summary>Scale between kills and curve time.</summary>
    public const float Noise = 1.054321f;

    readonly float _noise = Noise;

    public int KillToRank(int k) => Math.Max(1, (int)Math.Floor(killToRankCurve.Evaluate(_noise * (double)k)));

    public int RankToKill(int r) => Math.Max(0, (int)Math.Round(rankToKillCurve.Evaluate(r + 0.9) / _noise, MidpointRounding.ToEven));

    /// <summary>The ladder's rank for a kill count.</summary>
    public static int RankOf(int kills) => Math.Max(1, (int)Math.Floor(RankCurve.KillToRank.Evaluate(Noise * (double)kills)));

    /// <summary>The ladder's kill count for a rank.</summary>
    public static int KillsOf(int rank) => Math.Max(0, (int)Math.Round(RankCurve.RankToKill.Evaluate(rank + 0.9) / Noise, MidpointRounding.ToEven));

    /// <summary>True when the row is shown (rows above rank 1 are see-through).</summary>
    public bool Visible => group is null || group.Alpha > 0f;

    public void InitByRank(int initRank, bool isPlayer)
    {
        this.isPlayer = isPlayer;
        if (initRank <= 0)
        {
            rank = initRank;
            if (group is not null) group.Alpha = 0f;
            return;
        }
        if (group is not null) group.Alpha = 1f;
        rank = initRank;
        kill = RankToKill(initRank);
        FillTexts();
    }

    public void InitByKill(int initKill, bool isPlayer)
    {
        this.isPlayer = isPlayer;
        if (group is not null) group.Alpha = 1f;
        kill = Math.Max(0, initKill);
        rank = KillToRank(kill);
        FillTexts();
    }

    /// <summary>The name shown for a row: the player's saved name ("Player" when empty) or the ladder's name for the rank.</summary>
    public static string NameFor(int rank, bool isPlayer)
    {
        if (isPlayer)
        {
            var n = Wallet.Current?.User.Name ?? "";
            return string.IsNullOrWhiteSpace(n) ? "Player" : n;
        }
        var names = ConfigManager.Instance?.Names;
        return names is null || names.Names.Count == 0 ? "Player " + rank : names.GetName(rank);
    }

    void FillTexts()
    {
        ShowRank(rank);
        if (nameText is not null) nameText.Text = NameFor(rank, isPlayer);
        ShowKills(kill);
        InitMetaRank(kill);
    }

    void ShowRank(int r)
    {
        if (rankText is not null) rankText.Text = "#" + Utils.ToFormatString(r);
    }

    void ShowKills(int k)
    {
        if (killText is not null) killText.Text = Utils.ToFormatString(k);
    }

    /// <summary>The highest title whose requirement <paramref name="killCount"/> meets.</summary>
    public static GameConfig.Rank? TitleFor(int killCount)
    {
        GameConfig.Rank? reached = null;
        foreach (var r in RankTitles.Ranks)
            if (killCount >= r.KillRequire) reached = r;
        return reached;
    }

    public void InitMetaRank(int killCount)
    {
        if (TitleFor(killCount) is not { } t) return;
        if (metaRankText is not null) metaRankText.Text = t.Text;
        if (rankIcon is not null) rankIcon.Sprite = RankTitles.IconOf(t);
    }

    /// <summary>After <paramref name="delay"/>, counts the shown rank and kills up to those of <paramref name="updatedKill"/> over <paramref name="duration"/>.</summary>
    public void UpdateRank(int updatedKill, float duration, float delay)
    {
        float r = rank;
        float k = kill;
        var toRank = KillToRank(updatedKill);
        Tween.To(() => r, v =>
        {
            r = v;
            ShowRank((int)MathF.Round(v));
        }, toRank, duration).SetDelay(delay).SetTarget(this).SetRealTime();
        Tween.To(() => k, v =>
        {
            k = v;
            ShowKills((int)MathF.Round(v));
        }, updatedKill, duration).SetDelay(delay).SetTarget(this).SetRealTime().OnComplete(() => InitMetaRank(updatedKill));
    }

    /// <summary>Remakes the kill-to-rank curve as the exact inverse of the rank-to-kill curve.</summary>
    public void InverseCurve() => killToRankCurve = rankToKillCurve.Inverse();

    protected override void OnDestroy() => Tween.KillByTarget(this);

    // ---- building ------------------------------------------------------------------------------------------------

    public const float Height = 112f;

    /// <summary>A row, <paramref name="width"/> wide: a rank badge, the name, the kills with a skull and the title with its icon.</summary>
    public static RankListItem Create(Transform parent, float width, bool isPlayer)
    {
        var fill = isPlayer ? UiPalette.Gold : Color.White;
        var bg = UiFactory.CreatePanel(isPlayer ? "Player Row" : "Row", parent,
            UiPalette.Button(fill) with { Radius = 30, Lip = 8, ShadowOffset = 6, BorderWidth = 6 }, new Vector2(width, Height));
        bg.RaycastTarget = false;
        var group = bg.GameObject.AddComponent<CanvasGroup>();
        var dark = isPlayer ? UiPalette.Ink : UiPalette.Ink;

        var badge = UiFactory.CreateImage("Badge", bg.Transform, SpriteFactory.Pill(80, new PanelStyle
        {
            Fill = isPlayer ? UiPalette.Orange : UiPalette.Blue, Border = UiPalette.Ink, BorderWidth = 5, Lip = 0, Gradient = 0.15f, ShadowOffset = 0,
        }), Color.White, new Vector2(236, 78));
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16, -4), new Vector2(236, 78));
        badge.RaycastTarget = false;
        var rank = UiFactory.CreateLabel("Rank", badge.Transform, "#1", 46);
        rank.RectTransform.Stretch(8);
        rank.BestFit = true;
        rank.MinFontSize = 20;
        rank.Wrap = false;

        var name = UiFactory.CreateLabel("Name", bg.Transform, "", 46, null, dark);
        name.OutlineWidth = 0;
        name.ShadowOffset = Vector2.Zero;
        name.Alignment = TextAnchor.MiddleLeft;
        name.BestFit = true;
        // Long ladder names shrink further rather than running under the skull.
        name.MinFontSize = 14;
        name.Wrap = false;
        name.RichText = false;
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(270, -4), new Vector2(width - 270 - 420, 80));

        var skull = Icons.Create("Skull", bg.Transform, Icons.Skull, 56);
        skull.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-340, -4), new Vector2(56));
        var kills = UiFactory.CreateLabel("Kills", bg.Transform, "0", 44);
        kills.Alignment = TextAnchor.MiddleLeft;
        kills.BestFit = true;
        kills.MinFontSize = 20;
        kills.Wrap = false;
        kills.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-184, -4), new Vector2(150, 70));

        // The medal above its title with a little air between them, so the title never sits on the ribbon's tail.
        var icon = UiFactory.CreateImage("Title Icon", bg.Transform, null, Color.White, new Vector2(70));
        icon.KeepProportions = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-65, 4), new Vector2(56));
        var title = UiFactory.CreateLabel("Title", bg.Transform, "", 24, new Vector2(150, 30));
        title.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-18, -12), new Vector2(150, 30));
        title.BestFit = true;
        title.MinFontSize = 14;
        title.Wrap = false;

        var item = bg.GameObject.AddComponent<RankListItem>();
        item.rankText = rank;
        item.nameText = name;
        item.killText = kills;
        item.metaRankText = title;
        item.rankIcon = icon;
        item.group = group;
        item.isPlayer = isPlayer;
        return item;
    }
}
