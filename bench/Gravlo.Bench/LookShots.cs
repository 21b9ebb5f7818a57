using System.Numerics;
using Gravlo.Desktop.Hosting;
using Gravlo.Desktop.Rendering;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;
using Gravlo.Game;
using Gravlo.Game.Content.Models;
using Raylib_cs;
using Color = Gravlo.Engine.Color;

namespace Gravlo.Bench;

/// <summary>
/// Pictures for comparing the look before and after a change to meshes or drawing: the bench level, every costume
/// close up (two sheets of nine, turned a little) and every backpack from behind, all on fixed frame times so two
/// builds give the same poses. <c>shots DIR</c> writes level.png, skins-1.png, skins-2.png and packs.png there and
/// prints the triangles and draws of each.
/// </summary>
internal static class LookShots
{
    static int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        // shots compare OLD NEW: the pixels that differ between two builds' pictures.
        if (args.Length >= 3 && args[0] == "compare") return Compare(args[1], args[2]);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return BenchSupport.RerunUnderXvfb("shots", args);
        // --meshes lists the triangles of each shot by mesh.
        _listMeshes = args.Contains("--meshes");
        // --parts also writes NAME-parts.png: the same frame with every part drawn by itself, for `shots compare`.
        _partByPart = args.Contains("--parts");
        // --plain also writes NAME-plain.png: the same frame drawn entirely the old way (part by part, the one general
        // shader, the sky painted first), for `shots compare`.
        _plain = args.Contains("--plain");
        // --size WxH shoots at another window size than 540x960.
        if (LevelDrawBench.ReadSize(args) is var (w, h)) (Width, Height) = (w, h);
        var dir = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : Path.Combine(Path.GetTempPath(), "gravlo-shots");
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // --msaa opens the window with 4x multisampling, as the game did everywhere before it checked the renderer.
        if (args.Contains("--msaa")) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Gravlo look shots");
        Raylib.SetTargetFPS(0);
        try
        {
            // --time: only the assembled level, timed (median frame of 300 after 150 to settle), for comparing builds.
            if (args.Contains("--time"))
            {
                Time(args.Contains("--msaa"));
                return 0;
            }
            Shoot(dir, "level", e => LevelScene.Build(e), 150);
            Shoot(dir, "skins-1", e => Lineup(e, 0, 9, fromBehind: false), 20);
            Shoot(dir, "skins-2", e => Lineup(e, 9, 9, fromBehind: false), 20);
            Shoot(dir, "packs", e => Lineup(e, 0, 8, fromBehind: true), 20);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    static bool _listMeshes, _partByPart, _plain;

    /// <summary>
    /// For each picture in both folders: how many pixels differ at all, how many by more than 8 in a channel, and
    /// the largest difference; writes NAME-diff.png into the second folder with the differing pixels in magenta.
    /// </summary>
    static unsafe int Compare(string oldDir, string newDir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // One folder: each NAME-parts.png and NAME-plain.png against its NAME.png.
        var sameFolder = Path.GetFullPath(oldDir) == Path.GetFullPath(newDir);
        foreach (var path in Directory.GetFiles(oldDir, "*.png").Order())
        {
            var name = Path.GetFileName(path);
            if (name.EndsWith("-diff.png", StringComparison.Ordinal)) continue;
            var variant = name.EndsWith("-parts.png", StringComparison.Ordinal) ? "-parts.png" : name.EndsWith("-plain.png", StringComparison.Ordinal) ? "-plain.png" : null;
            if (sameFolder && variant is null) continue;
            var other = sameFolder ? Path.Combine(newDir, name.Replace(variant!, ".png", StringComparison.Ordinal)) : Path.Combine(newDir, name);
            if (!File.Exists(other)) continue;
            var a = Raylib.LoadImage(path);
            var b = Raylib.LoadImage(other);
            try
            {
                if (a.Width != b.Width || a.Height != b.Height)
                {
                    Console.WriteLine($"{name}: sizes differ ({a.Width}x{a.Height} and {b.Width}x{b.Height})");
                    continue;
                }
                Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
                Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
                var pa = (byte*)a.Data;
                var pb = (byte*)b.Data;
                long any = 0, visible = 0;
                var largest = 0;
                var shown = new List<string>();
                var n = a.Width * a.Height;
                for (var i = 0; i < n; i++)
                {
                    var d = 0;
                    for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]));
                    if (d == 0) continue;
                    any++;
                    if (d > 8) visible++;
                    largest = Math.Max(largest, d);
                    if (d > 8 && shown.Count < 12) shown.Add($"({i % a.Width},{i / a.Width})");
                    pb[i * 4] = 255; pb[i * 4 + 1] = 0; pb[i * 4 + 2] = 255;
                }
                Console.WriteLine($"{name}: {any} of {n} pixels differ ({100.0 * any / n:0.000} %), {visible} by more than 8 of 255, the most by {largest}{(shown.Count > 0 ? "; at " + string.Join(' ', shown) : "")}");
                Raylib.ExportImage(b, Path.Combine(newDir, Path.GetFileNameWithoutExtension(name) + "-diff.png"));
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
        return 0;
    }

