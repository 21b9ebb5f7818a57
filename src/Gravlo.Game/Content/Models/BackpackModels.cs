/*
 * Turns a backpack id into a small model assembled from primitive and costume meshes, and hangs it
 * on a figure. Wear clears the back point and calls Build, which looks up the name and two colours
 * in All through Design, then hands a fresh root to the builder for that id. The builders place
 * coloured parts under the root through a shared ModelParts, and Build ends by merging them, so a
 * builder has to finish its moves and turns before it returns. Positions are local to the back
 * point, with −Z as the side that others see.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Models;

/// <summary>
/// The backpacks as small models. Each is built around its own origin, which sits on the rig's back point: +Z points
/// into the wearer's back, so the pack hangs toward −Z, and every pack but the balloons and wings has two shoulder
/// straps that show from the front.
/// </summary>
public static class BackpackModels
{
    static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// One entry per id, holding the name and colours that Build passes on. Main colours the body
    /// and Trim the details, though each builder decides where they go; the honey pot uses Main for
    /// the honey and Trim for the clay.
    /// </summary>
    public static IReadOnlyList<BackpackDesign> All { get; } =
    [
        new(BACKPACK.BACKPACK1, "Rocket Pack", Hex("#E63946"), Hex("#F1FAEE")),
        new(BACKPACK.BACKPACK2, "Turtle Shell", Hex("#2A9D8F"), Hex("#E9C46A")),
        new(BACKPACK.BACKPACK3, "Bunny Plush", Hex("#FFC8DD"), Hex("#FFFFFF")),
        new(BACKPACK.BACKPACK4, "Treasure Chest", Hex("#8D5524"), Hex("#FFD166")),
        new(BACKPACK.BACKPACK5, "Angel Wings", Hex("#FFFFFF"), Hex("#A2D2FF")),
        new(BACKPACK.BACKPACK6, "Balloon Bundle", Hex("#FF006E"), Hex("#3A86FF")),
        new(BACKPACK.BACKPACK7, "Guitar Case", Hex("#1E1F26"), Hex("#FB8500")),
        new(BACKPACK.BACKPACK8, "Honey Pot", Hex("#FFB703"), Hex("#8D5524")),
    ];

    /// <summary>The design of a backpack; <see cref="BACKPACK.NONE"/> and unknown values throw.</summary>
    public static BackpackDesign Design(BACKPACK id)
    {
        // A plain scan by id, so the order of All does not matter here and a missing id falls
        // through to the throw.
        foreach (var d in All)
            if (d.Id == id) return d;
        throw new ArgumentOutOfRangeException(nameof(id), id, "not a backpack");
    }

    /// <summary>
    /// Builds the model of a backpack, unparented; hang it on the back point. Without <paramref name="straps"/> it is
    /// the pack alone, as the shop shows it.
    /// </summary>
    public static GameObject Build(BACKPACK id, bool straps = true)
    {
        // Looking up the design first means NONE or an unknown id throws before any object is
        // created.
        var d = Design(id);
        var root = new GameObject("Backpack." + d.DisplayName);
        var p = new ModelParts();
        var t = root.Transform;
        switch (id)
        {
            case BACKPACK.BACKPACK1: Rocket(p, t, d); break;
            case BACKPACK.BACKPACK2: Shell(p, t, d); break;
            case BACKPACK.BACKPACK3: Bunny(p, t, d); break;
            case BACKPACK.BACKPACK4: Chest(p, t, d); break;
            case BACKPACK.BACKPACK5: Wings(p, t, d); break;
            case BACKPACK.BACKPACK6: Balloons(p, t, d); break;
            case BACKPACK.BACKPACK7: Guitar(p, t, d); break;
            // Design has already refused ids outside All, so the default stands for BACKPACK8
            // alone. A new entry in All needs its own case above, or it would come out as a honey
            // pot.
            default: HoneyPot(p, t, d); break;
        }
        // The straps are found by name as a direct child of the root, so this comes before the
        // merge and the builders must keep them there. Wings and balloons have none, and the
        // lookup then gives null.
        if (!straps) EngineObject.DestroyImmediate(t.Find(StrapsName)?.GameObject);
        p.MergeParts();
        return root;
    }

    /// <summary>Puts a backpack on the figure, replacing the one it wore; <see cref="BACKPACK.NONE"/> takes it off.</summary>
    public static GameObject? Wear(HumanoidRig rig, BACKPACK id)
    {
        if (id == BACKPACK.NONE)
        {
            rig.RemoveAccessory(HumanAttachPoint.Back);
            return null;
        }
        // The old pack is destroyed at once, before the new one is attached, so two packs do not
        // hang on the back point together.
        if (rig.GetAccessory(HumanAttachPoint.Back) is { } old) EngineObject.DestroyImmediate(old);
        return rig.Attach(HumanAttachPoint.Back, Build(id));
    }

    /// <summary>
    /// Serves for positions, scales and Euler angles in degrees alike. The part calls take them in
    /// the order position, scale, colour, turn, and swapping two of them still compiles.
    /// </summary>
    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static Vector3 U(float s) => new(s);
    static readonly Color Ink = Hex("#1E1A2E");
    /// <summary>
    /// Neutral strap colour for the packs that do not tint their straps with a shade of their own.
    /// </summary>
    static readonly Color Strap = Hex("#3B3F4F");

    /// <summary>The child holding the shoulder straps.</summary>
    public const string StrapsName = "Straps";

    static void Straps(ModelParts p, Transform t, Color color)
    {
        // Loops over each shoulder, from the back down the front of the chest.
        var straps = new GameObject(StrapsName, t).Transform;
        // The ring mesh lies flat in XZ; the 90 degree roll stands it upright, so scale X becomes
        // its height, Z its depth and Y the width of the band. The centre is 0.1 in front of the
        // back point, which carries the loop through to the chest.
        foreach (var side in new[] { -1f, 1f })
            p.Part(straps, CostumeMeshes.ThinRing, V(side * 0.085f, 0.025f, 0.1f), V(0.27f, 0.3f, 0.225f), color, V(0, 0, 90));
    }

    static void Rocket(ModelParts p, Transform t, BackpackDesign d)
    {
        Straps(p, t, Strap);
        p.Part(t, PrimitiveMesh.Cube, V(0, 0.0f, -0.03f), V(0.17f, 0.16f, 0.05f), Hex("#8D99AE"));
        // Both boosters come from one pass each. Multiplying the X offset and the fin's roll by
        // side mirrors them, so the fins lean outward on both sides.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * 0.07f;
            p.Part(t, PrimitiveMesh.Capsule, V(x, 0.0f, -0.09f), V(0.1f, 0.13f, 0.1f), d.Main);
            p.Part(t, PrimitiveMesh.Cone, V(x, 0.16f, -0.09f), V(0.1f, 0.09f, 0.1f), d.Trim);
            p.Part(t, CostumeMeshes.ThinRing, V(x, 0.04f, -0.09f), V(0.105f, 0.1f, 0.105f), d.Trim);
            p.Part(t, PrimitiveMesh.Cone, V(x, -0.145f, -0.09f), V(0.08f, 0.06f, 0.08f), Hex("#4A4E69"));
            p.Glow(t, PrimitiveMesh.Cone, V(x, -0.21f, -0.09f), V(0.06f, 0.1f, 0.06f), Hex("#FFB703"), V(180, 0, 0));
            p.Glow(t, PrimitiveMesh.Cone, V(x, -0.19f, -0.09f), V(0.035f, 0.06f, 0.035f), Hex("#FFF3B0"), V(180, 0, 0));
            p.Part(t, PrimitiveMesh.Cube, V(x + side * 0.055f, -0.07f, -0.09f), V(0.03f, 0.08f, 0.07f), d.Trim, V(0, 0, side * -15));
        }
        p.Glow(t, PrimitiveMesh.Sphere, V(0, 0.05f, -0.06f), U(0.035f), Hex("#2EE6A6"));
    }

    static void Shell(ModelParts p, Transform t, BackpackDesign d)
    {
        Straps(p, t, d.Trim.Shade(-0.35f));
        p.Part(t, PrimitiveMesh.Sphere, V(0, 0.0f, -0.03f), V(0.34f, 0.36f, 0.2f), d.Main);
        // Turned 90 degrees about X to stand round the shell's edge, so scale Z sets the rim's
        // height, matching the shell's 0.36, and scale Y its thickness from front to back.
        p.Part(t, CostumeMeshes.Ring, V(0, 0.0f, -0.04f), V(0.34f, 0.36f, 0.36f), d.Trim, V(90, 0, 0));
        // Plates: one in the middle, six round it, each a flattened hexagon facing back.
        p.Part(t, PrimitiveMesh.HexPrism, V(0, 0.0f, -0.13f), V(0.11f, 0.03f, 0.11f), d.Main.Shade(0.25f), V(90, 0, 0));
        for (var i = 0; i < 6; i++)
        {
            // Steps of 60 degrees starting at 30, so i = 1 lands straight above the middle plate
            // (90) and i = 4 straight below (270). The plates sit at z −0.105 against −0.13 for
            // the middle one, following the curve of the shell.
            var a = i * MathF.PI / 3 + MathF.PI / 6;
            p.Part(t, PrimitiveMesh.HexPrism, V(MathF.Cos(a) * 0.1f, MathF.Sin(a) * 0.105f, -0.105f), V(0.075f, 0.03f, 0.075f), d.Main.Shade(0.15f), V(90, 0, 0));
        }
    }

    static void Bunny(ModelParts p, Transform t, BackpackDesign d)
    {
        Straps(p, t, d.Main.Shade(-0.25f));
        var fur = d.Main;
        p.Part(t, PrimitiveMesh.Sphere, V(0, -0.05f, -0.08f), V(0.19f, 0.2f, 0.15f), fur);
        p.Part(t, PrimitiveMesh.Sphere, V(0, 0.1f, -0.1f), U(0.17f), fur);
        p.Part(t, PrimitiveMesh.Sphere, V(0, -0.06f, -0.15f), V(0.11f, 0.12f, 0.04f), d.Trim);
        foreach (var side in new[] { -1f, 1f })
        {
            p.Part(t, PrimitiveMesh.Capsule, V(side * 0.045f, 0.24f, -0.1f), V(0.055f, 0.065f, 0.035f), fur, V(0, 0, side * -12));
            // Set 0.018 farther out than the ear and given the same tilt, so the pink shows on the
            // outer face.
            p.Part(t, PrimitiveMesh.Capsule, V(side * 0.045f, 0.24f, -0.118f), V(0.03f, 0.045f, 0.01f), Hex("#FF8FB8"), V(0, 0, side * -12));
            // It faces away from the wearer, so whoever chases you sees it smile.
            p.Part(t, PrimitiveMesh.Sphere, V(side * 0.035f, 0.115f, -0.18f), V(0.025f, 0.03f, 0.015f), Ink);
            p.Part(t, PrimitiveMesh.Sphere, V(side * 0.06f, 0.085f, -0.175f), V(0.03f, 0.018f, 0.01f), Hex("#FF8FB8"));
            // Paws hugging the wearer's shoulders.
            p.Part(t, PrimitiveMesh.Sphere, V(side * 0.13f, 0.12f, -0.01f), U(0.065f), fur);
            p.Part(t, PrimitiveMesh.Sphere, V(side * 0.07f, -0.16f, -0.08f), U(0.07f), fur);
        }
        p.Part(t, PrimitiveMesh.Sphere, V(0, 0.09f, -0.186f), V(0.025f, 0.018f, 0.012f), Hex("#FF5D8F"));
    }

    static void Chest(ModelParts p, Transform t, BackpackDesign d)
    {
        Straps(p, t, Strap);
        var wood = d.Main;
        p.Part(t, PrimitiveMesh.Cube, V(0, -0.04f, -0.085f), V(0.27f, 0.17f, 0.15f), wood);
        // The cylinder lies on its side with its centre at the box's top face (−0.04 + 0.17 / 2 =
        // 0.045). Its lower half is sunk in the box and the upper half forms the rounded lid.
        p.Part(t, PrimitiveMesh.Cylinder, V(0, 0.045f, -0.085f), V(0.15f, 0.27f, 0.15f), wood.Shade(0.1f), V(0, 0, 90));
        foreach (var x in new[] { -0.09f, 0.09f })
        {
            // The bands are a few thousandths larger than the wood they wrap, so they stand out
            // from it instead of sharing its surface.
            p.Part(t, PrimitiveMesh.Cube, V(x, -0.04f, -0.085f), V(0.03f, 0.175f, 0.155f), d.Trim);
            p.Part(t, PrimitiveMesh.Cylinder, V(x, 0.045f, -0.085f), V(0.158f, 0.03f, 0.158f), d.Trim, V(0, 0, 90));
        }
        p.Part(t, PrimitiveMesh.Cube, V(0, 0.02f, -0.165f), V(0.05f, 0.06f, 0.02f), d.Trim);
        p.Part(t, PrimitiveMesh.Sphere, V(0, 0.015f, -0.177f), U(0.015f), Ink);
        // Coins spilling over the rim of the lid.
        p.Glow(t, PrimitiveMesh.Cylinder, V(0.05f, 0.12f, -0.09f), V(0.05f, 0.012f, 0.05f), d.Trim, V(20, 0, 10));
        p.Glow(t, PrimitiveMesh.Cylinder, V(-0.04f, 0.125f, -0.07f), V(0.05f, 0.012f, 0.05f), d.Trim, V(-15, 0, -20));
    }

    static void Wings(ModelParts p, Transform t, BackpackDesign d)
    {
        p.Part(t, PrimitiveMesh.Sphere, V(0, 0.02f, -0.03f), V(0.09f, 0.1f, 0.06f), d.Trim);
        foreach (var side in new[] { -1f, 1f })
        {
            // Four feathers a wing, fanning out and up, the tips blue.
            for (var i = 0; i < 4; i++)
            {
                // Spread is the lean from upright in degrees: 18, 42, 66 and 90, while the lengths
                // shrink from 0.34 to 0.205.
                var spread = 18f + i * 24f;
                var len = 0.34f - i * 0.045f;
                var a = spread * MathEx.Deg2Rad;
                // The centre lies half a length out from the wing's root at (0.05, −0.01), along
                // the lean. For i = 0 on the right that gives about (0.10, 0.15). Each feather is
                // also 0.012 farther back than the last, so overlapping ones do not share a depth.
                var at = V(side * (0.05f + MathF.Sin(a) * len * 0.5f), 0.04f + MathF.Cos(a) * len * 0.5f - 0.05f, -0.06f - i * 0.012f);
                p.Part(t, PrimitiveMesh.Sphere, at, V(0.1f, len, 0.04f), d.Main, V(0, side * 12, -side * spread));
                // Another 0.4 of the length past the centre, so the tip sits at nine tenths of the
                // feather, nudged back to show over it.
                var tip = at + V(side * MathF.Sin(a) * len * 0.4f, MathF.Cos(a) * len * 0.4f, -0.006f);
                p.Part(t, PrimitiveMesh.Sphere, tip, V(0.06f, 0.09f, 0.035f), d.Trim, V(0, side * 12, -side * spread));
            }
        }
        p.Glow(t, CostumeMeshes.ThinRing, V(0, 0.55f, -0.03f), V(0.2f, 0.3f, 0.2f), Hex("#FFE066"), V(-12, 0, 0));
    }

    static void Balloons(ModelParts p, Transform t, BackpackDesign d)
    {
        p.Part(t, PrimitiveMesh.Sphere, V(0, -0.02f, -0.04f), U(0.06f), Ink);
        (Vector3 At, Color Color)[] balloons =
        [
            (V(-0.13f, 0.58f, -0.16f), d.Main),
            (V(0.12f, 0.62f, -0.12f), d.Trim),
            (V(0.0f, 0.72f, -0.2f), Hex("#FFBE0B")),
            (V(0.04f, 0.52f, -0.26f), Hex("#2EC4B6")),
        ];
        foreach (var (at, color) in balloons)
        {
            p.Part(t, PrimitiveMesh.Sphere, at, V(0.18f, 0.21f, 0.18f), color);
            p.Part(t, PrimitiveMesh.Cone, at - V(0, 0.11f, 0), V(0.04f, 0.035f, 0.04f), color.Shade(-0.15f), V(180, 0, 0));
            p.Part(t, PrimitiveMesh.Sphere, at + V(-0.04f, 0.05f, -0.06f), V(0.035f, 0.05f, 0.02f), Color.White.WithAlpha(1f));
            // The string runs from the knot on the back to the balloon's tie.
            var from = V(0, -0.02f, -0.04f);
            var to = at - V(0, 0.125f, 0);
            var mid = (from + to) * 0.5f;
            var dir = Vector3.Normalize(to - from);
            // The cylinder is centred halfway and stretched along Y to the full distance. For the
            // balloon at (0, 0.72, −0.2) the string ends at (0, 0.595, −0.2) and is about 0.64
            // long.
            var go = p.Part(t, PrimitiveMesh.Cylinder, mid, V(0.006f, Vector3.Distance(from, to), 0.006f), Hex("#F4F4F4"));
            // Set directly because the direction is computed, not given as Euler angles. The ties
            // all hang well above the knot, so dir has a real length to normalise.
            go.Transform.LocalRotation = FromTo(Vector3.UnitY, dir);
        }
    }

    static void Guitar(ModelParts p, Transform t, BackpackDesign d)
    {
        Straps(p, t, d.Trim.Shade(-0.3f));
        // The case is modelled upright under its own tilted node, so its parts keep simple
        // coordinates and lean 28 degrees as one. The straps stay on the root, level and within
        // reach of Build's lookup.
        var slant = new GameObject("Case", t).Transform;
        slant.LocalPosition = V(0, 0, -0.06f);
        slant.LocalRotation = MathEx.FromEuler(0, 0, -28f);
        p.Part(slant, PrimitiveMesh.Sphere, V(0, -0.1f, -0.01f), V(0.24f, 0.24f, 0.09f), d.Main);
        p.Part(slant, PrimitiveMesh.Sphere, V(0, 0.06f, -0.01f), V(0.18f, 0.18f, 0.09f), d.Main);
        p.Part(slant, PrimitiveMesh.Cube, V(0, 0.24f, -0.01f), V(0.07f, 0.26f, 0.06f), d.Main);
        p.Part(slant, PrimitiveMesh.Cube, V(0, 0.39f, -0.01f), V(0.09f, 0.08f, 0.065f), d.Main.Shade(0.12f));
        p.Part(slant, CostumeMeshes.ThinRing, V(0, -0.1f, -0.01f), V(0.245f, 0.6f, 0.245f), d.Trim, V(90, 0, 0));
        p.Part(slant, PrimitiveMesh.Capsule, V(0.11f, -0.02f, -0.01f), V(0.03f, 0.04f, 0.03f), d.Trim);
        p.Part(slant, CostumeMeshes.Star, V(0, -0.11f, -0.06f), U(0.07f), d.Trim);
    }

    static void HoneyPot(ModelParts p, Transform t, BackpackDesign d)
    {
        Straps(p, t, Strap);
        var clay = d.Trim.Shade(0.15f);
        p.Part(t, PrimitiveMesh.Sphere, V(0, -0.03f, -0.1f), V(0.25f, 0.23f, 0.22f), clay);
        p.Part(t, CostumeMeshes.Ring, V(0, 0.08f, -0.1f), V(0.17f, 0.25f, 0.17f), clay.Shade(-0.15f));
        p.Part(t, PrimitiveMesh.Cylinder, V(0, 0.085f, -0.1f), V(0.15f, 0.02f, 0.15f), d.Main);
        // Pairs of sideways position and length. The centre drops by half the length, so longer
        // drips reach lower: 0.1 puts it at y 0.02, 0.055 at 0.0425.
        foreach (var (x, len) in new[] { (-0.06f, 0.07f), (0.02f, 0.1f), (0.075f, 0.055f) })
            p.Part(t, PrimitiveMesh.Capsule, V(x, 0.07f - len * 0.5f, -0.205f), V(0.035f, len * 0.5f, 0.03f), d.Main);
        p.Part(t, PrimitiveMesh.Cylinder, V(0, -0.04f, -0.21f), V(0.11f, 0.02f, 0.11f), Hex("#FFF3DC"), V(90, 0, 0));
        p.Part(t, PrimitiveMesh.Cylinder, V(0.02f, 0.14f, -0.1f), V(0.02f, 0.14f, 0.02f), Hex("#C08A3E"), V(0, 0, -18));
        // A bee, minding its honey.
        var bee = V(0.15f, 0.17f, -0.16f);
        p.Part(t, PrimitiveMesh.Sphere, bee, V(0.07f, 0.055f, 0.055f), d.Main);
        // Rolled 90 degrees so the ring circles the bee's long X axis as a stripe.
        p.Part(t, CostumeMeshes.ThinRing, bee, V(0.03f, 0.06f, 0.06f), Ink, V(0, 0, 90));
        p.Glass(t, PrimitiveMesh.Sphere, bee + V(0, 0.04f, 0.01f), V(0.03f, 0.045f, 0.012f), Color.White.WithAlpha(0.6f), V(0, 0, 20));
    }

    /// <summary>
    /// Shortest turn that takes one direction to the other; both must have length 1, or the dot
    /// product is no longer the cosine.
    /// </summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Vector3.Dot(from, to);
        // Parallel directions give no cross product to turn about. Equal ones need no turn;
        // opposite ones get a half turn about X, which suits a start direction at right angles to
        // X, such as the UnitY used for the strings.
        if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // The cross product has length sin θ and W is 1 + cos θ, whose ratio is tan(θ/2), so
        // normalising yields the half-angle quaternion without trigonometry. From Y to X this is
        // (0, 0, −1, 1) normalised, a turn of −90 degrees about Z.
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
