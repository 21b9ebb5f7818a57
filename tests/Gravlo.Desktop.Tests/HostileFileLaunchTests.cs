/*
 * Puts bad files in a temporary data folder and checks that the game reads past them, refuses them
 * or ends with the right code. Settings and fonts go straight to their loader and checker. The
 * lock and failed start-up cases call Launcher.Run inside the test process with the error stream
 * caught, while the pipe cases start the game as a process of its own, because they send it a
 * signal. The closing checks read the exit code, the error output and the last line of gravlo.log.
 */
using System.Runtime.InteropServices;
using Gravlo.Desktop.Galleries;
using Gravlo.Desktop.Hosting;
using Gravlo.Desktop.UI;
using Gravlo.Engine.UI.Text;

namespace Gravlo.Desktop.Tests;

/// <summary>Files put in the game's way by hand: settings, fonts, the lock, and pipes that would never answer.</summary>
public sealed class HostileFileLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory starts with an empty
    /// folder and Dispose removes it afterwards.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-hostile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "kill")]
    static extern int Kill(int pid, int signal);

    /// <summary>
    /// The doubled backslash leaves the escape in the file's text, so it is the JSON reader that
    /// meets the lone surrogate. In the third row the first value cannot be read and the later true
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("{\"offline\": false, \"offline\": true}", true)]
    [InlineData("{\"\\uDFAA\": false, \"offline\": true}", true)]
    [InlineData("{\"offline\": \"\\uDFAA\", \"offline\": true}", true)]
    public void Settings_with_a_repeated_key_or_a_lone_surrogate_keep_the_last_readable_value(string text, bool offline)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, text);
        Assert.Equal(offline, PlatformSettings.Load(path, mustExist: true).GetBool("offline"));
    }

    [Fact]
    public void A_string_with_a_lone_surrogate_reads_as_missing_with_a_warning()
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{\"ui_font\": \"\\uDFAA\"}");
        Assert.Null(PlatformSettings.Load(path, mustExist: true).GetString("ui_font"));
    }

    /// <summary>
    /// Throws when no font is found, so a machine without one fails with a clear reason instead of
    /// passing without having tested anything.
    /// </summary>
    static string SystemFont() => UiFontSet.FontConfigMatch() ?? throw new InvalidOperationException("the tests need a system font (fc-match sans:bold)");

    public static TheoryData<string> DamagedFonts => new() { "random bytes", "cut at a quarter", "cut at the directory", "empty", "zeroed table" };

    /// <summary>
    /// The counterpart to the damaged fonts: a check that refused everything would pass that test
    /// but fail here.
    /// </summary>
    [Fact]
    public void The_system_fonts_pass_the_font_check()
    {
        var folder = Path.GetDirectoryName(SystemFont())!;
        var fonts = Directory.GetFiles(folder).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.NotEmpty(fonts);
        Assert.All(fonts, f => Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(f))));
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_refused_before_the_font_reader_sees_it(string damage)
    {
        var font = File.ReadAllBytes(SystemFont());
        // The last arm serves "zeroed table", and a new name added to DamagedFonts without an arm
        // of its own would land there too. Forty bytes hold the 12-byte header, one 16-byte
        // directory entry and 12 bytes of the second, so the cut falls inside the directory.
        var bytes = damage switch
        {
            "random bytes" => RandomBytes(5000),
            "cut at a quarter" => font[..(font.Length / 4)],
            "cut at the directory" => font[..40],
            "empty" => [],
            _ => ZeroFirstTable(font),
        };
        Assert.NotNull(FontFileCheck.Problem(bytes));
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(5).NextBytes(b);
        return b;
    }

    // Every byte of each table that a glyph reader follows is zeroed, as a disk error would leave it.
    static byte[] ZeroFirstTable(byte[] font)
    {
        var copy = (byte[])font.Clone();
        // The table count is a big-endian 16-bit number, and the shift binds tighter than the or:
        // bytes 0x00 and 0x12 give 18.
        int count = copy[4] << 8 | copy[5];
        for (var i = 0; i < count; i++)
        {
            // Directory entries of 16 bytes follow the 12-byte header, so entry 2 starts at 44.
            // Within an entry the tag is at 0, the table's offset at 8 and its length at 12.
            var at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(copy, at, 4);
            if (tag is not ("head" or "maxp" or "hhea")) continue;
            var start = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(at + 8));
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(at + 12));
            // Only the contents are cleared. The directory still names valid places, so the check
            // has to look inside the tables to notice the damage.
            Array.Clear(copy, start, length);
        }
        return copy;
    }

    [Fact]
    public void A_lock_file_that_cannot_be_locked_refuses_the_run_in_one_line_and_changes_nothing()
    {
        // A folder under the lock's name cannot be opened as a file, so locking fails without
        // another game holding it.
        Directory.CreateDirectory(Path.Combine(_dir, Engine.Storage.DataFolderLock.FileName));
        // Sorted, because the file system promises no order. The later comparison covers names, so
        // any log or save file the run created would show up.
        var before = Directory.GetFileSystemEntries(_dir).Order().ToList();
        var (code, errors) = RunWithTerminal(new LaunchOptions { Headless = true, Frames = 5, DataDirectory = _dir }, GalleryRegistry.Default);

        Assert.Equal(Launcher.ExitNoLock, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be locked", line, StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).Order().ToList());
    }

    /// <summary>Runs the game with the terminal's error stream caught; returns the exit code and what it printed there.</summary>
    static (int Code, string Errors) RunWithTerminal(LaunchOptions options, GalleryRegistry galleries)
    {
        // Console.Error belongs to the whole process, so it is put back even when the run throws.
        // The tuple is evaluated left to right, which means the text is read only after the run
        // has ended.
        var errors = new StringWriter();
        var was = Console.Error;
        Console.SetError(errors);
        try
        {
            return (Launcher.Run(options, galleries), errors.ToString());
        }
        finally
        {
            Console.SetError(was);
        }
    }

    /// <summary>
    /// Reports failure through the application instead of throwing, so the run has to end by itself
    /// well before its 600 frames are used up.
    /// </summary>
    sealed class StuckGallery : IGallery
    {
        public string Name => "stuck";
        public void Build(Gravlo.Engine.Engine engine) => engine.Application.Fail("the gameplay scene could not be loaded");
    }

    [Fact]
    public void A_run_the_game_gives_up_on_ends_with_one_line_and_a_non_zero_code()
    {
        var galleries = new GalleryRegistry(new Dictionary<string, Func<IGallery>> { ["stuck"] = () => new StuckGallery() });
        var (code, errors) = RunWithTerminal(new LaunchOptions { Headless = true, Frames = 600, DataDirectory = _dir, Gallery = "stuck" }, galleries);

        Assert.Equal(Launcher.ExitCrashed, code);
        Assert.Single(errors.Split('\n'), l => l.StartsWith("gravlo: ", StringComparison.Ordinal));
        Assert.Contains("gravlo: the gameplay scene could not be loaded", errors, StringComparison.Ordinal);
        Assert.EndsWith("run ended: start-up failed, exit code 1", File.ReadAllLines(Path.Combine(_dir, "gravlo.log"))[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("notifications.json")]
    [InlineData("remote-config.json")]
    [InlineData("remote-config.active.json")]
    [InlineData("analytics.jsonl")]
    public async Task A_pipe_in_place_of_a_data_file_neither_holds_up_the_start_nor_a_polite_kill(string name)
    {
        // 0x1B6 is octal 0666, read and write for everyone before the umask applies. A pipe with
        // nobody at its other end blocks a plain open, which is how a careless read would hang the
        // start.
        Assert.Equal(0, MakeFifo(Path.Combine(_dir, name), 0x1B6));
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.GameAssembly, "--headless", "--autoplay", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        var said = new List<string>();
        try
        {
            // Once a level has started, ask the game to stop the way a desktop session does.
            var started = false;
            // The minute applies to each line, not to the whole wait. A null line means the game
            // closed its error stream, which ends the loop with started still false.
            while (!started && await game.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1)) is { } line)
            {
                said.Add(line);
                started = line.Contains("DEFAULT started", StringComparison.Ordinal);
            }
            Assert.True(started, "no level started:\n" + string.Join("\n", said));
            // Signal 15 is SIGTERM, which a process can handle and so shut down in order.
            Assert.Equal(0, Kill(game.Id, 15));
            said.AddRange((await game.StandardError.ReadToEndAsync()).Split('\n'));
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        }
        finally
        {
            // Reached with the game still running when an assertion or a timeout ended the test
            // early; without the kill it would outlive the test and keep using the folder.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, game.ExitCode);
        // Lines starting with "at " are stack trace frames, so an exception that was printed
        // without an error tag is caught as well.
        Assert.DoesNotContain(said, l => l.Contains("[error]", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.EndsWith("run ended: signal, exit code 0", File.ReadAllLines(Path.Combine(_dir, "gravlo.log"))[^1], StringComparison.Ordinal);
    }
}