    static void Shoot(string dir, string name, Action<Engine.Engine> build, int frames)
    {
        using var engine = new Engine.Engine(new EngineOptions { Seed = 7, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-shots-data") });
        var world = WorldRenderer.AddTo(engine);
        world.CanDraw = static () => true;
        var ui = UiRenderer.AddTo(engine);
        ui.CanDraw = static () => true;
        build(engine);
        var path = Path.Combine(dir, name + ".png");
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopWindow.ClearColor);
            engine.Frame(1f / 60f);
            if (i == frames - 1) ScreenCapture.Save(path);
            Raylib.EndDrawing();
        }
        if (_partByPart)
        {
            // The same frame again, time standing still, with every part drawn by itself as before figures were joined.
            world.GroupParts = false;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopWindow.ClearColor);
            engine.Frame(0f);
            ScreenCapture.Save(Path.Combine(dir, name + "-parts.png"));
            Raylib.EndDrawing();
            Console.WriteLine($"{name}: part by part, {world.LastDrawCalls} draw calls -> {Path.Combine(dir, name + "-parts.png")}");
            world.GroupParts = true;
        }
        if (_plain)
        {
            // The same frame again, time standing still, drawn as the game drew it before figures were joined and
            // before its cheaper shaders and sky.
            world.GroupParts = false;
            world.PlainDrawing = true;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopWindow.ClearColor);
            engine.Frame(0f);
            ScreenCapture.Save(Path.Combine(dir, name + "-plain.png"));
            Raylib.EndDrawing();
            Console.WriteLine($"{name}: the plain way, {world.LastDrawCalls} draw calls -> {Path.Combine(dir, name + "-plain.png")}");
            world.GroupParts = true;
            world.PlainDrawing = false;
        }
        if (_partByPart || _plain)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopWindow.ClearColor);
            engine.Frame(0f);
            ScreenCapture.Save(path);
            Raylib.EndDrawing();
        }
        var frame = RenderWorld.For(engine).BuildFrame(new Vector2(Width, Height));
        Console.WriteLine($"{name}: {Triangles(frame)} triangles in {frame.Opaque.Count + frame.Transparent.Count} meshes, {world.LastDrawCalls} draw calls -> {path}");
        if (_listMeshes)
            foreach (var g in frame.Opaque.Concat(frame.Transparent).GroupBy(d => d.Mesh.Name).OrderByDescending(g => g.Sum(d => d.Mesh.TriangleCount)).Take(25))
                Console.WriteLine($"    {g.Key,-28} {g.Count(),4} draws {g.Sum(d => d.Mesh.TriangleCount),7} triangles");
    }

    static void Time(bool msaa)
    {
        using var engine = new Engine.Engine(new EngineOptions { Seed = 7, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-shots-data") });
        var world = WorldRenderer.AddTo(engine);
        world.CanDraw = static () => true;
        var ui = UiRenderer.AddTo(engine);
        ui.CanDraw = static () => true;
        LevelScene.Build(engine);
        var times = new List<double>();
        for (var i = 0; i < 450; i++)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopWindow.ClearColor);
            engine.Frame(1f / 60f);
            Raylib.EndDrawing();
            if (i >= 150) times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        times.Sort();
        var frame = RenderWorld.For(engine).BuildFrame(new Vector2(Width, Height));
        Console.WriteLine($"assembled level ({(msaa ? "4x multisampled" : "single-sampled")} window): median frame {times[times.Count / 2]:0.00} ms, {Triangles(frame)} triangles in {frame.Opaque.Count + frame.Transparent.Count} meshes, {world.LastDrawCalls} draw calls");
    }

    /// <summary>Triangles in the meshes a frame draws.</summary>
    public static long Triangles(RenderFrame frame)
    {
        long n = 0;
        foreach (var d in frame.Opaque) n += d.Mesh.TriangleCount;
        foreach (var d in frame.Transparent) n += d.Mesh.TriangleCount;
        return n;
    }

    /// <summary>Figures in a 3×3 grid in front of the camera, each in one costume (or with one backpack, seen from behind).</summary>
    static void Lineup(Engine.Engine engine, int first, int count, bool fromBehind)
    {
        var settings = RenderWorld.For(engine).SettingsFor(engine.Scenes.ActiveScene);
        settings.FogEnabled = false;
        settings.SunDirection = new Vector3(0.35f, -0.8f, fromBehind ? 0.6f : -0.6f);
        settings.ShadowOpacity = 0f;
        settings.SunIntensity = 0.9f;
        settings.AmbientIntensity = 0.6f;
        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.SkyTop = new Color(0.55f, 0.75f, 1f);
        cam.SkyBottom = new Color(0.85f, 0.93f, 1f);
        // Figures face +Z: the camera looks at their faces from +Z, or at their backs from -Z.
        var z = fromBehind ? -10f : 10f;
        camGo.Transform.Position = new Vector3(0, 1.5f, z);
        camGo.Transform.Rotation = MathEx.LookRotation(new Vector3(0, -0.05f, -z));
        var skins = Enum.GetValues<SKIN>();
        var packs = Enum.GetValues<BACKPACK>().Where(b => b != BACKPACK.NONE).ToArray();
        for (var i = 0; i < count; i++)
        {
            var root = new GameObject($"Figure {i}");
            var col = i % 3 - 1;
            var row = i / 3;
            root.Transform.Position = new Vector3(col * 0.85f, 2.9f - row * 1.5f, 0);
            root.Transform.Rotation = MathEx.FromEuler(0, col * (fromBehind ? 25f : -25f), 0);
            root.Transform.LocalScale = new Vector3(1.25f);
            var rig = HumanoidRig.Build(root, dressed: true);
            SkinModels.Apply(rig, skins[(first + i) % skins.Length]);
            if (fromBehind) BackpackModels.Wear(rig, packs[(first + i) % packs.Length]);
            Dances.AddTo(root.AddComponent<Animator>());
        }
    }
}
