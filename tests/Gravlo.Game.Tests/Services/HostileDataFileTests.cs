/*
 * Puts damaged, oversized or contradictory files in place, starts the game on them and checks the
 * log, the files written back and the values in use. The notification and level tests go through
 * BootsToGameplay, which runs a whole start-up. The remote configuration tests use LaunchRemote,
 * one launch per call, and need two calls because fetched values take effect only at the following
 * launch. In each case the files must be there before the managers are made. The settings test
 * loads its file directly, without a host.
 */
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Platform.Notifications;
using Gravlo.Platform.RemoteConfig;

namespace Gravlo.Game.Tests;

/// <summary>Data files damaged or replaced by hand: the start-up still reaches the gameplay scene and keeps what is readable.</summary>
[Collection("game")]
public sealed class HostileDataFileTests
{
    /// <summary>
    /// Stands in for the level in the gameplay scene; BootsToGameplay takes its presence as the
    /// sign that the scene has loaded.
    /// </summary>
    sealed class LevelStandIn : ScriptBehaviour, ILevelController
    {
        public LEVEL_TYPE currentLevelType { get; set; }

        /// <summary>
        /// Registering on Awake makes the controller available to code that asks Services for it as
        /// soon as the object exists.
        /// </summary>
        protected override void Awake() => Services.Register<ILevelController>(this);
    }

    static string NotificationsPath(GameHost g) => Path.Combine(g.DataDirectory, NotificationService.FileName);

    static void Write(GameHost g, string name, string text)
    {
        Directory.CreateDirectory(g.DataDirectory);
        File.WriteAllText(Path.Combine(g.DataDirectory, name), text);
    }

    /// <summary>Boots the managers and runs until the gameplay scene is in; false when it never came.</summary>
    static bool BootsToGameplay(GameHost g)
    {
        g.RegisterScenes(s => new GameObject("Level").AddComponent<LevelStandIn>());
        _ = GameHost.Make<GameManager>();
        g.StartServices();
        // The limit, 60 * 8 = 480, makes a start-up that hangs return false instead of running on
        // for ever.
        return g.Host.RunUntil(() => EngineObject.FindObjectOfType<LevelStandIn>() is not null, 60 * 8);
    }

