/*
 * Checks how the window's size, place and full-screen flag are read from and written to the
 * settings file. Reading goes through PlatformSettings.Load and then WindowMemory.Read, while
 * WindowMemory.Write works on the path itself and answers false when it leaves things as they are.
 * Each test has a temporary folder of its own, made with the instance and deleted by Dispose.
 */
using Gravlo.Desktop.Hosting;

namespace Gravlo.Desktop.Tests;

public sealed class WindowMemoryTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-window-").FullName;
    /// <summary>
    /// This helper hides System.IO.File inside the class, which is why the calls here spell out the
    /// full name.
    /// </summary>
    string File(string name) => Path.Combine(_dir, name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("""{ "window": { "width": 800, "height": 1000, "x": 40, "y": 60, "fullscreen": false } }""", "800x1000 at 40,60")]
    [InlineData("""{ "window": { "width": 800, "height": 1000 } }""", "800x1000")]
    [InlineData("""{ "window": { "width": 800, "height": 1000, "fullscreen": true } }""", "800x1000 full")]
    [InlineData("""{ "window": { "fullscreen": true } }""", "0x0 full")]            // full screen alone still counts
    [InlineData("""{ "window": { "width": 100, "height": 1000 } }""", "none")]      // below the smallest window
    [InlineData("""{ "window": { "width": "800", "height": 1000 } }""", "none")]    // a size written as text
    [InlineData("""{ "window": { "width": 800, "height": 1000, "x": 1.5 } }""", "800x1000")] // a place that is no whole number
    [InlineData("""{ "window": [800, 1000] }""", "none")]
    [InlineData("""{ "ads": { "auto_close": true } }""", "none")]
    public void The_remembered_window_is_read_member_by_member(string json, string expected)
    {
        System.IO.File.WriteAllText(File("settings.json"), json);
        var p = WindowMemory.Read(PlatformSettings.Load(File("settings.json"), mustExist: true));
        // Turns the placement into one short text: null gives "none", and the place is added only
        // when both X and Y have values.
        var got = p is not { } w ? "none"
            : $"{w.Width}x{w.Height}{(w.X is { } x && w.Y is { } y ? $" at {x},{y}" : "")}{(w.FullScreen ? " full" : "")}";
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Writing_keeps_every_other_setting_and_reads_back_the_same()
    {
        var path = File("settings.json");
        // The old window entry has a width of 1, so the read below can only match if Write
        // replaced it.
        System.IO.File.WriteAllText(path, """{ "ads": { "auto_close": true }, "offline": false, "window": { "width": 1 } }""");
        var placed = new WindowPlacement(720, 1280, 15, 25, true);
        Assert.True(WindowMemory.Write(path, placed));
        var settings = PlatformSettings.Load(path, mustExist: true);
        Assert.Equal(placed, WindowMemory.Read(settings));
        Assert.False(settings.GetBool("offline"));
        Assert.True(settings.TryGet("ads", out var ads) && ads.GetProperty("auto_close").GetBoolean());
        // No temporary file may be left behind, in subfolders either.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_missing_settings_file_is_made_and_a_folder_in_its_place_is_refused_without_a_throw()
    {
        // The "fresh" folder does not exist yet, so Write has to create the folder as well as the
        // file.
        var path = File("fresh/settings.json");
        Assert.True(WindowMemory.Write(path, new WindowPlacement(540, 960, null, null, false)));
        Assert.Equal(new WindowPlacement(540, 960, null, null, false), WindowMemory.Read(PlatformSettings.Load(path, mustExist: true)));
        var folder = File("taken");
        Directory.CreateDirectory(folder);
        // The path is a directory, so no file can be written there; the answer must be false,
        // since an exception would fail the test.
        Assert.False(WindowMemory.Write(folder, new WindowPlacement(540, 960, null, null, false)));
    }
}

public sealed class WindowMemoryCommentTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_settings_file_with_the_players_comments_is_left_as_written()
    {
        var path = Path.Combine(_dir, "settings.json");
        const string text = "{\n  // my ads\n  \"ads\": { \"auto_close\": true },\n}\n";
        // The text holds a comment and a trailing comma, which saving parsed values again would
        // lose. Write must therefore refuse, and the file must match character for character.
        File.WriteAllText(path, text);
        Assert.False(WindowMemory.Write(path, new WindowPlacement(540, 960, 1, 2, false)));
        Assert.Equal(text, File.ReadAllText(path));
    }
}
