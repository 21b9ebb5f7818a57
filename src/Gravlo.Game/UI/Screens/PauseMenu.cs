using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// The pause menu of a level in play. Escape, P or the gamepad's Start open it, and so does the window losing focus;
/// the game is then frozen exactly as under a full-screen ad (time, physics, sequences, tweens and sounds stand still)
/// while the menu runs on its own canvas over it. RESUME (or Escape, P, Start again) lets the game go on; SETTINGS
/// shows the settings rows in the menu; RESTART ends the level as lost and retries it the way the defeat screen's
/// retry does, interstitial and all. There is no other way out of a level.
/// </summary>
public sealed partial class PauseMenu : IEngineSystem
{
    /// <summary>The name the log gives the menu, like a panel's.</summary>
    public const string PanelName = "PopupPause";

    readonly Engine.Engine _engine;
    bool _restartPending;

    PauseMenu(Engine.Engine engine) => _engine = engine;

    /// <summary>The engine's pause menu, made and added on first use.</summary>
    public static PauseMenu For(Engine.Engine engine)
    {
        var p = engine.GetSystem<PauseMenu>();
        if (p is not null) return p;
        p = new PauseMenu(engine);
        engine.AddSystem(p);
        return p;
    }

    /// <summary>Just before the interface, so the key that pauses is seen before anything else acts on it.</summary>
    public int Order => -1100;

    public bool RunsWhileFrozen => true;

    /// <summary>The level is paused and the menu shown.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The menu shows its settings rows rather than its buttons.</summary>
    public bool ShowsSettings => _page == Page.Settings;

    /// <summary>A level is being played and nothing is over it: the only time it can pause.</summary>
    public static bool CanPause()
    {
        if (GameController.Instance is not { isGameStart: true, isLevelPass: false }) return false;
        if (!GUIManager.HasInstance || GUIManager.Instance is not { } gui) return false;
        // A party round has no play screen; the whole party pauses together.
        var playing = PartyDirector.Instance is { } party ? party.CanPause : gui.GetCurrentScreen() is PlayScreen { AcceptsInput: true };
        return playing && gui.showingPopups.Count == 0 && !UiInput.IsTyping;
    }

    // Start on any party seat's own pad pauses (and resumes) as the first pad's does.
    static bool PartyStart(InputState input)
    {
        if (PartyDirector.Instance is null) return false;
        for (var p = 0; p < GamepadSlots.Count; p++)
            if (input.Pads.GetButtonDown(p, GamepadButton.Start)) return true;
        return false;
    }

    public void OnInput()
    {
        var input = _engine.Input;
        if (IsPaused)
        {
            Animate();
            if (!_engine.Application.IsFocused) return;
            var back = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
            if (_page == Page.Settings && back)
            {
                ShowPage(Page.Main);
                return;
            }
            if (back || input.GetKeyDown(Key.P) || input.GetGamepadButtonDown(GamepadButton.Start) || PartyStart(input)) Resume("key");
            return;
        }
        // Under a full-screen ad the game is frozen already; it comes back to where it was.
        if (_engine.IsFrozen || !CanPause()) return;
        if (!_engine.Application.IsFocused)
        {
            Pause("the window lost focus");
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetGamepadButtonDown(GamepadButton.Start) || PartyStart(input)) Pause("key");
    }

    public void OnAfterUpdate()
    {
        if (IsPaused) Animate();
        if (!_restartPending || _engine.IsFrozen) return;
        _restartPending = false;
        // A party plays its round again; the single player's level goes the retry's way.
        if (PartyDirector.Instance is { } party) party.RestartRound();
        else LevelRetry.Restart();
    }

    /// <summary>Freezes the level and shows the menu.</summary>
    public void Pause(string why)
    {
        if (IsPaused) return;
        IsPaused = true;
        _engine.Freeze(this);
        Log.Debug($"game paused ({why})");
        Log.Debug($"panel shown: {PanelName}");
        Show();
    }

    /// <summary>Hides the menu and lets the level go on.</summary>
    public void Resume(string why = "button")
    {
        if (!IsPaused) return;
        Hide();
        IsPaused = false;
        Log.Debug($"panel closed: {PanelName}");
        Log.Debug($"game resumed ({why})");
        _engine.Thaw(this);
    }

    /// <summary>Ends the paused level as lost and retries it, once the game runs again.</summary>
    public void Restart()
    {
        if (!IsPaused) return;
        Resume("restart");
        _restartPending = true;
    }

    public void OnShutdown()
    {
        if (IsPaused) _engine.Thaw(this);
        IsPaused = false;
    }
}
