/*
 * Gives engine tests their shared footing: a headless host with a fixed seed, its own data folder
 * and a log of script callbacks. The base class registers the CallLog as an engine singleton, and
 * a Probe looks it up there through Engine.Current whenever a callback reaches it. Tests step the
 * host and then compare the log's entries, picked out by object name, with the order they expect.
 */
using Gravlo.Engine;
using Gravlo.Engine.Hosting;

namespace Gravlo.Engine.Tests;

/// <summary>A headless engine in a throwaway data folder, torn down after each test.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "gravlo-test-" + Guid.NewGuid().ToString("N"));
        // Opened is filled by its initializer before this body runs. Addresses are recorded there
        // and no browser is started.
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDir, Seed = 1234, UrlOpener = u => { Opened.Add(u); return true; } });
        Calls = new CallLog();
        // This must come before any Probe is added, since a probe that finds no log drops its
        // entry silently.
        Engine.SetSingleton(Calls);
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; }
    protected Engine Engine => Host.Engine;
    protected CallLog Calls { get; }
    protected List<Uri> Opened { get; } = new();

    public virtual void Dispose()
    {
        Host.Dispose();
        // The folder is missing when nothing was written to it, which is fine; other failures to
        // delete still surface.
        try { Directory.Delete(DataDir, recursive: true); } catch (DirectoryNotFoundException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>What the probes heard, in order.</summary>
public sealed class CallLog
{
    public List<string> Entries { get; } = new();
    public void Add(string entry) => Entries.Add(entry);
    public void Clear() => Entries.Clear();

    /// <summary>Entries of one probe, without its name.</summary>
    public List<string> Of(string name)
    {
        // The dot keeps names apart that begin alike: "level 1." does not match "level 10.Update".
        var prefix = name + ".";
        return Entries.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e[prefix.Length..]).ToList();
    }
}

/// <summary>A script that writes each callback to the engine's <see cref="CallLog"/> and can run a hook in it.</summary>
public class Probe : ScriptBehaviour
{
    public Action<Probe>? OnUpdateHook;
    public Action<Probe>? OnAwakeHook;
    public Action<Probe>? OnDestroyHook;
    public int Number;

    void Note(string what)
    {
        if (Engine.Current is { } e && e.TryGetSingleton<CallLog>(out var log)) log.Add($"{Name}.{what}");
    }

    /// <summary>
    /// The entry is written before the hook runs, here and in Update and OnDestroy, so a hook that
    /// throws still leaves its callback in the log.
    /// </summary>
    protected override void Awake() { Note("Awake"); OnAwakeHook?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() { Note("Update"); OnUpdateHook?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() { Note("OnDestroy"); OnDestroyHook?.Invoke(this); }
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause {paused}");
    protected internal override void OnApplicationQuit() => Note("Quit");

    public void Register(string name, Action action) => RegisterCall(name, action);
}
