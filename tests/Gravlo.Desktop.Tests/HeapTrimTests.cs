/*
 * Checks when the heap is trimmed and whether the trim takes effect on this system. Each named
 * sequence is fed frame by frame to one TrimSchedule, whose answers depend on the frames before,
 * so the rows must stay in time order. The other test calls HeapTrim directly and compares its
 * answer with what the platform allows.
 */
using System.Runtime.InteropServices;
using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests;

public sealed class HeapTrimTests
{
    // Frame by frame: seconds on the clock, frees counted so far, and whether a trim starts.
    public static TheoryData<string, (double Seconds, long Freed, bool Trims)[]> Sequences => new()
    {
        { "nothing freed: never trimmed, however long it runs", [(0, 0, false), (5, 0, false), (60, 0, false)] },
        { "the first free trims at once", [(0, 0, false), (0.1, 1, true)] },
        { "frees in quick steps trim once, then again once the interval has passed", [(0, 3, true), (0.5, 9, false), (1.9, 12, false), (2.0, 12, true), (2.1, 12, false)] },
        { "a trim owes nothing once caught up: a steady screen after a level's start", [(0, 5, true), (2.5, 6, true), (5, 6, false), (30, 6, false)] },
        { "a free long after the last trim trims at once", [(0, 1, true), (40, 2, true)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_trim_follows_freed_memory_at_most_once_an_interval(string why, (double Seconds, long Freed, bool Trims)[] frames)
    {
        var schedule = new TrimSchedule();
        for (var i = 0; i < frames.Length; i++)
        {
            var (seconds, freed, trims) = frames[i];
            // Due takes the running total of frees, not the new ones. In the third sequence a
            // total of 12 is refused at 1.9 s, granted at 2.0 s, two seconds after the trim at 0,
            // and refused at 2.1 s since nothing was freed in between.
            var due = schedule.Due(freed, TimeSpan.FromSeconds(seconds));
            Assert.True(due == trims, $"{why}: frame {i} at {seconds} s {(due ? "trimmed" : "did not trim")}");
        }
    }

    [Fact]
    public void The_heap_is_trimmed_where_the_c_library_can_and_nothing_is_asked_elsewhere()
    {
        // glibc gives the free pages back; elsewhere the call is simply not made, and never throws.
        var trimmed = HeapTrim.Trim();
        Assert.Equal(OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 && IsGlibc(), trimmed);
    }

    static bool IsGlibc() => File.Exists("/lib/x86_64-linux-gnu/libc.so.6") || File.Exists("/lib/aarch64-linux-gnu/libc.so.6") || File.Exists("/lib64/libc.so.6");
}
