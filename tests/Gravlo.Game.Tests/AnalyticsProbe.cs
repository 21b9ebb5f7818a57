using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Platform.Analytics;

namespace Gravlo.Game.Tests;

/// <summary>Starts the game's services in a test run and reads back what reached the analytics file.</summary>
public static class AnalyticsProbe
{
    /// <summary>Makes the dependency check finish at once (it still finishes on a worker) unless told otherwise.</summary>
    public static void UseQuickCheck(this GameHost g, bool available = true)
        => g.Engine.SetSingleton(new AnalyticsStandInOptions { Available = available, CheckDelay = TimeSpan.Zero });

    /// <summary>Adds the service start-up to the splash scene and runs frames until analytics is ready.</summary>
    public static GameServices StartServices(this GameHost g)
    {
        if (!g.Engine.TryGetSingleton<AnalyticsStandInOptions>(out _)) g.UseQuickCheck();
        var services = GameHost.Make<GameServices>();
        Assert.True(g.Settle(() => services.AnalyticsReady), "analytics never became ready");
        return services;
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds. The services finish their work on workers, in real time, so
    /// between frames this waits (briefly) for that work to reach the main thread instead of racing frames ahead.
    /// </summary>
    public static bool Settle(this GameHost g, Func<bool> done, int timeoutMs = 5000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!done())
        {
            if (Environment.TickCount64 > deadline) return false;
            SpinWait.SpinUntil(() => g.Engine.MainThread.Pending > 0, 20);
            g.Host.Step();
        }
        return true;
    }

    public static string FilePath(this GameHost g) => Path.Combine(g.DataDirectory, AnalyticsLog.FileName);

    /// <summary>Every line of the analytics file.</summary>
    public static IReadOnlyList<JsonElement> Lines(this GameHost g) => AnalyticsLog.ReadAll(g.FilePath());

    /// <summary>A parameter as written: a text as itself, a number as its JSON digits.</summary>
    public static string Text(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();

    /// <summary>The events in the file, each as its name and its parameters in order (numbers as their digits).</summary>
    public static List<(string Name, List<(string Key, string Value)> Params)> Events(this GameHost g, int skip = 0)
        => g.Lines().Skip(skip).Where(l => l.TryGetProperty("event", out _))
            .Select(l => (l.GetProperty("event").GetString()!,
                l.GetProperty("params").EnumerateObject().Select(p => (p.Name, Text(p.Value))).ToList()))
            .ToList();
}
