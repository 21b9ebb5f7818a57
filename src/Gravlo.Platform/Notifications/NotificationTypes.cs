namespace Gravlo.Platform.Notifications;

/// <summary>How insistently a channel's notifications show (the platform's scale, 3 being the default).</summary>
public enum Importance { None = 0, Min = 1, Low = 2, Default = 3, High = 4 }

/// <summary>A channel notifications are sent on; the player can silence each channel on its own.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, Importance Importance);

/// <summary>A notification to show at a moment.</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTimeOffset FireTime);

/// <summary>A notification waiting in the stand-in's file.</summary>
public sealed record ScheduledNotification(int Id, string Channel, string Title, string Text, string SmallIcon, string LargeIcon, DateTimeOffset FireTime);
