using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// Keeps the floor in view whatever the window's shape. The views are tuned for a 9:16 portrait window: a narrower
/// window widens the vertical field so the floor's width still fits, and a wider one (landscape) widens it a little
/// too, because the interface bands at the top and bottom then take a larger share of the height. The close view
/// (the lobby and the results) also turns to one side, by an amount that depends on the shape, so the empty sticker
/// board stands clear of the interface column instead of behind the level ribbon.
/// </summary>
public sealed class AspectFraming : NBMonobehavior
{
    /// <summary>The shape the views are tuned for.</summary>
    public const float ReferenceAspect = 9f / 16f;

    /// <summary>How much wider than the tuned view the close view's vertical field grows in a 16:9 window.</summary>
    public const float CloseLandscapeRoom = 0.4f;

    readonly Dictionary<VirtualCamera, float> _baseFov = new();
    readonly Dictionary<VirtualCamera, Vector3> _baseDirection = new();
    readonly Dictionary<VirtualCamera, Vector3> _baseOffset = new();

    /// <summary>
    /// Where a winner stands on screen, from the middle (0) to the bottom edge (-1): below the victory screen's
    /// buttons, where the dance shows, rather than behind its reward box in the middle.
    /// </summary>
    public const float WinnerScreenHeight = -0.76f;
    Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    /// <summary>The vertical field of view that shows what <paramref name="baseFov"/> shows at the reference shape.</summary>
    public static float FovFor(float baseFov, float aspect, float landscapeRoom = 0.35f)
    {
        if (aspect <= 0f) return baseFov;
        var half = baseFov * MathF.PI / 360f;
        if (aspect < ReferenceAspect)
        {
            // Keep the horizontal field: the floor is about as wide as the view.
            var fitted = 2f * MathF.Atan(MathF.Tan(half) * ReferenceAspect / aspect) * 180f / MathF.PI;
            return MathF.Min(fitted, 100f);
        }
        // Landscape: the interface bands grow with the canvas scale, so give the floor some room between them.
        var wide = MathEx.Clamp01((aspect - ReferenceAspect) / (16f / 9f - ReferenceAspect));
        return 2f * MathF.Atan(MathF.Tan(half) * (1f + landscapeRoom * wide)) * 180f / MathF.PI;
    }

    // Degrees the close view turns, by window shape. A portrait window is all interface column, so the board has to
    // leave the picture; a wider one shows it beside the column, and the wider the window the more of the world it
    // sees, so the board needs a larger turn to clear the column. Scenery may cross the window's edge.
    static readonly (float Aspect, float Yaw)[] CloseYaw = [(ReferenceAspect, 48f), (1.25f, 50f), (16f / 9f, 56f)];

    /// <summary>How far (degrees, about the vertical) the close view turns from straight ahead in a window of <paramref name="aspect"/>.</summary>
    public static float CloseYawFor(float aspect)
    {
        if (aspect <= CloseYaw[0].Aspect) return CloseYaw[0].Yaw;
        for (var i = 1; i < CloseYaw.Length; i++)
        {
            var (a1, y1) = CloseYaw[i];
            if (aspect > a1) continue;
            var (a0, y0) = CloseYaw[i - 1];
            return y0 + (y1 - y0) * (aspect - a0) / (a1 - a0);
        }
        return CloseYaw[^1].Yaw;
    }

    /// <summary><paramref name="direction"/> turned by <paramref name="yawDegrees"/> about the vertical.</summary>
    public static Vector3 Turned(Vector3 direction, float yawDegrees)
        => Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathEx.Deg2Rad));

    protected override void LateUpdate()
    {
        var controller = GameController.Instance;
        if (controller is null || _camera is null) return;
        var aspect = _camera.Aspect;
        Fit(controller.vCam, aspect, 0.35f);
        // The close view sits low and near, under the level badge and above the start prompt: it needs more room.
        Fit(controller.closeVCam, aspect, CloseLandscapeRoom);
        if (controller.closeVCam is { } close)
        {
            if (!_baseDirection.TryGetValue(close, out var dir)) _baseDirection[close] = dir = close.ViewDirection;
            close.ViewDirection = Turned(dir, CloseYawFor(aspect));
            if (!_baseOffset.TryGetValue(close, out var offset)) _baseOffset[close] = offset = close.FollowOffset;
            var lift = controller.Outcome == "won" ? WinnerLift(close.ViewDirection, close.FramingDistance, close.FieldOfView, WinnerScreenHeight) : 0f;
            close.FollowOffset = offset + new Vector3(0f, lift, 0f);
        }
    }

    /// <summary>
    /// How far above the framed point the view must aim so the point shows at <paramref name="screenHeight"/>
    /// (-1 the bottom edge, 1 the top), for a view along <paramref name="direction"/> from <paramref name="distance"/> away.
    /// </summary>
    public static float WinnerLift(Vector3 direction, float distance, float fieldOfView, float screenHeight)
    {
        var d = Vector3.Normalize(direction);
        var cosPitch = MathF.Sqrt(MathF.Max(1e-4f, d.X * d.X + d.Z * d.Z));
        return -screenHeight * distance * MathF.Tan(fieldOfView * MathF.PI / 360f) / cosPitch;
    }

    void Fit(VirtualCamera? cam, float aspect, float landscapeRoom)
    {
        if (cam is null) return;
        if (!_baseFov.TryGetValue(cam, out var baseFov)) _baseFov[cam] = baseFov = cam.FieldOfView;
        cam.FieldOfView = FovFor(baseFov, aspect, landscapeRoom);
    }
}
