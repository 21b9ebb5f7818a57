using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The autopilot's hand on the screens: on each screen and popup it presses the button a player in a hurry would
/// (the plain claim, OK, later, retry; the rewarded offers instead when told to take ads), through the real pointer
/// at the middle of that button, a moment after the button has come into view. The level itself is started and
/// played by <see cref="Autopilot"/>.
///
/// Taking ads, it also tours the lobby on a fixed schedule of lobby visits (<see cref="MenuOnVisit"/>): it opens the
/// shop, the prize wheel or the daily calendar in turn and takes every offer there (rewarded buttons, the coin unlock
/// when affordable, the free spin and the ad spin, the day's claim and the skip by ad), claims the online gift when it
/// is ready, and on some ordinary levels (<see cref="TakesGrabPackOn"/>) takes the play screen's grab-pack offer. On a
/// lost ordinary level it revives and retries in turn. While it has lobby business left it holds the level back
/// (<see cref="HoldsLobby"/>), so no level is started by a tap while a menu is open.
/// </summary>
public sealed class ScreenPilot : IEngineSystem
{
    /// <summary>Seconds a button is in view before it is pressed (the panel's entrance has played by then).</summary>
    public const float PressDelay = 0.7f;

    /// <summary>Presses of the same button, still offered, after which it counts as refused and the plain way is taken.</summary>
    public const int PressesBeforeGivingUp = 3;

    /// <summary>The menus of the lobby tour, in the order they take turns.</summary>
    public enum Menu { None, Shop, Wheel, Daily }

    readonly Engine.Engine _engine;
    Button? _seen;
    string? _seenKey;
    double _seenAt;
    int _tapFrame = -1;
    Vector2 _tapAt;
    int _samePresses;
    Button? _lastPressed;
    UIPanel? _topPanel;
    readonly HashSet<Button> _refused = new();

    // The lobby visit under way: its number, its menu, what of it is done, and the record as it began.
    bool _inLobby;
    int _visits;
    Menu _menu;
    readonly HashSet<string> _done = new();
    long _coinsAtVisit;
    int _skinsAtVisit, _packsAtVisit;
    int _defaultDefeats;
    double _visitAt;

    /// <summary>Seconds into a lobby visit after which a menu button not yet usable is given up for that visit.</summary>
    public const float OpenWithin = 5f;

    ScreenPilot(Engine.Engine engine, bool takeAds)
    {
        _engine = engine;
        TakeAds = takeAds;
    }

    /// <summary>Whether it takes the rewarded offers (and tours the lobby) rather than pressing the plain buttons.</summary>
    public bool TakeAds { get; set; }

    /// <summary>Buttons pressed so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Lobby visits seen so far while taking ads.</summary>
    public int LobbyVisits => _visits;

    // Just after the level autopilot: both write the pointer, and a press of this one wins a shared frame.
    public int Order => -499;

    /// <summary>Puts the screen pilot in place (once); <paramref name="takeAds"/> makes it take the rewarded offers.</summary>
    public static ScreenPilot Install(Engine.Engine engine, bool takeAds = false)
    {
        if (engine.GetSystem<ScreenPilot>() is { } existing)
        {
            existing.TakeAds = takeAds;
            return existing;
        }
        var pilot = new ScreenPilot(engine, takeAds);
        engine.AddSystem(pilot);
        return pilot;
    }

    /// <summary>
    /// The menu toured on lobby visit <paramref name="visit"/> (1 for the first): every third visit, starting with
    /// the first, opens the next menu in turn (shop, wheel, daily calendar, shop, ...); the others open none.
    /// </summary>
    public static Menu MenuOnVisit(int visit)
    {
        if (visit < 1 || (visit - 1) % 3 != 0) return Menu.None;
        return ((visit - 1) / 3 % 3) switch
        {
            0 => Menu.Shop,
            1 => Menu.Wheel,
            _ => Menu.Daily,
        };
    }

    /// <summary>Whether the grab-pack offer is taken on level <paramref name="level"/> of <paramref name="type"/>: one ordinary level in three.</summary>
    public static bool TakesGrabPackOn(int level, LEVEL_TYPE type) => type == LEVEL_TYPE.DEFAULT && level % 3 == 2;

    /// <summary>Whether the <paramref name="defeat"/>-th loss of an ordinary level (1 for the first) is revived by an ad; the others are retried.</summary>
    public static bool RevivesDefeat(int defeat) => defeat % 2 == 1;

