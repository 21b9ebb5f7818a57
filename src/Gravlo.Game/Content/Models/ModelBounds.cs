using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Models;

/// <summary>The box a model's visible parts take up, for framing it in a card or an icon.</summary>
public static class ModelBounds
{
    /// <summary>The world-space box round every mesh under <paramref name="root"/>, or null when it draws nothing.</summary>
    public static Bounds? Of(GameObject root)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var any = false;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                corners[i] = Vector3.Transform(c, m);
            }
            foreach (var c in corners)
            {
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
            any = true;
        }
        return any ? new Bounds(min, max) : null;
    }
}
