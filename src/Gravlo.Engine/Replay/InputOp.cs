using System.Numerics;

namespace Gravlo.Engine.Replay;

/// <summary>What kind of input a host handed the game between two frames.</summary>
public enum InputOpKind : byte
{
    Pointer = 1,
    Key = 2,
    Stick = 3,
    PadButton = 4,
    Char = 5,
    Scroll = 6,
    Focus = 7,
    Pause = 8,
    WindowSize = 9,
    Gamepad = 10,
}

/// <summary>
/// One thing a host told the game before a frame: a pointer move or press, a key or gamepad button going down or
/// up, the stick, a typed character, the wheel, a focus or pause change, a new window size. A replay hands the same
/// things over in the same order, so the game reads exactly what it read when the run was made. A gamepad plugged in
/// or out carries its name in <see cref="Text"/>.
/// </summary>
public readonly record struct InputOp(InputOpKind Kind, int A, float X, float Y, bool Down, string? Text = null)
{
    public static InputOp Pointer(Vector2 at, bool pressed) => new(InputOpKind.Pointer, 0, at.X, at.Y, pressed);
    public static InputOp KeyChange(Key key, bool down) => new(InputOpKind.Key, (int)key, 0, 0, down);
    public static InputOp Stick(Vector2 stick) => new(InputOpKind.Stick, 0, stick.X, stick.Y, false);
    public static InputOp PadButton(GamepadButton button, bool down) => new(InputOpKind.PadButton, (int)button, 0, 0, down);
    public static InputOp Char(char c) => new(InputOpKind.Char, c, 0, 0, false);
    public static InputOp Scroll(float delta) => new(InputOpKind.Scroll, 0, delta, 0, false);
    public static InputOp Focus(bool focused) => new(InputOpKind.Focus, 0, 0, 0, focused);
    public static InputOp Pause(bool paused) => new(InputOpKind.Pause, 0, 0, 0, paused);
    public static InputOp WindowSize(int width, int height) => new(InputOpKind.WindowSize, width, height, 0, false);
    public static InputOp Gamepad(bool connected, string name) => new(InputOpKind.Gamepad, 0, 0, 0, connected, connected ? name : "");

    /// <summary>
    /// Hands this over to <paramref name="engine"/> as the host did; a window size goes to <paramref name="resize"/>
    /// (the host owns the window).
    /// </summary>
    public void ApplyTo(Engine engine, Action<int, int>? resize)
    {
        var input = engine.Input;
        switch (Kind)
        {
            case InputOpKind.Pointer: input.SetPointer(new Vector2(X, Y), Down); break;
            case InputOpKind.Key: input.SetKey((Key)A, Down); break;
            case InputOpKind.Stick: input.SetGamepadStick(new Vector2(X, Y)); break;
            case InputOpKind.PadButton: input.SetGamepadButton((GamepadButton)A, Down); break;
            case InputOpKind.Char: input.AddTypedChar((char)A); break;
            case InputOpKind.Scroll: input.AddScroll(X); break;
            case InputOpKind.Focus: engine.NotifyFocus(Down); break;
            case InputOpKind.Pause: engine.NotifyPause(Down); break;
            case InputOpKind.WindowSize: resize?.Invoke(A, (int)X); break;
            case InputOpKind.Gamepad: input.SetGamepad(Down, Text ?? ""); break;
        }
    }
}
