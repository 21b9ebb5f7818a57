using System.Globalization;

namespace Gravlo.Game;

/// <summary>Text helpers.</summary>
public static class StringExtensions
{
    // Counters 0 to 199 are redrawn every frame; their texts are made once.
    static readonly string[] Lookup = Enumerable.Range(0, 200).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string ToStringLookup(this int value)
        => value is >= 0 and < 200 ? Lookup[value] : value.ToString(CultureInfo.InvariantCulture);

    internal static bool TryParseName<T>(string? value, out T result) where T : struct, Enum
    {
        result = default;
        if (string.IsNullOrWhiteSpace(value)) return false;
        var v = value.Trim();
        // Member names only: a number is not a name.
        if (char.IsDigit(v[0]) || v[0] is '-' or '+') return false;
        return Enum.TryParse(v, ignoreCase: true, out result) && Enum.IsDefined(result);
    }

    /// <summary>A member name of <typeparamref name="T"/>, ignoring case; anything else gives the member NONE.</summary>
    public static T ToEnum<T>(this string value) where T : struct, Enum
    {
        if (TryParseName<T>(value, out var v)) return v;
        return Enum.TryParse<T>("NONE", out var none) ? none : default;
    }

    /// <summary>The text before the first "_", or "" when there is none.</summary>
    public static string GetPrefix(this string value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var i = value.IndexOf('_', StringComparison.Ordinal);
        return i < 0 ? "" : value[..i];
    }

    /// <summary>The text after the first "_", or "" when there is none.</summary>
    public static string GetContent(this string value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var i = value.IndexOf('_', StringComparison.Ordinal);
        return i < 0 ? "" : value[(i + 1)..];
    }
}
