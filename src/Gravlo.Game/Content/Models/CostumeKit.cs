using Gravlo.Engine;
using Gravlo.Engine.Animation;

namespace Gravlo.Game.Content.Models;

/// <summary>What a costume piece builder works with: the costume's colours and a root per mount to build under.</summary>
public sealed class CostumeKit : ModelParts
{
    /// <summary>Costume pieces are named with this in front, so dressing again finds and removes them.</summary>
    public const string Prefix = "Costume.";

    readonly Func<CostumeMount, Transform> _mountOf;

    public CostumeKit(SkinCostume costume, Func<CostumeMount, Transform> mountOf)
    {
        Costume = costume;
        _mountOf = mountOf;
    }

    public SkinCostume Costume { get; }

    public Color Accent => Costume.Accent;

    /// <summary>The piece being built; roots are named after it.</summary>
    public string Piece { get; set; } = "";

    /// <summary>A new root for the current piece on a mount; parts go under it.</summary>
    public Transform Root(CostumeMount mount) => new GameObject(Prefix + Piece, _mountOf(mount)).Transform;

    /// <summary>The bone a mount stands for (the hat mount stands on the head).</summary>
    public static HumanBone BoneOf(CostumeMount mount) => mount switch
    {
        CostumeMount.Hat or CostumeMount.Head => HumanBone.Head,
        CostumeMount.Chest => HumanBone.Chest,
        CostumeMount.Spine => HumanBone.Spine,
        CostumeMount.Hips => HumanBone.Hips,
        CostumeMount.LeftUpperArm => HumanBone.LeftUpperArm,
        CostumeMount.RightUpperArm => HumanBone.RightUpperArm,
        _ => throw new ArgumentOutOfRangeException(nameof(mount)),
    };
}
