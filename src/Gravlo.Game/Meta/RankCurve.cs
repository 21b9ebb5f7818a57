namespace Gravlo.Game;

/// <summary>
/// A curve through keys (time, value), straight between them and flat beyond the first and the last. Swapping the
/// keys of a monotone curve gives its exact inverse.
/// </summary>
public sealed class RankCurve
{
    readonly (double Time, double Value)[] _keys;

    public RankCurve(IEnumerable<(double Time, double Value)> keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
    }

    public IReadOnlyList<(double Time, double Value)> Keys => _keys;

    public double Evaluate(double time)
    {
        var k = _keys;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        var lo = 0;
        var hi = k.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var (t0, v0) = k[lo];
        var (t1, v1) = k[hi];
        return v0 + (v1 - v0) * ((time - t0) / (t1 - t0));
    }

    /// <summary>The curve with time and value swapped.</summary>
    public RankCurve Inverse() => new(_keys.Select(k => (k.Value, k.Time)));

    /// <summary>
    /// The made-up ladder: the kills (in curve units) a player at a rank has, from the best (rank 1) down to the
    /// crowd of players with no kills at all. Ranks fall fast over the first few thousand kills, where every kill
    /// passes many players, and slowly at the top, where every rank takes many kills.
    /// </summary>
    public static readonly RankCurve RankToKill = new(new (double, double)[]
    {
        (1, 40000), (60, 20000), (400, 12000), (2000, 8000), (9000, 5000), (30000, 3500), (90000, 2500),
        (240000, 1500), (520000, 800), (900000, 400), (1400000, 150), (1900000, 50), (2400000, 0),
    });

    public static readonly RankCurve KillToRank = RankToKill.Inverse();
}
