using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// The recipes of the level's characters and its bomb. A character is a root with its own capsule body (the one that
/// moves in normal play) and, under it, the rigged figure whose bones carry the ragdoll's bodies. The root stands at
/// the soles and faces +Z.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>Size of the figure relative to the rig's one unit: about one and a half units tall.</summary>
    public const float FigureScale = 1.4f;

    /// <summary>Radius of a character's capsule.</summary>
    public const float CapsuleRadius = 0.3f;

    /// <summary>Height of a character's capsule.</summary>
    public const float CapsuleHeight = 1.3f;

    /// <summary>Mass of the root body: the falling-floor hop's impulse of 80 lifts it by about a unit.</summary>
    public const float RootMass = 18f;

    /// <summary>Mass of the ragdoll's bones together.</summary>
    public const float RagdollMass = 30f;

    static Template? _player, _bot, _bomb;

    /// <summary>The player's character: skin and backpack from the saved choice, label, scanner and grab pack.</summary>
    public static Template Player() => _player ??= new Template("Player", go => BuildCharacter(go, isPlayer: true));

    /// <summary>A bot: a skin other than the player's, its label and its head marker.</summary>
    public static Template Bot() => _bot ??= new Template("Bot", go => BuildCharacter(go, isPlayer: false));

    /// <summary>A bomb over its cube, the model waiting high above and the warning ring folded away.</summary>
    public static Template Bomb() => _bomb ??= new Template("Bomb", BuildBomb);

    static void BuildCharacter(GameObject go, bool isPlayer)
    {
        var layer = isPlayer ? CharacterLayers.Player : CharacterLayers.Bot;
        go.Tag = isPlayer ? Tags.Player : GameTags.Bot;
        go.Layer = layer;

        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = RootMass;
        rb.FreezeRotation = true;
        rb.CanSleep = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        // Sliding along walls and other characters rather than sticking to them.
        capsule.Friction = 0f;

        // The root's body never turns (turning a dynamic body by hand drops its contacts); this node turns instead.
        var body = new GameObject("Body", go.Transform);
        body.Layer = layer;
        var model = new GameObject("Model", body.Transform);
        model.Transform.LocalScale = new Vector3(FigureScale);
        model.Layer = layer;
        var rig = HumanoidRig.Build(model, dressed: true, ragdoll: false);
        rig.AddRagdoll(RagdollMass);
        rig.SetBoneLayer(layer);
        foreach (var bone in rig.AllBones) rig.GetBone(bone).GameObject.Tag = go.Tag;
        var animator = model.AddComponent<Animator>();
        Dances.AddTo(animator);
        var crown = rig.Attach(HumanAttachPoint.Crown, CrownModel.Build());
        crown.SetActive(false);
        if (rig.Shadow is { } shadow) shadow.Radius = 0.3f;

        var head = rig.GetBone(HumanBone.Head).GameObject;
        if (isPlayer) head.AddComponent<PlayerHead>();
        else head.AddComponent<BotHead>();

        go.AddComponent<Highlight>();
        // The skin manager comes before the backpack manager, so the backpack's listener is added after the skin's.
        var skins = go.AddComponent<SkinManager>();
        skins.isPlayer = isPlayer;
        skins.rig = rig;
        skins.skinGroups = SkinManager.GroupsFor(rig, animator, crown);

        if (isPlayer)
        {
            var backpacks = go.AddComponent<BackpackManager>();
            backpacks.rig = rig;

            var pack = new GameObject("GrabPack", rig.GetAttachPoint(HumanAttachPoint.Back));
            var grab = pack.AddComponent<GrabPack>();
            grab.graphic = GrabPack.BuildArms(pack.Transform, grab.arms);

            var scanner = new GameObject("Scanner", body.Transform) { Tag = GameTags.Scanner };
            scanner.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
            var zone = scanner.AddComponent<Scanner>();
            var fan = new GameObject("Fan", scanner.Transform) { Tag = GameTags.Scanner };
            var fov = fan.AddComponent<FOVMeshCreator>();
            fov.Radius = zone.Radius;
            fov.angle = zone.HalfAngle;
            fov.mat = new Material(new Color(1f, 0.95f, 0.35f, 0.38f), "scanner fan") { Transparent = true, Unlit = true };
            zone.graphic = fan;
        }

        var ragdoll = go.AddComponent<RagDollController>();
        ragdoll.fakeShadow = rig.Shadow;
        ragdoll.facing = body.Transform;
        if (isPlayer) go.AddComponent<Player>();
        else go.AddComponent<Bot>();
    }

    static void BuildBomb(GameObject go)
    {
        var bomb = go.AddComponent<Bomb>();
        var model = new GameObject("BombModel", go.Transform);
        model.Transform.LocalPosition = new Vector3(0f, Game.Bomb.StartHeight, 0f);
        BombModel.Build(model.Transform);
        model.AddComponent<BlobShadow>().Radius = 0.45f;
        model.SetActive(false);
        bomb.bomb = model.Transform;
        bomb.explosionFxSpawn = model.Transform;

        var ring = new GameObject("TargetRing", go.Transform);
        BombModel.BuildRing(ring.Transform);
        ring.SetActive(false);
        bomb.ring = ring.Transform;
    }
}
