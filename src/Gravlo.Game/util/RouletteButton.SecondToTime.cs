namespace Gravlo.Game;

// The roulette's main-screen button owns the countdown text every waiting period uses; its component half joins
// this class with the roulette.
public partial class RouletteButton
{
    /// <summary>"1h 05m", "04m 09s" or "9s"; nothing for 0 or less. Whole days are dropped.</summary>
    public static string SecondToTime(long seconds)
    {
        if (seconds <= 0) return "";
        var t = TimeSpan.FromSeconds(seconds);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (seconds >= 3600) return string.Format(inv, "{0:D1}h {1:D2}m", t.Hours, t.Minutes);
        if (seconds < 60) return string.Format(inv, "{0:D1}s", t.Seconds);
        return string.Format(inv, "{0:D2}m {1:D2}s", t.Minutes, t.Seconds);
    }
}
