using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Gravlo.Desktop.Hosting;
using Gravlo.Desktop.Rendering;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;
using Raylib_cs;
using EngineColor = Gravlo.Engine.Color;
using Image = Gravlo.Engine.UI.Image;

namespace Gravlo.Bench;

/// <summary>
/// A full ordinary level (the game's own level 12 played by the autopilot as a replayable run, so every process with
/// the seed plays the same level; or <see cref="LevelScene"/> with --assembled) drawn at 540×960 through the engine,
/// beside a plain Raylib program drawing the same scene from fixed arrays: every figure part by part, the same
/// textures, shader, shadow and particle quads, and texts with the game's glyph padding and as many outline and shadow
/// copies as the game draws. The baseline photographs the level again before every frame it draws, so both sides draw
/// the same scene while the level plays on; each run prints both sides' meshes and triangles. Reports the median frame time of
/// each, their ratio, and the bytes the draw phase allocates a frame. A missed goal is a line; only a broken
/// measurement fails. Without a display it starts itself under xvfb-run.
/// </summary>
internal static unsafe class LevelDrawBench
{
    // The game's level frame beside plain Raylib drawing the same figures part by part.
    const double GoalRatio = 0.6;
    // With a crowd of 49 figures.
    const double GoalCrowdRatio = 0.5;
    const double GoalFrameMs = 1000.0 / 60.0;
    const double GoalEngineMs = 2.0;
    // The render size: 540×960 unless --size asks for another (1080x1920 needs a display that tall).
    static int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return BenchSupport.RerunUnderXvfb("level-draw", args);
        var runs = BenchSupport.ReadOption(args, "--runs", 5);
        // Short runs, so the game's frames stay close to the baseline's photograph of their run's start.
        var frames = BenchSupport.ReadOption(args, "--frames", 120);
        if (ReadSize(args) is { } size) (Width, Height) = size;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // As the game's window does: multisampled unless the display says beforehand that it draws in software.
        // --msaa asks for multisampling anyway (the 3D view then goes single-sampled through a picture), for comparison.
        bool msaa;
        using (var display = DisplayProbe.Open())
        {
            if (display.Problem is { } problem)
            {
                Console.Error.WriteLine($"level-draw: {problem}");
                return 1;
            }
            msaa = DesktopWindow.WantsMultisampling || args.Contains("--msaa");
            Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
            Raylib.InitWindow(Width, Height, "Gravlo level draw bench");
        }
        var renderer = DesktopWindow.ReadRenderer() ?? "unknown";
        // The game side draws as the game does on this renderer.
        DesktopWindow.Renderer = renderer;
        DesktopWindow.SingleSampledWorld = msaa && DesktopWindow.IsSoftwareRenderer(renderer);
        Raylib.SetTargetFPS(0);
        try
        {
            Console.WriteLine($"level-draw: renderer {renderer}, {(msaa ? "4x multisampled window" : "single-sampled window")}{(DesktopWindow.SingleSampledWorld ? ", the 3D view single-sampled through a picture" : "")}");
            // --assembled draws the level put together from the game's pieces instead of the game's own level.
            // --probe lists every frame whose draw phase allocated, and why.
            return Measure(runs, frames, args.Contains("--assembled"), args.Contains("--probe"), RealLevel.BotsOption(args), RealLevel.TypeOption(args));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    internal static (int, int)? ReadSize(string[] args)
    {
        var i = Array.IndexOf(args, "--size");
        if (i < 0 || i + 1 >= args.Length) return null;
        var parts = args[i + 1].Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0
            ? (w, h) : null;
    }

    /// <summary>
    /// Stamps the drawing thread's allocation counter and the clock when its turn in the draw order
    /// comes. One stamp says little by itself: the difference between two probes is the cost of
    /// whatever was drawn between them.
    /// </summary>
    sealed class AllocationProbe(int order) : IEngineSystem
    {
        public int Order => order;
        public long Bytes, Ticks;
        public void OnDraw()
        {
            Bytes = GC.GetAllocatedBytesForCurrentThread();
            Ticks = Stopwatch.GetTimestamp();
        }
    }

    static int Measure(int runs, int frames, bool assembled, bool probe, int? bots, string levelType)
    {
        using var level = assembled ? null : new RealLevel(window: true, bots: bots, type: levelType);
        using var own = assembled ? new Engine.Engine(new EngineOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-leveldraw") }) : null;
        var engine = level?.Engine ?? own!;
        var world = WorldRenderer.AddTo(engine);
        world.CanDraw = static () => true;
        var ui = UiRenderer.AddTo(engine);
        ui.CanDraw = static () => true;
        var before = new AllocationProbe(DrawOrder.World - 1);
        var after = new AllocationProbe(DrawOrder.Overlay + 1);
        var between = new AllocationProbe(DrawOrder.World + 1);
        engine.AddSystem(between);
        engine.AddSystem(before);
        engine.AddSystem(after);
        LevelScene? scene = null;
        string what;
        if (level is not null)
        {
            if (!level.RunUntilStarted(draw: true))
            {
                Console.WriteLine("  BROKEN: the level never started");
                return 1;
            }
            what = $"level {RealLevel.Level} ({levelType.ToUpperInvariant()}, {bots ?? 12} bots, autopilot, seed {RealLevel.DefaultSeed}, replayable)";
        }
        else
        {
            scene = LevelScene.Build(engine);
            what = "assembled level";
        }

        // Warm up: the count-down runs, the first hits land, particles reach their crowd, caches fill, the JIT settles.
        for (var i = 0; i < 120; i++) EngineFrame(engine);
        var rigs = EngineObject.FindObjectsOfType<Engine.Animation.HumanoidRig>();
        var figures = rigs.Count;
        var ragdolls = rigs.Count(r => r.IsRagdoll);
        var cubes = level?.Controller?.CurrentMap?.GameObject.GetComponentsInChildren<Game.Platform>().Count ?? scene!.Cubes.Count;
        var inv = CultureInfo.InvariantCulture;

        var ours = new List<double>();
        var plain = new List<double>();
        var ratios = new List<double>();
        var times = new double[frames];
        var drawTimes = new double[frames];
        var plainTimes = new double[frames];
        var drawMedians = new List<double>();
        long drawBytes = 0, frameBytes = 0, measured = 0, mostFrameBytes = 0;
        double mostFrameBytesMs = 0;
        int allocatingFrames = 0, uploadFrames = 0, worldFrames = 0, uploads = world.MeshUploads, textureUploads = world.TextureUploads, uiTextures = ui.TexturesOnGpu;
        var perRun = new List<string>();
        PlainLevelBaseline? baseline = null;
        int lastParticles = 0, lastTexts = 0, lastImages = 0;
        try
        {
            for (var r = 0; r < runs && Playing(level); r++)
            {
                // The baseline photographs the level again before every frame (untimed), so in each pair of frames
                // both sides draw the same scene; the meshes and triangles each drew are printed per run.
                var ui3 = UiSystem.For(engine).DrawList;
                if (baseline is null) baseline = new PlainLevelBaseline(RenderWorld.For(engine).BuildFrame(new Vector2(Width, Height)), ui3, ui.Fonts!);
                for (var i = 0; i < 20; i++) BaselineFrame(baseline);
                var n = 0;
                long meshes = 0, triangles = 0, plainMeshes = 0, plainTriangles = 0;
                for (var i = 0; i < frames && Playing(level); i++, n++)
                {
                    baseline.Photograph(RenderWorld.For(engine).BuildFrame(new Vector2(Width, Height)), ui3, ui.Fonts!);
                    plainMeshes += baseline.MeshCount;
                    plainTriangles += baseline.TriangleCount;
                    // One frame of each in turn, so both see the same load from whatever else the machine is doing.
                    var p0 = Stopwatch.GetTimestamp();
                    BaselineFrame(baseline);
                    plainTimes[i] = Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
                    var b0 = GC.GetAllocatedBytesForCurrentThread();
                    var t0 = Stopwatch.GetTimestamp();
                    EngineFrame(engine);
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    meshes += world.LastDrawCalls;
                    triangles += world.LastTriangles;
                    var allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
                    frameBytes += allocated;
                    if (allocated > mostFrameBytes) (mostFrameBytes, mostFrameBytesMs) = (allocated, times[i]);
                    var drawn = after.Bytes - before.Bytes;
                    drawBytes += drawn;
                    if (drawn > 0)
                    {
                        allocatingFrames++;
                        if (between.Bytes > before.Bytes) worldFrames++;
                        if (probe)
                            Console.WriteLine($"    frame {r}/{i}: draw phase {drawn} bytes, 3D view {between.Bytes - before.Bytes}, meshes uploaded {world.MeshUploads - uploads}, textures {world.TextureUploads - textureUploads}, interface textures {ui.TexturesOnGpu - uiTextures}");
                        if (world.MeshUploads != uploads || textureUploads != world.TextureUploads || uiTextures != ui.TexturesOnGpu) uploadFrames++;
                    }
                    uploads = world.MeshUploads;
                    textureUploads = world.TextureUploads;
                    uiTextures = ui.TexturesOnGpu;
                    drawTimes[i] = Stopwatch.GetElapsedTime(before.Ticks, after.Ticks).TotalMilliseconds;
                    measured++;
                }
                if (n == 0) break;
                (lastParticles, lastTexts, lastImages) = (baseline.ParticleCount, baseline.TextCount, baseline.ImageCount);
                var a = BenchSupport.Median(times.AsSpan(0, n).ToArray());
                var b = BenchSupport.Median(plainTimes.AsSpan(0, n).ToArray());
                ours.Add(a);
                plain.Add(b);
                ratios.Add(a / b);
                drawMedians.Add(BenchSupport.Median(drawTimes.AsSpan(0, n).ToArray()));
                perRun.Add(string.Create(inv, $"    run {r + 1}: {n} frames; game {(double)meshes / n:0} meshes {(double)triangles / n:0} triangles a frame, {a:0.000} ms; baseline {(double)plainMeshes / n:0} meshes {(double)plainTriangles / n:0} triangles a frame, {b:0.000} ms; ratio {a / b:0.00}x"));
            }
        }
        finally
        {
            baseline?.Dispose();
        }
        if (ours.Count == 0)
        {
            Console.WriteLine("  BROKEN: the level ended before a frame was timed");
            return 1;
        }

        // The same level, the engine frame without drawing: input, scripts, animation, physics, tweens, the play
        // screen's layout; nothing sent to the GPU and no buffer swap.
        world.CanDraw = static () => false;
        ui.CanDraw = static () => false;
        var bare = new List<double>();
        long bareBytes = 0;
        var bareRuns = Math.Min(runs, 3);
        var playingBefore = Playing(level);

        // Only frames of the level in play count: once it ends, the result screens photograph the winner into a
        // render target, which is drawing even here.
        var bareFrames = 0;
        for (var r = 0; r < bareRuns && Playing(level); r++)
        {
            var run = new List<double>(frames);
            for (var i = 0; i < frames && Playing(level); i++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                engine.Frame(1f / 60f);
                run.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                bareBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            bareFrames += run.Count;
            if (run.Count > 0) bare.Add(BenchSupport.Median(run));
        }
        world.CanDraw = static () => true;
        ui.CanDraw = static () => true;
        // Then, untimed (a listener costs time and allocates itself), what allocates in each: one listener at a time,
        // and only while the level is still played (the result screens after it are not steady play).
        var drawnSampler = new AllocProbe { On = true };
        for (var i = 0; i < frames; i++) EngineFrame(engine);
        drawnSampler.On = false;
        drawnSampler.Dispose();
        world.CanDraw = static () => false;
        ui.CanDraw = static () => false;
        var sampler = new AllocProbe { On = true };
        for (var i = 0; i < frames; i++) engine.Frame(1f / 60f);
        sampler.On = false;
        sampler.Dispose();
        world.CanDraw = static () => true;
        ui.CanDraw = static () => true;
        var stillPlaying = playingBefore && Playing(level);
        var playScreen = EngineObject.FindObjectOfType<Game.PlayScreen>() is { } ps && ps.GameObject.ActiveInHierarchy;

        var ratio = BenchSupport.Median(ratios);
        var frameMs = BenchSupport.Median(ours);
        var drawPerFrame = (double)drawBytes / measured;
        var framePerFrame = (double)frameBytes / measured;
        var goalRatio = bots >= 48 ? GoalCrowdRatio : GoalRatio;
        Console.WriteLine(string.Create(inv, $"  render size {Width}x{Height}, play screen {(playScreen ? "up" : "NOT up")}"));
        Console.WriteLine(string.Create(inv, $"  {what}: {cubes} cubes, {figures} figures ({ragdolls} ragdolls) after the warm-up, {lastParticles} particles, {lastTexts} texts, {lastImages} images in the last photograph; {ours.Count} runs of up to {frames} frames"));
        foreach (var line in perRun) Console.WriteLine(line);
        Console.WriteLine(string.Create(inv, $"  level frame            median {frameMs,8:0.000} ms  ({1000 / frameMs:0} fps; engine frame: animation, physics, interface, 3D and interface draw, swap)"));
        Console.WriteLine(string.Create(inv, $"    of which the draw phase (3D view and interface calls) median {BenchSupport.Median(drawMedians):0.000} ms"));
        Console.WriteLine(string.Create(inv, $"  plain Raylib baseline  median {BenchSupport.Median(plain),8:0.000} ms  (the game's scene photographed before every frame: figures part by part, textures, shader, shadows, particles, texts with the game's glyph padding and copies)"));
        Console.WriteLine(string.Create(inv, $"  ratio median of the runs {ratio:0.00}x ({string.Join(", ", ratios.Select(x => x.ToString("0.00", inv)))}; goal at most {goalRatio:0.0}x), frame goal {GoalFrameMs:0.0} ms; draw phase {drawPerFrame:0} bytes a frame, whole frame {framePerFrame:0} bytes a frame"));
        // A picture painted on the main thread mid-play shows here as one frame of hundreds of kilobytes, and a
        // stall the median hides.
        Console.WriteLine(string.Create(inv, $"    the most one frame allocated: {mostFrameBytes:N0} bytes, in a frame of {mostFrameBytesMs:0.0} ms"));
        if (bare.Count > 0)
        {
            var e = BenchSupport.Median(bare);
            Console.WriteLine(string.Create(inv, $"  engine frame without drawing median {e,8:0.000} ms  (goal under {GoalEngineMs:0.0} ms; {(double)bareBytes / Math.Max(1, bareFrames):0} bytes a frame over {bareFrames} frames of play; level {(stillPlaying ? "still running" : "over by the end")})"));
            if (e >= GoalEngineMs) Console.WriteLine("  goal missed: the engine frame without drawing");
        }
        else Console.WriteLine("  engine frame without drawing: not measured, the level ended during the drawn runs (fewer --runs or --frames measure it)");
        // What allocates, drawn and not (the runtime samples about one allocation per 100 KB).
        var sampledInPlay = stillPlaying && Playing(level);
        if (!sampledInPlay) Console.WriteLine("    (the level ended before or while what allocates was sampled: the samples below include its result screens)");
        foreach (var (name, probeOf) in new[] { ("drawn frames", drawnSampler), ("frames without drawing", sampler) })
        {
            Dictionary<string, int> types;
            lock (probeOf.Types) types = new(probeOf.Types);
            if (types.Count > 0) Console.WriteLine($"    what allocates in the {name} (runtime samples, about one per 100 KB):");
            foreach (var (type, n) in types.OrderByDescending(kv => kv.Value).Take(8))
                Console.WriteLine(string.Create(inv, $"      {n,4} samples  {type}"));
        }
        if (allocatingFrames > 0)
            Console.WriteLine(string.Create(inv, $"    the draw phase allocated in {allocatingFrames} of {measured} frames, {uploadFrames} of them uploading a new mesh or texture (one made while playing), {worldFrames} in the 3D view, the rest in the interface"));
        // Steady frames allocate nothing; a frame that uploads a mesh or texture made while playing (a knock-out
        // banner's picture, say) fills a cache once. A missed goal is a line; only a broken measurement fails.
        if (!double.IsFinite(ratio) || !double.IsFinite(frameMs))
        {
            Console.WriteLine("  BROKEN: a run measured nothing");
            return 1;
        }
        if (ratio > goalRatio) Console.WriteLine(string.Create(inv, $"  goal missed: ratio {ratio:0.00}x, goal at most {goalRatio:0.0}x"));
        if (frameMs > GoalFrameMs) Console.WriteLine(string.Create(inv, $"  goal missed: frame {frameMs:0.0} ms, goal {GoalFrameMs:0.0} ms"));
        if (allocatingFrames != uploadFrames) Console.WriteLine("  goal missed: the draw phase allocated in frames that uploaded nothing");
        if (ratio <= goalRatio && frameMs <= GoalFrameMs && allocatingFrames == uploadFrames && bare.Count > 0 && BenchSupport.Median(bare) < GoalEngineMs)
            Console.WriteLine("  goal met");
        return 0;
    }

    // The bench drives the engine itself, so it asks the level's controller for its verdict directly.
    static bool Playing(RealLevel? level) => level is null || level.Controller is { isGameStart: true, Outcome: null };

    /// <summary>
    /// One frame as the window shows it. DesktopWindow.CanDraw is true only between BeginDrawing
    /// and EndDrawing, and the step is a fixed 1/60 s however long the frame took, so a slow
    /// machine plays the same amount of level per frame.
    /// </summary>
    static void EngineFrame(Engine.Engine engine)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopWindow.ClearColor);
        DesktopWindow.CanDraw = true;
        engine.Frame(1f / 60f);
        DesktopWindow.CanDraw = false;
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Clears and swaps just as EngineFrame does, so that cost is in both medians and the ratio
    /// compares the work in between.
    /// </summary>
    static void BaselineFrame(PlainLevelBaseline baseline)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopWindow.ClearColor);
        baseline.Draw();
        Raylib.EndDrawing();
    }

