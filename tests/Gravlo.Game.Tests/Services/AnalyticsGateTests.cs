using System.Globalization;
using Gravlo.Engine;
using Gravlo.Platform.Analytics;
using Gravlo.Platform.Attribution;

namespace Gravlo.Game.Tests;

/// <summary>
/// Sharing one collection keeps xUnit from running these classes in parallel, which matters because
/// the services and the log are reached through static members.
/// </summary>
[Collection("game")]
public sealed class AnalyticsGateTests
{
    /// <summary>
    /// The save is stored before the manager is made, so the manager starts from it: level 7 stores
    /// {"User":{"Level":7}}. With null no save is written.
    /// </summary>
    static GameManager Boot(GameHost g, int? level = null)
    {
        if (level is { } l) g.Store("{\"User\":{\"Level\":" + l.ToString(CultureInfo.InvariantCulture) + "}}");
        g.RegisterScenes();
        return GameHost.Make<GameManager>();
    }

    [Fact]
    public void Events_raised_before_the_service_is_ready_are_dropped_without_error_and_later_ones_are_written()
    {
        using var g = new GameHost();
        // A check that cannot finish within the test: the game runs its first frames before analytics is up.
        g.Engine.SetSingleton(new AnalyticsStandInOptions { CheckDelay = TimeSpan.FromHours(1) });
        var gm = Boot(g);
        var services = GameHost.Make<GameServices>();
        g.Host.RunFrames(3);
        // Passing a level raises events from inside the game, so the gate is tried on that path as
        // well as by the direct calls below.
        gm.NextLevel();
        AnalyticManager.LogEvent(AnalyticEvent.ClaimX3);
        AnalyticManager.SetUserProperty("current_level", "9");
        AnalyticManager.M_LogRewardNoInternet("Gravlo_Revive", "");
        // Confirms that the gate was still closed during the calls above, so the empty file is the
        // result of dropping them.
        Assert.False(services.AnalyticsReady);
        Assert.Empty(g.Lines());
    }

    /// <summary>
    /// With 0 the check finishes and reports the service as unavailable; with 3600 it is still an
    /// hour from its result when the test ends.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3600)]
    public void With_the_service_switched_off_nothing_at_all_is_written_not_even_while_its_check_runs(int checkSeconds)
    {
        using var g = new GameHost();
        g.Host.ExpectErrors("Could not resolve all analytics dependencies: UnavailableDisabled");
        g.Engine.SetSingleton(new AnalyticsStandInOptions { Available = false, CheckDelay = TimeSpan.FromSeconds(checkSeconds) });
        Boot(g);
        _ = GameHost.Make<GameServices>();
        // Only the 0 row waits for a status, because in the other row it would not arrive within
        // the test.
        if (checkSeconds == 0) Assert.True(g.Settle(() => AnalyticsService.Current.Status is not null));
        g.Host.RunFrames(3);
        // Revenue reports skip the game's readiness gate and go to the service straight away.
        AnalyticsRevenueAds.SendEvent(new ImpressionData { Revenue = 0.5, AdFormat = "interstitial", Placement = "Inter_Retry" }, AdFormat.interstitial);
        // Calling the service directly leaves AnalyticManager out, so an empty file here shows
        // that the service itself writes nothing.
        AnalyticsService.Current.LogEvent("direct", [KeyValuePair.Create("k", "v")]);
        AnalyticsService.Current.SetUserProperty("current_level", "3");
        AnalyticManager.LogEvent(AnalyticEvent.ClaimX3);
        // The attribution service keeps its events in the same file.
        AttributionService.Current.SendEvent("event_interstitial_ad_impression", new Dictionary<string, string> { ["event_interstitial_ad_impression"] = "Inter_Retry" });
        // A few more frames give any delayed write the chance to show up before the file is read.
        g.Host.RunFrames(3);
        // Reading a missing file would throw, so a file that was never created counts as having no
        // lines.
        Assert.Empty(File.Exists(g.FilePath()) ? File.ReadAllLines(g.FilePath()) : []);
    }

    /// <summary>
    /// Whole lines are compared against the whole file, so the order of the three properties and
    /// the absence of any other line are checked too. The login value is the day of the year: 31 +
    /// 29 + 5 = 65.
    /// </summary>
    [Fact]
    public void Set_up_sets_the_user_properties_from_the_wall_clock_the_build_and_the_saved_level()
    {
        using var g = new GameHost();
        Boot(g, level: 7);
        g.StartServices();
        // The wall clock stands at 2024-03-05 14:07:09.123 +02:00: day 65 of a leap year.
        Assert.Equal(new[]
        {
            "{\"t\":\"2024-03-05T14:07:09.123+02:00\",\"property\":\"last_login\",\"value\":\"65\"}",
            // the build's own version, the same one the settings popup shows
            "{\"t\":\"2024-03-05T14:07:09.123+02:00\",\"property\":\"app_version\",\"value\":\"" + BuildVersion.Current.Short + "\"}",
            "{\"t\":\"2024-03-05T14:07:09.123+02:00\",\"property\":\"current_level\",\"value\":\"7\"}",
        }, File.ReadAllLines(g.FilePath()));
        Assert.Equal(TimeSpan.FromMinutes(30), AnalyticsService.Current.SessionTimeout);
    }

