/*
 * Checks how the player's record is written, read back and repaired, from single members up to
 * whole texts that are no record. A typical test puts a text into a GameHost with Store, then
 * calls Start, which makes a GameManager and returns the data it loaded; the text has to be stored
 * before that. Afterwards the tests look at the data, the text written back, the log and the files
 * that hold the replaced text. Others call Database.Parse and Serialize directly, where Problems
 * lists what was wrong and Data is null if no record could be read.
 */
using System.Text.Json.Nodes;
using CsCheck;
using Gravlo.Engine;

namespace Gravlo.Game.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// Log.Recent is static and shared between them.
/// </summary>
[Collection("game")]
public sealed class SavedRecordTests
{
    // The first launch's notification flow records its request and the come-back reminder's id before the first frame.
    const string FreshGolden =
        "{\"User\":{\"Money\":0,\"Level\":1,\"KillCount\":0,\"Name\":\"\",\"LastDailyRewardClaim\":0,\"LastFreeSpinTime\":0," +
        "\"NumDailyReward\":0,\"NumSpin\":0,\"CurrentSkin\":0,\"CurrentBackpack\":-1," +
        "\"SkinStatus\":[1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],\"BackPackStatus\":[0,0,0,0,0,0,0,0,0]," +
        "\"SessionPlayed\":0,\"PlayTime\":0,\"LastTimeLogOut\":\"2024-03-05T14:07:09.12345+02:00\"}," +
        "\"Setting\":{\"Sound\":1,\"Haptic\":1,\"HighPerformance\":1,\"EnablePN\":true,\"RequestedPN\":true,\"AndroidPNIndexes\":{\"REMIND_COMEBACK\":1},\"Music\":1,\"MusicVolume\":100,\"SoundVolume\":100,\"InterfaceScale\":100,\"ReduceMotion\":0}}";

    static GameData Start(GameHost g)
    {
        g.RegisterScenes();
        return GameHost.Make<GameManager>().Data;
    }

    [Fact]
    public void A_fresh_install_makes_the_default_record_and_stores_it_at_once()
    {
        using var g = new GameHost();
        var d = Start(g);
        // The comparison is of the exact text, so a new member, a changed default or another
        // member order also needs a change in FreshGolden.
        Assert.Equal(FreshGolden, g.Stored);
        // ...and on disk, not only in memory.
        var onDisk = new Gravlo.Engine.Storage.PreferenceStore(g.Engine.Preferences.FilePath);
        // A second store opened on the same path sees only what has reached the file, so this
        // fails if the record was set but not flushed.
        Assert.Equal(FreshGolden, onDisk.GetString(Database.Key));
        Assert.Equal(1, d.User.Level);
        Assert.Equal(BACKPACK.NONE, d.User.CurrentBackpack);
    }

    [Fact]
    public void A_full_record_survives_a_save_and_a_load_unchanged()
    {
        using var g = new GameHost();
        var d = new GameData();
        d.User.Money = 12345;
        d.User.Name = "Zoë \"the\" Bonker";
        d.User.CurrentSkin = SKIN.DISCO;
        d.User.CurrentBackpack = BACKPACK.BACKPACK8;
        d.User.SkinStatus = Enumerable.Repeat(1, 18).ToList();
        d.User.BackPackStatus = new List<int> { 1, 1, 1, 1, 1, 1, 1, 1, 0 };
        d.User.PlayTime = 12.75f;
        // One tick is 100 ns, the last of the seven decimals in the text below. Together with the
        // negative offset it shows that neither precision nor time zone is lost in the round trip.
        d.User.LastTimeLogOut = new DateTimeOffset(2023, 12, 31, 23, 59, 59, TimeSpan.FromHours(-5)).AddTicks(1);
        d.Setting.AndroidPNIndexes[PushNotificationType.REMIND_COMEBACK] = 42;
        var text = Database.Serialize(d);
        Assert.Contains("\"AndroidPNIndexes\":{\"REMIND_COMEBACK\":42}", text);
        Assert.Contains("\"LastTimeLogOut\":\"2023-12-31T23:59:59.0000001-05:00\"", text);
        var back = Database.Parse(text);
        Assert.True(back.IsClean, string.Join("; ", back.Problems));
        // Comparing the two serialized texts covers all the members that are written without
        // naming them one by one.
        Assert.Equal(text, Database.Serialize(back.Data!));
    }