    /// <summary>One frame of the level as bare Raylib calls from arrays: no engine, no scene, no frame description.</summary>
    sealed class PlainLevelBaseline : IDisposable
    {
        readonly LitShader _shader = new();
        readonly LitShader _solidShader = new(solid: true);
        readonly Raylib_cs.Material _solidMaterial;
        readonly GpuMeshCache _meshes = new();
        readonly GpuTextureCache _textures = new();
        readonly Raylib_cs.Material _material;
        readonly Raylib_cs.Texture2D _white, _atlas;
        Item[] _opaque, _transparent;
        (Vector3 Centre, float Radius, Raylib_cs.Color Color)[] _shadows;
        Vector4 _shadowUv;
        (Vector3 Position, float Size, float Rotation, Vector4 Uv, Raylib_cs.Color Color)[] _particles;
        (nint Text, Font Font, Vector2 Pos, float Size, Raylib_cs.Color Fill, Raylib_cs.Color Outline, Raylib_cs.Color Shadow, float Width, Vector2 ShadowOffset, int ShadowCopies, int OutlineCopies)[] _texts;
        (Raylib_cs.Texture2D Tex, Rectangle Src, Rectangle Dst, NPatchInfo? Patch, Raylib_cs.Color Color, int TextsBefore)[] _images;
        Camera3D _camera;
        Matrix4x4 _view, _projection;
        Vector3 _right, _up, _camPos;
        RenderSettings _settings;
        Raylib_cs.Color _skyTop, _skyBottom;