    /// <summary>
    /// What it presses with: the pointer (as before), or the keyboard or a gamepad, moving the focus ring to each
    /// button and pressing it as a player without a mouse does. By keys it also starts each level from the lobby's
    /// play prompt, and pauses each level once a little after its start and resumes it from the pause menu.
    /// </summary>
    public InputDevice Device
    {
        get => _hand?.Device ?? InputDevice.Pointer;
        set => _hand = value == InputDevice.Pointer ? null : new KeyHand(_engine, value);
    }

    KeyHand? _hand;
    Button? _keyTarget;
    int _pausedLevelStart = -1, _levelStarts;
    bool _wasPlaying;
    double _playingSince;

    /// <summary>Levels paused and resumed by the keys so far.</summary>
    public int Pauses { get; private set; }

    /// <summary>Seconds into a level before the keys pause it (once a level).</summary>
    public const float PauseAfter = 1.5f;

    public bool RunsWhileFrozen => _hand is not null;

    // By keys: one stroke a frame toward the pause menu's buttons, the play prompt, or the screens' buttons.
    bool KeysFrame(GUIManager? gui)
    {
        var hand = _hand!;
        var pause = PauseMenu.For(_engine);
        if (pause.IsPaused)
        {
            if (pause.ResumeButton is { } resume && hand.Step(resume)) Pauses++;
            return true;
        }
        if (_engine.IsFrozen) return true;
        var playing = Arena.Controller is { isGameStart: true, isLevelPass: false };
        if (playing && !_wasPlaying)
        {
            _levelStarts++;
            _playingSince = _engine.Time.GameTime;
        }
        _wasPlaying = playing;
        if (playing && _pausedLevelStart != _levelStarts && _engine.Time.GameTime - _playingSince > PauseAfter && PauseMenu.CanPause())
        {
            if (hand.Release()) return true;
            _pausedLevelStart = _levelStarts;
            hand.Pause();
            return true;
        }
        if (Lobby(gui) is { } main && !HoldsLobby() && main.Keys?.MainAction is Button play && _engine.Time.RealTime - _seenAt >= PressDelay)
        {
            hand.Step(play);
            return true;
        }
        return false;
    }

    public void OnInput()
    {
        var input = _engine.Input;
        var gui0 = GUIManager.Instance;
        if (_hand is not null)
        {
            if (KeysFrame(gui0)) return;
            // A button chosen earlier is pressed stroke by stroke while it stays on offer.
            if (_keyTarget is { } t)
            {
                if (!t.IsInteractable || !t.IsActiveAndEnabled) _keyTarget = null;
                else if (!_hand.Step(t)) return;
                else
                {
                    _keyTarget = null;
                    return;
                }
            }
            else if (_hand.Release()) return;
        }
        if (_tapFrame >= 0)
        {
            // Down for two frames, then up over the same point: a click.
            input.SetPointer(_tapAt, _tapFrame < 2);
            _tapFrame = _tapFrame >= 2 ? -1 : _tapFrame + 1;
            return;
        }
        // The party's screens answer the seats' own devices; the party pilot plays them.
        if (PartySession.Active) return;
        var gui = GUIManager.Instance;
        TrackLobby(gui);
        TrackPanel(gui);
        var now = _engine.Time.RealTime;
        var (target, key) = TakeAds ? ChooseTaking(gui) : (Choose(gui, false), null);
        if (target is not null && _refused.Contains(target)) (target, key) = (Choose(gui, false), null);
        if (target != _seen || key != _seenKey)
        {
            _seen = target;
            _seenKey = key;
            _seenAt = now;
            return;
        }
        if (target is null || now - _seenAt < PressDelay) return;
        if (_hand is not null) _keyTarget = target;
        else
        {
            _tapAt = target.RectTransform.ScreenRect.Center;
            _tapFrame = 0;
            input.SetPointer(_tapAt, true);
            _tapFrame = 1;
        }
        Presses++;
        if (key is not null) _done.Add(key);
        // The same button pressed again and again while still offered: its offer is refused (no ad to show).
        _samePresses = target == _lastPressed ? _samePresses + 1 : 1;
        _lastPressed = target;
        if (_samePresses >= PressesBeforeGivingUp) _refused.Add(target);
        // The same button again only after it has been in view anew for a while (a refused press is tried again).
        _seenAt = now;
    }

    // A new panel on top (or the same one shown anew): the offers refused on the one before are tried again on
    // their next showing. A passing notice (the ad layer's warning, no internet) changes nothing here.
    void TrackPanel(GUIManager? gui)
    {
        UIPanel? top = null;
        if (gui is not null)
            for (var i = gui.showingPopups.Count - 1; i >= 0 && top is null; i--)
                if (gui.showingPopups[i] is not (PopupWarning or PopupNoInternet)) top = gui.showingPopups[i];
        top ??= gui?.GetCurrentScreen();
        var shown = top is { AcceptsInput: true };
        if (top == _topPanel && shown == _topShown) return;
        _topPanel = top;
        _topShown = shown;
        _refused.Clear();
        _samePresses = 0;
        _lastPressed = null;
        // Each showing of the defeat screen on an ordinary level is one loss: revived or retried in turn.
        if (TakeAds && shown && top is DefeatScreen && GameManager.CurrentLevelType == LEVEL_TYPE.DEFAULT)
            _reviveThisDefeat = RevivesDefeat(++_defaultDefeats);
    }

