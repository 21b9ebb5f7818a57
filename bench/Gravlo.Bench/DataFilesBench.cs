/*
 * Times two start-up reads against large files written to a temporary directory. The first loop
 * rewrites the notifications file, opens a new headless engine, times the first use of the
 * service, then times a plain JSON parse of the same text. The second loop does the same for the
 * kept remote set, without a plain parse beside it. Each pass needs its file on disk before the
 * service is first asked for, and a new host so that nothing loaded earlier is reused. No goal is
 * checked: a run that completes returns 0.
 */
using System.Diagnostics;
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Platform.Notifications;
using Gravlo.Platform.RemoteConfig;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// The start-up readers of the data files at their worst within bounds: a notifications file at its 4 MB limit
/// holding ~18,000 overdue reminders (log lines written, time to start the service, what it keeps), and a kept
/// remote set at its 64 KB limit; beside a plain deserialisation of the same file. Past the bounds the files are set
/// aside without being read.
/// </summary>
public static class DataFilesBench
{
    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 7);
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-databench-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(dir);
            // Fire times run from one second past midnight on 1 January 2020 to 05:00:00 that day
            // (18,000 s), so every reminder is overdue.
            var reminders = Enumerable.Range(1, 18_000).Select(i => new
            {
                id = i, channel = "GameNotification", title = "", text = "More funny challenges ahead. Play now!", smallIcon = "icon_0", largeIcon = "icon_1",
                fireTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero).AddSeconds(i),
            }).ToList();
            var file = JsonSerializer.Serialize(new { nextId = 18_001, channels = Array.Empty<object>(), scheduled = reminders });
            var path = Path.Combine(dir, NotificationService.FileName);
            var level = Log.MinimumLevel;
            var times = new List<double>();
            var plain = new List<double>();
            int lines = 0, kept = 0;
            for (var r = 0; r < runs; r++)
            {
                // Written afresh each run, so the service meets the full list whatever the run
                // before left in the file.
                File.WriteAllText(path, file);
                // Info level is set before the host starts so that informational lines are there
                // to count; the earlier level returns before the plain parse.
                Log.MinimumLevel = LogLevel.Info;
                using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1 });
                var watch = Stopwatch.StartNew();
                var service = NotificationService.Current;
                times.Add(watch.Elapsed.TotalMilliseconds);
                // Overwritten each run, so the report shows the last run's counts, not medians.
                lines = host.Engine.LogLines.Lines.Count(l => l.Contains("notifications", StringComparison.Ordinal));
                kept = service.Scheduled.Count;
                Log.MinimumLevel = level;
                watch.Restart();
                // Parses a separate copy, plain.json, which the service's own file handling does
                // not touch. The first run creates it within the timed span and later runs reuse
                // it.
                using (var doc = JsonDocument.Parse(File.ReadAllBytes(path.Replace(NotificationService.FileName, "plain.json", StringComparison.Ordinal) is var p && File.Exists(p) ? p : WritePlain(p, file))))
                    _ = doc.RootElement.GetProperty("scheduled").GetArrayLength();
                plain.Add(watch.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"data files ({file.Length / 1024} KB notifications file, {reminders.Count} overdue reminders)");
            Console.WriteLine($"  notifications service start: {Median(times):0.0} ms (median of {runs}); {lines} log lines; {kept} kept  |  plain parse of the file: {Median(plain):0.0} ms");

            var active = Path.Combine(dir, RemoteConfigService.ActiveFileName);
            var activeTimes = new List<double>();
            for (var r = 0; r < runs; r++)
            {
                // The fixed text takes 28 bytes and the padding is the limit less 40, so the file
                // ends 12 bytes under the bound.
                File.WriteAllText(active, "{\"TryGetAOATime\":5,\"pad\":\"" + new string('x', (int)RemoteConfigService.MaxActiveFileBytes - 40) + "\"}");
                using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1 });
                var watch = Stopwatch.StartNew();
                _ = RemoteConfigService.Current.GetValue("TryGetAOATime");
                activeTimes.Add(watch.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  remote set at its {RemoteConfigService.MaxActiveFileBytes / 1024} KB bound read back: {Median(activeTimes):0.00} ms (median of {runs})");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the path so the write can sit inside the expression that picks the file to parse.
    /// </summary>
    static string WritePlain(string path, string text)
    {
        File.WriteAllText(path, text);
        return path;
    }
}
