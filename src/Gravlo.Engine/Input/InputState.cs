using System.Numerics;

namespace Gravlo.Engine;

/// <summary>
/// What the input devices say this frame. A host (or a test) sets the raw state; <see cref="BeginFrame"/> turns it
/// into this frame's edges (went down, went up) and axes.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.F12 + 1;
    readonly bool[] _raw = new bool[KeyCount];
    readonly bool[] _now = new bool[KeyCount];
    readonly bool[] _before = new bool[KeyCount];
    readonly bool[] _pressedSince = new bool[KeyCount];
    readonly List<char> _typedRaw = new();
    readonly List<char> _typed = new();
    readonly Dictionary<string, float> _virtualAxes = new();
    bool _pointerRaw, _pointerNow, _pointerBefore, _pointerDown, _pointerUp, _claimed;
    const int PadButtonCount = (int)GamepadButton.RightShoulder + 1;
    readonly bool[] _padRaw = new bool[PadButtonCount];
    readonly bool[] _padNow = new bool[PadButtonCount];
    readonly bool[] _padBefore = new bool[PadButtonCount];
    readonly bool[] _padPressedSince = new bool[PadButtonCount];
    bool _pressedThisFrameRaw, _releaseQueued;
    Vector2 _stick;
    float _smoothH, _smoothV;

    /// <summary>Every gamepad read on its own, for players sharing the screen (slot 0 is also the single player's pad).</summary>
    public GamepadSlots Pads { get; } = new();

    /// <summary>Below this the gamepad stick counts as centred.</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>How fast the smoothed axes follow the keys, in units a second.</summary>
    public float AxisSensitivity { get; set; } = 6f;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    Vector2 _pointerRawPosition;

    /// <summary>The scroll wheel's movement this frame.</summary>
    public float ScrollDelta { get; private set; }

    float _scrollRaw;

    /// <summary>The device the player used last: a key, a gamepad button or stick, or the pointer moving or pressing.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Raised in the frame the last-used device changes.</summary>
    public event Action<InputDevice>? DeviceChanged;

    /// <summary>The pointer moved since the last frame.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>The gamepad's left stick as the devices report it, before the dead zone.</summary>
    public Vector2 GamepadStick => _stick;

    /// <summary>Whether a gamepad is plugged in (the host says; a pad plugged in or out mid-game counts at once).</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The plugged-in gamepad's name, empty without one.</summary>
    public string GamepadName { get; private set; } = "";

    /// <summary>The host reports the gamepad it reads; a change is logged.</summary>
    public void SetGamepad(bool connected, string name = "")
    {
        if (connected == GamepadConnected && (!connected || name == GamepadName)) return;
        GamepadConnected = connected;
        GamepadName = connected ? name : "";
        Log.Info(connected ? $"gamepad connected: {(name.Length > 0 ? name : "unnamed")}" : "gamepad disconnected");
        if (connected) return;
        // A pad pulled out while a button or the stick was held lets go of them.
        Array.Clear(_padRaw);
        _stick = Vector2.Zero;
    }

    // ---- what hosts and tests set ----------------------------------------------------------------------------

    public void SetPointer(Vector2 position, bool pressed)
    {
        _pointerRawPosition = position;
        if (pressed && !_pointerRaw) _pressedThisFrameRaw = true;
        _pointerRaw = pressed;
    }

    public void SetKey(Key key, bool down)
    {
        if (key == Key.None) return;
        if (down && !_raw[(int)key]) _pressedSince[(int)key] = true;
        _raw[(int)key] = down;
    }

    public void SetGamepadStick(Vector2 stick) => _stick = stick;

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        var i = (int)button;
        if ((uint)i >= PadButtonCount) return;
        if (down && !_padRaw[i]) _padPressedSince[i] = true;
        _padRaw[i] = down;
    }

    public void AddTypedChar(char c) => _typedRaw.Add(c);

    public void AddScroll(float delta) => _scrollRaw += delta;

    /// <summary>An on-screen joystick feeds an axis here; 0 gives the axis back to the keys and the gamepad.</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    // ---- the frame -------------------------------------------------------------------------------------------

    internal void BeginFrame(float dt)
    {
        Array.Copy(_now, _before, KeyCount);
        // A key tapped between two frames still counts as down for one frame.
        for (var i = 0; i < KeyCount; i++)
        {
            _now[i] = _raw[i] || _pressedSince[i];
            _pressedSince[i] = false;
        }
        Pads.BeginFrame();
        Array.Copy(_padNow, _padBefore, PadButtonCount);
        for (var i = 0; i < PadButtonCount; i++)
        {
            _padNow[i] = _padRaw[i] || _padPressedSince[i];
            _padPressedSince[i] = false;
        }
        _pointerBefore = _pointerNow;
        // A press made since the last frame that this frame cannot show yet is kept for the next one.
        var carryPress = false;
        if (_releaseQueued)
        {
            // The release owed by a tap between two frames.
            _pointerNow = false;
            _releaseQueued = false;
            carryPress = _pressedThisFrameRaw;
        }
        else if (_pressedThisFrameRaw && _pointerBefore)
        {
            // Released and pressed again between two frames while shown held: the release now, the press next frame.
            _pointerNow = false;
            carryPress = true;
        }
        else if (_pressedThisFrameRaw && !_pointerRaw)
        {
            // Pressed and released between two frames: show the press now and the release next frame.
            _pointerNow = true;
            _releaseQueued = true;
        }
        else _pointerNow = _pointerRaw;
        _pressedThisFrameRaw = carryPress;
        _pointerDown = _pointerNow && !_pointerBefore;
        _pointerUp = !_pointerNow && _pointerBefore;
        PointerCancelled = _pointerUp && _cancelQueued;
        _cancelQueued = false;
        // A claimed press stays hidden through its release; the frame after that the pointer is free again.
        if (_claimed && !_pointerBefore) _claimed = false;
        PointerMoved = _pointerRawPosition != PointerPosition;
        PointerPosition = _pointerRawPosition;
        ScrollDelta = _scrollRaw;
        _scrollRaw = 0;
        NoteDevice();
        _typed.Clear();
        _typed.AddRange(_typedRaw);
        _typedRaw.Clear();
        // Only the keys and the stick are smoothed: an on-screen stick that lets go gives its axis back at once.
        _smoothH = MathEx.MoveTowards(_smoothH, DeviceAxis("Horizontal"), AxisSensitivity * dt);
        _smoothV = MathEx.MoveTowards(_smoothV, DeviceAxis("Vertical"), AxisSensitivity * dt);
    }

    void NoteDevice()
    {
        var used = LastDevice;
        if (PointerMoved || _pointerDown) used = InputDevice.Pointer;
        for (var i = 1; i < KeyCount; i++)
            if (_now[i] && !_before[i]) { used = InputDevice.Keyboard; break; }
        var stickMoved = _stick.LengthSquared() > 0.25f;
        for (var i = 0; i < PadButtonCount && !stickMoved; i++)
            if (_padNow[i] && !_padBefore[i]) stickMoved = true;
        if (stickMoved) used = InputDevice.Gamepad;
        if (used == LastDevice) return;
        LastDevice = used;
        Log.Debug($"input device: {used.ToString().ToLowerInvariant()}");
        DeviceChanged?.Invoke(used);
    }

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown => _pointerDown && !_claimed;

    /// <summary>The primary pointer is held.</summary>
    public bool PointerHeld => _pointerNow && !_claimed;

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerUp => _pointerUp && !_claimed;

    /// <summary>
    /// Takes the current press for whoever asks (an ad banner under the pointer): from now until its release the
    /// press, the hold and the release are hidden from everything that reads the pointer later.
    /// </summary>
    public void ClaimPointer()
    {
        if (_pointerNow || _pointerUp) _claimed = true;
    }

    readonly bool[] _heldAtFreeze = new bool[KeyCount];
    bool _pointerHeldAtFreeze;

    // The engine froze: remember what was held, for the game to hear about it when it runs again.
    internal void NoteFreeze()
    {
        Array.Copy(_now, _heldAtFreeze, KeyCount);
        _pointerHeldAtFreeze = _pointerNow;
    }

    // The engine thawed. What the game saw held before the freeze and was let go meanwhile goes up on its first frame
    // back; a press that began over the frozen game belongs to what was on top of it, so it stays hidden until it
    // ends; a key pressed meanwhile and still held counts as already down, never as a new press.
    internal void NoteThaw()
    {
        for (var i = 0; i < KeyCount; i++) _now[i] |= _heldAtFreeze[i];
        if (_pointerNow && !_pointerHeldAtFreeze) _claimed = true;
        // A press the freeze cut short ends as a cancel: it lifts, but clicks nothing.
        if (_pointerHeldAtFreeze && !_pointerNow) _cancelQueued = true;
        _pointerNow |= _pointerHeldAtFreeze;
    }

    bool _cancelQueued;

    /// <summary>The pointer's release this frame ends a press that a freeze interrupted: let go of it, click nothing.</summary>
    public bool PointerCancelled { get; private set; }

    /// <summary>True while a claimed press is hidden.</summary>
    public bool PointerClaimed => _claimed;

    /// <summary>A gamepad button is held.</summary>
    public bool GetGamepadButton(GamepadButton button) => (uint)button < PadButtonCount && _padNow[(int)button];

    /// <summary>A gamepad button went down this frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) =>
        (uint)button < PadButtonCount && _padNow[(int)button] && !_padBefore[(int)button];

    public bool GetKey(Key key) => _now[(int)key];

    public bool GetKeyDown(Key key) => _now[(int)key] && !_before[(int)key];

    public bool GetKeyUp(Key key) => !_now[(int)key] && _before[(int)key];

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>An axis in [−1, 1] straight from the devices: "Horizontal" (A/D, ←/→, stick X) or "Vertical" (S/W, ↓/↑, stick Y).</summary>
    public float GetAxisRaw(string name)
    {
        if (_virtualAxes.TryGetValue(name, out var v) && v != 0f) return v;
        return DeviceAxis(name);
    }

    /// <summary>An axis from the keys and the gamepad alone.</summary>
    float DeviceAxis(string name)
    {
        float keys, stick;
        switch (name)
        {
            case "Horizontal":
                keys = (Held(Key.D) || Held(Key.Right) ? 1f : 0f) - (Held(Key.A) || Held(Key.Left) ? 1f : 0f);
                stick = _stick.X;
                break;
            case "Vertical":
                keys = (Held(Key.W) || Held(Key.Up) ? 1f : 0f) - (Held(Key.S) || Held(Key.Down) ? 1f : 0f);
                stick = _stick.Y;
                break;
            default:
                return 0f;
        }
        if (keys != 0f) return keys;
        return ApplyDeadZone(stick);
    }

    /// <summary>The axis smoothed over a few frames, as a player feels keys.</summary>
    public float GetAxis(string name)
    {
        if (_virtualAxes.TryGetValue(name, out var v) && v != 0f) return v;
        return name switch
        {
            "Horizontal" => _smoothH,
            "Vertical" => _smoothV,
            _ => 0f,
        };
    }

    float ApplyDeadZone(float v)
    {
        var a = MathF.Abs(v);
        if (a < DeadZone) return 0f;
        return MathF.Sign(v) * Math.Clamp((a - DeadZone) / (1f - DeadZone), 0f, 1f);
    }

    bool Held(Key k) => _raw[(int)k] || _now[(int)k];

    /// <summary>Looks a key up by its name ("space", "a", "f12"); unknown names give <see cref="Key.None"/>.</summary>
    public static Key KeyFromName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return Key.None;
        var n = name.Trim();
        if (n.Length == 1 && char.IsDigit(n[0])) return Key.Alpha0 + (n[0] - '0');
        return n.ToLowerInvariant() switch
        {
            "return" => Key.Enter,
            "esc" => Key.Escape,
            "left shift" => Key.LeftShift,
            "right shift" => Key.RightShift,
            _ => Enum.TryParse<Key>(n.Replace(" ", ""), ignoreCase: true, out var k) ? k : Key.None,
        };
    }
}

/// <summary>The running engine's input.</summary>
public static class Input
{
    static InputState S => Engine.Require().Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public static Vector2 MousePosition => S.PointerPosition;

    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetKey(string name) => S.GetKey(InputState.KeyFromName(name));
    public static bool GetKeyDown(string name) => S.GetKeyDown(InputState.KeyFromName(name));
}
