using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Presses interface controls the way a player without a mouse does, through the engine's input: with the keyboard
/// it moves the focus ring with Tab (Shift+Tab when that is shorter) and presses with Enter; with a gamepad it steers
/// the ring with the D-pad toward the control and presses with A. One key goes down per call and comes up at the next,
/// so a caller drives it once a frame. The autopilot's keys mode and the keyboard and gamepad tests use it.
/// </summary>
public sealed class KeyHand
{
    readonly Engine.Engine _engine;
    Key _heldKey;
    GamepadButton? _heldButton;
    bool _heldShift;
    Selectable? _lastFocus;
    int _stuck;

    public KeyHand(Engine.Engine engine, InputDevice device)
    {
        _engine = engine;
        Device = device == InputDevice.Pointer ? InputDevice.Keyboard : device;
    }

    /// <summary>The keyboard or the gamepad.</summary>
    public InputDevice Device { get; }

    /// <summary>Keys and buttons put down so far.</summary>
    public int Strokes { get; private set; }

    /// <summary>True while a key or button it put down is still down (the next call lets it go).</summary>
    public bool Holding => _heldKey != Key.None || _heldButton is not null;

    /// <summary>Lets go of whatever is held; true when something was let go (the caller waits for the next frame).</summary>
    public bool Release()
    {
        var input = _engine.Input;
        if (!Holding) return false;
        if (_heldKey != Key.None) input.SetKey(_heldKey, false);
        if (_heldShift) input.SetKey(Key.LeftShift, false);
        if (_heldButton is { } b) input.SetGamepadButton(b, false);
        _heldKey = Key.None;
        _heldButton = null;
        _heldShift = false;
        return true;
    }

    /// <summary>Puts one key down (up at the next call).</summary>
    public void Tap(Key key, bool shift = false)
    {
        Release();
        if (shift) _engine.Input.SetKey(Key.LeftShift, true);
        _engine.Input.SetKey(key, true);
        _heldKey = key;
        _heldShift = shift;
        Strokes++;
    }

    /// <summary>Puts one gamepad button down (up at the next call).</summary>
    public void Tap(GamepadButton button)
    {
        Release();
        _engine.Input.SetGamepadButton(button, true);
        _heldButton = button;
        Strokes++;
    }

    /// <summary>The device's confirm: Enter or A.</summary>
    public void Confirm()
    {
        if (Device == InputDevice.Gamepad) Tap(GamepadButton.South);
        else Tap(Key.Enter);
    }

    /// <summary>The device's back: Escape or B.</summary>
    public void Back()
    {
        if (Device == InputDevice.Gamepad) Tap(GamepadButton.East);
        else Tap(Key.Escape);
    }

    /// <summary>The device's pause: Escape or Start.</summary>
    public void Pause()
    {
        if (Device == InputDevice.Gamepad) Tap(GamepadButton.Start);
        else Tap(Key.Escape);
    }

    /// <summary>
    /// One stroke toward pressing <paramref name="target"/>: true once the press went in (on this call). A call that
    /// only lets go of the last key returns false and does nothing else.
    /// </summary>
    public bool Step(Selectable target)
    {
        if (Release()) return false;
        var ui = UiSystem.For(_engine);
        if (ui.FocusVisible && ui.Focused == target)
        {
            Confirm();
            _stuck = 0;
            return true;
        }
        if (!ui.FocusVisible || ui.Focused is not { } from)
        {
            // The first stroke only brings the ring up.
            if (Device == InputDevice.Gamepad) Tap(GamepadButton.DpadDown);
            else Tap(Key.Tab);
            return false;
        }
        _stuck = from == _lastFocus ? _stuck + 1 : 0;
        _lastFocus = from;
        if (Device == InputDevice.Keyboard)
        {
            Tap(Key.Tab, shift: _stuck % 8 >= 4);
            return false;
        }
        Tap(Toward(from.RectTransform.ScreenRect.Center, target.RectTransform.ScreenRect.Center, _stuck));
        return false;
    }

    // The D-pad direction along the longer way to go; when that leads nowhere, the other way round.
    static GamepadButton Toward(Vector2 from, Vector2 to, int stuck)
    {
        var d = to - from;
        var vertical = MathF.Abs(d.Y) >= MathF.Abs(d.X);
        if (stuck % 2 == 1) vertical = !vertical;
        if (vertical) return d.Y < 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown;
        return d.X < 0 ? GamepadButton.DpadLeft : GamepadButton.DpadRight;
    }
}
