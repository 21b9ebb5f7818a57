/*
 * Runs PreferenceStore against a real folder: values written and reloaded, files damaged in part
 * or as a whole, leftovers of killed saves, and pipes or folders in the file's place. Open builds
 * a store on the same path with a fixed clock, and since the file is read on construction, a
 * second Open acts as a restart. A damaged file is kept under a name made from the clock's time,
 * so the tests can predict it. The final test checks AtomicFile and FileKind directly.
 */
using System.Runtime.InteropServices;
using Gravlo.Engine.Storage;

namespace Gravlo.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gravlo-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Fixed so that the name of a kept copy is known: 2024-05-06 07:08:09 becomes
    /// .corrupt-20240506-070809.
    /// </summary>
    readonly DateTimeOffset _now = new(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);
    string PrefsPath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    PreferenceStore Open() => new(PrefsPath, () => _now);

    /// <summary>
    /// The escapes are valid JSON syntax but not valid text. The first case has one in a key, the
    /// second in a value, and the second also repeats coins, where the later 7 must win over 3.
    /// </summary>
    [Theory]
    [InlineData("{\"\\uDFAA\": {\"t\":\"i\",\"v\":1}, \"coins\": {\"t\":\"i\",\"v\":7}}")]
    [InlineData("{\"coins\": {\"t\":\"i\",\"v\":3}, \"name\": {\"t\":\"s\",\"v\":\"\\uDFAA\"}, \"coins\": {\"t\":\"i\",\"v\":7}}")]
    public void A_key_or_text_with_a_lone_surrogate_costs_only_its_own_entry(string text)
    {
        File.WriteAllText(PrefsPath, text);

        var store = Open();

        Assert.Equal(7, store.GetInt("coins"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(text, File.ReadAllText(store.MovedAsidePath!));
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        var store = Open();
        store.SetString("name", "Ada \"the\" Brawler ✓");
        store.SetInt("coins", -12345);
        store.SetFloat("volume", 0.3f);
        // JSON has no number for NaN, so this value needs another form in the file.
        store.SetFloat("odd", float.NaN);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var again = Open();
        Assert.Null(again.MovedAsidePath);
        Assert.Equal("Ada \"the\" Brawler ✓", again.GetString("name"));
        Assert.Equal(-12345, again.GetInt("coins"));
        Assert.Equal(0.3f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.False(again.HasKey("gone"));
        Assert.True(again.HasKey("coins"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_default()
    {
        var store = Open();
        // n holds an int, so the string and float getters return their defaults; 5 is not
        // converted to "5" or 5f.
        store.SetInt("n", 5);
        Assert.Equal(9, store.GetInt("missing", 9));
        Assert.Equal("x", store.GetString("n", "x"));
        Assert.Equal(1.5f, store.GetFloat("n", 1.5f));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_a_save_and_the_save_leaves_no_temporary_file()
    {
        var store = Open();
        store.SetInt("n", 1);
        Assert.False(File.Exists(PrefsPath));
        store.Save();
        store.SetInt("n", 2);
        store.Save();
        // The folder must hold this one path, which also rules out a leftover from the second
        // save, the one that replaces an existing file.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(_dir));
        Assert.Equal(2, Open().GetInt("n"));
    }

    /// <summary>
    /// The last two are valid JSON whose root is not an object, and they are handled like broken
    /// text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        using var log = Log.Capture();
        File.WriteAllText(PrefsPath, content);
        var store = Open();

        var aside = PrefsPath + ".corrupt-20240506-070809";
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        // With nothing to salvage the file is moved, not copied, so its old path stays free until
        // the next save.
        Assert.False(File.Exists(PrefsPath));
        Assert.False(store.HasKey("coins"));
        Assert.Contains(log.Lines, l => l.StartsWith("[warn]", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));

        store.SetInt("coins", 3);
        store.Save();
        Assert.Equal(3, Open().GetInt("coins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// Three ways to spoil coins: a text where type i needs a number, a bare number instead of an
    /// object, and an unknown type letter. name must come through each time.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\": {\"t\": \"i\", \"v\": \"many\"}, \"name\": {\"t\": \"s\", \"v\": \"Bo\"}}")]
    [InlineData("{\"coins\": 7, \"name\": {\"t\": \"s\", \"v\": \"Bo\"}}")]
    [InlineData("{\"coins\": {\"t\": \"q\", \"v\": 1}, \"name\": {\"t\": \"s\", \"v\": \"Bo\"}}")]
    public void A_damaged_entry_costs_only_itself_and_the_file_is_copied_aside_first(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var store = Open();

        Assert.Equal("Bo", store.GetString("name"));
        Assert.False(store.HasKey("coins"));
        var aside = PrefsPath + ".corrupt-20240506-070809";
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        // The save writes the surviving entry and the new one, so after it the copy is what still
        // holds the damaged text.
        store.SetInt("coins", 3);
        store.Save();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(("Bo", 3), (Open().GetString("name"), Open().GetInt("coins")));
    }

    const string Coins = "\"coins\": {\"t\": \"i\", \"v\": 7}";
    const string Name = "\"name\": {\"t\": \"s\", \"v\": \"Bo\"}";

    [Theory]
    [InlineData("{" + Coins + ", " + Name + "\n", "Bo")]
    [InlineData("{" + Coins + ", " + Name, "Bo")]
    [InlineData("{" + Coins + ", " + Name + ", \"gone\": {\"t\": \"i\", \"v\": 3", "Bo")]
    [InlineData("{" + Coins + ", \"name\": {\"t\": \"s\", \"v\": \"Al\"}, " + Name + "}", "Bo")]
    [InlineData("{" + Coins + ", " + Name + "} trailing", "Bo")]
    [InlineData("{" + Coins + ", " + Name + ", \"half\": {\"t\": \"s\", \"v\": \"wh", "Bo")]
    public void File_level_damage_keeps_every_entry_that_can_be_read_and_the_file_is_copied_aside(string content, string name)
    {
        using var log = Log.Capture();
        File.WriteAllText(PrefsPath, content);
        var store = Open();

        Assert.Equal((7, name), (store.GetInt("coins"), store.GetString("name")));
        // Entries cut off midway are dropped, even "gone", whose 3 looks complete: with the end
        // missing it might be the start of a longer number.
        Assert.False(store.HasKey("gone") || store.HasKey("half"));
        var aside = PrefsPath + ".corrupt-20240506-070809";
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.StartsWith("[warn]", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_make_a_damaged_file_kept_aside_byte_for_byte()
    {
        using var log = Log.Capture();
        var bytes = "{\"name\": {\"t\": \"s\", \"v\": \"B?o\"}, \"coins\": {\"t\": \"i\", \"v\": 7}}"u8.ToArray();
        // A u8 literal has to be valid UTF-8, so the bad byte is put in afterwards, over the one
        // question mark. 0xFF cannot occur in UTF-8.
        bytes[Array.IndexOf(bytes, (byte)'?')] = 0xFF;
        File.WriteAllBytes(PrefsPath, bytes);
        var store = Open();

        Assert.Equal(7, store.GetInt("coins"));
        // The bad byte is read as U+FFFD and the entry is kept. The copy is compared as bytes
        // because decoding would hide the difference.
        Assert.Equal("B\uFFFDo", store.GetString("name"));
        Assert.Equal(bytes, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.Contains(log.Lines, l => l.Contains("not UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public void Copies_of_damaged_files_are_bounded_and_the_oldest_go_first()
    {
        var now = _now;
        for (var i = 0; i < PreferenceStore.MaxKeptFiles + 3; i++)
        {
            File.WriteAllText(PrefsPath, $"broken {i}");
            // One minute apart, so each copy gets its own name and the names sort by age.
            now = now.AddMinutes(1);
            // The lambda needs its own variable, since capturing now would follow its later
            // changes.
            var at = now;
            _ = new PreferenceStore(PrefsPath, () => at);
        }
        var kept = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(PreferenceStore.MaxKeptFiles, kept.Length);
        // Three more than the limit were made, numbered from 0, so broken 0, 1 and 2 are gone and
        // broken 3 is the oldest left.
        Assert.Equal("broken 3", File.ReadAllText(kept[0]));
        Assert.Equal($"broken {PreferenceStore.MaxKeptFiles + 2}", File.ReadAllText(kept[^1]));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(PrefsPath, "bad one");
        Open();
        File.WriteAllText(PrefsPath, "bad two");
        var second = Open();
        // The clock stands still, so both stores would arrive at the same name and the second has
        // to choose another.
        Assert.NotEqual(PrefsPath + ".corrupt-20240506-070809", second.MovedAsidePath);
        Assert.Equal("bad one", File.ReadAllText(PrefsPath + ".corrupt-20240506-070809"));
        Assert.Equal("bad two", File.ReadAllText(second.MovedAsidePath!));
    }

    [Fact]
    public void Temporaries_left_by_a_killed_save_are_cleared_but_a_running_writer_is_left_alone()
    {
        // The number in the name is the id of the process that was writing; this one is far above
        // the ids Linux hands out, so it counts as dead.
        var dead = Path.Combine(_dir, ".prefs.json.999999999.tmp");
        var running = Path.Combine(_dir, ".prefs.json.1.tmp"); // pid 1 is always running
        File.WriteAllText(dead, "half");
        File.WriteAllText(running, "half");
        _ = Open();
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(running));
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    void MakeSpecial(string kind, string path)
    {
        if (kind == "fifo") Assert.Equal(0, MakeFifo(path, 0x1B6));
        else Directory.CreateDirectory(path);
    }

    [Theory]
    [InlineData("fifo", "a named pipe (FIFO)")]
    [InlineData("folder", "a folder")]
    public async Task Something_other_than_a_file_where_the_preferences_belong_is_reported_never_waited_on_nor_replaced(string kind, string what)
    {
        using var log = Log.Capture();
        MakeSpecial(kind, PrefsPath);

        // Reading a pipe would block until a writer came; opening must return at once.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains(log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains(what, StringComparison.Ordinal));
        store.SetInt("coins", 3);
        // Save reports failure, and the next line shows that the pipe or folder is still there.
        Assert.False(store.Save());
        Assert.Equal(what, FileKind.NotRegular(PrefsPath));
    }

    [Theory]
    [InlineData("fifo", "a named pipe (FIFO)")]
    [InlineData("folder", "a folder")]
    public void An_atomic_write_refuses_to_replace_what_is_not_a_regular_file(string kind, string what)
    {
        var target = Path.Combine(_dir, "target");
        MakeSpecial(kind, target);

        // Renaming a temporary file over a pipe would succeed and silently remove the pipe, so the
        // write has to check first.
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(target, "x"));
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
        Assert.Equal(what, FileKind.NotRegular(target));
        // null stands for a regular file or, as here, for no file at all.
        Assert.Null(FileKind.NotRegular(PrefsPath));
        File.WriteAllText(PrefsPath, "{}");
        Assert.Null(FileKind.NotRegular(PrefsPath));
    }
}
