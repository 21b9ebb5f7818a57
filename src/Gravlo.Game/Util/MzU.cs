using System.Globalization;
using System.Numerics;
using System.Text;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>Assorted helpers: its own random generator, parsing, name roughening, small timers.</summary>
public static partial class MzU
{
    /// <summary>Marks a spent one-shot timer.</summary>
    public const float StopValue = float.NegativeInfinity;

    /// <summary>The engine's seeded generator, so a run started with --seed repeats its picks.</summary>
    public static Random rng => EngineRandom.Generator;

    static readonly char[] Separators = { ',', '/', ';' };
    const string RandomChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    // ---- random --------------------------------------------------------------------------------------------------

    public static void Shuffle<T>(IList<T> list)
    {
        var i = list.Count;
        while (i > 1)
        {
            var j = rng.Next(i);
            i--;
            (list[j], list[i]) = (list[i], list[j]);
        }
    }

    public static void Shuffle<T>(T[] array)
    {
        for (var i = array.Length - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[EngineRandom.Range(0, values.Length)];
    }

    /// <summary>An engine draw in [min, max) other than <paramref name="me"/>; the range must hold another value.</summary>
    public static int PerfectRandom(int min, int max, int me)
    {
        int v;
        do v = EngineRandom.Range(min, max);
        while (v == me);
        return v;
    }

    public static int RandomExcept(int start, int end, int except) => PerfectRandom(start, end, except);

    public static Vector3 RandomVector => new(EngineRandom.Range(-1f, 1f), EngineRandom.Range(-1f, 1f), 0);

    /// <summary><paramref name="num"/> values of at least 1 whose total is close to <paramref name="sum"/>.</summary>
    public static int[] MakeRandomListWithSum(int num, int sum)
    {
        if (num <= 0) return Array.Empty<int>();
        var draws = new int[num];
        var total = 0f;
        for (var i = 0; i < num; i++)
        {
            draws[i] = rng.Next(1, sum);
            total += draws[i];
        }
        var k = total / sum;
        var result = new int[num];
        for (var i = 0; i < num; i++) result[i] = Math.Max(1, (int)(draws[i] / k));
        return result;
    }

    public static int[] MakeRandomListWithSum2(int num, int sum, int randomRange)
    {
        if (num <= 0) return Array.Empty<int>();
        var each = sum / num;
        if (randomRange < 0) randomRange = each / 2;
        var result = new int[num];
        for (var i = 0; i < num; i++) result[i] = each + rng.Next(-randomRange, randomRange);
        return result;
    }

    // ---- vectors -------------------------------------------------------------------------------------------------

    public static Vector3 GetVector3WithoutZ(Vector3 v) => new(v.X, v.Y, 0);
    public static Vector3 GetVector2(Vector3 v) => new(v.X, v.Y, 0);
    public static Vector3 GetVector3From2(Vector2 v) => new(v.X, v.Y, 0);
    public static Vector2 GetCirclePoints(Vector2 center, float radius, float angle) => new(center.X + radius * MathF.Cos(angle), center.Y + radius * MathF.Sin(angle));

    // ---- combinations --------------------------------------------------------------------------------------------

    public static List<ToHop.ToHopOutPut> Make(int k, int n) => new ToHop().main(k, n);

    // ---- collections ---------------------------------------------------------------------------------------------

    public static bool isContain(int[] input, int target) => Array.IndexOf(input, target) >= 0;

    /// <summary>Removes, from the end, every entry that is missing or whose object is inactive.</summary>
    public static void RemoveUnuseableObjects<T>(List<T?> things) where T : Component
    {
        for (var i = things.Count - 1; i >= 0; i--)
        {
            var t = things[i];
            if (t is null || t.IsDestroyed || !t.GameObject.ActiveInHierarchy) things.RemoveAt(i);
        }
    }

    // ---- parsing -------------------------------------------------------------------------------------------------

    static IEnumerable<string> Parts(string input, char[] separators) => (input ?? "").Split(separators);

    static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>The parts between ",", "/" and ";" that are whole numbers, in order.</summary>
    public static int[] StringToNumberList(string input) => Parts(input, Separators).Select(p => (ok: Int(p, out var v), v)).Where(x => x.ok).Select(x => x.v).ToArray();

    public static int[] StringToNumberList(string input, char splitChar) => StringToListInt(input, splitChar).ToArray();

    public static List<int> StringToListInt(string input, char splitChar)
        => Parts(input, new[] { splitChar }).Select(p => (ok: Int(p, out var v), v)).Where(x => x.ok).Select(x => x.v).ToList();

    public static long[] StringToLongList(string input)
        => Parts(input, Separators).Select(p => (ok: long.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v), v)).Where(x => x.ok).Select(x => x.v).ToArray();

