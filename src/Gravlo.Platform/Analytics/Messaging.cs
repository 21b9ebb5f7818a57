using Gravlo.Engine;

namespace Gravlo.Platform.Analytics;

/// <summary>
/// The messaging part of the analytics stand-in. With token registration on, a listener added once the service is
/// available receives this install's token on the main thread. There is no message server here, so no message ever
/// arrives; the token is never written to the log, since a real one lets anybody send to this device.
/// </summary>
public sealed class Messaging
{
    readonly AnalyticsService _service;
    readonly MainThreadDispatcher _main;
    readonly string _token = "local-" + EngineRandom.NewId();
    Action<string>? _tokenReceived;

    internal Messaging(AnalyticsService service, MainThreadDispatcher main)
    {
        _service = service;
        _main = main;
    }

    /// <summary>Register for a token as soon as the service starts.</summary>
    public bool TokenRegistrationOnInitEnabled { get; set; }

    /// <summary>A registration token arrived (on the main thread).</summary>
    public event Action<string>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (value is null || !TokenRegistrationOnInitEnabled || _service.DefaultApp is null) return;
            _main.Post(() => value(_token));
        }
        remove => _tokenReceived -= value;
    }
}
