/*
 * Compares the cost of an engine frame full of moving panels with bare Raylib calls that draw the
 * same content. Run passes Windowed to BenchWindow, and Windowed builds the panels through Show,
 * warms up, and then copies the interface's draw list into a PlainUiBaseline. After that it
 * alternates timed batches of Frame and BaselineFrame and prints the ratio of their medians. The
 * baseline is a snapshot, so it must be taken after the panels have been drawn, and the comparison
 * holds only while the clock crawls and the panels hardly move.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravlo.Desktop.UI;
using Gravlo.Engine;
using Gravlo.Engine.UI;
using Gravlo.Game;
using Raylib_cs;
using Color = Gravlo.Engine.Color;
using Image = Gravlo.Engine.UI.Image;
using static Gravlo.Bench.BenchSupport;

namespace Gravlo.Bench;

/// <summary>
/// The panel system at work: a lobby-like screen sliding in and two popups (the settings popup squashing in, the
/// warning notice fading in) shown at once, with every transition still running, drawn at 540x960 beside a plain
/// Raylib program drawing the same rectangles and texts (windows without and with the game's 4x multisampling, see
/// <see cref="BenchWindow"/>). The transitions are first played a third of the way, then
/// the clock is slowed to a crawl so they stay mid-way (and every tween keeps running) for all the measured frames.
/// </summary>
internal static unsafe class PanelBench
{
    /// <summary>
    /// Inclusive upper limit on engine time divided by baseline time: 0.52 ms against 0.40 ms is
    /// 1.3 and still meets it.
    /// </summary>
    const double GoalRatio = 1.3;
    const int Width = 540, Height = 960;
    /// <summary>
    /// Seconds of engine time per frame. With the default options, 900 warm-up and 1200 measured
    /// frames add up to only about 0.02 s, so transitions barely advance, yet the step is not zero
    /// and tweens still have work to do.
    /// </summary>
    const float Crawl = 1e-5f;

    public static int Run(string[] args)
    {
        var runs = ReadOption(args, "--runs", 5);
        var frames = ReadOption(args, "--frames", 240);
        // Without and with the game's 4x multisampling, each window in a process of its own.
        return BenchWindow.Run("panels", args, Width, Height, () => Windowed(runs, frames));
    }

    /// <summary>A stand-in lobby screen in the panel look: coins, level ribbon, side buttons, a bar and a big PLAY.</summary>
    sealed class BenchScreen : UIPanel
    {
        /// <summary>
        /// Has to match the id given to PanelCatalogue.Make and the one Show asks NewPanel for.
        /// </summary>
        public override UI_PANEL GetID() => UI_PANEL.PlayScreen;

        public static Template Build() => PanelCatalogue.Make(UI_PANEL.PlayScreen, go =>
        {
            var p = go.AddComponent<BenchScreen>();
            PanelKit.PanelRoot(go, p);
            p.animIn = ANIM_IN.FROM_BOT;
            p.animInTime = 0.8f;
            var frame = UiFactory.CreateRect("Frame", go.Transform);
            frame.Stretch();
            frame.GameObject.AddComponent<PortraitFrame>();
            var coins = UiFactory.CreateImage("Coins", frame.Transform, SpriteFactory.Pill(96, UiPalette.Button(new Color(0.16f, 0.12f, 0.32f, 0.6f)) with { Lip = 0, ShadowOffset = 0 }), Color.White, new Vector2(330, 96));
            coins.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 60), new Vector2(330, 96));
            Icons.Create("Coin", coins.Transform, Icons.Coin, 84).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(84, 84));
            UiFactory.CreateLabel("Money", coins.Transform, "12,480", 54, new Vector2(210, 90)).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(205, -4), new Vector2(210, 90));
            var level = UiFactory.CreatePanel("Level", frame.Transform, UiPalette.Header, new Vector2(460, 120));
            level.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(460, 120));
            UiFactory.CreateLabel("Text", level.Transform, "LEVEL 12", 70).RectTransform.Stretch();
            string[] side = [Icons.ShopBag, Icons.Gift, Icons.Roulette, Icons.Calendar];
            for (var i = 0; i < side.Length; i++)
            {
                var b = PanelKit.Button(frame.Transform, "", i % 2 == 0 ? UiPalette.Orange : UiPalette.Blue, new Vector2(150, 150), side[i]);
                // The first two buttons go down the left edge and the last two down the right: i =
                // 1 lands at (30, 610), i = 2 at (-30, 420). The negative x insets the right-hand
                // pair from their anchor.
                b.RectTransform.Place(new Vector2(i < 2 ? 0 : 1, 0), new Vector2(i < 2 ? 30 : -30, 420 + (i % 2) * 190), new Vector2(150, 150));
            }
            var fill = UiFactory.CreateFillBar("Progress", frame.Transform, new Vector2(700, 70), UiPalette.Green);
            // CreateFillBar hands back the fill, so the bar as a whole is positioned through the
            // fill's parent.
            fill.RectTransform.ParentRect!.Place(new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(700, 70));
            fill.FillAmount = 0.6f;
            var play = PanelKit.Button(frame.Transform, "PLAY", UiPalette.Green, new Vector2(560, 200), Icons.Play, 90);
            play.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(560, 200));
        });
    }

    static void Show(Engine.Engine engine)
    {
        GameBoot.PlaceManagers();
        var gui = GUIManager.Instance!;
        gui.Init();
        gui.Templates!.Instances.Add(BenchScreen.Build());
        gui.NewPanel(UI_PANEL.PlayScreen)!.OnAppear(0);
        var setting = (PopupSetting)gui.NewPanel(UI_PANEL.PopupSetting)!;
        setting.OnAppear(0);
        setting.Init();
        var warning = (PopupWarning)gui.NewPanel(UI_PANEL.PopupWarning)!;
        // Set before OnAppear, so that the entry transition uses the fade.
        warning.animIn = UIPanel.ANIM_IN.FADE_ALPHA;
        warning.OnAppear(0);
        warning.MessageText!.Text = "No Video reward! Please try again later!";
        // A third of the way through every transition, then hold them there.
        for (var i = 0; i < 10; i++) Frame(engine, i, 1f / 60f);
    }

    static int Windowed(int runs, int frames)
    {
        using var engine = new Engine.Engine(new EngineOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-panelbench") });
        var renderer = UiRenderer.AddTo(engine);
        renderer.CanDraw = static () => true;
        var ui = UiSystem.For(engine);
        Show(engine);
        WarmUp(i => Frame(engine, i, Crawl));
        // Taken after the warm-up and compared with the count after the last run, to show that
        // tweens were still running throughout the measurement.
        var tweens = engine.Tweens.ActiveCount;
        // Copies the draw list left by the last warm-up frame. Being declared after the engine, it
        // is disposed before it.
        using var baseline = new PlainUiBaseline(ui.DrawList, renderer.Fonts!);
        for (var i = 0; i < 60; i++) BaselineFrame(baseline);

        var ours = new List<double>();
        var plain = new List<double>();
        var times = new double[frames];
        long bytes = 0;
        // Engine and baseline batches alternate within every run, so a slow change in the
        // machine's speed affects both sides instead of skewing the ratio.
        for (var r = 0; r < runs; r++)
        {
            // Counts this thread's allocations around the engine batch only; the list, the median
            // and the baseline stay outside the count.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Frame(engine, i, Crawl);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            ours.Add(Median(times));
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                BaselineFrame(baseline);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            plain.Add(Median(times));
        }
        var stillRunning = engine.Tweens.ActiveCount;
        // A median of the per-run medians, so one disturbed run has little effect.
        var a = Median(ours.ToArray());
        var b = Median(plain.ToArray());
        var ratio = a / b;
        var perFrame = bytes / (double)(runs * frames);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"panels: a screen and two popups mid-transition ({ui.DrawList.Count} drawn, {tweens} tweens running at the start, {stillRunning} at the end), {runs} runs of {frames} frames"));
        Console.WriteLine(string.Create(inv, $"  drawn at {Width}x{Height}          median {a,8:0.000} ms a frame   {perFrame:0} bytes a frame (engine frame + panels + interface draw + swap)"));
        Console.WriteLine(string.Create(inv, $"  plain Raylib baseline        median {b,8:0.000} ms a frame   ({baseline.Quads} textured rectangles, {baseline.Texts} text draws)"));
        // With the defaults, under one byte a frame means fewer than 1200 bytes over all 1200
        // frames, which tolerates a stray allocation but not a regular one. A run whose tweens
        // have all ended misses the goal however fast it was.
        var ok = ratio <= GoalRatio && perFrame < 1 && stillRunning > 0;
        Console.WriteLine(string.Create(inv, $"  ratio {ratio:0.00}x (goal within {GoalRatio:0.0}x, no allocation) {(ok ? "goal met" : "goal missed")}"));
        return BenchSupport.Measured(ratio);
    }

    /// <summary>
    /// Plays 900 frames in three rounds. The pauses give the runtime's background compilation time
    /// to replace early code with optimised code before anything is timed.
    /// </summary>
    static void WarmUp(Action<int> frame)
    {
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 300; i++) frame(i);
            Thread.Sleep(200);
        }
    }

    /// <summary>
    /// Multiplication and remainder run left to right, so x wraps within 20 to 519 and y within 20
    /// to 939. Frame 14 gives 518 % 500 + 20 = 38 and 742 + 20 = 762. The pointer therefore moves
    /// every frame but stays inside the window.
    /// </summary>
    static Vector2 PointerAt(int frame) => new(20 + frame * 37 % (Width - 40), 20 + frame * 53 % (Height - 40));

    static void Frame(Engine.Engine engine, int frame, float dt)
    {
        engine.Input.SetPointer(PointerAt(frame), false);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        engine.Frame(dt);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Makes the same begin, clear and end calls as Frame, so the cost of clearing and swapping is
    /// in both timings.
    /// </summary>
    static void BaselineFrame(PlainUiBaseline baseline)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        baseline.Draw();
        Raylib.EndDrawing();
    }

    /// <summary>The same rectangles and texts as one interface frame, as bare Raylib calls from arrays.</summary>
    sealed class PlainUiBaseline : IDisposable
    {
        readonly (Raylib_cs.Texture2D Tex, Rectangle Src, Rectangle Dst, NPatchInfo? Patch, Raylib_cs.Color Color)[] _quads;
        /// <summary>
        /// Text points to zero-terminated UTF-8 in unmanaged memory owned by this object. Draw can
        /// pass it straight to Raylib without converting strings each frame; Dispose frees it, so
        /// Draw must not be called afterwards.
        /// </summary>
        readonly (nint Text, Font Font, Vector2 Pos, float Size, Raylib_cs.Color Color, Raylib_cs.Color Outline, int Shadows, Vector2 ShadowAt, int Outlines, float Width)[] _texts;
        readonly (Rectangle Dst, Raylib_cs.Color Color)[] _flats;
        /// <summary>
        /// Supplies the Raylib textures held in _quads, so it has to live as long as they are
        /// drawn.
        /// </summary>
        readonly UiTextureCacheHandle _cache = new();

        public int Quads => _quads.Length + _flats.Length;
        /// <summary>
        /// Counts draw calls, not labels: a label with 8 shadow passes, 8 outline passes and its
        /// fill adds 17.
        /// </summary>
        public int Texts => _texts.Sum(t => t.Shadows + t.Outlines + 1);

        public PlainUiBaseline(UiDrawList list, UiFontSet fonts)
        {
            var quads = new List<(Raylib_cs.Texture2D, Rectangle, Rectangle, NPatchInfo?, Raylib_cs.Color)>();
            var texts = new List<(nint, Font, Vector2, float, Raylib_cs.Color, Raylib_cs.Color, int, Vector2, int, float)>();
            var flats = new List<(Rectangle, Raylib_cs.Color)>();
            // Sorts items into three arrays: images with a sprite, images without one, and labels
            // that have glyphs. Anything else, such as an empty label, is left out.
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
                    // The border holds left, bottom, right, top in X, Y, Z, W, so Top reads W and
                    // Bottom reads Y. A border of all zeros gives no patch, and Draw then
                    // stretches the sprite plainly.
                    NPatchInfo? patch = sprite.Border == Vector4.Zero ? null : new NPatchInfo
                    {
                        Source = src, Left = (int)sprite.Border.X, Top = (int)sprite.Border.W, Right = (int)sprite.Border.Z, Bottom = (int)sprite.Border.Y,
                        Layout = NPatchLayout.NinePatch,
                    };
                    quads.Add((tex, src, dst, patch, color));
                }
                else if (item.Graphic is Image)
                {
                    flats.Add((dst, color));
                }
                else if (item.Graphic is Label label && label.Layout.GlyphCount > 0)
                {
                    var px = label.Layout.FontSize * item.PixelScale;
                    var glyph0 = label.Layout.Glyphs[0];
                    // Starts at the first laid-out glyph, so the label's alignment is already
                    // included, and the item's matrix takes that point to the screen.
                    var pos = Vector2.Transform(new Vector2(item.Rect.X + glyph0.X, item.Rect.Y + glyph0.Y), item.Matrix);
                    var bytes = System.Text.Encoding.UTF8.GetBytes(label.Text + "\0");
                    var mem = System.Runtime.InteropServices.Marshal.AllocHGlobal(bytes.Length);
                    System.Runtime.InteropServices.Marshal.Copy(bytes, 0, mem, bytes.Length);
                    var (or, og, ob, oa) = label.OutlineColor.ToBytes();
                    // As many passes as the interface makes for this label: a shadow in the outline's shape (or a
                    // single one), the outline's offset copies, then the fill.
                    var scale = item.PixelScale;
                    var shadows = label.ShadowOffset == Vector2.Zero || label.ShadowColor.A <= 0 ? 0 : label.OutlineWidth > 0 ? 8 : 1;
                    // The width is judged after scaling: an outline of 3 at scale 0.4 is 1.2 and
                    // takes 4 passes, while at scale 0.5 it is 1.5 and takes 8.
                    var outlines = label.OutlineWidth <= 0 ? 0 : label.OutlineWidth * scale < 1.5f ? 4 : 8;
                    texts.Add((mem, fonts.Pick(px), pos, px, color, new Raylib_cs.Color(or, og, ob, oa), shadows, label.ShadowOffset * scale, outlines, label.OutlineWidth * scale));
                }
            }
            _quads = quads.ToArray();
            _texts = texts.ToArray();
            _flats = flats.ToArray();
        }

        /// <summary>
        /// Draws kind by kind rather than in list order, so it matches the interface in the amount
        /// of drawing, not in layering. Within a label the order matters: shadows, then outline,
        /// then the fill on top.
        /// </summary>
        public void Draw()
        {
            foreach (var (tex, src, dst, patch, color) in _quads)
            {
                if (patch is { } p) Raylib.DrawTextureNPatch(tex, p, dst, Vector2.Zero, 0, color);
                else Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
            }
            foreach (var (dst, color) in _flats) Raylib.DrawRectangleRec(dst, color);
            foreach (var (text, font, pos, size, color, outline, shadows, shadowAt, outlines, width) in _texts)
            {
                // A single shadow sits exactly at the shadow offset; with more, each pass is also
                // pushed out by the outline width along its own direction.
                for (var k = 0; k < shadows; k++) Raylib.DrawTextEx(font, (sbyte*)text, pos + shadowAt + (shadows > 1 ? Offset(k) * width : Vector2.Zero), size, 0, outline);
                for (var k = 0; k < outlines; k++) Raylib.DrawTextEx(font, (sbyte*)text, pos + Offset(k) * width, size, 0, outline);
                Raylib.DrawTextEx(font, (sbyte*)text, pos, size, 0, color);
            }
        }

        /// <summary>
        /// Unit vector at k times 45 degrees: k = 0 is (1, 0), k = 1 about (0.71, 0.71), and eight
        /// steps go full circle.
        /// </summary>
        static Vector2 Offset(int k) => new(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4));

        public void Dispose()
        {
            foreach (var t in _texts) System.Runtime.InteropServices.Marshal.FreeHGlobal(t.Text);
            _cache.Dispose();
        }
    }

}
