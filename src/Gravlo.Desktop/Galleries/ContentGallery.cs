/*
 * Lays out every sticker, theme, skin and backpack as cards on one tall sheet, 540 sheet pixels
 * wide with Y growing downwards, and shows it with flat drawing and 3D models combined. Build
 * dresses the content, makes the layout, and stands a model on each card that isn't a sticker. The
 * scroller and both painters share one SheetView: the scroller writes its scroll position and
 * places the camera, and the painters read it to draw behind and in front of the world. World and
 * CameraAt have to agree with the painters' scaling, or the models slide off their cards.
 */
using System.Diagnostics;
using System.Numerics;
using Gravlo.Desktop.Hosting;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;
using Gravlo.Game;
using Gravlo.Game.Content.Art;
using Gravlo.Game.Content.Models;
using Raylib_cs;
using ArtTexture = Gravlo.Engine.Rendering.Texture2D;
using Color = Gravlo.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Transform = Gravlo.Engine.Transform;
using Material = Gravlo.Engine.Rendering.Material;
using Camera = Gravlo.Engine.Rendering.Camera;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The art review page: one long sheet of every sticker, every theme (a bevelled cube of its surface over its fog
/// colour), every skin (the figure wearing it, turning and idling or dancing) and every backpack, each on a card with
/// its icon and name. Scroll with the mouse wheel, by dragging, or with the arrow keys and space; Home and End jump,
/// 1 to 4 go to a section. Left alone for a few seconds the sheet scrolls itself, so a screenshot taken after enough
/// frames shows the later sections.
/// </summary>
public sealed class ContentGallery : IGallery
{
    public string Name => "content";

    /// <summary>Reference width of the sheet; the window scales it.</summary>
    internal const float SheetWidth = 540f;

    /// <summary>Sheet pixels per world unit on the plane the models stand on.</summary>
    internal const float PixelsPerUnit = 150f;

    /// <summary>
    /// Degrees, taken as the vertical angle. Both the camera component and the distance worked out
    /// in CameraAt use it, so the two must share this one value for models and cards to line up.
    /// </summary>
    const float FieldOfView = 18f;

    public void Build(Engine.Engine engine)
    {
        ThemeArt.PaintAll();
        var content = GameContent.Load();
        // The same dressing the game gives its content: sticker art, and skin and backpack icons photographed from
        // the models with the window's icon renderer.
        var clock = Stopwatch.StartNew();
        GameContent.Dress(content);
        ContentIcons.Give(content.Skins, content.Backpacks, IconRenderer.For(engine));
        Log.Info($"content icons: {content.Skins.Count + content.Backpacks.Count} in {clock.Elapsed.TotalMilliseconds:F0} ms");
        // The layout keeps each icon as a delegate that runs at draw time, so the cards hold no
        // icon textures themselves.
        var sheet = SheetLayout.Make(content);

        var settings = RenderWorld.For(engine).SettingsFor(engine.Scenes.ActiveScene);
        settings.FogEnabled = false;
        // Points down and away from the camera, which stands at positive Z, so the sides facing
        // the viewer are lit.
        settings.SunDirection = new Vector3(0.35f, -0.8f, -0.6f);
        settings.SunIntensity = 0.9f;
        settings.AmbientIntensity = 0.6f;
        settings.RimStrength = 0.45f;

        var camGo = new GameObject("Sheet camera") { Tag = Tags.MainCamera };
        camGo.Transform.Rotation = MathEx.FromEuler(0, 180, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        // A see-through sky: the sheet's own backdrop, drawn before the world, shows through it.
        cam.SkyTop = Color.Clear;
        cam.SkyBottom = Color.Clear;
        // The camera backs off as the window gets taller for its width. At 18 degrees, 100 units
        // is reached at a view about 4750 sheet pixels high; beyond that the models would be
        // clipped.
        cam.FarClip = 100f;

        // Counts only the cards with models, across all sections. It staggers the turntables by 37
        // degrees each so neighbours don't move in step, and its parity picks idle or dance for
        // the skins, so the number of themes shifts which skins dance.
        var phase = 0;
        foreach (var card in sheet.Cards)
        {
            // Stickers are painted flat by SheetPainter, so their Model stays null.
            if (card.Kind == CardKind.Sticker) continue;
            card.Model = card.Kind switch
            {
                CardKind.Theme => ThemeCube(card),
                CardKind.Skin => SkinFigure(card, phase),
                _ => BackpackModel(card),
            };
            if (card.Model.GetComponentInChildren<Turntable>() is { } spin) spin.Phase = phase * 37f;
            phase++;
        }

        var view = new SheetView(sheet);
        var scroller = new GameObject("Sheet scroller").AddComponent<SheetScroller>();
        scroller.View = view;
        scroller.Camera = cam;
        // Two painters over the same view: one draws before the world and one after it, which puts
        // the models between the cards and their text.
        engine.AddSystem(new SheetPainter(view, front: false));
        engine.AddSystem(new SheetPainter(view, front: true));
    }

    /// <summary>
    /// Where on the models' plane a sheet point lies. The camera looks back along −Z, so the sheet's right runs along
    /// world −X.
    /// </summary>
    internal static Vector3 World(Vector2 sheet) => new(-(sheet.X - SheetWidth * 0.5f) / PixelsPerUnit, -sheet.Y / PixelsPerUnit, 0f);

    /// <summary>The camera's place for a scroll position and window shape (in sheet pixels).</summary>
    internal static Vector3 CameraAt(float scroll, float viewHeight)
    {
        var tan = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        // Picks the distance at which the view height exactly fills the field of view on the plane
        // Z = 0. A view 960 sheet pixels high has a half height of 480 / 150 = 3.2 units; divided
        // by tan 9° (0.158) that gives about 20.2 units.
        var distance = viewHeight * 0.5f / (PixelsPerUnit * tan);
        return new Vector3(0, -(scroll + viewHeight * 0.5f) / PixelsPerUnit, distance);
    }

    // ---- models ----------------------------------------------------------------------------------------------

    /// <summary>A tilted stand the model turns on, its top at <paramref name="foot"/>.</summary>
    static (GameObject Root, Transform Spinner) Stand(Card card, Vector2 foot, float tilt, Color podium, bool withPodium = true)
    {
        var root = new GameObject("Card " + card.Title);
        root.Transform.Position = World(foot);
        // The tilt is on the root, so the podium leans toward the viewer and the spinner turns
        // about the leaning axis rather than the world's up.
        root.Transform.Rotation = MathEx.FromEuler(tilt, 0, 0);
        if (withPodium)
        {
            var top = new Material(podium, "podium") { Rim = 0.6f };
            var disc = MeshRenderer.Create("Podium", PrimitiveType.Cylinder, top, root.Transform);
            disc.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
            disc.Transform.LocalScale = new Vector3(0.78f, 0.1f, 0.78f);
            var rim = MeshRenderer.Create("Podium rim", PrimitiveType.Cylinder, new Material(podium.Shade(-0.18f), "podium rim"), root.Transform);
            rim.Transform.LocalPosition = new Vector3(0, -0.115f, 0);
            rim.Transform.LocalScale = new Vector3(0.84f, 0.05f, 0.84f);
            var shade = MeshRenderer.Create("Contact shadow", PrimitiveType.Sphere, Material.SeeThrough(new Color(0.1f, 0.08f, 0.25f, 0.28f)), root.Transform);
            // Lifted just above the podium's top at height 0, so the flattened sphere shows
            // instead of being buried in the disc.
            shade.Transform.LocalPosition = new Vector3(0, 0.002f, 0);
            shade.Transform.LocalScale = new Vector3(0.5f, 0.01f, 0.42f);
        }
        // A sibling of the podium parts, so only what is parented to the spinner turns.
        var spinner = new GameObject("Spinner", root.Transform);
        spinner.AddComponent<Turntable>();
        return (root, spinner.Transform);
    }

    static GameObject SkinFigure(Card card, int index)
    {
        var (root, spinner) = Stand(card, card.Foot, 10f, card.Fill.Shade(0.35f));
        var figure = new GameObject("Figure", spinner);
        var rig = HumanoidRig.Build(figure);
        SkinModels.Apply(rig, card.Skin);
        // The podium's own contact shadow grounds the figure; the blob shadow would need a floor.
        if (rig.Shadow is { } shadow) shadow.Enabled = false;
        var animator = figure.AddComponent<Animator>();
        Dances.AddTo(animator);
        // Even indexes idle and odd ones dance, so both kinds of motion show up along the section.
        animator.Play(index % 2 == 0 ? HumanoidStates.Idle : HumanoidStates.SalsaDancing);
        figure.Transform.LocalScale = new Vector3(1.05f);
        return root;
    }

    static GameObject ThemeCube(Card card)
    {
        // The steeper tilt of 28 degrees shows the cube's top face, where the sticker lies.
        var (root, spinner) = Stand(card, card.Foot, 28f, Color.White, withPodium: false);
        var look = ThemeArt.Look(card.Theme!);
        var material = new Material(Color.White, look.Theme + " surface") { Texture = ThemeArt.Surface(look.Theme), Rim = 0.7f };
        var cube = MeshRenderer.Create("Cube", PrimitiveType.Cube, material, spinner);
        cube.Transform.LocalScale = new Vector3(0.72f);
        // Half of the 0.72 scale, so the cube's base rests at the stand's origin.
        cube.Transform.LocalPosition = new Vector3(0, 0.36f, 0);
        var stickers = ThemeArt.StickerIds(look.Theme);
        // A theme without stickers keeps a bare cube. The sticker is a child of the cube, so it
        // turns and shrinks with it: 0.7 × 0.72 is about 0.5 units across.
        if (stickers.Count > 0)
            SpriteQuad.CreateFlat("Sticker", StickerArt.Sprite(stickers[0]), new Vector2(0.7f), cube.Transform, 0.505f);
        spinner.GetComponent<Turntable>()!.DegreesPerSecond = 22f;
        return root;
    }

    static GameObject BackpackModel(Card card)
    {
        var (root, spinner) = Stand(card, card.Foot, 10f, card.Fill.Shade(0.35f));
        var holder = new GameObject("Holder", spinner);
        var pack = BackpackModels.Build(card.Backpack, straps: false);
        pack.Transform.SetParent(holder.Transform, worldPositionStays: false);
        // Packs hang toward the wearer's back; turn the outside, the side a chaser sees, to the viewer.
        pack.Transform.LocalRotation = MathEx.FromEuler(0, 180, 0);
        // Fit every pack, balloons and all, into the same box above the podium.
        if (ModelBounds.Of(pack) is { } b)
        {
            // Scales to at most 0.72 wide and 0.82 high; depth isn't considered. A pack 0.4 by 0.5
            // gets min(1.8, 1.64) = 1.64. The 1e-3 floor keeps the division finite for a pack with
            // no extent.
            var fit = MathF.Min(0.72f / MathF.Max(b.Size.X, 1e-3f), 0.82f / MathF.Max(b.Size.Y, 1e-3f));
            // Caps the enlargement, so a tiny pack stays smaller than the box instead of being
            // blown up to fill it.
            fit = MathF.Min(fit, 3.2f);
            // Measured while the holder is still unscaled and unmoved. Moving the pack by the
            // negated centre puts its middle on the holder's origin, so the scale below grows it
            // evenly about that point.
            var local = holder.Transform.InverseTransformPoint(b.Center);
            pack.Transform.LocalPosition = -local;
            holder.Transform.LocalScale = new Vector3(fit);
            // Raises the centre by half the scaled height plus 0.08, which leaves the pack's
            // underside 0.08 above the podium whatever its size.
            holder.Transform.LocalPosition = new Vector3(0, 0.08f + b.Size.Y * fit * 0.5f, 0);
        }
        return root;
    }

    /// <summary>Turns its object slowly about its up axis.</summary>
    sealed class Turntable : ScriptBehaviour
    {
        float _angle;

        /// <summary>
        /// Speed of the angle that drives the swing, not of the visible yaw: at 30 a full swing
        /// there and back takes 600 / 30 = 20 seconds.
        /// </summary>
        public float DegreesPerSecond { get; set; } = 30f;

        /// <summary>
        /// Degrees added to the running angle, so at the default speed 37 puts a model about 1.2
        /// seconds ahead.
        /// </summary>
        public float Phase { get; set; }

        protected override void Update()
        {
            _angle += DegreesPerSecond * Time.DeltaTime;
            // Swing round to face the viewer for a while on every turn, rather than spinning evenly.
            var a = _angle + Phase;
            // The yaw never makes a full turn: it swings 50 degrees either way around 18, from −32
            // to 68, so the front stays mostly in view.
            var swing = 50f * MathF.Sin(a * MathEx.Deg2Rad * 0.6f);
            Transform.LocalRotation = MathEx.FromEuler(0, swing + 18f, 0);
        }
    }
}

internal enum CardKind { Sticker, Theme, Skin, Backpack }

/// <summary>One card of the sheet, in sheet pixels.</summary>
internal sealed class Card
{
    /// <summary>
    /// Decides which one of StickerId, Theme, Skin and Backpack the layout has filled in.
    /// </summary>
    public CardKind Kind;
    public RectF Rect;
    public string Title = "";
    public string Caption = "";
    /// <summary>
    /// Top colour of the card's fade, with FillBottom at the lower edge. Skin and backpack cards
    /// also shade their podium from it.
    /// </summary>
    public Color Fill = Color.White;
    public Color FillBottom = Color.White;

    /// <summary>Where the model stands, in sheet pixels.</summary>
    public Vector2 Foot;

    public string? StickerId;
    public string? Theme;
    /// <summary>
    /// Skin and Backpack can't be null and hold their default value on other cards, so check Kind
    /// before reading them.
    /// </summary>
    public SKIN Skin;
    public BACKPACK Backpack;

    /// <summary>The card's icon; null shows an empty slot until the icons are rendered.</summary>
    public Func<ArtTexture?> Icon = () => null;

    public GameObject? Model;
}

internal readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Bottom => Y + H;
    public Vector2 Centre => new(X + W * 0.5f, Y + H * 0.5f);
}

/// <summary>The section banners and cards, laid out once in sheet pixels.</summary>
internal sealed class SheetLayout
{
    public readonly List<Card> Cards = new();
    public readonly List<(float Y, string Text, Color Color)> Banners = new();
    public readonly List<(float Y, string Text, string Theme)> ThemeRows = new();
    /// <summary>
    /// Scroll targets in banner order; the number keys use the index, so adding or moving a section
    /// changes what they jump to.
    /// </summary>
    public readonly List<float> Sections = new();
    public float Height;

    const float Margin = 18f, Gap = 12f;
    const int Columns = 3;
    /// <summary>
    /// With a 540 pixel sheet this is (540 − 36 − 24) / 3 = 160.
    /// </summary>
    static float CardWidth => (ContentGallery.SheetWidth - Margin * 2 - Gap * (Columns - 1)) / Columns;

    public static SheetLayout Make(GameContentSet content)
    {
        var s = new SheetLayout();
        // The running top edge for everything below. It starts 18 pixels under the title panel
        // that DrawBack puts at 18 to 94.
        var y = 112f;

        s.Banner(ref y, "STICKERS", Color.FromHex("#FF5FA2"));
        foreach (var theme in ThemeArt.Themes)
        {
            var look = ThemeArt.Look(theme);
            s.ThemeRows.Add((y, look.DisplayName, theme));
            y += 46f;
            y = s.Grid(y, 128f, ThemeArt.StickerIds(theme), (card, id) =>
            {
                var def = StickerArt.Get(id);
                card.Kind = CardKind.Sticker;
                card.StickerId = id;
                card.Title = def.DisplayName;
                card.Caption = id;
                card.Fill = Color.White;
                card.FillBottom = look.Fog.Shade(0.55f);
                card.Icon = () => StickerArt.Paint(id);
            });
            y += 8f;
        }

        s.Banner(ref y, "THEMES", Color.FromHex("#2E9BFF"));
        y = s.Grid(y, 200f, ThemeArt.Themes, (card, theme) =>
        {
            var look = ThemeArt.Look(theme);
            card.Kind = CardKind.Theme;
            card.Theme = theme;
            card.Title = look.DisplayName;
            card.Caption = theme;
            card.Fill = look.BackgroundTop;
            card.FillBottom = look.Fog;
            card.Icon = () => ThemeArt.Icon(theme);
            // The foot sits above the title and caption, which DrawFront starts 42 pixels from the
            // card's bottom. The skin and backpack cards do the same with their own offsets.
            card.Foot = new Vector2(card.Rect.Centre.X, card.Rect.Bottom - 72f);
        });

        s.Banner(ref y, "SKINS", Color.FromHex("#8A5CFF"));
        y = s.Grid(y, 236f, content.Skins, (card, skin) =>
        {
            var costume = SkinCostumes.Get(skin.ID);
            card.Kind = CardKind.Skin;
            card.Skin = skin.ID;
            card.Title = skin.DisplayName;
            card.Caption = string.Join(", ", costume.Pieces.Select(p => p.Replace('_', ' ')));
            card.Fill = costume.Body.Shade(0.72f);
            card.FillBottom = costume.Accent.Shade(0.6f);
            // Reads the skin's icon at each draw, so one assigned later still appears; until then
            // the null gives an empty slot.
            card.Icon = () => skin.Icon?.Texture;
            card.Foot = new Vector2(card.Rect.Centre.X, card.Rect.Bottom - 60f);
        });

        s.Banner(ref y, "BACKPACKS", Color.FromHex("#FF9F1C"));
        y = s.Grid(y, 200f, content.Backpacks, (card, pack) =>
        {
            card.Kind = CardKind.Backpack;
            card.Backpack = pack.ID;
            card.Title = pack.DisplayName;
            card.Caption = pack.ID.ToString();
            card.Fill = pack.MainColor.Shade(0.8f);
            card.FillBottom = pack.TrimColor.Shade(0.6f);
            card.Icon = () => pack.Icon?.Texture;
            card.Foot = new Vector2(card.Rect.Centre.X, card.Rect.Bottom - 62f);
        });
        s.Height = y + Margin;
        return s;
    }

    void Banner(ref float y, string text, Color color)
    {
        // Stops 12 pixels above the banner, so a jump leaves a little air over it.
        Sections.Add(y - 12f);
        Banners.Add((y, text, color));
        y += 58f;
    }

    float Grid<T>(float y, float height, IReadOnlyList<T> items, Action<Card, T> fill)
    {
        for (var i = 0; i < items.Count; i++)
        {
            // Fills row by row with integer division: item 4 is column 1, row 1, so X is 18 + 172
            // = 190 and it lies one card height plus gap down. Rect is set before fill runs
            // because the callbacks work out Foot from it.
            var card = new Card { Rect = new RectF(Margin + i % Columns * (CardWidth + Gap), y + i / Columns * (height + Gap), CardWidth, height) };
            fill(card, items[i]);
            Cards.Add(card);
        }
        // Rounds up to whole rows: 7 items give (7 + 2) / 3 = 3. An empty list gives 0 rows and
        // moves on by just the closing 6 pixels.
        var rows = (items.Count + Columns - 1) / Columns;
        return y + rows * (height + Gap) + 6f;
    }
}

/// <summary>What the sheet shows now: the scroll position and the window's scale.</summary>
internal sealed class SheetView(SheetLayout layout)
{
    public SheetLayout Layout { get; } = layout;

    /// <summary>Sheet pixels scrolled past the top.</summary>
    public float Scroll { get; set; }

    /// <summary>Window pixels per sheet pixel.</summary>
    public float Scale => DesktopWindow.Width / ContentGallery.SheetWidth;

    /// <summary>
    /// Window height in sheet pixels: a 1080 by 1920 window has a scale of 2 and shows 960.
    /// </summary>
    public float ViewHeight => DesktopWindow.Height / Scale;

    /// <summary>
    /// Zero when the whole sheet fits in the window. It must not go negative, because Math.Clamp
    /// throws when its maximum is below its minimum.
    /// </summary>
    public float MaxScroll => MathF.Max(0f, Layout.Height - ViewHeight);

    public float Clock { get; set; }
}

/// <summary>Scrolls the sheet by wheel, drag and keys, drifts down on its own when left alone, and keeps the camera on it.</summary>
internal sealed class SheetScroller : ScriptBehaviour
{
    /// <summary>
    /// Seconds without input, then sheet pixels per second, then sheet pixels per unit of wheel
    /// movement.
    /// </summary>
    const float IdleBeforeDrift = 2.5f, DriftSpeed = 260f, WheelStep = 90f;
    /// <summary>
    /// Velocity is in sheet pixels per second, positive toward the end of the sheet.
    /// </summary>
    float _idle, _velocity;
    Vector2 _lastPointer;
    bool _dragging;

    public SheetView View { get; set; } = null!;
    public Camera Camera { get; set; } = null!;

    protected override void Update()
    {
        var input = Engine.Engine.Require().Input;
        // Unscaled time keeps scrolling independent of the game's time scale, unlike the
        // turntables, which use the scaled delta.
        var dt = Time.UnscaledDeltaTime;
        View.Clock += dt;
        var scroll = View.Scroll;
        var touched = false;

        if (input.ScrollDelta != 0f)
        {
            _velocity = 0f;
            scroll -= input.ScrollDelta * WheelStep;
            touched = true;
        }
        if (input.PointerDown)
        {
            _dragging = true;
            _velocity = 0f;
            // Starting from the current position makes the drag's first step zero, so the sheet
            // doesn't jump to the pointer.
            _lastPointer = input.PointerPosition;
        }
        if (_dragging && input.PointerHeld)
        {
            // Window pixels become sheet pixels, so the sheet follows the pointer exactly. At
            // scale 2, a 20 pixel upward drag scrolls 10 further down.
            var dy = (input.PointerPosition.Y - _lastPointer.Y) / View.Scale;
            scroll -= dy;
            // Holds the last frame's speed only, so holding still before letting go leaves no
            // flick. The check avoids dividing by a zero frame time.
            _velocity = dt > 0 ? -dy / dt : 0f;
            _lastPointer = input.PointerPosition;
            touched = true;
        }
        // Ends the drag but keeps the velocity, which the flick step below picks up in this same
        // frame.
        if (input.PointerUp) _dragging = false;

        if (input.GetKey(Key.Down)) { scroll += 600f * dt; touched = true; }
        if (input.GetKey(Key.Up)) { scroll -= 600f * dt; touched = true; }
        // Moves 85% of a view, so some of the previous page stays visible.
        if (input.GetKeyDown(Key.Space)) { scroll += View.ViewHeight * 0.85f; touched = true; }
        if (input.GetKeyDown(Key.Home)) { scroll = 0f; touched = true; }
        if (input.GetKeyDown(Key.End)) { scroll = View.MaxScroll; touched = true; }
        // Relies on the number keys having consecutive values from Alpha1. A section near the end
        // may lie past MaxScroll; the clamp below takes care of that.
        for (var i = 0; i < View.Layout.Sections.Count && i < 4; i++)
            if (input.GetKeyDown(Key.Alpha1 + i)) { scroll = View.Layout.Sections[i]; touched = true; }

        if (!_dragging && MathF.Abs(_velocity) > 1f)
        {
            // A flick carries on and slows down.
            scroll += _velocity * dt;
            // Exponential decay makes the glide nearly the same at any frame rate. It covers about
            // a quarter of the starting speed: 600 pixels per second carries on for roughly 150
            // pixels.
            _velocity *= MathF.Exp(-4f * dt);
        }

        // A glide doesn't count as touching, so the idle time already runs while the sheet slows
        // down.
        _idle = touched || _dragging ? 0f : _idle + dt;
        // The drift stops at the end of the sheet and doesn't start over.
        if (_idle > IdleBeforeDrift && scroll < View.MaxScroll) scroll += DriftSpeed * dt;

        // The one place the scroll is limited, so the steps above may overshoot freely.
        View.Scroll = Math.Clamp(scroll, 0f, View.MaxScroll);
    }

    protected override void LateUpdate()
    {
        // Runs after Update has settled the scroll, so the camera and the painters use the same
        // value in a frame and the models don't trail their cards. Recomputing it each frame also
        // follows window resizes.
        Camera.Transform.Position = ContentGallery.CameraAt(View.Scroll, View.ViewHeight);
    }
}

/// <summary>
/// Draws the flat parts of the sheet: behind the world the backdrop, banners and cards; in front of it the icons and
/// the outlined names.
/// </summary>
internal sealed class SheetPainter(SheetView view, bool front) : IEngineSystem
{
    static readonly RlColor Ink = new(30, 26, 46, 255);
    static readonly Rendering.GpuTextureCache Uploaded = new();
    static HostFont? _font;
    /// <summary>
    /// How many painters have drawn at least once. The font and the texture cache are shared
    /// between them and are released with the last one.
    /// </summary>
    static int _users;

    readonly bool _front = front;
    bool _counted;

    public int Order => _front ? DrawOrder.Interface : DrawOrder.Backdrop;

    public void OnDraw()
    {
        if (!DesktopWindow.CanDraw) return;
        // Counted at the first real draw, not on construction, so a painter that never drew has no
        // part in the release.
        if (!_counted)
        {
            _counted = true;
            _users++;
        }
        _font ??= HostFont.Load(64);
        if (_front) DrawFront();
        else DrawBack();
    }

    float S => view.Scale;

    Vector2 Screen(Vector2 sheet) => new(sheet.X * S, (sheet.Y - view.Scroll) * S);

    /// <summary>
    /// The 20 pixel margin keeps a card drawn while only its shadow or border reaches into view.
    /// </summary>
    bool Visible(RectF r) => r.Bottom > view.Scroll - 20f && r.Y < view.Scroll + view.ViewHeight + 20f;

    void DrawBack()
    {
        int w = DesktopWindow.Width, h = DesktopWindow.Height;
        Raylib.DrawRectangleGradientV(0, 0, w, h, new RlColor(120, 206, 255, 255), new RlColor(255, 226, 244, 255));
        // Soft dots drifting at half the scroll speed give the backdrop some depth.
        for (var i = 0; i < 26; i++)
        {
            var x = (i * 97.3f % ContentGallery.SheetWidth) * S;
            // Wraps the dots over a 1400 pixel cycle stretched to the window's height. The
            // remainder of a negative number is negative in C#, hence the added 1400: dot 0 at
            // scroll 200 gives 40 − 100 + 1400 = 1340, near the bottom.
            var y = ((i * 211.7f + 40f) % 1400f - view.Scroll * 0.5f % 1400f + 1400f) % 1400f / 1400f * h;
            var r = (10f + i % 5 * 7f) * S;
            Raylib.DrawCircleV(new Vector2(x, y), r, new RlColor((byte)255, (byte)255, (byte)255, (byte)(40 + i % 3 * 14)));
        }

        var title = Screen(new Vector2(0, 18f));
        if (title.Y > -120f * S)
        {
            var banner = new Rectangle(18f * S, title.Y, (ContentGallery.SheetWidth - 36f) * S, 76f * S);
            Raylib.DrawRectangleRounded(Offset(banner, 0, 5f * S), 0.45f, 12, new RlColor(30, 26, 70, 60));
            Raylib.DrawRectangleRounded(banner, 0.45f, 12, new RlColor(255, 255, 255, 235));
            Outlined("GRAVLO ART REVIEW", new Vector2(banner.X + 22f * S, banner.Y + 10f * S), 32f * S, 3.2f * S, new RlColor(255, 95, 162, 255));
            var count = view.Layout.Cards.Count;
            Plain($"{count} pieces - scroll with the wheel, drag, or keys 1-4", new Vector2(banner.X + 24f * S, banner.Y + 50f * S), 14f * S, Ink);
        }

        foreach (var (y, text, color) in view.Layout.Banners)
        {
            var at = Screen(new Vector2(18f, y));
            if (at.Y < -80f * S || at.Y > h) continue;
            var size = 30f * S;
            var width = Measure(text, size).X + 44f * S;
            var pill = new Rectangle(at.X, at.Y, width, 44f * S);
            Raylib.DrawRectangleRounded(Offset(pill, 0, 4f * S), 1f, 12, new RlColor(30, 26, 70, 70));
            Raylib.DrawRectangleRounded(pill, 1f, 12, Rl(color));
            Outlined(text, new Vector2(pill.X + 22f * S, pill.Y + 6f * S), size, 3f * S, RlColor.White);
        }
        foreach (var (y, text, theme) in view.Layout.ThemeRows)
        {
            var at = Screen(new Vector2(22f, y));
            if (at.Y < -60f * S || at.Y > h) continue;
            Texture(ThemeArt.Icon(theme), new Rectangle(at.X, at.Y, 38f * S, 38f * S));
            Outlined(text, new Vector2(at.X + 46f * S, at.Y + 6f * S), 24f * S, 2.4f * S, RlColor.White);
        }

        foreach (var card in view.Layout.Cards)
        {
            if (!Visible(card.Rect)) continue;
            var r = Rect(card.Rect);
            var round = 0.16f;
            Raylib.DrawRectangleRounded(Offset(r, 0, 6f * S), round, 10, new RlColor(40, 30, 90, 55));
            // A vertical fade from the top colour to the bottom one: the rounded ends in their own colour, a plain
            // gradient between, so no seam shows.
            var corner = MathF.Min(r.Width, r.Height) * round * 0.5f;
            // Raylib's corner radius is half the shorter side times the roundness, so a cap four
            // corners high at 0.5 gets the card's own radius. For a 160 by 128 card at scale 1 the
            // corner is 10.24 and each cap about 41 high.
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, corner * 4f), 0.5f, 10, Rl(card.Fill));
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + r.Height - corner * 4f, r.Width, corner * 4f), 0.5f, 10, Rl(card.FillBottom));
            // Starts halfway down the top cap and ends halfway down the bottom one, covering the
            // caps' inner rounded corners.
            Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + corner * 2f), (int)MathF.Ceiling(r.Width), (int)(r.Height - corner * 4f), Rl(card.Fill), Rl(card.FillBottom));
            Raylib.DrawRectangleRoundedLinesEx(r, round, 10, 3f * S, new RlColor(255, 255, 255, 200));

            // No model stands in front of a sticker card, so its art can go in the back pass; the
            // other kinds get their icon in DrawFront.
            if (card.Kind == CardKind.Sticker && card.Icon() is { } sticker)
            {
                var size = 84f * S;
                Texture(sticker, new Rectangle(r.X + (r.Width - size) * 0.5f, r.Y + 8f * S, size, size));
            }
        }
    }

    void DrawFront()
    {
        foreach (var card in view.Layout.Cards)
        {
            if (!Visible(card.Rect)) continue;
            var r = Rect(card.Rect);
            if (card.Kind != CardKind.Sticker)
            {
                var slot = new Rectangle(r.X + 8f * S, r.Y + 8f * S, 48f * S, 48f * S);
                if (card.Icon() is { } icon)
                {
                    Raylib.DrawRectangleRounded(slot, 0.3f, 8, new RlColor(255, 255, 255, 200));
                    Texture(icon, slot);
                }
                else
                {
                    Raylib.DrawRectangleRoundedLinesEx(slot, 0.3f, 8, 2f * S, new RlColor(255, 255, 255, 170));
                    Plain("icon", new Vector2(slot.X + 8f * S, slot.Y + 13f * S), 12f * S, new RlColor(255, 255, 255, 200));
                }
            }
            var titleSize = Fit(card.Title, 19f * S, r.Width - 12f * S);
            var titleDim = Measure(card.Title, titleSize);
            var titleY = r.Y + r.Height - (card.Caption.Length > 0 ? 42f : 30f) * S;
            Outlined(card.Title, new Vector2(r.X + (r.Width - titleDim.X) * 0.5f, titleY), titleSize, 2.4f * S, RlColor.White);
            if (card.Caption.Length > 0)
            {
                var capSize = Fit(card.Caption, 11.5f * S, r.Width - 12f * S);
                var capDim = Measure(card.Caption, capSize);
                Plain(card.Caption, new Vector2(r.X + (r.Width - capDim.X) * 0.5f, titleY + titleSize + 3f * S), capSize, new RlColor(40, 34, 70, 220));
            }
        }
    }

    Rectangle Rect(RectF r)
    {
        var at = Screen(new Vector2(r.X, r.Y));
        return new Rectangle(at.X, at.Y, r.W * S, r.H * S);
    }

    static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    /// <summary>
    /// Letter spacing 0 must match the drawing calls, or centred text drifts. The font is loaded by
    /// OnDraw before anything here runs.
    /// </summary>
    static Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(_font!.Font, text, size, 0);

    static float Fit(string text, float size, float width)
    {
        var w = Measure(text, size).X;
        // Text width grows in step with its size, so one proportional step is enough: size 19
        // measuring 200 in a width of 148 becomes about 14. Text that already fits isn't enlarged.
        return w > width ? size * width / w : size;
    }

    static void Plain(string text, Vector2 at, float size, RlColor color) => Raylib.DrawTextEx(_font!.Font, text, at, size, 0, color);

    static void Outlined(string text, Vector2 at, float size, float outline, RlColor fill)
    {
        var font = _font!.Font;
        // Twelve ink copies, 30 degrees apart, form the outline. The extra downward shift makes it
        // heavier below, and the fill goes last so it stays on top.
        for (var k = 0; k < 12; k++)
        {
            var d = new Vector2(MathF.Cos(k * MathF.PI / 6), MathF.Sin(k * MathF.PI / 6)) * outline;
            Raylib.DrawTextEx(font, text, at + d + new Vector2(0, outline * 0.6f), size, 0, Ink);
        }
        Raylib.DrawTextEx(font, text, at, size, 0, fill);
    }

    static void Texture(ArtTexture texture, Rectangle into)
    {
        var tex = Upload(texture);
        // Stretches the whole texture into the target, so the caller's rectangle sets the
        // proportions.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), into, Vector2.Zero, 0f, RlColor.White);
    }

    // Each painted texture goes to the GPU once, with mipmaps so it stays crisp when drawn small.
    static RlTexture Upload(ArtTexture texture) => Uploaded.Get(texture);

    static RlColor Rl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void OnShutdown()
    {
        // The count drops only for a painter that has drawn. With both counted, the first shutdown
        // takes it from 2 to 1 and leaves the shared font and textures for the other; the second
        // reaches 0 and releases them.
        if (!_counted || --_users > 0) return;
        Uploaded.Dispose();
        _font?.Dispose();
        _font = null;
    }
}