    public static float[] StringToFloatList(string input)
        => Parts(input, Separators).Select(p => (ok: float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v), v)).Where(x => x.ok).Select(x => x.v).ToArray();

    public static int[] StringFloatToNumberList(string input) => StringToFloatList(input).Select(f => (int)f).ToArray();

    /// <summary>Each part as a member name of <typeparamref name="T"/>, ignoring case; a part that names none throws.</summary>
    public static T[] StringToEnumList<T>(string input) where T : struct, Enum => Parts(input, Separators).Select(ParseEnum<T>).ToArray();

    public static T ParseEnum<T>(string value) where T : struct, Enum
    {
        if (StringExtensions.TryParseName<T>(value, out var v)) return v;
        throw new ArgumentException($"'{value}' is not a member of {typeof(T).Name}", nameof(value));
    }

    // ---- strings -------------------------------------------------------------------------------------------------

    public static string RandomString(int length)
    {
        var sb = new StringBuilder(length);
        for (var i = 0; i < length; i++) sb.Append(RandomChars[rng.Next(RandomChars.Length)]);
        return sb.ToString();
    }

    static bool Chance(int outOf) => EngineRandom.Range(0, outOf) == 0;

    /// <summary>A randomly roughened copy of a player name, so bot names look typed by people.</summary>
    public static string MakeNameCorrect(string name)
    {
        var sb = new StringBuilder(name ?? "");
        if (sb.Length <= 2)
        {
            var k = EngineRandom.Range(0, 15 - sb.Length);
            for (var i = 0; i < k; i++)
            {
                var c = RandomString(1);
                sb.Append(Chance(2) ? c.ToLowerInvariant() : c);
            }
        }
        if (sb.Length > 15)
        {
            // Long names lose characters at random places until they fit a name label.
            var steps = EngineRandom.Range(sb.Length - 15, sb.Length - 3);
            for (var i = 0; i < steps && sb.Length > 1; i++) sb.Remove(EngineRandom.Range(0, sb.Length), 1);
        }
        var changes = EngineRandom.Range(0, sb.Length / 3);
        for (var i = 0; i < changes; i++)
        {
            if (!Chance(3)) continue;
            var at = EngineRandom.Range(0, sb.Length);
            var c = RandomString(1);
            sb.Remove(at, 1).Insert(at, EngineRandom.Range(0, 3) < 2 ? c.ToLowerInvariant() : c);
        }
        for (var i = 0; i < sb.Length / 2; i++)
            if (Chance(3)) sb[i] = char.ToUpperInvariant(sb[i]);
        return sb.ToString();
    }

    /// <summary>The currency symbol of the first region whose currency code matches.</summary>
    public static bool TryGetCurrencySymbol(string ISOCurrencySymbol, out string symbol)
    {
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
        {
            RegionInfo region;
            try { region = new RegionInfo(culture.Name); }
            catch (ArgumentException) { continue; }
            if (region.ISOCurrencySymbol == ISOCurrencySymbol)
            {
                symbol = region.CurrencySymbol;
                Log.Info(ISOCurrencySymbol + " goto " + symbol);
                return true;
            }
        }
        symbol = "";
        return false;
    }

    // ---- frame-driven timers on a caller-held value ------------------------------------------------------------

    /// <summary>1 once <paramref name="value"/> has counted up to <paramref name="time"/>, −1 once spent, else 0.</summary>
    public static int ManualInvoke(ref float value, float time)
    {
        if (time < 0) return 1;
        if (float.IsNegativeInfinity(value)) return -1;
        value += Time.DeltaTime;
        if (value >= time)
        {
            value = StopValue;
            return 1;
        }
        return 0;
    }

    /// <summary>1 once <paramref name="value"/> has counted down to 0, −1 once spent, else 0.</summary>
    public static int ManualCountdown(ref float value, float manualTime)
    {
        if (float.IsNegativeInfinity(value)) return -1;
        value -= manualTime > 0 ? 0.1f : Time.DeltaTime;
        if (value <= 0)
        {
            value = StopValue;
            return 1;
        }
        return 0;
    }

    /// <summary>A sprite covering a whole texture, pivot at the bottom left.</summary>
    public static Sprite TextureToSpriteFull(Texture2D text)
        => new(text, new RectInt(0, 0, text.Width, text.Height), Vector2.Zero, Vector4.Zero, text.Name);

    /// <summary>A float between two bounds.</summary>
    public sealed class ValueObject
    {
        public float min, max;
        public ValueObject(float value) { min = max = value; }
        public ValueObject(float min, float max) { this.min = min; this.max = max; }
        public float GetValue() => min == max ? min : EngineRandom.Range(min, max);
    }

    /// <summary>A whole number between two bounds (the upper one excluded).</summary>
    public sealed class ValueIntObject
    {
        public int min, max;
        public ValueIntObject(int value) { min = max = value; }
        public ValueIntObject(int min, int max) { this.min = min; this.max = max; }
        public int GetValue() => min == max ? min : EngineRandom.Range(min, max);
    }
}
