using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>General helpers: random picks, vectors, number texts, collections, flags.</summary>
public static partial class Utils
{
    /// <summary>A random element; a missing or empty list gives the default.</summary>
    public static T GetRandom<T>(List<T>? list)
    {
        if (list is null || list.Count == 0) return default!;
        return list[EngineRandom.Range(0, list.Count)];
    }

    public static T GetRandom<T>(T[]? array)
    {
        if (array is null || array.Length == 0) return default!;
        return array[EngineRandom.Range(0, array.Length)];
    }

    /// <summary>A random element of any counted collection; an empty one gives the default.</summary>
    public static T GetRandom<T>(ICollection<T>? collection)
    {
        if (collection is null || collection.Count == 0) return default!;
        var index = EngineRandom.Range(0, collection.Count);
        foreach (var item in collection)
            if (index-- == 0) return item;
        return default!;
    }

    /// <summary>One element of a random permutation; an empty source gives the default.</summary>
    public static T PickRandom<T>(IEnumerable<T> source) => Shuffle(source).Take(1).SingleOrDefault()!;

    public static IEnumerable<T> PickRandom<T>(IEnumerable<T> source, int count) => Shuffle(source).Take(count);

    /// <summary>Shuffles <paramref name="list"/> in place with <paramref name="random"/> and returns its first element.</summary>
    public static T PickRandom<T>(IList<T> list, Random? random) => Shuffle(list, random).Take(1).SingleOrDefault()!;

    public static List<T> PickRandom<T>(IList<T> list, int count, Random? random) => Shuffle(list, random).Take(count).ToList();

    /// <summary>A new sequence in a uniformly random order; the source is not changed.</summary>
    public static IEnumerable<T> Shuffle<T>(IEnumerable<T> source)
    {
        // A 128-bit key per element from the engine's generator, so a seeded run repeats.
        return source.Select(x => (Key: RandomKey(), Item: x)).OrderBy(p => p.Key).Select(p => p.Item).ToList();
    }

    static UInt128 RandomKey()
    {
        UInt128 key = 0;
        for (var i = 0; i < 4; i++) key = (key << 32) | (uint)EngineRandom.Range(int.MinValue, int.MaxValue);
        return key;
    }

    /// <summary>Shuffles a list in place and returns it.</summary>
    public static IList<T> Shuffle<T>(IList<T> list, Random? random)
    {
        random ??= EngineRandom.Generator;
        var i = list.Count;
        while (i > 1)
        {
            var j = random.Next(i);
            i--;
            (list[j], list[i]) = (list[i], list[j]);
        }
        return list;
    }

    /// <summary>A float in [0, 100].</summary>
    public static float GetRandomPercent() => EngineRandom.Range(0f, 100f);
}
