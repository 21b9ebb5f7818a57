using System.Numerics;
using Gravlo.Engine.Rendering;

namespace Gravlo.Engine.Animation;

/// <summary>The colour slots a skin can set on the humanoid.</summary>
public enum HumanColorSlot
{
    /// <summary>Shirt and sleeves: the main colour.</summary>
    Body,

    /// <summary>Trousers and shoes (the shoes a shade darker).</summary>
    Secondary,

    /// <summary>Head, forearms and hands (the cheeks a little pinker).</summary>
    Skin,

    /// <summary>Eyes and mouth.</summary>
    Face,
}

public sealed partial class HumanoidRig
{
    // Once lit, two steps of rounding on the chest and one on the narrow waist, pelvis and shoes look as smooth as three,
    // at a fraction of the triangles.
    static readonly Lazy<Mesh> ChestMesh = new(() =>
    {
        var size = new Vector3(0.3f, 0.23f, 0.2f);
        var chest = PrimitiveMesh.BuildBevelledBox(size, 0.07f, 2, "humanoid chest");
        chest.SetCoarse(PrimitiveMesh.BuildBevelledBox(size, 0.07f, 1, "humanoid chest (far)"), PrimitiveMesh.BoxCoarseBelowPixels(size, 0.07f));
        return chest;
    });
    static readonly Lazy<Mesh> WaistMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(0.27f, 0.11f, 0.18f), 0.05f, 1, "humanoid waist"));
    static readonly Lazy<Mesh> PelvisMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(0.26f, 0.11f, 0.17f), 0.05f, 1, "humanoid pelvis"));
    static readonly Lazy<Mesh> ShoeMesh = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(0.1f, 0.065f, 0.16f), 0.03f, 1, "humanoid shoe"));

    // The face's small pairs, each baked into one mesh shared by every figure: the two glints and the two cheeks.
    static readonly Lazy<Mesh> GlintsMesh = new(() => FacePair(
        new(0.068f + 0.011f, HumanoidLayout.HeadCentreAboveNeck + 0.042f, HumanoidLayout.HeadRadius * 0.9f + 0.017f),
        new(-0.068f + 0.011f, HumanoidLayout.HeadCentreAboveNeck + 0.042f, HumanoidLayout.HeadRadius * 0.9f + 0.017f),
        new(0.018f, 0.018f, 0.01f), "humanoid eye glints"));
    static readonly Lazy<Mesh> CheeksMesh = new(() => FacePair(
        new(0.11f, HumanoidLayout.HeadCentreAboveNeck - 0.035f, HumanoidLayout.HeadRadius * 0.8f),
        new(-0.11f, HumanoidLayout.HeadCentreAboveNeck - 0.035f, HumanoidLayout.HeadRadius * 0.8f),
        new(0.06f, 0.035f, 0.03f), "humanoid cheeks"));

    static Mesh FacePair(Vector3 right, Vector3 left, Vector3 scale, string name)
    {
        var sphere = PrimitiveMesh.ForSize(PrimitiveMesh.Sphere, PrimitiveMesh.SizeOf(PrimitiveMesh.Sphere, scale));
        return MeshCombiner.Shared(
        [
            new MeshPart(sphere, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(right), Color.White),
            new MeshPart(sphere, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(left), Color.White),
        ], name);
    }

    static readonly Color ShoeShade = new(0.55f, 0.55f, 0.58f);
    static readonly Color CheekTint = new(1f, 0.72f, 0.72f);

    Material[]? _materials;
    List<MeshRenderer>[]? _slotRenderers;
    GameObject?[]? _accessories;

    /// <summary>True once <see cref="Dress"/> has given the bones their shapes.</summary>
    public bool IsDressed => _slotRenderers is not null;

    /// <summary>The shirt colour.</summary>
    public Color BodyColor { get => GetColor(HumanColorSlot.Body); set => SetColor(HumanColorSlot.Body, value); }

    /// <summary>The trousers and shoes colour.</summary>
    public Color SecondaryColor { get => GetColor(HumanColorSlot.Secondary); set => SetColor(HumanColorSlot.Secondary, value); }

    /// <summary>The skin colour.</summary>
    public Color SkinColor { get => GetColor(HumanColorSlot.Skin); set => SetColor(HumanColorSlot.Skin, value); }

    /// <summary>The colour of a slot.</summary>
    public Color GetColor(HumanColorSlot slot) => Materials[(int)slot].Color;

    /// <summary>Recolours every part in a slot.</summary>
    public void SetColor(HumanColorSlot slot, Color color) => Materials[(int)slot].Color = color;

    /// <summary>The material a slot's parts share (one per figure), for glows and flashes.</summary>
    public Material GetMaterial(HumanColorSlot slot) => Materials[(int)slot];

    /// <summary>The renderers drawn in a slot's colour (empty until dressed).</summary>
    public IReadOnlyList<MeshRenderer> GetRenderers(HumanColorSlot slot)
        => _slotRenderers?[(int)slot] ?? (IReadOnlyList<MeshRenderer>)Array.Empty<MeshRenderer>();

    Material[] Materials => _materials ??= new[]
    {
        new Material(Color.FromHex("#3D8BFF"), "humanoid body"),
        new Material(Color.FromHex("#2B3A67"), "humanoid secondary"),
        new Material(Color.FromHex("#FFD3B0"), "humanoid skin"),
        new Material(Color.FromHex("#1E1A2E"), "humanoid face") { Rim = 0f },
    };

    /// <summary>Gives every bone its rounded shapes, the face its eyes; does nothing when already dressed.</summary>
    public void Dress()
    {
        EnsureBuilt();
        if (IsDressed) return;
        _slotRenderers = new List<MeshRenderer>[Enum.GetValues<HumanColorSlot>().Length];
        for (var i = 0; i < _slotRenderers.Length; i++) _slotRenderers[i] = new List<MeshRenderer>();

        Part(HumanBone.Hips, HumanColorSlot.Secondary, PelvisMesh.Value, new(0, -0.01f, 0), Vector3.One);
        Part(HumanBone.Spine, HumanColorSlot.Body, WaistMesh.Value, new(0, 0.045f, 0), Vector3.One);
        Part(HumanBone.Chest, HumanColorSlot.Body, ChestMesh.Value, new(0, 0.065f, 0), Vector3.One);

        // The head: a big, slightly wide ball with dot eyes, a glint in each, a small smile and rosy cheeks.
        var c = HumanoidLayout.HeadCentreAboveNeck;
        var r = HumanoidLayout.HeadRadius;
        Part(HumanBone.Head, HumanColorSlot.Skin, PrimitiveMesh.Sphere, new(0, c, 0), new(r * 2.1f, r * 2f, r * 2f));
        foreach (var side in new[] { -1f, 1f })
            Part(HumanBone.Head, HumanColorSlot.Face, PrimitiveMesh.Sphere, new(side * 0.068f, c + 0.025f, r * 0.9f), new(0.052f, 0.07f, 0.04f), "Eye");
        // The glints and the cheeks never move apart, so each pair is one draw.
        var glints = Part(HumanBone.Head, HumanColorSlot.Face, GlintsMesh.Value, Vector3.Zero, Vector3.One, "Glints");
        glints.Material = EyeGlint;
        _slotRenderers[(int)HumanColorSlot.Face].Remove(glints);
        Part(HumanBone.Head, HumanColorSlot.Skin, CheeksMesh.Value, Vector3.Zero, Vector3.One, "Cheeks").Tint = CheekTint;
        Part(HumanBone.Head, HumanColorSlot.Face, PrimitiveMesh.Capsule, new(0, c - 0.055f, r * 0.93f), new(0.016f, 0.026f, 0.01f), "Mouth")
            .Transform.LocalRotation = MathEx.FromEuler(0, 0, 90f);

        foreach (var left in new[] { false, true })
        {
            HumanBone B(HumanBone right) => left ? HumanoidLayout.Mirror(right) : right;
            Part(B(HumanBone.RightUpperArm), HumanColorSlot.Body, PrimitiveMesh.Capsule, new(0, -0.05f, 0), new(0.095f, 0.07f, 0.095f));
            Part(B(HumanBone.RightLowerArm), HumanColorSlot.Skin, PrimitiveMesh.Capsule, new(0, -0.045f, 0), new(0.075f, 0.06f, 0.075f));
            Part(B(HumanBone.RightHand), HumanColorSlot.Skin, PrimitiveMesh.Sphere, new(0, -0.03f, 0), new(0.09f, 0.09f, 0.09f));
            Part(B(HumanBone.RightUpperLeg), HumanColorSlot.Secondary, PrimitiveMesh.Capsule, new(0, -0.06f, 0), new(0.11f, 0.075f, 0.11f));
            Part(B(HumanBone.RightLowerLeg), HumanColorSlot.Secondary, PrimitiveMesh.Capsule, new(0, -0.06f, 0), new(0.095f, 0.07f, 0.095f));
            Part(B(HumanBone.RightFoot), HumanColorSlot.Secondary, ShoeMesh.Value, new(0, -0.018f, 0.025f), Vector3.One, "Shoe").Tint = ShoeShade;
        }

        // The shadow rides on the hips, so it follows a flung ragdoll too.
        var shadow = GetBone(HumanBone.Hips).GameObject.AddComponent<BlobShadow>();
        shadow.Radius = 0.28f;
        Shadow = shadow;
    }

    /// <summary>The soft shadow under the figure (null until dressed).</summary>
    public BlobShadow? Shadow { get; private set; }

    static readonly Material EyeGlint = new(Color.White, "humanoid eye glint") { Unlit = true, Rim = 0f };

    MeshRenderer Part(HumanBone bone, HumanColorSlot slot, Mesh mesh, Vector3 centre, Vector3 scale, string? name = null)
    {
        var go = new GameObject(name ?? bone + "Shape", GetBone(bone));
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        // Small parts (eyes, hands, the mouth) take a coarser version of their shape.
        renderer.Mesh = PrimitiveMesh.ForSize(mesh, PrimitiveMesh.SizeOf(mesh, scale));
        renderer.Material = Materials[(int)slot];
        _slotRenderers![(int)slot].Add(renderer);
        return renderer;
    }

    // ---- accessories -----------------------------------------------------------------------------------------

    /// <summary>
    /// Hangs an accessory on an attachment point, keeping its local pose (build accessories around their own origin,
    /// which sits on the point). Whatever hung there before is destroyed.
    /// </summary>
    public GameObject Attach(HumanAttachPoint point, GameObject accessory)
    {
        var slots = _accessories ??= new GameObject?[Enum.GetValues<HumanAttachPoint>().Length];
        var old = slots[(int)point];
        if (old is not null && old != accessory && !old.IsDestroyed) Destroy(old);
        accessory.Transform.SetParent(GetAttachPoint(point), worldPositionStays: false);
        slots[(int)point] = accessory;
        return accessory;
    }

    /// <summary>The accessory on a point, or null.</summary>
    public GameObject? GetAccessory(HumanAttachPoint point)
        => _accessories?[(int)point] is { IsDestroyed: false } go ? go : null;

    /// <summary>Takes the accessory off a point and destroys it.</summary>
    public void RemoveAccessory(HumanAttachPoint point)
    {
        if (GetAccessory(point) is { } go) Destroy(go);
        if (_accessories is not null) _accessories[(int)point] = null;
    }

    /// <summary>The renderers of the accessory on a point (empty when there is none).</summary>
    public List<MeshRenderer> GetAccessoryRenderers(HumanAttachPoint point)
        => GetAccessory(point)?.GetComponentsInChildren<MeshRenderer>(true) ?? new List<MeshRenderer>();

    /// <summary>Tints every renderer of the accessory on a point.</summary>
    public void SetAccessoryTint(HumanAttachPoint point, Color tint)
    {
        foreach (var r in GetAccessoryRenderers(point)) r.Tint = tint;
    }
}
