using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The overlay while a level runs: the level title, the coins, the rewarded grab-pack offer on ordinary levels, the
/// hint of a bonus level and (on the falling floor) the enemy counter. Only its offer takes presses; the rest of the
/// window belongs to the joystick.
/// </summary>
public sealed partial class PlayScreen : Panel<PlayScreen>, IPanelId
{
    // The arrows and the stick move the player here.
    protected override bool GameKeys => true;

    public const string GrabPackPlacement = "Gravlo_GetGrabPack";

    public Label? levelLabel;
    public Label? money;
    public GameObject? getGrabPackButton { get; private set; }
    public Label? bonusLevelText { get; private set; }

    /// <summary>The remaining-enemies counter of the level display (the controller's).</summary>
    public EnemyRemain? enemyRemain;

    public static UI_PANEL Id => UI_PANEL.PlayScreen;

    public static PlayScreen? Show(LEVEL_TYPE levelType) => Open(p => p.Init(levelType));

    /// <summary>
    /// The hint of a level type: "SMASH THEM ALL!" on the grab-pack level, "DON'T Fall!" on the falling floor,
    /// "BOMBS!" under the bomb rain.
    /// </summary>
    public static string HintOf(LEVEL_TYPE type) => type switch
    {
        LEVEL_TYPE.BONUS => "SMASH THEM ALL!",
        LEVEL_TYPE.BONUS_FALL => "DON'T Fall!",
        LEVEL_TYPE.BONUS_BOMB => "BOMBS!",
        _ => "",
    };

    /// <summary>The one line under a bonus level's hint that says how it is played (nothing on an ordinary level).</summary>
    public static string RuleOf(LEVEL_TYPE type) => type switch
    {
        LEVEL_TYPE.BONUS => "Let go to SMASH!",
        LEVEL_TYPE.BONUS_FALL => "Keep moving, tiles crumble!",
        LEVEL_TYPE.BONUS_BOMB => "Dodge the red rings!",
        _ => "",
    };

    /// <summary>The line under the bonus-level hint.</summary>
    public Label? bonusRuleText { get; private set; }

    public void Init(LEVEL_TYPE levelType)
    {
        var level = Math.Max(1, Wallet.Current?.Level ?? 1);
        if (money is not null) money.Text = Utils.ToFormatString(Wallet.Current?.Money ?? 0);
        if (levelLabel is not null) levelLabel.Text = ScreenKit.Title(levelType, level);
        getGrabPackButton?.SetActive(levelType == LEVEL_TYPE.DEFAULT);
        if (getGrabPackButton?.GetComponent<RectTransform>() is { } offer) ScreenKit.PopIn(offer, 0.3f);
        enemyRemain ??= GameController.Instance?.enemyRemain;
        enemyRemain?.GameObject.SetActive(levelType == LEVEL_TYPE.BONUS_FALL);
        if (bonusLevelText is not null)
        {
            bonusLevelText.Text = HintOf(levelType);
            var rt = bonusLevelText.RectTransform;
            if (bonusLevelText.Text.Length > 0) ScreenKit.PopIn(rt, 0.15f, 0.6f);
        }
        if (bonusRuleText is not null)
        {
            bonusRuleText.Text = RuleOf(levelType);
            if (bonusRuleText.Text.Length > 0) ScreenKit.PopIn(bonusRuleText.RectTransform, 0.3f, 0.6f);
        }
    }

    public void GetGrabPack()
    {
        if (!GameManager.EnableAds)
        {
            OnReward(1);
            return;
        }
        AdManager.Instance?.ShowAdsReward(OnReward, GrabPackPlacement, true);
        AnalyticManager.LogEvent(AnalyticEvent.GetGrabPack);
    }

    public void OnReward(int i)
    {
        Player.Instance?.EnableGrabPack();
        getGrabPackButton?.SetActive(false);
    }

    protected override void OnClosing()
    {
        // The counter is part of this overlay: the result screens do not show it.
        if (enemyRemain is not null && Alive(enemyRemain)) enemyRemain.GameObject.SetActive(false);
    }
}
