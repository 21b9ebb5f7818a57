namespace Gravlo.Engine.Tests;

/// <summary>What a build knows about itself: its version, and where it keeps its data on each desktop.</summary>
public class BuildFactsTests
{
    [Theory]
    [InlineData("1.0.0+8517621341f634e3f1a4f1c3885cb7d733d316ab", "1.0.0", "8517621341f634e3f1a4f1c3885cb7d733d316ab", "1.0.0+8517621")]
    [InlineData("2.1.0-rc.1+deadbeefcafe", "2.1.0-rc.1", "deadbeefcafe", "2.1.0-rc.1+deadbee")]
    [InlineData("1.2.3", "1.2.3", "", "1.2.3")]              // built outside a git checkout: no commit
    [InlineData("1.2.3+abc", "1.2.3", "abc", "1.2.3+abc")]   // a commit shorter than the short form stays whole
    [InlineData(" 1.2.3+abc \n", "1.2.3", "abc", "1.2.3+abc")]
    [InlineData("+abc", "0.0.0", "abc", "0.0.0+abc")]
    [InlineData("", "0.0.0", "", "0.0.0")]
    [InlineData(null, "0.0.0", "", "0.0.0")]
    public void The_informational_version_splits_into_number_and_commit(string? informational, string number, string commit, string shown)
    {
        var v = BuildVersion.Parse(informational);
        Assert.Equal(number, v.Number);
        Assert.Equal(commit, v.Commit);
        Assert.Equal(shown, v.Short);
        Assert.Equal(commit.Length == 0 ? number : number + "+" + commit, v.Full);
    }

    [Fact]
    public void This_build_carries_the_project_version_and_the_commit_it_was_built_from()
    {
        var v = BuildVersion.Current;
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", v.Number);
        // The test run builds from the git checkout, so the SDK stamps the whole commit id.
        Assert.Matches("^[0-9a-f]{40}$", v.Commit);
    }

    const string Home = "/home/ada";

    public static TheoryData<DesktopKind, string?, string?, string> Folders => new()
    {
        // Linux keeps the XDG rule: $XDG_DATA_HOME when it is an absolute path, else ~/.local/share.
        { DesktopKind.Linux, null, null, "/home/ada/.local/share/Gravlo" },
        { DesktopKind.Linux, "/data/xdg", null, "/data/xdg/Gravlo" },
        { DesktopKind.Linux, "relative/xdg", null, "/home/ada/.local/share/Gravlo" },
        { DesktopKind.Linux, "  ", "/roaming", "/home/ada/.local/share/Gravlo" },
        // Windows: %APPDATA%, or its usual place under the profile when the variable is missing; XDG means nothing there.
        { DesktopKind.Windows, "/data/xdg", "/profile/AppData/Roaming", Path.Combine("/profile/AppData/Roaming", "Gravlo") },
        { DesktopKind.Windows, null, null, Path.Combine(Home, "AppData", "Roaming", "Gravlo") },
        { DesktopKind.Windows, null, "", Path.Combine(Home, "AppData", "Roaming", "Gravlo") },
        // macOS: Application Support, whatever the environment says.
        { DesktopKind.MacOS, "/data/xdg", "/roaming", Path.Combine(Home, "Library", "Application Support", "Gravlo") },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Saved_data_goes_where_each_desktop_keeps_application_data(DesktopKind desktop, string? xdg, string? appData, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        Assert.Equal(expected, EngineOptions.DefaultDataDirectory(desktop, k => environment.GetValueOrDefault(k), Home));
    }
}
