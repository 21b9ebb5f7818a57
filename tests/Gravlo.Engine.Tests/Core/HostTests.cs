/*
 * Checks the engine's dealings with the world around it: teardown of the host, the lifetime of
 * singletons, opening of web addresses, and the pause and quit notices. The base class supplies
 * the host, the data folder, the callback log and the list of opened addresses that the tests
 * inspect.
 */
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Storage;

namespace Gravlo.Engine.Tests;

public sealed class HostTests : EngineTestBase
{
    sealed class Manager : ScriptBehaviour { }

    [Fact]
    public void Disposing_the_host_destroys_objects_and_forgets_singletons()
    {
        var go = new GameObject("kept");
        go.AddComponent<Probe>();
        // Being kept across scene loads does not save an object from the end of the engine.
        EngineObject.DontDestroyOnLoad(go);
        var manager = new GameObject("manager").AddComponent<Manager>();
        Engine.SetSingleton(manager);
        Assert.True(Engine.TryGetSingleton<Manager>(out var found));
        Assert.Same(manager, found);

        Host.Dispose();
        Assert.True(go.IsDestroyed);
        // The test holds the log itself, so it can be read after the engine is gone.
        Assert.Contains("OnDestroy", Calls.Of("kept"));
        // Engine is both a property of the base class and a type; Current is static and is read
        // from the type, so the disposed host plays no part.
        Assert.Null(Engine.Current);

        // The same data folder is used again, so a singleton kept in static state or on disk would
        // turn up here.
        using var next = new HeadlessHost(new EngineOptions { DataDirectory = DataDir });
        Assert.False(next.Engine.TryGetSingleton<Manager>(out _));
        Assert.False(next.Engine.TryGetSingleton<CallLog>(out _));
    }

    [Fact]
    public void A_destroyed_singleton_is_not_handed_out()
    {
        var manager = new GameObject("manager").AddComponent<Manager>();
        Engine.SetSingleton(manager);
        EngineObject.Destroy(manager.GameObject);
        Host.Step();
        Assert.False(Engine.TryGetSingleton<Manager>(out _));
    }

    [Theory]
    [InlineData("https://example.org/store?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:a@example.org", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("not an address", false)]
    [InlineData("", false)]
    public void OpenUrl_hands_on_only_web_addresses(string url, bool opened)
    {
        // The schemes file, mailto and ftp also form valid addresses, so parsing alone is not
        // enough to refuse them. The count shows that a refused one never reached the opener.
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, Opened.Count);
    }

    [Fact]
    public void Quitting_saves_preferences()
    {
        Prefs.SetInt("coins", 5);
        Engine.NotifyQuit();
        Assert.True(File.Exists(Path.Combine(DataDir, "prefs.json")));
    }

    [Fact]
    public void Pause_and_quit_reach_live_scripts_even_those_added_this_frame_but_not_switched_off_ones()
    {
        new GameObject("old").AddComponent<Probe>();
        Host.Step();
        // No frame runs after this, so the notices must reach a script whose Start has not been
        // called.
        new GameObject("fresh").AddComponent<Probe>();
        var off = new GameObject("off").AddComponent<Probe>();
        off.Enabled = false;
        // Drops the entries from setting up, which would otherwise make the list for "off"
        // non-empty.
        Calls.Clear();
        Engine.NotifyPause(true);
        Engine.NotifyQuit();
        Assert.Equal(new[] { "Pause True", "Quit" }, Calls.Of("old"));
        Assert.Equal(new[] { "Pause True", "Quit" }, Calls.Of("fresh"));
        Assert.Empty(Calls.Of("off"));
    }
}
