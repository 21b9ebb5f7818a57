using Gravlo.Engine;
using Gravlo.Engine.Animation;

namespace Gravlo.Game.Content.Models;

/// <summary>Dresses a humanoid in a skin: its colours and its costume pieces, replacing whatever skin it wore.</summary>
public static class SkinModels
{
    /// <summary>Dresses <paramref name="rig"/> (giving it its shapes first if it has none) in <paramref name="skin"/>.</summary>
    public static void Apply(HumanoidRig rig, SKIN skin) => Apply(rig, SkinCostumes.Get(skin));

    public static void Apply(HumanoidRig rig, SkinCostume costume)
    {
        if (!rig.IsDressed) rig.Dress();
        Strip(rig);
        rig.BodyColor = costume.Body;
        rig.SecondaryColor = costume.Secondary;
        rig.SkinColor = costume.Skin;

        // Headwear is gathered into one object so the rig knows it as the hat (the leader's crown sits above it).
        GameObject? hat = null;
        var kit = new CostumeKit(costume, mount => mount == CostumeMount.Hat
            ? (hat ??= new GameObject(CostumeKit.Prefix + "Headwear")).Transform
            : rig.GetBone(CostumeKit.BoneOf(mount)));
        foreach (var piece in costume.Pieces) CostumePieces.Build(piece, kit);
        kit.MergeParts();
        if (hat is not null) rig.Attach(HumanAttachPoint.Hat, hat);
    }

    /// <summary>Takes the costume pieces off (colours stay as they are).</summary>
    public static void Strip(HumanoidRig rig)
    {
        if (rig.GetAccessory(HumanAttachPoint.Hat) is { } hat && hat.Name.StartsWith(CostumeKit.Prefix, StringComparison.Ordinal))
        {
            // Gone at once, so a figure dressed twice in one frame never shows two hats.
            EngineObject.DestroyImmediate(hat);
            rig.RemoveAccessory(HumanAttachPoint.Hat);
        }
        var found = new List<GameObject>();
        Collect(rig.Skeleton, found);
        foreach (var go in found) EngineObject.DestroyImmediate(go);
    }

    /// <summary>The names of the costume pieces the figure wears now.</summary>
    public static IReadOnlySet<string> PiecesOn(HumanoidRig rig)
    {
        var found = new List<GameObject>();
        Collect(rig.Skeleton, found);
        return found.Select(g => g.Name[CostumeKit.Prefix.Length..]).Where(n => n != "Headwear")
            .Concat(rig.GetAccessory(HumanAttachPoint.Hat)?.Transform.Children.Select(c => c.GameObject.Name[CostumeKit.Prefix.Length..]) ?? [])
            .ToHashSet(StringComparer.Ordinal);
    }

    static void Collect(Transform t, List<GameObject> into)
    {
        foreach (var child in t.Children)
        {
            var go = child.GameObject;
            if (go.IsDestroyed) continue;
            if (go.Name.StartsWith(CostumeKit.Prefix, StringComparison.Ordinal)) into.Add(go);
            else Collect(child, into);
        }
    }
}
