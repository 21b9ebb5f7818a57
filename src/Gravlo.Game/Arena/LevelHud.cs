using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The level display: the count-down digits, the knock-out banner, the enemy counter of the falling-floor level and
/// the tutorial hint, on a canvas of their own below the screens.
/// </summary>
public sealed class LevelHud : NBMonobehavior
{
    public CountDownTimer countDown { get; private set; } = null!;
    KillNotif killNotif = null!;
    public EnemyRemain enemyRemain = null!;
    public Tut tut = null!;
    public Canvas canvas = null!;

    /// <summary>The banners, one per knock-out count: the words grow louder as the count climbs.</summary>
    public static readonly (string Text, string Fill)[] Banners =
    [
        ("KNOCK OUT!", "#3FA2FF"),
        ("DOUBLE KO!", "#4BD865"),
        ("TRIPLE KO!", "#FF9A2E"),
        ("MEGA KO!", "#8E5BFF"),
        ("UNSTOPPABLE!", "#FF4D5E"),
        ("LEGENDARY!", "#FFC21F"),
    ];

    /// <summary>Builds the display under <paramref name="parent"/>.</summary>
    public static LevelHud Build(Transform parent)
    {
        // Above the name labels, below the interface and the screens.
        var canvas = UiFactory.CreateCanvas("Level HUD", sortOrder: CanvasLayers.Interface - 5);
        canvas.Transform.SetParent(parent, false);
        var hud = canvas.GameObject.AddComponent<LevelHud>();
        hud.canvas = canvas;
        var root = canvas.Transform;
        hud.enemyRemain = BuildEnemyRemain(root);
        hud.killNotif = BuildKillNotif(root);
        hud.countDown = BuildCountDown(root);
        hud.tut = BuildTut(root);
        return hud;
    }

