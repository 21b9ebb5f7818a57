using Gravlo.Engine;
using Gravlo.Platform.Notifications;

namespace Gravlo.Game;

/// <summary>
/// Schedules and cancels the game's local notifications; the come-back reminder of the game manager is the only
/// one. The id of each scheduled notification is kept per kind in the saved settings, so a later launch can cancel it.
/// </summary>
public sealed class PushNotificationManager : Singleton<PushNotificationManager>
{
    public const string ChannelId = "GameNotification";
    public const string ChannelName = "Nimbrel Channel";
    public const string ChannelDescription = "Generic notifications";

    static GameData.SettingData? Setting => GameManager.HasInstance ? GameManager.Instance?.Data?.Setting : null;

    /// <summary>
    /// The first-launch permission flow. The request is recorded and saved before the reminder is set up: the
    /// reminder set-up starts this flow while the request is not recorded, so the other order would never end.
    /// </summary>
    public void StartRequest()
    {
        if (Setting is not { } setting) return;
        setting.RequestedPN = true;
        Database.SaveData();
        EnsureChannel(force: true);
        setting.EnablePN = true;
        Database.SaveData();
        GameManager.Instance?.SetupOfflinePN();
    }

    /// <summary>Registers the game's channel when the service does not know it (or always, with <paramref name="force"/>).</summary>
    public void EnsureChannel(bool force = false)
    {
        var service = NotificationService.Current;
        if (!force && service.HasChannel(ChannelId)) return;
        service.RegisterChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription, Importance.High));
    }

    /// <summary>Schedules a notification of a kind with a text after <paramref name="timer"/> seconds (when notifications are on).</summary>
    public void ScheduleNotification(PushNotificationType type, string content, int timer)
    {
        if (Setting is not { EnablePN: true } setting) return;
        var notification = new LocalNotification("", content, "icon_0", "icon_1", Clock.Now.AddSeconds(timer));
        var id = NotificationService.Current.SendNotification(notification, ChannelId);
        if (setting.AndroidPNIndexes.TryAdd(type, id)) Database.SaveData();
    }

    /// <summary>Cancels the pending notification of a kind; the removed entry is saved with the next save.</summary>
    public void CancelNotification(PushNotificationType noti)
    {
        if (Setting is not { } setting) return;
        if (!setting.AndroidPNIndexes.Remove(noti, out var id)) return;
        NotificationService.Current.CancelNotification(id);
    }
}
