namespace Gravlo.Game;

/// <summary>Kinds of local notification; the saved record keeps the scheduled id of each.</summary>
public enum PushNotificationType
{
    NONE = 0,
    REMIND_COMEBACK = 1,
    TOTAL = 2,
}
