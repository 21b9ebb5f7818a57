using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The arithmetic of the shop's random unlock: the slowing hop schedule, the hop order, the uniform winner, and the
/// owned/locked lists the cells read.
/// </summary>
public static class ShopUnlock
{
    public const float FirstWait = 0.02f;
    public const float Slowdown = 1.15f;

    /// <summary>The highlight stops hopping once a wait would reach this.</summary>
    public const float LastWaitBelow = 0.4f;

    /// <summary>The waits after each highlight: 0.02 × 1.15^k while below 0.4 s (22 hops, about 2.75 s in all).</summary>
    public static IReadOnlyList<float> HopWaits { get; } = MakeWaits();

    static float[] MakeWaits()
    {
        var waits = new List<float>();
        for (var interval = FirstWait; interval < LastWaitBelow; interval *= Slowdown) waits.Add(interval);
        return waits.ToArray();
    }

    /// <summary>Each candidate equally likely: the item the unlock gives.</summary>
    public static int DrawWinner(int candidates) => candidates <= 1 ? 0 : EngineRandom.Range(0, candidates);

    /// <summary>
    /// Which candidate is lit at each hop: never the same twice in a row, and the last hop lands on
    /// <paramref name="winner"/>. One candidate is lit once, with no hopping.
    /// </summary>
    public static int[] HopOrder(int candidates, int winner)
    {
        if (candidates <= 1) return [0];
        var hops = new int[HopWaits.Count];
        hops[^1] = winner;
        // Built from the end back, so the order still looks random yet cannot miss the winner.
        for (var i = hops.Length - 2; i >= 0; i--)
        {
            var r = EngineRandom.Range(0, candidates - 1);
            hops[i] = r >= hops[i + 1] ? r + 1 : r;
        }
        return hops;
    }

    /// <summary>The status of item <paramref name="id"/> in a saved list (a missing entry is locked).</summary>
    public static bool IsOwned(List<int> status, int id) => id >= 0 && id < status.Count && status[id] == 1;

    /// <summary>Marks item <paramref name="id"/> owned, growing a short saved list as needed.</summary>
    public static void SetOwned(List<int> status, int id)
    {
        while (status.Count <= id) status.Add(0);
        status[id] = 1;
    }

    /// <summary>The progress the shop works on; with none running (nothing can be saved) a blank record to show.</summary>
    public static GameData.UserData User => Wallet.Current?.User ?? new GameData().User;

    /// <summary>Writes the progress at once (a purchase must survive the window closing).</summary>
    public static void Save() => Wallet.Current?.Save();
}
