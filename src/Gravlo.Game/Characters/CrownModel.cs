using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game;

/// <summary>The leader's crown: a gold band with five points, each tipped with a bead, and a red gem in front.</summary>
public static class CrownModel
{
    static readonly Color Gold = Color.FromHex("#FFC42E");
    static readonly Color Gem = Color.FromHex("#FF3B5C");

    static readonly Lazy<Mesh> Band = new(() => PrimitiveMesh.BuildCylinder(0.5f, 1f, 14, "crown band"));
    static readonly Lazy<Mesh> Point = new(() => PrimitiveMesh.BuildCone(0.5f, 1f, 6, "crown point"));
    static readonly Lazy<Mesh> Bead = new(() => PrimitiveMesh.BuildSphere(0.5f, 8, 6, "crown bead"));

    /// <summary>Builds the crown around its own origin (its base), unparented and hidden.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Crown");
        var p = new ModelParts();
        // Big enough to read over a hat from the play camera's height.
        var t = new GameObject("Shape", root.Transform).Transform;
        t.LocalScale = new Vector3(1.5f);
        p.Part(t, Band.Value, new Vector3(0, 0.035f, 0), new Vector3(0.24f, 0.07f, 0.24f), Gold);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            var at = new Vector3(MathF.Sin(a) * 0.105f, 0.1f, MathF.Cos(a) * 0.105f);
            p.Part(t, Point.Value, at, new Vector3(0.06f, 0.07f, 0.06f), Gold);
            p.Glow(t, Bead.Value, at + new Vector3(0, 0.045f, 0), new Vector3(0.03f), Color.FromHex("#FFF3B0"));
        }
        p.Glow(t, Bead.Value, new Vector3(0, 0.035f, 0.12f), new Vector3(0.045f, 0.045f, 0.025f), Gem);
        // Twelve little parts would be twelve draws over every crowned head.
        p.MergeParts();
        root.SetActive(false);
        return root;
    }
}
