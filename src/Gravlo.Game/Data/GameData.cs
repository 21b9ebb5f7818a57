using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// Everything the player has earned and chosen, saved as one JSON text. Members are written in declaration order
/// and read back by name, so the order here is part of the stored form.
/// </summary>
public sealed class GameData
{
    public UserData User { get; set; } = new();

    public SettingData Setting { get; set; } = new();

    /// <summary>Progress.</summary>
    public sealed class UserData
    {
        public int Money { get; set; }
        public int Level { get; set; } = 1;
        public int KillCount { get; set; }
        public string Name { get; set; } = "";
        public long LastDailyRewardClaim { get; set; }
        public long LastFreeSpinTime { get; set; }
        public int NumDailyReward { get; set; }
        public int NumSpin { get; set; }
        public SKIN CurrentSkin { get; set; } = SKIN.DEFAULT;
        public BACKPACK CurrentBackpack { get; set; } = BACKPACK.NONE;

        /// <summary>One entry per skin, in enum order: 0 locked, 1 unlocked.</summary>
        public List<int> SkinStatus { get; set; } = new();

        /// <summary>Entry i is the backpack with value i (0 locked, 1 unlocked); the last entry belongs to none.</summary>
        public List<int> BackPackStatus { get; set; } = new();

        public int SessionPlayed { get; set; }

        /// <summary>Seconds of play since the last time gift was claimed.</summary>
        public float PlayTime { get; set; }

        /// <summary>When the game was last paused, left or quit (local time with its offset).</summary>
        public DateTimeOffset LastTimeLogOut { get; set; } = Clock.Now;
    }

    /// <summary>Player settings.</summary>
    public sealed class SettingData
    {
        public int Sound { get; set; } = 1;
        public int Haptic { get; set; } = 1;

        /// <summary>1: 60 frames a second at full resolution; anything else: 30 at half resolution.</summary>
        public int HighPerformance { get; set; } = 1;

        public bool EnablePN { get; set; }
        public bool RequestedPN { get; set; }

        /// <summary>The platform id of the notification scheduled for each kind, so it can be cancelled.</summary>
        public Dictionary<PushNotificationType, int> AndroidPNIndexes { get; set; } = new();

        // The settings added for the desktop, after the original ones.
        /// <summary>1: the music plays (at <see cref="MusicVolume"/>); 0: it is silent.</summary>
        public int Music { get; set; } = 1;

        /// <summary>Music loudness, 0 to 100 %.</summary>
        public int MusicVolume { get; set; } = 100;

        /// <summary>Sound-effect loudness, 0 to 100 %.</summary>
        public int SoundVolume { get; set; } = 100;

        /// <summary>The interface's size in percent: 100, 125 or 150.</summary>
        public int InterfaceScale { get; set; } = 100;

        /// <summary>1: no screen shake or camera nudges, slower and smaller pops, no flashing.</summary>
        public int ReduceMotion { get; set; }
    }
}
