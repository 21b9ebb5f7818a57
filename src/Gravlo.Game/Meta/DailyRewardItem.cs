using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>One day of the calendar: its prize, and whether it is claimed, today's, or still to come.</summary>
public sealed class DailyRewardItem : ScriptBehaviour
{
    public GameObject? coin;
    public GameObject? gift;
    public GameObject? claimed;
    public GameObject? claimable;
    public Label? coinVal;
    public Button? button;
    public Image? face;
    public Image? giftImage;
    public Image? glow;

    public ITEM_TYPE type;
    public int val;
    public SKIN skinEnum;

    /// <summary>Status last set: above 0 claimed, 0 the next day, below 0 a day to come.</summary>
    public int Status { get; private set; } = -1;

    public bool IsClaimable { get; private set; }

    float _pulse;

    public void InitCoin(int value)
    {
        type = ITEM_TYPE.COIN;
        val = value;
        UpdateGraphic();
    }

    public void InitSkin(SKIN skin)
    {
        type = ITEM_TYPE.SKIN;
        skinEnum = skin;
        UpdateGraphic();
    }

    /// <summary>Today's cell lights up only while its reward is waiting; earlier days carry their tick.</summary>
    public void SetStatus(int status, bool rewardWaiting)
    {
        Status = status;
        IsClaimable = status == 0 && rewardWaiting;
        if (button is not null) button.Interactable = IsClaimable;
        claimable?.SetActive(IsClaimable);
        claimed?.SetActive(status > 0);
        if (face is not null)
        {
            face.Color = status > 0 ? new Color(0.75f, 0.85f, 0.78f) : Color.White;
        }
    }

    public void UpdateGraphic()
    {
        coin?.SetActive(type == ITEM_TYPE.COIN);
        gift?.SetActive(type != ITEM_TYPE.COIN);
        if (coinVal is not null) coinVal.Text = type == ITEM_TYPE.COIN ? Utils.ToFormatString(val) : "NEW SKIN";
        if (type == ITEM_TYPE.SKIN && giftImage is not null && ConfigManager.HasInstance)
        {
            Sprite? picture = null;
            try { picture = ConfigManager.Instance?.GetSkinIcon(skinEnum); }
            catch (InvalidOperationException) { picture = null; }
            giftImage.Sprite = picture ?? Icons.Atlas.Get(Icons.Gift);
        }
    }

    protected override void Update()
    {
        if (!IsClaimable || button is null) return;
        // Today's cell breathes, so the eye goes to it.
        _pulse += Time.UnscaledDeltaTime;
        var s = 1f + 0.045f * MathF.Sin(_pulse * 5f);
        button.RectTransform.Scale = new Vector2(s, 2f - s);
        if (glow is not null) glow.Alpha = 0.75f + 0.25f * MathF.Sin(_pulse * 3f);
        if (claimable?.GetComponent<RectTransform>() is { } halo) halo.Scale = new Vector2(s, 2f - s);
    }

    protected override void OnDisable()
    {
        if (button is { IsDestroyed: false } b && !b.GameObject.IsDestroyed) b.RectTransform.Scale = Vector2.One;
    }
}
