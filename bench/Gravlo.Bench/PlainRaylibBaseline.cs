/*
 * Replays one captured frame so that its cost can be set against the engine's own drawing. The
 * constructor does all the conversion work up front, turning the frame's opaque draws, particles,
 * camera and settings into Raylib-ready values. Draw then only reads those fields, so it can be
 * repeated without changing them. It issues sky, opaque meshes and particles in that order, and
 * expects a Raylib frame to be already begun by its caller.
 */
using System.Numerics;
using Gravlo.Desktop.Rendering;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using EngineColor = Gravlo.Engine.Color;
using EngineMesh = Gravlo.Engine.Rendering.Mesh;

namespace Gravlo.Bench;

/// <summary>
/// The floor under the draw bench: the same meshes, the same shader and the same particle quads as one frame of the
/// world, replayed with bare Raylib calls from fixed arrays, with no engine, no scene and no frame description.
/// </summary>
internal sealed unsafe class PlainRaylibBaseline : IDisposable
{
    readonly LitShader _shader = new();
    readonly GpuMeshCache _meshes = new();
    readonly Raylib_cs.Material _material;
    readonly (Raylib_cs.Mesh Mesh, Matrix4x4 World, Vector4 Color)[] _draws;
    readonly (Vector3 Position, float Size, Color Color)[] _particles;
    readonly Camera3D _camera;
    readonly Matrix4x4 _view, _projection;
    readonly Vector3 _right, _up, _camPos;
    readonly RenderSettings _settings;

    /// <summary>Copies what <paramref name="frame"/> holds.</summary>
    public PlainRaylibBaseline(RenderFrame frame)
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _draws = new (Raylib_cs.Mesh, Matrix4x4, Vector4)[frame.Opaque.Count];
        for (var i = 0; i < _draws.Length; i++)
        {
            var d = frame.Opaque[i];
            // System.Numerics keeps translation in the fourth row, Raylib in the fourth column,
            // hence the transpose here and for the view and projection below.
            _draws[i] = (_meshes.Get(d.Mesh), Matrix4x4.Transpose(d.World), d.Color.ToVector4());
        }
        var list = new List<(Vector3, float, Color)>();
        foreach (var b in frame.Particles)
            foreach (var p in b.Emitter.Particles)
            {
                var (r, g, bl, a) = b.Emitter.ColorOf(p).ToBytes();
                // Stores half the size because Draw steps this far from the centre both ways: a
                // particle of size 2 is kept as 1 and gets corners at -1 and +1.
                list.Add((p.Position, b.Emitter.SizeOf(p) * 0.5f, new Color(r, g, bl, a)));
            }
        _particles = list.ToArray();
        _camPos = frame.CameraPosition;
        // Raylib wants a point to look at, not a direction, so the forward vector is added to the
        // position. The frame must have a camera.
        _camera = new Camera3D(frame.CameraPosition, frame.CameraPosition + frame.CameraForward, frame.CameraUp, frame.Camera!.FieldOfView, CameraProjection.Perspective);
        _view = Matrix4x4.Transpose(frame.View);
        _projection = Matrix4x4.Transpose(frame.Projection);
        _right = frame.CameraRight;
        _up = frame.CameraUp;
        _settings = frame.Settings;
    }

    public int Meshes => _meshes.Count;
    public int DrawCount => _draws.Length;
    public int ParticleCount => _particles.Length;

    public void Draw(Raylib_cs.Texture2D atlas)
    {
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(150, 200, 255, 255), new Color(189, 222, 255, 255));
        Raylib.BeginMode3D(_camera);
        // BeginMode3D has just loaded matrices computed from _camera; these two calls replace them
        // with the frame's own, so they must come after it.
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        var s = _settings;
        _shader.SetScene(s.SunDirection, Rgb(s.SunColor) * s.SunIntensity, Rgb(s.SkyLight) * s.AmbientIntensity, Rgb(s.GroundLight) * s.AmbientIntensity,
            new Vector4(Rgb(s.RimColor), s.RimStrength), Rgb(s.FogColor), new Vector2(s.FogStart, s.FogEnd), _camPos);
        foreach (var (mesh, world, color) in _draws)
        {
            _shader.SetSurface(color, Vector3.Zero, Vector4.Zero, new Vector4(1, 1, 0, 0), new Vector4(0, 0, 1, 1));
            Raylib.DrawMesh(mesh, _material, world);
        }
        // Particles are still depth-tested against the meshes but write no depth, so overlapping
        // quads don't cut each other out.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (p, size, c) in _particles)
        {
            // Asked before the first vertex of each quad, so that a full batch is flushed between
            // quads and not in the middle of one.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var ax = _right * size;
            var ay = _up * size;
            var q0 = p - ax - ay;
            var q1 = p + ax - ay;
            var q2 = p + ax + ay;
            var q3 = p - ax + ay;
            Rlgl.TexCoord2f(0.2f, 1); Rlgl.Vertex3f(q0.X, q0.Y, q0.Z);
            Rlgl.TexCoord2f(0.4f, 1); Rlgl.Vertex3f(q1.X, q1.Y, q1.Z);
            Rlgl.TexCoord2f(0.4f, 0); Rlgl.Vertex3f(q2.X, q2.Y, q2.Z);
            Rlgl.TexCoord2f(0.2f, 0); Rlgl.Vertex3f(q3.X, q3.Y, q3.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Quads are only queued until the batch is flushed. Flushing here draws them while depth
        // writes are still off; after EnableDepthMask they would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
