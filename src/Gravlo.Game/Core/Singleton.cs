using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>
/// The base of every long-lived manager: one instance per type, registered with the running engine as it wakes and
/// kept across scene loads. Reading <see cref="Instance"/> never makes one: a manager the start-up did not put in
/// place is simply not there (null).
/// </summary>
public abstract class Singleton<T> : ScriptBehaviour where T : ScriptBehaviour, new()
{
    sealed class State
    {
        public bool applicationIsQuitting;
    }

    /// <summary>Set once the application begins to quit; never reset within a run.</summary>
    public static bool applicationIsQuitting => RunState<State>.Peek()?.applicationIsQuitting ?? false;

    /// <summary>True while an instance is registered and the application is not quitting (for unsubscribing during teardown).</summary>
    public static bool HasInstance => !applicationIsQuitting && Services.Has<T>();

    /// <summary>The registered instance; null when there is none or while the application quits.</summary>
    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            return Services.Get<T>();
        }
    }

    /// <summary>Creation handler: this component becomes the instance and survives scene loads. Subclasses call it first.</summary>
    protected override void Awake()
    {
        if (this is not T self) return;
        // A second one waking beside the first is a scene fault: it is reported, and the first stays the one.
        if (Services.Get<T>() is { } first && first != self)
        {
            Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
            return;
        }
        Services.Register(self);
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Quit handler: from now on <see cref="Instance"/> gives null.</summary>
    protected override void OnApplicationQuit() => RunState<State>.Get().applicationIsQuitting = true;
}
