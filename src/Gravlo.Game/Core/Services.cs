using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The one way to reach a service of the running game. A service registers itself as it wakes (the managers of the
/// splash scene at start-up, the level controller and the sound player with the gameplay scene, the progress when
/// the record is loaded) and is forgotten once destroyed. A read never makes anything and never searches the scene:
/// with no running engine, or nothing registered, it gives null. The registry belongs to the engine, so disposing
/// the engine forgets every service and the next run (or test) starts with none.
/// </summary>
public static class Services
{
    /// <summary>The registered <typeparamref name="T"/>, or null (none registered, it was destroyed, or no engine runs).</summary>
    public static T? Get<T>() where T : class
        => Engine.Engine.Current is { } engine && engine.TryGetSingleton<T>(out var service) ? service : null;

    /// <summary>Whether a live <typeparamref name="T"/> is registered.</summary>
    public static bool Has<T>() where T : class => Get<T>() is not null;

    /// <summary>Makes <paramref name="service"/> the <typeparamref name="T"/> of the running engine (the last to register wins).</summary>
    public static void Register<T>(T service) where T : class => Engine.Engine.Require().SetSingleton(service);

    /// <summary>Forgets <paramref name="service"/> if it is the registered <typeparamref name="T"/>; another one stays.</summary>
    public static void Unregister<T>(T service) where T : class
    {
        if (Engine.Engine.Current is { } engine && engine.TryGetSingleton<T>(out var current) && ReferenceEquals(current, service))
            engine.SetSingleton<T>(null);
    }
}
