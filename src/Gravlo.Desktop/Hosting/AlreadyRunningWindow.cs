using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Gravlo.Desktop.Hosting;

/// <summary>
/// The small window a second start shows when the game is already running with the same data folder: a player who
/// started it from a menu has no terminal to read. It writes nothing and closes on OK, Enter, Escape, its close
/// button, or by itself after a while.
/// </summary>
public static class AlreadyRunningWindow
{
    const int Width = 480, Height = 270;
    const float CloseAfterSeconds = 20f;

    static readonly Color Ink = new(43, 27, 90, 255);
    static readonly Color SkyTop = new(72, 190, 255, 255);
    static readonly Color SkyBottom = new(255, 150, 200, 255);
    static readonly Color Sun = new(255, 202, 58, 255);

    /// <summary>Set in the environment of the process that only shows the notice: the data folder it is about.</summary>
    public const string NoticeVariable = "GRAVLO_ALREADY_RUNNING_NOTICE";

    /// <summary>
    /// Shows the notice from a process of its own, so the command that started this run returns at once after its
    /// one line while the notice stays up; false when that process could not be started.
    /// </summary>
    public static bool ShowApart(string folder)
    {
        if (Environment.ProcessPath is not { } exe) return false;
        var args = Environment.GetCommandLineArgs();
        var psi = new System.Diagnostics.ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            // Pipes of its own, closed when this run ends: the notice holds nothing of the terminal (a shell's
            // command substitution would otherwise wait for it).
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Run through the dotnet host, the first argument is the game's own assembly.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet" && args.Length > 0) psi.ArgumentList.Add(args[0]);
        for (var i = 1; i < args.Length; i++) psi.ArgumentList.Add(args[i]);
        psi.Environment[NoticeVariable] = folder;
        try
        {
            using var notice = System.Diagnostics.Process.Start(psi);
            return notice is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    /// <summary>Shows the notice when a window can open at all; false when it could not (the terminal line stands alone).</summary>
    public static bool Show(string folder, LaunchOptions options)
    {
        if (options.Headless) return false;
        // Held until the window has its own connection: see DisplayProbe.
        using var display = DisplayProbe.Open();
        if (display.Problem is not null) return false;
        LibraryChatter.Install();
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        // As in the game's own window: Raylib's F12 copy lands in a throw-away folder, not wherever we were started.
        var cwd = Environment.CurrentDirectory;
        string? scratch = null;
        // Nothing of this run to wrap up but its throw-away folder; the terminal line already said why it stopped.
        Action giveUp = () => Delete(scratch);
        try
        {
            scratch = Directory.CreateTempSubdirectory("gravlo-").FullName;
            Environment.CurrentDirectory = scratch;
            display.OpenWindow(Width, Height, "Gravlo is already running", Launcher.ExitAlreadyRunning, giveUp);
        }
        catch (IOException)
        {
            display.OpenWindow(Width, Height, "Gravlo is already running", Launcher.ExitAlreadyRunning, giveUp);
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
        try
        {
            if (!Raylib.IsWindowReady()) return false;
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            using var font = HostFont.Load(64);
            using var clicks = new Input.ButtonClicks();
            var button = new Rectangle(Width / 2f - 70, Height - 72, 140, 48);
            for (var frame = 0; !Raylib.WindowShouldClose(); frame++)
            {
                var t = (float)Raylib.GetTime();
                var last = options.Frames is { } n ? frame + 1 >= n : t > CloseAfterSeconds;
                var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
                // A click quicker than a frame counts too, as it does in the game's own window.
                var ok = clicks.Clicked(button);
                for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
                    ok |= (KeyboardKey)k is KeyboardKey.Enter or KeyboardKey.Escape or KeyboardKey.Space or KeyboardKey.KpEnter;
                Raylib.BeginDrawing();
                Draw(font.Font, folder, button, hover, t);
                if (last && options.ScreenshotPath is { } path)
                {
                    try { ScreenCapture.Save(path); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"gravlo: could not save a screenshot to {path}: {e.Message}"); }
                }
                Raylib.EndDrawing();
                if (ok || last) break;
            }
            return true;
        }
        finally
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            Delete(scratch);
        }
    }

    static void Delete(string? scratch)
    {
        if (scratch is null) return;
        try { Directory.Delete(scratch, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void Draw(Font font, string folder, Rectangle button, bool hover, float t)
    {
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, SkyTop, SkyBottom);
        var panel = new Rectangle(16, 16, Width - 32, Height - 32);
        Raylib.DrawRectangleRounded(panel with { Y = panel.Y + 6 }, 0.18f, 12, new Color(40, 20, 90, 70));
        Raylib.DrawRectangleRounded(panel, 0.18f, 12, Ink);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X + 4, panel.Y + 4, panel.Width - 8, panel.Height - 8), 0.17f, 12, new Color(255, 250, 240, 255));

        var bob = MathF.Sin(t * 3f) * 2f;
        Outlined(font, "Already running!", new Vector2(Centre(font, "Already running!", 34), 34 + bob), 34);
        Line(font, "Gravlo is open with the same saved game:", 92, 18, Ink);
        var shown = folder.Length > 40 ? "…" + folder[^39..] : folder;
        Line(font, shown, 116, 17, new Color(120, 80, 200, 255));
        Line(font, "Switch to that window, or close it first.", 146, 18, Ink);

        var lift = hover ? -2f : 0f;
        var face = button with { Y = button.Y + lift };
        Raylib.DrawRectangleRounded(button with { Y = button.Y + 5 }, 1f, 16, new Color(40, 20, 90, 110));
        Raylib.DrawRectangleRounded(face, 1f, 16, Ink);
        Raylib.DrawRectangleRounded(new Rectangle(face.X + 4, face.Y + 4, face.Width - 8, face.Height - 8), 1f, 16, Sun);
        Raylib.DrawRectangleRounded(new Rectangle(face.X + 12, face.Y + 7, face.Width - 24, 12), 1f, 16, new Color(255, 255, 255, 110));
        var label = Raylib.MeasureTextEx(font, "OK", 28, 1);
        Raylib.DrawTextEx(font, "OK", new Vector2(face.X + (face.Width - label.X) / 2, face.Y + (face.Height - label.Y) / 2), 28, 1, Ink);
    }

    static float Centre(Font font, string text, float size) => (Width - Raylib.MeasureTextEx(font, text, size, 1).X) / 2;

    static void Line(Font font, string text, float y, float size, Color colour) =>
        Raylib.DrawTextEx(font, text, new Vector2(Centre(font, text, size), y), size, 1, colour);

    static void Outlined(Font font, string text, Vector2 at, float size)
    {
        for (var dx = -2; dx <= 2; dx += 2)
            for (var dy = -2; dy <= 2; dy += 2)
                if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, text, at + new Vector2(dx, dy), size, 1, Ink);
        Raylib.DrawTextEx(font, text, at, size, 1, Color.White);
    }
}
