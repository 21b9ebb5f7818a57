using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// After a won level: the player's place on a long ladder of made-up opponents, the bar to the next rank title, and
/// the level's kills to take (or three times as many through a rewarded ad). Taking them adds them to the lifetime
/// kills once, counts the rank up and scrolls the ladder so the player climbs past the opponents; the ladder also
/// scrolls with the mouse wheel and by dragging. OK closes the popup and starts the next level.
///
/// The ladder is two views of the same rows: the one above the player's fixed row shows the opponents ahead, the one
/// below shows those behind; both put the row at the player's rank behind the player's own row.
/// </summary>
public sealed partial class PopupRank : Panel<PopupRank>, IPanelId
{
    public const float Step = RankListItem.Height + 8f;

    public Label? killText;
    public ScrollRect? scrollRectTop, scrollRectBottom;
    public RectTransform? topContent, bottomContent;
    public RankListItem? playerRank { get; private set; }
    public GameObject? okButton, getKillButton, getX3KillButton;
    public Label? getKillLabel, getX3KillLabel;
    ProgressRank? progressRank;
    float rowWidth = 820f;

    int _levelKillCount;
    bool _taken;
    bool _added;
    bool _syncing;
    Coroutine? _build;
    List<RankListItem> _topListItems = new();
    List<RankListItem> _bottomListItems = new();

    public IReadOnlyList<RankListItem> TopRows => _topListItems;

    public IReadOnlyList<RankListItem> BottomRows => _bottomListItems;

    public static UI_PANEL Id => UI_PANEL.PopupRank;

    public static PopupRank? Show(int lvKillCount) => Open(p => p.Opened(lvKillCount));

    void Opened(int lvKillCount)
    {
        _taken = false;
        _added = false;
        lvKillCount = Math.Max(0, lvKillCount);
        if (killText is not null) killText.Text = lvKillCount.ToString(CultureInfo.InvariantCulture);
        if (getKillLabel is not null) getKillLabel.Text = "TAKE +" + Utils.ToFormatString(lvKillCount);
        if (getX3KillLabel is not null) getX3KillLabel.Text = "x3  +" + Utils.ToFormatString(lvKillCount * 3);
        Init(lvKillCount, true);
    }

    static GameData.UserData User => Wallet.Current?.User ?? new GameData().User;

    public void Init(int lvKillCount, bool firstInit)
    {
        if (_build is not null) StopCoroutine(_build);
        // The ladder is built from the kills before this level's are added.
        var before = _added ? User.KillCount - _levelKillCount : User.KillCount;
        _build = StartCoroutine(Build(lvKillCount, firstInit, before));
    }

    /// <summary>Adds the taken kills to the lifetime count once (written with the won level's other changes).</summary>
    void AddKills(long kills)
    {
        if (_added) return;
        _levelKillCount = Wallet.Add(0, kills);
        _added = true;
        Wallet.Current?.AddKills(kills);
    }

    IEnumerator Build(int lvKillCount, bool firstInit, int kills)
    {
        _topListItems = new List<RankListItem>();
        _bottomListItems = new List<RankListItem>();
        _levelKillCount = lvKillCount;
        okButton?.SetActive(false);
        getKillButton?.SetActive(!_taken);
        getX3KillButton?.SetActive(!_taken);
        progressRank?.Init(kills);
        playerRank?.InitByKill(kills, true);
        if (playerRank is not null)
        {
            Tween.KillByTarget(playerRank.RectTransform);
            playerRank.RectTransform.Scale = Vector2.One;
        }
        Clear(topContent);
        Clear(bottomContent);

        var old = RankListItem.RankOf(kills);
        var now = RankListItem.RankOf(Wallet.Add(kills, _levelKillCount));
        foreach (var r in LadderRanks(old, now))
        {
            if (topContent is not null) _topListItems.Add(MakeRow(topContent, _topListItems.Count, r));
        }
        if (bottomContent is not null)
            foreach (var row in _topListItems) _bottomListItems.Add(MakeRow(bottomContent, _bottomListItems.Count, row.rank));
        // Two more opponents above the ladder's first row, so the view ahead is full once the climb ends.
        if (topContent is not null)
            for (var k = 1; k <= 2; k++) MakeRow(topContent, -k, now - 2 - k);
        SizeContent(topContent, _topListItems.Count);
        SizeContent(bottomContent, _bottomListItems.Count);
        SnapBoth(old, instant: true);
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        SnapBoth(old, instant: true);
        _build = null;
        if (!firstInit) UpdateRankAnimation();
    }

    /// <summary>
    /// The ranks of the ladder's rows, best first, for a climb from <paramref name="old"/> to <paramref name="now"/>:
    /// two rows ahead, every rank passed (or, for a long climb, a sample of them), and two rows behind.
    /// </summary>
    public static List<int> LadderRanks(int old, int now)
    {
        var gap = old - now;
        var list = new List<int> { now - 2, now - 1 };
        if (gap <= 15)
        {
            for (var r = now; r <= old; r++) list.Add(r);
        }
        else
        {
            list.Add(now);
            list.Add(now + 1);
            list.Add(now + 2);
            for (var k = 0; k < 10; k++) list.Add(now + (int)Math.Round(k * gap / 11.0, MidpointRounding.ToEven));
            list.Add(old - 2);
            list.Add(old - 1);
            list.Add(old);
        }
        list.Add(old + 1);
        list.Add(old + 2);
        return list;
    }

