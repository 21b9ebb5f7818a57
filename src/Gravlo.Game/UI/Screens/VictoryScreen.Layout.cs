/*
 * Builds the victory screen's element tree as a template and stores in the panel's fields the
 * labels, buttons and rects that the rest of the class fills, shows and animates. The level and
 * amounts written here last only until Init sets the real ones for a showing. The two buttons lead
 * to ClaimAds and Claim, which pay through the coin flight; that is created last because it needs
 * the counter and the reward elements.
 */
using System.Globalization;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class VictoryScreen
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<VictoryScreen>();
        // The first sibling is drawn behind the others, so the half-transparent dim darkens what
        // lies under the screen and not its own content.
        ScreenKit.Dim(go.Transform, new Color(0.06f, 0.03f, 0.22f, 0.5f)).Transform.SetAsFirstSibling();
        var frame = ScreenKit.Frame(go, panel).Transform;
        // In the window's corner, where the lobby and the play screen keep it, so it never jumps in a wide window.
        var coins = ScreenKit.CoinCounter(go.Transform, new Vector2(0f, 0f), new Vector2(40, 48));
        panel.myGoldLb = coins.Text;
        panel.moneyIcon = coins.Icon;

        // Anchor (0.5, 0) is the frame's top middle and y grows downward, so the offsets 200, 400,
        // 520, 850, 1150 and 1380 run down the column.
        ScreenKit.Ribbon(frame, "VICTORY!", UiPalette.Green, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(760, 180), 116);
        var level = UiFactory.CreateLabel("Level", frame, "Level 1", 66, new Vector2(700, 90));
        level.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 400), new Vector2(700, 90));
        panel.levelLb = level;

        // A trophy in a slowly turning burst of light.
        var rays = UiFactory.CreateImage("Rays", frame, SpriteFactory.RadialGlow(new Color(1f, 0.9f, 0.45f, 0.8f)), Color.White, new Vector2(760));
        rays.RaycastTarget = false;
        // The size given to Place is the one that counts: 700 replaces the 760 the image was
        // created with.
        rays.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(700));
        // Swells to 1.12 in 1.2 seconds and back, 2.4 seconds a cycle; -1 repeats it without end.
        rays.RectTransform.TweenScale(new Vector2(1.12f), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        panel.rays = rays.RectTransform;
        var trophy = Icons.Create("Trophy", frame, Icons.Trophy, 340);
        trophy.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 520), new Vector2(300));
        panel.trophy = trophy.RectTransform;

        // The reward card: the coins and the knock-outs that earned them.
        var card = UiFactory.CreatePanel("Reward", frame, UiPalette.Popup, new Vector2(620, 250));
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 850), new Vector2(620, 250));
        var coin = Icons.Create("Coin", card.Transform, Icons.Coin, 150);
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120, -20), new Vector2(150));
        // With the pivot in the middle, the position set next names the coin's centre: 130 in from
        // the card's left edge, so the 150-wide coin starts at 55.
        coin.RectTransform.Pivot = new Vector2(0.5f);
        coin.RectTransform.AnchoredPosition = new Vector2(130, -20);
        panel.rewardIcon = coin.RectTransform;
        var reward = UiFactory.CreateLabel("Amount", card.Transform, "100", 120, new Vector2(380, 150), UiPalette.Gold);
        reward.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40, -30), new Vector2(380, 150));
        reward.Alignment = TextAnchor.MiddleLeft;
        // Best fit without wrapping keeps a long amount on one line by shrinking its text.
        reward.BestFit = true;
        reward.Wrap = false;
        panel.rewardLb = reward;
        var kills = PanelKit.BodyText(card.Transform, "0 KNOCK-OUTS", 44, new Vector2(560, 60));
        kills.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(560, 60));
        panel.killLb = kills;

        panel.claimAdsBtn = ScreenKit.BigButton(panel, frame, "CLAIM x3", UiPalette.Green, new Vector2(0.5f, 0f), new Vector2(0, 1150), new Vector2(640, 190), panel.ClaimAds, Icons.Video, 82);
        var triple = UiFactory.CreateImage("Triple", panel.claimAdsBtn.Transform, SpriteFactory.Pill(70, UiPalette.Button(UiPalette.Gold) with { Lip = 6, ShadowOffset = 4, BorderWidth = 5 }), Color.White, new Vector2(230, 70));
        // The badge is a child of the button, so it pops in and hides with it; ignoring raycasts
        // lets a tap on it reach the button.
        triple.RaycastTarget = false;
        triple.RectTransform.Place(new Vector2(1f, 0f), new Vector2(10, -24), new Vector2(230, 70));
        triple.RectTransform.Rotation = 6f;
        var tripleCoin = Icons.Create("Coin", triple.Transform, Icons.Coin, 60);
        tripleCoin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14, -2), new Vector2(60));
        var tripleText = UiFactory.CreateLabel("Amount", triple.Transform, "300", 44, new Vector2(150, 60));
        tripleText.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-14, -4), new Vector2(150, 60));
        tripleText.BestFit = true;
        tripleText.Wrap = false;
        panel.tripleLb = tripleText;
        panel.claimBtn = ScreenKit.BigButton(panel, frame, "CLAIM", UiPalette.Blue, new Vector2(0.5f, 0f), new Vector2(0, 1380), new Vector2(420, 140), panel.Claim, null, 64);
        // Starts hidden; Update shows it once ClaimDelay has run out and no reward was taken.
        panel.claimBtn.GameObject.SetActive(false);
        // Drawn over everything else on the screen, so the coins fly over the buttons.
        panel.moneyClaimFx = MoneyClaimFx.Create(frame, coins.Text, coins.Icon, reward, coin.RectTransform, null);
    });
}
