using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>
/// Where the 3D view is seen from: the object's position, looking along its forward (+Z) axis with its up (+Y)
/// axis up and its right (+X) axis on the right of the picture. The world is laid out that way (forward +Z, right
/// +X, up +Y), so a camera that has not been turned shows world +X on the screen's right. The sky behind everything is a vertical gradient from <see cref="SkyTop"/> to <see cref="SkyBottom"/>.
/// Screen points are in pixels from the top left of a viewport; their Z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour, IDrawListMember
{
    float _fov = 50f;

    int IDrawListMember.Slot { get; set; } = -1;

    /// <summary>
    /// The camera the world is drawn from: the first active camera tagged <see cref="Tags.MainCamera"/>, else the
    /// first active camera, else null.
    /// </summary>
    public static Camera? Main => Engine.Current is { } e ? RenderWorld.For(e).MainCamera : null;

    /// <summary>Vertical field of view in degrees (1 to 170).</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = Math.Clamp(value, 1f, 170f);
    }

    /// <summary>The nearest distance drawn.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>The farthest distance drawn.</summary>
    public float FarClip { get; set; } = 400f;

    /// <summary>The sky colour at the top of the view.</summary>
    public Color SkyTop { get; set; } = new(0.33f, 0.62f, 1f);

    /// <summary>The sky colour at the bottom of the view (match the fog colour so the horizon melts away).</summary>
    public Color SkyBottom { get; set; } = new(0.72f, 0.86f, 1f);

    /// <summary>
    /// The sky seen along a direction <paramref name="elevationDegrees"/> above the horizon: <see cref="SkyBottom"/>
    /// from well below the horizon (where the void meets the fog) rising smoothly to <see cref="SkyTop"/> high up.
    /// </summary>
    public Color SkyColorAt(float elevationDegrees)
    {
        var t = MathEx.InverseLerp(-20f, 40f, elevationDegrees);
        return Color.Lerp(SkyBottom, SkyTop, t * t * (3f - 2f * t));
    }

    /// <summary>
    /// The pixel size of the view the host last drew (the window's drawable size). The overloads without a viewport use
    /// it; the window host keeps it current every frame.
    /// </summary>
    public Vector2 ViewportSize { get; set; } = new(540, 960);

    /// <summary>Width over height of <see cref="ViewportSize"/>.</summary>
    public float Aspect => ViewportSize.Y > 0 ? ViewportSize.X / ViewportSize.Y : 1f;

    /// <summary>
    /// World to camera space, row-vector convention: the camera's right on +X, its up on +Y and its forward on −Z, as
    /// the projection expects (<see cref="LookMatrix"/>).
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rot = t.Rotation;
            return LookMatrix(t.Position, Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
        }
    }

    /// <summary>
    /// The view from <paramref name="eye"/> looking along <paramref name="forward"/> with <paramref name="up"/> up, for
    /// a world laid out forward +Z, right +X, up +Y: what lies to the right of the line of sight (up × forward) lands
    /// on the picture's right. Camera space keeps the usual −Z forward, so the matrix turns the world's handedness:
    /// a triangle wound counter-clockwise seen from outside shows clockwise on screen, and the drawing host culls
    /// front faces to match.
    /// </summary>
    public static Matrix4x4 LookMatrix(Vector3 eye, Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        x = x.LengthSquared() < 1e-12f ? Vector3.Normalize(Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z)) : Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, y.X, -z.X, 0f,
            x.Y, y.Y, -z.Y, 0f,
            x.Z, y.Z, -z.Z, 0f,
            -Vector3.Dot(x, eye), -Vector3.Dot(y, eye), Vector3.Dot(z, eye), 1f);
    }

    /// <summary>The camera's right on the picture (its rotated +X).</summary>
    public Vector3 ScreenRight => Vector3.Transform(Vector3.UnitX, Transform.Rotation);

    /// <summary>Camera space to clip space for a viewport of this width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfView(_fov * MathEx.Deg2Rad, MathF.Max(aspect, 1e-4f), MathF.Max(NearClip, 1e-4f), MathF.Max(FarClip, NearClip + 1e-3f));

    /// <summary>A world point in viewport pixels from the top left; Z is its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 viewport)
    {
        var view = ViewMatrix;
        var camSpace = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(camSpace, 1f), ProjectionMatrix(viewport.X / MathF.Max(viewport.Y, 1f)));
        var depth = -camSpace.Z;
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX * 0.5f + 0.5f) * viewport.X, (0.5f - ndcY * 0.5f) * viewport.Y, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, ViewportSize);

    /// <summary>The world point at viewport pixel (X, Y), <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 viewport)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y), viewport);
        // The ray's direction is not along the view axis, so scale it to land on the plane at depth Z.
        var forward = Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(along, 1e-6f));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, ViewportSize);

    /// <summary>The ray from the camera through viewport pixel <paramref name="screen"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 viewport)
    {
        var t = Transform;
        var rot = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var aspect = viewport.X / MathF.Max(viewport.Y, 1f);
        var tanHalf = MathF.Tan(_fov * MathEx.Deg2Rad * 0.5f);
        var ndcX = screen.X / MathF.Max(viewport.X, 1f) * 2f - 1f;
        var ndcY = 1f - screen.Y / MathF.Max(viewport.Y, 1f) * 2f;
        var dir = forward + right * (ndcX * tanHalf * aspect) + up * (ndcY * tanHalf);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, ViewportSize);

    internal override void OnHierarchyActiveChanged() => RenderWorld.Sync(this, IsActiveAndEnabled);

    internal override void OnRemovedInternal() => RenderWorld.Sync(this, false);
}
