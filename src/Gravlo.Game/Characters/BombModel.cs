using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game;

/// <summary>The bomb's looks: a round black bomb with a brass cap, a fuse and a glowing spark; and the red target ring.</summary>
public static class BombModel
{
    static readonly Lazy<Mesh> Ball = new(() => PrimitiveMesh.BuildSphere(0.5f, 16, 12, "bomb ball"));
    static readonly Lazy<Mesh> Disc = new(() => PrimitiveMesh.BuildCylinder(0.5f, 1f, 28, "bomb ring disc"));

    public static void Build(Transform parent)
    {
        var p = new ModelParts();
        p.Part(parent, Ball.Value, Vector3.Zero, new Vector3(0.62f), Color.FromHex("#2B2D42"));
        p.Part(parent, PrimitiveMesh.Cylinder, new Vector3(0, 0.31f, 0), new Vector3(0.2f, 0.08f, 0.2f), Color.FromHex("#C9A227"));
        p.Part(parent, PrimitiveMesh.Capsule, new Vector3(0.03f, 0.42f, 0), new Vector3(0.04f, 0.09f, 0.04f), Color.FromHex("#A47148"), new Vector3(0, 0, -20f));
        p.Glow(parent, PrimitiveMesh.Sphere, new Vector3(-0.12f, 0.12f, 0.24f), new Vector3(0.1f, 0.07f, 0.04f), Color.FromHex("#8D99AE"));
        // A handful of bombs rain at once: the still parts go as one mesh. The spark spins, so it keeps its own object.
        p.MergeParts();
        var spark = new ModelParts().Glow(parent, PrimitiveMesh.Sphere, new Vector3(0.07f, 0.52f, 0), new Vector3(0.1f), Color.FromHex("#FFB703"));
        spark.GameObject.AddComponent<AutoRotate>().Speed = 360f;
    }

    public static void BuildRing(Transform parent)
    {
        var p = new ModelParts();
        p.Glass(parent, Disc.Value, Vector3.Zero, new Vector3(1.6f, 0.02f, 1.6f), new Color(1f, 0.2f, 0.25f, 0.35f));
        p.Glass(parent, Disc.Value, new Vector3(0, 0.005f, 0), new Vector3(1.1f, 0.02f, 1.1f), new Color(1f, 1f, 1f, 0.35f));
        p.Glass(parent, Disc.Value, new Vector3(0, 0.01f, 0), new Vector3(0.6f, 0.02f, 0.6f), new Color(1f, 0.2f, 0.25f, 0.55f));
    }
}