        /// <summary>
        /// Surface packs four values for the shader: X is 1 when lit, Y the rim, Z 1 when textured,
        /// W 1 when double-sided. World is already transposed for Raylib.
        /// </summary>
        readonly record struct Item(Raylib_cs.Mesh Mesh, Raylib_cs.Texture2D Texture, bool Textured, Matrix4x4 World, Vector4 Color, Vector3 Emission, Vector4 Surface, Vector4 Uv);

        public int ParticleCount => _particles.Length;
        public int MeshCount => _opaque.Length + _transparent.Length;
        public long TriangleCount { get; private set; }
        public int TextCount => _texts.Length;
        public int ImageCount => _images.Length;

        public PlainLevelBaseline(RenderFrame frame, UiDrawList ui, UiFontSet fonts)
        {
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            _solidMaterial = Raylib.LoadMaterialDefault();
            _solidMaterial.Shader = _solidShader.Shader;
            _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _atlas = _textures.Get(ParticleAtlas.Create());
            Photograph(frame, ui, fonts);
        }

        /// <summary>Takes the scene as the frame and the interface describe it now (the GPU copies of meshes and textures are kept).</summary>
        [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_opaque), nameof(_transparent), nameof(_shadows), nameof(_particles), nameof(_texts), nameof(_images), nameof(_settings))]
        public void Photograph(RenderFrame frame, UiDrawList ui, UiFontSet fonts)
        {
            if (_texts is not null) foreach (var t in _texts) Marshal.FreeHGlobal(t.Text);
            _opaque = frame.Opaque.Select(Copy).ToArray();
            _transparent = frame.Transparent.Select(Copy).ToArray();
            var s = frame.Settings;
            var (sr, sg, sb, _) = s.ShadowColor.ToBytes();
            _shadows = frame.Shadows.Select(sh => (sh.Center + new Vector3(0, 0.015f, 0), sh.Radius,
                new Raylib_cs.Color(sr, sg, sb, (byte)Math.Clamp((int)(sh.Alpha * (1f - s.FogAmount(Vector3.Distance(sh.Center, frame.CameraPosition))) * 255f), 0, 255)))).ToArray();
            _shadowUv = ParticleAtlas.Uv(ParticleAtlas.ShadowCell);
            var particles = new List<(Vector3, float, float, Vector4, Raylib_cs.Color)>();
            foreach (var batch in frame.Particles)
            {
                var e = batch.Emitter;
                var uv = ParticleAtlas.Uv(ParticleAtlas.CellOf(e.Shape));
                foreach (var p in e.Particles)
                {
                    var (r, g, bl, a) = e.ColorOf(p).ToBytes();
                    var pos = batch.World.IsIdentity ? p.Position : Vector3.Transform(p.Position, batch.World);
                    particles.Add((pos, e.SizeOf(p) * 0.5f, p.Rotation * MathEx.Deg2Rad, uv, new Raylib_cs.Color(r, g, bl, a)));
                }
            }
            _particles = particles.ToArray();
            var texts = new List<(nint, Font, Vector2, float, Raylib_cs.Color, Raylib_cs.Color, Raylib_cs.Color, float, Vector2, int, int)>();
            var images = new List<(Raylib_cs.Texture2D, Rectangle, Rectangle, NPatchInfo?, Raylib_cs.Color, int)>();
            foreach (var item in ui.Items)
            {
                if (item.Graphic is Image { Sprite: { } sprite })
                {
                    var screen = item.ScreenRect;
                    var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
                    NPatchInfo? patch = sprite.Border == Vector4.Zero ? null : new NPatchInfo
                    {
                        Source = src, Left = (int)sprite.Border.X, Top = (int)sprite.Border.W, Right = (int)sprite.Border.Z, Bottom = (int)sprite.Border.Y,
                        Layout = NPatchLayout.NinePatch,
                    };
                    images.Add((_textures.Get(sprite.Texture), src, new Rectangle(screen.X, screen.Y, screen.Width, screen.Height), patch, Rl(item.Color), texts.Count));
                    continue;
                }
                if (item.Graphic is not Label label || label.Layout.GlyphCount == 0) continue;
                var px = label.Layout.FontSize * item.PixelScale;
                var g0 = label.Layout.Glyphs[0];
                var pos = Vector2.Transform(new Vector2(item.Rect.X + g0.X, item.Rect.Y + g0.Y), item.Matrix);
                var bytes = System.Text.Encoding.UTF8.GetBytes(label.Text + "\0");
                var mem = Marshal.AllocHGlobal(bytes.Length);
                Marshal.Copy(bytes, 0, mem, bytes.Length);
                // Raylib draws a glyph with the font's whole atlas padding around it; the game keeps only the four
                // pixels filtering needs, so the baseline's copy of the font says the same.
                var font = fonts.Pick(px);
                font.GlyphPadding = Math.Min(GlyphMargin, font.GlyphPadding);
                // As many copies as the game draws: a drop shadow in the outline's shape (one copy without an
                // outline), and four outline copies for a hairline, eight otherwise.
                var hasShadow = label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0;
                var hasOutline = label.OutlineWidth > 0;
                var shadowCopies = !hasShadow ? 0 : hasOutline ? 8 : 1;
                var outlineCopies = !hasOutline ? 0 : label.OutlineWidth * item.PixelScale < 1.5f ? 4 : 8;
                texts.Add((mem, font, pos, px, Rl(item.Color), Rl(label.OutlineColor), Rl(label.ShadowColor),
                    label.OutlineWidth * item.PixelScale, label.ShadowOffset * item.PixelScale, shadowCopies, outlineCopies));
            }
            _texts = texts.ToArray();
            _images = images.ToArray();
            _camPos = frame.CameraPosition;
            _camera = new Camera3D(frame.CameraPosition, frame.CameraPosition + frame.CameraForward, frame.CameraUp, frame.Camera!.FieldOfView, CameraProjection.Perspective);
            _view = Matrix4x4.Transpose(frame.View);
            _projection = Matrix4x4.Transpose(frame.Projection);
            _right = frame.CameraRight;
            _up = frame.CameraUp;
            _settings = frame.Settings;
            _skyTop = Rl(frame.SkyTop);
            _skyBottom = Rl(frame.SkyBottom);
            TriangleCount = LookShots.Triangles(frame);
        }

        /// <summary>
        /// The mesh and texture caches do the uploading, so meshes or textures that several items
        /// share can be looked up again. An untextured item gets the white texture and a 0 in
        /// Surface.Z.
        /// </summary>
        Item Copy(DrawItem d)
        {
            var textured = d.Texture is not null;
            return new Item(_meshes.Get(d.Mesh), textured ? _textures.Get(d.Texture!) : _white, textured, Matrix4x4.Transpose(d.World), d.Color.ToVector4(),
                new Vector3(d.Emission.R, d.Emission.G, d.Emission.B), new Vector4(d.Lit ? 1f : 0f, d.Rim, textured ? 1f : 0f, d.DoubleSided ? 1f : 0f), d.UvRect);
        }

        static Raylib_cs.Color Rl(EngineColor c)
        {
            var (r, g, b, a) = c.ToBytes();
            return new Raylib_cs.Color(r, g, b, a);
        }

        /// <summary>
        /// Drops the alpha, as the scene's light and fog colours go to the shader as three floats.
        /// </summary>
        static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

        RenderTexture2D _target;
        /// <summary>
        /// The target is a struct and cannot be null, so this flag tells Draw whether to make it
        /// and Dispose whether to unload it.
        /// </summary>
        bool _hasTarget;

        public void Draw()
        {
            // Single-sampled into a picture when the game does the same (a software renderer), so both draw alike.
            var offscreen = DesktopWindow.SingleSampledWorld;
            if (offscreen)
            {
                // Made on the first Draw, which falls in the warm-up, and kept from then on.
                if (!_hasTarget)
                {
                    _target = Raylib.LoadRenderTexture(Width, Height);
                    _hasTarget = true;
                }
                Raylib.BeginTextureMode(_target);
                Raylib.ClearBackground(_skyBottom);
            }
            Draw3D();
            if (offscreen)
            {
                Raylib.EndTextureMode();
                // The negative source height turns the picture over, since a render texture is
                // stored bottom row first.
                Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            // Drawn after the 3D picture is on the window, so the interface lies on top and does
            // not pass through the render target.
            DrawInterface();
        }

        /// <summary>
        /// The order matters: sky, opaque meshes that fill the depth buffer, then shadows,
        /// transparent meshes and particles, which are tested against that depth but do not write
        /// to it.
        /// </summary>
        void Draw3D()
        {
            Raylib.DrawRectangleGradientV(0, 0, Width, Height, _skyTop, _skyBottom);
            Raylib.BeginMode3D(_camera);
            // BeginMode3D loads matrices of its own from the camera, so the captured pair has to
            // be set after it.
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            var s = _settings;
            // Uniforms belong to one shader program, so the opaque and the transparent shader each
            // need the scene's light and fog.
            foreach (var shader in new[] { _shader, _solidShader })
                shader.SetScene(s.SunDirection, Rgb(s.SunColor) * s.SunIntensity, Rgb(s.SkyLight) * s.AmbientIntensity, Rgb(s.GroundLight) * s.AmbientIntensity,
                    new Vector4(Rgb(s.RimColor), s.RimStrength), Rgb(s.FogColor), new Vector2(s.FogStart, s.FogEnd), _camPos);
            foreach (ref readonly var d in _opaque.AsSpan()) DrawMesh(in d, _solidShader, _solidMaterial);
            // Stays off until the particles are drawn, so overlapping see-through surfaces do not
            // cut holes in one another.
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(_atlas.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var (c, r, color) in _shadows)
            {
                // Flushes the batch first when four more vertices would not fit, so no quad is
                // split over two batches.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(_shadowUv.X, _shadowUv.Y); Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
                Rlgl.TexCoord2f(_shadowUv.X, _shadowUv.W); Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
                Rlgl.TexCoord2f(_shadowUv.Z, _shadowUv.W); Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
                Rlgl.TexCoord2f(_shadowUv.Z, _shadowUv.Y); Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Quads wait in Raylib's batch while DrawMesh draws at once. Without this flush the
            // shadows would land after the transparent meshes.
            Rlgl.DrawRenderBatchActive();
            foreach (ref readonly var d in _transparent.AsSpan())
            {
                // Surface.W is the double-sided flag. Culling is turned back on right after the
                // mesh, so the next item starts from the usual state.
                if (d.Surface.W > 0.5f) Rlgl.DisableBackfaceCulling();
                DrawMesh(in d, _shader, _material);
                if (d.Surface.W > 0.5f) Rlgl.EnableBackfaceCulling();
            }
            Rlgl.SetTexture(_atlas.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var (p, size, rot, uv, c) in _particles)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var (sin, cos) = MathF.SinCos(rot);
                // Turns the camera's right and up axes by the particle's angle, so the quad faces
                // the camera. With no rotation and a half size of 0.5, q0 lies 0.5 left of and 0.5
                // below the centre, and q2 as far right and above.
                var ax = (_right * cos + _up * sin) * size;
                var ay = (_up * cos - _right * sin) * size;
                var q0 = p - ax - ay;
                var q1 = p + ax - ay;
                var q2 = p + ax + ay;
                var q3 = p - ax + ay;
                // The lower corners take uv.W and the upper ones uv.Y, as the picture's rows run
                // downwards.
                Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(q0.X, q0.Y, q0.Z);
                Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(q1.X, q1.Y, q1.Z);
                Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(q2.X, q2.Y, q2.Z);
                Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(q3.X, q3.Y, q3.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Has to come before the depth mask is enabled, or the waiting particles would be
            // drawn with depth writing on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }

        void DrawInterface()
        {
            var next = 0;
            for (var t = 0; t <= _texts.Length; t++)
            {
                // Images and texts in the interface's own order.
                for (; next < _images.Length && _images[next].TextsBefore == t; next++)
                {
                    var (tex, src, dst, patch, color, _) = _images[next];
                    if (patch is { } p) Raylib.DrawTextureNPatch(tex, p, dst, Vector2.Zero, 0, color);
                    else Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
                }
                if (t == _texts.Length) break;
                var (text, font, pos, size, fill, outline, shadow, w, drop, shadows, outlines) = _texts[t];
                // The drop shadow, the outline of offset copies, then the fill, as the interface draws them when it
                // draws copies (the axis directions first, as a hairline outline uses only those).
                if (shadows == 1) Raylib.DrawTextEx(font, (sbyte*)text, pos + drop, size, 0, shadow);
                else for (var k = 0; k < shadows; k++) Raylib.DrawTextEx(font, (sbyte*)text, pos + drop + Offset(k) * w, size, 0, shadow);
                for (var k = 0; k < outlines; k++) Raylib.DrawTextEx(font, (sbyte*)text, pos + Offset(k) * w, size, 0, outline);
                Raylib.DrawTextEx(font, (sbyte*)text, pos, size, 0, fill);
            }
        }

        static void DrawMesh(in Item d, LitShader shader, Raylib_cs.Material material)
        {
            // Maps is a pointer, so this writes to the material's shared map even though the
            // struct came by value. Each item therefore has to set its texture before drawing.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            shader.SetSurface(d.Color, d.Emission, Vector4.Zero, d.Surface, d.Uv);
            Raylib.DrawMesh(d.Mesh, material, d.World);
        }

        static readonly Vector2[] Directions =
        [
            new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
            new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
        ];

        static Vector2 Offset(int k) => Directions[k];

        // The atlas pixels kept around a glyph for filtering.
        const int GlyphMargin = 4;

        /// <summary>
        /// Must run while the window is open, because the caches, shaders and render target release
        /// GPU objects. The text pointers are dead afterwards, so Draw may not be called again.
        /// </summary>
        public void Dispose()
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            foreach (var t in _texts) Marshal.FreeHGlobal(t.Text);
            _meshes.Dispose();
            _textures.Dispose();
            _shader.Dispose();
            _solidShader.Dispose();
        }
    }
}
