namespace Gravlo.Game;

/// <summary>
/// The one place that changes the player's coins, lifetime knock-outs and level. Every change saturates: an add near
/// the top stops at <see cref="int.MaxValue"/> instead of wrapping negative (and being saved so), coins and knock-outs
/// never go below 0 and the level never below 1. Nothing here saves; the caller saves once with its other changes.
/// </summary>
public static class Wallet
{
    /// <summary>The lowest level a record can hold.</summary>
    public const int FirstLevel = 1;

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held within [<paramref name="floor"/>, int.MaxValue].</summary>
    public static int Add(int value, long amount, int floor = 0)
    {
        // An amount beyond any int balance saturates before the sum, so the long sum itself never wraps.
        var sum = Math.Clamp(amount, -(long)uint.MaxValue, uint.MaxValue) + value;
        return (int)Math.Clamp(sum, floor, int.MaxValue);
    }

    /// <summary>Credits <paramref name="coins"/> (a negative amount credits nothing); the new balance.</summary>
    public static int AddMoney(GameData.UserData user, long coins)
    {
        user.Money = Add(user.Money, Math.Max(0, coins));
        return user.Money;
    }

    /// <summary>Takes <paramref name="price"/> coins if the balance covers it; false (and nothing taken) if not.</summary>
    public static bool Spend(GameData.UserData user, int price)
    {
        if (price < 0 || user.Money < price) return false;
        user.Money = Add(user.Money, -(long)price);
        return true;
    }

    /// <summary>Adds <paramref name="kills"/> knock-outs to the lifetime count (a negative amount adds none); the new count.</summary>
    public static int AddKills(GameData.UserData user, long kills)
    {
        user.KillCount = Add(user.KillCount, Math.Max(0, kills));
        return user.KillCount;
    }

    /// <summary>The level <paramref name="levels"/> after <paramref name="level"/>, never past int.MaxValue nor below the first.</summary>
    public static int LevelAfter(int level, long levels = 1) => Add(Math.Max(FirstLevel, level), levels, FirstLevel);

    /// <summary>Moves the record on by <paramref name="levels"/>; the new level.</summary>
    public static int AdvanceLevel(GameData.UserData user, long levels = 1)
    {
        user.Level = LevelAfter(user.Level, levels);
        return user.Level;
    }

    /// <summary>Puts the record at <paramref name="level"/> (at least the first); the level set.</summary>
    public static int SetLevel(GameData.UserData user, int level)
    {
        user.Level = Math.Max(FirstLevel, level);
        return user.Level;
    }
}