    [Fact]
    public void Passing_level_4_sends_the_level_pass_with_4_and_then_the_seconds_played()
    {
        using var g = new GameHost();
        var gm = Boot(g, level: 4);
        g.StartServices();
        // Set-up has already written its user properties; counting them here lets the test look
        // only at what NextLevel adds.
        var before = g.Lines().Count;
        gm.levelPlaytime = 0;
        // With the play time reset to 0, 3.5 seconds must be sent as "3": the fraction is cut off,
        // since rounding would give "4".
        g.Host.RunSeconds(3.5f);
        gm.NextLevel();
        // The level sent is the one just passed, 4, not the one moved on to. The comparer is
        // needed because lists are otherwise equal only when they are the same object.
        Assert.Equal(new[]
        {
            ("Gravlo_LevelPass", new List<(string, string)> { ("level", "4") }),
            ("Gravlo_LevelPlayTime", new List<(string, string)> { ("time", "3") }),
        }, g.Events(before).Select(e => (e.Name, e.Params)).ToArray(), new EventComparer());
    }

    /// <summary>
    /// Raw lines are compared, so an empty detail must stay as "" and an event without parameters
    /// must still carry an empty object. The clock stands still between calls, which gives all four
    /// lines the same time.
    /// </summary>
    [Fact]
    public void The_monetisation_events_carry_the_placement_then_the_detail_as_text()
    {
        using var g = new GameHost();
        Boot(g);
        g.StartServices();
        var before = g.Lines().Count;
        AnalyticManager.M_LogRewardNoInternet("Gravlo_Revive", "");
        AnalyticManager.M_LogInterstitialNoInternet("Gravlo_Revive", "");
        AnalyticManager.LogEvent(AnalyticEvent.UnlockRandomSkin, [(AnalyticParam.id, "2")]);
        AnalyticManager.LogEvent(AnalyticEvent.ClaimOnlineGift);
        Assert.Equal(new[]
        {
            "{\"t\":\"2024-03-05T14:07:09.123+02:00\",\"event\":\"monetize_reward_no_internet\",\"params\":{\"Reason\":\"Gravlo_Revive\",\"detail\":\"\"}}",
            "{\"t\":\"2024-03-05T14:07:09.123+02:00\",\"event\":\"monetize_interstitial_no_internet\",\"params\":{\"Reason\":\"Gravlo_Revive\",\"detail\":\"\"}}",
            "{\"t\":\"2024-03-05T14:07:09.123+02:00\",\"event\":\"Gravlo_UnlockRandomSkin\",\"params\":{\"id\":\"2\"}}",
            "{\"t\":\"2024-03-05T14:07:09.123+02:00\",\"event\":\"Gravlo_ClaimOnlineGift\",\"params\":{}}",
        }, File.ReadAllLines(g.FilePath()).Skip(before));
    }

    [Fact]
    public void With_analytics_switched_off_the_failure_is_logged_and_nothing_is_sent_or_fetched()
    {
        using var g = new GameHost();
        g.Host.ExpectErrors("Could not resolve all analytics dependencies: UnavailableDisabled");
        g.UseQuickCheck(available: false);
        var gm = Boot(g);
        var services = GameHost.Make<GameServices>();
        Assert.True(g.Settle(() => services.DependencyCheckResult is not null));
        Assert.Equal(DependencyStatus.UnavailableDisabled, services.DependencyCheckResult);
        Assert.False(services.AnalyticsReady);
        // The recent log is static and can hold lines from earlier tests, so the last matching
        // line is the one taken.
        Assert.Contains("UnavailableDisabled", Log.Recent.Last(IsDependencyError), StringComparison.Ordinal);
        gm.NextLevel();
        // Revenue events skip the gate; the service that is not there takes them without a fault.
        AnalyticsRevenueAds.SendEvent(new ImpressionData { Revenue = 0.5, AdFormat = "banner" }, AdFormat.banner);
        Assert.Empty(g.Lines());
        // Neither a finished fetch nor a changed value: the remote configuration still holds its
        // default of 0.1.
        Assert.False(RemoteConfigManager.Instance!.fetcheCompleted);
        Assert.Equal(0.1f, RemoteConfigManager.Instance.min_value_revenue);
    }

    [Theory]
    [InlineData(LogLevel.Debug, true)]
    [InlineData(LogLevel.Info, false)]
    public void Debug_lines_reach_the_log_only_at_debug_level(LogLevel level, bool shown)
    {
        // The minimum level is static, so it is put back in the finally block; otherwise later
        // tests would run at this one's level.
        var was = Log.MinimumLevel;
        Log.MinimumLevel = level;
        try
        {
            // A fresh marker picks out this row's four lines from whatever else the log holds.
            var marker = "probe " + Guid.NewGuid().ToString("N");
            NBDebug.Log(marker);
            NBDebug.Log(marker + " tinted", NBColor.red);
            NBDebug.LogWarning(marker);
            NBDebug.LogError(marker);
            var lines = Log.Recent.Where(l => l.Contains(marker, StringComparison.Ordinal)).ToList();
            // All four calls write debug lines, the warning and error variants included, so at
            // Info the count is 0 and not 2. The prefix check below then passes on an empty list.
            Assert.Equal(shown ? 4 : 0, lines.Count);
            Assert.All(lines, l => Assert.StartsWith("[debug] ", l, StringComparison.Ordinal));
        }
        finally
        {
            Log.MinimumLevel = was;
        }
    }

    static bool IsDependencyError(string line) => line.StartsWith("[error] Could not resolve all analytics dependencies", StringComparison.Ordinal);

    /// <summary>
    /// Compares the name and then the parameters in order, by content rather than by list
    /// reference.
    /// </summary>
    sealed class EventComparer : IEqualityComparer<(string, List<(string, string)>)>
    {
        public bool Equals((string, List<(string, string)>) a, (string, List<(string, string)>) b) => a.Item1 == b.Item1 && a.Item2.SequenceEqual(b.Item2);
        /// <summary>
        /// Hashing the name alone keeps the contract: equal events have equal names and so equal
        /// hashes.
        /// </summary>
        public int GetHashCode((string, List<(string, string)>) e) => e.Item1.GetHashCode(StringComparison.Ordinal);
    }
}
