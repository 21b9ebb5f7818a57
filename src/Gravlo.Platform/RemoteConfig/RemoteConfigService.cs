using System.Globalization;
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Engine.Storage;

namespace Gravlo.Platform.RemoteConfig;

/// <summary>
/// The local stand-in for the remote-configuration service: registered defaults, a fetch that reads the "server"
/// values from remote-config.json in the data folder (a plain key → value object; no file means the server has
/// nothing new), and an activation that makes the fetched set the one in force and keeps it in
/// remote-config.active.json, so it is still in force at the next launch. Values read before an activation come
/// from the set activated earlier, else from the defaults. The tasks finish on workers, like the real service's (in a replayable run, at once on the calling thread).
/// </summary>
public sealed class RemoteConfigService
{
    /// <summary>The "server": written by whoever wants to try other values.</summary>
    public const string ServerFileName = "remote-config.json";

    /// <summary>The activated set, kept by the service between launches.</summary>
    public const string ActiveFileName = "remote-config.active.json";

    readonly object _gate = new();
    readonly Engine.Engine _engine;
    readonly string _serverPath, _activePath;
    Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> _active = new(StringComparer.Ordinal);
    Dictionary<string, string>? _fetched;
    ConfigInfo _info;

    RemoteConfigService(Engine.Engine engine)
    {
        _engine = engine;
        _serverPath = Path.Combine(engine.DataDirectory, ServerFileName);
        _activePath = Path.Combine(engine.DataDirectory, ActiveFileName);
        _info = new ConfigInfo(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTimeOffset.MinValue, DateTimeOffset.MinValue);
        LoadActive();
    }

    /// <summary>The service of the engine running on this thread (made on first use; call on the main thread).</summary>
    public static RemoteConfigService Current
    {
        get
        {
            var engine = Engine.Engine.Require();
            if (engine.TryGetSingleton<RemoteConfigService>(out var s)) return s;
            s = new RemoteConfigService(engine);
            engine.SetSingleton(s);
            return s;
        }
    }

    public ConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    /// <summary>Registers the values used for keys the active set does not hold.</summary>
    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        var copy = defaults.Select(kv => KeyValuePair.Create(kv.Key, ToText(kv.Value))).ToList();
        return BackgroundWork.Run(_engine, () =>
        {
            lock (_gate) _defaults = new Dictionary<string, string>(copy, StringComparer.Ordinal);
        });
    }

    /// <summary>
    /// Fetches the server's values. With a cache expiry of zero it always goes to the server. No network fails with
    /// an error, as does a server file that is not a JSON object.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = _engine.WallClock.Now;
        var offline = _engine.Application.Reachability == NetworkReachability.NotReachable;
        lock (_gate)
        {
            if (cacheExpiration > TimeSpan.Zero && _info.LastFetchStatus == LastFetchStatus.Success && now - _info.FetchTime < cacheExpiration)
                return Task.CompletedTask;
        }
        return BackgroundWork.Run(_engine, () =>
        {
            try
            {
                if (offline) throw new IOException("the network is unreachable");
                var values = ReadFile(_serverPath, ServerFileName, MaxServerFileBytes, nameInMessage: true);
                lock (_gate)
                {
                    if (values is not null) _fetched = values;
                    _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = now };
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                Log.Warning($"remote configuration ({PlatformInfo.StandInLabel}): fetch failed: {e.Message}");
                throw;
            }
        });
    }

    /// <summary>Puts the fetched set in force and keeps it on disk; false when nothing new had been fetched.</summary>
    public Task<bool> ActivateAsync()
        => BackgroundWork.Run(_engine, () =>
        {
            Dictionary<string, string> activated;
            lock (_gate)
            {
                if (_fetched is null) return false;
                _active = KnownOnly(_fetched);
                _fetched = null;
                activated = _active;
            }
            try
            {
                AtomicFile.WriteAllText(_activePath, JsonSerializer.Serialize(activated, new JsonSerializerOptions { WriteIndented = true }));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"remote configuration ({PlatformInfo.StandInLabel}): could not keep the activated values in {_activePath}: {e.Message}");
            }
            return true;
        });

    /// <summary>The value in force for <paramref name="key"/>: the activated one, else the default, else empty.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var a)) return new ConfigValue(a, ValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ValueSource.DefaultValue);
            return new ConfigValue("", ValueSource.StaticValue);
        }
    }

    void LoadActive()
    {
        try
        {
            _active = ReadFile(_activePath, ActiveFileName, MaxActiveFileBytes, nameInMessage: false) ?? new(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            try
            {
                var aside = AtomicFile.MoveAside(_activePath, _engine.WallClock.Now);
                Log.Warning($"remote configuration ({PlatformInfo.StandInLabel}): {ActiveFileName} could not be read ({e.Message}); kept it as {Path.GetFileName(aside)}, the defaults are in force");
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"remote configuration ({PlatformInfo.StandInLabel}): {ActiveFileName} could not be read ({e.Message}) nor moved aside ({io.Message}); the defaults are in force");
            }
        }
    }

    /// <summary>The largest "server" file fetched; a real console's whole set is a few kilobytes.</summary>
    public const long MaxServerFileBytes = 1024 * 1024;

    /// <summary>The largest activated file read back; only the known keys are ever kept in it.</summary>
    public const long MaxActiveFileBytes = 64 * 1024;

    /// <summary>A value longer than this is no setting of ours and is never kept.</summary>
    public const int MaxValueLength = 1024;

    // Only the keys the game registered defaults for are kept in force (and on disk): anything else on the server
    // would be read back at every launch for nothing.
    Dictionary<string, string> KnownOnly(Dictionary<string, string> fetched)
    {
        if (_defaults.Count == 0) return fetched;
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        var dropped = 0;
        foreach (var (key, value) in fetched)
        {
            if (_defaults.ContainsKey(key) && value.Length <= MaxValueLength) kept[key] = value;
            else dropped++;
        }
        if (dropped > 0) Log.Info($"remote configuration ({PlatformInfo.StandInLabel}): {dropped} fetched value(s) the game does not use (or too long to be one) were not kept");
        return kept;
    }

    static Dictionary<string, string>? ReadFile(string path, string what, long limit, bool nameInMessage)
    {
        var file = OutsideFile.Read(path, limit);
        // No server file means the server has nothing new; no kept file means nothing was activated yet.
        if (file.Status == OutsideFile.Status.Missing) return null;
        if (!file.Ok) throw new IOException(nameInMessage ? $"{what} could not be read: {file.Problem}" : file.Problem);
        return ReadObject(OutsideFile.Text(file.Bytes), what);
    }

    static Dictionary<string, string> ReadObject(string text, string what)
    {
        JsonMembers.Members members;
        try { members = JsonMembers.Read(text); }
        catch (FormatException) { throw new FormatException($"{what} must hold a JSON object of key → value"); }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in members.Values)
        {
            var kept = value.ValueKind switch
            {
                JsonValueKind.String => JsonMembers.String(value),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => value.GetRawText(),
            };
            // A text with a lone surrogate escape reads as nothing; its key keeps the default.
            if (kept is not null) values[name] = kept;
        }
        return values;
    }

    static string ToText(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
