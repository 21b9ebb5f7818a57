/*
 * Launches the game on a data folder and checks what the attribution service keeps and what it
 * lets out. One test opens the same folder with a second host to see the install id again; the
 * other supplies a settings file before start-up and searches the log and the analytics file for
 * the values in it.
 */
using Gravlo.Engine;
using Gravlo.Platform.Attribution;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class AttributionTests
{
    const string DeveloperKey = "k3YdEv0123456789abcXYZ";

    [Fact]
    public void The_install_id_is_made_once_and_kept_and_events_are_marked_as_attribution()
    {
        var first = new GameHost();
        first.RegisterScenes();
        first.StartServices();
        var id = AttributionService.Current.GetAttributionId();
        Assert.True(AttributionService.Current.Started);
        AttributionService.Current.SendEvent("event_interstitial_ad_clicked", new Dictionary<string, string> { ["interstitial_ad_clicked"] = "Inter_Retry" });
        // The event sent just above must already be the file's last line, as nothing waits for a
        // write here.
        var line = File.ReadAllLines(first.FilePath())[^1];
        Assert.Equal("{\"t\":\"2024-03-05T14:07:09.123+02:00\",\"event\":\"event_interstitial_ad_clicked\",\"params\":{\"interstitial_ad_clicked\":\"Inter_Retry\"},\"attribution\":true}", line);
        // The first host is shut down before another opens the same folder.
        first.Host.Dispose();

        using (var again = new GameHost(first.DataDirectory))
        {
            again.RegisterScenes();
            Assert.Equal(id, AttributionService.Current.GetAttributionId());
            again.Host.Dispose();
            // A host on a folder of its own gets a different id, so the id belongs to the data
            // folder and not to the machine or process.
            using var elsewhere = new GameHost();
            Assert.NotEqual(id, AttributionService.Current.GetAttributionId());
        }
    }

    [Fact]
    public void Neither_the_developer_key_nor_the_messaging_token_reaches_the_log_or_the_analytics_file()
    {
        using var g = new GameHost();
        Directory.CreateDirectory(g.DataDirectory);
        File.WriteAllText(Path.Combine(g.DataDirectory, NBGameSetting.FileName), "{\"AttributionAppKey\":\"" + DeveloperKey + "\",\"AttributionHost\":\"attr.example.org\"}");
        var was = Log.MinimumLevel;
        // Debug level lets the most detailed lines into the log, so the search covers them as
        // well.
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            g.RegisterScenes();
            _ = GameHost.Make<GameManager>();
            var services = g.StartServices();
            // The token arrives some time after start-up; searching earlier would prove nothing
            // about it.
            Assert.True(g.Settle(() => services.messageToken.Length > 0));
            // Shows that the settings file was read; without this the key could be absent simply
            // because it was never loaded.
            Assert.True(AttributionService.Current.HasDeveloperKey);
            Assert.Equal("attr.example.org", AttributionService.Current.Host);
            var everything = string.Join("\n", Log.Recent) + File.ReadAllText(g.FilePath());
            Assert.DoesNotContain(DeveloperKey, everything, StringComparison.Ordinal);
            Assert.DoesNotContain(services.messageToken, everything, StringComparison.Ordinal);
        }
        finally
        {
            Log.MinimumLevel = was;
        }
    }
}