    // The services' workers may still be finishing a line as the folder goes.
    static void Remove(string dir)
    {
        // A folder that is still in use is left behind rather than failing the test; exceptions
        // other than IOException still get out.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }


    /// <summary>
    /// The number is the count of entries the log must report. In the second row four channels and
    /// two reminders are unreadable, which makes 6. In the third, three members have the wrong type
    /// but the expected count is 2.
    /// </summary>
    [Theory]
    [InlineData("{\"channels\":[null]}", 1)]
    [InlineData("{\"channels\":[null, 7, \"x\", {\"id\":null}], \"scheduled\":[null, {\"id\":3}]}", 6)]
    [InlineData("{\"channels\":{\"id\":\"GameNotification\"}, \"scheduled\":\"soon\", \"nextId\":\"one\"}", 2)]
    [InlineData("{\"scheduled\":[{\"id\":2,\"channel\":\"GameNotification\",\"title\":\"\",\"text\":\"hi\",\"fireTime\":\"not a time\"}]}", 1)]
    public void Unreadable_notification_entries_are_skipped_not_saved_back_and_the_start_up_goes_on(string file, int skipped)
    {
        using var g = new GameHost();
        Write(g, NotificationService.FileName, file);

        Assert.True(BootsToGameplay(g), "the start-up never reached the gameplay scene");

        // Skipping entries is reported below error level, so the error list must stay empty.
        Assert.Empty(g.Engine.LogLines.Errors);
        // The cut-off word matches both "entry" and "entries", whichever the count calls for.
        Assert.True(g.Engine.LogLines.Contains($"{skipped} unreadable entr"));
        using var saved = JsonDocument.Parse(File.ReadAllText(NotificationsPath(g)));
        var channels = saved.RootElement.GetProperty("channels").EnumerateArray().ToList();
        Assert.All(channels, c => Assert.Equal(JsonValueKind.Object, c.ValueKind));
        Assert.Contains(channels, c => c.GetProperty("id").GetString() == PushNotificationManager.ChannelId);
        // Exactly one reminder is left, the one this launch scheduled, so the broken entries were
        // not written back; the "hi" entry of the fourth row is among those gone.
        var reminder = Assert.Single(saved.RootElement.GetProperty("scheduled").EnumerateArray());
        Assert.Equal(GameManager.ComebackText, reminder.GetProperty("text").GetString());
    }

    [Fact]
    public void A_lost_notifications_file_gets_the_channel_registered_again_on_a_later_launch()
    {
        var first = new GameHost();
        Assert.True(BootsToGameplay(first));
        first.Host.Dispose();
        // Only the notifications file goes. The save stays and still says that notifications were
        // set up, so the channel has to be registered again despite that flag.
        File.Delete(NotificationsPath(first));

        using var second = new GameHost(first.DataDirectory);
        Assert.True(BootsToGameplay(second));

        Assert.True(NotificationService.Current.HasChannel(PushNotificationManager.ChannelId));
        // Scheduling must not have run into an unknown channel on the way, even if the channel
        // exists by now.
        Assert.False(second.Engine.LogLines.Contains("is not registered"));
        second.Host.Dispose();
        Remove(first.DataDirectory);
    }

    [Fact]
    public void Overdue_reminders_by_the_thousand_are_logged_in_a_few_lines_and_only_a_few_are_kept()
    {
        using var g = new GameHost();
        // The times run from one second to 50 minutes after the same moment a day earlier, so even
        // the latest of the 3000 is more than 23 hours overdue.
        var overdue = Enumerable.Range(1, 3000).Select(i => new
        {
            id = i, channel = PushNotificationManager.ChannelId, title = "", text = "come back", smallIcon = "icon_0", largeIcon = "icon_1",
            fireTime = GameHost.Start.AddDays(-1).AddSeconds(i),
        });
        Write(g, NotificationService.FileName, JsonSerializer.Serialize(new { nextId = 3001, channels = Array.Empty<object>(), scheduled = overdue }));
        // A save cut off by a kill left its temporary file behind (no process has this id).
        Write(g, $".{NotificationService.FileName}.2147483646.tmp", "{\"half");

        Assert.True(BootsToGameplay(g));

        var lines = g.Engine.LogLines.Lines.Where(l => l.Contains("would have been shown", StringComparison.Ordinal) || l.Contains("more would have been", StringComparison.Ordinal)).ToList();
        // Each of the first reminders gets its own line, up to the limit, and one closing line
        // stands for all the rest.
        Assert.Equal(NotificationService.OverdueLinesLogged + 1, lines.Count);
        Assert.Contains($"{3000 - NotificationService.OverdueLinesLogged} more", lines[^1], StringComparison.Ordinal);
        // At least 1, because this launch adds its own reminder; the upper bound is the service's
        // cap.
        Assert.InRange(NotificationService.Current.Scheduled.Count, 1, NotificationService.MaxScheduled);
        // The abandoned temporary file has been cleared away, and the service's own saves leave
        // none behind.
        Assert.Empty(Directory.GetFiles(g.DataDirectory, "*.tmp"));
    }

    /// <summary>
    /// The saved level is 10, so the rows lie below, at and above it; only a level strictly below
    /// counts as moving back.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(10, false)]
    [InlineData(12, false)]
    public void A_level_asked_for_below_the_saved_one_says_it_moved_the_progress_back(int asked, bool movedBack)
    {
        using var g = new GameHost();
        g.Store("{\"User\":{\"Level\":10}}");
        // The requested level is set before the managers are made, since they settle the starting
        // level.
        LevelLaunch.Set(g.Engine, asked, null);

        Assert.True(BootsToGameplay(g));

        Assert.Equal(asked, GameHost.Make<GameManager>().Data.User.Level);
        // Comparing with the flag checks both directions: the line must be there for 3 and absent
        // for 10 and 12.
        Assert.Equal(movedBack, g.Engine.LogLines.Contains($"--level {asked} is below the saved level 10: the progress was moved back"));
    }

    static RemoteConfigManager LaunchRemote(string dir, string? server) => LaunchRemote(dir, server, out _);

    /// <summary>
    /// Runs one complete launch and shuts it down, so the next call can open the same folder. With
    /// a null server text the server file from the previous call stays in force.
    /// </summary>
    static RemoteConfigManager LaunchRemote(string dir, string? server, out IReadOnlyList<string> lines)
    {
        if (server is not null) File.WriteAllText(Path.Combine(dir, RemoteConfigService.ServerFileName), server);
        var g = new GameHost(dir);
        g.RegisterScenes();
        _ = GameHost.Make<GameManager>();
        g.StartServices();
        var remote = RemoteConfigManager.Instance!;
        // The ready flag alone is not enough: the following launch reads the active file, so that
        // has to exist before the host is disposed.
        Assert.True(g.Settle(() => remote.RemoteConfigReady && File.Exists(Path.Combine(dir, RemoteConfigService.ActiveFileName))),
            "the remote configuration never finished");
        g.Host.Dispose();
        lines = g.Engine.LogLines.Lines;
        return remote;
    }

    public static TheoryData<string, Func<RemoteConfigManager, object>, object, string?> BadRemoteValues => new()
    {
        { "{\"min_value_revenue\":\"NaN\"}", r => r.min_value_revenue, 0.1f, "'min_value_revenue' should be a number" },
        { "{\"min_value_revenue\":1e39}", r => r.min_value_revenue, 0.1f, "'min_value_revenue' should be a number" },
        { "{\"min_value_revenue\":-5}", r => r.min_value_revenue, 0.1f, "'min_value_revenue' should be a number" },
        { "{\"min_value_revenue\":\"Infinity\"}", r => r.min_value_revenue, 0.1f, "'min_value_revenue' should be a number" },
        { "{\"AppOpenAds\":[1,2]}", _ => AppOpenAdManager.shouldShowOpenAds, true, "'AppOpenAds' should be true or false" },
        { "{\"ShowInterInSession\":{\"on\":false}}", r => r.ShowInterInSession, true, "'ShowInterInSession' should be true or false" },
        { "{\"config_max_day_send_revenue\":\"lots\"}", r => r.config_max_day_send_revenue, 1, "'config_max_day_send_revenue' should be a whole number" },
        { "{\"\\uDFAA\":1,\"AdsEnabled\":false}", r => r.AdsEnabled, false, null },
        { "{\"AdsEnabled\":\"\\uDFAA\",\"AdsEnabled\":false}", r => r.AdsEnabled, false, null },
    };

    [Theory]
    [MemberData(nameof(BadRemoteValues))]
    public void A_remote_value_of_the_wrong_type_or_out_of_range_is_reported_once_and_the_default_kept(
        string server, Func<RemoteConfigManager, object> read, object expected, string? warning)
    {
        var dir = Directory.CreateTempSubdirectory("gravlo-remote-bad-").FullName;
        try
        {
            LaunchRemote(dir, server);
            // The first launch only fetches and keeps the server's text; this one applies it, so
            // its lines are the ones searched for the warning.
            var remote = LaunchRemote(dir, null, out var lines);

            Assert.Equal(expected, read(remote));
            // Exactly one line per bad value, even though the launch also fetches the same text
            // again.
            var warned = lines.Count(l => l.StartsWith("[warn] remote configuration:", StringComparison.Ordinal));
            Assert.Equal(warning is null ? 0 : 1, warned);
            if (warning is not null) Assert.Contains(lines, l => l.Contains(warning, StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
        finally
        {
            Remove(dir);
        }
    }

    [Fact]
    public void Only_the_known_remote_keys_are_kept_and_an_oversized_kept_file_is_set_aside()
    {
        var dir = Directory.CreateTempSubdirectory("gravlo-remote-size-").FullName;
        try
        {
            // The unknown key carries 300,000 characters, yet only the known key may be in the
            // file kept for the next launch.
            LaunchRemote(dir, "{\"TryGetAOATime\":5,\"padding\":\"" + new string('x', 300_000) + "\"}");
            var active = Path.Combine(dir, RemoteConfigService.ActiveFileName);
            using (var kept = JsonDocument.Parse(File.ReadAllText(active)))
                Assert.Equal(["TryGetAOATime"], kept.RootElement.EnumerateObject().Select(p => p.Name));

            // An empty server answer means that any value seen afterwards could only come from the
            // kept file.
            File.WriteAllText(Path.Combine(dir, RemoteConfigService.ServerFileName), "{}");
            // The padding alone is as long as the limit, so the JSON around it takes the file
            // over.
            File.WriteAllText(active, "{\"TryGetAOATime\":7,\"padding\":\"" + new string('x', (int)RemoteConfigService.MaxActiveFileBytes) + "\"}");
            LaunchRemote(dir, null);
            Assert.Single(Directory.GetFiles(dir, RemoteConfigService.ActiveFileName + ".corrupt-*"));
            // The default of -1 is back: neither the 7 in the rejected file nor the 5 fetched
            // earlier is used.
            Assert.Equal(-1, AppOpenAdManager.tryGetAoaTime);
        }
        finally
        {
            Remove(dir);
        }
    }

    /// <summary>
    /// A repeated key, a key that cannot become text, and a repeated key whose first value cannot;
    /// in each case the usable last entry, "new", must win.
    /// </summary>
    public static TheoryData<string> SettingsTexts => new()
    {
        "{\"AdSdkKey\":\"old\",\"AdSdkKey\":\"new\"}",
        "{\"\\uDFAA\":\"x\",\"AdSdkKey\":\"new\"}",
        "{\"AdSdkKey\":\"\\uDFAA\",\"AdSdkKey\":\"new\"}",
    };

    [Theory]
    [MemberData(nameof(SettingsTexts))]
    public void The_game_settings_keep_the_last_of_a_repeated_key_and_skip_a_key_that_is_not_text(string text)
    {
        // The loader takes a path, so a uniquely named temporary file is enough and no host is
        // started.
        var path = Path.Combine(Path.GetTempPath(), $"gravlo-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, text);
        try
        {
            Assert.Equal("new", NBGameSetting.LoadFile(path).AdSdkKey);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
