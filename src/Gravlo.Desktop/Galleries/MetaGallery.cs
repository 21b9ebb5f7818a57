using System.Numerics;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Game;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The shop over the lit world, its figure turning above the box, on a record of its own (never saved). Settings:
/// "meta_tab" opens that tab, "meta_money" sets the coins, "meta_owned" owns the first N skins and backpacks,
/// "meta_unlock" starts a random unlock after that many seconds, "meta_ad" presses the ad button after that many,
/// "meta_claim" presses the reward box's button after that many.
/// </summary>
public sealed class MetaGallery : IGallery
{
    public string Name => "meta";

    public void Build(Engine.Engine engine)
    {
        UiRenderer.AddTo(engine);
        WorldGallery.Populate(engine, new WorldGalleryLayout { Figures = 0, Director = false, ConfettiRate = 0f });
        // The panels need the managers the splash scene would have put in place, and a progress to show: a record of
        // the gallery's own, never written.
        GameBoot.PlaceManagers();
        Wallet.Start(new GameData(), write: null);
        GUIManager.Instance!.Init();
        ConfigManager.Instance?.MakeIcons();

        var director = new GameObject("Meta Show").AddComponent<MetaGalleryDirector>();
        if (engine.TryGetSingleton<Hosting.PlatformSettings>(out var settings))
        {
            director.Tab = (int)(settings.GetNumber("meta_tab") ?? 0);
            director.Money = (int)(settings.GetNumber("meta_money") ?? 2600);
            director.Owned = (int)(settings.GetNumber("meta_owned") ?? 2);
            director.UnlockAt = (float)(settings.GetNumber("meta_unlock") ?? -1);
            director.AdAt = (float)(settings.GetNumber("meta_ad") ?? -1);
            director.ClaimAt = (float)(settings.GetNumber("meta_claim") ?? -1);
        }
    }
}

/// <summary>Opens the shop and plays the asked steps on real time.</summary>
public sealed class MetaGalleryDirector : ScriptBehaviour
{
    public int Tab, Money = 2600, Owned = 2;
    public float UnlockAt = -1, AdAt = -1, ClaimAt = -1;

    float _t;
    bool _opened, _unlocked, _ad, _claimed;

    protected override void Start()
    {
        var user = ShopUnlock.User;
        user.Money = Money;
        user.SkinStatus = Enumerable.Range(0, Enum.GetValues<SKIN>().Length).Select(i => i == 0 || (i <= Owned) ? 1 : 0).ToList();
        user.BackPackStatus = Enumerable.Range(0, 9).Select(i => i < Owned ? 1 : 0).ToList();
        user.CurrentSkin = Owned > 0 ? SKIN.ASTRONAUT : SKIN.DEFAULT;
        user.CurrentBackpack = Owned > 0 ? BACKPACK.BACKPACK1 : BACKPACK.NONE;
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        if (!_opened && _t > 0.2f)
        {
            _opened = true;
            var shop = PopupShop.Show();
            shop?.SelectTab(Tab);
        }
        if (!_unlocked && UnlockAt >= 0 && _t > UnlockAt)
        {
            _unlocked = true;
            PopupShop.Instance?.UnlockRandom();
        }
        if (!_claimed && ClaimAt >= 0 && _t > ClaimAt && PopupShop.Instance?.reward is { Claimable: true } box)
        {
            _claimed = true;
            box.okButton?.OnClick.Invoke();
        }
        if (!_ad && AdAt >= 0 && _t > AdAt)
        {
            _ad = true;
            if (PopupShop.Instance is { } s)
            {
                if (s.CurrentTab == 0) s.UnlockRandomAds();
                else s.AddMoney();
            }
        }
    }
}
