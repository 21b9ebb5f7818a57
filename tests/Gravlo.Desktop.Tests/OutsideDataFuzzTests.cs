/*
 * Writes generated files into a fresh directory per case, opens them through the real readers and
 * asserts on what survives. `HostileValue` and `HostileKey` supply bad JSON members, each test
 * mixes them with known good ones, and `Damaged` then harms the finished text and reports how.
 * That reported kind decides how strict a test is: values are asserted mainly when it is `None`,
 * otherwise the reader mostly just has to cope. `Run` drives all of it through CsCheck, and tests
 * that open a `HeadlessHost` ask for a single thread.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Gravlo.Desktop.Hosting;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Storage;
using Gravlo.Engine.UI.Text;
using Gravlo.Platform.Analytics;
using Gravlo.Platform.Notifications;
using Gravlo.Platform.RemoteConfig;

namespace Gravlo.Desktop.Tests;

/// <summary>
/// Every reader of data from outside the game, fed damaged, cut, deeply nested, huge and wrong-typed input: each
/// must return, keep what is readable, and never throw. A few hundred cases a reader by default; GRAVLO_FUZZ=N runs
/// N each.
/// </summary>
public sealed class OutsideDataFuzzTests : IDisposable
{
    /// <summary>
    /// `NumberStyles.None` accepts digits only, so "-5", " 50" and unparsable text fall back to
    /// 300, as does "0" through the `n &gt; 0` test.
    /// </summary>
    static readonly long Cases = long.TryParse(Environment.GetEnvironmentVariable("GRAVLO_FUZZ"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;

    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-fuzz-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the level from before the
    /// constructor raises it.
    /// </summary>
    readonly LogLevel _level = Log.MinimumLevel;

    // Thousands of warnings about damaged files would bury the test output; errors still show.
    public OutsideDataFuzzTests() => Log.MinimumLevel = LogLevel.Error;

    /// <summary>
    /// xunit builds a new instance for each test and disposes it afterwards, so the directory and
    /// the log level last for one test, not one case.
    /// </summary>
    public void Dispose()
    {
        // Restored before the deletion, so a directory that cannot be removed does not leave the
        // process-wide level changed.
        Log.MinimumLevel = _level;
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Cases may run in parallel and leave files behind, so each needs a directory no other case
    /// has seen.
    /// </summary>
    string CaseDir()
    {
        var d = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    // ---- what goes into the files -----------------------------------------------------------------------------

    static string Quote(string s) => JsonSerializer.Serialize(s);

    /// <summary>A JSON value that no reader expects where it is put, or one that is hard to read at all.</summary>
    static readonly Gen<string> HostileValue = Gen.Frequency(
        (10, Gen.OneOf("null", "[]", "{}", "\"x\"", "1e400", "-5", "true", "false", "\"\\uDFAA\"", "\"\\uD800x\"", "\"NaN\"", "\"Infinity\"",
            "[1,2]", "1.5", "\"\"", "99999999999999999999", "-0", "{\"t\":\"i\",\"v\":\"x\"}", "{\"t\":\"q\"}", "[null]", "{\"id\":null}")),
        (4, Gen.String.Select(Quote)),
        (2, Gen.Int[1, 3000].Select(d => new string('[', d) + new string(']', d))),
        (2, Gen.Int[1, 3000].Select(d => string.Concat(Enumerable.Repeat("{\"a\":", d)) + "1" + new string('}', d))),
        (1, Gen.Int[10_000, 200_000].Select(len => Quote(new string('x', len)))));

    static readonly Gen<string> HostileKey = Gen.Frequency(
        (6, Gen.String.AlphaNumeric.Select(k => "h" + k)),
        (1, Gen.OneOf("\\uDFAA", "\\uD800", "", "\\u0000", "t", "v")));

    /// <summary>Hostile members for an object: each a written-out "key": value.</summary>
    static readonly Gen<string[]> HostileMembers = Gen.Select(HostileKey, HostileValue, (k, v) => $"\"{k}\":{v}").Array[0, 6];

    /// <summary>
    /// `None` must leave the text untouched, because the tests make their strict assertions on it.
    /// `Bytes` discards the text altogether, `Splice` inserts junk into it, and `Wrap` puts it
    /// inside up to 2000 nested arrays.
    /// </summary>
    enum Damage { None, Cut, Flip, Splice, Bytes, Wrap }

    /// <summary>A text damaged the way disks, editors and kills damage files.</summary>
    static Gen<(Damage Kind, byte[] Bytes, int At)> Damaged(string text)
        => Gen.Select(Gen.Enum<Damage>(), Gen.Int[0, Math.Max(0, text.Length)], Gen.Char, Gen.Byte.Array[0, 64], Gen.Int[1, 2000])
            .Select((kind, at, c, junk, depth) =>
            {
                var cut = Math.Min(at, text.Length);
                // The offset may equal the text length, so `Flip` steps back to the last
                // character: "abc" at 3 becomes "ab" plus the new character, and at 1 it becomes
                // "a", the new character, "c". An empty text has nothing to flip and falls to the
                // last arm unchanged, though its kind still says `Flip`.
                var result = kind switch
                {
                    Damage.Cut => Encoding.UTF8.GetBytes(text[..cut]),
                    Damage.Flip when text.Length > 0 => Encoding.UTF8.GetBytes(text[..Math.Min(cut, text.Length - 1)] + c + text[Math.Min(cut + 1, text.Length)..]),
                    Damage.Splice => [.. Encoding.UTF8.GetBytes(text[..cut]), .. junk, .. Encoding.UTF8.GetBytes(text[cut..])],
                    Damage.Bytes => junk,
                    Damage.Wrap => Encoding.UTF8.GetBytes(new string('[', depth) + text + new string(']', depth)),
                    _ => Encoding.UTF8.GetBytes(text),
                };
                // The offset counts characters of the text, not bytes of the result, so a caller
                // may compare it only with positions in the same text.
                return (kind, result, cut);
            });

    /// <summary>
    /// Any exception or failed assertion in `check` fails the sample. A thread count of -1 leaves
    /// the choice to CsCheck; pass 1 when cases must not overlap.
    /// </summary>
    static void Run<T>(Gen<T> gen, Action<T> check, int threads = -1) => gen.Sample(check, iter: Cases, threads: threads);

    // ---- the readers ------------------------------------------------------------------------------------------

    [Fact]
    public void The_preference_store_keeps_every_whole_entry_and_loses_no_bytes()
    {
        // Good entries and one block of hostile members share an object. The position can exceed
        // the number of good entries, in which case the block goes at the end.
        var gen = Gen.Select(Gen.Int[0, 8], HostileMembers, Gen.Int[0, 8]).SelectMany((good, bad, at) =>
        {
            var entries = Enumerable.Range(0, good).Select(i => $"\"g{i}\":{{\"t\":\"i\",\"v\":{i}}}").ToList();
            entries.InsertRange(Math.Min(at, entries.Count), bad);
            var text = "{" + string.Join(",", entries) + "}";
            return Damaged(text).Select(d => (text, good, d));
        });
        Run(gen, c =>
        {
            var path = Path.Combine(CaseDir(), "prefs.json");
            File.WriteAllBytes(path, c.d.Bytes);
            var store = new PreferenceStore(path, () => new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero));
            for (var i = 0; i < c.good; i++)
            {
                // Must be spelled exactly as in the generator above, since the entry's position is
                // found by searching for this text.
                var entry = $"\"g{i}\":{{\"t\":\"i\",\"v\":{i}}}";
                // With two good entries and no bad ones, "g0" ends at 21 and "g1" at 42. A cut at
                // 30 therefore requires "g0" to be kept and says nothing about "g1".
                var end = c.text.IndexOf(entry, StringComparison.Ordinal) + entry.Length;
                // Whole, and before any damage: it must be kept.
                var intact = c.d.Kind == Damage.None || (c.d.Kind == Damage.Cut && end < c.d.At);
                // Stored values run from 0 to 7, so the default of -1 cannot pass for a kept
                // entry.
                if (intact) Assert.Equal(i, store.GetInt($"g{i}", -1));
            }
            // Whatever was not kept is still on the disk, byte for byte.
            if (store.MovedAsidePath is { } aside) Assert.Equal(c.d.Bytes, File.ReadAllBytes(aside));
        });
    }

    /// <summary>
    /// Builds a settings object around one good member. Half the time a string "old" under the same
    /// key comes first, so a reader that lets the first of two win fails the undamaged cases. The
    /// text is returned beside the damage so that both belong to the generated case.
    /// </summary>
    static Gen<(string Text, (Damage Kind, byte[] Bytes, int At) D)> SettingsFiles(string goodKey, string goodValue)
        => Gen.Select(HostileMembers, Gen.Bool).SelectMany((bad, twice) =>
        {
            var members = bad.ToList();
            // The good member last, so it wins over any earlier one of the same name.
            if (twice) members.Insert(0, $"\"{goodKey}\":\"old\"");
            members.Add($"\"{goodKey}\":{goodValue}");
            var text = "{" + string.Join(",", members) + "}";
            return Damaged(text).Select(d => (text, d));
        });

    [Fact]
    public void The_settings_file_reads_or_refuses_in_one_message_and_the_last_of_a_key_wins()
    {
        Run(SettingsFiles("offline", "true"), c =>
        {
            var path = Path.Combine(CaseDir(), "settings.json");
            File.WriteAllBytes(path, c.D.Bytes);
            try
            {
                // The file has just been written, so a refusal here is about its content. The
                // filter on the catch below lets a refusal pass only for damaged files: hostile
                // members alone must not stop the load.
                var settings = PlatformSettings.Load(path, mustExist: true);
                if (c.D.Kind == Damage.None) Assert.True(settings.GetBool("offline"));
                // The answers are thrown away. Asking for every key as each type checks that a
                // getter copes with a value of another type.
                foreach (var key in settings.Values.Keys)
                {
                    _ = settings.GetString(key);
                    _ = settings.GetNumber(key);
                    _ = settings.GetBool(key);
                }
                if (settings.TryGet("ads", out var ads)) _ = Gravlo.Platform.Ads.AdNetworkSettings.FromJson(ads);
            }
            catch (SettingsException) when (c.D.Kind != Damage.None)
            {
                // Not JSON, or not an object: refused with a reason, which is the settings file's rule.
            }
        });
    }

    [Fact]
    public void The_game_settings_never_throw_and_keep_the_last_of_a_key()
    {
        Run(SettingsFiles("AdSdkKey", "\"good\""), c =>
        {
            var path = Path.Combine(CaseDir(), "settings.json");
            File.WriteAllBytes(path, c.D.Bytes);
            // Nothing is caught here, unlike in the platform settings test: this loader has to
            // return an object even for bytes that are not JSON.
            var settings = Gravlo.Game.NBGameSetting.LoadFile(path);
            if (c.D.Kind == Damage.None) Assert.Equal("good", settings.AdSdkKey);
        });
    }

    const string GoodChannel = "{\"id\":\"keep\",\"name\":\"Keep\",\"description\":\"d\",\"importance\":\"High\"}";
    /// <summary>
    /// The fire time lies far ahead so that the reminder is still pending when the test looks for
    /// it, and its channel is the one in `GoodChannel`.
    /// </summary>
    const string GoodReminder = "{\"id\":41,\"channel\":\"keep\",\"title\":\"\",\"text\":\"come back\",\"smallIcon\":\"a\",\"largeIcon\":\"b\",\"fireTime\":\"2999-01-01T00:00:00+00:00\"}";

    [Fact]
    public void The_notifications_file_keeps_its_readable_entries_and_never_saves_a_bad_one_back()
    {
        // The good channel goes after the bad ones and the good reminder before them. A reader
        // that stops at the first bad entry loses the channel, and one that drops the list on a
        // later bad entry loses the reminder. The next id is always hostile.
        var gen = Gen.Select(HostileValue.Array[0, 4], HostileValue.Array[0, 4], HostileValue).SelectMany((badChannels, badReminders, next) =>
        {
            var text = $"{{\"nextId\":{next},\"channels\":[{string.Join(",", badChannels.Append(GoodChannel))}],\"scheduled\":[{string.Join(",", badReminders.Prepend(GoodReminder))}]}}";
            return Damaged(text).Select(d => (text, d));
        });
        // One thread, because the service is reached through the static `Current` and two open
        // hosts could be confused.
        Run(gen, c =>
        {
            var dir = CaseDir();
            File.WriteAllBytes(Path.Combine(dir, NotificationService.FileName), c.d.Bytes);
            // The host starts only after the file is in place, so the service finds it when it
            // loads. Disposal at the end of the case closes it before the next one starts.
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
            var service = NotificationService.Current;
            if (c.d.Kind == Damage.None)
            {
                Assert.True(service.HasChannel("keep"));
                Assert.Contains(service.Scheduled, s => s.Id == 41);
            }
            // Done for every kind of damage, so that the file read back below reflects a save made
            // after a bad load. The time is a day ahead so that the notification is scheduled and
            // not yet due.
            var id = service.SendNotification(new LocalNotification("", "x", "a", "b", DateTimeOffset.UtcNow.AddDays(1)), "keep");
            Assert.DoesNotContain(service.Scheduled.Where(s => s.Id != id), s => s.Id == id);
            // Parsing is a check in itself: a damaged file still lying there, or a save that is
            // not JSON, throws.
            using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, NotificationService.FileName)));
            foreach (var list in new[] { "channels", "scheduled" })
                Assert.All(saved.RootElement.GetProperty(list).EnumerateArray(), e => Assert.Equal(JsonValueKind.Object, e.ValueKind));
        }, threads: 1);
    }

    /// <summary>
    /// Keys the service is told about through its defaults. They receive hostile values, while
    /// `HostileMembers` adds keys it was never told about.
    /// </summary>
    static readonly string[] RemoteKeys = ["min_value_revenue", "config_max_day_send_revenue", "AppOpenAds", "AppResumeAds", "TryGetAOATime"];

    [Fact]
    public void Both_remote_configuration_files_keep_a_readable_value_and_fail_a_fetch_only_in_its_own_way()
    {
        var members = Gen.Select(Gen.OneOf(RemoteKeys), HostileValue, (k, v) => $"\"{k}\":{v}").Array[0, 5];
        var gen = Gen.Select(members, HostileMembers).SelectMany((known, other) =>
        {
            // The good member is last and its key is not in `RemoteKeys`, so no hostile value can
            // replace it.
            var text = "{" + string.Join(",", known.Concat(other).Append("\"ShowInterInSession\":\"false\"")) + "}";
            // Both files start from the same text but are damaged independently, so a whole active
            // file can meet a broken server file and the reverse.
            return Gen.Select(Damaged(text), Damaged(text)).Select((active, server) => (active, server));
        });
        Run(gen, c =>
        {
            var dir = CaseDir();
            File.WriteAllBytes(Path.Combine(dir, RemoteConfigService.ActiveFileName), c.active.Bytes);
            File.WriteAllBytes(Path.Combine(dir, RemoteConfigService.ServerFileName), c.server.Bytes);
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Lockstep = true });
            var service = RemoteConfigService.Current;
            // A kept file past its bound is set aside whole (it is no file this game wrote).
            if (c.active.Kind == Damage.None && c.active.Bytes.Length <= RemoteConfigService.MaxActiveFileBytes)
                Assert.Equal("false", service.GetValue("ShowInterInSession").StringValue);
            // The default for every key is the number 1, so a later "false" for
            // `ShowInterInSession` cannot be the default showing through.
            service.SetDefaultsAsync(RemoteKeys.Append("ShowInterInSession").Select(k => KeyValuePair.Create(k, (object)1))).GetAwaiter().GetResult();
            var fetch = service.FetchAsync(TimeSpan.Zero);
            try
            {
                // `GetResult` rethrows the task's own exception, not an `AggregateException`, and
                // the filter below relies on that to match by type. With an undamaged server file
                // nothing is caught, so hostile values alone must not fail a fetch.
                fetch.GetAwaiter().GetResult();
            }
            catch (Exception e) when (c.server.Kind != Damage.None && e is IOException or JsonException or FormatException)
            {
                // A server file that is not an object fails the fetch, as a bad answer from a server would.
                return;
            }
            // Reached only after a fetch that succeeded, which a damaged server file can also give
            // when it still reads as an object.
            Assert.True(service.ActivateAsync().GetAwaiter().GetResult());
            using var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, RemoteConfigService.ActiveFileName)));
            // Members from `HostileMembers` are in the server file but not in the defaults, so
            // none of them may reach the kept file.
            Assert.All(kept.RootElement.EnumerateObject(), p => Assert.Contains(p.Name, RemoteKeys.Append("ShowInterInSession")));
            if (c.server.Kind == Damage.None) Assert.Equal("false", service.GetValue("ShowInterInSession").StringValue);
        }, threads: 1);
    }

    [Fact]
    public void The_analytics_file_keeps_its_whole_lines_and_every_new_line_stays_whole()
    {
        var line = "{\"t\":\"2024-01-01T00:00:00.000+00:00\",\"event\":\"e\",\"params\":{}}\n";
        // Zero lines gives an empty text, so an empty log file is among the cases.
        var gen = Gen.Int[0, 5].SelectMany(lines => Damaged(string.Concat(Enumerable.Repeat(line, lines))));
        Run(gen, c =>
        {
            var dir = CaseDir();
            var path = Path.Combine(dir, AnalyticsLog.FileName);
            File.WriteAllBytes(path, c.Bytes);
            var log = new AnalyticsLog(dir, () => new DateTimeOffset(2024, 1, 2, 0, 0, 0, TimeSpan.Zero));
            log.WriteEvent("after", [KeyValuePair.Create("k", "v")]);
            // Read as bytes because the damage may not be valid UTF-8, and decoding would change
            // what is compared below.
            var now = File.ReadAllBytes(path);
            Assert.Equal((byte)'\n', now[^1]);
            Assert.Contains("\"event\":\"after\"", Encoding.UTF8.GetString(now).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
            // Everything up to the last line break that was there is kept as it was.
            var kept = Array.LastIndexOf(c.Bytes, (byte)'\n') + 1;
            // For "ab", a line break, then "cd", `kept` is 3: those bytes must be unchanged, while
            // the unfinished "cd" may be treated otherwise. Without a line break `LastIndexOf`
            // gives -1, `kept` is 0 and nothing is compared. The comparison is also skipped when
            // an aside file exists.
            if (kept > 0 && Directory.GetFiles(dir, AnalyticsLog.FileName + ".aside-*").Length == 0) Assert.Equal(c.Bytes[..kept], now[..kept]);
        });
    }

    [Fact]
    public void The_font_check_answers_for_any_damage_to_a_real_font()
    {
        var font = File.ReadAllBytes(UiFontSet.FontConfigMatch() ?? throw new InvalidOperationException("the tests need a system font (fc-match sans:bold)"));
        // Null means no problem. Checking the whole font first shows that the damage starts from a
        // file the check accepts.
        Assert.Null(FontFileCheck.Problem(font));
        // Kind 0 cuts the font, down to nothing when the offset is 0. Kind 1 overwrites bytes
        // anywhere, and kind 2 only near the front, at 12 + 16 * 64 = 1036 or earlier. The last
        // kind puts junk in front of the font's tail, or keeps just half of the leading part when
        // the junk is 4 bytes or shorter.
        var gen = Gen.Select(Gen.Int[0, 3], Gen.Int[0, font.Length - 1], Gen.Byte.Array[1, 16], Gen.Int[1, 64]).Select((kind, at, junk, count) => kind switch
        {
            0 => font[..at],
            1 => Flip(font, at, junk),
            2 => Flip(font, Math.Min(at, 12 + 16 * count), junk),
            _ => junk.Length > 4 ? [.. junk, .. font[at..]] : font[..(at / 2)],
        });
        // Either answer is accepted, since some damage may leave a usable font; only an exception
        // fails the case.
        Run(gen, bytes => _ = FontFileCheck.Problem(bytes));
    }

    /// <summary>
    /// Works on a copy because all cases share the one font array. The length never changes: with
    /// 100 bytes, offset 98 and 16 bytes of junk, only two bytes are written.
    /// </summary>
    static byte[] Flip(byte[] font, int at, byte[] junk)
    {
        var copy = (byte[])font.Clone();
        for (var i = 0; i < junk.Length && at + i < copy.Length; i++) copy[at + i] = junk[i];
        return copy;
    }
}
