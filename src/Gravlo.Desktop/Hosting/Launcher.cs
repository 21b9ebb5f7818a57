using Gravlo.Desktop.Galleries;
using Gravlo.Engine;

namespace Gravlo.Desktop.Hosting;

/// <summary>Starts a run from parsed options: reads the settings, picks what to show, and hands over to a host.</summary>
public static class Launcher
{
    /// <summary>The settings file could not be used.</summary>
    public const int ExitBadSettings = 2;

    /// <summary>Starts the game itself behind its loading overlay (galleries that show the game call it too).</summary>
    internal static void StartGame(Engine.Engine engine)
    {
        // The start-up screen's sky, cubes and title paint the game's loading overlay from behind while it shows.
        engine.AddSystem(new StartupScreen(engine.Time)
        {
            Order = DrawOrder.Interface - 1,
            ShowWhen = static () => Gravlo.Game.UILoading.IsShowingNow,
            DrawLoadingLine = false,
        });
        Gravlo.Game.UILoading.BackdropProvided = true;
        Gravlo.Game.GameBoot.Start(engine);
    }

    public static int Run(LaunchOptions options, GalleryRegistry galleries)
    {
        Log.MinimumLevel = options.LogLevel;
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

        // Without a gallery the game itself runs, behind the start-up screen until its scene is ready.
        Action<Engine.Engine> content = StartGame;
        if (options.Gallery is { } name)
        {
            var gallery = galleries.Create(name);
            content = gallery.Build;
        }

        return options.Headless
            ? HeadlessRunner.Run(options, settings, content)
            : new DesktopHost(options, settings).Run(content);
    }
}
