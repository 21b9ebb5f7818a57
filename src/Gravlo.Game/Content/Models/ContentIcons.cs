using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game.Content.Models;

/// <summary>
/// The shop's skin and backpack icons, photographed from the models themselves: each model is built switched off (so
/// it never shows in the world or wakes its behaviours), posed, photographed with the engine's icon renderer and
/// destroyed again at once.
/// </summary>
public static class ContentIcons
{
    /// <summary>Icon side in pixels.</summary>
    public const int Size = 256;

    // Three-quarter views from a little above: the figure faces +Z, a pack's outside faces −Z.
    static readonly Vector3 FigureView = -Vector3.Normalize(new Vector3(0.55f, 0.3f, 1f));
    static readonly Vector3 PackView = -Vector3.Normalize(new Vector3(0.6f, 0.45f, -1f));

    /// <summary>
    /// The portrait stops at mid-thigh: the big head and the costume are what tell skins apart, and a square that
    /// fits the whole standing figure leaves half of itself empty.
    /// </summary>
    const float PortraitFloor = 0.3f;

    /// <summary>Gives every skin and backpack that has no icon yet its photographed one.</summary>
    public static void Give(IEnumerable<SkinConfig> skins, IEnumerable<BackpackConfig> backpacks, IIconRenderer renderer)
    {
        foreach (var s in skins) s.Icon ??= Skin(s.ID, renderer);
        foreach (var b in backpacks) b.Icon ??= Backpack(b.ID, renderer);
    }

    /// <summary>A portrait of the figure wearing <paramref name="skin"/>, standing at ease.</summary>
    public static Sprite Skin(SKIN skin, IIconRenderer renderer, int size = Size)
    {
        var root = Hidden("Skin icon " + skin);
        try
        {
            var rig = HumanoidRig.Build(root);
            SkinModels.Apply(rig, skin);
            // The idle's first moment: arms relaxed at the sides rather than the stiff bind pose.
            var animator = root.AddComponent<Animator>();
            Dances.AddTo(animator);
            animator.Play(HumanoidStates.Idle);
            animator.Evaluate(0f);
            var shot = IconFraming.Fit(root, size, FigureView, cropBelow: root.Transform.Position.Y + PortraitFloor) with { Name = $"skin {skin} icon" };
            return new Sprite(renderer.Render(root, shot), shot.Name);
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    /// <summary>The pack alone, without its shoulder straps, its outside turned to the viewer.</summary>
    public static Sprite Backpack(BACKPACK id, IIconRenderer renderer, int size = Size)
    {
        var root = Hidden("Backpack icon " + id);
        try
        {
            BackpackModels.Build(id, straps: false).Transform.SetParent(root.Transform, worldPositionStays: false);
            var shot = IconFraming.Fit(root, size, PackView) with { Name = $"backpack {id} icon" };
            return new Sprite(renderer.Render(root, shot), shot.Name);
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    /// <summary>A switched-off holder far from the play area, so nothing built under it is drawn or started.</summary>
    static GameObject Hidden(string name)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, -500f, 0f);
        return root;
    }
}
