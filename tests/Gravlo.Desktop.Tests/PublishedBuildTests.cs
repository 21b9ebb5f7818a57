using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;

namespace Gravlo.Desktop.Tests;

/// <summary>
/// Makes the Linux download with tools/publish, once for the class, the way a release is made: a self-contained,
/// precompiled build packed as gravlo-VERSION-linux-x64.tar.gz.
/// </summary>
public sealed class LinuxArchive : IDisposable
{
    public LinuxArchive()
    {
        Root = Path.Combine(Path.GetTempPath(), "gravlo-published-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Root);
        Version = ExpectedVersion();
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repository };
        psi.ArgumentList.Add(Path.Combine(Repository, "tools", "publish"));
        foreach (var a in new[] { "--rid", "linux-x64", "--out", Root }) psi.ArgumentList.Add(a);
        // The test host's own build variables would steer the publish's MSBuild into this test run's build.
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(name);
        PublishOutput = Run(psi, TimeSpan.FromMinutes(8), out var code);
        Assert.True(code == 0, $"tools/publish failed with exit code {code}:\n{PublishOutput}");
        Archive = Path.Combine(Root, $"gravlo-{Version.Number}-linux-x64.tar.gz");
        Assert.True(File.Exists(Archive), $"no {Path.GetFileName(Archive)} in {Root}:\n{PublishOutput}");
    }

    /// <summary>The checkout the tests were built from.</summary>
    public static string Repository { get; } = FindRepository();

    public string Root { get; }
    public string Archive { get; }
    public string PublishOutput { get; }

    /// <summary>What the build must call itself: the release tag on this commit if any, else the project's version, with the commit.</summary>
    public BuildVersion Version { get; }

