using Gravlo.Engine;
using Gravlo.Engine.Haptics;

namespace Gravlo.Game;

/// <summary>Haptic feedback, when the player has it switched on. On the desktop each pattern is a short screen nudge.</summary>
public static class NBVibrate
{
    /// <summary>Plays one pattern; does nothing with vibration off or before the saved settings are loaded.</summary>
    public static void Haptic(HapticPattern type)
    {
        if (Engine.Engine.Current is null) return;
        if (!GameManager.HasInstance || GameManager.Instance?.Data is not { } data) return;
        // Reduce motion keeps the screen and the camera still whatever the shake switch says.
        if (data.Setting.Haptic == 0 || data.Setting.ReduceMotion == 1) return;
        HapticsSystem.Get().Play(type);
    }
}
