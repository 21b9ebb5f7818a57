using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Tweening;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// What a claim or a spin won, shown over its popup: a turning glow, the prize's picture popping in, the amount and a
/// collect button. It only presents: the prize was credited and saved when it was won.
/// </summary>
public sealed class PrizeReveal : ScriptBehaviour
{
    public Image? glow;
    public Image? icon;
    public Label? amount;
    public Label? caption;
    public Button? collect { get; private set; }
    public RectTransform? card;

    Action? _onCollect;
    int _coins;

    /// <summary>Where the popup's purse sits, relative to the box's centre: the collected coins fly there.</summary>
    public Vector2 PurseAt;

    /// <summary>The purse's count-up, given the share of the flight landed.</summary>
    public Action<float>? PurseProgress;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Builds the hidden overlay over <paramref name="box"/>.</summary>
    public static PrizeReveal Build(UIPanel panel, RectTransform box)
    {
        var shade = UiFactory.CreatePanel("Prize", box.Transform, UiPalette.Popup with { Fill = new Color(0.12f, 0.07f, 0.32f, 0.92f), BorderWidth = 0, ShadowOffset = 0, Gradient = 0.2f }, box.SizeDelta);
        shade.RectTransform.Stretch();
        var reveal = shade.GameObject.AddComponent<PrizeReveal>();
        // While it shows it has the keys: the calendar or the wheel behind it waits.
        shade.GameObject.AddComponent<FocusScope>();
        var card = UiFactory.CreateRect("Card", shade.Transform, new Vector2(700, 900));
        card.Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(700, 900));
        reveal.card = card;
        reveal.glow = UiFactory.CreateImage("Glow", card.Transform, SpriteFactory.RadialGlow(new Color(1f, 0.85f, 0.3f, 0.9f)), Color.White, new Vector2(760));
        reveal.glow.RaycastTarget = false;
        reveal.glow.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -120), new Vector2(760));
        var won = UiFactory.CreateLabel("Won", card.Transform, "YOU WON!", 96, new Vector2(700, 130), UiPalette.Gold);
        won.OutlineWidth = 8;
        won.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -30), new Vector2(700, 130));
        reveal.icon = Icons.Create("Icon", card.Transform, Icons.Coin, 320);
        reveal.icon.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -120), new Vector2(320));
        reveal.amount = UiFactory.CreateLabel("Amount", card.Transform, "", 110, new Vector2(700, 140));
        reveal.amount.OutlineWidth = 9;
        reveal.amount.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 130), new Vector2(700, 140));
        reveal.caption = UiFactory.CreateLabel("Caption", card.Transform, "", 50, new Vector2(700, 80), UiPalette.Cream);
        reveal.caption.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 225), new Vector2(700, 80));
        reveal.collect = PanelKit.Button(card.Transform, "COLLECT", UiPalette.Green, new Vector2(460, 150), Icons.Check);
        reveal.collect.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(460, 150));
        panel.Bind(reveal.collect, reveal.Collect);
        shade.GameObject.SetActive(false);
        return reveal;
    }

    /// <summary>Shows the prize: coins (a sum, possibly with a skin or backpack beside it).</summary>
    public void Show(int coins, SKIN? skin, BACKPACK? backpack, Action? onCollect)
    {
        _onCollect = onCollect;
        _coins = coins;
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        var cfg = ConfigManager.HasInstance ? ConfigManager.Instance : null;
        Sprite? picture = null;
        string? fallback = Icons.Coin;
        var lines = new List<string>();
        if (skin is { } s)
        {
            picture = SafeIcon(() => cfg?.GetSkinIcon(s));
            fallback = Icons.Crown;
            lines.Add("NEW SKIN!");
        }
        else if (backpack is { } b)
        {
            picture = SafeIcon(() => cfg?.GetBackpackIcon(b));
            fallback = Icons.Gift;
            lines.Add("NEW BACKPACK!");
        }
        if (icon is not null) icon.Sprite = picture ?? Icons.Atlas.Get(fallback);
        if (amount is not null) amount.Text = coins > 0 ? "<color=#FFD23F>+" + Utils.ToFormatString(coins) + "</color>" : "";
        if (skin is not null && backpack is not null) lines.Add("+ NEW BACKPACK!");
        if (caption is not null) caption.Text = lines.Count > 0 ? string.Join("  ", lines) : "COINS";
        if (card is not null)
        {
            Tween.KillByTarget(card);
            card.Scale = new Vector2(0.2f);
            Tween.Sequence().SetTarget(card)
                .Append(card.TweenScale(new Vector2(1.12f, 0.92f), 0.22f))
                .Append(card.TweenScale(new Vector2(0.96f, 1.05f), 0.12f))
                .Append(card.TweenScale(Vector2.One, 0.1f)).SetRealTime();
        }
        PrizeSparks.Play(Transform, new Vector2(0, -160), 26, 1300f, Icons.Coin, Icons.Star, Icons.Coin);
        AudioAssistant.Shot(TYPE_SOUND.REWARD);
    }

    static Sprite? SafeIcon(Func<Sprite?> get)
    {
        // The figure's picture needs the renderer; without one the reveal shows the plain prize icon.
        try { return get(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Closes the reveal with a shower of coins and runs the collect action.</summary>
    public void Collect()
    {
        if (!IsShown) return;
        GameObject.SetActive(false);
        if (Transform.Parent is { } box)
        {
            if (_coins > 0)
            {
                var flight = CoinFlight.Play(box, new Vector2(0, -160), PurseAt, Math.Clamp(_coins / 100, 4, 12));
                flight.Progress = PurseProgress;
            }
            else PrizeSparks.Play(box, Vector2.Zero, 18, 1100f, Icons.Star, Icons.Coin);
        }
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        var done = _onCollect;
        _onCollect = null;
        done?.Invoke();
    }

    protected override void Update()
    {
        if (glow is not null) glow.RectTransform.Rotation += 40f * Time.UnscaledDeltaTime;
    }
}
