using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Desktop.Galleries;

/// <summary>
/// The hats and packs the gallery's figures wear, built from a handful of rounded shapes around their own origin
/// (which sits on the rig's attachment point). Sizes are in rig units: the head is about 0.37 across.
/// </summary>
public static class GalleryAccessories
{
    static readonly Lazy<Mesh> PackMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(0.2f, 0.22f, 0.1f), 0.04f, 3, "backpack body"));
    static readonly Lazy<Mesh> PocketMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(0.14f, 0.09f, 0.05f), 0.02f, 3, "backpack pocket"));
    static readonly Lazy<Mesh> FlapMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(0.21f, 0.06f, 0.11f), 0.025f, 3, "backpack flap"));

    /// <summary>A striped cone with a fluffy ball on top, worn at a jaunty angle.</summary>
    public static GameObject PartyHat(Color color, Color stripe)
    {
        var hat = new GameObject("Party hat");
        hat.Transform.LocalRotation = MathEx.FromEuler(-8f, 0, 12f);
        var body = new Material(color, "party hat");
        var band = new Material(stripe, "party hat stripe");
        Shape(hat, "Cone", PrimitiveMesh.Cone, body, new(0, 0.11f, 0), new(0.2f, 0.25f, 0.2f));
        // Two stripes: thin slices of cylinder that follow the cone's taper.
        Shape(hat, "Stripe", PrimitiveMesh.Cylinder, band, new(0, 0.045f, 0), new(0.168f, 0.025f, 0.168f));
        Shape(hat, "Stripe", PrimitiveMesh.Cylinder, band, new(0, 0.115f, 0), new(0.112f, 0.022f, 0.112f));
        Shape(hat, "Pompom", PrimitiveMesh.Sphere, new Material(Color.White, "pompom"), new(0, 0.235f, 0), new(0.07f));
        return hat;
    }

    /// <summary>A gold band with five points, a ball on each and a red gem at the front.</summary>
    public static GameObject Crown()
    {
        var crown = new GameObject("Crown");
        var gold = new Material(new Color(1f, 0.78f, 0.18f), "crown gold") { Emission = new Color(0.12f, 0.08f, 0f) };
        var gem = new Material(new Color(0.95f, 0.15f, 0.3f), "crown gem") { Emission = new Color(0.15f, 0f, 0.04f) };
        Shape(crown, "Band", PrimitiveMesh.Cylinder, gold, new(0, -0.02f, 0), new(0.25f, 0.065f, 0.25f));
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2f / 5f;
            var p = new Vector3(MathF.Sin(a) * 0.105f, 0.045f, MathF.Cos(a) * 0.105f);
            Shape(crown, "Point", PrimitiveMesh.Cone, gold, p, new(0.065f, 0.08f, 0.065f));
            Shape(crown, "Ball", PrimitiveMesh.Sphere, gold, p + new Vector3(0, 0.045f, 0), new(0.03f));
        }
        Shape(crown, "Gem", PrimitiveMesh.Sphere, gem, new(0, -0.02f, 0.124f), new(0.045f, 0.045f, 0.025f));
        return crown;
    }

    /// <summary>A chunky pack with a flap, a front pocket and a buckle.</summary>
    public static GameObject Backpack(Color color, Color trim)
    {
        var pack = new GameObject("Backpack");
        var body = new Material(color, "backpack");
        var edge = new Material(trim, "backpack trim");
        Shape(pack, "Pack", PackMesh.Value, body, new(0, -0.02f, -0.045f), Vector3.One);
        Shape(pack, "Flap", FlapMesh.Value, edge, new(0, 0.085f, -0.045f), Vector3.One);
        Shape(pack, "Pocket", PocketMesh.Value, edge, new(0, -0.065f, -0.105f), Vector3.One);
        Shape(pack, "Buckle", PrimitiveMesh.Cube, new Material(new Color(1f, 0.9f, 0.4f), "buckle"), new(0, 0.06f, -0.1f), new(0.04f, 0.03f, 0.015f));
        return pack;
    }

    static void Shape(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
