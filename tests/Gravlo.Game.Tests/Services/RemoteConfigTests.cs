/*
 * Follows remote configuration values from a server file through the fetch to the game's settings,
 * over several launches in one folder. Each call to Launch starts a host, waits for the fetch
 * sequence to end, returns the manager with the messages logged, and disposes the host. A launch
 * works with what an earlier one fetched, so a new server value shows up one launch later. The
 * tests depend on that order and on sharing the folder between calls.
 */
using Gravlo.Engine;
using Gravlo.Platform.RemoteConfig;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Prefixes of the lines that Launch picks out of the log. A message that matches none of them
    /// is invisible to these tests; the trailing spaces separate a name from its value.
    /// </summary>
    static readonly string[] FetchMessages =
    [
        "Fetch canceled.", "Fetch encountered an error.", "Fetch completed successfully!", "config_max_day_send_revenue ",
        "min_value_revenue ", "AdsEnabled ", "TryGetAOATime ", "AppOpenAds ", "AppResumeAds ", "Remote data loaded and ready",
        "Fetch throttled until ", "Fetch failed for unknown reason", "Latest Fetch call still pending.",
    ];

    /// <summary>One launch in <paramref name="dir"/>, run until the remote-configuration sequence has logged its last line.</summary>
    static (RemoteConfigManager Remote, List<string> Messages, int AoaRetry) Launch(string dir, string? server = null, bool offline = false)
    {
        if (server is not null) File.WriteAllText(Path.Combine(dir, RemoteConfigService.ServerFileName), server);
        var g = new GameHost(dir);
        // The network state is set before the services start, because the fetch begins with them.
        if (offline) g.Engine.Application.Reachability = NetworkReachability.NotReachable;
        g.RegisterScenes();
        _ = GameHost.Make<GameManager>();
        // The recent log is shared between launches, so a unique line marks where this one begins.
        var mark = "launch " + Guid.NewGuid().ToString("N");
        Log.Info(mark);
        g.StartServices();
        var remote = RemoteConfigManager.Instance!;
        // Evaluated again on each poll. It skips to this launch's mark, cuts off the level prefix
        // and keeps the known messages in order.
        List<string> Messages() => Log.Recent.SkipWhile(l => !l.EndsWith(mark, StringComparison.Ordinal))
            .Select(l => l["[info] ".Length..]).Where(l => FetchMessages.Any(m => l.StartsWith(m, StringComparison.Ordinal))).ToList();
        // Success and failure end with different lines, so either one stops the wait.
        Assert.True(g.Settle(() => Messages().Any(m => m.StartsWith("Remote data loaded", StringComparison.Ordinal) || m.StartsWith("Fetch failed", StringComparison.Ordinal))),
            "the remote configuration never finished");
        // The retry delay is static and the next launch overwrites it, so it is copied into the
        // result now.
        var result = (remote, Messages(), AppOpenAdManager.tryGetAoaTime);
        g.Host.Dispose();
        return result;
    }

    /// <summary>
    /// The folder is the caller's to delete, which each test does in a finally block.
    /// </summary>
    static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-remote-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_first_launch_reads_the_defaults_logs_each_step_and_the_fetched_values_apply_at_the_next_launch()
    {
        var dir = NewDir();
        try
        {
            var server = "{\"min_value_revenue\":0.5,\"config_max_day_send_revenue\":3,\"AdsEnabled\":false,\"ShowInterInSession\":false,"
                         + "\"TryGetAOATime\":5,\"AppOpenAds\":false,\"AppResumeAds\":\"false\"}";
            // The server's values are fetched here, but the lines logged and the fields still show
            // the defaults, such as 0.1 and 1.
            var (first, messages, _) = Launch(dir, server);
            Assert.Equal(new[]
            {
                "Fetch completed successfully!", "config_max_day_send_revenue 1", "min_value_revenue 0.1", "AdsEnabled True",
                "TryGetAOATime -1", "AppOpenAds True", "AppResumeAds True",
            }, messages.Take(7));
            Assert.StartsWith("Remote data loaded and ready (last fetch time 03/05/2024 14:07:09 +02:00).", messages[7], StringComparison.Ordinal);
            Assert.True(first.RemoteConfigReady);
            Assert.Equal((0.1f, 1, true, true), (first.min_value_revenue, first.config_max_day_send_revenue, first.AdsEnabled, first.ShowInterInSession));
            // The order of the defaults is part of the check, not just which keys exist.
            Assert.Equal(new[]
            {
                "min_value_revenue", "config_max_day_send_revenue", "AppOpenAds", "AppResumeAds", "WaterfallTierCount",
                "TestFillAOA", "AdsEnabled", "TryGetAOATime", "ShowInterInSession",
            }, first.Defaults.Select(d => d.Key));

            var (second, again, _) = Launch(dir);
            // Skip(1) passes over the line for the completed fetch. AppResumeAds was sent as the
            // text "false" and still reads as False.
            Assert.Equal(new[] { "config_max_day_send_revenue 3", "min_value_revenue 0.5", "AdsEnabled False", "TryGetAOATime 5", "AppOpenAds False", "AppResumeAds False" },
                again.Skip(1).Take(6));
            Assert.Equal((0.5f, 3, false, false), (second.min_value_revenue, second.config_max_day_send_revenue, second.AdsEnabled, second.ShowInterInSession));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// 4294967296 is 2 to the power 32, so plain narrowing to int would give 0; holding it in range
    /// first gives 2147483647. Negative day counts stop at 0, a retry delay of 0 is kept as it is,
    /// and a number sent as text is accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"config_max_day_send_revenue\":4294967296}", "config_max_day_send_revenue 2147483647")]
    [InlineData("{\"config_max_day_send_revenue\":-4294967296}", "config_max_day_send_revenue 0")]
    [InlineData("{\"config_max_day_send_revenue\":-2}", "config_max_day_send_revenue 0")]
    [InlineData("{\"TryGetAOATime\":0}", "TryGetAOATime 0")]
    [InlineData("{\"TryGetAOATime\":99999999999}", "TryGetAOATime 2147483647")]
    [InlineData("{\"min_value_revenue\":\"0.25\"}", "min_value_revenue 0.25")]
    public void Remote_integers_are_held_in_range_before_narrowing_at_the_next_launch(string server, string expected)
    {
        var dir = NewDir();
        try
        {
            // A first launch with a retry delay on, then the server's value.
            Launch(dir, "{\"TryGetAOATime\":5}");
            // This launch still runs on the 5 fetched before it while it fetches the row's value,
            // which the third launch then logs.
            Launch(dir, server);
            var (_, messages, _) = Launch(dir);
            Assert.Contains(expected, messages);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_remote_retry_delay_of_0_turns_the_app_open_retry_off_from_the_next_launch()
    {
        var dir = NewDir();
        try
        {
            Launch(dir, "{\"TryGetAOATime\":5}");
            // The 5 from the first launch applies here while the 0 is being fetched. The next
            // launch must give 0 and not the default of -1, so 0 counts as a real value.
            Assert.Equal(5, Launch(dir, "{\"TryGetAOATime\":0}").AoaRetry);
            Assert.Equal(0, Launch(dir).AoaRetry);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_network_the_fetch_fails_is_logged_and_the_defaults_stay()
    {
        var dir = NewDir();
        try
        {
            var (remote, messages, _) = Launch(dir, "{\"min_value_revenue\":0.5}", offline: true);
            // The failing path logs just these two lines; none of the lines that print values
            // appear.
            Assert.Equal(new[] { "Fetch encountered an error.", "Fetch failed for unknown reason" }, messages);
            Assert.False(remote.RemoteConfigReady);
            Assert.Equal(0.1f, remote.min_value_revenue);
            // Nothing was kept on disk, so a later launch has no fetched value to apply either.
            Assert.False(File.Exists(Path.Combine(dir, RemoteConfigService.ActiveFileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