    /// <summary>
    /// Two entries are padded with zeros to 18, while an empty list also gets its first skin marked
    /// as owned. The last row has 20 entries and must not be cut, or the owner would lose the skins
    /// past the count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new int[0], new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1 }, new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1 })]
    public void Skin_lists_are_filled_up_to_the_skin_count_and_longer_ones_are_kept(int[] stored, int[] expected)
    {
        using var g = new GameHost();
        g.Store("{\"User\":{\"Level\":7,\"SkinStatus\":[" + string.Join(",", stored) + "],\"BackPackStatus\":[1]}}");
        var d = Start(g);
        Assert.Equal(expected, d.User.SkinStatus);
        // The stored backpack list had one entry and is padded to nine in the same way.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0 }, d.User.BackPackStatus);
        Assert.Equal(7, d.User.Level);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        // Unknown members may hold nested objects and arrays, which the reader must step over
        // whole. They do not count as problems, so such a text stays clean.
        var r = Database.Parse("{\"User\":{\"Money\":50,\"Gems\":9,\"Pet\":{\"Name\":\"Rex\",\"Tricks\":[1,2]}},\"Extra\":[true]}");
        Assert.True(r.IsClean, string.Join("; ", r.Problems));
        var d = r.Data!;
        Assert.Equal(50, d.User.Money);
        Assert.Equal(1, d.Setting.Sound);
        Assert.Equal(1, d.Setting.Haptic);
        Assert.Equal(1, d.Setting.HighPerformance);
        Assert.Empty(d.Setting.AndroidPNIndexes);
    }

