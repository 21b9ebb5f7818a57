using System.Globalization;

namespace Gravlo.Game;

/// <summary>
/// The frame times of one level's play, for the line the log gives at its end: the median frame, the slowest
/// twentieth and the average rate, so a slow machine shows in a player's log.
/// </summary>
public sealed class LevelFrameTimes
{
    // About five minutes of frames at 60 a second before the list first grows.
    readonly List<float> _seconds = new(18_000);
    float[] _sorted = [];

    public int Count => _seconds.Count;

    public void Clear() => _seconds.Clear();

    /// <summary>Adds one frame of <paramref name="seconds"/>; a frame the host did not measure is left out.</summary>
    public void Add(float seconds)
    {
        if (seconds > 0 && float.IsFinite(seconds)) _seconds.Add(seconds);
    }

    /// <summary>(median, the shortest of the slowest twentieth, frames a second on average), in seconds; null before any frame.</summary>
    public (float Median, float Slowest, float Rate)? Summary()
    {
        var n = _seconds.Count;
        if (n == 0) return null;
        if (_sorted.Length < n) _sorted = new float[Math.Max(n, _sorted.Length * 2)];
        _seconds.CopyTo(_sorted);
        Array.Sort(_sorted, 0, n);
        var median = n % 2 == 1 ? _sorted[n / 2] : (_sorted[n / 2 - 1] + _sorted[n / 2]) * 0.5f;
        // The slowest twentieth of the frames (at least one) all took this long or longer.
        var slowest = _sorted[n - Math.Max(1, n / 20)];
        double total = 0;
        for (var i = 0; i < n; i++) total += _sorted[i];
        return (median, slowest, (float)(n / total));
    }

    /// <summary>"level 3 frames: median 16.7 ms, slowest 5 % 21.0 ms (58 fps, 1,500 frames)", or null before any frame.</summary>
    public string? Line(int level)
    {
        if (Summary() is not { } s) return null;
        var c = CultureInfo.InvariantCulture;
        return $"level {level} frames: median {(s.Median * 1000).ToString("0.0", c)} ms, slowest 5 % {(s.Slowest * 1000).ToString("0.0", c)} ms " +
               $"({s.Rate.ToString("0", c)} fps, {Count.ToString("N0", c)} frames)";
    }
}
