/*
 * Puts things other than plain files where the engine expects one, and checks that reading, tail
 * reading and locking turn them down instead of blocking or carrying on. Make creates the
 * requested kind under a temporary folder, and MakeFifo supplies the named pipes, so the tests
 * need a Unix-like system. The last test checks how JsonMembers handles repeated and unreadable
 * keys.
 */
using System.Runtime.InteropServices;
using System.Text;
using Gravlo.Engine.Storage;

namespace Gravlo.Engine.Tests;

public sealed class OutsideFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so cases do not see each other's files;
    /// Dispose removes the folder afterwards.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-outside-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns 0 on success, which callers assert. The mode 0x1B6 is octal 666, read and write for
    /// everyone before the umask is applied.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    string Make(string kind)
    {
        var path = Path.Combine(_dir, "thing");
        switch (kind)
        {
            case "pipe": Assert.Equal(0, MakeFifo(path, 0x1B6)); break;
            case "folder": Directory.CreateDirectory(path); break;
            // /dev/zero never reaches an end, so reading it as a whole would not return.
            case "device": return "/dev/zero";
            case "link to a pipe":
                Assert.Equal(0, MakeFifo(path + ".fifo", 0x1B6));
                File.CreateSymbolicLink(path, path + ".fifo");
                break;
            case "large": using (var fs = File.Create(path)) fs.SetLength(OutsideFile.DataLimit + 1); break;
            case "file": File.WriteAllText(path, "\uFEFF{\"a\":1}"); break;
        }
        return path;
    }

    [Theory]
    [InlineData("nothing", OutsideFile.Status.Missing)]
    [InlineData("pipe", OutsideFile.Status.NotAFile)]
    [InlineData("link to a pipe", OutsideFile.Status.NotAFile)]
    [InlineData("folder", OutsideFile.Status.NotAFile)]
    [InlineData("device", OutsideFile.Status.NotAFile)]
    [InlineData("large", OutsideFile.Status.TooLarge)]
    [InlineData("file", OutsideFile.Status.Read)]
    public void Only_a_regular_file_within_the_bound_is_read_and_nothing_else_is_opened(string kind, OutsideFile.Status expected)
    {
        // Opening a pipe to read waits for a writer, so a Read that opened first would hang here.
        var result = OutsideFile.Read(Make(kind));

        Assert.Equal(expected, result.Status);
        if (expected == OutsideFile.Status.Read) Assert.Equal("{\"a\":1}", OutsideFile.Text(result.Bytes));
        else Assert.Empty(result.Bytes);
        // Problem is null exactly when the file was read, so a missing file carries one too.
        Assert.Equal(expected == OutsideFile.Status.Read, result.Problem is null);
    }

    /// <summary>
    /// A file shorter than count comes back whole: "01" with a count of 4 gives "01".
    /// </summary>
    [Theory]
    [InlineData("0123456789", 4, "6789")]
    [InlineData("01", 4, "01")]
    public void The_tail_is_the_last_bytes_of_the_file(string text, int count, string tail)
    {
        var path = Path.Combine(_dir, "tail");
        File.WriteAllText(path, text);
        Assert.Equal(tail, Encoding.UTF8.GetString(OutsideFile.ReadTail(path, count).Bytes));
        Assert.Equal(OutsideFile.Status.NotAFile, OutsideFile.ReadTail(Make("pipe"), count).Status);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void A_lock_file_that_cannot_be_locked_refuses_the_run_instead_of_playing_unlocked(string kind)
    {
        var path = Path.Combine(_dir, DataFolderLock.FileName);
        if (kind == "pipe") Assert.Equal(0, MakeFifo(path, 0x1B6));
        else Directory.CreateDirectory(path);

        Assert.Equal(DataFolderLock.Outcome.Refused, DataFolderLock.TryTake(_dir, out var taken, out var problem));
        Assert.Null(taken);
        Assert.Contains(DataFolderLock.FileName, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lock_held_through_reading_only_still_shuts_out_a_second_run()
    {
        // How a run holds the lock when the file may not be written (left behind by another user).
        var path = Path.Combine(_dir, DataFolderLock.FileName);
        File.WriteAllText(path, "");
        // FileShare.None makes this handle exclusive although it has read access alone, and the
        // using keeps it open until the test ends.
        using var readOnly = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);

        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(_dir, out var second, out _));
        Assert.Null(second);
    }

    /// <summary>
    /// In the first case the last value, 2, wins and Repeated holds one entry. A lone surrogate in
    /// a key drops that member and adds to UnreadableKeys; in a value, as in the third case, it
    /// leaves that count at 0.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}", "a", "2", 1, 0)]
    [InlineData("{\"\\uDFAA\":1,\"b\":true}", "b", "true", 0, 1)]
    [InlineData("{\"b\":\"\\uD800x\",\"c\":3}", "c", "3", 0, 0)]
    public void Json_members_keep_the_last_of_a_repeated_key_and_skip_a_key_that_is_not_text(string text, string key, string raw, int repeated, int unreadable)
    {
        var members = JsonMembers.Read(text);

        Assert.Equal(raw, members.Values[key].GetRawText());
        Assert.Equal(repeated, members.Repeated.Count);
        Assert.Equal(unreadable, members.UnreadableKeys);
    }
}
