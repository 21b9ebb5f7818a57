/*
 * Exercises the Animator on rigged figures in a headless engine: triggers, one-shot states, damped
 * parameters, cross-fades, the choice between running and dancing, and head look. Tests set
 * parameters or ask for a state, then step the host, because a set parameter takes effect only
 * when a frame is played. Results are read from the state name, the bones' local transforms or
 * CurrentPose. Timings assume 60 frames a second. Each test gets its own AnimationTestKit, so
 * figures and clocks are not shared.
 */
using System.Numerics;
using Gravlo.Engine.Animation;

namespace Gravlo.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with a fresh
    /// engine and no animators.
    /// </summary>
    readonly AnimationTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    static float Angle(Quaternion a, Quaternion b) => MathEx.Angle(a, b);

    [Fact]
    public void The_animation_system_arrives_with_the_first_animator()
    {
        // Must be asked before the first figure is made, since adding its Animator is what brings
        // the system in.
        Assert.Null(_kit.Host.Engine.GetSystem<AnimationSystem>());
        _kit.Figure();
        var system = _kit.Host.Engine.GetSystem<AnimationSystem>();
        Assert.NotNull(system);
        _kit.Figure("Second");
        Assert.Same(system, _kit.Host.Engine.GetSystem<AnimationSystem>());
        // Both animators are registered with the one system, which the second figure reused.
        Assert.Equal(2, system!.Count);
    }

    [Theory]
    [InlineData(HumanoidParameters.Jump, HumanoidStates.Jump)]
    [InlineData(HumanoidParameters.Falling, HumanoidStates.Falling)]
    [InlineData(HumanoidParameters.Smash, HumanoidStates.Smash)]
    public void A_trigger_moves_the_state_once_and_is_consumed(string trigger, string state)
    {
        var (_, _, animator) = _kit.Figure();
        _kit.Host.Step();
        animator.SetTrigger(trigger);
        // Setting a trigger only records it; the state changes in the next step, which also clears
        // it.
        Assert.True(animator.IsTriggerSet(trigger));
        _kit.Host.Step();
        Assert.Equal(state, animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet(trigger));

        // After the state is left, nothing brings it back on its own.
        animator.CrossFade(HumanoidStates.Idle);
        var entered = 0;
        // Three seconds of frames, long enough to show that a trigger still pending or set again
        // would bring the state back.
        for (var i = 0; i < 180; i++)
        {
            _kit.Host.Step();
            if (animator.IsPlaying(state)) entered++;
        }
        Assert.Equal(0, entered);
    }

    [Fact]
    public void A_one_shot_returns_by_itself_and_a_trigger_it_blocks_waits_for_it()
    {
        var (_, _, animator) = _kit.Figure();
        animator.SetTrigger(HumanoidParameters.Smash);
        // This step lets Smash start before Jump is set. With both set at once, the test would
        // measure which trigger wins instead of one waiting for the other.
        _kit.Host.Step();
        animator.SetTrigger(HumanoidParameters.Jump);
        // Half the clip's length keeps the check well inside the one-shot.
        _kit.Host.RunSeconds(HumanoidClips.SmashLength * 0.5f);
        Assert.Equal(HumanoidStates.Smash, animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet(HumanoidParameters.Jump), "a smashed figure cannot hop yet");

        // The blocked trigger was kept, so Jump follows with no second SetTrigger. The limit of
        // 200 frames is about 3.3 seconds.
        Assert.True(_kit.Host.RunUntil(() => animator.IsPlaying(HumanoidStates.Jump), 200));
        Assert.False(animator.IsTriggerSet(HumanoidParameters.Jump));
        Assert.True(_kit.Host.RunUntil(() => animator.IsPlaying(HumanoidStates.Idle), 200));
    }

    [Fact]
    public void Smash_flattens_the_figure_and_it_pops_back()
    {
        var (_, rig, animator) = _kit.Figure();
        animator.SetTrigger(HumanoidParameters.Smash);
        _kit.Host.RunSeconds(0.5f);
        var squashed = rig.Skeleton.LocalScale;
        // The skeleton's scale carries the squash: under 0.4 in height while the width and depth
        // grow beyond 1.3.
        Assert.True(squashed.Y < 0.4f, $"Y scale {squashed.Y}");
        Assert.True(squashed.X > 1.3f && squashed.Z > 1.3f, $"X/Z scale {squashed}");
        // The extra half second leaves room for the blend back to Idle after the clip has ended.
        _kit.Host.RunSeconds(HumanoidClips.SmashLength + 0.5f);
        Assert.Equal(HumanoidStates.Idle, animator.CurrentStateName);
        Assert.InRange(rig.Skeleton.LocalScale.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void A_damped_float_closes_in_on_its_target()
    {
        var (_, _, animator) = _kit.Figure();
        const float dt = 1f / 60f;
        var last = animator.GetFloat(HumanoidParameters.Speed);
        for (var i = 0; i < 6; i++)
        {
            // Each call moves the value by one time step of dt, so no host step is needed here.
            animator.SetFloat(HumanoidParameters.Speed, 1f, 0.2f, dt);
            var v = animator.GetFloat(HumanoidParameters.Speed);
            // Every step must rise and stay below the target, which rules out both a jump and an
            // overshoot.
            Assert.True(v > last && v < 1f, $"step {i}: {v}");
            last = v;
        }
        // Another three seconds, fifteen times the damping time of 0.2, after which the value must
        // equal 1 to three decimals.
        for (var i = 0; i < 180; i++) animator.SetFloat(HumanoidParameters.Speed, 1f, 0.2f, dt);
        Assert.Equal(1f, animator.GetFloat(HumanoidParameters.Speed), 3);

        // A plain set jumps straight there and forgets the damping's momentum.
        animator.SetFloat(HumanoidParameters.Speed, 0.25f);
        Assert.Equal(0.25f, animator.GetFloat(HumanoidParameters.Speed));
    }

    [Fact]
    public void A_cross_fade_is_halfway_at_half_its_duration()
    {
        var (_, rig, animator) = _kit.Figure();
        animator.AddState(AnimationTestKit.ArmState("A", 0f));
        animator.AddState(AnimationTestKit.ArmState("B", -90f));
        var a = MathEx.FromEuler(0, 0, 0);
        var b = MathEx.FromEuler(-90f, 0, 0);
        animator.Play("A");
        _kit.Host.Step();
        var arm = rig.GetBone(HumanBone.RightUpperArm);
        // Play takes over without a fade, so one step is enough to show A exactly.
        Assert.True(Angle(arm.LocalRotation, a) < 0.01f);

        animator.CrossFade("B", 0.5f);
        _kit.Host.RunFrames(15); // 0.25 s at 60 frames a second
        Assert.True(animator.IsInTransition);
        Assert.Equal("B", animator.CurrentStateName);
        // After 0.25 s of a 0.5 s fade the arm is midway between 0 and -90 degrees, so it stands
        // 45 degrees from both poses.
        Assert.Equal(45f, Angle(arm.LocalRotation, a), 1);
        Assert.Equal(45f, Angle(arm.LocalRotation, b), 1);

        // That makes 31 frames, or about 0.517 s. The one frame beyond 0.5 s keeps rounding in the
        // summed time from deciding the result.
        _kit.Host.RunFrames(16);
        Assert.False(animator.IsInTransition);
        Assert.True(Angle(arm.LocalRotation, b) < 0.01f);
    }

    [Fact]
    public void A_fade_cut_short_starts_from_what_was_showing()
    {
        var (_, rig, animator) = _kit.Figure();
        animator.AddState(AnimationTestKit.ArmState("A", 0f));
        animator.AddState(AnimationTestKit.ArmState("B", -90f));
        animator.AddState(AnimationTestKit.ArmState("C", 60f));
        animator.Play("A");
        animator.CrossFade("B", 0.5f);
        _kit.Host.RunFrames(15);
        var arm = rig.GetBone(HumanBone.RightUpperArm);
        // About halfway through the fade the arm stands near -45 degrees, where neither A nor B
        // alone would put it.
        var showing = arm.LocalRotation;
        animator.CrossFade("C", 0.5f);
        _kit.Host.RunFrames(1);
        // A fade to C that began from pure A or pure B would make the arm jump by about 45
        // degrees, far over this limit.
        Assert.True(Angle(arm.LocalRotation, showing) < 2f, "no pop when a fade is interrupted");
    }

    [Fact]
    public void Speed_moves_idle_to_run_and_back()
    {
        var (_, rig, animator) = _kit.Figure();
        _kit.Host.Step();
        Assert.Equal(HumanoidStates.Idle, animator.CurrentStateName);
        var leg = rig.GetBone(HumanBone.RightUpperLeg);

        animator.SetFloat(HumanoidParameters.Speed, 1f);
        _kit.Host.Step();
        Assert.Equal(HumanoidStates.Run, animator.CurrentStateName);
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            _kit.Host.Step();
            // Turns a vector that points straight down by the leg's rotation. Its Z part is the
            // sine of a fore-and-aft swing, so 0.3 stands for roughly 17 degrees.
            var swing = Vector3.Transform(-Vector3.UnitY, leg.LocalRotation).Z;
            min = MathF.Min(min, swing);
            max = MathF.Max(max, swing);
        }
        // Both signs are needed: a leg merely held forward or back would pass only one half of
        // this check.
        Assert.True(min < -0.3f && max > 0.3f, $"the legs stride ({min}..{max})");

        // A small speed that is not yet zero must keep the figure running, so it does not drop to
        // Idle while it slows down.
        animator.SetFloat(HumanoidParameters.Speed, 0.07f);
        _kit.Host.Step();
        Assert.Equal(HumanoidStates.Run, animator.CurrentStateName);
        animator.SetFloat(HumanoidParameters.Speed, 0f);
        _kit.Host.Step();
        Assert.Equal(HumanoidStates.Idle, animator.CurrentStateName);
    }

    [Fact]
    public void Running_beats_dancing_and_stopping_picks_the_dance_up()
    {
        var (_, _, animator) = _kit.Figure();
        AnimationTestKit.AddDances(animator);
        // Both requests are in place before the step, so the result shows which one wins and not
        // which came first.
        animator.SetInteger(HumanoidParameters.Dancing, 3);
        animator.SetFloat(HumanoidParameters.Speed, 1f);
        _kit.Host.Step();
        Assert.Equal(HumanoidStates.Run, animator.CurrentStateName);
        animator.SetFloat(HumanoidParameters.Speed, 0f);
        _kit.Host.Step();
        // The dance value was never set again; it stayed in the parameter while the figure ran.
        // The value 3 is also the index into Dances.
        Assert.Equal(HumanoidStates.Dances[3], animator.CurrentStateName);
        animator.SetInteger(HumanoidParameters.Dancing, HumanoidParameters.NotDancing);
        _kit.Host.Step();
        Assert.Equal(HumanoidStates.Idle, animator.CurrentStateName);
    }

    /// <summary>Poses of figures driven by one integer parameter, all sampled at the same moment.</summary>
    List<(string State, Pose Pose)> PosesFor(string parameter, IEnumerable<int> values, float speed)
    {
        // Gives each value a figure of its own. The ToList matters: a lazy Select would build the
        // figures only when the list is read below, after the time has already been run.
        var figures = values.Select(v =>
        {
            var (_, _, a) = _kit.Figure($"{parameter} {v}");
            AnimationTestKit.AddDances(a);
            a.SetInteger(parameter, v);
            a.SetFloat(HumanoidParameters.Speed, speed);
            return a;
        }).ToList();
        _kit.Host.RunSeconds(1.3f);
        return figures.Select(a =>
        {
            // Copied into a new Pose so that the result does not depend on the animator's own pose
            // object.
            var copy = new Pose();
            copy.CopyFrom(a.CurrentPose);
            return (a.CurrentStateName, copy);
        }).ToList();
    }

    static void AssertAllDistinct(List<(string State, Pose Pose)> poses, float minDegrees)
    {
        // The inner loop starts at i + 1, so each pair is compared once and no pose is compared
        // with itself.
        for (var i = 0; i < poses.Count; i++)
            for (var j = i + 1; j < poses.Count; j++)
            {
                // Two poses count as different when at least one bone is turned far enough; the
                // other bones may agree.
                var d = Pose.MaxAngleBetween(poses[i].Pose, poses[j].Pose);
                Assert.True(d > minDegrees, $"{poses[i].State} (#{i}) and {poses[j].State} (#{j}) differ by only {d:0.0}°");
            }
    }

    [Fact]
    public void Each_dance_value_leads_to_its_own_state_and_pose()
    {
        // Runs from -1 to DanceCount - 1, so the value below the first dance is tested along with
        // the dances. Four dances, for example, would give -1, 0, 1, 2, 3.
        var values = Enumerable.Range(-1, HumanoidParameters.DanceCount + 1).ToList();
        // Speed is zero because running would win over the dances.
        var poses = PosesFor(HumanoidParameters.Dancing, values, 0f);
        for (var i = 0; i < values.Count; i++) Assert.Equal(HumanoidStates.ForDancing(values[i]), poses[i].State);
        AssertAllDistinct(poses, 15f);
    }

    [Fact]
    public void Each_running_style_looks_different()
    {
        var poses = PosesFor(HumanoidParameters.RandomPose, Enumerable.Range(0, HumanoidParameters.RunStyleCount), 1f);
        // All figures share the Run state, so the differences checked next come from the pose
        // parameter alone.
        Assert.All(poses, p => Assert.Equal(HumanoidStates.Run, p.State));
        AssertAllDistinct(poses, 15f);
    }

    [Fact]
    public void The_pose_is_ready_for_late_update_in_the_frame_it_was_played()
    {
        var (go, rig, animator) = _kit.Figure();
        animator.AddState(AnimationTestKit.ArmState("Reach", -90f));
        var probe = go.AddComponent<PoseProbe>();
        probe.Animator = animator;
        probe.Arm = rig.GetBone(HumanBone.RightUpperArm);
        // The probe plays the state in the second Update, and the second LateUpdate is the last to
        // record. A pose applied one frame late would still show the old arm here.
        _kit.Host.RunFrames(2);
        Assert.True(Angle(probe.SeenInLateUpdate, MathEx.FromEuler(-90f, 0, 0)) < 0.01f);
    }

    /// <summary>
    /// Asks for a state in Update and reads the arm in LateUpdate of the same frame. Animator and
    /// Arm must be set before the first frame, as both are used without a null check.
    /// </summary>
    sealed class PoseProbe : ScriptBehaviour
    {
        public Animator? Animator;
        public Transform? Arm;
        public Quaternion SeenInLateUpdate;
        int _frames;

        protected override void Update()
        {
            // The first frame passes untouched, so the call changes the pose of a figure that is
            // already being animated.
            if (++_frames == 2) Animator!.Play("Reach");
        }

        protected override void LateUpdate() => SeenInLateUpdate = Arm!.LocalRotation;
    }

    [Fact]
    public void Speed_zero_freezes_the_figure_and_unknown_names_change_nothing()
    {
        var (_, rig, animator) = _kit.Figure();
        animator.SetFloat(HumanoidParameters.Speed, 1f);
        _kit.Host.RunFrames(20);
        // This is the animator's playback rate, not the Speed parameter, which stays at 1 and
        // keeps the figure in Run.
        animator.Speed = 0f;
        _kit.Host.Step();
        var held = rig.GetBone(HumanBone.RightUpperLeg).LocalRotation;
        _kit.Host.RunFrames(10);
        Assert.True(Angle(held, rig.GetBone(HumanBone.RightUpperLeg).LocalRotation) < 0.001f);

        // An unknown name must neither throw nor leave the current state.
        animator.Play("No Such State");
        Assert.Equal(HumanoidStates.Run, animator.CurrentStateName);
        // Speed is a float parameter, so setting it as an integer is ignored and the value stays
        // at 1.
        animator.SetInteger(HumanoidParameters.Speed, 0);
        Assert.Equal(1f, animator.GetFloat(HumanoidParameters.Speed));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Look_at_turns_the_head_toward_the_point_by_its_weight(float weight)
    {
        var (_, rig, animator) = _kit.Figure();
        // A state that moves only the arm keeps the head still, so any turn measured below comes
        // from the look.
        animator.AddState(AnimationTestKit.ArmState("Still", 0f));
        animator.Play("Still");
        var head = rig.GetBone(HumanBone.Head);
        // Seen from the figure at the origin, this lies about 80 degrees to the side of straight
        // ahead.
        var target = new Vector3(3f, 0.8f, 0.5f);
        animator.LookAtPosition = target;
        animator.LookAtWeight = weight;
        _kit.Host.Step();

        // Angles are taken from a point 0.18 above the head bone's origin in the head's own space,
        // read after the step has turned it.
        var eye = head.TransformPoint(new Vector3(0, 0.18f, 0));
        var before = MathEx.Angle(Vector3.UnitZ, target - eye);
        var after = MathEx.Angle(head.Forward, target - eye);
        var turned = MathEx.Angle(Vector3.UnitZ, head.Forward);
        if (weight == 0f)
        {
            Assert.True(turned < 0.01f);
            // With no weight the bone must equal the animated pose exactly as sampled, with
            // nothing added on top.
            Assert.True(Angle(head.LocalRotation, animator.CurrentPose.GetRotation(HumanBone.Head)) < 0.01f);
        }
        else
        {
            // The gain asked for grows with the weight: more than 10 degrees at 0.5 and more than
            // 20 at 1.
            Assert.True(after < before - 20f * weight, $"the head turned toward the point ({before:0} -> {after:0})");
            // Head and chest share the turn, so the head may end up turned by the sum of both
            // limits, with half a degree of slack.
            Assert.True(turned <= animator.HeadLookLimit + animator.ChestLookLimit + 0.5f);
            Assert.True(MathEx.Angle(Vector3.UnitZ, rig.GetBone(HumanBone.Chest).Forward) > 1f, "the chest takes a share");
        }
        if (weight == 1f) Assert.True(after < 10f, $"a full-weight look lands on the point ({after:0.0}°)");
    }
}
