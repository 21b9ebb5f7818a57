namespace Gravlo.Engine;

/// <summary>
/// The engine's one shared random generator. Seeded from the command line (<c>--seed N</c>) so a run can be repeated,
/// else from the clock.
/// </summary>
public static class EngineRandom
{
    static Random? _fallback;

    static Random Gen => Engine.Current?.RandomSource ?? (_fallback ??= new Random(Environment.TickCount));

    /// <summary>The generator itself, for code that takes a <see cref="Random"/> (shuffles, helpers).</summary>
    public static Random Generator => Gen;

    /// <summary>An integer in [min, max); an empty or inverted range gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Gen.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; stretching by 1 + ulp and clamping lets max itself come up.
        var t = Math.Min(1.0, Gen.NextDouble() * (1.0 + 1e-7));
        return (float)Math.Clamp(min + (max - min) * t, min, max);
    }

    /// <summary>
    /// A made-up id of <paramref name="hexDigits"/> hex digits (an install id, a messaging token): the same for a seed,
    /// as a replay needs, and drawn apart from the game's own generator, so it changes no other draw.
    /// </summary>
    public static string NewId(int hexDigits = 32)
    {
        var gen = Engine.Current?.IdSource ?? Gen;
        var chars = new char[hexDigits];
        for (var i = 0; i < hexDigits; i++) chars[i] = "0123456789abcdef"[gen.Next(16)];
        return new string(chars);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A point inside the unit sphere.</summary>
    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>A point inside the unit circle.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>A direction on the unit sphere.</summary>
    public static System.Numerics.Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                var l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }
}
