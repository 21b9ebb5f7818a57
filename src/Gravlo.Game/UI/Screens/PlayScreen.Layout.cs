/*
 * Builds the overlay's object tree for the panel catalogue and stores the parts that change during
 * play in the PlayScreen component. The bonus labels start empty and the title holds sample text;
 * Init writes the real texts each time the screen is shown and switches the offer on for ordinary
 * levels only. The enemy counter is not built here, since Init takes it from the game controller.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PlayScreen
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PlayScreen>();
        var frame = ScreenKit.Frame(go, panel).Transform;
        // The coins and the level title keep to the window's corners, as on the lobby.
        panel.money = ScreenKit.CoinCounter(go.Transform, new Vector2(0f, 0f), new Vector2(40, 48), 300).Text;
        var title = UiFactory.CreateLabel("Level", go.Transform, "LEVEL 1", 64, new Vector2(460, 90));
        title.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40, 52), new Vector2(460, 90));
        title.Alignment = TextAnchor.MiddleRight;
        // Best fit with wrapping off keeps a long title on one line, shrinking it from 64 towards
        // 32 to stay within the 460 width.
        title.BestFit = true;
        title.MinFontSize = 32;
        title.Wrap = false;
        panel.levelLabel = title;

        // Both bonus lines hang from the top of the frame, 110 units apart (220 and 330), and Init
        // gives them text on bonus levels only. An ordinary level leaves them empty, so they need
        // no hiding.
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
        var pack = Icons.Create("Pack", offer.Transform, Icons.Gift, 130);
        pack.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(130));
        var caption = UiFactory.CreateLabel("Caption", offer.Transform, "GRAB PACK", 40, new Vector2(210, 54));
        caption.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(210, 54));
        caption.BestFit = true;
        caption.Wrap = false;
        // The badge sticks out 14 units past the offer's top left corner. It is no raycast target,
        // so a press on it goes to the button beneath.
        var ad = UiFactory.CreateImage("Ad Badge", offer.Transform, SpriteFactory.Circle(64, UiPalette.Green, UiPalette.Ink, 6), Color.White, new Vector2(76));
        ad.RaycastTarget = false;
        ad.RectTransform.Place(new Vector2(0f, 0f), new Vector2(-14, -14), new Vector2(76));
        Icons.Create("Video", ad.Transform, Icons.Video, 50).RectTransform.AnchoredPosition = new Vector2(0, -2);
        PanelKit.AddFeel(button, circle: false);
        panel.Bind(button, panel.GetGrabPack);
        // Only the gift rocks, endlessly, half a second each way; the caption and badge stay
        // level, and Init's pop-in works on the offer's own rectangle.
        pack.RectTransform.TweenRotation(8f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // The field holds the whole offer, so switching it off in Init or OnReward takes the icon,
        // caption and badge away with the button.
        panel.getGrabPackButton = offer.GameObject;
    });
}
