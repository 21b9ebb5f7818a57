/*
 * Builds the lobby's object tree in code and hands its parts to the fields that the rest of
 * MainScreen reads. BuildTemplate gives the catalogue a callback that adds the panel first,
 * because the frame, the buttons and the bindings all refer to it. BuildProgress, ThemeWell and
 * BuildTut build the nested pieces and return just the references that are needed later. Texts and
 * colours set here are starting values; Init and UpdateText replace the title, badge, money and
 * name when the lobby is shown.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class MainScreen
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<MainScreen>();
        var frame = ScreenKit.Frame(go, panel).Transform;
        // LateUpdate fades this group while the shop is open. What is parented to the frame fades
        // with it; the coins and the gear hang on the root object and stay visible.
        panel.column = frame.GameObject.AddComponent<CanvasGroup>();

        // The coins and the gear sit in the window's own corners (the whole layer), not the portrait column's, so a
        // wide window keeps them out of the middle.
        var coins = ScreenKit.CoinCounter(go.Transform, new Vector2(0f, 0f), new Vector2(40, 48));
        panel.money = coins.Text;
        panel.settingButton = ScreenKit.RoundButton(panel, go.Transform, "Settings", Icons.Gear, "", UiPalette.Blue, new Vector2(1f, 0f), new Vector2(-40, 40), panel.OpenSetting, 124);

        // The level title on a ribbon in the level's theme colour.
        var badge = UiFactory.CreateImage("Level Badge", frame, SpriteFactory.Pill(150, UiPalette.Button(UiPalette.Green) with { Lip = 16 }), Color.White, new Vector2(600, 150));
        // Update starts the level only on a press that is not over the interface, so decoration
        // like this must not catch the pointer.
        badge.RaycastTarget = false;
        // Anchor Y 0 is the top edge and offsets grow downward, so the column runs badge 210,
        // progress 400, name caption 560, name field 620. An anchor Y of 1 with a negative offset
        // counts up from the bottom.
        badge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(600, 150));
        panel.levelBadge = badge;
        var title = UiFactory.CreateLabel("Level", badge.Transform, "LEVEL 1", 96, new Vector2(540, 140));
        title.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -8), new Vector2(540, 130));
        // Titles vary in length: a long one shrinks, down to size 40, instead of wrapping out of
        // the ribbon.
        title.BestFit = true;
        title.MinFontSize = 40;
        title.Wrap = false;
        panel.levelLabel = title;

        panel.progressBar = BuildProgress(frame, out panel.gift);

        // The player's name, editable.
        var nameCaption = UiFactory.CreateLabel("Name Caption", frame, "YOUR NAME", 40, new Vector2(520, 56));
        nameCaption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(520, 56));
        var field = UiFactory.CreateInputField("Name", frame, "Type a name", new Vector2(500, 110), 14, 50);
        field.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 620), new Vector2(500, 110));
        // The event's argument is ignored because ChangeName reads the field itself. StartGame
        // calls it too, which only writes the same trimmed name again.
        field.OnEndEdit.AddListener(_ => panel.ChangeName());
        panel.nameInput = field;

        // The menus: meta-game on the left, the online gift on the right.
        panel.shopButton = ScreenKit.RoundButton(panel, frame, "Shop", Icons.ShopBag, "SHOP", UiPalette.Orange, new Vector2(0f, 0.5f), new Vector2(110, -330), panel.OpenShop);
        panel.rouletteButton = ScreenKit.RoundButton(panel, frame, "Roulette", Icons.Roulette, "SPIN", UiPalette.Purple, new Vector2(0f, 0.5f), new Vector2(110, -110), panel.OpenRoulette);
        panel.partyButton = ScreenKit.RoundButton(panel, frame, "Party", Icons.Trophy, "PARTY", UiPalette.Red, new Vector2(1f, 0.5f), new Vector2(-110, -60), panel.OpenParty);
        panel.dailyButton = ScreenKit.RoundButton(panel, frame, "Daily", Icons.Calendar, "DAILY", UiPalette.Green, new Vector2(0f, 0.5f), new Vector2(110, 110), panel.OpenDailyReward);
        RouletteButton.AttachTo(panel.rouletteButton);
        DailyRewardButton.AttachTo(panel.dailyButton);
        var gift = GiftButton.Create(frame, 160);
        gift.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-110, -300), new Vector2(160, 220));
        // This is the timed online gift; panel.gift is a different object, the skin marker over
        // the progress bar that Init shows or hides.
        panel.onlineGift = gift;
        panel.giftButton = gift.button;
        if (gift.button is not null) panel.Bind(gift.button, panel.OpenGift);

        // The start prompt, and the drag hint of ordinary levels.
        var prompt = UiFactory.CreateLabel("Tap To Play", frame, "TAP TO PLAY", 100, new Vector2(900, 140));
        prompt.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(900, 140));
        prompt.Wrap = false;
        ScreenKit.Breathe(prompt.RectTransform, 1.1f, 0.6f);
        // By keys or a gamepad the prompt is the lobby's main button: Enter or A presses it.
        var play = prompt.GameObject.AddComponent<Button>();
        play.PressAnimation = false;
        // Update skips presses over the interface, so a click on the prompt has to reach StartGame
        // through this binding.
        panel.Bind(play, panel.StartGame);
        (go.GetComponent<FocusScope>() ?? go.AddComponent<FocusScope>()).MainAction = play;
        InputPrompt.Attach(prompt, "TAP TO PLAY", "PRESS TO PLAY", InputPrompt.Confirm);
        panel.tutDetail = BuildTut(frame);
        // The online gift's box over the whole lobby, flying its coins into the lobby's counter.
        panel.reward = ShopReward.Create(go.Transform, coins.Text, coins.Icon);
    });

    static ProgressBar BuildProgress(Transform frame, out GameObject gift)
    {
        var holder = UiFactory.CreateRect("Level Progress", frame, new Vector2(700, 130));
        holder.Place(new Vector2(0.5f, 0f), new Vector2(0, 400), new Vector2(700, 130));
        var fill = UiFactory.CreateFillBar("Bar", holder.Transform, new Vector2(460, 58), UiPalette.Gold);
        // The call returns the fill, not the bar around it; the parent is what gets placed, so
        // that both move together.
        var track = fill.RectTransform.ParentRect!;
        track.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(460, 58));
        var bar = holder.GameObject.AddComponent<ProgressBar>();
        bar.progress = fill;
        // The bar reaches 230 units either side of the centre. A well 122 wide at 290 begins at
        // 229, so it just meets the bar's end.
        bar.currentTheme = ThemeWell(holder.Transform, -290);
        bar.nextTheme = ThemeWell(holder.Transform, 290);
        // The gift above the bar's far end: another skin is on its way.
        var g = Icons.Create("Gift", holder.Transform, Icons.Gift, 96);
        g.RectTransform.Place(new Vector2(0.5f), new Vector2(200, -70), new Vector2(96));
        // Rises 14 units and returns, half a second each way, without end.
        g.RectTransform.TweenAnchoredPosition(new Vector2(200, -84), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        gift = g.GameObject;
        return bar;
    }

    static Image ThemeWell(Transform parent, float x)
    {
        var well = UiFactory.CreateImage("Theme Well", parent, SpriteFactory.Circle(128, Color.White, UiPalette.Ink, 8), Color.White, new Vector2(122));
        well.RaycastTarget = false;
        well.RectTransform.Place(new Vector2(0.5f), new Vector2(x, 0), new Vector2(122));
        var icon = UiFactory.CreateImage("Theme", well.Transform, null, Color.White, new Vector2(92));
        icon.KeepProportions = true;
        icon.RaycastTarget = false;
        // The inner picture is returned, not the well, so the bar works on the theme image while
        // the white disc stays as its backing.
        return icon;
    }

    static GameObject BuildTut(Transform frame)
    {
        var holder = UiFactory.CreateRect("Tut Detail", frame, new Vector2(900, 200));
        holder.Place(new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(900, 200));
        var text = UiFactory.CreateLabel("Hint", holder.Transform, "Drag to move, knock them off!", 54, new Vector2(900, 80), UiPalette.Gold);
        text.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900, 80));
        var hand = UiFactory.CreateImage("Hand", holder.Transform, LevelHudArt.Get(LevelHudArt.Hand), Color.White, new Vector2(130));
        hand.RaycastTarget = false;
        hand.KeepProportions = true;
        hand.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-130, 150), new Vector2(130));
        hand.RectTransform.TweenAnchoredPosition(new Vector2(130, 150), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        InputPrompt.Words(text, "Drag to move, knock them off!", "Arrows to move, knock them off!", "Stick to move, knock them off!", hand.GameObject);
        // The holder is returned so that UpdateText can switch text and hand together, on only for
        // default levels.
        return holder.GameObject;
    }
}
