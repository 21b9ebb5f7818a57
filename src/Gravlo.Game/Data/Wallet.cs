using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The player's progress: the one place that changes the coins, the lifetime knock-outs, the level and what is
/// owned, and the one way to the saved record. Every add saturates: near the top it stops at
/// <see cref="int.MaxValue"/> instead of wrapping negative (and being saved so), coins and knock-outs never go below
/// 0 and the level never below 1.
/// <para>
/// Each change is saved at once unless a transaction is open, and a transaction is saved once, when it ends. A won
/// level is one transaction: it opens when the level controller hands the win to the screens
/// (<see cref="OpenLevelReward"/>) and ends when the game manager picks the next level (<see cref="CloseLevelReward"/>),
/// so the coins, the knock-outs, a won skin and the new level are written together. Leaving the game on the way
/// loses nothing: the game manager writes the whole record at every pause and quit.
/// </para>
/// The game manager starts the wallet over the record it loads; a gallery starts one over a record of its own that
/// is never written.
/// </summary>
public sealed class Wallet
{
    /// <summary>The lowest level a record can hold.</summary>
    public const int FirstLevel = 1;

    readonly Action<GameData>? _write;
    int _open;
    bool _pending;
    bool _rewardOpen;

    /// <param name="record">The record changed.</param>
    /// <param name="write">Writes the record; null for a record that is never written (a gallery's).</param>
    public Wallet(GameData record, Action<GameData>? write)
    {
        Record = record;
        _write = write;
    }

    /// <summary>The progress of the running game, or null when nothing started one.</summary>
    public static Wallet? Current => Services.Get<Wallet>();

    /// <summary>Starts the progress of the running game over <paramref name="record"/>.</summary>
    public static Wallet Start(GameData record, Action<GameData>? write)
    {
        var wallet = new Wallet(record, write);
        Services.Register(wallet);
        return wallet;
    }

    /// <summary>The whole record (the settings and the timers live beside the progress).</summary>
    public GameData Record { get; }

    public GameData.UserData User => Record.User;

    public int Money => User.Money;
    public int Kills => User.KillCount;
    public int Level => User.Level;

    /// <summary>How often this wallet has written the record.</summary>
    public int Writes { get; private set; }

    // ---- clamped sums --------------------------------------------------------------------------------------------

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held within [<paramref name="floor"/>, int.MaxValue].</summary>
    public static int Add(int value, long amount, int floor = 0)
    {
        // An amount beyond any int balance saturates before the sum, so the long sum itself never wraps.
        var sum = Math.Clamp(amount, -(long)uint.MaxValue, uint.MaxValue) + value;
        return (int)Math.Clamp(sum, floor, int.MaxValue);
    }

    /// <summary>The level <paramref name="levels"/> after <paramref name="level"/>, never past int.MaxValue nor below the first.</summary>
    public static int LevelAfter(int level, long levels = 1) => Add(Math.Max(FirstLevel, level), levels, FirstLevel);

    // ---- changes -------------------------------------------------------------------------------------------------

    /// <summary>Credits <paramref name="coins"/> (a negative amount credits nothing); the new balance.</summary>
    public int AddMoney(long coins)
    {
        User.Money = Add(User.Money, Math.Max(0, coins));
        Save();
        return User.Money;
    }

    /// <summary>Takes <paramref name="price"/> coins if the balance covers it; false (and nothing taken) if not.</summary>
    public bool Spend(int price)
    {
        if (price < 0 || User.Money < price) return false;
        User.Money = Add(User.Money, -(long)price);
        Save();
        return true;
    }

    /// <summary>Adds <paramref name="kills"/> knock-outs to the lifetime count (a negative amount adds none); the new count.</summary>
    public int AddKills(long kills)
    {
        User.KillCount = Add(User.KillCount, Math.Max(0, kills));
        Save();
        return User.KillCount;
    }

    /// <summary>Moves the record on by <paramref name="levels"/>; the new level.</summary>
    public int AdvanceLevel(long levels = 1)
    {
        User.Level = LevelAfter(User.Level, levels);
        Save();
        return User.Level;
    }

    /// <summary>Puts the record at <paramref name="level"/> (at least the first); the level set.</summary>
    public int SetLevel(int level)
    {
        User.Level = Math.Max(FirstLevel, level);
        Save();
        return User.Level;
    }

    /// <summary>Marks a skin owned (growing the list if an older record is short of it).</summary>
    public void OwnSkin(SKIN id)
    {
        var list = User.SkinStatus;
        while (list.Count <= (int)id) list.Add(list.Count == 0 ? 1 : 0);
        list[(int)id] = 1;
        Save();
    }

    public bool OwnsSkin(SKIN id) => (int)id >= 0 && (int)id < User.SkinStatus.Count && User.SkinStatus[(int)id] == 1;

    /// <summary>Marks a backpack owned (growing the list if an older record is short of it).</summary>
    public void OwnBackpack(BACKPACK id)
    {
        if (id < 0) return;
        var list = User.BackPackStatus;
        while (list.Count <= (int)id) list.Add(0);
        list[(int)id] = 1;
        Save();
    }

    // ---- saving ----------------------------------------------------------------------------------------------------

    /// <summary>Writes the record now, or once the open transaction ends.</summary>
    public void Save()
    {
        if (_open > 0) _pending = true;
        else Write();
    }

    /// <summary>Opens a transaction: the changes made until it is disposed are written once, at its end.</summary>
    public Transaction Begin()
    {
        _open++;
        return new Transaction(this);
    }

    /// <summary>A won level's reward begins: its changes wait for <see cref="CloseLevelReward"/>. A second call changes nothing.</summary>
    public void OpenLevelReward()
    {
        if (_rewardOpen) return;
        _rewardOpen = true;
        _open++;
    }

    /// <summary>The won level's reward is complete: what it changed is written, once. Nothing when none is open.</summary>
    public void CloseLevelReward()
    {
        if (!_rewardOpen) return;
        _rewardOpen = false;
        End();
    }

    void End()
    {
        _open = Math.Max(0, _open - 1);
        if (_open > 0 || !_pending) return;
        _pending = false;
        Write();
    }

    void Write()
    {
        if (_write is null) return;
        _write(Record);
        Writes++;
    }

    /// <summary>An open transaction; disposing it ends it.</summary>
    public readonly struct Transaction : IDisposable
    {
        readonly Wallet? _wallet;

        internal Transaction(Wallet wallet) => _wallet = wallet;

        public void Dispose() => _wallet?.End();
    }
}
