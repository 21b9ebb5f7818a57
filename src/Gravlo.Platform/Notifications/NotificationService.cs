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
        // A save cut off by a kill leaves its temporary file behind; nobody else will ever finish it.
        try { AtomicFile.RemoveStaleTemporaries(FilePath); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        _state = Load();
        DeliverOverdue();
        // Whatever the file held, what is kept from here on stays small.
        var count = _state.Scheduled.Count + _state.Channels.Count;
        Bound(_state);
        if (_state.Scheduled.Count + _state.Channels.Count != count) Save();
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

    /// <summary>Whether a channel with <paramref name="id"/> is registered.</summary>
    public bool HasChannel(string id) => _state.Channels.Any(c => c.Id == id);

    /// <summary>At most this many notifications wait at once; the latest are kept.</summary>
    public const int MaxScheduled = 64;

    /// <summary>At most this many channels are kept.</summary>
    public const int MaxChannels = 32;

    /// <summary>Overdue notifications named one by one in the log at start; the rest are counted.</summary>
    public const int OverdueLinesLogged = 5;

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
        Bound(_state);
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
        foreach (var n in due.Take(OverdueLinesLogged))
            Log.Info($"notifications ({PlatformInfo.StandInLabel}): notification {n.Id} would have been shown at {Stamp(n.FireTime)} on '{n.Channel}': \"{n.Text}\"");
        if (due.Count > OverdueLinesLogged)
            Log.Info($"notifications ({PlatformInfo.StandInLabel}): {due.Count - OverdueLinesLogged} more would have been shown meanwhile");
        _state.Scheduled.RemoveAll(n => n.FireTime <= now);
        ShownWhileAway = due;
        Save();
    }

    static string Stamp(DateTimeOffset t) => t.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);

    FileState Load()
    {
        var file = OutsideFile.Read(FilePath);
        if (file.Status == OutsideFile.Status.Missing) return new FileState();
        try
        {
            if (!file.Ok) throw new IOException(file.Problem);
            var members = JsonMembers.Read(OutsideFile.Text(file.Bytes));
            var state = new FileState();
            var skipped = 0;
            if (members.Values.TryGetValue("nextId", out var next) && next.ValueKind == JsonValueKind.Number && next.TryGetInt32(out var n)) state.NextId = n;
            state.Channels = Entries<NotificationChannel>(members, "channels", c => c.Id is not null && c.Name is not null, ref skipped);
            state.Scheduled = Entries<ScheduledNotification>(members, "scheduled", e => e.Text is not null && e.Channel is not null, ref skipped);
            // One channel per id, the last written winning, as registering does.
            state.Channels = state.Channels.GroupBy(c => c.Id).Select(g => g.Last()).ToList();
            if (skipped > 0)
                Log.Warning($"notifications ({PlatformInfo.StandInLabel}): {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in {FileName} skipped");
            // An id in use must never be handed out again, whatever the counter says.
            state.NextId = Math.Max(Math.Max(1, state.NextId), state.Scheduled.Count == 0 ? 1 : state.Scheduled.Max(e => e.Id) + 1);
            return state;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException)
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

    // Each entry read on its own: a null, a wrong type or a missing field costs only that entry.
    static List<T> Entries<T>(JsonMembers.Members members, string name, Func<T, bool> whole, ref int skipped) where T : class
    {
        var list = new List<T>();
        if (!members.Values.TryGetValue(name, out var array)) return list;
        if (array.ValueKind != JsonValueKind.Array)
        {
            if (array.ValueKind != JsonValueKind.Null) skipped++;
            return list;
        }
        foreach (var item in array.EnumerateArray())
        {
            T? entry = null;
            if (item.ValueKind == JsonValueKind.Object)
            {
                try { entry = item.Deserialize<T>(Json); }
                catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException or FormatException) { }
            }
            if (entry is not null && whole(entry)) list.Add(entry);
            else skipped++;
        }
        return list;
    }

    // What is kept stays small whatever the file held: the latest notifications (those still to come), the last channels.
    static void Bound(FileState state)
    {
        if (state.Scheduled.Count > MaxScheduled)
            state.Scheduled = state.Scheduled.OrderByDescending(e => e.FireTime).ThenByDescending(e => e.Id).Take(MaxScheduled).OrderBy(e => e.FireTime).ThenBy(e => e.Id).ToList();
        if (state.Channels.Count > MaxChannels) state.Channels = state.Channels.TakeLast(MaxChannels).ToList();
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
