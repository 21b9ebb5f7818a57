using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The continue screen: a revive offer with a five-second countdown bar, then retry and skip. No flow of the game opens
/// it; it is there for <see cref="Show"/> alone.
/// </summary>
public sealed partial class ReviveScreen : Panel<ReviveScreen>, IPanelId
{
    public const float Countdown = 5f;

    public Button? ReviveBtn { get; private set; }
    public Button? RetryBtn { get; private set; }
    public Button? SkipBtn { get; private set; }
    public Image? timeRemainBar { get; private set; }
    public float remain = Countdown;

    // Set by the first skip of a showing: a second press (or a late reward) skips nothing more.
    bool _skipped;

    public static UI_PANEL Id => UI_PANEL.ContinueScreen;

    /// <summary>Shows the screen (again, after a skip left it out of sight: the panel manager brings it back up).</summary>
    public static ReviveScreen? Show(bool canRevive) => Open(p => p.Init(canRevive));

    public void Init(bool canRevive)
    {
        _skipped = false;
        remain = canRevive ? Countdown : -1f;
        if (timeRemainBar is not null) timeRemainBar.FillAmount = canRevive ? 1f : 0f;
        ReviveBtn?.GameObject.SetActive(canRevive);
        RetryBtn?.GameObject.SetActive(!canRevive);
        SkipBtn?.GameObject.SetActive(!canRevive);
        AnalyticManager.LogEvent(AnalyticEvent.LoseLevel, AnalyticParam.level, Math.Max(1, Wallet.Current?.Level ?? 1).ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (remain > 0)
        {
            remain -= Time.DeltaTime;
            if (timeRemainBar is not null) timeRemainBar.FillAmount = Math.Max(0f, remain / Countdown);
            return;
        }
        if (RetryBtn is { } retry && !retry.GameObject.ActiveSelf) retry.GameObject.SetActive(true);
        if (ReviveBtn is { } revive && revive.GameObject.ActiveSelf) revive.GameObject.SetActive(false);
        if (SkipBtn is { } skip && !skip.GameObject.ActiveSelf) skip.GameObject.SetActive(true);
    }

    // The buttons are bound while the screen is shown, and only then.
    protected override void RegisterEvent()
    {
        ReviveBtn?.OnClick.AddListener(Revive);
        RetryBtn?.OnClick.AddListener(Retry);
        SkipBtn?.OnClick.AddListener(SkipLevel);
    }

    protected override void UnregisterEvent()
    {
        ReviveBtn?.OnClick.RemoveListener(Revive);
        RetryBtn?.OnClick.RemoveListener(Retry);
        SkipBtn?.OnClick.RemoveListener(SkipLevel);
    }

    public void Revive()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        if (!GameManager.NetworkAvailable)
        {
            PopupNoInternet.Show();
            return;
        }
        if (!GameManager.EnableAds) OnCompleteAds(1);
        else AdManager.Instance?.ShowAdsReward(OnCompleteAds, "Gravlo_Revive", true);
    }

    public void OnCompleteAds(int result) => PlayScreen.Show(GameController.Instance?.currentLevelType ?? LEVEL_TYPE.DEFAULT);

    public void Retry()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        if (!GameManager.NetworkAvailable)
        {
            PopupNoInternet.Show();
            return;
        }
        if (GameManager.EnableAds) AdManager.Instance?.ShowInterstitial("Gravlo_Retry", AdEnums.ShowType.INTERSTITIAL);
        MainScreen.Show(LEVEL_TYPE.DEFAULT);
    }

    public void SkipLevel()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        if (!GameManager.NetworkAvailable)
        {
            PopupNoInternet.Show();
            return;
        }
        if (!GameManager.EnableAds) OnCompleteAdsSkip(1);
        else AdManager.Instance?.ShowAdsReward(OnCompleteAdsSkip, "Gravlo_SkipLevel", true);
    }

    /// <summary>The skip was granted: one level on, saved at once, and half a second later that level's lobby.</summary>
    public void OnCompleteAdsSkip(int result)
    {
        if (_skipped) return;
        _skipped = true;
        SkipBtn?.GameObject.SetActive(false);
        Wallet.Current?.AdvanceLevel();
        StartCoroutine(BackToMain());
    }

    System.Collections.IEnumerator BackToMain()
    {
        yield return new WaitForSeconds(0.5f);
        // The skipped level is behind the player: the lobby of the next one, never an empty screen.
        MainScreen.Show(LEVEL_TYPE.DEFAULT);
    }
}
