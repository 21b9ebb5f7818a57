/*
 * Command-line entry that turns the first argument into a run of one bench, a run of the whole
 * table, the help text or a child-process role. The child roles are settled first and return their
 * own exit code, so they never reach the table. Otherwise the table is walked in order, each
 * matching entry gets the arguments left after the name, and the returned codes are added up into
 * the exit code. The usage text is printed from the same table, so a new entry shows up in both
 * places.
 */
namespace Gravlo.Bench;

/// <summary>Speed and memory figures. The first argument picks a bench; none runs them all.</summary>
public static class Program
{
    /// <summary>
    /// Order here is both the running order for "all" and the order of the help text. Names are
    /// compared exactly, case included. An entry called "all", "help" or one of the child names
    /// could not be picked by itself, because Main gives those words another meaning. Run returns 0
    /// for success and any other number for failure.
    /// </summary>
    static readonly (string Name, string About, Func<string[], int> Run)[] Benches =
    {
        ("engine", "one engine frame: objects with updates, running tweens, waiting sequences, beside the same updates in plain arrays", EngineFrameBench.Run),
        ("draw", "the enlarged world gallery drawn beside plain Raylib drawing the same meshes; windows with and without 4x multisampling", DrawBench.Run),
        ("ui", "a 300-element interface panel laid out and hit-tested headless, then drawn beside plain Raylib in the same order (and grouped by texture); windows with and without 4x multisampling", UiBench.Run),
        ("physics", "one physics step: 16 of the game's ragdolls on 100 cubes with callbacks, beside plain Jitter2; whole-process allocation", PhysicsBench.Run),
        ("panels", "a screen and two popups mid-transition drawn in a window beside plain Raylib drawing the same", PanelBench.Run),
        ("level", "one ordinary level of 12 bots played by the autopilot, physics on the main thread beside worker threads", LevelBench.Run),
        ("save", "saving and loading a well-used record, beside a plain serializer with a temp-file write, flush and rename; a process killed mid-save", SaveBench.Run),
        ("ads", "the stand-in ad network's frame with its banner up, and a frame frozen under a full-screen ad, beside no network", AdsBench.Run),
        ("meta", "the daily calendar and the prize wheel built beside the settings popup, and a frame with the wheel spinning beside one with the settings popup open", MetaBench.Run),
        ("startup", "the game's window process started N times: process start to first frame and to the lobby, cold and warm, beside a plain Raylib window", StartupBench.Run),
        ("rank", "the rank popup rebuilding a long climb's ladder and laying it out, beside as many plain images", RankBench.Run),
        ("data-files", "the notifications file at its size bound full of overdue reminders, and the kept remote set at its bound, read at start-up; beside a plain parse", DataFilesBench.Run),
        ("analytics", "an analytics event line and a paid impression, beside a kept-open writer; a process killed mid-send", AnalyticsBench.Run),
        ("level-draw", "a full ordinary level with the play screen drawn at 540x960 (--size 1080x1920 for the large render size) beside plain Raylib drawing the same meshes, texts and particles; the engine frame without drawing", LevelDrawBench.Run),
        ("level-physics", "the physics step of a full ordinary level with every callback, beside plain Jitter2 on the same bodies", LevelPhysicsBench.Run),
        ("result-screen", "the screen after a won level with the turning player figure drawn at 540x960: frame time, allocation and textures, beside photographing the figure through memory as before", ResultScreenBench.Run),
        ("level-run", "one ordinary level of 12 bots played headless by the autopilot from start to result: speed and allocation", LevelRunBench.Run),
        ("still", "the game's window at --fps 60 under a still start-up ad, in the lobby and in a level: CPU of the whole process a second beside frames drawn, and peak memory, beside drawing every frame", StillBench.Run),
        ("labels", "the name tags' once-a-frame sorting out over a running level's tags, beside a sorted copy and a pairwise check: speed and allocation", LabelBench.Run),
        ("audio", "every synthesised clip's peak, DC and loudness, the time to make them, and the mixer's cost on a full bus as a share of real time", AudioBench.Run),
        ("shots", "not a bench: pictures of the level, every costume and every backpack for comparing looks (shots DIR)", LookShots.Run),
    };

    /// <summary>
    /// Exit codes: 0 when every bench that ran returned 0 or help was asked for, 1 when the
    /// returned codes add up to something else, 2 when no entry has the given name. A child role
    /// returns whatever its own method returns.
    /// </summary>
    public static int Main(string[] args)
    {
        // The first argument is taken as the name even when it looks like an option, so options
        // for a full run need "all" in front: "all --runs 5" works, while "--runs 5" ends as
        // unknown bench '--runs'.
        var which = args.Length > 0 ? args[0] : "all";
        // The crash check's own child process.
        if (which == "save-child") return SaveBench.Child(args[1..]);
        // Slicing from 1 cannot throw here, since a match means args[0] exists.
        if (which == "analytics-child") return AnalyticsBench.Child(args[1..]);
        if (which == "startup-child") return StartupBench.PlainChild();
        // The length check matters with no arguments at all: slicing an empty array from 1 would
        // throw.
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        if (which is "-h" or "--help" or "help")
        {
            PrintUsage();
            return 0;
        }
        var failures = 0;
        var ran = false;
        foreach (var (name, _, run) in Benches)
        {
            if (which != "all" && which != name) continue;
            // Writing pictures is left out of a full run; it happens only when "shots" is named.
            if (which == "all" && name == "shots") continue;
            ran = true;
            // A failing bench doesn't stop the ones after it; its code is only added to the sum.
            failures += run(rest);
        }
        // Reached with ran still false only for a name missing from the table, as "all" matches
        // the other entries.
        if (!ran)
        {
            Console.Error.WriteLine($"unknown bench '{which}'");
            PrintUsage();
            return 2;
        }
        return failures == 0 ? 0 : 1;
    }

    static void PrintUsage()
    {
        Console.WriteLine("usage: dotnet run -c Release --project bench/Gravlo.Bench -- [all|NAME] [--runs N] [--frames N] [--msaa on|off] [--exe PATH] [--ad-latency S]");
        // Names are padded to 10 characters, so "ui" gets eight spaces, while a longer one such as
        // "level-physics" pushes its description to the right.
        foreach (var (name, about, _) in Benches) Console.WriteLine($"  {name,-10} {about}");
    }
}
