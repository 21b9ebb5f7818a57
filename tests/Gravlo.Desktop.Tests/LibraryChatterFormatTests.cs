/*
 * Checks how `LibraryChatter.FormatPrintf` expands printf-style messages whose arguments arrive as
 * raw machine words. Each row gives a format, the words and the expected text, and `Read` turns a
 * word into a string where `%s` asks for one.
 */
using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests;

public sealed class LibraryChatterFormatTests
{
    // Pointers 1 and 2 stand for the strings the sound library would pass.
    static string? Read(nint p) => p switch { 1 => "default", 2 => "hw:0", _ => null };

    /// <summary>
    /// `%d` keeps the low 32 bits as a signed number, while `%ld` takes the whole word: 8000000000
    /// - 2 * 4294967296 = -589934592.
    /// </summary>
    [Theory]
    [InlineData("Unknown PCM %s", new long[] { 1 }, "Unknown PCM default")]
    [InlineData("cannot open '%s' for %s", new long[] { 2, 1 }, "cannot open 'hw:0' for default")]
    [InlineData("card %d: %s", new long[] { -1, 2 }, "card -1: hw:0")]
    [InlineData("%i left, %u used, %x mask", new long[] { 3, 4_294_967_295, 255 }, "3 left, 4294967295 used, ff mask")]
    [InlineData("%ld frames", new long[] { 8_000_000_000 }, "8000000000 frames")]
    [InlineData("%d as an int", new long[] { 8_000_000_000 }, "-589934592 as an int")]
    [InlineData("100%% sure, %-8s|", new long[] { 1 }, "100% sure, default|")]
    [InlineData("no string: %s", new long[] { 0 }, "no string: (null)")]
    [InlineData("rate %f Hz for %s", new long[] { 1 }, "rate %f Hz for %s")] // a floating-point argument is never read: the rest stays as written
    [InlineData("%s and %s and %s and %s and %s", new long[] { 1, 1, 1, 1 }, "default and default and default and default and %s")] // past the arguments read
    [InlineData("plain text", new long[0], "plain text")]
    [InlineData("trailing %", new long[0], "trailing %")]
    public void Sound_library_messages_are_filled_with_their_arguments_or_left_as_written(string format, long[] args, string expected)
    {
        // Attribute arguments cannot be `nint`, so the rows carry `long` and are converted here.
        // The 8000000000 rows need a 64-bit process to keep their value.
        var raw = Array.ConvertAll(args, a => (nint)a);
        Assert.Equal(expected, LibraryChatter.FormatPrintf(format, raw, Read));
    }
}
