namespace Gravlo.Game;

// The roulette's main-screen button owns the countdown text every waiting period uses; its component half joins
// this class with the roulette.
public partial class RouletteButton
{
    /// <summary>
    /// "2d 03h", "1h 05m", "04m 09s" or "9s"; nothing for 0 or less. A wait of a day or more shows its days: dropping
    /// them would make a whole day read "0h 00m", as if the wait were over.
    /// </summary>
    public static string SecondToTime(long seconds)
    {
        if (seconds <= 0) return "";
        // Plain arithmetic rather than TimeSpan: a damaged saved stamp can ask for more seconds than a TimeSpan holds.
        var days = seconds / 86400;
        var hours = seconds / 3600 % 24;
        var minutes = seconds / 60 % 60;
        var secs = seconds % 60;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (days > 0) return string.Format(inv, "{0:D1}d {1:D2}h", days, hours);
        if (seconds >= 3600) return string.Format(inv, "{0:D1}h {1:D2}m", hours, minutes);
        if (seconds < 60) return string.Format(inv, "{0:D1}s", secs);
        return string.Format(inv, "{0:D2}m {1:D2}s", minutes, secs);
    }
}
