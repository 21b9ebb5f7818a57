/*
 * Builds the shop popup as a template, wiring each piece into the fields of a PopupShop component
 * as it is made. It starts from the kit's popup shell, then adds the turning figure, the coin
 * counter, the tab headers with their pages of cells, the two unlock buttons and the reward view.
 * Skin and backpack data come from ConfigManager and end up as ShopButton cells held by a Tab, one
 * Tab per header. Positions rely on y growing downwards from the given anchor. Several steps
 * depend on earlier ones, so the order inside the builder matters.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

public sealed partial class PopupShop
{
    /// <summary>
    /// Indexed by tab: BuildHeader takes its focus colour from here, and the reward card sprites
    /// are added in the same order. It needs an entry for each skin tab plus one for the backpacks;
    /// a tab without one would throw in BuildHeader.
    /// </summary>
    static readonly Color[] TabColors = [UiPalette.Blue, UiPalette.Purple, UiPalette.Orange, Color.FromHex("#2EC4A6")];

    // The box sits low, leaving the top of the window to the turning figure.
    static readonly Vector2 BoxSize = new(1000, 1180);
    /// <summary>
    /// Shared by the box, the portrait fit, the glow and the figure, so that they shift together.
    /// The figure's centre works out at 330 - 990 = -660, which is 660 above the frame's centre.
    /// </summary>
    const float BoxDrop = 330f;

    public static Template BuildTemplate() => PanelCatalogue.Make(Id, go =>
    {
        var panel = go.AddComponent<PopupShop>();
        var parts = PanelKit.PopupShell(go, panel, "SHOP", BoxSize, UiPalette.Orange, dim: 1.6f);
        parts.Box.RectTransform.AnchoredPosition = new Vector2(0, BoxDrop);
        if (parts.Frame.GameObject.GetComponent<PortraitFrame>() is { } fit) fit.FitDrop = BoxDrop;
        // Found by name under the frame. A shell without a Glow child, or without the portrait fit
        // above, just skips that adjustment.
        if (parts.Frame.Transform.Find("Glow")?.GameObject.GetComponent<RectTransform>() is { } glow) glow.AnchoredPosition = new Vector2(0, BoxDrop);
        panel.closeButton = parts.CloseButton;
        var body = parts.Body.Transform;

        // The player's figure, turning above the box.
        var figure = UiFactory.CreateImage("Figure", parts.Frame.Transform, null, Color.White, new Vector2(900));
        // Placed from the box's centre, so it stands on the box however tall the frame is (a banner shortens it).
        figure.RectTransform.Place(new Vector2(0.5f), new Vector2(0, BoxDrop - 990), new Vector2(900));
        figure.RaycastTarget = false;
        // Goes ahead of the children the shell has already put in the frame, so that in sibling
        // order those draw over the figure.
        figure.Transform.SetAsFirstSibling();
        var halo = UiFactory.CreateImage("Halo", figure.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.95f, 0.7f, 0.7f)), Color.White, new Vector2(760));
        halo.RaycastTarget = false;
        // A little round stand under the feet.
        var standStyle = UiPalette.Button(Color.FromHex("#7A5CFF")) with { Lip = 14, ShadowOffset = 10, BorderWidth = 7 };
        var standPad = UiFactory.CreateImage("Stand", figure.Transform, SpriteFactory.Pill(90, standStyle), Color.White, new Vector2(380, 90));
        // Measured from the top of the 900-high figure, the stand covers 690 to 780. The picture
        // below is 620 high and centred 4 under the middle, so it ends at 450 + 4 + 310 = 764,
        // inside the stand. Move one and the other has to follow.
        standPad.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 690), new Vector2(380, 90));
        standPad.RaycastTarget = false;
        var picture = UiFactory.CreateImage("Picture", figure.Transform, null, Color.White, new Vector2(620));
        // The picture frames the whole figure: its feet land on the stand.
        picture.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 4), new Vector2(620));
        picture.RaycastTarget = false;
        picture.KeepProportions = true;
        // The figure image has no sprite and is only a holder; left white it would show as a plain
        // square behind the halo. The children have colours of their own.
        figure.Color = Color.Clear;
        var stage = figure.GameObject.AddComponent<PreviewStage>();
        stage.picture = picture;
        stage.pixels = 420;
        panel.stage = stage;
        // Halo, stand and picture are all children, so this one switch hides or shows the whole
        // figure. The template leaves it off.
        figure.GameObject.SetActive(false);

        // The coin counter, in the window's top-left corner over the lobby's own (which stays there in a wide window).
        var pill = UiFactory.CreateImage("Money", go.Transform, SpriteFactory.Pill(110, UiPalette.Button(Color.FromHex("#3A2A7A")) with { Lip = 8, ShadowOffset = 6 }), Color.White, new Vector2(360, 110));
        pill.RectTransform.Place(new Vector2(0f, 0f), new Vector2(36, 44), new Vector2(360, 110));
        pill.RaycastTarget = false;
        var coin = Icons.Create("Coin", pill.Transform, Icons.Coin, 120);
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-10, -2), new Vector2(120));
        panel.moneyIcon = coin.RectTransform;
        var money = UiFactory.CreateLabel("Amount", pill.Transform, "0", 62, new Vector2(240, 100));
        money.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(106, -6), new Vector2(240, 100));
        // With wrapping off, a long balance shrinks to stay on one line within the 240 width.
        money.BestFit = true;
        money.Wrap = false;
        panel.money = money;

        // Tab headers.
        var heads = UiFactory.CreateRect("Headers", body, new Vector2(888, 130));
        heads.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(888, 130));
        var page = UiFactory.CreatePanel("Page", body, UiPalette.Well with { Radius = 40 }, new Vector2(888, 612));
        page.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(888, 612));
        page.RaycastTarget = false;

        // Without a ConfigManager the lists are empty, and the shop still gets all its cells from
        // the ID-only fallbacks below.
        var skins = ConfigManager.Instance?.Skins ?? new List<SkinConfig>();
        var packs = ConfigManager.Instance?.Backpacks ?? new List<BackpackConfig>();
        // One pass more than there are skin tabs: the last index takes the backpack branch.
        // HeaderFace tests BackpackTab for the same tab, so the two must agree.
        for (var i = 0; i < SkinTabs.Length + 1; i++)
        {
            var tab = BuildHeader(panel, heads.Transform, i);
            var content = UiFactory.CreateRect("Content " + i, page.Transform);
            content.Stretch();
            // The contents are all stretched over the same page and overlap, and none is switched
            // off here; this reference is the handle for showing one at a time.
            tab.content = content.GameObject;
            tab.runner = panel;
            if (i < SkinTabs.Length)
            {
                tab.price = SkinTabs[i].Price;
                var list = SkinTabs[i].Skins;
                for (var k = 0; k < list.Length; k++)
                {
                    // The tab's list decides which cells exist and in what order, not the config.
                    // A skin with no entry gets a config carrying just its ID, and the first entry
                    // wins if an ID occurs twice.
                    var cfg = skins.FirstOrDefault(s => s.ID == list[k]) ?? new SkinConfig { ID = list[k] };
                    var cell = ShopButton.Create(content.Transform, new Vector2(244, 256), ShopButton.BUTTON_TYPE.SKIN, cfg, null);
                    // Three columns take 2 * 282 + 244 = 808 of the page's 888 width, and two rows
                    // take 290 + 256 = 546 of its 612 height. A seventh skin would start a third
                    // row and run past the page.
                    cell.cell!.Place(new Vector2(0.5f), GridSpot(k, list.Length, 3, new Vector2(282, 290)), new Vector2(244, 256));
                    cell.Init();
                    tab.buttons.Add(cell);
                }
            }
            else
            {
                tab.price = BackpackPrice;
                // GetValues returns the members ordered by value, so the enum's numbers set the
                // grid order. A new BACKPACK member gets a cell even before it has a config. Four
                // columns and two rows fit the page, which makes eight cells.
                var ids = Enum.GetValues<BACKPACK>().Where(b => b != BACKPACK.NONE).ToArray();
                for (var k = 0; k < ids.Length; k++)
                {
                    var cfg = packs.FirstOrDefault(b => b.ID == ids[k]) ?? new BackpackConfig { ID = ids[k] };
                    var cell = ShopButton.Create(content.Transform, new Vector2(196, 250), ShopButton.BUTTON_TYPE.BACKPACK, null, cfg);
                    cell.cell!.Place(new Vector2(0.5f), GridSpot(k, ids.Length, 4, new Vector2(212, 290)), new Vector2(196, 250));
                    cell.Init();
                    tab.buttons.Add(cell);
                }
            }
            // Comes after the loops, when tab.buttons already holds all of this tab's cells.
            tab.BindCells(panel);
            // Added in index order, so a tab's place in the list matches the index its header
            // passes to SelectTab.
            panel.tabs.Add(tab);
        }

        // Price ribbon under the page.
        var priceRow = UiFactory.CreateLabel("Hint", body, "PICK A RANDOM ITEM!", 40, new Vector2(800, 64));
        // The page starts at 150 and is 612 high, so it ends at 762 and the hint begins 10 below
        // it.
        priceRow.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 772), new Vector2(800, 64));
        priceRow.Color = UiPalette.Ink;
        priceRow.OutlineWidth = 0;
        panel.hint = priceRow;

        // Unlock for coins.
        var unlock = PanelKit.Button(body, "Unlock", UiPalette.Green, new Vector2(420, 160), null, 48);
        unlock.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0, -6), new Vector2(420, 160));
        // Must run before the title, coin and price are added: it hides every label and nearly
        // every child image it finds, and would hide those too.
        ClearFace(unlock);
        var ut = UiFactory.CreateLabel("Title", unlock.Transform, "UNLOCK", 50, new Vector2(380, 64));
        ut.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(380, 64));
        var uc = Icons.Create("Coin", unlock.Transform, Icons.Coin, 64);
        uc.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-100, 78), new Vector2(64));
        var up = UiFactory.CreateLabel("Price", unlock.Transform, "500", 54, new Vector2(200, 64));
        up.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(36, 74), new Vector2(200, 64));
        up.Alignment = TextAnchor.MiddleLeft;
        panel.unlockButton = unlock;
        panel.unlockPrice = up;
        if (unlock.GameObject.GetComponent<Image>() is { } uImg) panel.grayScaleEffects.Add(uImg);
        panel.grayScaleEffects.Add(uc);

        // The ad button: an unlock on the first tab, coins on the others.
        var ad = PanelKit.Button(body, "Ad", UiPalette.Purple, new Vector2(420, 160), null, 48);
        ad.RectTransform.Place(new Vector2(1f, 1f), new Vector2(0, -6), new Vector2(420, 160));
        ClearFace(ad);
        var vid = Icons.Create("Video", ad.Transform, Icons.Video, 92);
        vid.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(34, -8), new Vector2(92));
        var adUnlock = UiFactory.CreateLabel("Unlock", ad.Transform, "FREE\nUNLOCK", 46, new Vector2(270, 130));
        adUnlock.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(134, -8), new Vector2(270, 130));
        adUnlock.LineSpacing = 0.85f;
        panel.unlockAdsText = adUnlock.GameObject;
        var adMoney = UiFactory.CreateRect("Add Money", ad.Transform, new Vector2(270, 130));
        adMoney.Place(new Vector2(0f, 0.5f), new Vector2(134, -8), new Vector2(270, 130));
        var amc = Icons.Create("Coin", adMoney.Transform, Icons.Coin, 60);
        amc.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(60));
        var amt = UiFactory.CreateLabel("Amount", adMoney.Transform, "+500", 56, new Vector2(200, 80));
        amt.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64, 0), new Vector2(200, 80));
        amt.Alignment = TextAnchor.MiddleLeft;
        amt.BestFit = true;
        panel.addMoneyText = amt;
        // Shares its spot and size with the unlock text above, so only one of the two should be
        // active at a time. Both are left on here.
        panel.addMoney = adMoney.GameObject;
        panel.unlockAdsButton = ad;

        // Needs the counter's label and coin icon, so it can only be made after them.
        panel.reward = ShopReward.Create(go.Transform, money, coin.RectTransform);
        // The won item's card takes its tab's colour.
        foreach (var c in TabColors)
            panel.reward.itemContainerSprites.Add(SpriteFactory.RoundedPanel(UiPalette.Button(Color.Lerp(c, Color.White, 0.55f)) with { Radius = 48, Lip = 12, BorderWidth = 8, ShadowOffset = 10, Gradient = 0.3f }));
    });

    // Cells centred in rows of up to `columns`.
    static Vector2 GridSpot(int k, int count, int columns, Vector2 step)
    {
        // Rounds up, so a part-filled last row counts: 5 cells in 3 columns give (5 + 2) / 3 = 2
        // rows.
        var rows = (count + columns - 1) / columns;
        var row = k / columns;
        // The last row may be shorter and is centred on its own count. With 5 cells in 3 columns,
        // row 1 holds min(3, 5 - 3) = 2.
        var inRow = Math.Min(columns, count - row * columns);
        var col = k % columns;
        // For k = 4 of 5 with a step of 282 by 290: col 1 and row 1 give x = (1 - 0.5) * 282 = 141
        // and y = 0.5 * 290 - 6 = 139. Its neighbour k = 3 lands at x = -141.
        return new Vector2((col - (inRow - 1) * 0.5f) * step.X, (row - (rows - 1) * 0.5f) * step.Y - 6);
    }

    // The kit's button carries its own caption; ours lays out richer faces, so its caption goes.
    static void ClearFace(Button b)
    {
        foreach (var l in b.GameObject.GetComponentsInChildren<Label>(true)) l.GameObject.SetActive(false);
        // The search also returns the button's own image, which has to be left out or the whole
        // button would be switched off. The sheen is kept by its object name, so renaming it in
        // the kit would make it vanish here.
        foreach (var img in b.GameObject.GetComponentsInChildren<Image>(true))
            if (img.GameObject != b.GameObject && img.GameObject.Name != "Sheen") img.GameObject.SetActive(false);
    }

    /// <summary>
    /// Fills in just the header and focus parts of the Tab; BuildTemplate adds the content, price
    /// and cells afterwards.
    /// </summary>
    static Tab BuildHeader(PopupShop panel, Transform parent, int index)
    {
        var size = new Vector2(206, 118);
        // Centres exactly four headers, at -340.5, -113.5, 113.5 and 340.5. With a width of 206
        // the outer edges reach 443.5, just inside half of the 888 row, so a fifth tab needs new
        // numbers here.
        var x = (index - 1.5f) * 227f;
        var idle = UiFactory.CreatePanel("Tab " + index, parent, UiPalette.Button(Color.FromHex("#9DB2D8")) with { Radius = 30, Lip = 10 }, size);
        idle.RectTransform.Place(new Vector2(0.5f), new Vector2(x, 4), size);
        var tab = idle.GameObject.AddComponent<Tab>();
        var button = idle.GameObject.AddComponent<Button>();
        button.GreyWhenDisabled = false;
        var i = index;
        panel.Bind(button, () => panel.SelectTab(i));
        tab.header = button;
        HeaderFace(idle.Transform, index, 0.75f);

        // Larger than the idle header (220 by 140 against 206 by 118), so when active it covers
        // the idle face completely. That is why it carries a full-strength face of its own.
        var focus = UiFactory.CreatePanel("Focus", idle.Transform, UiPalette.Button(TabColors[index]) with { Radius = 32, Lip = 12 }, size + new Vector2(14, 22));
        focus.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -10), size + new Vector2(14, 22));
        focus.RaycastTarget = false;
        HeaderFace(focus.Transform, index, 1f);
        focus.GameObject.SetActive(false);
        tab.labelFocus = focus.GameObject;
        return tab;
    }

    // Stars for the three skin tiers, a bag for the backpacks.
    static void HeaderFace(Transform parent, int index, float alpha)
    {
        if (index == BackpackTab)
        {
            var bag = Icons.Create("Bag", parent, Icons.ShopBag, 84);
            bag.RectTransform.AnchoredPosition = new Vector2(0, -6);
            bag.Color = Color.White with { A = alpha };
            bag.RaycastTarget = false;
            return;
        }
        var n = index + 1;
        for (var s = 0; s < n; s++)
        {
            var star = Icons.Create("Star", parent, Icons.Star, 62);
            // Centres the row around zero: three stars sit at -52, 0 and 52, two at -26 and 26. At
            // 62 wide and 52 apart, neighbours overlap by 10.
            star.RectTransform.AnchoredPosition = new Vector2((s - (n - 1) * 0.5f) * 52f, -6);
            star.Color = Color.White with { A = alpha };
            star.RaycastTarget = false;
        }
    }
}
