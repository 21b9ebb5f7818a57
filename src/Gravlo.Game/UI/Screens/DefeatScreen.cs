using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The screen of a lost level: a revive (ordinary levels) or a skip (bonus levels) for a rewarded ad at once, and a
/// retry with an interstitial after a short wait.
/// </summary>
public sealed partial class DefeatScreen : Panel<DefeatScreen>, IPanelId
{
    /// <summary>Seconds before the retry button shows.</summary>
    public const float RetryDelay = 3f;

    public Button? retryButton { get; private set; }
    public Button? skipLevelButton { get; private set; }
    public Label? levelLb;
    public Label? myGoldLb;
    public Label? reviveText { get; private set; }
    public RectTransform? skull;
    public int currentGold;
    public float timer = RetryDelay;
    public bool gotReward;

    public static UI_PANEL Id => UI_PANEL.DefeatScreen;

    public static DefeatScreen? Show() => Open(static p => p.Init());

    static LEVEL_TYPE LevelType => GameController.Instance?.currentLevelType ?? GameManager.CurrentLevelType;

    public void Init()
    {
        timer = RetryDelay;
        gotReward = false;
        var wallet = Wallet.Current;
        if (levelLb is not null) levelLb.Text = "Level " + Math.Max(1, wallet?.Level ?? 1).ToString(CultureInfo.InvariantCulture);
        currentGold = wallet?.Money ?? 0;
        retryButton?.GameObject.SetActive(false);
        wallet?.Save();
        if (myGoldLb is not null) myGoldLb.Text = Utils.ToFormatString(currentGold);
        if (reviveText is not null) reviveText.Text = LevelType != LEVEL_TYPE.DEFAULT ? "SKIP" : "REVIVE";
        if (skipLevelButton is not null) ScreenKit.PopIn(skipLevelButton.RectTransform, 0.25f);
        if (skull is not null) ScreenKit.PopIn(skull, 0.05f, 0.6f);
    }

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer < 0 && !gotReward && retryButton is { } retry && !retry.GameObject.ActiveSelf)
        {
            retry.GameObject.SetActive(true);
            ScreenKit.PopIn(retry.RectTransform);
        }
    }

    public void Retry() => LevelRetry.Retry();

    public void SkipLevel()
    {
        if (!GameManager.EnableAds)
        {
            OnCompleteAds(1);
            return;
        }
        AdManager.Instance?.ShowAdsReward(OnCompleteAds, "Gravlo_SkipLevel", true);
    }

    public void OnCompleteAds(int result)
    {
        // A reward that arrives after the player already went on (retry pressed meanwhile) pays nothing.
        if (!GameObject.ActiveInHierarchy || GUIManager.Instance?.GetCurrentScreen() != this) return;
        AnalyticManager.LogEvent(AnalyticEvent.SkipLevel);
        if (LevelType != LEVEL_TYPE.DEFAULT)
        {
            GameManager.Instance?.NextLevel();
            return;
        }
        GameController.Instance?.Revive();
        Hide();
    }
}
