using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Desktop.Hosting;
using Gravlo.Desktop.Rendering;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Game;
using Raylib_cs;
using EngineTexture = Gravlo.Engine.Rendering.Texture2D;

namespace Gravlo.Bench;

/// <summary>
/// The screen that follows a won level with the turning player figure on it (the skin unlock progress popup), drawn
/// at 540x960: frame time, bytes the main thread allocates a frame and textures made while it shows, with the figure
/// drawn straight into the stage's render target. Beside it, in the same window, the same figure photographed the
/// way it was before: drawn offscreen, read back to memory, copied into a texture and uploaded again, 30 times a second.
/// <c>--shot PATH</c> writes a picture of each (PATH and PATH-before.png) to compare their looks.
/// </summary>
internal static class ResultScreenBench
{
    const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return BenchSupport.RerunUnderXvfb("result-screen", args);
        var frames = BenchSupport.ReadOption(args, "--frames", 180);
        var shotAt = Array.IndexOf(args, "--shot") is >= 0 and var k && k + 1 < args.Length ? args[k + 1] : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (var display = DisplayProbe.Open())
        {
            if (display.Problem is { } problem)
            {
                Console.Error.WriteLine($"result-screen: {problem}");
                return 1;
            }
            Raylib.SetConfigFlags(DesktopWindow.WantsMultisampling ? ConfigFlags.Msaa4xHint : 0);
            Raylib.InitWindow(Width, Height, "Gravlo result screen bench");
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("result-screen: no window could be opened");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            return Measure(frames, shotAt);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static int Measure(int frames, string? shotAt)
    {
        var inv = CultureInfo.InvariantCulture;
        using var level = new RealLevel(window: true);
        var engine = level.Engine;
        if (!level.RunUntilStarted(draw: false))
        {
            Console.WriteLine("  BROKEN: the level never started");
            return 1;
        }
        for (var i = 0; i < 60 * 300 && level.Result is null; i++) level.Frame(false);
        // Nobody presses on: the screen stays up for as long as it is measured.
        if (engine.GetSystem<Autopilot>() is { } pilot) engine.RemoveSystem(pilot);
        PreviewStage? stage = null;
        for (var i = 0; i < 60 * 20 && stage is null; i++)
        {
            level.Frame(true);
            if (PopupUnlockProgress.Instance?.stage is { HoldsLivePicture: true } s) stage = s;
        }
        Console.WriteLine(string.Create(inv, $"result-screen: level {RealLevel.Level} {level.Result ?? "unfinished"}, the unlock progress popup with the turning figure, {Width}x{Height}"));
        if (stage is null)
        {
            Console.WriteLine("  BROKEN: no screen with the figure came up after the level");
            return 1;
        }
        var renderer = engine.GetSystem<RaylibIconRenderer>()!;
        var ui = engine.GetSystem<UiRenderer>()!;
        // Warm up: the popup's entrance ends, caches fill.
        for (var i = 0; i < 60; i++) level.Frame(true);

        var ours = Run(level, frames, shotAt);
        var oursTargets = renderer.LiveTargetCount;

        // As before: the stage stops drawing and the bench photographs the same figure the old way.
        stage.Enabled = false;
        var figure = PreviewStage.Figure();
        var shot = new IconShot
        {
            Width = stage.pixels,
            Height = stage.pixels,
            Target = PreviewStage.StagePosition + new Vector3(0, 0.7f, 0),
            CameraPosition = PreviewStage.StagePosition + new Vector3(0, 1.0f, 3.55f),
            FieldOfView = 27f,
            Name = "preview",
        };
        EngineTexture? copy = null;
        Sprite? sprite = null;
        var angle = 200f;
        var wait = 0f;
        void Photograph()
        {
            angle += stage.turnSpeed / 60f;
            figure.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathEx.Deg2Rad);
            wait -= 1f / 60f;
            if (wait > 0f) return;
            wait = 1f / stage.framesPerSecond;
            var taken = renderer.Render(figure.GameObject, shot);
            if (copy is null)
            {
                copy = new EngineTexture(taken.Width, taken.Height, "preview stage");
                sprite = new Sprite(copy, "preview stage");
            }
            Array.Copy(taken.Pixels, copy.Pixels, Math.Min(taken.Pixels.Length, copy.Pixels.Length));
            copy.Apply();
            if (stage.picture is not null) stage.picture.Sprite = sprite;
            if (stage.silhouette is not null) stage.silhouette.Sprite = sprite;
        }
        for (var i = 0; i < 30; i++) { Photograph(); level.Frame(true); }
        var before = Run(level, frames, shotAt is null ? null : Path.ChangeExtension(shotAt, null) + "-before.png", Photograph);

        Console.WriteLine(string.Create(inv, $"  drawn into one render target (now)      median {ours.Ms,6:0.00} ms a frame, {ours.Bytes,8:0} bytes allocated a frame, {ours.Textures} textures made, {ours.Uploads} interface uploads, {oursTargets} render target(s) held"));
        Console.WriteLine(string.Create(inv, $"  photographed and uploaded (as before)   median {before.Ms,6:0.00} ms a frame, {before.Bytes,8:0} bytes allocated a frame, {before.Textures} textures made, {before.Uploads} interface uploads"));
        Console.WriteLine(string.Create(inv, $"  {frames} frames each; {renderer.Rendered} pictures drawn by the icon renderer in all; {ui.TexturesOnGpu} interface textures on the card at the end"));
        // The figure itself makes nothing; the few bytes left a frame belong to the rest of the screen (the stand-in
        // ad network's banner timers, as level-run names them).
        var ok = ours.Textures == 0 && ours.Uploads == 0 && oursTargets == 1 && ours.Bytes < 64;
        Console.WriteLine(ok ? "  goal met: no texture made or uploaded and one render target while the figure turns, next to nothing allocated" : "  goal missed: the figure's screen still makes or uploads textures, or allocates");
        return BenchSupport.Measured(ours.Ms, before.Ms);
    }

    readonly record struct Figures(double Ms, double Bytes, int Textures, int Uploads);

    static Figures Run(RealLevel level, int frames, string? shotAt, Action? beforeFrame = null)
    {
        var times = new double[frames];
        long bytes = 0;
        var textures = EngineTexture.CreatedCount;
        var uploads = TextureUpload.Count;
        for (var i = 0; i < frames; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            beforeFrame?.Invoke();
            if (shotAt is not null && i == frames / 2) FrameWithShot(level, shotAt);
            else level.Frame(true);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        return new Figures(BenchSupport.Median(times), (double)bytes / frames, EngineTexture.CreatedCount - textures, TextureUpload.Count - uploads);
    }

    static void FrameWithShot(RealLevel level, string path)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopWindow.ClearColor);
        DesktopWindow.CanDraw = true;
        try
        {
            level.Engine.Frame(RealLevel.FrameTime);
            ScreenCapture.Save(path);
        }
        finally
        {
            DesktopWindow.CanDraw = false;
            Raylib.EndDrawing();
        }
    }
}
