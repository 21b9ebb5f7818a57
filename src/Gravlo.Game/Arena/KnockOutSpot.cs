using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.UI;

namespace Gravlo.Game;

/// <summary>
/// Puts each knock-out banner where it hides no cube and not the board: at every new knock-out it takes the
/// biggest clear place of the window for the banner's shape (at most its full size), the one nearest the cubes among
/// places about as big, and keeps it while the banner shows. When the window leaves no room big enough to read it,
/// the banner goes small along the top, above the board.
/// </summary>
public sealed class KnockOutSpot : NBMonobehavior
{
    /// <summary>The banner being placed.</summary>
    public KillNotif? notif;

    FollowWorldPoint? _follow;
    Canvas? _canvas;
    RectTransform? _rect;
    Vector2 _at;
    int _placedFor;
    readonly List<UiRect> _avoid = new();

    /// <summary>Where the banner was put last: its centre in window pixels and its scale.</summary>
    public Place Last { get; private set; }

    public readonly record struct Place(Vector2 Centre, float Scale, bool Squeezed);

    /// <summary>The scale below which a clear place is too small to read the banner in.</summary>
    public const float SmallestScale = 0.45f;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _follow = GetComponent<FollowWorldPoint>() ?? GameObject.AddComponent<FollowWorldPoint>();
        _follow.Target = static () => Vector3.Zero;
        _follow.WorldToScreen = _ => new Vector3(_at, 1f);
        _at = new Vector2(-10000f);
    }

    protected override void LateUpdate()
    {
        if (notif is null || _rect is null || Camera.Main is not { } cam || notif.Shows == _placedFor) return;
        _placedFor = notif.Shows;
        var window = cam.ViewportSize;
        var floor = CountDownSpot.Obstacles(_avoid, cam);
        _canvas ??= GetComponentInParent<Canvas>();
        var size = LevelHud.BannerSize(notif.ShownPicture, notif.Combo) * (_canvas?.ScaleFactor ?? 1f);
        Last = Choose(window, _avoid, floor ?? new UiRect(window.X * 0.25f, window.Y * 0.4f, window.X * 0.5f, window.Y * 0.3f), size);
        _at = Last.Centre;
        _rect.Scale = new Vector2(Last.Scale);
    }

    /// <summary>
    /// The place in <paramref name="window"/> (pixels, y down) for a banner of <paramref name="size"/> pixels at full
    /// scale that meets none of <paramref name="avoid"/>: the biggest scale up to 1, and among places about as big
    /// the one nearest <paramref name="floor"/>'s middle. Below <see cref="SmallestScale"/>, the top middle of the
    /// window at that scale, marked as squeezed.
    /// </summary>
    public static Place Choose(Vector2 window, IReadOnlyList<UiRect> avoid, UiRect floor, Vector2 size)
    {
        var reach = MathF.Max(1f, window.Length());
        var (centre, scale) = ClearPlace.Find(window, avoid, floor.Center, size, steps: 32, margin: 0.94f, pull: 0.25f / reach);
        var best = new Place(centre, scale, false);
        if (best.Scale >= SmallestScale) return best;
        var top = MathF.Min(window.Y * 0.5f, size.Y * SmallestScale * 0.5f + window.Y * 0.02f);
        return new Place(new Vector2(window.X * 0.5f, top), SmallestScale, true);
    }
}
