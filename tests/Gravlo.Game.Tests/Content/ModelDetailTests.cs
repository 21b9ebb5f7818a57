/*
 * Guards the cost of drawing the models: merging has to cut the number of renderers without losing
 * or misplacing a part, and a dressed figure has to keep within limits on triangles and draws. The
 * first test builds a small model by hand from ModelParts, merges it and looks at what is left
 * under each parent. The second dresses a real rig in each skin plus a backpack and adds up its
 * meshes.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Hosting;
using Gravlo.Engine.Rendering;
using Gravlo.Game.Content.Models;

namespace Gravlo.Game.Tests.Content;

[Collection("game")]
public sealed class ModelDetailTests : IDisposable
{
    /// <summary>
    /// A new folder name for each test keeps saved data of one run from reaching another.
    /// </summary>
    readonly HeadlessHost _host = new(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-detail-" + Guid.NewGuid().ToString("N")) });

    public void Dispose() => _host.Dispose();

    public static TheoryData<SKIN> Skins => new(Enum.GetValues<SKIN>());

    [Fact]
    public void Merging_bakes_the_lit_parts_into_one_mesh_each_glow_colour_into_another_and_leaves_glass_alone()
    {
        var parts = new ModelParts();
        var root = new GameObject("Model").Transform;
        // A parent of its own: parts below it must merge there and not into the root's mesh, so
        // that they can still move with it.
        var inner = new GameObject("Inner", root).Transform;
        var red = new Color(1f, 0.2f, 0.2f);
        var gold = new Color(1f, 0.8f, 0.2f);
        parts.Part(root, PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.3f), red);
        parts.Part(root, PrimitiveMesh.Cube, new Vector3(0, 0.3f, 0), new Vector3(0.2f), gold);
        parts.Glow(root, PrimitiveMesh.Sphere, new Vector3(0.2f, 0, 0), new Vector3(0.05f), gold);
        parts.Glow(root, PrimitiveMesh.Sphere, new Vector3(-0.2f, 0, 0), new Vector3(0.05f), gold);
        var glass = parts.Glass(root, PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.5f), new Color(1f, 1f, 1f, 0.3f));
        parts.Part(inner, PrimitiveMesh.Capsule, Vector3.Zero, new Vector3(0.1f), red);
        var moved = parts.Part(root, PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.1f), gold);
        moved.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        // Half of its side of 5 would reach up to 2.5, so the bound of 1 on the merged mesh below
        // shows whether it was baked by mistake.
        var dropped = parts.Part(root, PrimitiveMesh.Cube, Vector3.Zero, new Vector3(5f), gold);
        EngineObject.DestroyImmediate(dropped.GameObject);
        // A part that carries another part stays, with its rider.
        var carrier = parts.Part(root, PrimitiveMesh.Cube, new Vector3(0, 0.2f, 0), new Vector3(0.1f), red);
        parts.Part(carrier.Transform, PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.5f), gold);

        parts.MergeParts();

        var renderers = root.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.False(carrier.IsDestroyed);
        Assert.Single(renderers, r => r.Transform.Parent == carrier.Transform);
        // The carrier and its rider are taken out of the list first. The four left are the root's
        // lit mesh, the gold glow, the glass and the inner mesh.
        renderers.Remove(carrier);
        renderers.RemoveAll(r => r.Transform.Parent == carrier.Transform);
        Assert.Equal(4, renderers.Count);
        var lit = Assert.Single(renderers, r => r.Transform.Parent == root && r.Material!.Emission == Color.Black && !r.Material.Transparent);
        // The part colours now sit in the vertices, so the shared material has to be white or it
        // would tint them.
        Assert.Equal(Color.White, lit.Material!.Color);
        Assert.Contains(red, lit.Mesh.Colors!);
        Assert.Contains(gold, lit.Mesh.Colors!);
        // The part moved after it was made is baked where it ended up; the one removed is not baked at all.
        Assert.Equal(-0.45f, lit.Mesh.Bounds.Min.Y, 2);
        Assert.True(lit.Mesh.Bounds.Max.Y < 1f);
        var glow = Assert.Single(renderers, r => r.Material!.Emission != Color.Black);
        Assert.Equal(gold, glow.Material!.Color);
        Assert.Same(glass, Assert.Single(renderers, r => r.Material!.Transparent));
        Assert.Single(renderers, r => r.Transform.Parent == inner);
        // One child means that the source part is gone and only its merged mesh remains.
        Assert.Single(inner.Children);
    }

    // The whole figure, costume and all, within a budget that lets a level of thirteen draw at speed on a software
    // renderer; the figure still shows every piece.
    [Theory]
    [MemberData(nameof(Skins))]
    public void A_dressed_figure_stays_within_its_triangle_budget_close_up(SKIN skin)
    {
        var rig = HumanoidRig.Build(new GameObject("Figure"));
        SkinModels.Apply(rig, skin);
        BackpackModels.Wear(rig, BACKPACK.BACKPACK1);
        var renderers = rig.GameObject.GetComponentsInChildren<MeshRenderer>();
        var triangles = renderers.Sum(r => r.Mesh.TriangleCount);
        // Asks each mesh for the version it would use at a tiny size on screen, which is how the
        // figures of a whole level are mostly seen.
        var far = renderers.Sum(r => r.Mesh.ForScreenRadius(1f).TriangleCount);

        // Thirteen of them far away (a level seen from the play camera) stay under about 52,000.
        Assert.True(triangles <= 8000, $"{skin}: {triangles} triangles in {renderers.Count} draws close up");
        Assert.True(far <= 4000, $"{skin}: {far} triangles far away");
        Assert.True(renderers.Count <= 36, $"{skin}: {renderers.Count} draws");
        // Keeps the budget honest: a costume must not meet it by leaving pieces out.
        Assert.Equal(SkinCostumes.Get(skin).Pieces.ToHashSet(), SkinModels.PiecesOn(rig));
    }
}
