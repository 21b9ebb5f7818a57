using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// The one view every party player shares: it looks at the middle of the players still in and pulls back until all of
/// them sit inside the window with a margin, in any window shape, never wandering past the level's floor.
/// </summary>
public sealed class PartyView : NBMonobehavior
{
    /// <summary>Where the furthest player is kept, as a share of the half-window from the middle: the rest is the margin.</summary>
    public const float Margin = 0.7f;

    /// <summary>The view comes in to this share of the level's own play view while the players stand close together.</summary>
    public const float MinPullBack = 0.8f;

    /// <summary>It pulls back at most this many times the level's own play view.</summary>
    public const float MaxPullBack = 3.2f;

    GameController _gc = null!;
    readonly List<PartySeat> _seats = new();
    Transform? _oldTarget;
    float _oldAcross, _oldDepth, _baseDistance;

    /// <summary>The distance the play view frames from now.</summary>
    public float Distance { get; private set; }

    public static PartyView Attach(GameController gc)
    {
        var go = new GameObject("Party View");
        var v = go.AddComponent<PartyView>();
        v._gc = gc;
        if (gc.viewTarget is { } t)
        {
            v._oldTarget = t.target;
            v._oldAcross = t.leanAcross;
            v._oldDepth = t.leanDepth;
        }
        return v;
    }

    /// <summary>Frames <paramref name="seats"/> from the start of a round.</summary>
    public void Follow(List<PartySeat> seats)
    {
        _seats.Clear();
        _seats.AddRange(seats);
        _baseDistance = _gc.vCamInitDistance > 0f ? _gc.vCamInitDistance : _gc.vCam?.FramingDistance ?? 10f;
        Distance = _baseDistance * MinPullBack;
        if (_gc.viewTarget is { } t)
        {
            t.target = Transform;
            t.leanAcross = 0f;
            t.leanDepth = 0f;
        }
        Place(1f);
        _gc.viewTarget?.Snap();
        _gc.vCam?.SnapToTarget();
    }

    /// <summary>Gives the level's view back to the single player.</summary>
    public void Release()
    {
        if (_gc.viewTarget is { } t)
        {
            t.target = _oldTarget;
            t.leanAcross = _oldAcross;
            t.leanDepth = _oldDepth;
        }
        Destroy(GameObject);
    }

    protected override void LateUpdate() => Place(MathEx.Clamp01(Time.UnscaledDeltaTime * 4f));

    readonly List<Vector3> _points = new();

    void Place(float blend)
    {
        _points.Clear();
        foreach (var s in _seats)
            if (s.Figure is { IsDestroyed: false } f && f.Transform.Position.Y > ArenaSpace.FallTop) _points.Add(f.Transform.Position);
        if (_points.Count == 0) return;
        var centre = Centre(_points);
        if (_gc.CurrentMap is { } map) centre = ClampToFloor(centre, map);
        Transform.Position = Vector3.Lerp(Transform.Position, centre, blend);
        var cam = Camera.Main;
        if (_gc.vCam is not { } view || cam is null) return;
        // How far out the furthest player sits now, as a share of the half-window; the view's distance scales it.
        var need = 0f;
        foreach (var p in _points) need = MathF.Max(need, Reach(cam, p));
        var goal = need <= 0f ? Distance : Distance * need / Margin;
        goal = Math.Clamp(goal, _baseDistance * MinPullBack, _baseDistance * MaxPullBack);
        // Out quickly, back in slowly, so a dash to the edge never leaves anyone outside.
        var rate = goal > Distance ? 6f : 1.2f;
        Distance = blend >= 1f ? goal : MathEx.MoveTowards(Distance, goal, rate * Time.UnscaledDeltaTime * _baseDistance);
        view.FramingDistance = Distance;
    }

    /// <summary>How far a point is from the window's middle, 1 at the edge (the nearer edge of the two axes), 0 when behind the view.</summary>
    public static float Reach(Camera cam, Vector3 world)
    {
        var size = cam.ViewportSize;
        if (size.X <= 0 || size.Y <= 0) return 0f;
        var feet = cam.WorldToScreenPoint(world);
        var head = cam.WorldToScreenPoint(world + Vector3.UnitY * 1.6f);
        if (feet.Z <= 0f) return 0f;
        var half = size / 2f;
        float R(Vector3 p) => MathF.Max(MathF.Abs(p.X - half.X) / half.X, MathF.Abs(p.Y - half.Y) / half.Y);
        return MathF.Max(R(feet), R(head));
    }

    static Vector3 Centre(List<Vector3> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        var c = sum / points.Count;
        return new Vector3(c.X, MathF.Max(c.Y, ViewTarget.Floor), c.Z);
    }

    static Vector3 ClampToFloor(Vector3 p, Map map)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var pl in map.platforms)
        {
            if (pl is null || pl.IsDestroyed) continue;
            var q = pl.Transform.Position;
            minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
            minZ = MathF.Min(minZ, q.Z); maxZ = MathF.Max(maxZ, q.Z);
        }
        if (minX > maxX) return p;
        return new Vector3(Math.Clamp(p.X, minX, maxX), p.Y, Math.Clamp(p.Z, minZ, maxZ));
    }
}