    static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gravlo.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Gravlo.sln above {AppContext.BaseDirectory}");
    }

    static BuildVersion ExpectedVersion()
    {
        var psi = new ProcessStartInfo("git") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repository };
        foreach (var a in new[] { "describe", "--tags", "--exact-match", "--match", "v[0-9]*" }) psi.ArgumentList.Add(a);
        var tag = Run(psi, TimeSpan.FromSeconds(30), out var code).Trim();
        var number = code == 0 && tag.StartsWith('v') ? tag[1..] : BuildVersion.Current.Number;
        return new BuildVersion(number, BuildVersion.Current.Commit);
    }

    /// <summary>Runs a process to its end and returns what it printed, standard output first.</summary>
    public static string Run(ProcessStartInfo psi, TimeSpan limit, out int exitCode)
    {
        var (code, output) = GameProcess.RunToEnd(psi, limit,
            sofar => $"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not end within {limit.TotalSeconds:0} s:\n{sofar}", stdoutFirst: true);
        exitCode = code;
        return output;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// The Linux download as a player gets it: unpacked into an empty folder and started there, with no .NET on the
/// machine as far as it can tell (no dotnet on PATH, DOTNET_ROOT pointing at nothing, nothing else in the environment).
/// </summary>
public sealed class PublishedBuildTests : IClassFixture<LinuxArchive>
{
    readonly LinuxArchive _archive;
    readonly string _name;

    public PublishedBuildTests(LinuxArchive archive)
    {
        _archive = archive;
        _name = $"gravlo-{archive.Version.Number}-linux-x64";
    }

    const UnixFileMode Executable = UnixFileMode.UserExecute;

    public static TheoryData<string, bool> Entries => new()
    {
        // what, and whether it must be executable
        { "gravlo", true },
        { "add-to-menu", true },
        { "gravlo.desktop", false },
        { "gravlo.png", false },
        { "icons/hicolor/16x16/apps/gravlo.png", false },
        { "icons/hicolor/48x48/apps/gravlo.png", false },
        { "icons/hicolor/256x256/apps/gravlo.png", false },
        { "icons/hicolor/512x512/apps/gravlo.png", false },
        { "lib/Gravlo.Desktop", true },
        { "lib/Gravlo.Desktop.dll", false },
        { "lib/libraylib.so", true },        // the window library of the platform, from the Raylib-cs package
        { "lib/libcoreclr.so", true },       // the runtime itself: self-contained
        { "lib/libhostfxr.so", true },
    };

    sealed record Entry(TarEntryType Type, UnixFileMode Mode, long Length);

    Dictionary<string, Entry> ReadEntries()
    {
        var entries = new Dictionary<string, Entry>();
        using var file = File.OpenRead(_archive.Archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } e) entries[e.Name.TrimEnd('/')] = new Entry(e.EntryType, e.Mode, e.Length);
        return entries;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_archive_holds_the_game_in_one_folder_named_for_its_version(string path, bool executable)
    {
        var entries = ReadEntries();
        Assert.All(entries.Keys, k => Assert.True(k == _name || k.StartsWith(_name + "/", StringComparison.Ordinal), $"{k} lies outside {_name}/"));
        Assert.True(entries.TryGetValue($"{_name}/{path}", out var entry), $"{path} is missing from {Path.GetFileName(_archive.Archive)}");
        Assert.Contains(entry.Type, new[] { TarEntryType.RegularFile, TarEntryType.V7RegularFile });
        Assert.True(entry.Length > 0, $"{path} is empty");
        Assert.Equal(executable, (entry.Mode & Executable) != 0);
    }

    [Fact]
    public void The_archive_carries_a_menu_entry_and_no_build_leftovers()
    {
        var entries = ReadEntries();
        // nothing only a developer needs: no documentation files, no framework-dependent launcher settings
        Assert.DoesNotContain(entries.Keys, k => k.EndsWith(".xml", StringComparison.Ordinal));
        var root = Unpack();
        var desktop = File.ReadAllLines(Path.Combine(root, _name, "gravlo.desktop"));
        Assert.Equal("[Desktop Entry]", desktop[0]);
        foreach (var line in new[] { "Type=Application", "Name=Gravlo", "Exec=gravlo", "Icon=gravlo", "Terminal=false" })
            Assert.Contains(line, desktop);
        var runtime = File.ReadAllText(Path.Combine(root, _name, "lib", "Gravlo.Desktop.runtimeconfig.json"));
        Assert.Contains("\"includedFrameworks\"", runtime, StringComparison.Ordinal);
        Assert.Contains("\"System.Globalization.Invariant\": true", runtime, StringComparison.Ordinal);
    }

    [Fact]
    public void The_menu_entry_script_installs_the_icon_and_an_entry_that_starts_this_folder()
    {
        var root = Unpack();
        var home = Path.Combine(root, "home");
        var (code, output) = Start(root, Path.Combine(root, _name, "add-to-menu"), [], home);
        Assert.True(code == 0, output);
        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "gravlo.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(root, _name, "gravlo")}\"", entry);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "gravlo.png")));
    }

    public static TheoryData<string> Runs => new() { "version", "headless", "window", "no window library" };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_unpacked_build_runs_from_an_empty_folder_with_no_dotnet(string run)
    {
        var root = Unpack();
        var home = Path.Combine(root, "home");
        var start = Path.Combine(root, _name, "gravlo");
        var data = Path.Combine(home, ".local", "share", "Gravlo"); // the XDG default, as the build found it
        switch (run)
        {
            case "version":
            {
                var (code, output) = Start(root, start, ["--version"], home);
                Assert.True(code == 0, output);
                Assert.Equal(_archive.Version.Full, output.Trim());
                break;
            }
            case "headless":
            {
                var (code, output) = Start(root, start, ["--headless", "--autoplay", "--frames", "20000", "--seed", "5"], home);
                Assert.True(code == 0, $"exit code {code}:\n{output}");
                var log = File.ReadAllLines(Path.Combine(data, "gravlo.log"));
                Assert.Contains($"Gravlo {_archive.Version.Full}, seed 5, data in {data}", log[0], StringComparison.Ordinal);
                Assert.Contains(log, l => l.Contains(" won after ", StringComparison.Ordinal));
                Assert.EndsWith("run ended: frame limit (20000 frames), exit code 0", log[^1], StringComparison.Ordinal);
                Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
                break;
            }
            case "no window library":
            {
                // As a build for a platform the Raylib-cs package has no library for: headless plays, a window is refused plainly.
                File.Delete(Path.Combine(root, _name, "lib", "libraylib.so"));
                var (code, output) = Start(root, start, ["--frames", "30"], home, VirtualDisplay.Ensure());
                Assert.True(code == DesktopHost.ExitNoWindow, $"exit code {code}:\n{output}");
                Assert.Contains("the window library (raylib) is neither beside the game", output, StringComparison.Ordinal);
                (code, output) = Start(root, start, ["--headless", "--frames", "300"], home);
                Assert.True(code == 0, $"exit code {code}:\n{output}");
                break;
            }
            default:
            {
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"ads\": { \"auto_close\": true } }");
                var shot = Path.Combine(root, "window.png");
                var (code, output) = Start(root, start, ["--frames", "120", "--screenshot", shot], home, VirtualDisplay.Ensure());
                Assert.True(code == 0, $"exit code {code}:\n{output}");
                var png = PngImage.Read(shot);
                Assert.Equal((540, 960), (png.Width, png.Height));
                break;
            }
        }
    }

    string Unpack()
    {
        var root = Path.Combine(_archive.Root, "run-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        using (var file = File.OpenRead(_archive.Archive))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, root, overwriteFiles: false);
        return root;
    }

    /// <summary>
    /// Starts <paramref name="program"/> from <paramref name="folder"/> with an environment holding only a PATH of the
    /// few shell tools the start script uses, a HOME, a DOTNET_ROOT that holds nothing and, for a window, DISPLAY (and
    /// XAUTHORITY when the display wants a cookie).
    /// </summary>
    static (int Code, string Output) Start(string folder, string program, string[] args, string home, string? display = null)
    {
        var bin = Path.Combine(folder, "bin");
        if (!Directory.Exists(bin))
        {
            Directory.CreateDirectory(bin);
            foreach (var tool in new[] { "sh", "readlink", "dirname", "basename", "mkdir", "cp", "sed", "echo" })
                if (new[] { "/usr/bin", "/bin" }.Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists) is { } found)
                    File.CreateSymbolicLink(Path.Combine(bin, tool), found);
        }
        var empty = Path.Combine(folder, "empty");
        var noDotnet = Path.Combine(folder, "no-dotnet");
        foreach (var dir in new[] { empty, noDotnet, home }) Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = empty };
        psi.Environment.Clear();
        psi.Environment["PATH"] = bin;
        psi.Environment["HOME"] = home;
        psi.Environment["DOTNET_ROOT"] = noDotnet;
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
            // xvfb-run's server admits only clients holding its cookie.
            if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie) psi.Environment["XAUTHORITY"] = cookie;
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        var output = LinuxArchive.Run(psi, TimeSpan.FromMinutes(3), out var code);
        return (code, output);
    }
}
