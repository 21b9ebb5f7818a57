/*
 * Checks the reminder that the game schedules when its GameManager is made. Launch performs that
 * start-up, and the tests then compare two records that must agree: the save, which keeps the
 * reminder's id per notification type, and the notifications file, which holds the channels and
 * the scheduled entries. Later launches are played by new hosts on the same data folder with their
 * clocks moved forward.
 */
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Platform.Notifications;

namespace Gravlo.Game.Tests;

[Collection("game")]
public sealed class ComebackReminderTests
{
    /// <summary>
    /// In seconds: 43200 + 1800 = 45000, which is 12.5 hours.
    /// </summary>
    const int Delay = 720 * 60 + 1800;

    static GameManager Launch(GameHost g)
    {
        g.RegisterScenes();
        return GameHost.Make<GameManager>();
    }

    /// <summary>
    /// Clone detaches the element from the document, which is disposed on return. The method's name
    /// hides the File class inside this class, hence the full System.IO.File.
    /// </summary>
    static JsonElement File(GameHost g)
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(Path.Combine(g.DataDirectory, NotificationService.FileName)));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void The_first_launch_registers_the_channel_saves_both_flags_and_stores_one_reminder()
    {
        using var g = new GameHost();
        Launch(g);
        var stored = Database.Parse(g.Stored).Data!.Setting;
        Assert.True(stored.RequestedPN);
        Assert.True(stored.EnablePN);
        // The id kept in the save is the handle a later launch uses to cancel the reminder, so it
        // must equal the id in the file.
        var id = Assert.Single(stored.AndroidPNIndexes, kv => kv.Key == PushNotificationType.REMIND_COMEBACK).Value;

        var file = File(g);
        var channel = Assert.Single(file.GetProperty("channels").EnumerateArray());
        Assert.Equal("GameNotification", channel.GetProperty("id").GetString());
        Assert.Equal("Nimbrel Channel", channel.GetProperty("name").GetString());
        Assert.Equal("Generic notifications", channel.GetProperty("description").GetString());
        Assert.Equal("High", channel.GetProperty("importance").GetString());
        var reminder = Assert.Single(file.GetProperty("scheduled").EnumerateArray());
        Assert.Equal(id, reminder.GetProperty("id").GetInt32());
        Assert.Equal("GameNotification", reminder.GetProperty("channel").GetString());
        Assert.Equal("More funny challenges ahead. Play now!", reminder.GetProperty("text").GetString());
        Assert.Equal("", reminder.GetProperty("title").GetString());
        Assert.Equal(("icon_0", "icon_1"), (reminder.GetProperty("smallIcon").GetString(), reminder.GetProperty("largeIcon").GetString()));
        // The clock does not move during the launch, so the time matches exactly: a launch at
        // 14:07:09 is due at 02:37:09 the next day.
        Assert.Equal(g.Clock.Now.AddSeconds(Delay), reminder.GetProperty("fireTime").GetDateTimeOffset());
        Assert.Contains(Log.Recent, l => l.Contains($"notification {id} scheduled on 'GameNotification'", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_later_launch_cancels_the_stored_reminder_and_stores_a_new_one_and_a_missed_one_is_logged()
    {
        var first = new GameHost();
        Launch(first);
        var firstId = Database.Parse(first.Stored).Data!.Setting.AndroidPNIndexes[PushNotificationType.REMIND_COMEBACK];
        first.Host.Dispose();

        // An hour later: the reminder is still pending, and is replaced.
        using (var second = new GameHost(first.DataDirectory))
        {
            // The clock moves before Launch, as the launch decides from it whether the old
            // reminder is overdue. One hour is short of 12.5, so that reminder is cancelled, not
            // reported as shown.
            second.Clock.Advance(TimeSpan.FromHours(1));
            Launch(second);
            var secondId = Database.Parse(second.Stored).Data!.Setting.AndroidPNIndexes[PushNotificationType.REMIND_COMEBACK];
            Assert.NotEqual(firstId, secondId);
            var pending = File(second).GetProperty("scheduled").EnumerateArray().ToList();
            Assert.Equal(secondId, Assert.Single(pending).GetProperty("id").GetInt32());
            Assert.Equal(second.Clock.Now.AddSeconds(Delay), pending[0].GetProperty("fireTime").GetDateTimeOffset());
            Assert.Contains(Log.Recent, l => l.Contains($"notification {firstId} cancelled", StringComparison.Ordinal));
            second.Host.Dispose();

            // Two days later the reminder's time has passed: it would have been shown meanwhile.
            using var third = new GameHost(first.DataDirectory);
            // Two days are well past the 12.5 hours of the second reminder, so this launch takes
            // the other branch and logs it as shown.
            third.Clock.Advance(TimeSpan.FromDays(2));
            Launch(third);
            Assert.Contains(Log.Recent, l => l.Contains($"notification {secondId} would have been shown", StringComparison.Ordinal)
                                             && l.Contains("More funny challenges ahead. Play now!", StringComparison.Ordinal));
            // The overdue entry is gone from the file and only the new reminder is left.
            Assert.Single(File(third).GetProperty("scheduled").EnumerateArray());
        }
    }

    [Fact]
    public void With_notifications_off_in_the_saved_settings_nothing_is_scheduled()
    {
        using var g = new GameHost();
        g.Store("{\"Setting\":{\"RequestedPN\":true,\"EnablePN\":false}}");
        Launch(g);
        // Checked on both sides: no id in the save and no entry in the service.
        Assert.Empty(Database.Parse(g.Stored).Data!.Setting.AndroidPNIndexes);
        Assert.Empty(NotificationService.Current.Scheduled);
    }

    [Fact]
    public void A_notifications_file_that_cannot_be_read_is_kept_aside_and_scheduling_goes_on()
    {
        using var g = new GameHost();
        Directory.CreateDirectory(g.DataDirectory);
        // The text stops in the middle of an entry, so the file as a whole cannot be parsed.
        System.IO.File.WriteAllText(Path.Combine(g.DataDirectory, NotificationService.FileName), "{\"scheduled\": [ {\"id\": ");
        Launch(g);
        // The damaged file survives under a new name, while the usual name holds a fresh file with
        // this launch's reminder.
        Assert.Single(Directory.GetFiles(g.DataDirectory, NotificationService.FileName + ".corrupt-*"));
        Assert.Single(File(g).GetProperty("scheduled").EnumerateArray());
    }
}
