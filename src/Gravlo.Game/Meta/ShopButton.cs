/*
 * Builds a shop cell and keeps its look in step with the saved user data. Create lays out the
 * objects and stores the configs but fills in no picture or state, so Init has to follow; it sets
 * the picture and calls UpdateStatus, which reads ownership and the worn item through ShopUnlock.
 * Nothing here watches that data, so UpdateStatus must be called again after an item is unlocked
 * or put on. SetOutline works apart from this and only drives the bright frame.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>One item cell of the shop: the item's picture, a lock cover while it is locked, and a bright frame while lit.</summary>
public sealed partial class ShopButton : NBMonobehavior
{
    public GameObject? outline;
    public GameObject? overlay;
    /// <summary>
    /// Decides which of the two configs, status lists and worn items the members below read; the
    /// other config is ignored.
    /// </summary>
    public BUTTON_TYPE type;
    SkinConfig? skinConfig;
    BackpackConfig? backpackConfig;
    public Image? icon;

    /// <summary>The green tick on the item being worn.</summary>
    public GameObject? worn;

    public Button? button;
    public RectTransform? cell;

    /// <summary>
    /// The enum value as a number, meaningful only together with the type. Without a matching
    /// config it falls back to SKIN.DEFAULT or BACKPACK.NONE.
    /// </summary>
    public int ID => type == BUTTON_TYPE.SKIN ? (int)(skinConfig?.ID ?? SKIN.DEFAULT) : (int)(backpackConfig?.ID ?? BACKPACK.NONE);

    List<int> Status => type == BUTTON_TYPE.SKIN ? ShopUnlock.User.SkinStatus : ShopUnlock.User.BackPackStatus;

    public bool IsOwned => ShopUnlock.IsOwned(Status, ID);

    public bool IsWorn => type == BUTTON_TYPE.SKIN ? (int)ShopUnlock.User.CurrentSkin == ID : (int)ShopUnlock.User.CurrentBackpack == ID;

    /// <summary>Puts the item's picture in and shows its state.</summary>
    public void Init()
    {
        if (icon is not null)
        {
            var cfg = ConfigManager.Instance;
            // The config manager's icon comes first, then the config's own; with no config for
            // this type the picture is cleared.
            icon.Sprite = type == BUTTON_TYPE.SKIN
                ? skinConfig is { } s ? cfg?.GetSkinIcon(s.ID) ?? s.Icon : null
                : backpackConfig is { } b ? cfg?.GetBackpackIcon(b.ID) ?? b.Icon : null;
        }
        UpdateStatus();
    }

    public void UpdateStatus()
    {
        var owned = IsOwned;
        overlay?.SetActive(!owned);
        // Being the current item is not enough: one missing from the owned list shows the lock and
        // no tick.
        worn?.SetActive(owned && IsWorn);
    }

    public void SetOutline(bool enable) => SetOutline(enable, sound: true);

    /// <summary>
    /// Switching off returns before the sound and the bump; with sound false the frame still bumps,
    /// silently.
    /// </summary>
    public void SetOutline(bool enable, bool sound)
    {
        if (outline is null) return;
        outline.SetActive(enable);
        if (!enable) return;
        if (sound) AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        // The frame lands with a small bump, so each hop reads at a glance.
        if (outline.GetComponent<RectTransform>() is { } rt)
        {
            // Ends a bump still running from an earlier call, so two tweens never drive the same
            // scale; the new one starts again from 1.12.
            Tween.KillByTarget(rt);
            rt.Scale = new Vector2(1.12f);
            rt.TweenScale(Vector2.One, 0.12f).SetTarget(rt).SetRealTime();
        }
    }

    /// <summary>
    /// False when there is no frame; otherwise reads the flag SetOutline sets.
    /// </summary>
    public bool IsOutlined => outline is { ActiveSelf: true };

    /// <summary>Builds a cell of <paramref name="size"/> under <paramref name="parent"/>.</summary>
    public static ShopButton Create(Transform parent, Vector2 size, BUTTON_TYPE type, SkinConfig? skin, BackpackConfig? pack)
    {
        // An invisible root takes the press; the bright frame sits behind the card and shows round its edge.
        var root = UiFactory.CreateImage(type == BUTTON_TYPE.SKIN ? $"Skin {skin?.ID}" : $"Backpack {pack?.ID}", parent, null, Color.Clear, size);
        var sb = root.GameObject.AddComponent<ShopButton>();
        sb.type = type;
        sb.skinConfig = skin;
        sb.backpackConfig = pack;
        sb.cell = root.RectTransform;

        // Made before the card so it lies behind it. The extra 34 leaves 17 showing on each side:
        // a 300 wide cell gets a 334 wide frame.
        var frame = UiFactory.CreateRect("Outline", root.Transform, size + new Vector2(34));
        frame.Place(new Vector2(0.5f), new Vector2(0, 0), size + new Vector2(34));
        var halo = UiFactory.CreateImage("Halo", frame.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.93f, 0.35f, 0.9f)), Color.White, size * 1.6f);
        halo.RaycastTarget = false;
        var ring = UiFactory.CreatePanel("Ring", frame.Transform, new PanelStyle { Fill = UiPalette.Gold, Border = Color.FromHex("#FF8A00"), BorderWidth = 6, Radius = 48, Lip = 0, ShadowOffset = 0, Gradient = 0.35f }, size + new Vector2(34));
        ring.RectTransform.Stretch();
        ring.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        sb.outline = frame.GameObject;

        var card = UiFactory.CreatePanel("Card", root.Transform,
            UiPalette.Button(Color.FromHex("#FFFFFF")) with { Lip = 10, ShadowOffset = 7, BorderWidth = 7, Radius = 36, Gradient = 0.22f }, size);
        card.RectTransform.Stretch();
        card.RaycastTarget = false;

        var well = UiFactory.CreatePanel("Well", card.Transform, UiPalette.Well with { Fill = Color.FromHex("#CFE3FF"), Radius = 28 }, size - new Vector2(34, 44));
        well.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -4), size - new Vector2(34, 44));
        well.RaycastTarget = false;
        var glow = UiFactory.CreateImage("Glow", well.Transform, SpriteFactory.RadialGlow(new Color(1f, 1f, 1f, 0.9f)), Color.White, size * 0.9f);
        glow.RaycastTarget = false;
        // A child of the card rather than the well, made after the well and before the lock cover,
        // so it draws between them. A 300 wide cell gives a 252 wide picture box.
        var pic = UiFactory.CreateImage("Icon", card.Transform, null, Color.White, size * 0.84f);
        pic.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -6), size * 0.84f);
        pic.KeepProportions = true;
        pic.RaycastTarget = false;
        sb.icon = pic;

        // The lock cover: the picture shows through dimmed, a padlock on top.
        var cover = UiFactory.CreatePanel("Lock", card.Transform, new PanelStyle { Fill = new Color(0.12f, 0.08f, 0.3f, 0.62f), Radius = 30, BorderWidth = 0, Lip = 0, ShadowOffset = 0, Gradient = 0.1f }, size - new Vector2(16, 22));
        cover.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -4), size - new Vector2(16, 22));
        cover.RaycastTarget = false;
        // Sized from the width alone, so a 300 wide cell has a padlock of 126 whatever its height.
        var padlock = Icons.Create("Padlock", cover.Transform, Icons.Lock, size.X * 0.42f);
        padlock.RaycastTarget = false;
        sb.overlay = cover.GameObject;

        // Shares the card with the lock cover, but UpdateStatus never shows both: the cover needs
        // the item not owned, the tick needs it owned.
        var tick = UiFactory.CreateImage("Worn", card.Transform, SpriteFactory.Circle(96, UiPalette.Green, UiPalette.Ink, 7), Color.White, new Vector2(70));
        tick.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-14, 12), new Vector2(70));
        tick.RaycastTarget = false;
        var mark = Icons.Create("Check", tick.Transform, Icons.Check, 46);
        mark.RaycastTarget = false;
        sb.worn = tick.GameObject;

        // The button sits on the root, and the panels and pictures above turn off RaycastTarget so
        // that presses reach it.
        sb.button = root.GameObject.AddComponent<Button>();
        sb.button.GreyWhenDisabled = false;
        return sb;
    }
}
