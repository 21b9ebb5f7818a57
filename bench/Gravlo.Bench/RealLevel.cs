using Gravlo.Desktop.Hosting;
using Gravlo.Desktop.Rendering;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Game;

namespace Gravlo.Bench;

/// <summary>
/// The game itself, booted as the launcher boots it with <c>--autoplay --level 12 --type default</c>: an ordinary
/// level of 12 bots on the largest ordinary map (the offset-row 4×4), started and played by the autopilot. The
/// bench drives the frames itself on a fixed frame time as the headless runner's replayable run does (with a window
/// too), so every process with a seed plays the same level.
/// </summary>
internal sealed class RealLevel : IDisposable
{
    public const int Level = 12;
    public const float FrameTime = 1f / 60f;
    public const int DefaultSeed = 3;

    readonly string _dir = Directory.CreateTempSubdirectory("gravlo-bench-level-").FullName;

    // The bots asked for (the level's own number when null), set into the level's configuration before it is built.
    readonly int? _bots;
    bool _botsSet;

    /// <summary>The crowd a bench asks for with <c>--bots N</c> (4 to 48 bots beside the player); null keeps the level's 12.</summary>
    public static int? BotsOption(string[] args)
    {
        var i = Array.IndexOf(args, "--bots");
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 4, 48) : null;
    }

    /// <summary>The level type a bench asks for with <c>--type TYPE</c> (default, bonus, fall or bomb); default unless given.</summary>
    public static string TypeOption(string[] args)
    {
        var i = Array.IndexOf(args, "--type");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : "default";
    }

    public RealLevel(bool window, int seed = DefaultSeed, int? bots = null, string type = "default")
    {
        _bots = bots;
        Type = type;
        var options = new LaunchOptions
        {
            DataDirectory = _dir, Seed = seed, Level = Level, LevelType = type, Autoplay = true, Headless = !window,
            LogLevel = LogLevel.Warning, Replayable = true,
        };
        Engine = EngineSetup.Create(options, PlatformSettings.Empty);
        if (window)
        {
            WorldRenderer.AddTo(Engine);
            UiRenderer.AddTo(Engine);
            RaylibIconRenderer.AddTo(Engine);
        }
        Autopilot.Install(Engine);
        Launcher.StartGame(Engine, options);
    }

    public Engine.Engine Engine { get; }

    /// <summary>The level's type as the command line names it.</summary>
    public string Type { get; }

    /// <summary>The level's controller once the gameplay scene is up.</summary>
    public GameController? Controller => GameController.Instance;

    /// <summary>True while a level runs (after its start, before its result).</summary>
    public bool Running => Controller is { isGameStart: true } && Result is null;

    /// <summary>"won" or "lost" once the first level's result is in.</summary>
    public string? Result { get; private set; }

    /// <summary>Game time when the first level started (null before).</summary>
    public double? StartedAt { get; private set; }

    /// <summary>Game time when its result came.</summary>
    public double? EndedAt { get; private set; }

    /// <summary>One frame; with a window it is drawn as the window host draws it.</summary>
    public void Frame(bool draw)
    {
        if (_bots is { } bots && !_botsSet && ConfigManager.HasInstance && ConfigManager.Instance is { Levels: { Count: > 0 } levels })
        {
            // Before the lobby builds the level: the level's entry in the configuration takes the crowd asked for.
            GameController.ConfigFor(levels, Level)!.BotAmount = bots;
            _botsSet = true;
        }
        if (draw)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(DesktopWindow.ClearColor);
            DesktopWindow.CanDraw = true;
        }
        try
        {
            Engine.Frame(FrameTime);
        }
        finally
        {
            if (draw)
            {
                DesktopWindow.CanDraw = false;
                Raylib_cs.Raylib.EndDrawing();
            }
        }
        Watch();
    }

    void Watch()
    {
        var c = Controller;
        if (StartedAt is null && c is { isGameStart: true }) StartedAt = Engine.Time.GameTime;
        // The level's own verdict, the moment it has one (the screens that follow take a while).
        if (c?.Outcome is { } outcome) End(outcome);
    }

    void End(string result)
    {
        if (Result is not null || StartedAt is null) return;
        Result = result;
        EndedAt = Engine.Time.GameTime;
    }

    /// <summary>Runs frames until a level is running; false if none started within <paramref name="maxFrames"/>.</summary>
    public bool RunUntilStarted(bool draw, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames && StartedAt is null; i++) Frame(draw);
        return StartedAt is not null;
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
