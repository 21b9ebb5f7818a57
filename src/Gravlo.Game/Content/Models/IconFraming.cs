using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Models;

/// <summary>
/// Frames a model snugly for an icon. The engine's framing fits a sphere round the model's box, which leaves a tall
/// figure small in the middle of a square; this fits the shape itself (every vertex it draws, as the camera sees it),
/// so the model reaches the icon's edges, less the margin.
/// </summary>
public static class IconFraming
{
    /// <summary>
    /// A square shot of <paramref name="size"/> pixels looking along <paramref name="viewDirection"/> that fits every
    /// visible vertex under <paramref name="subject"/>. Points below <paramref name="cropBelow"/> (a world height) are
    /// left out, for a portrait that stops at the waist or the knees. <paramref name="margin"/> is the share of the
    /// icon left free on each side (0.06 is 6 %).
    /// </summary>
    public static IconShot Fit(GameObject subject, int size, Vector3 viewDirection, float fieldOfView = 24f, float margin = 0.06f, float? cropBelow = null)
    {
        var forward = viewDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(viewDirection) : -Vector3.UnitZ;
        var up0 = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(forward, up0));
        var up = Vector3.Cross(right, forward);

        var points = VisiblePoints(subject, cropBelow);
        if (points.Count == 0) return IconShot.Framing(subject, size, viewDirection, fieldOfView);

        // First the box the model makes across the view, to find the middle to aim at.
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            var d = p - centre;
            var x = Vector3.Dot(d, right);
            var y = Vector3.Dot(d, up);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        var target = centre + right * ((minX + maxX) * 0.5f) + up * ((minY + maxY) * 0.5f);

        // Then the nearest camera that keeps every point inside the frame: a point at sideways offset s and depth z
        // along the view shows inside when s <= tan(fov/2) * (distance + z).
        var tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * 0.5f * MathEx.Deg2Rad) * (1f - 2f * Math.Clamp(margin, 0f, 0.45f));
        var distance = 0f;
        foreach (var p in points)
        {
            var d = p - target;
            var z = Vector3.Dot(d, forward);
            var s = MathF.Max(MathF.Abs(Vector3.Dot(d, right)), MathF.Abs(Vector3.Dot(d, up)));
            // Never so close that part of the model is behind the lens.
            distance = MathF.Max(distance, MathF.Max(s / tan - z, 0.05f - z));
        }

        return new IconShot
        {
            Width = size,
            Height = size,
            Target = target,
            CameraPosition = target - forward * distance,
            Up = up,
            FieldOfView = fieldOfView,
            Name = subject.Name + " icon",
        };
    }

    /// <summary>Every vertex the icon renderer would draw, in world space; with a crop, only those above it.</summary>
    static List<Vector3> VisiblePoints(GameObject subject, float? cropBelow)
    {
        var renderers = new List<MeshRenderer>();
        IconRenderer.CollectRenderers(subject, renderers);
        var points = new List<Vector3>();
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh.Vertices)
            {
                var w = Vector3.Transform(v, m);
                if (cropBelow is { } floor && w.Y < floor) continue;
                points.Add(w);
            }
        }
        return points;
    }
}
