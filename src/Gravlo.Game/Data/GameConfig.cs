using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>Economy, timing and growth values.</summary>
public sealed class GameConfig
{
    /// <summary>Minutes added to a fixed half hour to get the come-back notification delay.</summary>
    public int MaxOfflineRemindMinute = 720;

    /// <summary>The player's base move speed, in units a second.</summary>
    public float PlayerSpeed;

    /// <summary>Every bot's move speed, in units a second.</summary>
    public float BotSpeed;

    /// <summary>Levels per skin unlock and per bonus level; positive.</summary>
    public int UnlockSkinInterval;

    /// <summary>Seconds between two daily-reward claims.</summary>
    public long dailyRewardInterval;

    /// <summary>Seconds between two free roulette spins.</summary>
    public long freeSpinInterval;

    /// <summary>The rank ladder, lowest first.</summary>
    public List<Rank> Ranks = new();

    /// <summary>Whether the player grows with each knock-out.</summary>
    public bool SizeMultiplier;

    /// <summary>Factor applied to the player's size at each knock-out.</summary>
    public float SizeMultiplierRate;

    /// <summary>Cap of the player's size factor.</summary>
    public float MaxSize;

    /// <summary>One step of the rank ladder.</summary>
    public sealed class Rank
    {
        public string Text = "";

        /// <summary>Total knock-outs needed.</summary>
        public int KillRequire;

        /// <summary>Drawn by the interface toolkit; null until then.</summary>
        public Sprite? Icon;
    }
}
