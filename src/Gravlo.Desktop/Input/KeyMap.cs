/*
 * Builds one fixed table, when the type is initialised, pairing engine keys with Raylib keyboard
 * keys; the input poller walks it on each poll to copy key states into the engine.
 */
using Gravlo.Engine;
using Raylib_cs;

namespace Gravlo.Desktop.Input;

/// <summary>Which keyboard key stands for each of the engine's keys.</summary>
public static class KeyMap
{
    /// <summary>Every engine key with its keyboard key, <see cref="Key.None"/> left out.</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Keyboard)> All { get; } = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The three loops carry an offset from one enum to the other: Key.C is two past Key.A, so
        // it pairs with KeyboardKey.A + 2. Each range must therefore be consecutive and in the
        // same order in both enums.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        // These keys are paired by name, so their order in either enum doesn't matter.
        list.AddRange(
        [
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return list.ToArray();
    }
}
