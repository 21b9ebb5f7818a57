/*
 * Tests the settings popup and the rate popup: what they show, what they change, and what they
 * leave behind when closed. The settings tests boot a full GameHost and compare the popup's icons
 * with the record and the stored text. The rate tests use RateHost, which configures a store
 * address and collects the links the game asks to open. Both popups publish a static Instance
 * while open, which must be cleared as soon as closing begins.
 */
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.UI;

namespace Gravlo.Game.Tests.UI;

[Collection("game")]
public sealed class PopupTests
{
    /// <summary>
    /// Takes the host from the caller, who keeps it to read the stored text and to dispose it.
    /// Scenes must be registered before the manager is made.
    /// </summary>
    static GameManager Boot(GameHost g)
    {
        g.RegisterScenes();
        AppOpenAdManager.showedFirstOpenAd = true;
        var gm = GameHost.Make<GameManager>();
        g.Host.RunFrames(30);
        return gm;
    }

    [Fact]
    public void Switching_sound_twice_restores_it_saving_and_announcing_each_switch()
    {
        using var g = new GameHost();
        var gm = Boot(g);
        var announced = 0;
        EventGlobalManager.Instance!.OnUpdateSetting.AddListener(() => announced++);
        var popup = PopupSetting.Show()!;
        Assert.Equal("VERSION " + BuildVersion.Current.Short, popup.versionText!.Text);
        Assert.True(popup.soundOn!.ActiveSelf);
        Assert.False(popup.soundOff!.ActiveSelf);

        // No frame runs between the switch and the checks, so the record, the store, the icons and
        // the announcement must all be up to date when the call returns.
        popup.SwitchSound();
        Assert.Equal(0, gm.Data.Setting.Sound);
        Assert.Contains("\"Sound\":0", g.Stored);
        Assert.True(popup.soundOff.ActiveSelf);
        Assert.False(popup.soundOn.ActiveSelf);
        Assert.Equal(1, announced);

        popup.SwitchSound();
        Assert.Equal(1, gm.Data.Setting.Sound);
        Assert.Contains("\"Sound\":1", g.Stored);
        Assert.True(popup.soundOn.ActiveSelf);
        Assert.Equal(2, announced);
        Assert.Equal(1, gm.Data.Setting.Haptic); // the other switch is left alone
    }

    [Fact]
    public void A_stored_setting_that_is_neither_on_nor_off_shows_neither_and_the_first_switch_turns_it_on()
    {
        using var g = new GameHost();
        var gm = Boot(g);
        // Set before Show, so the popup opens on the odd value. The switch must turn 7 into 1,
        // which a plain 1 - value flip would not do, as it gives -6.
        gm.Data.Setting.Haptic = 7;
        var popup = PopupSetting.Show()!;
        Assert.False(popup.vibrateOn!.ActiveSelf);
        Assert.False(popup.vibrateOff!.ActiveSelf);
        popup.SwitchVibrate();
        Assert.Equal(1, gm.Data.Setting.Haptic);
        Assert.True(popup.vibrateOn.ActiveSelf);
    }

    [Fact]
    public void The_settings_popup_closed_by_the_manager_plays_the_button_sound_and_clears_its_instance()
    {
        using var g = new GameHost();
        Boot(g);
        var popup = PopupSetting.Show()!;
        Assert.Same(popup, PopupSetting.Instance);
        GUIManager.Instance!.DismissTopPopup();
        Assert.Contains(TYPE_SOUND.BUTTON, AudioAssistant.mixBuffer);
        Assert.Null(PopupSetting.Instance);
        // Read through the reference kept from Show, because the static Instance is already null
        // while the popup is still closing.
        Assert.True(popup.IsClosing);
    }

    sealed class RateHost : IDisposable
    {
        public readonly List<Uri> Opened = new();
        public readonly HeadlessHost Host;
        /// <summary>
        /// A new GUID for each host keeps saved data of one run out of the next.
        /// </summary>
        readonly string _dir = Path.Combine(Path.GetTempPath(), "gravlo-rate-" + Guid.NewGuid().ToString("N"));

        public RateHost(string storeUrl)
        {
            // The opener stores the address and reports success, so no browser starts and Opened
            // holds exactly what the game tried to open.
            Host = new HeadlessHost(new EngineOptions { DataDirectory = _dir, UrlOpener = u => { Opened.Add(u); return true; } });
            NBGameSetting.Current = new NBGameSetting { StoreUrl = storeUrl, PackageName = "com.gravlo.party" };
            GameBoot.PlaceManagers();
            Host.Step();
        }

        public void Dispose()
        {
            // The host is disposed before its folder is deleted. A folder that cannot be removed
            // must not fail a test, so an IOException is swallowed.
            Host.Dispose();
            try { Directory.Delete(_dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// {0} takes the package name. A null in the second column means that the button is hidden and
    /// nothing may be opened.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/apps/{0}", "https://store.example/apps/com.gravlo.party")]
    [InlineData("http://store.example/details?id={0}", "http://store.example/details?id=com.gravlo.party")]
    [InlineData("", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert({0})", null)]
    [InlineData("https://store.example/{0}/{1}", null)] // a broken pattern offers no link rather than failing
    public void Rate_opens_only_an_http_or_https_store_page_and_is_left_out_without_one(string pattern, string? opened)
    {
        using var h = new RateHost(pattern);
        var popup = PopupRate.Show()!;
        Assert.Equal(opened is not null, popup.rateButton!.GameObject.ActiveSelf);
        // Called even when the button is hidden, so the refusal to open a bad address is tested in
        // Rate itself. The popup closes either way.
        popup.Rate();
        Assert.Equal(opened is null ? [] : new[] { opened }, h.Opened.Select(u => u.AbsoluteUri));
        Assert.True(popup.IsClosing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_rate_popup_leaves_the_game_running_at_full_speed(bool rate)
    {
        using var h = new RateHost("https://store.example/{0}");
        // Starts from a stopped clock, so the 1 checked below must have been set by the popup and
        // cannot be left over.
        Time.TimeScale = 0f;
        var popup = PopupRate.Show()!;
        Assert.Same(popup, PopupRate.Instance);
        if (rate) popup.Rate();
        else popup.Refuse();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(PopupRate.Instance);
    }

    [Fact]
    public void The_stars_pop_in_one_after_another()
    {
        using var h = new RateHost("");
        var popup = PopupRate.Show()!;
        Assert.All(popup.stars, s => Assert.Equal(System.Numerics.Vector2.Zero, s.Scale));
        // At 0.15 s the first star is past half size while the fifth has not begun, which shows
        // the stagger. One second later all of them have settled at full size.
        h.Host.RunSeconds(0.15f);
        Assert.True(popup.stars[0].Scale.X > 0.5f);
        Assert.Equal(0f, popup.stars[4].Scale.X);
        h.Host.RunSeconds(1f);
        Assert.All(popup.stars, s => Assert.Equal(1f, s.Scale.X, 3));
    }
}
