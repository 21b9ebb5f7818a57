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
public sealed class PlayScreen : UIPanel
{
    public static PlayScreen? Instance
    {
        get => PanelSlot<PlayScreen>.Value;
        private set => PanelSlot<PlayScreen>.Value = value;
    }

    public const string GrabPackPlacement = "Gravlo_GetGrabPack";

    public Label? levelLabel;
    public Label? money;
    public GameObject? getGrabPackButton;
    public Label? bonusLevelText;

    /// <summary>The remaining-enemies counter of the level display (the controller's).</summary>
    public EnemyRemain? enemyRemain;

    public override UI_PANEL GetID() => UI_PANEL.PlayScreen;

    public static PlayScreen? Show(LEVEL_TYPE levelType)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PlayScreen) is not PlayScreen panel) return null;
        Instance = panel;
        panel.Appear(levelType);
        return panel;
    }

    public void OnAppear(LEVEL_TYPE levelType) => Appear(levelType);

    void Appear(LEVEL_TYPE levelType)
    {
        base.OnAppear(0);
        Init(levelType);
    }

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
    public Label? bonusRuleText;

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

    public override void OnDisappear()
    {
        base.OnDisappear();
        // The counter is part of this overlay: the result screens do not show it.
        if (enemyRemain is not null && Alive(enemyRemain)) enemyRemain.GameObject.SetActive(false);
        Instance = null;
    }

    // ---- template ---------------------------------------------------------------------------------------------

    public static Template BuildTemplate() => PanelCatalogue.Make(UI_PANEL.PlayScreen, go =>
    {
        var panel = go.AddComponent<PlayScreen>();
        var frame = ScreenKit.Frame(go, panel).Transform;
        // The coins and the level title keep to the window's corners, as on the lobby.
        panel.money = ScreenKit.CoinCounter(go.Transform, new Vector2(0f, 0f), new Vector2(40, 48), 300).Text;
        var title = UiFactory.CreateLabel("Level", go.Transform, "LEVEL 1", 64, new Vector2(460, 90));
        title.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40, 52), new Vector2(460, 90));
        title.Alignment = TextAnchor.MiddleRight;
        title.BestFit = true;
        title.MinFontSize = 32;
        title.Wrap = false;
        panel.levelLabel = title;

        var hint = UiFactory.CreateLabel("Bonus Hint", frame, "", 96, new Vector2(1000, 150), UiPalette.Gold);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(1000, 150));
        hint.OutlineWidth = 12f;
        hint.Wrap = false;
        hint.BestFit = true;
        hint.MinFontSize = 48;
        panel.bonusLevelText = hint;
        var rule = UiFactory.CreateLabel("Bonus Rule", frame, "", 58, new Vector2(1000, 90));
        rule.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(1000, 90));
        rule.OutlineWidth = 9f;
        rule.Wrap = false;
        rule.BestFit = true;
        rule.MinFontSize = 32;
        panel.bonusRuleText = rule;

        // The rewarded offer: a grab pack for a video. It waits under the coins, in the open sky beside the sticker
        // board, where it never covers the floor the fight is on.
        var offer = UiFactory.CreateImage("Get Grab Pack", frame, SpriteFactory.RoundedPanel(UiPalette.Button(UiPalette.Purple) with { Radius = 44 }), Color.White, new Vector2(230, 250));
        offer.RectTransform.Place(new Vector2(0f, 0f), new Vector2(40, 200), new Vector2(230, 250));
        var button = offer.GameObject.AddComponent<Button>();
        var pack = UiFactory.CreateIcon("Pack", offer.Transform, Icons.Gift, 130);
        pack.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(130));
        var caption = UiFactory.CreateLabel("Caption", offer.Transform, "GRAB PACK", 40, new Vector2(210, 54));
        caption.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(210, 54));
        caption.BestFit = true;
        caption.Wrap = false;
        var ad = UiFactory.CreateImage("Ad Badge", offer.Transform, SpriteFactory.Circle(64, UiPalette.Green, UiPalette.Ink, 6), Color.White, new Vector2(76));
        ad.RaycastTarget = false;
        ad.RectTransform.Place(new Vector2(0f, 0f), new Vector2(-14, -14), new Vector2(76));
        UiFactory.CreateIcon("Video", ad.Transform, Icons.Video, 50).RectTransform.AnchoredPosition = new Vector2(0, -2);
        PanelKit.AddFeel(button, circle: false);
        panel.Bind(button, panel.GetGrabPack);
        pack.RectTransform.TweenRotation(8f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        panel.getGrabPackButton = offer.GameObject;
    });
}
