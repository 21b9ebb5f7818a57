/*
 * Builds the scenery behind an arena out of primitives. For picks the theme's look and returns a
 * Template whose callback fills a root object: it adds a Background, then BuildBoard and
 * BuildFigure create their parts and store in it the references it works with, while BuildProps
 * adds trees, palms or towers and clouds that nothing refers to later. Positions are local to that
 * root, with +z leading away from the play camera. Board meshes and the wood material are shared
 * between backgrounds, while most other materials are made anew for each build.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Art;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game.Content.Maps;

/// <summary>
/// The scenery behind each theme's arena, made in code: the sticker board standing beyond the floor and facing the
/// play camera, a giant costumed figure beside it that turns its head to follow the player, and a few theme props
/// fading into the fog.
/// </summary>
public static class BackgroundTemplates
{
    /// <summary>Where the board stands: beyond the far edge of the biggest map, raised so the floor does not hide it.</summary>
    public static readonly Vector3 BoardPosition = new(0.6f, 1.9f, 9.4f);

    /// <summary>The board leans back so it faces the high play camera.</summary>
    public const float BoardLeanDegrees = 28f;

    /// <summary>The board's frame is this wide and this tall.</summary>
    public const float BoardFrameSize = 3.7f;

    /// <summary>The giant figure's spot and size.</summary>
    public static readonly Vector3 FigurePosition = new(-4.6f, -3.6f, 11f);
    /// <summary>
    /// Scales the figure alone. The island under it is sized separately in BuildFigure, so a much
    /// larger figure needs a larger island too.
    /// </summary>
    public const float FigureScale = 3.6f;

    /// <summary>The figure of each theme.</summary>
    public static SKIN FigureSkin(CUBE_TYPE type) => type switch
    {
        CUBE_TYPE.SAND => SKIN.SURFER,
        CUBE_TYPE.STONE => SKIN.KNIGHT,
        _ => SKIN.DINO,
    };

    /// <summary>The background of a theme.</summary>
    public static Template For(ThemeConfig theme)
    {
        // Type and look are read here and captured, so a later change to the theme's CubeType does
        // not reach a template already made.
        var type = theme.CubeType;
        // A type without painted art borrows the look of GRASS, which must therefore exist.
        var look = ThemeArt.Exists(type.ToString()) ? ThemeArt.Look(type.ToString()) : ThemeArt.Look("GRASS");
        return new Template($"Background {theme.Name}", root =>
        {
            // Added first because the board and figure builders write their references into it.
            var bg = root.AddComponent<Background>();
            BuildBoard(root.Transform, bg, look);
            BuildFigure(root.Transform, bg, type);
            BuildProps(root.Transform, type, look);
        });
    }

    /// <summary>
    /// Layers the board toward the camera along -z: frame, plate, then sticker. All are children of
    /// the frame object, so they share its lean.
    /// </summary>
    static void BuildBoard(Transform parent, Background bg, ThemeLook look)
    {
        var board = new GameObject("Board", parent);
        board.Transform.LocalPosition = BoardPosition;
        // Facing the camera (which looks along +z) and leaning back toward it.
        board.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, BoardLeanDegrees * MathF.PI / 180f);
        // The frame object is the parent of plate, sticker, posts and bulbs, so moving or hiding
        // it takes the whole board along.
        bg.boardContainer = board;

        var frameMat = new Material(look.Accent, "board frame") { Rim = 1.2f };
        var frame = board.AddComponent<MeshRenderer>();
        frame.Mesh = Meshes.Frame;
        frame.Material = frameMat;

        var plateGo = new GameObject("Board Plate", board.Transform);
        // The frame is 0.4 deep, so its front face lies at -0.2. The plate, 0.12 thick and centred
        // there, stands out 0.06, and the sticker at -0.3 clears it by 0.04. Keep that order when
        // changing a depth, or one layer hides another.
        plateGo.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        var plate = plateGo.AddComponent<MeshRenderer>();
        plate.Mesh = Meshes.BoardPlate;
        // A new material for this plate, so recolouring it through boardBgRend leaves other boards
        // alone.
        plate.Material = new Material(ArenaLook.Blank, "board blank");
        bg.boardBgRend = plate;

        var sticker = new GameObject("Board Sticker", board.Transform).AddComponent<SpriteRenderer>();
        // Leaves a margin of 0.25 on each side of the 3.1 wide plate. No sprite is set here; the
        // renderer is handed to the Background for that.
        sticker.Size = new Vector2(2.6f);
        sticker.Lit = false;
        sticker.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        // A sprite quad faces +z; turn it to face the camera side.
        sticker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        bg.boardStickerRend = sticker;

        // Two chunky posts carry the board down into the void.
        var postMat = new Material(look.Accent.Shade(-0.25f), "board post");
        // Steps by two, so side is -1 and then 1: one post at each side.
        for (var side = -1; side <= 1; side += 2)
        {
            var post = MeshRenderer.Create("Post", PrimitiveType.Cylinder, postMat, board.Transform);
            // With a cylinder one unit high, the post reaches from -1.65 down to -7.15, and its
            // top overlaps the frame's lower edge at -1.85 so that no gap shows.
            post.Transform.LocalPosition = new Vector3(side * 1.25f, -4.4f, 0.3f);
            post.Transform.LocalScale = new Vector3(0.45f, 5.5f, 0.45f);
        }
        // A little crown of lights on top.
        var bulbMat = new Material(Color.FromHex("#FFF3A0"), "board bulb") { Emission = Color.FromHex("#FFE066") };
        // Five bulbs from x = -1.3 to 1.3, sunk slightly into the frame's top edge at 1.85.
        for (var i = -2; i <= 2; i++)
        {
            var bulb = MeshRenderer.Create("Bulb", PrimitiveType.Sphere, bulbMat, board.Transform);
            bulb.Transform.LocalPosition = new Vector3(i * 0.65f, 1.98f, 0f);
            bulb.Transform.LocalScale = new Vector3(0.3f);
        }
    }

    /// <summary>
    /// The order matters: the rig must exist before a skin is applied to it, and the animator gets
    /// its dance states before the parameter that selects one is set.
    /// </summary>
    static void BuildFigure(Transform parent, Background bg, CUBE_TYPE type)
    {
        var figure = new GameObject("Watcher", parent);
        figure.Transform.LocalPosition = FigurePosition;
        // Faces the camera side, turned about 24 degrees toward +x, because the figure stands left
        // of the arena's middle.
        figure.Transform.LocalRotation = MathEx.LookRotation(new Vector3(0.45f, 0f, -1f));
        figure.Transform.LocalScale = new Vector3(FigureScale);
        var rig = HumanoidRig.Build(figure, dressed: true);
        SkinModels.Apply(rig, FigureSkin(type));
        var animator = figure.AddComponent<Animator>();
        Dances.AddTo(animator);
        // A slow sway: a dance at a lazy tempo reads as a giant idling.
        animator.SetInteger(HumanoidParameters.Dancing, 3);
        // At this speed a sway of one second takes about 2.2 seconds.
        animator.Speed = 0.45f;
        animator.HeadLookLimit = 75f;
        animator.ChestLookShare = 0.35f;
        // Sits on the same object as the animator and is kept by the Background, which needs it to
        // steer the figure's gaze.
        bg.ikController = figure.AddComponent<IKController>();
        // The pattern also covers a rig that has no shadow.
        if (rig.Shadow is { } shadow) shadow.Enabled = false;

        // The giant stands on a floating island of the theme's own ground.
        var look = ThemeArt.Look(ThemeArt.Exists(type.ToString()) ? type.ToString() : "GRASS");
        // A child of the root and not of the figure, so it takes neither the figure's scale nor
        // its turn. It is placed from FigurePosition, so moving that constant moves both.
        var island = new GameObject("Island", parent);
        island.Transform.LocalPosition = FigurePosition + new Vector3(0f, -0.35f, 0f);
        var rock = MeshRenderer.Create("Rock", PrimitiveType.Cone, new Material(look.Surface.Shade(-0.35f), "island rock"), island.Transform);
        rock.Transform.LocalPosition = new Vector3(0f, -1.6f, 0f);
        // Half a turn about X points the cone's tip down, which makes the rock hang below the
        // disc.
        rock.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        rock.Transform.LocalScale = new Vector3(4.2f, 3f, 4.2f);
        // This is the theme's shared cube material, so do not change it here; a tint would show on
        // the arena's cubes as well.
        var top = MeshRenderer.Create("Top", PrimitiveType.Cylinder, ArenaLook.Surface(type), island.Transform);
        top.Transform.LocalScale = new Vector3(4.4f, 0.6f, 4.4f);
    }

    /// <summary>
    /// Places the same five spots for each theme and lets the type choose only the model.
    /// </summary>
    static void BuildProps(Transform parent, CUBE_TYPE type, ThemeLook look)
    {
        var props = new GameObject("Props", parent);
        (float X, float Z, float S)[] spots = [(9f, 16f, 1.3f), (13f, 9f, 1f), (-13f, 8f, 1.1f), (4.5f, 20f, 0.9f), (-4f, 21f, 1f)];
        foreach (var (x, z, s) in spots)
        {
            var prop = new GameObject("Prop", props.Transform);
            // The models are built upward from their own origin, so scaling by s changes their
            // height while their foot stays at -4.
            prop.Transform.LocalPosition = new Vector3(x, -4f, z);
            prop.Transform.LocalScale = new Vector3(s);
            // Like FigureSkin, this names SAND and STONE and sends other types to the default, so
            // a new type gets trees until it has a case in both.
            switch (type)
            {
                case CUBE_TYPE.SAND: Palm(prop.Transform, look); break;
                case CUBE_TYPE.STONE: Tower(prop.Transform, look); break;
                default: Tree(prop.Transform, look); break;
            }
        }
        // Soft clouds drifting at the height of the board.
        var cloudMat = new Material(Color.FromHex("#FFFFFF"), "cloud") { Rim = 0.4f };
        (float X, float Y, float Z)[] clouds = [(-11f, 7f, 22f), (10f, 8.5f, 25f), (1f, 10f, 30f)];
        foreach (var (x, y, z) in clouds)
        {
            var cloud = new GameObject("Cloud", props.Transform);
            cloud.Transform.LocalPosition = new Vector3(x, y, z);
            for (var i = 0; i < 3; i++)
            {
                var puff = MeshRenderer.Create("Puff", PrimitiveType.Sphere, cloudMat, cloud.Transform);
                // The middle puff is larger and raised, and the outer two sit 1.5 to each side.
                // Their widths of 2 and 2.6 overlap by 0.8, so the three read as one cloud.
                puff.Transform.LocalPosition = new Vector3((i - 1) * 1.5f, i == 1 ? 0.5f : 0f, 0f);
                puff.Transform.LocalScale = new Vector3(i == 1 ? 2.6f : 2f, i == 1 ? 2.2f : 1.6f, 1.8f);
            }
        }
    }

    /// <summary>
    /// The trunk spans 0 to 4 and the crown starts at 3.4, hiding the trunk's end; the lighter ball
    /// rises above it, shifted toward the camera.
    /// </summary>
    static void Tree(Transform at, ThemeLook look)
    {
        var trunk = MeshRenderer.Create("Trunk", PrimitiveType.Cylinder, Mats.Wood, at);
        trunk.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        trunk.Transform.LocalScale = new Vector3(0.7f, 4f, 0.7f);
        var crown = MeshRenderer.Create("Crown", PrimitiveType.Sphere, new Material(look.Surface, "leaves"), at);
        crown.Transform.LocalPosition = new Vector3(0f, 5.2f, 0f);
        crown.Transform.LocalScale = new Vector3(4f, 3.6f, 4f);
        var top = MeshRenderer.Create("Crown Top", PrimitiveType.Sphere, new Material(look.SurfaceRim, "leaves light"), at);
        top.Transform.LocalPosition = new Vector3(0.5f, 6.4f, -0.4f);
        top.Transform.LocalScale = new Vector3(2.4f, 2.2f, 2.4f);
    }

    static void Palm(Transform at, ThemeLook look)
    {
        var trunk = MeshRenderer.Create("Trunk", PrimitiveType.Cylinder, Mats.Wood, at);
        trunk.Transform.LocalPosition = new Vector3(0.4f, 2.8f, 0f);
        // The negative angle leans the trunk toward +x: half its length, 2.8, puts the top near x
        // = 0.9, y = 5.6. The leaves are centred on that point, so changing lean or length means
        // moving them too.
        trunk.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.18f);
        trunk.Transform.LocalScale = new Vector3(0.55f, 5.6f, 0.55f);
        var leafMat = new Material(Color.FromHex("#3CC46B"), "palm leaf");
        for (var i = 0; i < 5; i++)
        {
            var leaf = MeshRenderer.Create("Leaf", PrimitiveType.Capsule, leafMat, at);
            // Five leaves spaced evenly, 72 degrees apart.
            var angle = i * MathF.Tau / 5f;
            leaf.Transform.LocalPosition = new Vector3(0.9f + MathF.Cos(angle) * 1.1f, 5.6f, MathF.Sin(angle) * 1.1f);
            // The right-hand rotation applies first: the upright capsule is tipped about 69
            // degrees toward +x, then turned about Y to point the way its position lies. Swapped,
            // the leaves would all tip toward the same side.
            leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.2f);
            leaf.Transform.LocalScale = new Vector3(0.55f, 1.7f, 0.25f);
        }
    }

    /// <summary>
    /// Wall and roof meet at y = 6: the wall is 6 high from the ground, and the roof, 2.6 high, is
    /// centred at 7.3.
    /// </summary>
    static void Tower(Transform at, ThemeLook look)
    {
        var wall = new Material(look.Surface, "tower wall");
        var body = MeshRenderer.Create("Tower", PrimitiveType.Cylinder, wall, at);
        body.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        body.Transform.LocalScale = new Vector3(2.4f, 6f, 2.4f);
        var roof = MeshRenderer.Create("Roof", PrimitiveType.Cone, new Material(look.Accent, "tower roof"), at);
        roof.Transform.LocalPosition = new Vector3(0f, 7.3f, 0f);
        roof.Transform.LocalScale = new Vector3(3.1f, 2.6f, 3.1f);
        var flag = MeshRenderer.Create("Flag", PrimitiveType.Cube, new Material(Color.FromHex("#FF5FA2"), "flag"), at);
        flag.Transform.LocalPosition = new Vector3(0.45f, 9.1f, 0f);
        flag.Transform.LocalScale = new Vector3(0.9f, 0.5f, 0.06f);
    }

    /// <summary>
    /// Shared by the trunks of trees and palms in all backgrounds, so treat it as read-only.
    /// </summary>
    static class Mats
    {
        public static readonly Material Wood = new(Color.FromHex("#B7794A"), "wood");
    }

    /// <summary>
    /// Each mesh is built on first use and then reused, which works because the sizes are the same
    /// for all themes. Changing a mesh in place would change it on every board.
    /// </summary>
    static class Meshes
    {
        static readonly Lazy<Mesh> _frame = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(BoardFrameSize, BoardFrameSize, 0.4f), 0.2f, 2, "board frame"));
        static readonly Lazy<Mesh> _plate = new(() => PrimitiveMesh.BuildBevelledBox(new Vector3(3.1f, 3.1f, 0.12f), 0.14f, 2, "board plate"));
        public static Mesh Frame => _frame.Value;
        public static Mesh BoardPlate => _plate.Value;
    }
}
