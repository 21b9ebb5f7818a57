/*
 * Exercises AdHelper's stored ad records and its choice between starting a game and opening a
 * store page. The impression and reward tests go through Prefs, so each creates a GameHost first
 * and checks the raw stored text as well as AdHelper's answers. The store tests build a
 * HeadlessHost on a temporary folder, with a UrlOpener that only collects addresses, and set
 * NBGameSetting.Current once that host exists. Sharing the "game" collection stops the classes in
 * it from running in parallel over this static state.
 */
using Gravlo.Engine;
using Gravlo.Engine.Storage;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class AdHelperTests
{
    [Fact]
    public void A_creative_retires_after_three_impressions_and_a_new_creative_starts_again()
    {
        using var g = new GameHost();
        var seen = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            // Asking before recording makes entry i the answer after i impressions: false after 0,
            // 1 and 2, while the call after the loop sees 3 and gets true.
            seen.Add(AdHelper.IsInBlacklist("com.example.bubbles", "cards/a.png"));
            AdHelper.AddToListAdImpressions("com.example.bubbles", "cards/a.png");
        }
        seen.Add(AdHelper.IsInBlacklist("com.example.bubbles", "cards/a.png"));
        Assert.Equal(new[] { false, false, false, true }, seen);

        AdHelper.AddToListAdImpressions("com.example.bubbles", "cards/b.png");
        Assert.False(AdHelper.IsInBlacklist("com.example.bubbles", "cards/b.png"));
        // A bundle has one record, so recording b.png replaces a.png and its count of 3, and the
        // new count is 1 rather than 4.
        Assert.Equal(new BlacklistData("cards/b.png", 1), AdHelper.ReadImpressions()["com.example.bubbles"]);
        Assert.Equal("{\"com.example.bubbles\":{\"url\":\"cards/b.png\",\"impressions\":1}}", Prefs.GetString(AdHelper.LIST_AD_IMPRESSIONS_KEY));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"com.example.a\": 7}")]
    public void Unreadable_impression_counts_read_as_empty_and_are_kept_aside(string stored)
    {
        using var g = new GameHost();
        Prefs.SetString(AdHelper.LIST_AD_IMPRESSIONS_KEY, stored);
        // This read is what copies the damaged text to the second key, so it must run before that
        // key is checked. The three inputs fail differently: no JSON, an array instead of an
        // object, and a number where a record belongs.
        Assert.False(AdHelper.IsInBlacklist("com.example.a", "x"));
        Assert.Equal(stored, Prefs.GetString(AdHelper.DAMAGED_IMPRESSIONS_KEY));
        AdHelper.AddToListAdImpressions("com.example.a", "x");
        Assert.Equal(1, AdHelper.ReadImpressions()["com.example.a"].impressions);
    }

    [Fact]
    public void The_received_reward_list_matches_whole_ids_and_refuses_ids_holding_its_separator()
    {
        using var g = new GameHost();
        Assert.True(AdHelper.AddNewBundleReceivedReward("a"));
        Assert.True(AdHelper.AddNewBundleReceivedReward("b"));
        // The ids are stored joined by commas, so "c,d" would read back as two ids; it is refused
        // and the list stays "a,b".
        Assert.False(AdHelper.AddNewBundleReceivedReward("c,d"));
        Assert.Equal("a,b", Prefs.GetString(AdHelper.LIST_BUNDLE_ID_OF_RECEIVED_REWARD_KEY));
        Assert.True(AdHelper.IsReceivedReward("b"));
        // This equals the whole stored text, so a plain substring search would wrongly find it.
        Assert.False(AdHelper.IsReceivedReward("a,b"));
        Assert.False(AdHelper.IsReceivedReward("c"));
    }

    [Theory]
    // Not installed, a bare id: the store page setting filled with it.
    [InlineData("com.example.notthere", "com.example.notthere", "https://store.example/app/{0}", "https://store.example/app/com.example.notthere")]
    // An address is opened as it is.
    [InlineData("com.example.notthere", "https://store.example/p/42", "", "https://store.example/p/42")]
    // Anything but http or https is never opened.
    [InlineData("com.example.notthere", "javascript-http:alert(1)", "", null)]
    [InlineData("com.example.notthere", "game", "file:///etc/{0}", null)]
    public void A_game_that_is_not_installed_opens_its_store_page_and_only_web_addresses_are_opened(string id, string store, string template, string? expected)
    {
        var opened = new List<Uri>();
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-adhelper-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new Gravlo.Engine.Hosting.HeadlessHost(new EngineOptions { DataDirectory = dir, UrlOpener = u => { opened.Add(u); return true; } });
            NBGameSetting.Current = new NBGameSetting { StoreUrl = template };
            Assert.False(AdHelper.CheckInstall(id));
            AdHelper.OpenGame(id, store);
            // A null expectation means that nothing was opened. In the last row the bare id "game"
            // turns the template into a file address, so the scheme rule has to hold after the
            // template is filled, not just for the given store value.
            Assert.Equal(expected is null ? [] : new[] { expected }, opened.Select(u => u.AbsoluteUri));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this delete
            // runs.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    // A program on the path that is none of our promoted games is never taken for one.
    [InlineData("sh", false)]
    [InlineData("../bin/sh", false)]
    [InlineData("/bin/sh", false)]
    [InlineData("-rf", false)]
    [InlineData("sh;reboot", false)]
    [InlineData("", false)]
    public void Installed_means_a_safely_named_executable_on_the_path(string id, bool installed)
    {
        Assert.Equal(installed, AdHelper.CheckInstall(id));
    }

    [Theory]
    // Named by data: found on the path, but never started; its store page opens instead.
    [InlineData("shutdown", true, false)]
    [InlineData("sh", true, false)]
    // One of ours, installed: started, no store page.
    [InlineData("gem-tumble", true, true)]
    // One of ours, not installed: its store page.
    [InlineData("cloud-garden", false, false)]
    public void Only_a_promoted_game_is_ever_started(string id, bool onPath, bool started)
    {
        // The "gem-tumble" row relies on this name being promoted; checking it here makes a
        // changed list fail with a clear cause.
        Assert.Contains("gem-tumble", AdHelper.PromotedGames);
        var opened = new List<Uri>();
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-adhelper-" + Guid.NewGuid().ToString("N"));
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        try
        {
            if (onPath)
            {
                // A harmless stand-in program under that name.
                var exe = Path.Combine(bin, id);
                File.WriteAllText(exe, "#!/bin/sh\nexit 0\n");
                // Unix needs the execute bit for the file to count as a program, and this call is
                // not supported on Windows.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            using var host = new Gravlo.Engine.Hosting.HeadlessHost(new EngineOptions { DataDirectory = dir, UrlOpener = u => { opened.Add(u); return true; } });
            NBGameSetting.Current = new NBGameSetting { StoreUrl = "https://store.example/app/{0}" };
            Assert.Equal(started, AdHelper.CheckInstall(id, bin));
            AdHelper.OpenGame(id, id, bin);
            // A start is seen only through the absence of a store page; "cloud-garden", for
            // example, must give exactly one address ending in /app/cloud-garden.
            Assert.Equal(started ? [] : new[] { "https://store.example/app/" + id }, opened.Select(u => u.AbsoluteUri));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
