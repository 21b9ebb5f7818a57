/*
 * Draws a player's place between two kill ranks as a fill bar with an icon, title and requirement
 * at each end. Create builds the row with empty texts, and Init then picks the two ranks for a
 * kill count and stores their requirements as the bounds of the bar. Ratio turns a kill count into
 * a fill share from those bounds, both for the immediate fill in Init and for the animated one in
 * UpdateProgress. Init therefore has to run before UpdateProgress, and again whenever the pair of
 * ranks should change.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>The bar from the rank title reached to the next one, with both titles, their icons and their kill requirements.</summary>
public sealed class ProgressRank : NBMonobehavior
{
    /// <summary>The row's own rectangle.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public Image? fill;
    Image? currentRank, nextRank;
    public Label? currentRankText, nextRankText;
    public Label? currentRankRequire, nextRankRequire;

    /// <summary>
    /// Written only by Init and read by Ratio; while both are still zero, Ratio reports a full bar.
    /// </summary>
    int _currentRankRequire;
    int _nextRankRequire;

    static string Requirement(int kills) => Utils.ToFormatString(kills) + "\nkill" + (kills <= 0 ? "" : "s");

    public void Init(int currentKill)
    {
        string curText = "", curReq = "", nextText = "", nextReq = "";
        GameConfig.Rank? cur = null, next = null;
        _currentRankRequire = 0;
        _nextRankRequire = 0;
        // Relies on the ranks being sorted by rising KillRequire, since the first one out of reach
        // ends the search. With requirements 0, 50 and 150, 75 kills pass the first two and stop
        // at the third, leaving 50 and 150 as bounds.
        foreach (var r in RankTitles.Ranks)
        {
            if (currentKill >= r.KillRequire)
            {
                cur = r;
                curText = r.Text;
                curReq = Requirement(r.KillRequire);
                _currentRankRequire = r.KillRequire;
                continue;
            }
            next = r;
            nextText = r.Text;
            nextReq = Utils.ToFormatString(r.KillRequire) + "\nkills";
            _nextRankRequire = r.KillRequire;
            break;
        }
        if (curText == RankTitles.Top)
        {
            // At the top the bar shows the last step, full.
            curText = RankTitles.BelowTop;
            curReq = Utils.ToFormatString(RankTitles.BelowTopKills) + "\nkills";
            nextText = RankTitles.Top;
            nextReq = Utils.ToFormatString(RankTitles.TopKills) + "\nkills";
            _currentRankRequire = RankTitles.BelowTopKills;
            _nextRankRequire = RankTitles.TopKills;
            // The reached rank moves to the right end before cur is overwritten, otherwise its
            // icon would be lost.
            next = cur;
            cur = RankTitles.Ranks.FirstOrDefault(r => r.Text == RankTitles.BelowTop) ?? cur;
        }
        if (currentRankText is not null) currentRankText.Text = curText;
        if (currentRankRequire is not null) currentRankRequire.Text = curReq;
        if (nextRankText is not null) nextRankText.Text = nextText;
        if (nextRankRequire is not null) nextRankRequire.Text = nextReq;
        if (currentRank is not null && cur is not null) currentRank.Sprite = RankTitles.IconOf(cur);
        if (nextRank is not null && next is not null) nextRank.Sprite = RankTitles.IconOf(next);
        if (fill is not null) fill.FillAmount = Ratio(currentKill);
    }

    /// <summary>How far <paramref name="kills"/> is from the reached title to the next, 0 to 1.</summary>
    public float Ratio(int kills)
    {
        // With bounds 50 and 150, 75 kills give 25 / 100 = 0.25. An empty or negative span returns
        // full, which also avoids dividing by zero.
        var span = _nextRankRequire - _currentRankRequire;
        if (span <= 0) return 1f;
        return Math.Clamp((kills - _currentRankRequire) / (float)span, 0f, 1f);
    }

    /// <summary>
    /// Animates only the fill, against the bounds of the last Init: kills past the next rank stop
    /// at a full bar, and titles stay unchanged.
    /// </summary>
    public void UpdateProgress(int currentKill, float duration, float delay)
    {
        if (fill is null) return;
        // Ends any earlier fill tween so that two don't write the same amount.
        Tween.KillByTarget(fill);
        fill.TweenFillAmount(Ratio(currentKill), duration).SetDelay(delay).SetEase(Ease.OutCubic).SetRealTime();
    }

    // ---- building ------------------------------------------------------------------------------------------------

    public static ProgressRank Create(Transform parent, float width)
    {
        var root = UiFactory.CreateRect("Rank Progress", parent, new Vector2(width, 200));
        var bar = UiFactory.CreateFillBar("Bar", root.Transform, new Vector2(width - 320, 64), UiPalette.Orange);
        // The fill sits inside a track, so the parent is placed to move both.
        bar.RectTransform.ParentRect!.Place(new Vector2(0.5f), new Vector2(0, -20), new Vector2(width - 320, 64));
        var p = root.GameObject.AddComponent<ProgressRank>();
        p.fill = bar;
        (p.currentRank, p.currentRankText, p.currentRankRequire) = End(root.Transform, 0f);
        (p.nextRank, p.nextRankText, p.nextRankRequire) = End(root.Transform, 1f);
        return p;
    }

    /// <summary>
    /// The side value is the horizontal anchor, 0 for left and 1 for right, and also picks the sign
    /// of the offsets so the ends mirror each other.
    /// </summary>
    static (Image Icon, Label Title, Label Require) End(Transform parent, float side)
    {
        var icon = UiFactory.CreateImage("Icon", parent, null, Color.White, new Vector2(120));
        icon.KeepProportions = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(side, 0f), new Vector2(side == 0 ? 20 : -20, 0), new Vector2(120));
        var title = UiFactory.CreateLabel("Title", parent, "", 34, new Vector2(180, 44));
        title.RectTransform.Place(new Vector2(side, 1f), new Vector2(side == 0 ? -10 : 10, -0), new Vector2(180, 44));
        title.BestFit = true;
        title.Wrap = false;
        title.MinFontSize = 16;
        var req = UiFactory.CreateLabel("Require", parent, "", 30, new Vector2(160, 76), UiPalette.Ink);
        req.OutlineWidth = 0;
        req.ShadowOffset = Vector2.Zero;
        req.LineSpacing = 0.85f;
        req.RectTransform.Place(new Vector2(side, 0f), new Vector2(side == 0 ? 150 : -150, -6), new Vector2(160, 76));
        req.Alignment = side == 0 ? TextAnchor.UpperLeft : TextAnchor.UpperRight;
        return (icon, title, req);
    }
}
