using System.Globalization;

namespace Gravlo.Game;

public static partial class Utils
{
    /// <summary>A whole number with group separators of the current culture: 1,000,000.</summary>
    public static string ToFormatString(long s) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", s);

    public static string ToFormatString(int s) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", s);

    /// <summary>Rounded to a whole number, halves away from zero; a small negative that rounds to zero prints "0", not "-0".</summary>
    public static string ToFormatString(double s)
    {
        var rounded = Math.Round(s, MidpointRounding.AwayFromZero);
        // -0.0 formats with its sign; zero has none on screen.
        if (rounded == 0) rounded = 0;
        return string.Format(CultureInfo.CurrentCulture, "{0:n0}", rounded);
    }

    public static string ToQuantityString(long s) => "x" + ToFormatString(s);

    public static string ToQuantityString(int s) => "x" + ToFormatString(s);

    public static string ToQuantityString(double s) => "x" + ToFormatString(s);

    /// <summary>The decimal text, padded with leading zeros to at least <paramref name="digits"/> characters.</summary>
    public static string ToCountFormat(int value, int digits)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        while (text.Length < digits) text = "0" + text;
        return text;
    }

    public static string GetRomanNumeralsForShipTier(int value) => value switch
    {
        0 => "I",
        1 => "II",
        2 => "III",
        3 => "IV",
        _ => "",
    };

    /// <summary>A copy with one character replaced; an index past the end leaves the text as it is.</summary>
    public static string StringReplaceAt(string value, int index, char newchar)
    {
        if (index >= value.Length || index < 0) return value;
        var chars = value.ToCharArray();
        chars[index] = newchar;
        return new string(chars);
    }
}