    /// <summary>
    /// Each row holds a stored text, the name the log must mention and a check that the bad member
    /// fell back while a neighbour kept its value. Numbers that do not fit are reset, not rounded
    /// or clamped: 2.5 and 99999999999 both give Money 0. In a list only the bad element is lost,
    /// so 1, "x", 1 reads as 1, 0, 1, but an object in place of the list brings back the default
    /// list with the first skin owned.
    /// </summary>
    public static TheoryData<string, string, Func<GameData, bool>> DamagedMembers => new()
    {
        { "{\"User\":{\"Money\":\"lots\",\"Level\":9}}", "User.Money", d => d.User.Money == 0 && d.User.Level == 9 },
        { "{\"User\":{\"Money\":40,\"Level\":0}}", "User.Level", d => d.User.Level == 1 && d.User.Money == 40 },
        { "{\"User\":{\"Money\":-3,\"KillCount\":77}}", "User.Money", d => d.User.Money == 0 && d.User.KillCount == 77 },
        { "{\"User\":{\"CurrentSkin\":99,\"Money\":5}}", "User.CurrentSkin", d => d.User.CurrentSkin == SKIN.DEFAULT && d.User.Money == 5 },
        { "{\"User\":{\"CurrentBackpack\":-2,\"Money\":5}}", "User.CurrentBackpack", d => d.User.CurrentBackpack == BACKPACK.NONE && d.User.Money == 5 },
        { "{\"User\":{\"Money\":2.5,\"Level\":3}}", "User.Money", d => d.User.Money == 0 && d.User.Level == 3 },
        { "{\"User\":{\"Money\":99999999999,\"Level\":3}}", "User.Money", d => d.User.Money == 0 && d.User.Level == 3 },
        { "{\"User\":{\"LastTimeLogOut\":\"yesterday\",\"Money\":8}}", "User.LastTimeLogOut", d => d.User.LastTimeLogOut == GameHost.Start.AddTicks(1234500) && d.User.Money == 8 },
        { "{\"User\":{\"SkinStatus\":[1,\"x\",1],\"Money\":8}}", "User.SkinStatus", d => d.User.SkinStatus.Take(3).SequenceEqual(new[] { 1, 0, 1 }) && d.User.Money == 8 },
        { "{\"User\":{\"SkinStatus\":{\"a\":1},\"Money\":8}}", "User.SkinStatus", d => d.User.SkinStatus[0] == 1 && d.User.Money == 8 },
        { "{\"User\":null,\"Setting\":{\"Sound\":0}}", "User", d => d.User.Level == 1 && d.Setting.Sound == 0 },
        { "{\"User\":{\"Name\":null,\"Level\":4}}", "User.Name", d => d.User.Name == "" && d.User.Level == 4 },
        { "{\"Setting\":{\"Sound\":7,\"Haptic\":0}}", "Setting.Sound", d => d.Setting.Sound == 1 && d.Setting.Haptic == 0 },
        { "{\"Setting\":{\"EnablePN\":1,\"RequestedPN\":true}}", "Setting.EnablePN", d => !d.Setting.EnablePN && d.Setting.RequestedPN },
        { "{\"Setting\":{\"AndroidPNIndexes\":{\"REMIND_COMEBACK\":3,\"BOGUS\":4,\"TOTAL\":\"x\"}}}", "BOGUS", d => d.Setting.AndroidPNIndexes.Keys.SequenceEqual(new[] { PushNotificationType.REMIND_COMEBACK }) },
        { "{\"User\":{\"PlayTime\":1e300,\"Money\":1}}", "User.PlayTime", d => d.User.PlayTime == 0 && d.User.Money == 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedMembers))]
    public void A_bad_member_costs_only_itself_and_the_old_text_is_kept_aside(string text, string named, Func<GameData, bool> check)
    {
        using var g = new GameHost();
        g.Store(text);
        var d = Start(g);
        Assert.True(check(d));
        Assert.Contains(Log.Recent, l => l.Contains(named, StringComparison.Ordinal));
        // Single also demands that one damaged start leaves exactly one file, holding the text as
        // it was stored.
        Assert.Equal(text, KeptAside(g).Single());
        // The repaired record was written back, so the next start reads it cleanly.
        Assert.True(Database.Parse(g.Stored).IsClean);
    }

    /// <summary>
    /// The first text is not JSON at all; the other three are valid JSON whose root is not an
    /// object. Both kinds must lead to the same fresh record.
    /// </summary>
    [Theory]
    [InlineData("this is not a save")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("\"GameData\"")]
    public void A_text_that_is_not_a_record_starts_afresh_and_is_kept_aside(string text)
    {
        using var g = new GameHost();
        g.Store(text);
        var d = Start(g);
        Assert.Equal(1, d.User.Level);
        Assert.Equal(FreshGolden, g.Stored);
        Assert.Equal(text, KeptAside(g).Single());
        // The name carries the host's clock down to the second, which makes it predictable here.
        Assert.Contains("GameData.corrupt-20240305-140709", string.Join("\n", Log.Recent), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_damaged_starts_in_the_same_second_keep_both_old_texts()
    {
        using var g = new GameHost();
        g.Store("garbage one");
        Start(g);
        // The clock is not moved between the two loads, so the second file would get the same time
        // stamp as the first and must be given a name of its own instead of overwriting it.
        g.Store("garbage two");
        GameHost.Make<GameManager>().LoadGameData();
        // Sorted by text, because the order of two names from the same second is not part of what
        // is tested.
        Assert.Equal(new[] { "garbage one", "garbage two" }, KeptAside(g).Order(StringComparer.Ordinal));
    }

    // Kept-aside texts are files of their own beside the preference file, never entries inside it.
    static List<string> KeptAside(GameHost g)
    {
        // Placed in the helper so that each test reading the kept texts also checks that none of
        // them sits in the preferences.
        Assert.DoesNotContain(g.Engine.Preferences.Keys, k => k.StartsWith("GameData.corrupt-", StringComparison.Ordinal));
        // The stamp in the name runs from year to second, so ordinal order of the names is oldest
        // first; tests that compare positions rely on this.
        return Directory.GetFiles(g.DataDirectory, "GameData.corrupt-*.txt").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
    }

    [Theory]
    [InlineData("{\"User\":{\"Name\":\"Bo\\q\",\"Money\":50,\"Level\":4}}")]
    [InlineData("{\"User\":{\"Name\":\"Bo\\u12\",\"Money\":50,\"Level\":4}}")]
    [InlineData("{\"User\":{\"Name\":\"Bo\\ud800x\",\"Money\":50,\"Level\":4}}")]
    [InlineData("{\"User\":{\"Name\":\"Bo\\udc00\",\"Money\":50,\"Level\":4}}")]
    [InlineData("{\"User\":{\"Name\":\"Bo\tb\",\"Money\":50,\"Level\":4}}")]
    [InlineData("{\"User\":{\"Na\\me\":\"Bo\",\"Money\":50,\"Level\":4}}")]
    public void A_text_with_a_broken_escape_costs_only_its_own_member(string text)
    {
        using var g = new GameHost();
        g.Store(text);
        var d = Start(g);
        Assert.Equal((50, 4, ""), (d.User.Money, d.User.Level, d.User.Name));
        Assert.Contains(Log.Recent, l => l.Contains("broken escape", StringComparison.Ordinal));
        Assert.Equal(text, KeptAside(g).Single());
        Assert.True(Database.Parse(g.Stored).IsClean);
    }

    [Fact]
    public void Good_escapes_and_surrogate_pairs_read_as_written()
    {
        // The pair d83d, de00 must join into the one character U+1F600, and the doubled backslash
        // must become a single one in front of the slash.
        var r = Database.Parse("{\"User\":{\"Name\":\"\\\"B\\u00f6\\ud83d\\ude00\\\\/\",\"Money\":5}}");
        Assert.True(r.IsClean, string.Join("; ", r.Problems));
        Assert.Equal(("\"B\u00f6\U0001F600\\/", 5), (r.Data!.User.Name, r.Data.User.Money));
    }

    [Fact]
    public void A_number_under_the_record_key_is_kept_aside_before_a_fresh_record_replaces_it()
    {
        using var g = new GameHost();
        // An integer entry under the record's key holds no text to parse. It must still count as
        // something to preserve, so the kept file shows the entry as JSON with its 42.
        g.Engine.Preferences.SetInt(Database.Key, 42);
        Start(g);
        Assert.Equal(FreshGolden, g.Stored);
        Assert.Equal("{\"t\":\"i\",\"v\":42}", KeptAside(g).Single());
    }

    [Fact]
    public void Kept_texts_are_bounded_files_beside_the_preferences_and_old_ones_inside_move_out()
    {
        using var g = new GameHost();
        // An earlier version kept them inside the preference file.
        g.Engine.Preferences.SetString("GameData.corrupt-20240101-000000", "inside one");
        g.Store("garbage 0");
        Start(g);
        // The moved text keeps the older stamp from its key and so sorts before the one just set
        // aside.
        Assert.Equal(new[] { "inside one", "garbage 0" }, KeptAside(g));
        // With the two texts already kept this makes MaxKeptTexts + 4 in all, so the oldest four
        // have to go, "inside one" and "garbage 0" among them.
        for (var i = 1; i <= Database.MaxKeptTexts + 2; i++)
        {
            // A new minute for each text gives distinct stamps, so the order of the names is the
            // order of age.
            g.Clock.Now = g.Clock.Now.AddMinutes(1);
            g.Store($"garbage {i}");
            GameHost.Make<GameManager>().LoadGameData();
        }
        var kept = KeptAside(g);
        Assert.Equal(Database.MaxKeptTexts, kept.Count);
        Assert.Equal($"garbage {Database.MaxKeptTexts + 2}", kept[^1]);
        Assert.DoesNotContain("inside one", kept);
        Assert.DoesNotContain("garbage 0", kept);
        // Reads the file itself, to show that the texts have not ended up in it under some other
        // key.
        Assert.DoesNotContain("garbage", File.ReadAllText(g.Engine.Preferences.FilePath), StringComparison.Ordinal);
    }

    // ---- fuzzing -------------------------------------------------------------------------------------------------

    static string FullRecordText()
    {
        // The members set here get values other than their defaults, so the truncation test can
        // tell a member that was read from one that fell back.
        var d = new GameData();
        d.User.Money = 987654;
        d.User.Level = 321;
        d.User.KillCount = 4567;
        // The accented letter is written as an escape, so some of the cuts fall in the middle of
        // one.
        d.User.Name = "Pip \u00e9 Squeak";
        d.User.LastDailyRewardClaim = 1_700_000_000;
        d.User.LastFreeSpinTime = 1_700_003_600;
        d.User.NumDailyReward = 33;
        d.User.NumSpin = 44;
        d.User.CurrentSkin = SKIN.VIKING;
        d.User.CurrentBackpack = BACKPACK.BACKPACK3;
        d.User.SkinStatus = Enumerable.Range(0, 18).Select(i => i % 2).ToList();
        d.User.BackPackStatus = new List<int> { 1, 0, 1, 0, 1, 0, 1, 0, 0 };
        d.User.SessionPlayed = 12;
        d.User.PlayTime = 123.25f;
        d.User.LastTimeLogOut = new DateTimeOffset(2022, 2, 2, 2, 2, 2, TimeSpan.FromHours(9));
        d.Setting.Sound = 0;
        d.Setting.Haptic = 0;
        d.Setting.HighPerformance = 0;
        d.Setting.EnablePN = true;
        d.Setting.RequestedPN = true;
        d.Setting.AndroidPNIndexes[PushNotificationType.REMIND_COMEBACK] = 7;
        return Database.Serialize(d);
    }

    /// <summary>Each member's path and the offset just past the delimiter that closes its value.</summary>
    static List<(string Path, int End)> Members(string text)
    {
        var list = new List<(string, int)>();
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // Equal lengths mean that a byte offset is also a character offset, so the positions from
        // the reader can be used to slice the string.
        Assert.Equal(text.Length, bytes.Length); // the serializer escapes everything beyond ASCII
        var r = new System.Text.Json.Utf8JsonReader(bytes);
        var section = "";
        while (r.Read())
        {
            if (r.TokenType != System.Text.Json.JsonTokenType.PropertyName) continue;
            var name = r.GetString()!;
            // Names directly inside the root are the sections, such as User. Their value is not
            // skipped, so the loop goes on into their members.
            if (r.CurrentDepth == 1)
            {
                section = name;
                continue;
            }
            r.Read();
            // Steps over a whole list or object and does nothing on a plain value. Without it the
            // keys inside AndroidPNIndexes would be listed as members.
            r.Skip();
            // BytesConsumed ends with the value; the one added is the comma or brace after it. A
            // number needs that delimiter: 987654 at the very end of a cut text might have had
            // more digits.
            list.Add((section + "." + name, (int)r.BytesConsumed + 1));
        }
        return list;
    }

    static string MemberValue(GameData d, string path)
    {
        // Going through JSON text lets numbers, lists and dictionaries be compared in one way. The
        // path is always section and member, so two steps reach the value.
        var node = JsonNode.Parse(Database.Serialize(d))!;
        var parts = path.Split('.');
        return node[parts[0]]![parts[1]]!.ToJsonString();
    }

    [Fact]
    public void A_truncated_record_keeps_every_member_written_before_the_cut()
    {
        using var g = new GameHost();
        var full = FullRecordText();
        var original = Database.Parse(full).Data!;
        var defaults = new GameData();
        var members = Members(full);
        // Fifteen members in User and eleven in Setting. The count guards against Members
        // overlooking some, and has to change when a saved member is added.
        Assert.Equal(26, members.Count);
        // Every cut, not a sample: the record is short enough.
        for (var cut = 0; cut < full.Length; cut++)
        {
            var r = Database.Parse(full[..cut]);
            // Even the longest cut lacks the final brace, so a problem must be reported although
            // all the members may have been read.
            Assert.NotEmpty(r.Problems);
            // A very short cut may give no record at all, which is allowed; there is then nothing
            // to compare.
            if (r.Data is null) continue;
            foreach (var (path, end) in members)
            {
                var got = MemberValue(r.Data, path);
                // A member not wholly written keeps its default rather than a cut-short value.
                Assert.True(end <= cut ? MemberValue(original, path) == got : MemberValue(defaults, path) == got, $"cut {cut}: {path} = {got}");
            }
        }
    }

    [Fact]
    public void Random_and_mangled_texts_never_crash_the_reader()
    {
        using var g = new GameHost();
        var full = FullRecordText();
        // Deletes, inserts or replaces one character of a good record. The position stops at the
        // last character, since Remove and the slice after it need one to exist there.
        var mangled = Gen.Select(Gen.Int[0, full.Length - 1], Gen.Char, Gen.Int[0, 2]).Select((at, c, op) => op switch
        {
            0 => full.Remove(at, 1),
            1 => full.Insert(at, c.ToString()),
            _ => full[..at] + c + full[(at + 1)..],
        });
        // Mangled records are mixed in because purely random strings hardly ever look enough like
        // a record to reach the repair of single members. An exception from Parse fails the
        // sample.
        Gen.OneOf(Gen.String, Gen.String.AlphaNumeric, mangled).Sample(text =>
        {
            var r = Database.Parse(text);
            if (r.Data is null) return;
            // Whatever was read is a record that saves and reads back cleanly.
            var again = Database.Parse(Database.Serialize(r.Data));
            Assert.True(again.IsClean, string.Join("; ", again.Problems));
        }, iter: 3000);
    }
}