    bool _topShown;
    bool _reviveThisDefeat;

    static MainScreen? Lobby(GUIManager? gui)
        => gui?.GetCurrentScreen() is MainScreen { AcceptsInput: true } main && Arena.Controller is { isGameStart: false, CurrentPlayer: not null } ? main : null;

    // A visit starts when the lobby comes up with a level waiting, and ends when it goes.
    void TrackLobby(GUIManager? gui)
    {
        var inLobby = TakeAds && Lobby(gui) is not null;
        if (inLobby == _inLobby) return;
        _inLobby = inLobby;
        if (inLobby)
        {
            _visits++;
            _menu = MenuOnVisit(_visits);
            _done.Clear();
            _visitAt = _engine.Time.RealTime;
            (_coinsAtVisit, _skinsAtVisit, _packsAtVisit) = _lastHoldings = Holdings();
            return;
        }
        EndVisit(Holdings());
    }

    (long Coins, int Skins, int Packs) _lastHoldings;

    // After the frame's presses have paid out, so the last frame of a run is counted too.
    public void OnFrameEnd()
    {
        if (_inLobby) _lastHoldings = Holdings();
    }

    // A run that stops in the middle of a tour still accounts for what the tour changed.
    public void OnShutdown()
    {
        if (!_inLobby) return;
        _inLobby = false;
        // The scene is gone by now: what the record held on the last frame is what was saved.
        EndVisit(_lastHoldings);
    }

    void EndVisit((long Coins, int Skins, int Packs) now)
    {
        var (coins, skins, packs) = now;
        if (_done.Count > 0 || coins != _coinsAtVisit || skins != _skinsAtVisit || packs != _packsAtVisit)
            Log.Info($"pilot: lobby visit {_visits} ({_menu}{(_done.Contains("gift") ? ", gift" : "")}) coins {Signed(coins - _coinsAtVisit)}, skins {Signed(skins - _skinsAtVisit)}, backpacks {Signed(packs - _packsAtVisit)}");
    }

    static string Signed(long v) => v >= 0 ? "+" + v : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static (long Coins, int Skins, int Packs) Holdings()
    {
        if (!GameManager.HasInstance || GameManager.Instance?.Data is not { } d) return (0, 0, 0);
        return (d.User.Money, d.User.SkinStatus.Count(s => s == 1), d.User.BackPackStatus.Count(s => s == 1));
    }

    /// <summary>
    /// Whether the tour still has business in the lobby (a menu to open or still open, the gift to claim, a box to
    /// confirm): the level autopilot waits meanwhile.
    /// </summary>
    public bool HoldsLobby()
    {
        if (!TakeAds) return false;
        var gui = GUIManager.Instance;
        TrackLobby(gui);
        if (Lobby(gui) is not { } main) return false;
        if (gui!.showingPopups.Count > 0 || main.reward is { IsShowing: true }) return true;
        if (GiftButton.ClaimGift && !_done.Contains("gift") && Usable(main.giftButton) is not null) return true;
        return _menu != Menu.None && !_done.Contains("open");
    }

    (Button?, string?) ChooseTaking(GUIManager? gui)
    {
        if (gui is null) return (null, null);
        if (gui.GetTopPopup() is { } popup)
        {
            if (!popup.AcceptsInput) return (null, null);
            return popup switch
            {
                PopupShop shop => Shop(shop),
                PopupRoulette wheel => Wheel(wheel),
                PopupDailyReward daily => Daily(daily),
                _ => (Choose(gui, true), null),
            };
        }
        switch (gui.GetCurrentScreen())
        {
            case MainScreen main when Lobby(gui) == main:
                return Tour(main);
            case PlayScreen { AcceptsInput: true } play when Arena.Controller is { isGameStart: true, isLevelPass: false } gc
                                                              && TakesGrabPackOn(gc.CurrentLevel, gc.currentLevelType):
                return (Usable(ButtonOf(play.getGrabPackButton)), null);
            case DefeatScreen { AcceptsInput: true } defeat when GameManager.CurrentLevelType == LEVEL_TYPE.DEFAULT:
                return (Usable(_reviveThisDefeat && Shown(defeat.skipLevelButton) ? defeat.skipLevelButton : defeat.retryButton), null);
            default:
                return (Choose(gui, true), null);
        }
    }

