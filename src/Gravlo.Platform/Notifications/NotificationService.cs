using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gravlo.Engine;
using Gravlo.Engine.Storage;

namespace Gravlo.Platform.Notifications;

/// <summary>
/// The local stand-in for the platform's notification service: channels and scheduled notifications kept in
/// notifications.json in the data folder. Nothing pops up on a desktop; instead the log says when one is scheduled,
/// and the first use in a launch logs each notification whose time has passed as the one that would have been shown.
/// </summary>
public sealed class NotificationService
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "notifications.json";

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    sealed class FileState
    {
        public int NextId { get; set; } = 1;
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<ScheduledNotification> Scheduled { get; set; } = new();
    }

    readonly Engine.Engine _engine;
    readonly FileState _state;

    NotificationService(Engine.Engine engine)
    {
        _engine = engine;
        FilePath = Path.Combine(engine.DataDirectory, FileName);
        _state = Load();
        DeliverOverdue();
    }

    /// <summary>The service of the engine running on this thread (made on first use; call on the main thread).</summary>
    public static NotificationService Current
    {
        get
        {
            var engine = Engine.Engine.Require();
            if (engine.TryGetSingleton<NotificationService>(out var s)) return s;
            s = new NotificationService(engine);
            engine.SetSingleton(s);
            return s;
        }
    }

    public string FilePath { get; }

    public IReadOnlyList<NotificationChannel> Channels => _state.Channels;

    /// <summary>Notifications still waiting for their time.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => _state.Scheduled;

    /// <summary>Notifications whose time had passed when this launch began (they would have been shown meanwhile).</summary>
    public IReadOnlyList<ScheduledNotification> ShownWhileAway { get; private set; } = Array.Empty<ScheduledNotification>();

    /// <summary>Adds a channel, or updates the one with the same id.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        _state.Channels.RemoveAll(c => c.Id == channel.Id);
        _state.Channels.Add(channel);
        Save();
    }

    /// <summary>Schedules a notification on a channel and returns its id.</summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        var id = _state.NextId++;
        var entry = new ScheduledNotification(id, channelId, notification.Title, notification.Text, notification.SmallIcon, notification.LargeIcon, notification.FireTime);
        _state.Scheduled.Add(entry);
        Save();
        if (_state.Channels.All(c => c.Id != channelId))
            Log.Warning($"notifications ({PlatformInfo.StandInLabel}): channel '{channelId}' is not registered; on a phone notification {id} would not show");
        Log.Info($"notifications ({PlatformInfo.StandInLabel}): notification {id} scheduled on '{channelId}' for {Stamp(entry.FireTime)}: \"{entry.Text}\"");
        return id;
    }

    /// <summary>Cancels a scheduled notification; an unknown or already shown id does nothing.</summary>
    public void CancelNotification(int id)
    {
        if (_state.Scheduled.RemoveAll(n => n.Id == id) == 0) return;
        Save();
        Log.Info($"notifications ({PlatformInfo.StandInLabel}): notification {id} cancelled");
    }

    void DeliverOverdue()
    {
        var now = _engine.WallClock.Now;
        var due = _state.Scheduled.Where(n => n.FireTime <= now).ToList();
        if (due.Count == 0) return;
        foreach (var n in due)
            Log.Info($"notifications ({PlatformInfo.StandInLabel}): notification {n.Id} would have been shown at {Stamp(n.FireTime)} on '{n.Channel}': \"{n.Text}\"");
        _state.Scheduled.RemoveAll(due.Contains);
        ShownWhileAway = due;
        Save();
    }

    static string Stamp(DateTimeOffset t) => t.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);

    FileState Load()
    {
        if (!File.Exists(FilePath)) return new FileState();
        try
        {
            var state = JsonSerializer.Deserialize<FileState>(File.ReadAllText(FilePath), Json) ?? throw new JsonException("the file holds null");
            state.Channels ??= new();
            state.Scheduled ??= new();
            state.Scheduled.RemoveAll(n => n is null || n.Text is null || n.Channel is null);
            // An id in use must never be handed out again, whatever the counter says.
            state.NextId = Math.Max(state.NextId, state.Scheduled.Count == 0 ? 1 : state.Scheduled.Max(n => n.Id) + 1);
            return state;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                var aside = AtomicFile.MoveAside(FilePath, _engine.WallClock.Now);
                Log.Warning($"notifications ({PlatformInfo.StandInLabel}): {FileName} could not be read ({e.Message}); kept it as {Path.GetFileName(aside)} and started afresh");
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"notifications ({PlatformInfo.StandInLabel}): {FileName} could not be read ({e.Message}) nor moved aside ({io.Message})");
            }
            return new FileState();
        }
    }

    void Save()
    {
        try { AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_state, Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"notifications ({PlatformInfo.StandInLabel}): could not write {FilePath}: {e.Message}");
        }
    }
}
