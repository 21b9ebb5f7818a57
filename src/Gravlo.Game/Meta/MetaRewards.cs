using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The waits and the payouts the daily calendar and the wheel share. A prize is credited and saved in the same step
/// that spends the claim (the counter and the stamp), so a window closed in between loses neither.
/// </summary>
public static class MetaRewards
{
    /// <summary>
    /// The calendar's and the wheel's ✕ sits inside the box's top-right corner, just under the ribbon's band. The
    /// usual spot, astride the corner, lands on the lobby's settings gear in a portrait window, where these tall boxes
    /// span the window's width and reach up to its top bar.
    /// </summary>
    public static void TuckCloseButton(PopupParts parts)
    {
        if (parts.CloseButton?.GetComponent<Engine.UI.RectTransform>() is { } rt)
            rt.Place(new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(-24f, 96f), new System.Numerics.Vector2(124f));
    }

    /// <summary>
    /// Whole seconds still to wait (rounded down, so the last second shown is "1s" and below one second the prize is
    /// ready). Never negative and never more than one interval: a clock set back before the stamp keeps the full wait
    /// rather than opening a second claim. A stamp of 0 (never claimed) is ready at once.
    /// </summary>
    public static long Remaining(long interval, long lastStamp, DateTimeOffset now)
    {
        interval = Math.Max(0, interval);
        if (lastStamp <= 0) return 0;
        var nowMs = now.ToUnixTimeMilliseconds();
        // Milliseconds, so the ready moment is exactly one interval after the stamp, not up to a second early or late.
        if (lastStamp > long.MaxValue / 1000 || lastStamp * 1000 > nowMs) return interval;
        var waitedMs = nowMs - lastStamp * 1000;
        if (waitedMs / 1000 >= interval) return 0;
        var leftMs = interval * 1000 - waitedMs;
        return Math.Clamp(leftMs / 1000, 0, interval);
    }

    /// <summary><see cref="Remaining(long,long,DateTimeOffset)"/> at the engine's wall clock.</summary>
    public static long Remaining(long interval, long lastStamp) => Remaining(interval, lastStamp, Clock.Now);

    static GameData? Data => Wallet.Current?.Record;

    /// <summary>Adds coins to the balance (the caller's transaction writes them once, with its own stamp).</summary>
    public static void AddCoins(GameData data, int coins)
    {
        if (Wallet.Current is { } wallet && wallet.Record == data) wallet.AddMoney(coins);
    }

    /// <summary>Owns and equips a skin; false when it is no skin of ours.</summary>
    public static bool UnlockSkin(GameData data, SKIN skin)
    {
        var status = data.User.SkinStatus;
        var i = (int)skin;
        if (i < 0 || !Enum.IsDefined(skin)) return false;
        while (status.Count <= i) status.Add(0);
        status[i] = 1;
        data.User.CurrentSkin = skin;
        return true;
    }

    /// <summary>Owns and equips a backpack; false for none.</summary>
    public static bool UnlockBackpack(GameData data, BACKPACK pack)
    {
        var i = (int)pack;
        if (pack == BACKPACK.NONE || i < 0 || !Enum.IsDefined(pack)) return false;
        var status = data.User.BackPackStatus;
        while (status.Count <= i) status.Add(0);
        status[i] = 1;
        data.User.CurrentBackpack = pack;
        return true;
    }

    /// <summary>Saves the progress and tells the lobby's figure about a new skin.</summary>
    public static void Commit(GameData data, bool skinChanged)
    {
        if (Wallet.Current is { } wallet && wallet.Record == data) wallet.Save();
        if (skinChanged) EventGlobalManager.Instance?.OnChangeSkin.Dispatch();
    }

    /// <summary>Interval from the game's settings, with a day as the fallback when none are loaded.</summary>
    public static long DailyInterval => ConfigManager.HasInstance && ConfigManager.Instance?.Game is { } g && g.dailyRewardInterval > 0 ? g.dailyRewardInterval : 24 * 3600;

    public static long FreeSpinInterval => ConfigManager.HasInstance && ConfigManager.Instance?.Game is { } g && g.freeSpinInterval > 0 ? g.freeSpinInterval : 4 * 3600;

    /// <summary>Seconds to the next daily reward for the current player.</summary>
    public static long DailyRemaining()
    {
        if (Data is not { } d) return DailyInterval;
        if (Settled(d.User.LastDailyRewardClaim) is { } now)
        {
            d.User.LastDailyRewardClaim = now;
            Wallet.Current?.Save();
        }
        return Remaining(DailyInterval, d.User.LastDailyRewardClaim);
    }

    /// <summary>Seconds to the next free spin for the current player.</summary>
    public static long FreeSpinRemaining()
    {
        if (Data is not { } d) return FreeSpinInterval;
        if (Settled(d.User.LastFreeSpinTime) is { } now)
        {
            d.User.LastFreeSpinTime = now;
            Wallet.Current?.Save();
        }
        return Remaining(FreeSpinInterval, d.User.LastFreeSpinTime);
    }

    /// <summary>
    /// A stamp later than now (a claim made with the clock set forward, then set right, or a damaged save) counts as
    /// now: it is moved to now (and saved), so the wait runs down from here instead of standing at its full length until
    /// the clock catches up, and the claim it stamped still opens no second one. The stamp to keep, or null when it
    /// stands.
    /// </summary>
    static long? Settled(long stamp)
    {
        // The whole second at or after now, so a stamp moved here still shows the full wait at first.
        var nowMs = Clock.Now.ToUnixTimeMilliseconds();
        var now = nowMs / 1000 + (nowMs % 1000 > 0 ? 1 : 0);
        if (stamp <= now) return null;
        Log.Info($"rewards: a claim stamped {stamp - now} s ahead of the clock counts from now");
        return now;
    }
}
