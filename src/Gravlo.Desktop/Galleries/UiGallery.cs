/*
 * Builds a demo screen of widgets in one pass and starts the tweens that keep it moving. Build
 * adds the UI renderer and the 3D world, then calls Populate, which creates a canvas and fills it
 * from back to front: backdrop layers, popup, ribbon, then a column of six blocks. Layout groups
 * place the blocks and the items in the rows, while Place and Stretch position the rest by hand.
 * The listeners added here just write to the log. Nothing is kept in fields, so a caller that
 * wants to reach the widgets later needs the returned canvas.
 */
using System.Numerics;
using Gravlo.Desktop.UI;
using Gravlo.Game;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The interface on show: a popup over a dimmed sky with a title ribbon, a row of icons, a bar filling and draining,
/// a radial timer, a difficulty toggle group, a name field, a scrolling ladder of 30 rows, and three buttons (one
/// locked), all answering the mouse. The popup pops in with a squash and a stretch.
/// </summary>
public sealed class UiGallery : IGallery
{
    public string Name => "ui";

    public void Build(Engine.Engine engine)
    {
        UiRenderer.AddTo(engine);
        // The live 3D world plays behind the dimmed popup, as it will behind the game's own popups.
        WorldGallery.Populate(engine, new WorldGalleryLayout());
        // The sky image would stretch over the whole canvas and hide the 3D world, so it is left
        // out here.
        Populate(withSky: false);
    }

