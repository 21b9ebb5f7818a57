using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.UI;
using Gravlo.Game;
using Raylib_cs;
using Image = Gravlo.Engine.UI.Image;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// The interface under load: a panel of 300 elements (100 buttons on 9-sliced panels, 100 icons, 100 outlined labels),
/// first laid out and hit-tested headless with the pointer moving, then drawn at 540x960 in a window beside a plain
/// Raylib program drawing the same rectangles and texts from fixed arrays, grouped by texture (the headline ratio) and
/// in the interface's own order. The
/// interface is also measured the old way (every label glyph by glyph, outlines as offset copies, strictly in list order) for before and after. The
/// window is measured without multisampling and with the game's 4x (see <see cref="BenchWindow"/>).
/// </summary>
internal static unsafe class UiBench
{
    const double GoalRatio = 1.3;
    const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 5);
        var frames = ReadOption(args, "--frames", 240);
        // The headless half once, in the first process; the drawn half once for each kind of window.
        var code = BenchWindow.IsChild(args) ? 0 : Headless(runs, frames);
        return code | BenchWindow.Run("ui", args, Width, Height, () => Windowed(runs, frames));
    }

    /// <summary>Ten columns of ten cells, each a button with an icon and a label.</summary>
    static void BuildPanel()
    {
        var canvas = UiFactory.CreateCanvas("Bench");
        var grid = UiFactory.CreateRect("Grid", canvas.Transform);
        grid.Stretch(20);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 184);
        g.Spacing = new Vector2 (4, 4);
        g.Columns = 10;
        string[] icons = [Icons.Coin, Icons.Gem, Icons.Star, Icons.Gift, Icons.Crown];
        for (var i = 0; i < 100; i++)
        {
            var cell = UiFactory.CreatePanel($"Cell{i}", grid.Transform, UiPalette.Button(i % 2 == 0 ? UiPalette.Blue : UiPalette.Orange) with { Radius = 24 }, new Vector2(100, 184));
            cell.GameObject.AddComponent<Button>();
            var icon = Icons.Create("Icon", cell.Transform, icons[i % icons.Length], 80);
            icon.RectTransform.AnchoredPosition = new Vector2(0, -30);
            var label = UiFactory.CreateLabel("Label", cell.Transform, $"{i * 25}", 34, new Vector2(96, 50));
            label.RectTransform.AnchoredPosition = new Vector2(0, 50);
        }
    }

    /// <summary>
    /// Runs frames until the JIT has settled: optimised code is compiled in the background once no new code has been
    /// compiled for a moment, so frames alone can keep measuring unoptimised code.
    /// </summary>
    static void WarmUp(Action<int> frame)
    {
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 300; i++) frame(i);
            Thread.Sleep(200);
        }
    }

    static Vector2 PointerAt(int frame) => new(20 + frame * 37 % (Width - 40), 20 + frame * 53 % (Height - 40));

    static int Headless(int runs, int frames)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-uibench") });
        var ui = UiSystem.For(host.Engine);
        ui.ScreenSize = new Vector2(Width, Height);
        BuildPanel();
        WarmUp(i => Step(host, i));
        var medians = new List<double>();
        var times = new double[frames];
        long bytes = 0;
        for (var r = 0; r < runs; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Step(host, i);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            medians.Add(Median(times));
        }
        var perFrame = bytes / (double)(runs * frames);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"ui: 300 elements ({ui.DrawList.Count} drawn), {runs} runs of {frames} frames"));
        Console.WriteLine(string.Create(inv, $"  headless layout + hit test   median {Median(medians.ToArray()),8:0.0} us a frame   {perFrame:0} bytes a frame"));
        if (perFrame >= 1) Console.WriteLine("  goal missed: the headless frame allocates");
        return medians.Count > 0 && double.IsFinite(Median(medians.ToArray())) ? 0 : 1;
    }

    static void Step(HeadlessHost host, int frame)
    {
        // Presses now and then, so buttons animate as well.
        host.Input.SetPointer(PointerAt(frame), frame % 40 < 6);
        host.Step();
    }

    static int Windowed(int runs, int frames)
    {
        using var engine = new Engine.Engine(new EngineOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-uibench") });
        var renderer = UiRenderer.AddTo(engine);
        renderer.CanDraw = static () => true;
        var ui = UiSystem.For(engine);
        BuildPanel();
        WarmUp(i => Frame(engine, i));
        WarmUp(i => OldWayFrame(engine, renderer, i));
        WarmUp(i => WayFrame(engine, renderer, i, onePass: !renderer.SinglePassText));
        using var baseline = new PlainUiBaseline(ui.DrawList, renderer.Fonts!);
        for (var i = 0; i < 60; i++) BaselineFrame(baseline, grouped: false);
        for (var i = 0; i < 60; i++) BaselineFrame(baseline, grouped: true);

        var ours = new List<double>();
        var oldWay = new List<double>();
        var copiesGrouped = new List<double>();
        var onePassGrouped = new List<double>();
        var chosen = renderer.SinglePassText;
        var plain = new List<double>();
        var grouped = new List<double>();
        // What the renderer asks of the card each way (the same every frame of this panel).
        var statsOld = DrawStats(engine, renderer, singlePass: false);
        var statsNew = DrawStats(engine, renderer, singlePass: true);
        var statsCopies = DrawStats(engine, renderer, singlePass: false, grouped: true);
        var times = new double[frames];
        long bytes = 0;
        // Returns the bytes the frames allocated (the median's own copy is counted apart).
        long Measure(Action<int> frame, List<double> into)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                frame(i);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            into.Add(Median(times));
            return allocated;
        }
        (Action<int> Frame, List<double> Into)[] ways =
        [
            (i => Frame(engine, i), ours),
            (i => OldWayFrame(engine, renderer, i), oldWay),
            (i => WayFrame(engine, renderer, i, onePass: false), copiesGrouped),
            (i => WayFrame(engine, renderer, i, onePass: true), onePassGrouped),
            (_ => BaselineFrame(baseline, grouped: false), plain),
            (_ => BaselineFrame(baseline, grouped: true), grouped),
        ];
        for (var r = 0; r < runs; r++)
        {
            // Each run takes the three in a different order, so none is always measured first or last.
            for (var k = 0; k < ways.Length; k++)
            {
                var (frame, into) = ways[(r + k) % ways.Length];
                var allocated = Measure(frame, into);
                if (into == ours) bytes += allocated;
            }
        }
        var a = Median(ours.ToArray());
        var o = Median(oldWay.ToArray());
        var cg = Median(copiesGrouped.ToArray());
        var og = Median(onePassGrouped.ToArray());
        var b = Median(plain.ToArray());
        var g = Median(grouped.ToArray());
        // The headline is against the plain program that groups its draws by texture, the best plain Raylib does
        // with these draws; the list-order baseline is beside it.
        var ratio = a / g;
        var perFrame = bytes / (double)(runs * frames);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"  drawn at {Width}x{Height}          median {a,8:0.000} ms a frame   {perFrame:0} bytes a frame (engine frame + interface draw + swap)"));
        Console.WriteLine(string.Create(inv, $"  the old way (copies, list order) median {o,8:0.000} ms a frame   (the renderer's choice wins {o - a:0.000} ms, {(o - a) / o:0%})"));
        Console.WriteLine(string.Create(inv, $"  outlines as copies, grouped by texture   median {cg,8:0.000} ms a frame{(chosen ? "" : "   (the renderer's choice here)")}"));
        Console.WriteLine(string.Create(inv, $"  outlines in one pass, grouped by texture median {og,8:0.000} ms a frame{(chosen ? "   (the renderer's choice here)" : "")}"));
        Console.WriteLine(string.Create(inv, $"  batches a frame: {statsOld.Batches} the old way ({statsOld.Changes} texture changes), {statsCopies.Batches} grouped with copies, {statsNew.Batches} grouped in one pass ({statsNew.Changes} texture/shader/clip changes, {statsNew.UniformChanges} text looks, {statsNew.ShaderChanges} shader switches)"));
        Console.WriteLine(string.Create(inv, $"  plain Raylib, same order     median {b,8:0.000} ms a frame   ({baseline.Quads} textured rectangles, {baseline.Texts} text draws, {baseline.Switches(grouped: false)} texture switches)"));
        Console.WriteLine(string.Create(inv, $"  plain Raylib, by texture     median {g,8:0.000} ms a frame   ({baseline.Switches(grouped: true)} texture switches): grouping by texture would win {b - g:0.000} ms a frame ({(b - g) / b:0%})"));
        var ok = ratio <= GoalRatio && perFrame < 1;
        Console.WriteLine(string.Create(inv, $"  ratio {ratio:0.00}x against plain Raylib by texture (goal within {GoalRatio:0.0}x; {a / b:0.00}x against the same order) {(ok ? "goal met" : "goal missed")}"));
        // A missed goal is a line; only a broken measurement fails.
        return double.IsFinite(ratio) ? 0 : 1;
    }

    static void Frame(Engine.Engine engine, int frame)
    {
        engine.Input.SetPointer(PointerAt(frame), frame % 40 < 6);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        engine.Frame(1f / 60f);
        Raylib.EndDrawing();
    }

    static void OldWayFrame(Engine.Engine engine, UiRenderer renderer, int frame)
    {
        var was = renderer.SinglePassText;
        renderer.SinglePassText = false;
        renderer.GroupBatches = false;
        renderer.CacheLabels = false;
        try
        {
            Frame(engine, frame);
        }
        finally
        {
            renderer.SinglePassText = was;
            renderer.GroupBatches = true;
            renderer.CacheLabels = true;
        }
    }

    static void WayFrame(Engine.Engine engine, UiRenderer renderer, int frame, bool onePass)
    {
        var was = renderer.SinglePassText;
        renderer.SinglePassText = onePass;
        try
        {
            Frame(engine, frame);
        }
        finally
        {
            renderer.SinglePassText = was;
        }
    }

    static UiDrawStats DrawStats(Engine.Engine engine, UiRenderer renderer, bool singlePass, bool grouped = false)
    {
        if (singlePass || grouped) WayFrame(engine, renderer, 0, singlePass);
        else OldWayFrame(engine, renderer, 0);
        return renderer.LastStats;
    }

    static void BaselineFrame(PlainUiBaseline baseline, bool grouped)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        baseline.Draw(grouped);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The same rectangles and texts as one interface frame, as bare Raylib calls from arrays: either in the draw
    /// list's order (images and texts interleaved, as the interface draws them) or grouped by texture.
    /// </summary>
    sealed class PlainUiBaseline : IDisposable
    {
        readonly (Raylib_cs.Texture2D Tex, Rectangle Src, Rectangle Dst, NPatchInfo? Patch, Raylib_cs.Color Color)[] _quads;
        readonly (nint Text, Font Font, Vector2 Pos, float Size, Raylib_cs.Color Color, Raylib_cs.Color Outline)[] _texts;
        /// <summary>Draws in list order: a quad's index, or a text's index as ~index.</summary>
        readonly int[] _inOrder;
        /// <summary>The same draws, sorted by the texture each samples (stable, so ties keep list order).</summary>
        readonly int[] _byTexture;
        readonly UiTextureCacheHandle _cache = new();

        public int Quads => _quads.Length;
        public int Texts => _texts.Length * 17;

        // The plain program loads its fonts as Raylib does by default (four pixels around each glyph), mipmapped like
        // the game's; the game's own atlases leave more room for the one-pass outline.
        readonly Font[] _plainFonts;

        Font PlainFont(float px)
        {
            foreach (var f in _plainFonts)
                if (f.BaseSize >= px * 0.95f) return f;
            return _plainFonts[^1];
        }

        public PlainUiBaseline(UiDrawList list, UiFontSet fonts)
        {
            _plainFonts = fonts.Path is null
                ? [Raylib.GetFontDefault()]
                : Array.ConvertAll(UiFontSet.Bands, band =>
                {
                    var f = Raylib.LoadFontEx(fonts.Path, band, null, 0);
                    Raylib.GenTextureMipmaps(ref f.Texture);
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    return f;
                });
            var quads = new List<(Raylib_cs.Texture2D, Rectangle, Rectangle, NPatchInfo?, Raylib_cs.Color)>();
            var texts = new List<(nint, Font, Vector2, float, Raylib_cs.Color, Raylib_cs.Color)>();
            var order = new List<int>();
            foreach (var item in list.Items)
            {
                var (r, g, bl, a) = item.Color.ToBytes();
                var color = new Raylib_cs.Color(r, g, bl, a);
                var s = item.ScreenRect;
                var dst = new Rectangle(s.X, s.Y, s.Width, s.Height);
                if (item.Graphic is Image { Sprite: { } sprite })
                {
                    var tex = _cache.Get(sprite.Texture);
                    var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
                    NPatchInfo? patch = sprite.Border == Vector4.Zero ? null : new NPatchInfo
                    {
                        Source = src, Left = (int)sprite.Border.X, Top = (int)sprite.Border.W, Right = (int)sprite.Border.Z, Bottom = (int)sprite.Border.Y,
                        Layout = NPatchLayout.NinePatch,
                    };
                    order.Add(quads.Count);
                    quads.Add((tex, src, dst, patch, color));
                }
                else if (item.Graphic is Label label)
                {
                    var px = label.Layout.FontSize * item.PixelScale;
                    var glyph0 = label.Layout.Glyphs[0];
                    var pos = Vector2.Transform(new Vector2(item.Rect.X + glyph0.X, item.Rect.Y + glyph0.Y), item.Matrix);
                    var bytes = System.Text.Encoding.UTF8.GetBytes(label.Text + "\0");
                    var mem = System.Runtime.InteropServices.Marshal.AllocHGlobal(bytes.Length);
                    System.Runtime.InteropServices.Marshal.Copy(bytes, 0, mem, bytes.Length);
                    var (or, og, ob, oa) = label.OutlineColor.ToBytes();
                    order.Add(~texts.Count);
                    texts.Add((mem, PlainFont(px), pos, px, color, new Raylib_cs.Color(or, og, ob, oa)));
                }
            }
            _quads = quads.ToArray();
            _texts = texts.ToArray();
            _inOrder = order.ToArray();
            _byTexture = order.OrderBy(TextureOf).ToArray();
        }

        uint TextureOf(int op) => op >= 0 ? _quads[op].Tex.Id : _texts[~op].Font.Texture.Id;

        /// <summary>How often consecutive draws change texture, each change a separate batch on the card.</summary>
        public int Switches(bool grouped)
        {
            var ops = grouped ? _byTexture : _inOrder;
            var n = 0;
            for (var i = 1; i < ops.Length; i++)
                if (TextureOf(ops[i]) != TextureOf(ops[i - 1])) n++;
            return n;
        }

        public void Draw(bool grouped)
        {
            foreach (var op in grouped ? _byTexture : _inOrder)
            {
                if (op >= 0)
                {
                    var (tex, src, dst, patch, color) = _quads[op];
                    if (patch is { } p) Raylib.DrawTextureNPatch(tex, p, dst, Vector2.Zero, 0, color);
                    else Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
                    continue;
                }
                var (text, font, pos, size, fill, outline) = _texts[~op];
                // A shadow and an outline of eight offset copies each, then the fill: as the interface draws them.
                for (var k = 0; k < 8; k++) Raylib.DrawTextEx(font, (sbyte*)text, pos + Offset(k) * 2 + new Vector2(0, 2), size, 0, outline);
                for (var k = 0; k < 8; k++) Raylib.DrawTextEx(font, (sbyte*)text, pos + Offset(k) * 2, size, 0, outline);
                Raylib.DrawTextEx(font, (sbyte*)text, pos, size, 0, fill);
            }
        }

        static Vector2 Offset(int k) => new(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4));

        public void Dispose()
        {
            foreach (var t in _texts) System.Runtime.InteropServices.Marshal.FreeHGlobal(t.Text);
            if (_plainFonts.Length > 1) foreach (var f in _plainFonts) Raylib.UnloadFont(f);
            _cache.Dispose();
        }
    }

}
