using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// Keeps the floor in view whatever the window's shape. The views are tuned for a 9:16 portrait window: a narrower
/// window widens the vertical field so the floor's width still fits, and a wider one (landscape) widens it a little
/// too, because the interface bands at the top and bottom then take a larger share of the height.
/// </summary>
public sealed class AspectFraming : NBMonobehavior
{
    /// <summary>The shape the views are tuned for.</summary>
    public const float ReferenceAspect = 9f / 16f;

    readonly Dictionary<VirtualCamera, float> _baseFov = new();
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

    protected override void LateUpdate()
    {
        var controller = GameController.Instance;
        if (controller is null || _camera is null) return;
        var aspect = _camera.Aspect;
        Fit(controller.vCam, aspect, 0.35f);
        // The close view sits low and near, under the level badge and above the start prompt: it needs more room.
        Fit(controller.closeVCam, aspect, 0.9f);
    }

    void Fit(VirtualCamera? cam, float aspect, float landscapeRoom)
    {
        if (cam is null) return;
        if (!_baseFov.TryGetValue(cam, out var baseFov)) _baseFov[cam] = baseFov = cam.FieldOfView;
        cam.FieldOfView = FovFor(baseFov, aspect, landscapeRoom);
    }
}