    static CountDownTimer BuildCountDown(Transform root)
    {
        // The holder finds the digit a clear spot each frame; the digit pops in inside it.
        var spot = UiFactory.CreateRect("Count Down Spot", root, new Vector2(520, 520));
        spot.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(520, 520));
        var label = UiFactory.CreateLabel("Count Down", spot.Transform, "3", 400, new Vector2(520, 520), Color.FromHex("#FFE45C"));
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 520));
        label.OutlineWidth = 30f;
        label.ShadowOffset = new Vector2(0, 26);
        label.Wrap = false;
        var timer = label.GameObject.AddComponent<CountDownTimer>();
        timer.text = label;
        var picture = UiFactory.CreateImage("Digit", label.Transform, null, Color.White, new Vector2(500, 500));
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 500));
        picture.RaycastTarget = false;
        timer.picture = picture;
        var place = spot.GameObject.AddComponent<CountDownSpot>();
        place.picture = picture;
        place.text = label;
        label.GameObject.SetActive(false);
        return timer;
    }

    static KillNotif BuildKillNotif(Transform root)
    {
        var holder = UiFactory.CreateRect("Kill Notif", root, new Vector2(1000, 300));
        holder.Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(1000, 300));
        holder.GameObject.AddComponent<CanvasGroup>();
        var graphic = UiFactory.CreateRect("Graphic", holder.Transform, new Vector2(1000, 300));
        graphic.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 300));
        var notif = holder.GameObject.AddComponent<KillNotif>();
        notif.graphicTrans = graphic;
        notif.startTrans = new Vector2(0, 140);
        notif.endTrans = Vector2.Zero;
        for (var i = 0; i < Banners.Length; i++) notif.killImages.Add(BuildBanner(graphic.Transform, i));
        holder.GameObject.AddComponent<KnockOutSpot>().notif = notif;
        return notif;
    }

    static float BannerWidth(int step) => 560f + step * 34f;
    static float BannerHeight(int step) => 140f + step * 10f;
    static float StarSize(int step) => 96f + step * 8f;
    static float CrownSize(int step) => 88f + step * 8f;

    /// <summary>
    /// The canvas-unit box the banner of <paramref name="picture"/> (1-based) fills once settled after a burst of
    /// <paramref name="combo"/> knock-outs: the ribbon with its tilt, the stars past its ends and the crown on top.
    /// </summary>
    public static Vector2 BannerSize(int picture, int combo)
    {
        var step = Math.Clamp(picture - 1, 0, Banners.Length - 1);
        var width = BannerWidth(step) + StarSize(step);
        var height = BannerHeight(step) + width * 0.06f + (step >= 2 ? CrownSize(step) * 0.95f : 0f);
        return new Vector2(width, height) * KillNotif.Punch(combo);
    }

    // A raised ribbon with a star on each end; each step up is wider, taller and louder, and from the third a crown
    // sits on top.
    static GameObject BuildBanner(Transform parent, int step)
    {
        var (text, fill) = Banners[step];
        var width = BannerWidth(step);
        var height = BannerHeight(step);
        var starSize = StarSize(step);
        var ribbon = UiFactory.CreateImage($"Banner {step + 1}", parent, SpriteFactory.Pill(height, UiPalette.Button(Color.FromHex(fill))), Color.White, new Vector2(width, height));
        ribbon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        ribbon.RectTransform.Rotation = step % 2 == 0 ? -3f : 3f;
        // The words keep clear of the stars on the ends.
        var textWidth = width - starSize * 1.7f;
        var label = UiFactory.CreateLabel("Text", ribbon.Transform, text, 84 + step * 6, new Vector2(textWidth, height));
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(textWidth, height));
        label.BestFit = true;
        label.Wrap = false;
        for (var side = -1; side <= 1; side += 2)
        {
            var star = Icons.Create("Star", ribbon.Transform, Icons.Star, starSize);
            star.RectTransform.Place(new Vector2(side < 0 ? 0f : 1f, 0.5f), new Vector2(-side * starSize * 0.1f, -4), new Vector2(starSize));
            star.RectTransform.Rotation = side * 14f;
        }
        if (step >= 2)
        {
            var crownSize = CrownSize(step);
            var crown = Icons.Create("Crown", ribbon.Transform, Icons.Crown, crownSize);
            crown.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -crownSize * 0.45f), new Vector2(crownSize));
        }
        ribbon.GameObject.SetActive(false);
        return ribbon.GameObject;
    }

    static EnemyRemain BuildEnemyRemain(Transform root)
    {
        var row = UiFactory.CreateRect("Enemy Remain", root, new Vector2(1000, 120));
        row.Place(new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(1000, 120));
        var remain = row.GameObject.AddComponent<EnemyRemain>();
        remain.alive = LevelHudArt.Get(LevelHudArt.BotAlive);
        remain.death = Icons.Atlas.Get(Icons.Skull);
        remain.makeIcon = i =>
        {
            var count = Math.Max(1, (GameController.Instance?.GetBots().Count) ?? 1);
            const float size = 104f, gap = 10f;
            var x = (i - (count - 1) * 0.5f) * (size + gap);
            var icon = UiFactory.CreateImage($"Enemy {i}", row.Transform, remain.alive, Color.White, new Vector2(size));
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(size));
            icon.KeepProportions = true;
            icon.RaycastTarget = false;
            return icon;
        };
        row.GameObject.SetActive(false);
        return remain;
    }

    /// <summary>The rule the first level's hint says under "Drag to move".</summary>
    public const string RuleText = "Stand on the sticker!";

    static Tut BuildTut(Transform root)
    {
        var holder = UiFactory.CreateRect("Tut", root, new Vector2(900, 300));
        holder.Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(900, 300));
        var label = UiFactory.CreateLabel("Text", holder.Transform, "Drag to move", 76, new Vector2(900, 110));
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(900, 110));
        // The one rule of the level, said once where a newcomer is looking.
        var rule = UiFactory.CreateLabel("Rule", holder.Transform, RuleText, 62, new Vector2(900, 90), UiPalette.Gold);
        rule.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -30), new Vector2(900, 90));
        rule.Wrap = false;
        rule.BestFit = true;
        rule.MinFontSize = 36;
        var hand = UiFactory.CreateImage("Hand", holder.Transform, LevelHudArt.Get(LevelHudArt.Hand), Color.White, new Vector2(150));
        hand.RaycastTarget = false;
        hand.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-160, 200), new Vector2(150));
        hand.RectTransform.TweenAnchoredPosition(new Vector2(160, 200), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Said for the device in hand: the arrows or the stick move a player without a mouse.
        InputPrompt.Words(label, "Drag to move", "Arrows to move", "Stick to move", hand.GameObject);
        var tut = holder.GameObject.AddComponent<Tut>();
        holder.GameObject.SetActive(false);
        return tut;
    }
}
