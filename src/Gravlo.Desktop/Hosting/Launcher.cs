using Gravlo.Desktop.Galleries;
using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>Starts a run from parsed options: reads the settings, picks what to show, and hands over to a host.</summary>
public static class Launcher
{
    /// <summary>The settings file could not be used.</summary>
    public const int ExitBadSettings = 2;

    /// <summary>The game stopped on an error of its own (the log holds the details).</summary>
    public const int ExitCrashed = 1;

    /// <summary>Another run of the game is using the same data folder; this one changed nothing.</summary>
    public const int ExitAlreadyRunning = 5;

    /// <summary>The data folder's lock file is there but cannot be locked; this run changed nothing.</summary>
    public const int ExitNoLock = 7;

    /// <summary>The run ended with progress that could not be saved (a read-only folder, a full disk).</summary>
    public const int ExitNotSaved = 6;

    /// <summary>Starts the game itself behind its loading overlay (galleries that show the game call it too).</summary>
    internal static void StartGame(Engine.Engine engine, LaunchOptions? options = null)
    {
        // The start-up screen's sky, cubes and title paint the game's loading overlay from behind while it shows.
        engine.AddSystem(new StartupScreen(engine.Time)
        {
            Order = DrawOrder.Interface - 1,
            ShowWhen = static () => Gravlo.Game.UILoading.IsShowingNow,
            DrawLoadingLine = false,
        });
        Gravlo.Game.UILoading.BackdropProvided = true;
        // Behind that opaque overlay the 3D view is not drawn: its meshes and textures go up a few a frame instead.
        if (engine.GetSystem<Rendering.WorldRenderer>() is { } world)
        {
            world.Covered = static () => Gravlo.Game.UILoading.IsShowingNow;
            // A window logs each level's frame rate when it ends.
            engine.AddSystem(new LevelFrameRate(engine.Time));
        }
        // So are the pictures of the screens waiting beneath it.
        if (engine.GetSystem<UI.UiRenderer>() is { } ui) engine.AddSystem(new InterfaceUploadsAhead(ui, static () => Gravlo.Game.UILoading.IsShowingNow));
        if (options is not null)
        {
            Gravlo.Game.LevelLaunch.Set(engine, options.Level, Gravlo.Game.LevelLaunch.ParseType(options.LevelType));
            // Before the record is loaded: a party session never writes it, from the first frame.
            if (options.Party is { } seats) {
                Gravlo.Game.PartySession.Ask(engine, seats, options.Autoplay, Gravlo.Game.LevelLaunch.ParseType(options.LevelType));
                // Holds the first results on screen, to look at them.
                Gravlo.Game.PartySession.HoldResults = Environment.GetEnvironmentVariable("GRAVLO_PARTY_HOLD") == "results";
            }
        }
        Gravlo.Game.GameBoot.Start(engine);
    }

    public static int Run(LaunchOptions options, GalleryRegistry galleries)
    {
        Log.MinimumLevel = options.LogLevel;
        // The process a second start left behind to show its notice: it shows only that, whatever the folder's lock
        // says by now, and touches nothing.
        if (Environment.GetEnvironmentVariable(AlreadyRunningWindow.NoticeVariable) is { Length: > 0 } noticeFolder)
        {
            AlreadyRunningWindow.Show(noticeFolder, options);
            return ExitAlreadyRunning;
        }
        PlatformSettings settings;
        try
        {
            settings = PlatformSettings.Load(options.ResolvedSettingsPath, mustExist: options.SettingsPath is not null);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"gravlo: {e.Message}");
            return ExitBadSettings;
        }

        // One run per data folder, taken before anything is read or written there, held until the run ends.
        var folder = options.ResolvedDataDirectory;
        var lockOutcome = Engine.Storage.DataFolderLock.TryTake(folder, out var folderLock, out var lockProblem);
        if (lockOutcome == Engine.Storage.DataFolderLock.Outcome.HeldElsewhere)
        {
            Console.Error.WriteLine($"gravlo: Gravlo is already running with the data folder {folder}; close that game first, or use --data-dir for another folder");
            // A scripted run (a frame budget, a screenshot) waits for its notice; a player's command returns at once
            // and the notice stays up on its own.
            var scripted = options.Frames is not null || options.ScreenshotPath is not null;
            if (scripted || options.Headless || !AlreadyRunningWindow.ShowApart(folder)) AlreadyRunningWindow.Show(folder, options);
            return ExitAlreadyRunning;
        }
        if (lockOutcome == Engine.Storage.DataFolderLock.Outcome.Refused)
        {
            // Never play unlocked in a folder another run could be saving into.
            Console.Error.WriteLine($"gravlo: the data folder {folder} cannot be locked: {lockProblem}");
            return ExitNoLock;
        }
        using var heldLock = folderLock;
        if (lockOutcome == Engine.Storage.DataFolderLock.Outcome.Unavailable)
            Log.Warning($"could not lock the data folder {folder} ({lockProblem}); it is probably not writable");

        // Without a gallery the game itself runs, behind the start-up screen until its scene is ready.
        Action<Engine.Engine> content = options.Autoplay
            ? engine =>
            {
                var pilot = Gravlo.Game.Autopilot.Install(engine);
                pilot.LosesSometimes = options.AutoplayAds;
                pilot.Novice = options.AutoplayNovice;
                pilot.Device = options.AutoplayDevice;
                Gravlo.Game.ScreenPilot.Install(engine, options.AutoplayAds).Device = options.AutoplayDevice;
                Gravlo.Game.PartyPilot.Install(engine);
                // Nobody sits at an autoplayed window to close an ad: the stand-in closes each one when it may.
                var ads = engine.TryGetSingleton<Gravlo.Platform.Ads.AdNetworkSettings>(out var set) ? set : Gravlo.Platform.Ads.AdNetworkSettings.Default;
                engine.SetSingleton(ads with { AutoClose = true });
                StartGame(engine, options);
            }
            : engine => StartGame(engine, options);
        if (options.Gallery is { } name)
        {
            var gallery = galleries.Create(name);
            content = gallery.Build;
        }

        try
        {
            return options.Headless
                ? HeadlessRunner.Run(options, settings, content)
                : new DesktopHost(options, settings).Run(content);
        }
        catch (Exception e)
        {
            // What the hosts could not catch themselves (the engine failing to start): one line here, the whole
            // story in the log when there is one.
            Log.Error($"the game could not run: {e}");
            Console.Error.WriteLine($"gravlo: the game could not run: {e.Message}");
            return ExitCrashed;
        }
    }
}
