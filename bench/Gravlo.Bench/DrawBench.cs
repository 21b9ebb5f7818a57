using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Desktop.Galleries;
using Gravlo.Desktop.Rendering;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// Draws the world gallery enlarged (100 cubes, 16 animated, dressed humanoid rigs idling, running and dancing, about
/// 200 live particles) in a
/// 540×960 window, beside a plain Raylib program replaying the same meshes, shader and particle quads from fixed
/// arrays. Reports the median frame time of each, their ratio, the bytes the draw path allocated a frame (and, for
/// reference, the whole engine frame) and how many times each mesh was uploaded. Measured in a window without
/// multisampling and in one with the game's 4x multisampling (see <see cref="BenchWindow"/>).
/// </summary>
public static class DrawBench
{
    const double GoalRatio = 1.3;
    const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 5);
        var frames = ReadOption(args, "--frames", 240);
        return BenchWindow.Run("draw", args, Width, Height, () => Measure(runs, frames));
    }

    sealed class AllocationProbe(int order) : IEngineSystem
    {
        public int Order => order;
        public long Bytes;
        public void OnDraw() => Bytes = GC.GetAllocatedBytesForCurrentThread();
    }

    static int Measure(int runs, int frames)
    {
        using var engine = new Engine.Engine(new EngineOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-drawbench") });
        var scene = WorldGallery.Populate(engine, new WorldGalleryLayout { Grid = 10, Figures = 16, ConfettiRate = 105f, Director = false });
        // Pulled back, so most of the bigger floor is in view rather than culled.
        scene.FollowView.FramingDistance = 30f;
        var settings = RenderWorld.For(engine).SettingsFor(engine.Scenes.ActiveScene);
        settings.FogStart = 30f;
        settings.FogEnd = 70f;
        var renderer = WorldRenderer.AddTo(engine);
        renderer.CanDraw = static () => true;
        var before = new AllocationProbe(DrawOrderWorld - 1);
        var after = new AllocationProbe(DrawOrderWorld + 1);
        engine.AddSystem(before);
        engine.AddSystem(after);

        // Warm up: particles reach their steady crowd, caches fill, the JIT settles.
        for (var i = 0; i < 180; i++) EngineFrame(engine);
        var world = RenderWorld.For(engine);
        var frame = world.BuildFrame(new Vector2(Width, Height));
        var live = world.ParticleCount;
        var parts = frame.Opaque.Count;
        using var baseline = new PlainRaylibBaseline(frame);
        using var textures = new GpuTextureCache();
        var atlas = textures.Get(ParticleAtlas.Create());
        for (var i = 0; i < 60; i++) BaselineFrame(baseline, atlas);
        var uploadsBefore = renderer.MeshUploads;

        var engineMedians = new List<double>();
        var baseMedians = new List<double>();
        long drawBytes = 0;
        long drawFrames = 0;
        long frameBytes = 0;
        var times = new double[frames];
        void MeasureOurs()
        {
            for (var i = 0; i < frames; i++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                EngineFrame(engine);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                frameBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                drawBytes += after.Bytes - before.Bytes;
                drawFrames++;
            }
            engineMedians.Add(Median(times));
        }
        void MeasurePlain()
        {
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                BaselineFrame(baseline, atlas);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            baseMedians.Add(Median(times));
        }
        for (var r = 0; r < runs; r++)
        {
            // Every other run measures the baseline first, so neither side is always the one that goes first.
            if (r % 2 == 0) { MeasureOurs(); MeasurePlain(); }
            else { MeasurePlain(); MeasureOurs(); }
        }

        var ours = Median(engineMedians.ToArray());
        var plain = Median(baseMedians.ToArray());
        var ratio = ours / plain;
        var bytesPerFrame = (double)drawBytes / Math.Max(1, drawFrames);
        var frameBytesPerFrame = (double)frameBytes / Math.Max(1, drawFrames);
        var reuploads = renderer.MeshUploads - uploadsBefore;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"draw: {scene.Floor.Count} cubes, {scene.Figures.Count} figures, {parts} meshes drawn, {live} live particles, {Width}x{Height}, {runs} runs of {frames} frames"));
        Console.WriteLine(string.Create(inv, $"  world gallery frame   median {ours,8:0.000} ms   (engine frame + 3D draw + swap)"));
        Console.WriteLine(string.Create(inv, $"  plain Raylib baseline median {plain,8:0.000} ms   ({baseline.DrawCount} meshes, {baseline.ParticleCount} particles, same shader)"));
        Console.WriteLine(string.Create(inv, $"  ratio {ratio:0.00}x (goal within {GoalRatio:0.0}x)   draw path {bytesPerFrame:0} bytes a frame   meshes on the card {renderer.MeshesOnGpu}, uploaded {uploadsBefore} times, re-uploaded {reuploads} times while measuring"));
        Console.WriteLine(string.Create(inv, $"  whole engine frame (animation, physics, particles, draw) {frameBytesPerFrame:0} bytes a frame"));
        var ok = ratio <= GoalRatio && bytesPerFrame < 1 && reuploads == 0 && uploadsBefore == renderer.MeshesOnGpu;
        Console.WriteLine(ok ? "  goal met" : "  goal missed");
        return BenchSupport.Measured(ours, plain);
    }

    const int DrawOrderWorld = Desktop.Hosting.DrawOrder.World;

    static void EngineFrame(Engine.Engine engine)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        engine.Frame(1f / 60f);
        Raylib.EndDrawing();
    }

    static void BaselineFrame(PlainRaylibBaseline baseline, Raylib_cs.Texture2D atlas)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        baseline.Draw(atlas);
        Raylib.EndDrawing();
    }
}
