/*
 * Lays out the daily reward calendar popup. BuildTemplate adds the popup component to the object
 * it is given, builds the shell, purse, seven day cells, countdown, two bottom buttons and prize
 * reveal, and stores what must change later in the panel's fields. BuildCell makes one day and
 * wires the pieces into its DailyRewardItem, whose InitCoin, InitSkin and SetStatus then choose
 * the prize and state shown. Positions count downwards from a top anchor and, as negative offsets,
 * upwards from a bottom one.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PopupDailyReward
{
    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupDailyReward>();
        var size = new Vector2(1000, 1560);
        var parts = PanelKit.PopupShell(go, panel, "DAILY REWARD", size, UiPalette.Green);
        panel.closeButton = parts.CloseButton;
        MetaRewards.TuckCloseButton(parts);
        var body = parts.Body.Transform;

        panel.money = PurseCounter.Create(body);

        const float cw = 270, ch = 320, gap = 24;
        for (var day = 1; day <= 7; day++)
        {
            // Day 7 takes the third row alone: 3 * 270 + 2 * 24 = 858 wide, the width of the three
            // columns above it.
            var wide = day == 7;
            var cellSize = wide ? new Vector2(3 * cw + 2 * gap, 300) : new Vector2(cw, ch);
            var col = (day - 1) % 3;
            var row = (day - 1) / 3;
            // Gives the top centre of the cell. Day 5 has col 1 and row 1, so x is 0 and y is 130
            // + 344 = 474; day 3 has col 2 and row 0, so x is 294 and y is 130.
            var pos = wide ? new Vector2(0, 130 + 2 * (ch + gap)) : new Vector2((col - 1) * (cw + gap), 130 + row * (ch + gap));
            // Cells are added in day order, so the list runs from day 1 to day 7 while its indexes
            // start at 0.
            panel.items.Add(BuildCell(panel, body, day, pos, cellSize));
        }

        var timerGroup = UiFactory.CreateRect("Timer", body, new Vector2(860, 100));
        timerGroup.Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(860, 100));
        var clock = Icons.Create("Clock", timerGroup.Transform, Icons.Clock, 84);
        clock.RectTransform.Place(new Vector2(0.5f), new Vector2(-300, 0), new Vector2(84));
        var next = PanelKit.BodyText(timerGroup.Transform, "NEXT IN", 50, new Vector2(260, 90));
        next.RectTransform.Place(new Vector2(0.5f), new Vector2(-120, 0), new Vector2(260, 90));
        panel.timerText = UiFactory.CreateLabel("Time", timerGroup.Transform, "", 68, new Vector2(380, 100), UiPalette.Gold);
        panel.timerText.OutlineWidth = 7;
        panel.timerText.RectTransform.Place(new Vector2(0.5f), new Vector2(170, 0), new Vector2(380, 100));
        // The clock, caption and time share this parent, so switching it shows or hides the
        // countdown as a whole.
        panel.timer = timerGroup.GameObject;

        // While a day waits, the title is the claim button of today's card (the card itself claims too).
        panel.claimButton = PanelKit.Button(body, "CLAIM YOUR REWARD!", UiPalette.Green, new Vector2(800, 150), Icons.Gift, 56);
        panel.claimButton.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(800, 150));
        panel.Bind(panel.claimButton, () => panel.ClaimToday());
        // Title and claim button are one object, so hiding either hides both.
        panel.rewardTitle = panel.claimButton.GameObject;

        // Shares the bottom band with the claim button, so the two would overlap if shown
        // together.
        panel.skipButton = PanelKit.Button(body, "SKIP WAIT", UiPalette.Orange, new Vector2(480, 140), Icons.Video, 54);
        panel.skipButton.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(480, 140));
        panel.Bind(panel.skipButton, panel.SkipDay);

        panel.reveal = PrizeReveal.Build(panel, parts.Box.RectTransform);
        // Measured from the box's centre: the top edge is at -780, and 168 below it gives -612.
        panel.reveal.PurseAt = new Vector2(0, -size.Y / 2 + 110 + 16 + 42);
        panel.reveal.PurseProgress = panel.CountUp;
    });

    static DailyRewardItem BuildCell(PopupDailyReward panel, Transform body, int day, Vector2 pos, Vector2 size)
    {
        var root = UiFactory.CreateRect($"Day{day}", body, size);
        // Half the height is added because the pivot moves to the centre: day 1 has its top at 130
        // and its centre at 290.
        root.Place(new Vector2(0.5f, 0f), pos + new Vector2(0, size.Y / 2), size);
        root.Pivot = new Vector2(0.5f);
        var item = root.GameObject.AddComponent<DailyRewardItem>();

        // Today's cell: a warm glow behind it and a thick gold frame around it.
        var lit = UiFactory.CreateRect("Today", root.Transform, size);
        lit.Stretch();
        var glow = UiFactory.CreateImage("Glow", lit.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.8f, 0.2f, 1f)), Color.White, size * 2f);
        glow.RaycastTarget = false;
        // The glow is 608 across for a 270 by 320 cell and spills over its neighbours, so it must
        // not take their clicks.
        glow.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(MathF.Max(size.X, size.Y) * 1.9f));
        var frame = UiFactory.CreatePanel("Frame", lit.Transform, UiPalette.Button(UiPalette.Gold) with { Radius = 40, Lip = 0, ShadowOffset = 0 }, size + new Vector2(34));
        frame.RaycastTarget = false;
        // Sticks out 17 on each side, which stays within the 24 gap between cells.
        frame.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, size + new Vector2(34));
        item.claimable = lit.GameObject;
        item.glow = glow;
        var fill = day == 7 ? UiPalette.Gold : CellColours[(day - 1) % CellColours.Length];
        var face = UiFactory.CreatePanel("Face", root.Transform, UiPalette.Button(fill) with { Radius = 30 }, size);
        face.RectTransform.Stretch();
        item.face = face;
        var button = face.GameObject.AddComponent<Button>();
        // SetStatus disables every cell but a waiting one and tints the face itself, so days to
        // come must keep their colour while disabled.
        button.GreyWhenDisabled = false;
        PanelKit.AddFeel(button, circle: false);
        var d = day;
        // GetReward receives the day number, 1 to 7, not a list index.
        panel.Bind(button, () => panel.GetReward(d));
        item.button = button;

        var dayLabel = UiFactory.CreateLabel("Day", face.Transform, day == 7 ? "DAY 7  BIG PRIZE" : $"DAY {day}", 46, new Vector2(size.X - 20, 60));
        dayLabel.OutlineWidth = 6;
        dayLabel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(size.X - 20, 60));

        var iconSize = day == 7 ? 170f : day == 6 ? 150f : 120f + day * 4;
        var coinGroup = UiFactory.CreateRect("CoinArt", face.Transform, new Vector2(iconSize));
        coinGroup.Place(new Vector2(0.5f), new Vector2(day == 7 ? -200 : 0, 6), new Vector2(iconSize));
        // More coins in the pile as the days go on.
        var pile = Math.Clamp(day / 2 + 1, 1, 4);
        // Day 4 has a pile of 3 at icon size 136: x runs -38, 0, 38 and y runs 10, 0, -10, so the
        // row stays centred and climbs to the right, with only the last coin at full size.
        for (var k = 0; k < pile; k++)
        {
            var c = Icons.Create("Coin", coinGroup.Transform, Icons.Coin, iconSize * (k == pile - 1 ? 1f : 0.8f));
            c.RectTransform.Place(new Vector2(0.5f), new Vector2((k - (pile - 1) / 2f) * iconSize * 0.28f, -k * 10 + (pile - 1) * 5), c.RectTransform.SizeDelta);
        }
        item.coin = coinGroup.GameObject;

        var gift = Icons.Create("Gift", face.Transform, Icons.Gift, 200);
        // Shares the spot of day 7's coins, as UpdateGraphic shows one or the other. The offset
        // suits the wide cell only; a 270 wide face ends at -135.
        gift.RectTransform.Place(new Vector2(0.5f), new Vector2(-200, 10), new Vector2(200));
        item.gift = gift.GameObject;
        item.giftImage = gift;
        gift.GameObject.SetActive(false);

        var val = UiFactory.CreateLabel("Value", face.Transform, "", day == 7 ? 80 : 54, new Vector2(day == 7 ? 440 : size.X - 20, 80), UiPalette.Gold);
        val.OutlineWidth = 7;
        if (day == 7) val.RectTransform.Place(new Vector2(0.5f), new Vector2(150, 20), new Vector2(440, 100));
        else val.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(size.X - 20, 70));
        // Left empty here; UpdateGraphic writes the coin amount or "NEW SKIN".
        item.coinVal = val;

        var done = UiFactory.CreateRect("Claimed", face.Transform, size);
        done.Stretch();
        var shade = UiFactory.CreatePanel("Shade", done.Transform, UiPalette.Well with { Fill = new Color(0.1f, 0.3f, 0.18f, 0.55f), Radius = 30 }, size);
        shade.RectTransform.Stretch(6);
        shade.RaycastTarget = false;
        var tick = UiFactory.CreateImage("Tick", done.Transform, SpriteFactory.Circle(128, UiPalette.Green, UiPalette.Ink, 8), Color.White, new Vector2(120));
        tick.RaycastTarget = false;
        tick.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 10), new Vector2(120));
        Icons.Create("Check", tick.Transform, Icons.Check, 84);
        item.claimed = done.GameObject;
        // Hidden until SetStatus gets a status above 0.
        done.GameObject.SetActive(false);
        return item;
    }
}
