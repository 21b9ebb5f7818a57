/*
 * Pins down the exact results of the small helpers the game relies on: text and number formatting,
 * parsing, rounding, geometry, combinations, random picks, frame timers and PNG writing. Most
 * tests call a static helper directly with its edge cases. Those that need a frame time, the log,
 * a data folder or a repeatable generator start a headless host first. The PNG test decodes the
 * bytes itself with ReadChunks and Unfilter, so it does not depend on an image library.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class HelperTests
{
    /// <summary>
    /// Shows at most the two largest units and drops the rest without rounding: 13 hours and 65
    /// seconds become "13h 01m". Zero and negative times give an empty text. The last two cases are
    /// beyond what a TimeSpan can hold in seconds, so the result has to come from plain
    /// whole-number division.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    [InlineData(1, "1s")]
    [InlineData(59, "59s")]
    [InlineData(60, "01m 00s")]
    [InlineData(3599, "59m 59s")]
    [InlineData(3600, "1h 00m")]
    [InlineData(3600 * 13 + 65, "13h 01m")]
    [InlineData(86399, "23h 59m")]
    [InlineData(86400, "1d 00h")]
    [InlineData(86400 + 3599, "1d 00h")]
    [InlineData(90000, "1d 01h")]
    [InlineData(7 * 86400 - 1, "6d 23h")]
    [InlineData(long.MaxValue, "106751991167300d 15h")]
    [InlineData(922337203686L, "10675199d 02h")]
    public void Countdown_text(long seconds, string text) => Assert.Equal(text, RouletteButton.SecondToTime(seconds));

    [Fact]
    public void Whole_numbers_are_grouped_by_the_current_culture_and_doubles_round_halves_away_from_zero()
    {
        // The culture is saved here and put back in the finally block, so a failed check cannot
        // change how later code on this thread formats numbers.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal("0", Utils.ToFormatString(0));
            Assert.Equal("1,000,000", Utils.ToFormatString(1_000_000));
            Assert.Equal("-12,345", Utils.ToFormatString(-12345L));
            // Math.Round would by default send 2.5 to 2, so the helper has to ask for rounding
            // away from zero.
            Assert.Equal("3", Utils.ToFormatString(2.5));
            Assert.Equal("-3", Utils.ToFormatString(-2.5));
            Assert.Equal("x1,500", Utils.ToQuantityString(1500));
            // A small negative rounds to a plain zero, never "-0".
            Assert.Equal("0", Utils.ToFormatString(-0.4));
            Assert.Equal("0", Utils.ToFormatString(-0.0));
            Assert.Equal("x0", Utils.ToQuantityString(-0.3));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1.000.000", Utils.ToFormatString(1_000_000));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The padding counts characters and puts zeros in front of the finished text, so the sign of
    /// -5 ends up in the middle. A "D3" format would give "-005" instead. Numbers longer than the
    /// width are not cut.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "007")]
    [InlineData(123, 2, "123")]
    [InlineData(-5, 3, "0-5")]
    [InlineData(0, 0, "0")]
    public void Counts_are_padded_with_zeros(int value, int digits, string text) => Assert.Equal(text, Utils.ToCountFormat(value, digits));

    /// <summary>
    /// The result must be the same as plain formatting for small, larger and negative values,
    /// however the text is obtained.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(199, "199")]
    [InlineData(200, "200")]
    [InlineData(-1, "-1")]
    public void Lookup_texts_match_plain_formatting(int value, string text) => Assert.Equal(text, value.ToStringLookup());

    /// <summary>
    /// Comma, semicolon and slash all separate, and spaces around a part are ignored. Empty parts
    /// and 7.5 are dropped rather than read as zero or rounded.
    /// </summary>
    [Theory]
    [InlineData("1,x;3/4", new[] { 1, 3, 4 })]
    [InlineData("", new int[0])]
    [InlineData(" 5 ,-6;;7.5/8", new[] { 5, -6, 8 })]
    public void Number_lists_keep_only_the_parts_that_are_numbers(string input, int[] expected) => Assert.Equal(expected, MzU.StringToNumberList(input));

    [Fact]
    public void Text_splitting_and_enum_names()
    {
        Assert.Equal("", "nounderscore".GetPrefix());
        Assert.Equal("", "nounderscore".GetContent());
        // The split is at the first underscore, so later ones stay in the content. Without an
        // underscore both halves are empty, as checked above.
        Assert.Equal(("skin", "pirate_hat"), ("skin_pirate_hat".GetPrefix(), "skin_pirate_hat".GetContent()));
        Assert.Equal(PushNotificationType.NONE, "nothing".ToEnum<PushNotificationType>());
        // Enum.Parse would accept a number given as text, but here only names count, so "1" falls
        // back to NONE.
        Assert.Equal(PushNotificationType.NONE, "1".ToEnum<PushNotificationType>());
        Assert.Equal(PushNotificationType.REMIND_COMEBACK, "remind_comeback".ToEnum<PushNotificationType>());
        Assert.Equal(new[] { TYPE_SOUND.WIN, TYPE_SOUND.BOOM }, MzU.StringToEnumList<TYPE_SOUND>("win,Boom"));
        // Unlike ToEnum, which falls back to a default, the list version throws on an unknown
        // name.
        Assert.Throws<ArgumentException>(() => MzU.StringToEnumList<TYPE_SOUND>("win,kazoo"));
    }

    [Fact]
    public void Rounding_sends_exact_halves_to_the_even_neighbour()
    {
        // 2.5 goes to 2 and -2.5 to -2. This is a different rule from Utils.ToFormatString, which
        // turns 2.5 into "3", so the two must not be merged.
        Assert.Equal(new Vector3(2, -2, 0), Utils.Round(new Vector3(2.5f, -2.5f, 0.125f), 0));
        // 0.125 is exact in binary, so at two decimals it is a true tie between 0.12 and 0.13 and
        // goes to the even 0.12.
        Assert.Equal(0.12f, Utils.Round(new Vector3(2.5f, -2.5f, 0.125f), 2).Z);
        // 3.45f and 0.55f scale to exactly 34.5 and 5.5 in single precision: both ties.
        Assert.Equal(new Vector2(3.4f, 0.6f), Utils.Round(new Vector2(3.45f, 0.55f), 1));
    }

    /// <summary>
    /// Both boxes are 1 wide and 1 high, so their half sizes add up to 1. Centres exactly 1 apart
    /// still touch and count as a hit, while 1.001 is a miss.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]      // edges touch
    [InlineData(1.001f, 0f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, -1.01f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(-1f, 0f, true)]
    public void Boxes_overlap_when_they_touch(float dx, float dy, bool hit)
            {
        // Where the bounds sit does not matter, only their size: the positions place the boxes.
        var unit = new Bounds(new Vector3(10, 10, 0), new Vector3(11, 11, 4));
        Assert.Equal(hit, Utils.IsCollider(new Vector2(3, 3), unit, new Vector2(3 + dx, 3 + dy), unit));
    }

    /// <summary>
    /// Lists the ways to choose k numbers from 1 to n, each written with a comma after every
    /// number; the bar is added by the test. Choosing 2 from 3 gives three entries. A k of zero
    /// gives an empty list, not one empty choice.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "1,2,|1,3,|2,3,|")]
    [InlineData(3, 3, "1,2,3,|")]
    [InlineData(1, 2, "1,|2,|")]
    [InlineData(4, 3, "")]
    [InlineData(-1, 3, "")]
    [InlineData(0, 3, "")]
    public void Combinations_come_in_lexicographic_order(int k, int n, string expected)
    {
        var h = new ToHop();
        var output = h.main(k, n);
        Assert.Equal(expected, string.Concat(output.Select(o => o + "|")));
        Assert.Equal(output.Count, h.total);
    }

    [Fact]
    public void A_bad_choice_of_k_is_logged()
    {
        using var g = new GameHost();
        // Choosing 4 from 3 is impossible. The caller gets an empty list instead of an exception,
        // and the log is the only sign of the mistake.
        Assert.Empty(MzU.Make(4, 3));
        Assert.Contains(Log.Recent, l => l.EndsWith("Loi: khong thoa dieu kien 0<=k<=n ", StringComparison.Ordinal));
    }

    [Fact]
    public void Segments_polygons_and_turns()
    {
        Assert.True(VectorHelper.doIntersect(new(0, 0), new(2, 2), new(0, 2), new(2, 0)));
        // All four points lie on one line, but the segments are apart. The next case is on one
        // line too and overlaps from 1 to 2, which counts as meeting.
        Assert.False(VectorHelper.doIntersect(new(0, 0), new(1, 1), new(2, 2), new(3, 3)));
        Assert.True(VectorHelper.doIntersect(new(0, 0), new(2, 2), new(1, 1), new(3, 3)));
        var square = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 4, 0), new Vector3(0, 4, 0) };
        // Z plays no part in the test: the point is at 9 and the square at 0, yet it is inside.
        Assert.True(VectorHelper.IsPointInPolygon(new Vector3(2, 2, 9), square));
        Assert.False(VectorHelper.IsPointInPolygon(new Vector3(5, 2, 0), square));
        // Two corners make a line and not a polygon, so nothing can be inside.
        Assert.False(VectorHelper.IsPointInPolygon(new Vector3(0.5f, 0.5f, 0), square[..2]));
        // A turn of 90 degrees takes +X to -Z. The check allows for small errors because the sine
        // and cosine are not exact in single precision.
        var turned = VectorHelper.RotateVector(Vector3.UnitX, 90);
        Assert.Equal(0f, turned.X, 5);
        Assert.Equal(-1f, turned.Z, 5);
    }

    [Fact]
    public void Random_picks_use_the_engine_generator()
    {
        List<int> first;
        // ToList matters: it makes the draws happen while this host is alive. A lazy sequence
        // would run later, against the second host's generator, and prove nothing.
        using (new GameHost(seed: 7)) first = Enumerable.Range(0, 20).Select(_ => Utils.GetRandom(new List<int> { 1, 2, 3, 4, 5 })).ToList();
        using var g = new GameHost(seed: 7);
        // The same seed gives the same picks.
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Utils.GetRandom(new List<int> { 1, 2, 3, 4, 5 })));
        // A null or empty list gives the default of its element type, null for text and 0 for int,
        // so a result of 0 does not prove that something was picked.
        Assert.Null(Utils.GetRandom((List<string>?)null));
        Assert.Equal(0, Utils.GetRandom((List<int>?)null));
        Assert.Equal("only", Utils.GetRandom(new List<string> { "only" }));
        Assert.Null(Utils.GetRandom(Array.Empty<string>()));
        Assert.Equal(0, Utils.GetRandom(new List<int>()));
        Assert.Null(Utils.PickRandom(Array.Empty<string>()));
        var shuffled = Utils.Shuffle(Enumerable.Range(0, 50)).ToList();
        // Sorting brings back 0 to 49, so no item was lost or doubled, and the next check shows
        // that the order did change.
        Assert.Equal(Enumerable.Range(0, 50), shuffled.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), shuffled);
        Assert.All(MzU.MakeRandomListWithSum(3, 2), v => Assert.True(v >= 1));
    }

    [Fact]
    public void Two_level_maps_make_inner_maps_on_read_but_not_on_a_check()
    {
        var m = new MultiKeyDictionary<string, int, string>();
        // The check must not create an inner map for "a", which the next line confirms by finding
        // the outer map still empty.
        Assert.False(m.ContainsKey("a", 1));
        Assert.Empty(m);
        m["a"][1] = "x";
        Assert.True(m.ContainsKey("a", 1));
        Assert.False(m.ContainsKey("a", 2));
        // Reading "b" adds an empty inner map as a side effect, which is why the count below is 2
        // although only one value was stored.
        Assert.Empty(m["b"]);
        Assert.Equal(2, m.Count);
    }

    [Fact]
    public void A_frame_timer_on_a_held_value_fires_once()
    {
        using var g = new GameHost();
        var v = 0f;
        var results = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            g.Host.Step(0.1f);
            // Returns 0 while waiting, 1 on the step that passes the limit and -1 after that. With
            // steps of 0.1 and a limit of 0.25, the third step fires at 0.3. The caller holds the
            // timer's state in v and must pass the same variable each time.
            results.Add(MzU.ManualInvoke(ref v, 0.25f));
        }
        Assert.Equal(new[] { 0, 0, 1, -1, -1 }, results.Take(5));
    }

    [Fact]
    public void Pictures_are_written_as_valid_png()
    {
        // Width and height differ, so swapping them, or mixing up rows and columns, cannot go
        // unnoticed.
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.FromBytes(10, 200, 30));
        tex.SetPixel(2, 1, Color.Blue);
        var png = PngEncoder.Encode(tex);
        // The fixed eight bytes that open every PNG file.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        // Width 3 and height 2 as four-byte numbers with the high byte first, then 8 bits per
        // channel, colour type 2 (RGB without alpha) and zeros for compression, filter and
        // interlace.
        Assert.Equal(new byte[] { 0, 0, 0, 3, 0, 0, 0, 2, 8, 2, 0, 0, 0 }, chunks[0].Data);
        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rgb = Unfilter(raw.ToArray(), 3, 2, 3);
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 3; x++)
            {
                var (r, gr, b, _) = tex.GetPixel(x, y).ToBytes();
                Assert.Equal(new[] { r, gr, b }, rgb.AsSpan((y * 3 + x) * 3, 3).ToArray());
            }
    }

    [Fact]
    public void A_render_target_is_saved_to_the_named_file()
    {
        using var g = new GameHost();
        var saver = new GameObject("Shot").AddComponent<RenderTextureToPng>();
        saver.renderTexture = new Texture2D(4, 4);
        // The test does not create these folders, so saving has to do it.
        saver.savePath = Path.Combine(g.DataDirectory, "shots", "today");
        saver.saveName = "frame";
        var path = saver.SaveToPng();
        // The path is joined with a forward slash on every platform, so Path.Combine would not
        // match on Windows.
        Assert.Equal(saver.savePath + "/frame.png", path);
        Assert.Equal(PngEncoder.Encode(saver.renderTexture), File.ReadAllBytes(path!));
    }

    /// <summary>
    /// Splits a PNG into its chunks and checks the checksum of each. Reading starts at 8 to skip
    /// the signature.
    /// </summary>
    static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        for (var at = 8; at < png.Length;)
        {
            var len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len).ToArray();
            var crc = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            // The checksum covers the type and the data but not the length. Crc32 takes and
            // returns the raw running value, so the caller supplies the starting ones and does the
            // final inversion.
            Assert.Equal(crc, PngEncoder.Crc32(png.AsSpan(at + 4, 4 + len), 0xFFFFFFFFu) ^ 0xFFFFFFFFu);
            list.Add((type, data));
            // Each chunk has 12 bytes around its data: 4 for the length, 4 for the type and 4 for
            // the checksum.
            at += 12 + len;
        }
        return list;
    }

    /// <summary>
    /// Undoes the PNG "Sub" filter, in which each byte is stored as its difference from the same
    /// channel of the pixel to the left. Each row has one filter byte in front, hence stride + 1
    /// when reading and stride when writing.
    /// </summary>
    static byte[] Unfilter(byte[] raw, int w, int h, int ch)
    {
        var stride = w * ch;
        var outp = new byte[stride * h];
        for (var y = 0; y < h; y++)
        {
            var filter = raw[y * (stride + 1)];
            Assert.Equal(1, filter);
            for (var i = 0; i < stride; i++)
            {
                // The first pixel of a row has no left neighbour and counts from 0, so a row never
                // depends on the one above.
                var left = i >= ch ? outp[y * stride + i - ch] : 0;
                // The cast keeps the sum within a byte as the format requires: 250 plus 10 is 260
                // and becomes 4.
                outp[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + left);
            }
        }
        return outp;
    }

    [Fact]
    public void Random_helpers_repeat_under_the_same_seed()
    {
        // Runs the same draws in the same order in a host of its own and joins them into one text.
        // Both runs share a single stream of random numbers, so an extra or missing draw in one
        // helper would shift those after it.
        static string Draws(int seed)
        {
            using var host = new Gravlo.Engine.Hosting.HeadlessHost(new EngineOptions { Seed = seed, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-seed-" + Guid.NewGuid().ToString("N")) });
            var picks = Enumerable.Range(0, 12).Select(_ => MzU.RandomEnumValue<SKIN>().ToString()).ToList();
            var list = Enumerable.Range(0, 10).ToList();
            // Passing null for the generator makes Shuffle use the engine's own, which is what
            // ties the result to the seed.
            Utils.Shuffle(list, null);
            var array = Enumerable.Range(0, 10).ToArray();
            MzU.Shuffle(array);
            return string.Join(",", picks) + "|" + string.Join(",", list) + "|" + string.Join(",", array);
        }

        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
    }
}
