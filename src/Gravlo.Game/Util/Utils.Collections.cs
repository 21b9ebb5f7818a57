/*
 * Stateless collection checks and bit-flag arithmetic. The flag methods return the new value and
 * leave the argument as it was, so the caller must store the result.
 */
namespace Gravlo.Game;

public static partial class Utils
{
    /// <summary>The last element; a missing list gives the default. An empty list is the caller's error.</summary>
    public static T GetLast<T>(List<T>? list) => list is null ? default! : list[^1];

    public static T GetLast<T>(T[]? array) => array is null ? default! : array[^1];

    public static bool CheckIsNullOrEmpty<T>(List<T>? list) => list is null || list.Count == 0;

    public static bool CheckIsNullOrEmpty<T>(T[]? array) => array is null || array.Length == 0;

    public static bool CheckIsNullOrEmpty<TKey, TValue>(IDictionary<TKey, TValue>? dict) => dict is null || dict.Count == 0;

    /// <summary>
    /// A missing list counts as having no null item, so this does not replace a null check.
    /// </summary>
    public static bool CheckHaveItemNull<T>(List<T>? list) => list is not null && list.Any(static x => x is null);

    public static bool CheckHaveItemNull<T>(T[]? array) => array is not null && array.Any(static x => x is null);

    /// <summary>
    /// Looks at the values only, stopping at the first null.
    /// </summary>
    public static bool CheckHaveItemNull<TKey, TValue>(IDictionary<TKey, TValue>? dict) => dict is not null && dict.Values.Any(static x => x is null);

    /// <summary>A new list with the same elements (shared, not copied).</summary>
    public static List<T> Clone<T>(List<T> list) => new(list);

    /// <summary>Same count and equal element by element, in order.</summary>
    public static bool Compare<T>(IList<T>? list1, IList<T>? list2)
    {
        // Two missing lists are equal; a missing list and an empty one are not.
        if (list1 is null || list2 is null) return ReferenceEquals(list1, list2);
        if (list1.Count != list2.Count) return false;
        // Elements that don't define their own equality are compared by reference.
        var eq = EqualityComparer<T>.Default;
        for (var i = 0; i < list1.Count; i++)
            if (!eq.Equals(list1[i], list2[i])) return false;
        return true;
    }

    /// <summary>
    /// Caps a request at what the collection holds: 8 wanted from 5 gives 5. A negative request
    /// comes back unchanged.
    /// </summary>
    public static int GetMaxElementCount<T>(ICollection<T> source, int _numberElementDesireToGet) => Math.Min(source.Count, _numberElementDesireToGet);

    /// <summary>
    /// Matches whole elements, case-sensitively.
    /// </summary>
    public static bool CheckArrayHasString(string[] c, string b) => Array.IndexOf(c, b) >= 0;

    // ---- bit flags (bit numbers wrap: modulo 32, or 64 for the long forms) ------------------------------------

    public static int RaiseFlag(int giatri, int flag_idx) => giatri | (1 << flag_idx);
    /// <summary>
    /// Clearing bit 1 of 7 masks with ~2 and gives 5; a bit already clear stays clear.
    /// </summary>
    public static int DownFlag(int giatri, int flag_idx) => giatri & ~(1 << flag_idx);
    /// <summary>
    /// Compared with != 0 because bit 31 is the sign bit and makes the masked value negative.
    /// </summary>
    public static bool CheckFlag(int giatri, int flag_idx) => (giatri & (1 << flag_idx)) != 0;
    /// <summary>
    /// The long literal matters: a plain 1 &lt;&lt; 40 would wrap to bit 8.
    /// </summary>
    public static long RaiseFlagLong(long giatri, int flag_idx) => giatri | (1L << flag_idx);
    public static long DownFlagLong(long giatri, int flag_idx) => giatri & ~(1L << flag_idx);
    public static bool CheckFlagLong(long giatri, int flag_idx) => (giatri & (1L << flag_idx)) != 0;
}
