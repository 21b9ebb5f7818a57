using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Gravlo.Desktop.Tests;

/// <summary>
/// One headless autoplay run of the real game, kept in memory (log, analytics, saved record) once it has ended, and
/// shared by the tests that read the same kind of run, so each kind is played once per test run.
/// </summary>
public sealed record AutoplayRun(string[] Log, List<JsonElement> Events, string Prefs)
{
    /// <summary>The kinds of run the tests read.</summary>
    public enum Kind
    {
        /// <summary>Plain buttons on every screen.</summary>
        Plain,
        /// <summary>The rewarded offers taken, the lobby toured, an ordinary level lost now and then.</summary>
        TakingAds,
        /// <summary>Taking ads from a network that fills nothing.</summary>
        TakingAdsNoFill,
    }

    /// <summary>Frames each kind runs: about twenty levels, enough for every lobby menu and the online gift when touring; a few levels without ads to fill.</summary>
    public static int FramesOf(Kind kind) => kind switch
    {
        Kind.Plain => 50_000,
        Kind.TakingAds => 75_000,
        _ => 12_000,
    };

    static readonly ConcurrentDictionary<Kind, Lazy<AutoplayRun>> Runs = new();

    public static AutoplayRun Get(Kind kind) => Runs.GetOrAdd(kind, k => new Lazy<AutoplayRun>(() => Play(k))).Value;

    static AutoplayRun Play(Kind kind)
    {
        var dir = Directory.CreateTempSubdirectory("gravlo-autoplay-").FullName;
        try
        {
            var args = new List<string> { "--headless", "--autoplay", "--fps", "0", "--frames", FramesOf(kind).ToString(CultureInfo.InvariantCulture), "--seed", "16", "--data-dir", dir };
            if (kind != Kind.Plain) args.Add("--autoplay-ads");
            if (kind == Kind.TakingAdsNoFill) File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "ads": { "fill": 0.0 } }""");
            var run = GameProcess.Run(args, TimeSpan.FromSeconds(150));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
            var events = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"))
                .Select(l => JsonDocument.Parse(l).RootElement.Clone())
                .Where(e => e.TryGetProperty("event", out _))
                .ToList();
            return new AutoplayRun(File.ReadAllLines(Path.Combine(dir, "gravlo.log")), events, File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    public static string? Name(JsonElement e) => e.GetProperty("event").GetString();

    public static string Param(JsonElement e, string name)
        => e.TryGetProperty("params", out var p) && p.TryGetProperty(name, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText()) : "";
}