    (Button?, string?) Tour(MainScreen main)
    {
        if (main.reward is { IsShowing: true } box)
            return (box.Claimable ? Usable(box.okButton) : null, null);
        if (GiftButton.ClaimGift && !_done.Contains("gift") && Usable(main.giftButton) is { } gift)
            return (gift, "gift");
        if (_menu == Menu.None || _done.Contains("open")) return (null, null);
        var button = Usable(_menu switch
        {
            Menu.Shop => main.shopButton,
            Menu.Wheel => main.rouletteButton,
            _ => main.dailyButton,
        });
        // A menu button that never comes up is let go of, so the level is not held back for good.
        if (button is null && _engine.Time.RealTime - _visitAt > OpenWithin) _done.Add("open");
        return (button, "open");
    }

    // Every tab in turn: its rewarded button, then its coin unlock when affordable; then the close button.
    (Button?, string?) Shop(PopupShop shop)
    {
        if (shop.reward is { IsShowing: true } box)
            return (box.Claimable ? Usable(box.okButton) : null, null);
        if (shop.Current is not { } tab || tab.IsUnlocking) return (null, null);
        var t = shop.CurrentTab;
        if (!_done.Contains($"ad{t}") && Usable(shop.unlockAdsButton) is { } ad)
            return (ad, $"ad{t}");
        if (!_done.Contains($"coins{t}") && Usable(shop.unlockButton) is { } unlock)
            return (unlock, $"coins{t}");
        if (t + 1 < shop.tabs.Count)
            return (Usable(shop.tabs[t + 1].header), null);
        return (Usable(shop.closeButton), null);
    }

    // The free spin when it is there, then the ad spin, each prize collected; then the close button.
    (Button?, string?) Wheel(PopupRoulette wheel)
    {
        if (wheel.reveal is { IsShown: true } reveal) return (Usable(reveal.collect), null);
        if (wheel.IsSpinning) return (null, null);
        if (!_done.Contains("free") && Usable(wheel.spinButton) is { } free) return (free, "free");
        if (!_done.Contains("adspin") && Usable(wheel.spinButtonAds) is { } ad) return (ad, "adspin");
        return (Usable(wheel.closeButton), null);
    }

    // The day's claim whenever it is open, the wait skipped by an ad once, each prize collected; then the close button.
    (Button?, string?) Daily(PopupDailyReward daily)
    {
        if (daily.reveal is { IsShown: true } reveal) return (Usable(reveal.collect), null);
        var day = PopupDailyReward.DayIndex;
        if (day < daily.items.Count && Usable(daily.items[day].button) is { } claim) return (claim, null);
        if (!_done.Contains("skip") && Usable(daily.skipButton) is { } skip) return (skip, "skip");
        return (Usable(daily.closeButton), null);
    }

    /// <summary>The button to press now: on the top popup when one is shown, else on the current screen; null to wait.</summary>
    public static Button? Choose(GUIManager? gui, bool takeAds)
    {
        if (gui is null) return null;
        if (gui.GetTopPopup() is { } popup) return popup.AcceptsInput ? Usable(ButtonOn(popup, takeAds)) : null;
        return gui.GetCurrentScreen() is { AcceptsInput: true } screen ? Usable(ButtonOn(screen, takeAds)) : null;
    }

    static Button? ButtonOn(UIPanel panel, bool takeAds) => panel switch
    {
        VictoryScreen v => takeAds && Shown(v.claimAdsBtn) ? v.claimAdsBtn : v.claimBtn,
        DefeatScreen d => takeAds && Shown(d.skipLevelButton) ? d.skipLevelButton : d.retryButton,
        ReviveScreen r => takeAds && Shown(r.ReviveBtn) ? r.ReviveBtn : r.RetryBtn,
        PopupRate r => r.laterButton,
        PopupUnlockProgress u => takeAds && Shown(u.getButton) ? ButtonOf(u.getButton) : Shown(u.okButton) ? ButtonOf(u.okButton) : ButtonOf(u.refuseButton),
        PopupRank k => takeAds && Shown(k.getX3KillButton) ? ButtonOf(k.getX3KillButton) : Shown(k.getKillButton) ? ButtonOf(k.getKillButton) : ButtonOf(k.okButton),
        _ => null,
    };

    static bool Shown(Button? b) => b is not null && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;

    static bool Shown(GameObject? g) => g is not null && !g.IsDestroyed && g.ActiveInHierarchy;

    static Button? ButtonOf(GameObject? g) => g?.GetComponent<Button>();

    static Button? Usable(Button? b) => Shown(b) && b!.IsInteractable ? b : null;
}
