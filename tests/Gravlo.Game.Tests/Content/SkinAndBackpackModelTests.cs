/*
 * Dresses a humanoid figure in skins and backpacks and checks where each model part ends up on its
 * rig. The skin tests go through SkinModels.Apply, then compare the pieces found by walking the
 * skeleton with what SkinCostumes and CostumePieces declare. The backpack tests go through
 * BackpackModels.Wear and look at the back attach point. One more test holds the shop's content
 * entries to the same names, colours and pieces as the models, so the two tables cannot drift
 * apart.
 */
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Hosting;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game.Tests.Content;

[Collection("game")]
public sealed class SkinAndBackpackModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own host,
    /// and the Guid keeps their data folders apart.
    /// </summary>
    readonly HeadlessHost _host = new(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-models-" + Guid.NewGuid().ToString("N")) });

    public void Dispose() => _host.Dispose();

    public static TheoryData<SKIN> Skins => new(Enum.GetValues<SKIN>());

    /// <summary>
    /// NONE is left out because it has no model: Wear returns null for it and Build throws, as the
    /// last test here checks.
    /// </summary>
    public static TheoryData<BACKPACK> Backpacks => new(Enum.GetValues<BACKPACK>().Where(b => b != BACKPACK.NONE));

    static HumanoidRig Figure() => HumanoidRig.Build(new GameObject("Figure"));

    /// <summary>The roots of each costume piece on the figure, with the bone each hangs from.</summary>
    static List<(string Piece, HumanBone? Bone, bool OnHatPoint)> Roots(HumanoidRig rig)
    {
        // Walks the whole skeleton depth first and goes on below a piece once it is found, so a
        // nested object whose name has the prefix is listed too.
        var found = new List<(string, HumanBone?, bool)>();
        void Walk(Transform t)
        {
            foreach (var c in t.Children)
            {
                var name = c.GameObject.Name;
                // The "Headwear" object carries the prefix but is not a costume piece, so it must
                // not be counted as one.
                if (name.StartsWith(CostumeKit.Prefix, StringComparison.Ordinal) && name != CostumeKit.Prefix + "Headwear")
                {
                    // A hat piece is expected two levels below the hat point, with one object in
                    // between, so the grandparent is compared.
                    var onHat = c.Parent!.Parent == rig.GetAttachPoint(HumanAttachPoint.Hat);
                    // The cast to a nullable bone matters: without it, FirstOrDefault would give
                    // the enum's zero value when no bone matches, and a piece on no bone would
                    // look correctly placed.
                    HumanBone? bone = rig.AllBones.Where(b => rig.GetBone(b) == c.Parent).Select(b => (HumanBone?)b).FirstOrDefault();
                    found.Add((name[CostumeKit.Prefix.Length..], bone, onHat));
                }
                Walk(c);
            }
        }
        Walk(rig.Skeleton);
        return found;
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_skin_dresses_the_figure_in_its_colours_and_each_piece_where_it_belongs(SKIN skin)
    {
        var rig = Figure();
        SkinModels.Apply(rig, skin);
        var costume = SkinCostumes.Get(skin);
        Assert.Equal(skin, costume.Id);
        Assert.Equal((costume.Body, costume.Secondary, costume.Skin), (rig.BodyColor, rig.SecondaryColor, rig.SkinColor));
        Assert.Equal(costume.Pieces.ToHashSet(), SkinModels.PiecesOn(rig));

        var roots = Roots(rig);
        foreach (var piece in costume.Pieces)
        {
            // Both sides are sorted lists rather than sets, so a piece with two mounts must have
            // exactly two roots, and a doubled or missing one fails.
            var expected = CostumePieces.MountsOf(piece).Order().ToList();
            var actual = roots.Where(r => r.Piece == piece)
                .Select(r => r.OnHatPoint ? CostumeMount.Hat : Mount(r.Bone)).Order().ToList();
            Assert.Equal(expected, actual);
        }
        var wantsHat = costume.Pieces.Any(p => CostumePieces.MountsOf(p).Contains(CostumeMount.Hat));
        // Checked in both directions: a hat accessory must exist when some piece mounts on the hat
        // point, and must not when none does.
        Assert.Equal(wantsHat, rig.GetAccessory(HumanAttachPoint.Hat) is not null);
        Assert.All(rig.GetAccessoryRenderers(HumanAttachPoint.Hat), r => Assert.NotNull(r.Material));
    }

    /// <summary>
    /// Turns the bone a root was found on into the mount it stands for. A bone outside these six,
    /// or null, fails the test with its name instead of being matched to something close.
    /// </summary>
    static CostumeMount Mount(HumanBone? bone) => bone switch
    {
        HumanBone.Head => CostumeMount.Head,
        HumanBone.Chest => CostumeMount.Chest,
        HumanBone.Spine => CostumeMount.Spine,
        HumanBone.Hips => CostumeMount.Hips,
        HumanBone.LeftUpperArm => CostumeMount.LeftUpperArm,
        HumanBone.RightUpperArm => CostumeMount.RightUpperArm,
        _ => throw new Xunit.Sdk.XunitException($"a piece hangs from {bone?.ToString() ?? "no bone"}"),
    };

    [Fact]
    public void No_two_skins_look_alike()
    {
        var all = SkinCostumes.All;
        Assert.Equal(Enum.GetValues<SKIN>().Order(), all.Select(c => c.Id).Order());
        // Taking just the costumes with a higher Id compares each pair once and no costume with
        // itself.
        foreach (var a in all)
        foreach (var b in all.Where(b => b.Id > a.Id))
        {
            Assert.False((a.Body, a.Secondary, a.Skin) == (b.Body, b.Secondary, b.Skin), $"{a.DisplayName} and {b.DisplayName} share their colours");
            // Compared as sets, so listing the same pieces in another order does not count as a
            // different look, while one differing piece does.
            Assert.False(a.Pieces.ToHashSet().SetEquals(b.Pieces), $"{a.DisplayName} and {b.DisplayName} wear the same pieces");
            Assert.NotEqual(a.DisplayName, b.DisplayName);
        }
    }

    [Fact]
    public void The_shop_lists_the_same_looks_the_models_wear()
    {
        var content = GameContent.Load();
        foreach (var s in content.Skins)
        {
            var c = SkinCostumes.Get(s.ID);
            Assert.Equal((c.DisplayName, c.Body, c.Accent, c.Skin), (s.DisplayName, s.BodyColor, s.AccentColor, s.HeadColor));
            Assert.Equal(c.Pieces, s.Accessories);
        }
        foreach (var b in content.Backpacks)
        {
            var d = BackpackModels.Design(b.ID);
            Assert.Equal((d.DisplayName, d.Main, d.Trim), (b.DisplayName, b.MainColor, b.TrimColor));
        }
    }

    [Fact]
    public void Changing_skin_replaces_the_old_pieces_and_copies_keep_their_own()
    {
        var rig = Figure();
        SkinModels.Apply(rig, SKIN.WIZARD);
        // Applied twice on purpose: if Apply added pieces without clearing the old ones, the star
        // hat count below would double.
        SkinModels.Apply(rig, SKIN.WIZARD);
        Assert.Equal(CostumePieces.MountsOf("star_hat").Count, Roots(rig).Count(r => r.Piece == "star_hat"));
        Assert.Single(rig.GetAttachPoint(HumanAttachPoint.Hat).Children);

        SkinModels.Apply(rig, SKIN.CLOWN);
        Assert.Equal(SkinCostumes.Get(SKIN.CLOWN).Pieces.ToHashSet(), SkinModels.PiecesOn(rig));
        // The clown wears nothing on the hat point, so the wizard's hat must be gone from it.
        Assert.Null(rig.GetAccessory(HumanAttachPoint.Hat));
        Assert.Empty(rig.GetAttachPoint(HumanAttachPoint.Hat).Children);

        var copy = EngineObject.Instantiate(rig.GameObject).GetComponent<HumanoidRig>()!;
        Assert.Equal(SkinModels.PiecesOn(rig), SkinModels.PiecesOn(copy));
        // Dressing the copy shows that it has its own pieces and colours: the first figure must
        // still be the clown afterwards.
        SkinModels.Apply(copy, SKIN.VIKING);
        Assert.Equal(SkinCostumes.Get(SKIN.CLOWN).Pieces.ToHashSet(), SkinModels.PiecesOn(rig));
        Assert.Equal(SkinCostumes.Get(SKIN.CLOWN).Body, rig.BodyColor);
        Assert.Equal(SkinCostumes.Get(SKIN.VIKING).Pieces.ToHashSet(), SkinModels.PiecesOn(copy));
    }

    [Theory]
    [MemberData(nameof(Backpacks))]
    public void Every_backpack_hangs_on_the_back_point_behind_the_wearer(BACKPACK id)
    {
        var rig = Figure();
        var pack = BackpackModels.Wear(rig, id)!;
        Assert.Same(pack, rig.GetAccessory(HumanAttachPoint.Back));
        Assert.Same(rig.GetAttachPoint(HumanAttachPoint.Back), pack.Transform.Parent);
        Assert.NotEmpty(rig.GetAccessoryRenderers(HumanAttachPoint.Back));

        // Apart from the straps, nothing reaches past the middle of the chest (the back point is on the back, the
        // chest 0.2 deep), and the pack is about the figure's size, not a giant.
        var alone = BackpackModels.Build(id, straps: false);
        Assert.Null(alone.Transform.Find(BackpackModels.StrapsName));
        var b = ModelBounds.Of(alone)!.Value;
        // With the back point on the back of a chest 0.2 deep, the middle of the chest is 0.1
        // forward, hence the upper limit. The lower limit catches a pack that floats far behind
        // the wearer.
        Assert.InRange(b.Max.Z, -1f, 0.1f);
        Assert.InRange(b.Size.X, 0.1f, 0.8f);
        Assert.InRange(b.Size.Y, 0.1f, 1f);
    }

    [Fact]
    public void Wearing_another_backpack_swaps_it_and_none_takes_it_off()
    {
        var rig = Figure();
        BackpackModels.Wear(rig, BACKPACK.BACKPACK1);
        var second = BackpackModels.Wear(rig, BACKPACK.BACKPACK7);
        // Single fails if the first pack is still attached, and Same fails if the one left is not
        // the pack just returned.
        Assert.Same(second, Assert.Single(rig.GetAttachPoint(HumanAttachPoint.Back).Children).GameObject);
        Assert.Null(BackpackModels.Wear(rig, BACKPACK.NONE));
        Assert.Null(rig.GetAccessory(HumanAttachPoint.Back));
        Assert.Throws<ArgumentOutOfRangeException>(() => BackpackModels.Build(BACKPACK.NONE));
    }
}
