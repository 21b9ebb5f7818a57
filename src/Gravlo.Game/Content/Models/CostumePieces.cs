/*
 * Maps each piece name to the mounts it uses and to a small builder that assembles it out of
 * simple meshes. Build looks the name up, records it on the CostumeKit and runs the builder, which
 * asks the kit for a mount root and then adds plain, glowing or glass parts to it. Offsets are
 * local to that root, so the same height means different places on different mounts. The kit also
 * supplies the costume's colours, which lets one recipe suit several costumes. The table is filled
 * once and not changed here afterwards, so Names, Exists and MountsOf can be called in whatever
 * order suits the caller.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Models;

/// <summary>
/// Every costume piece, by the name the skin list uses. Pieces are built from rounded primitives around the rig's
/// own proportions: on the hat mount the origin is the top of the head and the head's centre is 0.17 below; on the
/// head mount the head's centre is at y 0.18 and the face looks along +Z about 0.18 out; the chest's front is at
/// z 0.1, its top at y 0.18.
/// </summary>
public static class CostumePieces
{
    /// <summary>
    /// Fixed colours stay the same whatever costume wears the piece. Parts meant to follow the
    /// costume take k.Accent or a k.Costume colour instead.
    /// </summary>
    static readonly Color Gold = Color.FromHex("#FFC93C");
    static readonly Color Silver = Color.FromHex("#D5DCE6");
    static readonly Color Ink = Color.FromHex("#1E1A2E");
    static readonly Color White = Color.FromHex("#FFFFFF");

    /// <summary>
    /// These are properties, so a mesh is fetched when a builder runs and not when this class is
    /// initialised.
    /// </summary>
    static Mesh Sphere => PrimitiveMesh.Sphere;
    static Mesh Cylinder => PrimitiveMesh.Cylinder;
    static Mesh Capsule => PrimitiveMesh.Capsule;
    static Mesh Cone => PrimitiveMesh.Cone;
    static Mesh Box => PrimitiveMesh.Cube;
    static Mesh Dome => CostumeMeshes.Dome;
    /// <summary>
    /// Unrotated, a ring lies flat around the Y axis, which suits collars and headbands. To face
    /// forward like a dial rim it needs a pitch of 90.
    /// </summary>
    static Mesh Ring => CostumeMeshes.Ring;
    static Mesh ThinRing => CostumeMeshes.ThinRing;
    /// <summary>
    /// Unrotated, the star faces along Z, so on the chest it needs no turn. On a sloping hat a
    /// negative pitch tips its face upward.
    /// </summary>
    static Mesh Star => CostumeMeshes.Star;

    /// <summary>
    /// Serves for offsets, scales and rotations alike, so the argument's place in the call decides
    /// the meaning. Offsets come first, then scale, then after the colour an optional rotation in
    /// degrees about X, Y and Z.
    /// </summary>
    static Vector3 V(float x, float y, float z) => new(x, y, z);
    /// <summary>
    /// Equal scale on the three axes, for parts that must keep the mesh's own proportions.
    /// </summary>
    static Vector3 U(float s) => new(s);

    /// <summary>
    /// Keys match by exact case, so "Beak" does not find "beak". Entries are set through the
    /// indexer, so a repeated name silently replaces the earlier piece instead of throwing. The
    /// mounts array is written by hand and must name the same mounts as the builder's Root calls,
    /// because nothing here compares the two.
    /// </summary>
    static readonly Dictionary<string, (CostumeMount[] Mounts, Action<CostumeKit> Build)> Table = new(StringComparer.Ordinal)
    {
        // ---- Buddy ----
        ["ball_cap"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            // Accent colour on the crown and a darker shade of it on the brim keep the two
            // readable as separate shapes in whatever colour the costume has.
            k.Part(t, Dome, V(0, -0.075f, 0), V(0.42f, 0.34f, 0.42f), k.Accent);
            k.Part(t, Cylinder, V(0, -0.07f, 0.2f), V(0.24f, 0.022f, 0.17f), k.Accent.Shade(-0.15f), V(-8, 0, 0));
            k.Part(t, Sphere, V(0, 0.1f, 0), U(0.05f), White);
            // The pitch of -30 leans the star back so that it follows the curve of the crown
            // instead of standing upright in front of it.
            k.Part(t, Star, V(0, 0.0f, 0.19f), U(0.09f), White, V(-30, 0, 0));
        }),

        // ---- Star Drifter ----
        ["bubble_helmet"] = ([CostumeMount.Hat, CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            // The hat origin sits 0.35 above the head origin, since the head's centre is -0.17 in
            // one and 0.18 in the other. The bubble's centre at -0.15 is therefore 0.2 in head
            // space, close to the middle of the head. An alpha of 0.28 keeps the face visible.
            k.Glass(t, Sphere, V(0, -0.15f, 0.01f), U(0.54f), new Color(0.75f, 0.92f, 1f, 0.28f));
            k.Glow(t, Sphere, V(0.11f, 0.02f, 0.13f), U(0.05f), Color.FromHex("#FFF3A0"));
            // The neck ring hangs from the head mount, so this piece needs two roots and both are
            // listed in its mounts. Its height of 0 is 0.18 below the head's centre.
            var n = k.Root(CostumeMount.Head);
            k.Part(n, Ring, V(0, 0.0f, 0), V(0.34f, 0.28f, 0.34f), k.Accent);
        }),
        ["chest_panel"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            // The chest's front is at z 0.1, so the panel sits at 0.105 and its lights and stripe
            // at 0.12. Keep that order when moving parts, or the details sink into the panel.
            k.Part(t, Box, V(0, 0.07f, 0.105f), V(0.15f, 0.1f, 0.03f), Color.FromHex("#5B6B80"));
            k.Glow(t, Sphere, V(-0.04f, 0.085f, 0.12f), U(0.028f), Color.FromHex("#FF4D6D"));
            k.Glow(t, Sphere, V(0, 0.085f, 0.12f), U(0.028f), Color.FromHex("#FFD60A"));
            k.Glow(t, Sphere, V(0.04f, 0.085f, 0.12f), U(0.028f), Color.FromHex("#2EE6A6"));
            k.Part(t, Box, V(0, 0.05f, 0.12f), V(0.1f, 0.015f, 0.01f), White);
        }),

        // ---- Captain Splash ----
        ["tricorn_hat"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            var hat = Color.FromHex("#22202A");
            k.Part(t, Dome, V(0, -0.06f, 0), V(0.4f, 0.3f, 0.4f), hat);
            for (var i = 0; i < 3; i++)
            {
                // Three rolled-up brims meeting in a point at the front.
                var yaw = 60f + i * 120f;
                // Yaw is measured from +Z towards +X, hence sine on X and cosine on Z. The brims
                // land at 60, 180 and 300 degrees: 60 gives about (0.87, 0, 0.5), 180 gives (0, 0,
                // -1). That leaves yaw 0, straight ahead, as the gap between two brims.
                var dir = new Vector3(MathF.Sin(yaw * MathEx.Deg2Rad), 0, MathF.Cos(yaw * MathEx.Deg2Rad));
                k.Part(t, Capsule, dir * 0.15f + V(0, -0.03f, 0), V(0.09f, 0.17f, 0.09f), hat, V(0, yaw + 90f, 90f));
                // The trim uses the brim's direction and rotation but sits 0.025 further out and
                // 0.035 higher, so it shows along the upper outer edge.
                k.Part(t, Capsule, dir * 0.175f + V(0, 0.005f, 0), V(0.03f, 0.16f, 0.03f), Gold, V(0, yaw + 90f, 90f));
            }
            k.Part(t, Sphere, V(0, 0.02f, 0.2f), V(0.07f, 0.07f, 0.03f), White);
        }),
        ["eye_patch"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            // Covers the eye on the +X side only. The x of 0.068 matches the eye offset used by
            // led_eyes and glowing_eyes, so a change of face proportions has to be made in all of
            // them.
            k.Part(t, Sphere, V(0.068f, 0.207f, 0.178f), V(0.08f, 0.075f, 0.035f), Ink);
            // The strap is a ring around the head, rolled by -22 degrees so that it runs slantwise
            // across the face.
            k.Part(t, ThinRing, V(0, 0.2f, 0), V(0.4f, 0.4f, 0.385f), Ink, V(0, 0, -22));
        }),
        ["gold_sash"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            k.Part(t, Box, V(0, 0.06f, 0), V(0.055f, 0.27f, 0.215f), Gold, V(0, 0, 38));
            k.Part(t, Sphere, V(-0.1f, -0.03f, 0.1f), U(0.06f), Gold.Shade(-0.2f));
        }),

        // ---- Sous Smasher ----
        ["toque"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            k.Part(t, Cylinder, V(0, 0.0f, 0), V(0.33f, 0.14f, 0.33f), White);
            k.Part(t, Sphere, V(0, 0.15f, 0), V(0.44f, 0.24f, 0.42f), White);
            // Four smaller puffs around the main one break up its smooth outline. Their slightly
            // different shade keeps them from merging into one white shape.
            foreach (var (x, z) in new[] { (0.13f, 0.06f), (-0.13f, 0.06f), (0f, -0.12f), (0.02f, 0.13f) })
                k.Part(t, Sphere, V(x, 0.13f, z), U(0.17f), White.Shade(-0.03f));
            k.Part(t, ThinRing, V(0, -0.05f, 0), V(0.345f, 0.3f, 0.345f), k.Accent);
        }),
        ["neck_scarf"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            k.Part(t, Ring, V(0, 0.165f, 0.005f), V(0.27f, 0.22f, 0.24f), k.Accent);
            // A roll of 160 turns the cone's tip downward and a little towards -X, so the scarf's
            // loose end hangs off-centre.
            k.Part(t, Cone, V(0.03f, 0.11f, 0.11f), V(0.09f, 0.09f, 0.03f), k.Accent.Shade(-0.1f), V(0, 0, 160));
        }),
        ["moustache"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            var hair = Color.FromHex("#5A3420");
            foreach (var side in new[] { -1f, 1f })
            {
                // Multiplying both the x offset and the roll by side mirrors the halves. With a
                // roll of 70 the outer end of each half droops.
                k.Part(t, Capsule, V(side * 0.035f, 0.148f, 0.184f), V(0.032f, 0.028f, 0.03f), hair, V(0, 0, side * 70));
                // The end beads are 0.037 further out and 0.01 higher than the strands, which
                // gives the moustache turned-up tips.
                k.Part(t, Sphere, V(side * 0.072f, 0.158f, 0.175f), U(0.03f), hair);
            }
        }),

        // ---- Sir Bonk ----
        ["knight_helm"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            var steel = Color.FromHex("#A7B2C2");
            k.Part(t, Dome, V(0, -0.11f, -0.005f), V(0.44f, 0.42f, 0.44f), steel);
            k.Part(t, ThinRing, V(0, -0.105f, -0.005f), V(0.44f, 0.32f, 0.44f), steel.Shade(-0.25f));
            // The cheek guards are at -0.2 on the hat mount, which is 0.15 in head space, just
            // below the head's centre.
            foreach (var side in new[] { -1f, 1f })
                k.Part(t, Sphere, V(side * 0.18f, -0.2f, 0.04f), V(0.075f, 0.18f, 0.16f), steel, V(0, side * 15, 0));
            k.Part(t, Box, V(0, -0.12f, 0.205f), V(0.03f, 0.12f, 0.03f), steel.Shade(-0.1f));
            k.Part(t, Sphere, V(0, -0.03f, 0.19f), U(0.035f), Gold);
            // The plume: red puffs arching from the crown down the back.
            (float Y, float Z, float Size)[] plume = [(0.1f, 0.06f, 0.11f), (0.13f, -0.02f, 0.12f), (0.11f, -0.1f, 0.11f), (0.06f, -0.17f, 0.09f)];
            // Width is cut to 0.7 of the size, so the plume reads as a narrow crest: the first
            // puff is 0.077 wide but 0.11 high and deep. The z values run from 0.06 to -0.17,
            // front to back.
            foreach (var (y, z, size) in plume) k.Part(t, Sphere, V(0, y, z), V(size * 0.7f, size, size), Color.FromHex("#E63946"));
        }),
        ["shield_crest"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            k.Part(t, PrimitiveMesh.HexPrism, V(0, 0.075f, 0.102f), V(0.14f, 0.025f, 0.16f), k.Accent, V(90, 0, 90));
            // The two bars of the cross lie at z 0.118, in front of the shield's 0.102. They share
            // that depth and thickness so the cross looks like one piece.
            k.Part(t, Box, V(0, 0.075f, 0.118f), V(0.022f, 0.1f, 0.012f), Gold);
            k.Part(t, Box, V(0, 0.09f, 0.118f), V(0.08f, 0.022f, 0.012f), Gold);
        }),
        ["pauldrons"] = ([CostumeMount.LeftUpperArm, CostumeMount.RightUpperArm], k =>
        {
            foreach (var arm in new[] { CostumeMount.LeftUpperArm, CostumeMount.RightUpperArm })
            {
                // Each arm needs its own root, because the two upper arms are separate mounts and
                // one root could not carry both pads.
                var t = k.Root(arm);
                // The sign mirrors the offsets: the left pad's centre is at x -0.012 and the right
                // one's at 0.012.
                var side = arm == CostumeMount.LeftUpperArm ? -1f : 1f;
                k.Part(t, Sphere, V(side * 0.012f, -0.005f, 0), V(0.13f, 0.1f, 0.13f), Silver);
                k.Part(t, Sphere, V(side * 0.02f, 0.04f, 0), U(0.03f), Gold);
            }
        }),

        // ---- Bolt-o-Tron ----
        ["antenna"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            // Base, rod and bulb are stacked at heights 0, 0.07 and 0.145. Changing the rod's
            // length means moving the bulb as well.
            k.Part(t, Cylinder, V(0, 0.0f, 0), V(0.12f, 0.04f, 0.12f), k.Accent.Shade(-0.2f));
            k.Part(t, Cylinder, V(0, 0.07f, 0), V(0.022f, 0.12f, 0.022f), Silver);
            k.Glow(t, Sphere, V(0, 0.145f, 0), U(0.065f), Color.FromHex("#FF3D5A"));
        }),
        ["ear_bolts"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            foreach (var side in new[] { -1f, 1f })
            {
                // A roll of 90 lays the cylinder's axis along X, so its flat end faces sideways
                // out of the head. The silver cap uses the same roll and sits 0.025 further out.
                k.Part(t, Cylinder, V(side * 0.19f, 0.19f, 0), V(0.1f, 0.05f, 0.1f), k.Accent, V(0, 0, 90));
                k.Part(t, Cylinder, V(side * 0.215f, 0.19f, 0), V(0.055f, 0.03f, 0.055f), Silver, V(0, 0, 90));
            }
        }),
        ["led_eyes"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            foreach (var side in new[] { -1f, 1f })
                k.Glow(t, Sphere, V(side * 0.068f, 0.205f, 0.172f), V(0.065f, 0.065f, 0.04f), k.Accent);
            // The mouth bar glows in the same accent colour as the eyes, so the whole face changes
            // together with the costume.
            k.Glow(t, Box, V(0, 0.125f, 0.176f), V(0.08f, 0.016f, 0.012f), k.Accent);
        }),
        ["chest_dial"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            // A pitch of 90 turns the cylinder's axis from Y to Z, which makes the flat disc face
            // forward. Needle and rim stay at larger z values so that they show on top of it.
            k.Part(t, Cylinder, V(0, 0.075f, 0.1f), V(0.12f, 0.03f, 0.12f), White, V(90, 0, 0));
            k.Part(t, Box, V(0.015f, 0.085f, 0.118f), V(0.045f, 0.012f, 0.008f), Color.FromHex("#FF3D5A"), V(0, 0, 35));
            k.Part(t, ThinRing, V(0, 0.075f, 0.112f), V(0.13f, 0.1f, 0.13f), k.Accent, V(90, 0, 0));
        }),

        // ---- Rex Romper ----
        ["dino_hood"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            var green = k.Costume.Body;
            // The hood takes the costume's body colour to match the suit. Its centre is moved back
            // to z -0.075, which keeps the face clear.
            k.Part(t, Sphere, V(0, -0.1f, -0.075f), V(0.46f, 0.36f, 0.46f), green);
            // The four teeth land at x -0.09, -0.03, 0.03 and 0.09, even about the middle. If the
            // count changes, the start value must change too to keep them centred. The pitch of
            // 180 points them down.
            for (var i = 0; i < 4; i++)
                k.Part(t, Cone, V(-0.09f + i * 0.06f, -0.045f, 0.16f), V(0.04f, 0.05f, 0.04f), White, V(180, 0, 0));
            foreach (var side in new[] { -1f, 1f })
            {
                k.Part(t, Sphere, V(side * 0.085f, 0.04f, 0.07f), U(0.085f), White);
                k.Part(t, Sphere, V(side * 0.085f, 0.045f, 0.11f), U(0.04f), Ink);
            }
            // The spines step down and back along the hood while leaning further each time:
            // pitches of -35, -60 and -85 at heights 0.05, -0.02 and -0.09.
            for (var i = 0; i < 3; i++)
                k.Part(t, Cone, V(0, 0.05f - i * 0.07f, -0.05f - i * 0.09f), V(0.07f, 0.09f, 0.05f), k.Accent, V(-35 - i * 25, 0, 0));
        }),
        ["dino_tail"] = ([CostumeMount.Hips], k =>
        {
            var t = k.Root(CostumeMount.Hips);
            var green = k.Costume.Body;
            // The tail is a chain of shrinking spheres, 0.15, 0.11 and 0.075, each lower and
            // further back than the one before. Keep the spacing small compared with the sizes so
            // that no gaps open.
            k.Part(t, Sphere, V(0, -0.01f, -0.11f), U(0.15f), green);
            k.Part(t, Sphere, V(0, -0.04f, -0.2f), U(0.11f), green);
            k.Part(t, Sphere, V(0, -0.065f, -0.27f), U(0.075f), green);
            // A pitch of -100 points the cone's tip backward and slightly down, carrying on the
            // line of the spheres.
            k.Part(t, Cone, V(0, -0.08f, -0.33f), V(0.055f, 0.09f, 0.055f), green, V(-100, 0, 0));
            // The spines are at z -0.11, -0.19 and -0.27, close to the three sphere centres. They
            // drop 0.035 a step to follow the tail, so moving a sphere means adjusting this step.
            for (var i = 0; i < 3; i++) k.Part(t, Cone, V(0, 0.06f - i * 0.035f, -0.11f - i * 0.08f), V(0.045f, 0.06f, 0.03f), k.Accent, V(-20, 0, 0));
        }),
        ["belly_patch"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            k.Part(t, Sphere, V(0, 0.04f, 0.09f), V(0.19f, 0.2f, 0.05f), k.Accent);
        }),

        // ---- Shadow Sock ----
        ["ninja_mask"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            var cloth = k.Costume.Body;
            // Two cloth spheres, centred above and below the eyes, curve inward towards each
            // other. The opening between them falls near eye height, about 0.205, so raising or
            // lowering one changes how much of the eyes shows.
            k.Part(t, Sphere, V(0, 0.3f, -0.01f), V(0.41f, 0.28f, 0.41f), cloth);
            k.Part(t, Sphere, V(0, 0.12f, 0.0f), V(0.405f, 0.17f, 0.39f), cloth);
        }),
        ["headband"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            k.Part(t, Ring, V(0, 0.27f, -0.005f), V(0.39f, 0.3f, 0.39f), k.Accent);
            // The two tails sit behind the head at z -0.22 with opposite rolls and different
            // heights, so that the knot looks loose and uneven.
            k.Part(t, Capsule, V(0.04f, 0.24f, -0.22f), V(0.03f, 0.06f, 0.02f), k.Accent, V(20, 0, 35));
            k.Part(t, Capsule, V(-0.03f, 0.22f, -0.22f), V(0.03f, 0.07f, 0.02f), k.Accent, V(25, 0, -25));
        }),
        ["belt_knot"] = ([CostumeMount.Spine], k =>
        {
            var t = k.Root(CostumeMount.Spine);
            // The belt is one box around the whole waist. Knot and hanging end are placed at z 0.1
            // so that they show at the front.
            k.Part(t, Box, V(0, 0.02f, 0), V(0.29f, 0.05f, 0.2f), k.Accent);
            k.Part(t, Sphere, V(0.05f, 0.02f, 0.1f), U(0.045f), k.Accent.Shade(-0.15f));
            k.Part(t, Capsule, V(0.07f, -0.03f, 0.1f), V(0.025f, 0.04f, 0.015f), k.Accent, V(0, 0, 20));
        }),

        // ---- Giggles ----
        ["red_nose"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            k.Part(t, Sphere, V(0, 0.165f, 0.19f), U(0.08f), Color.FromHex("#FF2E4C"));
            k.Part(t, Sphere, V(0.012f, 0.18f, 0.222f), U(0.02f), White);
        }),
        ["curly_wig"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            Color[] rainbow = [Color.FromHex("#FF3CAC"), Color.FromHex("#3A86FF"), Color.FromHex("#FFBE0B"), Color.FromHex("#2EC4B6")];
            // The counter runs on across both sides, so they do not match: the -X side gets
            // colours 0, 1, 2 and the +X side 3, 0, 1. The remainder by 4 wraps the index and must
            // equal the number of colours.
            var i = 0;
            foreach (var side in new[] { -1f, 1f })
            {
                k.Part(t, Sphere, V(side * 0.185f, 0.24f, -0.02f), U(0.15f), rainbow[i++ % 4]);
                k.Part(t, Sphere, V(side * 0.16f, 0.33f, -0.05f), U(0.13f), rainbow[i++ % 4]);
                k.Part(t, Sphere, V(side * 0.17f, 0.17f, -0.07f), U(0.12f), rainbow[i++ % 4]);
            }
            k.Part(t, Sphere, V(0, 0.36f, -0.09f), U(0.13f), rainbow[3]);
        }),
        ["ruffle_collar"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            // The ring of beads is an oval, 0.15 across and 0.11 deep, because the chest is wider
            // than it is thick.
            k.Beads(t, V(0, 0.165f, 0), new Vector2(0.15f, 0.11f), 10, 0.085f, White, k.Accent);
        }),
        ["pom_buttons"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            Color[] poms = [Color.FromHex("#FF3CAC"), Color.FromHex("#3A86FF"), Color.FromHex("#2EC4B6")];
            // The buttons sit at heights 0.11, 0.055 and 0. The loop count must not exceed the
            // number of colours, or the index runs past the end of the array.
            for (var i = 0; i < 3; i++) k.Part(t, Sphere, V(0, 0.11f - i * 0.055f, 0.105f), U(0.05f), poms[i]);
        }),

        // ---- Professor Poof ----
        ["star_hat"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            var robe = k.Costume.Body;
            k.Part(t, Cylinder, V(0, -0.05f, 0), V(0.54f, 0.025f, 0.54f), robe);
            k.Part(t, Cone, V(0, 0.16f, -0.02f), V(0.34f, 0.42f, 0.34f), robe, V(-10, 0, 0));
            // The small cone continues the tall one but leans back 40 degrees instead of 10, which
            // gives the hat a bent tip.
            k.Part(t, Cone, V(0, 0.39f, -0.08f), V(0.1f, 0.12f, 0.1f), robe, V(-40, 0, 0));
            k.Part(t, ThinRing, V(0, -0.02f, 0), V(0.34f, 0.25f, 0.34f), k.Accent);
            // The star's pitch of -10 equals that of the main cone, so it lies along the slope.
            k.Part(t, Star, V(0, 0.1f, 0.125f), U(0.11f), k.Accent, V(-10, 0, 0));
            k.Part(t, Star, V(0.08f, 0.22f, 0.05f), U(0.06f), k.Accent, V(-10, 40, 15));
        }),
        ["long_beard"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            k.Part(t, Sphere, V(0, 0.09f, 0.125f), V(0.28f, 0.19f, 0.16f), White);
            // A pitch of 190 turns the cone's tip downward and slightly back, towards the chest.
            k.Part(t, Cone, V(0, -0.03f, 0.14f), V(0.2f, 0.2f, 0.11f), White, V(190, 0, 0));
            foreach (var side in new[] { -1f, 1f }) k.Part(t, Capsule, V(side * 0.04f, 0.15f, 0.19f), V(0.045f, 0.03f, 0.035f), White, V(0, 0, side * 65));
        }),

        // ---- Wave Rider ----
        ["sunglasses"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            foreach (var side in new[] { -1f, 1f })
                k.Part(t, Sphere, V(side * 0.07f, 0.207f, 0.182f), V(0.11f, 0.075f, 0.03f), Color.FromHex("#14213D"));
            k.Part(t, Box, V(0, 0.215f, 0.19f), V(0.05f, 0.014f, 0.012f), k.Accent);
            // A glint on one lens only. It sits in front of the lenses, 0.196 against 0.182, so
            // that they do not hide it.
            k.Glow(t, Sphere, V(0.09f, 0.222f, 0.196f), U(0.018f), White);
        }),
        ["flower_lei"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            k.Beads(t, V(0, 0.16f, 0.005f), new Vector2(0.155f, 0.115f), 12, 0.065f,
                Color.FromHex("#FF5DA2"), Color.FromHex("#FFE066"), White, Color.FromHex("#FF8C42"));
        }),
        ["sun_visor"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            k.Part(t, ThinRing, V(0, -0.085f, 0), V(0.405f, 0.3f, 0.4f), k.Accent);
            k.Part(t, Cylinder, V(0, -0.085f, 0.2f), V(0.27f, 0.02f, 0.17f), k.Accent, V(-12, 0, 0));
            // The visor has no crown, so these two tufts fill the open top and read as hair.
            k.Part(t, Sphere, V(0.1f, 0.0f, -0.03f), U(0.1f), Color.FromHex("#F5C451"));
            k.Part(t, Sphere, V(-0.06f, 0.01f, 0.01f), U(0.1f), Color.FromHex("#F5C451"));
        }),

        // ---- Hose Hero ----
        ["fire_helmet"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            var red = k.Costume.Body;
            k.Part(t, Dome, V(0, -0.085f, 0), V(0.44f, 0.38f, 0.44f), red);
            // The brim is deeper than it is wide and its centre is moved back by 0.035, so it
            // reaches further over the neck than over the face.
            k.Part(t, Cylinder, V(0, -0.085f, -0.035f), V(0.56f, 0.028f, 0.6f), red.Shade(-0.1f));
            k.Part(t, Capsule, V(0, 0.07f, -0.01f), V(0.045f, 0.13f, 0.045f), red.Shade(-0.15f), V(90, 0, 0));
            k.Part(t, PrimitiveMesh.HexPrism, V(0, -0.01f, 0.205f), V(0.11f, 0.02f, 0.12f), k.Accent, V(100, 0, 90));
            k.Part(t, Star, V(0, -0.005f, 0.218f), U(0.055f), Gold.Shade(-0.2f), V(-10, 0, 0));
        }),
        ["reflector_bands"] = ([CostumeMount.Chest, CostumeMount.LeftUpperArm, CostumeMount.RightUpperArm], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            var band = Color.FromHex("#F1F5C8");
            k.Part(t, Box, V(0, 0.0f, 0), V(0.31f, 0.03f, 0.21f), k.Accent);
            // The stripe shares the accent band's centre but is 0.005 wider and deeper, so it
            // stands just clear of the surface. Being lower in height, 0.012 against 0.03, it
            // leaves the accent visible above and below.
            k.Part(t, Box, V(0, 0.0f, 0), V(0.315f, 0.012f, 0.215f), band);
            foreach (var arm in new[] { CostumeMount.LeftUpperArm, CostumeMount.RightUpperArm })
                k.Part(k.Root(arm), Ring, V(0, -0.07f, 0), V(0.11f, 0.08f, 0.11f), k.Accent);
        }),

        // ---- Thunder Beard ----
        ["horned_helmet"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            k.Part(t, Dome, V(0, -0.09f, 0), V(0.425f, 0.38f, 0.425f), Silver.Shade(-0.1f));
            k.Part(t, Ring, V(0, -0.085f, 0), V(0.43f, 0.25f, 0.43f), Color.FromHex("#C08A3E"));
            k.Part(t, Box, V(0, -0.1f, 0.205f), V(0.03f, 0.1f, 0.03f), Color.FromHex("#C08A3E"));
            var horn = Color.FromHex("#FFF3DC");
            foreach (var side in new[] { -1f, 1f })
            {
                // Each horn is two cones. The first leans outward by 62 degrees and the second,
                // further out and higher, by only 18, so the horn seems to curve up. The minus
                // sign makes each side lean away from the head.
                k.Part(t, Cone, V(side * 0.22f, -0.01f, 0), V(0.085f, 0.13f, 0.085f), horn, V(0, 0, -side * 62));
                k.Part(t, Cone, V(side * 0.275f, 0.075f, 0), V(0.05f, 0.09f, 0.05f), horn, V(0, 0, -side * 18));
            }
        }),
        ["braided_beard"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            var ginger = Color.FromHex("#E8772E");
            k.Part(t, Sphere, V(0, 0.095f, 0.125f), V(0.31f, 0.17f, 0.16f), ginger);
            foreach (var side in new[] { -1f, 1f })
            {
                // Three beads form each braid, at heights 0.02, -0.02 and -0.06. They shrink from
                // 0.05 to 0.038 and change shade by -0.08 a step, so the strands taper. The gold
                // bead at -0.105 closes the braid.
                for (var i = 0; i < 3; i++) k.Part(t, Sphere, V(side * 0.055f, 0.02f - i * 0.04f, 0.165f), U(0.05f - i * 0.006f), ginger.Shade(-0.08f * i));
                k.Part(t, Sphere, V(side * 0.055f, -0.105f, 0.165f), U(0.03f), Gold);
                k.Part(t, Capsule, V(side * 0.045f, 0.152f, 0.19f), V(0.04f, 0.028f, 0.03f), ginger, V(0, 0, side * 70));
            }
        }),
        ["fur_collar"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            k.Beads(t, V(0, 0.17f, -0.005f), new Vector2(0.15f, 0.115f), 11, 0.095f, Color.FromHex("#EDE3D1"), Color.FromHex("#D9CCB6"));
        }),

        // ---- Wrap Star ----
        ["bandage_wraps"] = ([CostumeMount.Head, CostumeMount.Chest], k =>
        {
            var h = k.Root(CostumeMount.Head);
            var wrap = k.Costume.Secondary;
            (float Y, float Tilt, float Yaw)[] head = [(0.3f, 14, 0), (0.25f, -10, 30), (0.12f, 8, -20), (0.06f, -12, 60)];
            // Tilt drives both pitch and half as much roll, so 14 gives a roll of 7. Alternating
            // signs and different yaws make the wraps cross instead of lying parallel.
            foreach (var (y, tilt, yaw) in head) k.Part(h, ThinRing, V(0, y, 0), V(0.38f, 0.3f, 0.38f), wrap, V(tilt, yaw, tilt * 0.5f));
            var c = k.Root(CostumeMount.Chest);
            (float Y, float Tilt)[] chest = [(0.14f, 12), (0.07f, -10), (0.0f, 8)];
            // The chest wraps only roll, with alternating signs. Their scale is wider in X than in
            // Z to fit the torso.
            foreach (var (y, tilt) in chest) k.Part(c, ThinRing, V(0, y, 0), V(0.36f, 0.22f, 0.25f), wrap, V(0, 0, tilt));
            k.Part(c, Capsule, V(0.13f, -0.06f, 0.08f), V(0.03f, 0.06f, 0.012f), wrap, V(10, 0, 15));
        }),
        ["glowing_eyes"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            foreach (var side in new[] { -1f, 1f })
                k.Glow(t, Sphere, V(side * 0.068f, 0.205f, 0.173f), V(0.06f, 0.07f, 0.035f), k.Accent);
        }),

        // ---- Zorp ----
        ["eye_stalks"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            var stalk = k.Costume.Skin;
            foreach (var side in new[] { -1f, 1f })
            {
                // The stalks lean outward by 22 degrees, so the eyeballs are placed at x 0.09,
                // further out than the stalk centres at 0.06. Change the angle and the eyes must
                // move too.
                k.Part(t, Cylinder, V(side * 0.06f, 0.05f, 0), V(0.028f, 0.14f, 0.028f), stalk, V(0, 0, -side * 22));
                k.Part(t, Sphere, V(side * 0.09f, 0.13f, 0), U(0.085f), White);
                k.Part(t, Sphere, V(side * 0.09f, 0.135f, 0.035f), U(0.04f), Ink);
            }
        }),
        ["pointy_ears"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            // The tip leans 60 degrees outward on each side, and the skin colour makes the ears
            // look like part of the head.
            foreach (var side in new[] { -1f, 1f })
                k.Part(t, Cone, V(side * 0.21f, 0.22f, -0.01f), V(0.07f, 0.16f, 0.035f), k.Costume.Skin, V(0, 0, -side * 60));
        }),
        ["ray_belt"] = ([CostumeMount.Spine], k =>
        {
            var t = k.Root(CostumeMount.Spine);
            k.Part(t, Box, V(0, 0.03f, 0), V(0.29f, 0.045f, 0.2f), Silver);
            k.Glow(t, Sphere, V(0, 0.03f, 0.1f), U(0.06f), Color.FromHex("#B8FF3C"));
        }),

        // ---- Waddle Champ ----
        ["penguin_hood"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            k.Part(t, Sphere, V(0, -0.1f, -0.08f), V(0.45f, 0.37f, 0.45f), k.Costume.Body);
            k.Part(t, Sphere, V(0, 0.07f, -0.02f), U(0.07f), k.Costume.Body);
        }),
        ["beak"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            // A pitch of 90 swings the cone's tip from up to straight ahead.
            k.Part(t, Cone, V(0, 0.16f, 0.2f), V(0.08f, 0.09f, 0.06f), k.Accent, V(90, 0, 0));
        }),
        ["penguin_belly"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            k.Part(t, Sphere, V(0, 0.03f, 0.09f), V(0.22f, 0.24f, 0.05f), White);
        }),
        ["bow_tie"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            var red = Color.FromHex("#E63946");
            // Rolling by side times 90 points both tips inward, so they meet under the knot with
            // the wide ends outside.
            foreach (var side in new[] { -1f, 1f }) k.Part(t, Cone, V(side * 0.035f, 0.155f, 0.105f), V(0.05f, 0.06f, 0.03f), red, V(0, 0, side * 90));
            k.Part(t, Sphere, V(0, 0.155f, 0.112f), U(0.03f), red.Shade(-0.15f));
        }),

        // ---- Dusty Spurs ----
        ["ten_gallon_hat"] = ([CostumeMount.Hat], k =>
        {
            var t = k.Root(CostumeMount.Hat);
            var felt = k.Accent;
            k.Part(t, Cylinder, V(0, -0.06f, 0), V(0.6f, 0.025f, 0.54f), felt);
            // A pitch of 90 lays the capsules front to back along the brim's sides, giving it
            // raised edges.
            foreach (var side in new[] { -1f, 1f }) k.Part(t, Capsule, V(side * 0.28f, -0.035f, 0), V(0.045f, 0.25f, 0.045f), felt, V(90, 0, 0));
            k.Part(t, Capsule, V(0, 0.06f, 0), V(0.3f, 0.09f, 0.26f), felt);
            k.Part(t, Sphere, V(0, 0.15f, 0), V(0.05f, 0.03f, 0.16f), felt.Shade(-0.2f));
            k.Part(t, ThinRing, V(0, -0.02f, 0), V(0.31f, 0.3f, 0.275f), Color.FromHex("#3B2414"));
        }),
        ["bandana"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            var red = Color.FromHex("#D62839");
            k.Part(t, Ring, V(0, 0.165f, 0.005f), V(0.26f, 0.2f, 0.23f), red);
            k.Part(t, Cone, V(0, 0.12f, 0.1f), V(0.15f, 0.1f, 0.025f), red, V(0, 0, 180));
            k.Part(t, Sphere, V(0.03f, 0.12f, 0.113f), U(0.012f), White);
            k.Part(t, Sphere, V(-0.025f, 0.135f, 0.113f), U(0.012f), White);
        }),
        ["sheriff_star"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            k.Part(t, Star, V(-0.075f, 0.085f, 0.108f), U(0.085f), Gold);
        }),

        // ---- Groove Machine ----
        ["afro_wig"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            var hair = Color.FromHex("#2A1A12");
            k.Part(t, Sphere, V(0, 0.33f, -0.08f), V(0.52f, 0.46f, 0.48f), hair);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                // Eight puffs stand 45 degrees apart on an upright oval in the XY plane, so i = 2
                // lands at the top, at y 0.52. The remainder by 2 switches the shade between 0 and
                // 0.04, which keeps neighbouring puffs distinct.
                k.Part(t, Sphere, V(MathF.Cos(a) * 0.2f, 0.35f + MathF.Sin(a) * 0.17f, -0.1f), U(0.2f), hair.Shade(0.04f * (i % 2)));
            }
        }),
        ["mirror_shades"] = ([CostumeMount.Head], k =>
        {
            var t = k.Root(CostumeMount.Head);
            foreach (var side in new[] { -1f, 1f })
            {
                k.Part(t, Star, V(side * 0.075f, 0.21f, 0.18f), U(0.12f), k.Accent);
                // The glowing lens is set 0.016 in front of the star frame and is very thin, so
                // the star's points stay visible around it.
                k.Glow(t, Sphere, V(side * 0.075f, 0.21f, 0.196f), V(0.05f, 0.05f, 0.01f), Color.FromHex("#9BF6FF"));
            }
        }),
        ["gold_medallion"] = ([CostumeMount.Chest], k =>
        {
            var t = k.Root(CostumeMount.Chest);
            k.Part(t, ThinRing, V(0, 0.15f, 0.03f), V(0.24f, 0.2f, 0.2f), Gold, V(-25, 0, 0));
            k.Part(t, Cylinder, V(0, 0.07f, 0.105f), V(0.075f, 0.02f, 0.075f), Gold, V(90, 0, 0));
            k.Part(t, Star, V(0, 0.07f, 0.118f), U(0.05f), Gold.Shade(-0.25f));
        }),
    };

    /// <summary>Every piece name.</summary>
    public static IEnumerable<string> Names => Table.Keys;

    /// <summary>
    /// Lets a caller check a name first, since MountsOf and Build both throw on an unknown one. A
    /// null name throws here too.
    /// </summary>
    public static bool Exists(string name) => Table.ContainsKey(name);

    /// <summary>The mounts a piece hangs on.</summary>
    public static IReadOnlyList<CostumeMount> MountsOf(string name) => Table[name].Mounts;

    /// <summary>Builds one piece with the kit; an unknown name throws.</summary>
    public static void Build(string name, CostumeKit kit)
    {
        // The lookup comes before anything touches the kit, so an unknown name leaves it
        // unchanged. A null name fails earlier, with the dictionary's own ArgumentNullException.
        if (!Table.TryGetValue(name, out var piece)) throw new KeyNotFoundException($"no costume piece called '{name}'");
        // Must be set before the builder runs, so that the kit already holds this piece's name
        // while parts are added. It is not cleared afterwards and keeps the last name built.
        kit.Piece = name;
        piece.Build(kit);
    }
}
