using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The autopilot's hand on the screens: on each screen and popup it presses the button a player in a hurry would
/// (the plain claim, OK, later, retry; the rewarded offers instead when told to take ads), through the real pointer
/// at the middle of that button, a moment after the button has come into view. The level itself is started and
/// played by <see cref="Autopilot"/>.
/// </summary>
public sealed class ScreenPilot : IEngineSystem
{
    /// <summary>Seconds a button is in view before it is pressed (the panel's entrance has played by then).</summary>
    public const float PressDelay = 0.7f;

    readonly Engine.Engine _engine;
    Button? _seen;
    double _seenAt;
    int _tapFrame = -1;
    Vector2 _tapAt;

    ScreenPilot(Engine.Engine engine, bool takeAds)
    {
        _engine = engine;
        TakeAds = takeAds;
    }

    /// <summary>Whether it takes the rewarded offers (triple coins, revive, skip) rather than the plain buttons.</summary>
    public bool TakeAds { get; set; }

    /// <summary>Buttons pressed so far.</summary>
    public int Presses { get; private set; }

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

    public void OnInput()
    {
        var input = _engine.Input;
        if (_tapFrame >= 0)
        {
            // Down for two frames, then up over the same point: a click.
            input.SetPointer(_tapAt, _tapFrame < 2);
            _tapFrame = _tapFrame >= 2 ? -1 : _tapFrame + 1;
            return;
        }
        var now = _engine.Time.RealTime;
        var target = Choose(GUIManager.Instance, TakeAds);
        if (target != _seen)
        {
            _seen = target;
            _seenAt = now;
            return;
        }
        if (target is null || now - _seenAt < PressDelay) return;
        _tapAt = target.RectTransform.ScreenRect.Center;
        _tapFrame = 0;
        input.SetPointer(_tapAt, true);
        _tapFrame = 1;
        Presses++;
        // The same button again only after it has been in view anew for a while (a refused press is tried again).
        _seenAt = now;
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
