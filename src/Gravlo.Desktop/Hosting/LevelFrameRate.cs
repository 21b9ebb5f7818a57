using System.Globalization;
using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// Times every frame of a level in play in a window (from its start to its result; frames frozen under an ad do not
/// count) and logs the frame rate when the level ends: the median frame and where the slowest 5 % begin, which say
/// whether the level held the frame rate the game asks for.
/// </summary>
public sealed class LevelFrameRate(TimeState time) : IEngineSystem
{
    readonly List<float> _frames = new(60 * 120);
    bool _playing;
    int _level;

    public int Order => DrawOrder.Overlay + 60;

    /// <summary>The median frame and the shortest of the slowest 5 % of frames, in seconds; NaN for no frames.</summary>
    public static (double Median, double Slowest5) Summary(List<float> frames)
    {
        if (frames.Count == 0) return (double.NaN, double.NaN);
        var sorted = frames.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        var median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
        // The slowest 5 % of frames (at least one): the shortest of them is where they begin.
        var slowest = sorted[n - Math.Max(1, (int)Math.Ceiling(n * 0.05))];
        return (median, slowest);
    }

    public void OnFrameEnd()
    {
        var c = Gravlo.Game.GameController.Instance;
        var playing = c is { isGameStart: true, Outcome: null };
        if (playing && _playing) _frames.Add(time.HostDeltaTime);
        if (!playing && _playing && c is { Outcome: { } outcome })
        {
            var (median, slowest) = Summary(_frames);
            var seconds = _frames.Sum(f => (double)f);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"level {_level} ({c.currentLevelType.ToString().ToLowerInvariant()}, {outcome}) frame rate: {_frames.Count} frames in {seconds:0.0} s ({_frames.Count / Math.Max(seconds, 1e-3):0} fps), median {median * 1000:0.0} ms, slowest 5 % from {slowest * 1000:0.0} ms"));
        }
        if (playing && !_playing)
        {
            _frames.Clear();
            // The level's number as it starts (a won level moves the saved progress on).
            _level = Gravlo.Game.GameManager.HasInstance && Gravlo.Game.GameManager.Instance is { Data: { } data } ? data.User.Level : 0;
        }
        _playing = playing;
    }
}