    /// <summary>Builds the gallery's interface in the running engine and returns its canvas.</summary>
    public static Canvas Populate(bool withSky = true)
    {
        var canvas = UiFactory.CreateCanvas("Popups", CanvasLayers.Popups);
        var root = canvas.Transform;

        if (withSky)
        {
            var sky = UiFactory.CreateImage("Sky", root, SpriteFactory.VerticalGradient(Color.FromHex("#58C8FF"), Color.FromHex("#7A4CFF")), Color.White);
            sky.RectTransform.Stretch();
            sky.RaycastTarget = false;
        }
        var glow = UiFactory.CreateImage("Glow", root, SpriteFactory.RadialGlow(new Color(1, 0.95f, 0.6f, 0.7f)), Color.White, new Vector2(1600));
        // Decoration: like the sky, the glow must not catch the mouse.
        glow.RaycastTarget = false;
        var dim = UiFactory.CreateImage("Dim", root, null, UiPalette.Backdrop);
        dim.RectTransform.Stretch();

        var popup = UiFactory.CreatePanel("Popup", root, UiPalette.Popup, new Vector2(980, 1640));
        popup.RectTransform.AnchoredPosition = new Vector2(0, 60);
        var body = popup.Transform;

        // Title ribbon across the top edge, with a close button at the corner.
        var header = UiFactory.CreatePanel("Header", body, UiPalette.Header, new Vector2(760, 150));
        // Y grows downward in these rectangles: anchor Y 0 is the popup's top edge, so an offset
        // of -50 lifts the ribbon above it.
        header.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -50), new Vector2(760, 150));
        header.RectTransform.Pivot = new Vector2(0.5f, 0);
        var title = UiFactory.CreateLabel("Title", header.Transform, "REWARDS", 88);
        title.RectTransform.Stretch();
        // Ends the title's box 12 above the ribbon's bottom, which moves its middle up by 6.
        title.RectTransform.OffsetMax = new Vector2(0, -12);
        var close = UiFactory.CreateImage("Close", body, SpriteFactory.Circle(120, UiPalette.Red, UiPalette.Ink, 7), Color.White, new Vector2(120));
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(24, -24), new Vector2(120));
        close.GameObject.AddComponent<Button>().OnClick.AddListener(() => Log.Info("close pressed"));
        var x = Icons.Create("X", close.Transform, Icons.Close, 78);
        x.Greyscale = false;

        var column = UiFactory.CreateRect("Column", body);
        column.Stretch();
        // OffsetMin insets the left and top, OffsetMax the right and bottom. From a popup of 980
        // by 1640 that leaves 880 by 1460, hence the 880 widths below.
        column.OffsetMin = new Vector2(50, 130);
        column.OffsetMax = new Vector2(-50, -50);
        var stack = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // The six block heights (120, 130, 96, 110, 700, 150) sum to 1306, and five gaps of 26 add
        // 130: 1436 of the 1460 available. A taller or additional block has just 24 to spare.
        stack.Spacing = 26;

        // A row of icons.
        var icons = UiFactory.CreateRect("Icons", column.Transform, new Vector2(880, 120));
        var row = icons.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Seven icons of 116 and six gaps of 8 take 860 of the row's 880.
        row.Spacing = 8;
        foreach (var name in new[] { Icons.Coin, Icons.Gem, Icons.Gift, Icons.Crown, Icons.Trophy, Icons.Star, Icons.MedalGold })
            Icons.Create(name, icons.Transform, name, 116);

        // The bar and the radial timer.
        var meters = UiFactory.CreateRect("Meters", column.Transform, new Vector2(880, 130));
        var bar = UiFactory.CreateFillBar("Bar", meters.Transform, new Vector2(700, 84), UiPalette.Green);
        // CreateFillBar returns the fill, not the track around it. The track is what has to be
        // placed, and it carries the label and coin so that they don't depend on the fill.
        var barTrack = bar.RectTransform.ParentRect!;
        barTrack.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(700, 84));
        var barLabel = UiFactory.CreateLabel("BarText", barTrack.Transform, "<color=#FFD23F>x3</color> COINS", 46);
        barLabel.RectTransform.Stretch();
        var coin = Icons.Create("BarCoin", barTrack.Transform, Icons.Coin, 110);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(-30, 0), new Vector2(110));
        // Centres the coin on its anchor point, so the endless rotation started below turns it on
        // the spot.
        coin.RectTransform.Pivot = new Vector2(0.5f);
        bar.FillAmount = 1;
        // Starts from the full bar set above and runs there and back, 1.6 seconds each way, so the
        // loop has no jump.
        bar.TweenFillAmount(0.08f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();

        var dial = UiFactory.CreateImage("DialBack", meters.Transform, SpriteFactory.Circle(128, Color.FromHex("#2B2350"), UiPalette.Ink, 7), Color.White, new Vector2(124));
        dial.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(124));
        var sweep = UiFactory.CreateImage("Sweep", dial.Transform, SpriteFactory.Circle(128, UiPalette.Orange), Color.White, new Vector2(96));
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.RaycastTarget = false;
        // Unlike the bar, this restarts: it drains from full to empty in 2.4 seconds, then snaps
        // back to full.
        sweep.TweenFillAmount(0f, 2.4f).From(1f).SetEase(Ease.Linear).SetLoops(-1).SetRealTime();
        Icons.Create("ClockIcon", dial.Transform, Icons.Clock, 64);

        // Difficulty toggles.
        var toggles = UiFactory.CreateRect("Toggles", column.Transform, new Vector2(880, 96));
        var toggleRow = toggles.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Three toggles of 280 and two gaps of 16 take 872 of 880.
        toggleRow.Spacing = 16;
        var group = toggles.GameObject.AddComponent<ToggleGroup>();
        string[] levels = ["EASY", "NORMAL", "HARD"];
        foreach (var level in levels)
        {
            var t = UiFactory.CreateToggle(level, toggles.Transform, level, new Vector2(280, 84), 40);
            t.Group = group;
            t.IsOn = level == "NORMAL";
            // Added after IsOn is set, so the starting choice is not logged. The test on the new
            // value skips the toggle being switched off when another is picked.
            t.OnValueChanged.AddListener(on => { if (on) Log.Info($"difficulty: {level}"); });
        }

        // The player's name.
        var field = UiFactory.CreateInputField("NameField", column.Transform, "Type your name", new Vector2(880, 110), characterLimit: 14);
        field.Text = "Player";
        field.OnSubmit.AddListener(n => Log.Info($"name: {n}"));

        // A ladder of 30 rows.
        var list = UiFactory.CreateScrollView("Ladder", column.Transform, new Vector2(880, 700));
        string[] medals = [Icons.MedalTop, Icons.MedalGold, Icons.MedalSilver, Icons.MedalBronze];
        for (var i = 0; i < 30; i++)
        {
            var style = UiPalette.Button(i % 2 == 0 ? Color.FromHex("#FFFFFF") : Color.FromHex("#EAF1FF")) with { Lip = 6, ShadowOffset = 5, BorderWidth = 5, Radius = 26 };
            // Rows go under the scroll view's content so that they scroll. They get no position
            // here: stacking them is left to the content.
            var rowBg = UiFactory.CreatePanel($"Row{i + 1}", list.Content!.Transform, style, new Vector2(840, 104));
            var btn = rowBg.GameObject.AddComponent<Button>();
            btn.PressedScale = new Vector2(1.02f, 0.94f);
            // A fresh copy for each pass. The lambda would otherwise share the loop's i, and after
            // the loop any row would log 31.
            var n = i + 1;
            btn.OnClick.AddListener(() => Log.Info($"row {n} pressed"));
            var rank = UiFactory.CreateLabel("Rank", rowBg.Transform, $"{n}", 44, new Vector2(80, 80));
            // The -3 is half the row's Lip of 6, which lifts the items to the middle of the face
            // above it.
            rank.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, -3), new Vector2(80, 80));
            // The first four ranks use the medals array, so this limit must match its length;
            // ranks 5 to 30 get a star.
            var medal = Icons.Create("Medal", rowBg.Transform, i < 4 ? medals[i] : Icons.Star, 84);
            medal.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, -3), new Vector2(84));
            var who = UiFactory.CreateLabel("Name", rowBg.Transform, i == 0 ? "<color=#FFD23F>CHAMPION</color>" : $"Brawler {n}", 42, color: UiPalette.Ink);
            who.OutlineWidth = 0;
            who.ShadowOffset = Vector2.Zero;
            who.Alignment = TextAnchor.MiddleLeft;
            who.RectTransform.Stretch();
            // Starts the name clear of the medal, which begins at 100 and is 84 wide.
            who.RectTransform.OffsetMin = new Vector2(200, 0);
            who.RectTransform.OffsetMax = new Vector2(-200, -6);
            // Must follow the plain style set above, which it overrides: the champion's yellow
            // text needs an outline on a white row.
            if (i == 0) { who.OutlineWidth = 4; who.Color = Color.White; }
            // Falls by 125 a row, from 3750 for rank 1 to 125 for rank 30; the thousands separator
            // follows the current culture.
            var score = UiFactory.CreateLabel("Score", rowBg.Transform, $"{(30 - i) * 125:N0}", 40, new Vector2(190, 80));
            score.Alignment = TextAnchor.MiddleRight;
            score.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-84, -3), new Vector2(190, 80));
            var coinIcon = Icons.Create("Coin", rowBg.Transform, Icons.Coin, 60);
            coinIcon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, -3), new Vector2(60));
        }

        // Three buttons, the last one locked.
        var buttons = UiFactory.CreateRect("Buttons", column.Transform, new Vector2(880, 150));
        var buttonRow = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Widths 300, 280 and 260 plus two gaps of 20 fill the 880 exactly, so widening one means
        // narrowing another.
        buttonRow.Spacing = 20;
        var play = UiFactory.CreateButton("Play", buttons.Transform, "PLAY", UiPalette.Green, new Vector2(300, 140), Icons.Play, atlas: Icons.Atlas);
        play.OnClick.AddListener(() => Log.Info("play pressed"));
        var ad = UiFactory.CreateButton("Watch", buttons.Transform, "FREE", UiPalette.Purple, new Vector2(280, 140), Icons.Video, atlas: Icons.Atlas);
        ad.OnClick.AddListener(() => Log.Info("watch pressed"));
        var locked = UiFactory.CreateButton("Locked", buttons.Transform, "SHOP", UiPalette.Orange, new Vector2(260, 140), Icons.Lock, atlas: Icons.Atlas);
        locked.Interactable = false;

        // Pop the popup in: from small and squashed to full size with a little overshoot.
        var rt = popup.RectTransform;
        // Set before the tween, which starts from the current scale. The popup's children scale
        // with it; the dim and glow are its siblings and stay as they are.
        rt.Scale = new Vector2(0.6f, 0.5f);
        rt.TweenScale(Vector2.One, 0.45f).SetEase(Ease.OutBack).SetRealTime();
        var coinSpin = coin.RectTransform;
        // A full turn at an even pace ends at the angle it began with, so the restart doesn't
        // show.
        coinSpin.TweenRotation(360f, 2.5f).SetEase(Ease.Linear).SetLoops(-1).SetRealTime();
        glow.RectTransform.TweenRotation(360f, 12f).SetEase(Ease.Linear).SetLoops(-1).SetRealTime();
        return canvas;
    }
}
