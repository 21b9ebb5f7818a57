using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Storage;
using Gravlo.Game;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// Saving and loading a well-used record (every skin and backpack, a full notification map): the game's member by
/// member reader and its save (serialise, store, atomic flush) beside the same work done plainly in the same run: one
/// all-or-nothing serializer call, written to a temporary file, flushed to the disk and renamed into place. Then a crash check: a child process saves in a loop and is killed at random moments, and the file it
/// leaves must always read back whole.
/// </summary>
public static class SaveBench
{
    const double GoalUs = 1000;

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 2000);
        var kills = ReadOption(args, "--kills", 20);
        var dir = Path.Combine(Path.GetTempPath(), "gravlo-savebench-" + Environment.ProcessId);
        var ok = true;
        var intact = false;
        try
        {
            using (var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1 }))
            {
                var data = WellUsedRecord();
                var text = Database.Serialize(data);
                Database.SaveData(data);
                var load = Median(runs, () => Database.LoadData());
                var plainLoad = Median(runs, () => JsonSerializer.Deserialize<GameData>(text));
                var save = Median(runs, () =>
                {
                    data.User.Money++;
                    Database.SaveData(data);
                });
                var plainPath = Path.Combine(dir, "plain.json");
                var plainSave = Median(runs, () =>
                {
                    data.User.Money++;
                    PlainWrite(plainPath, JsonSerializer.SerializeToUtf8Bytes(data));
                });
                var serialise = Median(runs, () => Database.Serialize(data));
                var coldPath = host.Engine.Preferences.FilePath;
                var coldRuns = Math.Min(runs, 500);
                var coldLoad = Median(coldRuns, () =>
                {
                    var store = new PreferenceStore(coldPath);
                    Database.Parse(store.GetString(Database.Key));
                });
                var plainColdLoad = Median(coldRuns, () => JsonSerializer.Deserialize<GameData>(File.ReadAllBytes(plainPath)));
                Console.WriteLine($"save and load ({text.Length} characters of record)");
                Line("load from the store", load, "plain deserialize", plainLoad);
                Line("save with atomic flush", save, "plain serialise + temp write, flush, rename", plainSave);
                Line("load from disk (read file + parse)", coldLoad, "plain read + deserialize", plainColdLoad);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which serialising the record alone: {serialise:0.0} µs"));
                ok &= load < GoalUs && save < GoalUs;
                Console.WriteLine($"  medians of {runs} runs; goal under {GoalUs:0} µs each: {(ok ? "met" : "MISSED")}");
            }
            // A save lost to a killed process is a fault, not a missed goal: it fails the bench.
            intact = CrashCheck(Path.Combine(dir, "crash"), kills);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(ok && intact ? "  within goals" : ok ? "  CRASH CHECK FAILED" : "  goal missed");
        return intact ? 0 : 1;
    }

    /// <summary>The child side of the crash check: save a growing record until killed.</summary>
    public static int Child(string[] args)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = args[0], Seed = 1 });
        var data = WellUsedRecord();
        // Carries on from what the last killed child saved, so the count only ever grows.
        var start = Database.LoadData()?.User.Money ?? 0;
        for (var i = start + 1; ; i++)
        {
            data.User.Money = i;
            // Some bulk so a write takes long enough to be caught in the middle.
            data.User.Name = new string('n', 1000 + i % 5000);
            Database.SaveData(data);
            // The parent starts its clock once one save is on disk.
            if (i == start + 1) Console.WriteLine("saving");
        }
    }

    static bool CrashCheck(string dir, int kills)
    {
        var exe = Environment.ProcessPath!;
        var prefix = exe.EndsWith("dotnet", StringComparison.Ordinal) ? typeof(SaveBench).Assembly.Location : null;
        var lastMoney = 0;
        var halfWritten = 0;
        var gen = new Random(7);
        for (var k = 0; k < kills; k++)
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            if (prefix is not null) psi.ArgumentList.Add(prefix);
            psi.ArgumentList.Add("save-child");
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadLine(); // the child has saved once
            Thread.Sleep(gen.Next(5, 120));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            var path = Path.Combine(dir, "prefs.json");
            var store = new PreferenceStore(path);
            var record = store.HasKey(Database.Key) ? Database.Parse(store.GetString(Database.Key)) : null;
            if (store.MovedAsidePath is not null || record is not { IsClean: true } || record.Data!.User.Money < lastMoney)
            {
                halfWritten++;
                var why = store.MovedAsidePath is not null ? "the store could not read it"
                    : record is null ? "no record" : !record.IsClean ? string.Join("; ", record.Problems) : $"the count went back from {lastMoney}";
                Console.WriteLine($"  kill {k + 1}: the file did not read back whole ({why})");
                if (store.MovedAsidePath is not null) File.Move(store.MovedAsidePath, path, overwrite: true);
                continue;
            }
            lastMoney = record.Data!.User.Money;
        }
        var leftovers = Directory.GetFiles(dir, "*.tmp").Length;
        Console.WriteLine($"  killed a saving process {kills} times: {kills - halfWritten} whole files, {halfWritten} half-written; last saved count {lastMoney}; {leftovers} unfinished temporary files left beside it");
        return halfWritten == 0;
    }

    /// <summary>The plain way to replace a file safely: a temporary file beside it, synced to the disk, renamed over it.</summary>
    static void PlainWrite(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    static GameData WellUsedRecord()
    {
        var d = new GameData();
        var u = d.User;
        u.Money = 1_234_567;
        u.Level = 480;
        u.KillCount = 3_456;
        u.Name = "xX_WobbleKing_Xx";
        u.LastDailyRewardClaim = 1_760_000_000;
        u.LastFreeSpinTime = 1_760_010_000;
        u.NumDailyReward = 300;
        u.NumSpin = 900;
        u.CurrentSkin = SKIN.DISCO;
        u.CurrentBackpack = BACKPACK.BACKPACK8;
        u.SkinStatus = Enumerable.Repeat(1, Enum.GetValues<SKIN>().Length).ToList();
        u.BackPackStatus = Enumerable.Repeat(1, Enum.GetValues<BACKPACK>().Length - 1).Append(0).ToList();
        u.SessionPlayed = 700;
        u.PlayTime = 5_999.5f;
        u.LastTimeLogOut = new DateTimeOffset(2025, 6, 1, 20, 15, 42, TimeSpan.FromHours(2)).AddTicks(1234567);
        foreach (var t in Enum.GetValues<PushNotificationType>()) d.Setting.AndroidPNIndexes[t] = 1000 + (int)t;
        d.Setting.EnablePN = true;
        d.Setting.RequestedPN = true;
        return d;
    }

    static double Median(int runs, Action work)
    {
        for (var i = 0; i < Math.Min(200, runs); i++) work();
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        return runs % 2 == 1 ? times[runs / 2] : (times[runs / 2 - 1] + times[runs / 2]) / 2;
    }

    static void Line(string what, double us, string baseline, double baseUs)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-36} {us,8:0.0} µs   beside {baseline}: {baseUs:0.0} µs"));
}
