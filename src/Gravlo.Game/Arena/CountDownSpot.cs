using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Keeps the count-down's digit off what the player must see while it runs: the cubes (which carry the sticker?) and
/// the board (which sticker?), and the play screen's own buttons. Each frame it shows, the digit takes the biggest
/// clear square of the window, at most its full size; when the window leaves no useful room anywhere it sits small
/// and see-through over the floor instead.
/// </summary>
public sealed class CountDownSpot : NBMonobehavior
{
    /// <summary>The digit's full size, in canvas units.</summary>
    float FullSize = 520f;

    /// <summary>The digit's picture, faded when it has to sit over the floor.</summary>
    public Image? picture;

    /// <summary>The digit's text, faded with the picture.</summary>
    public Label? text;

    FollowWorldPoint? _follow;
    Canvas? _canvas;
    RectTransform? _rect;
    Vector2 _at;

    /// <summary>Where the digit was put last (window pixels), its side in pixels and whether it sits over the floor.</summary>
    public Spot Last { get; private set; }

    public readonly record struct Spot(Vector2 Centre, float Side, bool OverFloor);

    /// <summary>The share of the window's shorter side below which a clear square is too small to read a digit in.</summary>
    public const float SmallestShare = 0.16f;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _follow = GetComponent<FollowWorldPoint>() ?? GameObject.AddComponent<FollowWorldPoint>();
        _follow.Target = static () => Vector3.Zero;
        _follow.WorldToScreen = _ => new Vector3(_at, 1f);
    }

    readonly List<UiRect> _avoid = new();

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } cam || _rect is null || text is null || !text.GameObject.ActiveSelf) return;
        var window = cam.ViewportSize;
        var floor = Obstacles(_avoid, cam);
        _canvas ??= GetComponentInParent<Canvas>();
        var full = FullSize * (_canvas?.ScaleFactor ?? 1f);
        Last = Choose(window, _avoid, floor ?? new UiRect(window.X * 0.25f, window.Y * 0.4f, window.X * 0.5f, window.Y * 0.3f), full);
        _at = Last.Centre;
        _rect.Scale = new Vector2(Last.Side / MathF.Max(full, 1f));
        var alpha = Last.OverFloor ? 0.55f : 1f;
        if (picture is not null) picture.Color = Color.White with { A = alpha };
        if (text is not null && text.Color.A > 0f) text.Color = text.Color with { A = alpha };
    }

    /// <summary>
    /// Fills <paramref name="avoid"/> with what a message over the level must leave in sight, in window pixels: the
    /// banner along the bottom, the cubes, the board and the play screen's shown buttons and labels. Returns the
    /// cubes' rect (null without any).
    /// </summary>
    public static UiRect? Obstacles(List<UiRect> avoid, Camera cam)
    {
        var window = cam.ViewportSize;
        avoid.Clear();
        avoid.Add(new UiRect(0f, window.Y * 0.92f, window.X, window.Y * 0.08f));
        var floor = Arena.Controller is { } gc ? FloorRect(gc, cam) : null;
        if (floor is { } f) avoid.Add(f);
        if (Arena.Controller?.BoardRenderer is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } board && ScreenBox(board, cam) is { } b) avoid.Add(b);
        if (PlayScreen.Instance is { } play)
        {
            AddShown(avoid, play.getGrabPackButton?.GetComponent<RectTransform>());
            AddShown(avoid, play.levelLabel?.RectTransform);
            AddShown(avoid, play.money?.RectTransform);
            AddShown(avoid, play.bonusLevelText?.RectTransform);
        }
        return floor;
    }

    static void AddShown(List<UiRect> avoid, RectTransform? rt)
    {
        if (rt is null || !rt.GameObject.ActiveInHierarchy) return;
        var r = rt.ScreenRect;
        if (r.Width > 0f && r.Height > 0f) avoid.Add(r);
    }

    /// <summary>
    /// The biggest square in <paramref name="window"/> (pixels, y down) that meets none of <paramref name="avoid"/>,
    /// no bigger than <paramref name="full"/>; when the biggest is smaller than <see cref="SmallestShare"/> of the
    /// window's shorter side, a square half the full size over the middle of <paramref name="floor"/>, marked as over
    /// the floor.
    /// </summary>
    public static Spot Choose(Vector2 window, IReadOnlyList<UiRect> avoid, UiRect floor, float full)
    {
        // The biggest wins; among squares about as big, the one nearest the floor, where the eye already is.
        var (centre, scale) = ClearPlace.Find(window, avoid, floor.Center, new Vector2(full), steps: 28, margin: 0.92f, pull: 0.05f / full);
        var best = new Spot(centre, scale * full, false);
        if (best.Side >= MathF.Min(window.X, window.Y) * SmallestShare) return best;
        return new Spot(floor.Center, full * 0.5f, true);
    }

    /// <summary>The floor's cubes as the window shows them (null without any).</summary>
    static UiRect? FloorRect(GameController gc, Camera cam)
    {
        if (gc.CurrentMap is not { } map) return null;
        UiRect? all = null;
        foreach (var p in map.platforms)
        {
            if (p is not { IsDestroyed: false, isShow: true } || p.GetComponent<Collider>() is not { } col) continue;
            if (Project(col.Bounds, cam) is not { } r) continue;
            all = all is { } a ? UiRect.FromMinMax(Vector2.Min(a.Min, r.Min), Vector2.Max(a.Max, r.Max)) : r;
        }
        return all;
    }

    static UiRect? ScreenBox(MeshRenderer renderer, Camera cam)
    {
        var b = renderer.Mesh.Bounds;
        var m = renderer.Transform.LocalToWorldMatrix;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), m);
        return Project(Bounds.FromPoints(corners), cam);
    }

    static UiRect? Project(Bounds b, Camera cam)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreenPoint(corner);
            if (s.Z <= 0f) return null;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return UiRect.FromMinMax(min, max);
    }
}
