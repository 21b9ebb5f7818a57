using System.Numerics;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Hosting;

namespace Gravlo.Engine.Tests.Animation;

/// <summary>A headless engine with rigged figures to animate.</summary>
internal sealed class AnimationTestKit : IDisposable
{
    public AnimationTestKit()
    {
        Host = new HeadlessHost(new EngineOptions
        {
            Seed = 7,
            DataDirectory = Path.Combine(Path.GetTempPath(), "gravlo-anim-" + Guid.NewGuid().ToString("N")),
        });
    }

    public HeadlessHost Host { get; }

    public (GameObject Go, HumanoidRig Rig, Animator Animator) Figure(string name = "Figure", Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var rig = HumanoidRig.Build(go);
        var animator = go.AddComponent<Animator>();
        return (go, rig, animator);
    }

    /// <summary>A state that always holds one pose: the right upper arm swung back by <paramref name="degrees"/>.</summary>
    public static AnimatorState ArmState(string name, float degrees)
        => new(name, (_, _, p) => p.Rotate(HumanBone.RightUpperArm, degrees, 0, 0));

    /// <summary>Stand-ins for a game's show-off and dances, each lifting the arm to its own angle.</summary>
    public static void AddDances(Animator animator)
    {
        animator.AddState(new AnimatorState(HumanoidStates.ShowOff, (_, _, p) => p.Rotate(HumanBone.RightUpperArm, 40f, 0, 0), StateExit.FollowParameters));
        for (var i = 0; i < HumanoidStates.Dances.Count; i++)
        {
            var degrees = -20f * (i + 1);
            animator.AddState(new AnimatorState(HumanoidStates.Dances[i], (_, _, p) => p.Rotate(HumanBone.RightUpperArm, degrees, 0, 0), StateExit.FollowParameters));
        }
    }

    public void Dispose()
    {
        var dir = Host.Options.DataDirectory;
        Host.Dispose();
        // Deleted only once the host is disposed, so nothing the engine writes while closing is
        // left behind.
        if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