    RankListItem MakeRow(RectTransform content, int index, int rank)
    {
        var item = RankListItem.Create(content.Transform, rowWidth, isPlayer: false);
        item.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, index * Step), new Vector2(rowWidth, RankListItem.Height));
        item.InitByRank(rank, false);
        return item;
    }

    static void SizeContent(RectTransform? content, int rows)
    {
        if (content is null) return;
        content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(1, rows) * Step);
    }

    static void Clear(RectTransform? content)
    {
        if (content is null) return;
        for (var i = content.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = content.Transform.GetChild(i).GameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    void SnapBoth(int rank, bool instant)
    {
        if (scrollRectTop is not null && _topListItems.FirstOrDefault(r => r.rank == rank) is { } t) SnapTo(scrollRectTop, t.RectTransform, instant);
        if (scrollRectBottom is not null && _bottomListItems.FirstOrDefault(r => r.rank == rank) is { } b) SnapTo(scrollRectBottom, b.RectTransform, instant);
    }

    public void UpdateRankAnimation()
    {
        AddKills(_levelKillCount);
        var kills = User.KillCount;
        playerRank?.UpdateRank(kills, 1f, 0.3f);
        progressRank?.UpdateProgress(kills, 1f, 0.3f);
        SnapBoth(RankListItem.RankOf(kills), instant: false);
    }

    /// <summary>The content position that puts <paramref name="child"/> behind the player's row.</summary>
    public float SnapTarget(ScrollRect scroller, RectTransform child)
    {
        var y = child.AnchoredPosition.Y;
        // The view above shows the rows ahead: the child's top meets its bottom edge. The view below shows the rows
        // behind: the child's bottom meets its top edge.
        return scroller == scrollRectBottom ? -(y + RankListItem.Height) : -y;
    }

    public void SnapTo(ScrollRect scroller, RectTransform child, bool instant)
    {
        if (scroller.Content is not { } content) return;
        scroller.StopMovement();
        var target = new Vector2(content.AnchoredPosition.X, SnapTarget(scroller, child));
        Tween.KillByTarget(content);
        if (instant)
        {
            content.AnchoredPosition = target;
            return;
        }
        if (playerRank is { } me)
        {
            var rt = me.RectTransform;
            Tween.KillByTarget(rt);
            rt.TweenScale(new Vector2(1.1f), 0.15f).SetRealTime();
            rt.TweenScale(Vector2.One, 0.15f).SetDelay(1.3f).SetRealTime().OnComplete(() =>
            {
                okButton?.SetActive(true);
                if (okButton?.GetComponent<RectTransform>() is { } ok)
                {
                    ok.Scale = Vector2.Zero;
                    ok.TweenScale(Vector2.One, 0.3f).SetEase(Ease.OutBack).SetRealTime();
                }
            });
        }
        content.TweenAnchoredPosition(target, 1f).SetDelay(0.3f).SetEase(Ease.InOutCubic).SetRealTime();
    }

    public void GetKill()
    {
        if (_taken) return;
        _taken = true;
        getKillButton?.SetActive(false);
        getX3KillButton?.SetActive(false);
        AddKills(_levelKillCount);
        Init(_levelKillCount, false);
    }

    public void GetX3Kill()
    {
        if (_taken) return;
        if (AdManager.Instance is { } ads) ads.ShowAdsReward(OnCompleteAds, "Gravlo_GetX3Kill", true);
        else OnCompleteAds(1);
        AnalyticManager.LogEvent(AnalyticEvent.UserGetX3Kill);
    }

    public void OnCompleteAds(int i)
    {
        // The reward of an ad that ends after the kills were taken pays nothing more.
        if (_taken || IsClosing) return;
        _taken = true;
        getKillButton?.SetActive(false);
        getX3KillButton?.SetActive(false);
        AddKills(_levelKillCount * 3L);
        Init(_levelKillCount, false);
    }

    /// <summary>OK: closes the popup and starts the next level, once; before the kills are taken and counted it does nothing.</summary>
    public override void Close()
    {
        if (IsClosing || okButton is { ActiveSelf: false }) return;
        base.Close();
        if (GameManager.HasInstance) GameManager.Instance?.NextLevel();
    }

    protected override void LateUpdate()
    {
        // Wheel or drag on one view moves both; neither wanders past the ends of the ladder.
        if (scrollRectTop?.Content is not { } top || scrollRectBottom?.Content is not { } bottom) return;
        if (Tween.IsTweeningTarget(top) || Tween.IsTweeningTarget(bottom)) return;
        if (_topListItems.Count == 0) return;
        var min = -(_topListItems.Count - 1) * Step;
        if (!scrollRectTop.IsDragging && !scrollRectBottom.IsDragging)
        {
            var y = Math.Clamp(top.AnchoredPosition.Y, min, 0f);
            if (y != top.AnchoredPosition.Y)
            {
                scrollRectTop.StopMovement();
                top.AnchoredPosition = top.AnchoredPosition with { Y = y };
            }
        }
        Sync(scrollRectTop, scrollRectBottom);
    }

    void Sync(ScrollRect from, ScrollRect to)
    {
        if (_syncing || from.Content is not { } a || to.Content is not { } b) return;
        _syncing = true;
        var y = from == scrollRectTop ? a.AnchoredPosition.Y - RankListItem.Height : a.AnchoredPosition.Y + RankListItem.Height;
        if (b.AnchoredPosition.Y != y) b.AnchoredPosition = b.AnchoredPosition with { Y = y };
        _syncing = false;
    }

    protected override void OnClosing()
    {
        if (_build is not null) StopCoroutine(_build);
        _build = null;
    }
}
