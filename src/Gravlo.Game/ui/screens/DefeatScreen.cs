/*
 * Runs the choice after a defeat. Show takes the panel from GUIManager, stores it in Instance and
 * calls OnAppear, whose Init fills the labels and restarts the countdown that Update uses to
 * reveal the retry button. The big button goes through SkipLevel to OnCompleteAds, directly or by
 * way of a rewarded ad, and the level type decides there between the next level and a revive.
 * OnDisappear clears Instance.
 */
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The screen of a lost level: a revive (ordinary levels) or a skip (bonus levels) for a rewarded ad at once, and a
/// retry with an interstitial after a short wait.
/// </summary>
public sealed class DefeatScreen : UIPanel
{
    public static DefeatScreen? Instance
    {
        get => PanelSlot<DefeatScreen>.Value;
        private set => PanelSlot<DefeatScreen>.Value = value;
    }

    /// <summary>Seconds before the retry button shows.</summary>
    public const float RetryDelay = 3f;

    public Button? retryButton;
    public Button? skipLevelButton;
    public Label? levelLb;
    public Label? myGoldLb;
    public Label? reviveText;
    public RectTransform? skull;
    public int currentGold;
    public float timer = RetryDelay;
    public bool gotReward;

    public override UI_PANEL GetID() => UI_PANEL.DefeatScreen;

    public static DefeatScreen? Show()
    {
        // Null comes back when there is no GUIManager or it hands over no DefeatScreen, and
        // Instance is then left as it was.
        if (GUIManager.Instance?.NewPanel(UI_PANEL.DefeatScreen) is not DefeatScreen panel) return null;
        Instance = panel;
        panel.OnAppear();
        return panel;
    }

    public void OnAppear()
    {
        // Once isInited is set, another call changes nothing, so the retry countdown does not
        // start over.
        if (isInited) return;
        base.OnAppear(0);
        Init();
    }

    /// <summary>
    /// The running controller's level type wins; the manager's is used only when there is no
    /// controller.
    /// </summary>
    static LEVEL_TYPE LevelType => GameController.Instance?.currentLevelType ?? GameManager.CurrentLevelType;

    public void Init()
    {
        timer = RetryDelay;
        gotReward = false;
        var wallet = Wallet.Current;
        // A missing wallet or a level below 1 reads as "Level 1".
        if (levelLb is not null) levelLb.Text = "Level " + Math.Max(1, wallet?.Level ?? 1).ToString(CultureInfo.InvariantCulture);
        currentGold = wallet?.Money ?? 0;
        retryButton?.GameObject.SetActive(false);
        wallet?.Save();
        if (myGoldLb is not null) myGoldLb.Text = Utils.ToFormatString(currentGold);
        // This test must match the one in OnCompleteAds, or the button would promise a revive and
        // skip the level instead.
        if (reviveText is not null) reviveText.Text = LevelType != LEVEL_TYPE.DEFAULT ? "SKIP" : "REVIVE";
        if (skipLevelButton is not null) ScreenKit.PopIn(skipLevelButton.RectTransform, 0.25f);
        if (skull is not null) ScreenKit.PopIn(skull, 0.05f, 0.6f);
    }

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        // The timer keeps falling below zero, so the ActiveSelf test is what keeps the pop-in from
        // starting again on every later frame.
        if (timer < 0 && !gotReward && retryButton is { } retry && !retry.GameObject.ActiveSelf)
        {
            retry.GameObject.SetActive(true);
            ScreenKit.PopIn(retry.RectTransform);
        }
    }

    public void Retry()
    {
        // The retry waits for no callback from the interstitial, so it also goes ahead with ads
        // off or no AdManager.
        if (GameManager.EnableAds) AdManager.Instance?.ShowInterstitial("Gravlo_ClaimNormal", AdEnums.ShowType.INTERSTITIAL);
        GameManager.Instance?.Retry();
    }

    public void SkipLevel()
    {
        if (!GameManager.EnableAds)
        {
            // With ads off the reward is granted at once through the ad's own callback, so both
            // ways pass the same screen check and log the same event.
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
            // A bonus level leaves the method here without calling Hide; only the revive below
            // hides the panel itself.
            GameManager.Instance?.NextLevel();
            return;
        }
        GameController.Instance?.Revive();
        Hide();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        Instance = null;
    }

    // ---- template ---------------------------------------------------------------------------------------------

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.DefeatScreen, go =>
    {
        var panel = go.AddComponent<DefeatScreen>();
        // The sting is the screen's opening sound, in place of the usual whoosh, not a second sound over it.
        panel.typeOpenSound = TYPE_SOUND.LOSE;
        ScreenKit.Dim(go.Transform, new Color(0.22f, 0.03f, 0.1f, 0.55f)).Transform.SetAsFirstSibling();
        var frame = ScreenKit.Frame(go, panel).Transform;
        // In the window's corner, where the lobby and the play screen keep it, so it never jumps in a wide window.
        var coins = ScreenKit.CoinCounter(go.Transform, new Vector2(0f, 0f), new Vector2(40, 48));
        panel.myGoldLb = coins.Text;

        ScreenKit.Ribbon(frame, "YOU FELL!", UiPalette.Red, new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(760, 180), 110);
        var level = UiFactory.CreateLabel("Level", frame, "Level 1", 70, new Vector2(700, 100));
        level.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 430), new Vector2(700, 100));
        panel.levelLb = level;
        var skull = UiFactory.CreateIcon("Skull", frame, Icons.Skull, 330);
        skull.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(330));
        panel.skull = skull.RectTransform;

        panel.skipLevelButton = ScreenKit.BigButton(panel, frame, "REVIVE", UiPalette.Green, new Vector2(0.5f, 0f), new Vector2(0, 1000), new Vector2(620, 180), panel.SkipLevel, Icons.Video, 80);
        panel.reviveText = ScreenKit.LabelOf(panel.skipLevelButton);
        panel.retryButton = ScreenKit.BigButton(panel, frame, "RETRY", UiPalette.Orange, new Vector2(0.5f, 0f), new Vector2(0, 1230), new Vector2(440, 140), panel.Retry, Icons.Arrow, 64);
        // Starts hidden, as Init also leaves it, because Update pops the button in only while it
        // is inactive.
        panel.retryButton.GameObject.SetActive(false);
    });
}
