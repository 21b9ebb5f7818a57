namespace Gravlo.Engine.UI;

/// <summary>
/// What the interface did with the pointer and keyboard this frame, for game code that reads input itself. The
/// interface sees the pointer first: a press that lands on the interface belongs to it, so the game should ignore it.
/// </summary>
public static class UiInput
{
    static UiSystem? S => Engine.Current?.GetSystem<UiSystem>();

    /// <summary>The pointer is over something of the interface that stops it.</summary>
    public static bool IsPointerOverUi => S?.IsPointerOverUi ?? false;

    /// <summary>The press that went down this frame landed on the interface.</summary>
    public static bool PressTakenThisFrame => S?.PressTakenThisFrame ?? false;

    /// <summary>A press that began on the interface is still held (its drag belongs to the interface too).</summary>
    public static bool IsPointerCaptured => S?.IsPointerCaptured ?? false;

    /// <summary>A key or a gamepad button this frame moved the focus or pressed a control: the game should ignore it.</summary>
    public static bool KeyTakenThisFrame => S?.KeyTakenThisFrame ?? false;

    /// <summary>The focus ring shows (the player is on the keys or the gamepad).</summary>
    public static bool FocusVisible => S?.FocusVisible ?? false;

    /// <summary>A text field has the keyboard; game keys should be ignored.</summary>
    public static bool IsTyping => S?.FocusedField is not null;
}
