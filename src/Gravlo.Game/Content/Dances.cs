/*
 * Poses a humanoid as a pure function of time: each public dance turns a clock value in seconds
 * into joint angles in degrees and small offsets, written into the Pose it is handed. States pairs
 * these methods with the animator's state names, and AddTo registers the result on one animator.
 * Motion comes from Sin and Cos waves at fractions of Beat, so parts of the body stay in step.
 * Only the robot dance works from stored key poses, and it borrows a scratch pose kept per thread;
 * the others hold nothing between calls.
 */
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;

namespace Gravlo.Game;

/// <summary>
/// The figures' dances: seven to the "Dancing" parameter, the show-off pose and the salsa of the unlock stage. The
/// engine's animator knows the parameter and the state names; <see cref="AddTo"/> gives an animator the clips.
/// </summary>
public static class Dances
{
    /// <summary>Gives <paramref name="animator"/> the show-off, the salsa and the seven dances.</summary>
    public static void AddTo(Animator animator)
    {
        // States builds new objects on each enumeration, so two animators never share a state
        // instance.
        foreach (var state in States()) animator.AddState(state);
    }

    /// <summary>The show-off, the salsa and the seven dances, fresh.</summary>
    public static IEnumerable<AnimatorState> States()
    {
        yield return new AnimatorState(HumanoidStates.ShowOff, ShowOff, StateExit.FollowParameters);
        yield return new AnimatorState(HumanoidStates.SalsaDancing, Salsa);
        // The order here is the pairing: entry i plays under HumanoidStates.Dances[i]. Reordering
        // changes which dance a state shows, and a dance added here needs a name at the same index
        // there.
        PoseSampler[] dances = [DanceWave, DanceSway, DanceJacks, DanceTwist, DanceRobot, DanceDisco, DanceSpin];
        for (var i = 0; i < dances.Length; i++)
            yield return new AnimatorState(HumanoidStates.Dances[i], dances[i], StateExit.FollowParameters);
    }

    /// <summary>Beats a second the dances keep to.</summary>
    public const float Beat = 2f;

    /// <summary>
    /// One full turn in radians; Sin and Cos multiply by it so that callers can count in cycles.
    /// </summary>
    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Phase is in whole cycles, not radians: 0.5 is half a cycle and flips the sign, and a
    /// negative phase makes the wave trail. With Beat at 2, a rate of Beat * 0.5f is one cycle a
    /// second, with an extreme on each side.
    /// </summary>
    static float Sin(float t, float hz, float phase = 0f) => MathF.Sin((t * hz + phase) * Tau);

    static float Cos(float t, float hz, float phase = 0f) => MathF.Cos((t * hz + phase) * Tau);

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end: 0.25 gives about 0.16 and 0.5 gives 0.5. The
    /// clamp matters, because callers pass values outside 0 to 1 to get a hold at the ends.
    /// </summary>
    static float Smooth(float x)
    {
        x = MathEx.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>
    /// A thread-static field starts null on each thread, so it is created on first use below and
    /// not by an initializer, which would run for one thread only.
    /// </summary>
    [ThreadStatic] static Pose? _scratch;

    /// <summary>
    /// There is one scratch pose per thread and it keeps its last contents, so reset it before use
    /// and do not hold it across another dance's call.
    /// </summary>
    static Pose ScratchB => _scratch ??= new Pose();

    static void HandsOnHips(Pose p, bool left)
    {
        p.Side(HumanBone.RightUpperArm, left, 12f, 0, 42f);
        p.Side(HumanBone.RightLowerArm, left, 0, 0, -95f);
    }

    /// <summary>Both arms up, waving from side to side over a swaying body.</summary>
    public static void DanceWave(float t, Animator a, Pose p)
    {
        var w = Sin(t, Beat * 0.5f);
        // Trails w by 0.12 of a cycle, so forearms and head follow the upper arms like a whip.
        var lag = Sin(t, Beat * 0.5f, -0.12f);
        // The sides are mirrored, so opposite signs lean both arms the same way: at w = 1 the
        // right is at 174 degrees and the left at 142.
        p.Side(HumanBone.RightUpperArm, false, -10f, 0, 158f + 16f * w);
        p.Side(HumanBone.RightUpperArm, true, -10f, 0, 158f - 16f * w);
        p.Side(HumanBone.RightLowerArm, false, 0, 0, 20f * lag);
        p.Side(HumanBone.RightLowerArm, true, 0, 0, -20f * lag);
        p.Both(HumanBone.RightHand, 0, 0, 0);
        p.Rotate(HumanBone.Hips, 0, 0, 5f * w);
        p.SetOffset(HumanBone.Hips, new Vector3(0.02f * w, 0, 0));
        // The thighs undo the roll of the hips, which keeps the legs upright while the pelvis
        // tilts.
        p.Rotate(HumanBone.RightUpperLeg, 0, 0, -5f * w);
        p.Rotate(HumanBone.LeftUpperLeg, 0, 0, -5f * w);
        p.Rotate(HumanBone.Chest, 0, 0, -8f * w);
        p.Rotate(HumanBone.Head, -8f, 0, 10f * lag);
        p.RootOffset = new Vector3(0, -0.012f * MathF.Abs(Sin(t, Beat * 0.5f)), 0);
    }

    /// <summary>Hands on hips, hips swinging wide, head tilting the other way.</summary>
    public static void DanceSway(float t, Animator a, Pose p)
    {
        var s = Sin(t, Beat * 0.5f);
        HandsOnHips(p, false);
        HandsOnHips(p, true);
        p.Rotate(HumanBone.Hips, 0, 6f * Sin(t, Beat * 0.25f), 12f * s);
        p.SetOffset(HumanBone.Hips, new Vector3(0.035f * s, 0, 0));
        p.Rotate(HumanBone.RightUpperLeg, 0, 0, -12f * s);
        p.Rotate(HumanBone.LeftUpperLeg, 0, 0, -12f * s);
        // Only one knee bends at a time: the right while s is positive, the left while it is
        // negative.
        p.Side(HumanBone.RightLowerLeg, false, 18f * MathF.Max(0f, s), 0, 0);
        p.Side(HumanBone.RightLowerLeg, true, 18f * MathF.Max(0f, -s), 0, 0);
        p.Rotate(HumanBone.Spine, 0, 0, -8f * s);
        p.Rotate(HumanBone.Chest, -4f, 0, -9f * s);
        // Half a cycle of phase equals -s, so the head tilts against the hips.
        p.Rotate(HumanBone.Head, 0, 0, 14f * Sin(t, Beat * 0.5f, 0.5f));
    }

    /// <summary>Jumping jacks: hop out with arms overhead, hop back in with arms down.</summary>
    public static void DanceJacks(float t, Animator a, Pose p)
    {
        const float rate = 0.9f;
        // Runs from 0 (closed) to 1 (open) and back in about 1.1 seconds, starting closed at t =
        // 0.
        var open = 0.5f - 0.5f * Cos(t, rate);
        p.Both(HumanBone.RightUpperArm, 0, 0, 12f + 150f * open);
        p.Both(HumanBone.RightLowerArm, 0, 0, 15f * open);
        p.Both(HumanBone.RightUpperLeg, 0, 0, 3f + 22f * open);
        p.Both(HumanBone.RightFoot, 0, 0, -20f * open);
        p.Rotate(HumanBone.Head, -6f * open, 0, 0);
        // The height is zero both fully closed and fully open and peaks midway, which gives two
        // hops for each cycle of the arms.
        p.RootOffset = new Vector3(0, 0.07f * MathF.Abs(Sin(t, rate)), 0);
    }

    /// <summary>The twist: hips and shoulders twisting against each other on bent knees, sinking and rising.</summary>
    public static void DanceTwist(float t, Animator a, Pose p)
    {
        var s = Sin(t, Beat * 0.5f);
        // One sink and rise takes four seconds, against one second for a twist.
        var sink = 0.5f - 0.5f * Cos(t, Beat / 8f);
        p.Rotate(HumanBone.Hips, 0, 38f * s, 0);
        // Spine and chest together turn back 48 degrees against the hips' 38, leaving the
        // shoulders about 10 degrees the other way; the head's 8 brings the face nearly to the
        // front.
        p.Rotate(HumanBone.Spine, 8f, -20f * s, 0);
        p.Rotate(HumanBone.Chest, 0, -28f * s, 0);
        p.Rotate(HumanBone.Head, 0, 8f * s, 0);
        // Thigh, knee and foot pitches add up to zero at any depth (-25 + 45 - 20, and -20 + 40 -
        // 20 for the sink), so the soles stay level. Change the three together.
        p.Both(HumanBone.RightUpperLeg, -25f - 20f * sink, 0, 6f);
        p.Both(HumanBone.RightLowerLeg, 45f + 40f * sink, 0, 0);
        p.Both(HumanBone.RightFoot, -20f - 20f * sink, 0, 0);
        p.Both(HumanBone.RightUpperArm, -25f, 0, 40f);
        p.Both(HumanBone.RightLowerArm, -95f, 0, 0);
        p.RootOffset = new Vector3(0, -0.035f - 0.045f * sink, 0);
    }

    /// <summary>
    /// Each key writes only the bones it needs, so the pose must be reset first or bones from an
    /// earlier key would stay bent.
    /// </summary>
    static readonly Action<Pose>[] RobotKeys =
    {
        k =>
        {
            k.Side(HumanBone.RightUpperArm, false, -90f, 0, 0);
            k.Both(HumanBone.RightLowerArm, 0, 0, 0);
            k.Rotate(HumanBone.Head, 0, 35f, 0);
            k.Rotate(HumanBone.Chest, 0, 10f, 0);
        },
        k =>
        {
            k.Both(HumanBone.RightUpperArm, 0, 0, 90f);
            k.Both(HumanBone.RightLowerArm, 0, 0, 90f);
            k.Rotate(HumanBone.Head, 0, 0, 0);
        },
        k =>
        {
            k.Side(HumanBone.RightUpperArm, true, -90f, 0, 0);
            k.Side(HumanBone.RightUpperArm, false, 0, 0, 90f);
            k.Side(HumanBone.RightLowerArm, false, 0, 0, -90f);
            k.Rotate(HumanBone.Head, 0, -35f, 0);
            k.Rotate(HumanBone.Chest, 0, -10f, 0);
        },
        k =>
        {
            k.Both(HumanBone.RightUpperArm, -90f, 0, 0);
            k.Both(HumanBone.RightLowerArm, 0, 0, 90f);
            k.Rotate(HumanBone.Head, 12f, 0, 0);
            k.Both(HumanBone.RightUpperLeg, -20f, 0, 0);
            k.Both(HumanBone.RightLowerLeg, 35f, 0, 0);
        },
    };

    /// <summary>The robot: stiff key poses on the beat, snapping from one to the next.</summary>
    public static void DanceRobot(float t, Animator a, Pose p)
    {
        // Expects t of zero or more, since a negative step would index outside RobotKeys. At t =
        // 1.045 there are 2.09 beats: step 2, blending from key 1 to key 2, and 0.09 / 0.18 puts
        // the snap halfway. After 0.18 of a beat the clamp holds the key still.
        var beats = t * Beat;
        var step = (int)MathF.Floor(beats);
        var snap = Smooth((beats - step) / 0.18f);
        var from = ScratchB;
        from.Reset();
        // Adding the length before subtracting one makes step 0 start from the last key instead of
        // index -1.
        RobotKeys[(step + RobotKeys.Length - 1) % RobotKeys.Length](from);
        p.Reset();
        RobotKeys[step % RobotKeys.Length](p);
        var root = new Vector3(0, 0.012f * (1f - snap), 0);
        // The blend happens in the scratch pose because p holds the target; the result is then
        // copied over p.
        from.BlendToward(p, snap);
        p.CopyFrom(from);
        // Set after the copy so that the copy cannot replace it. The small lift falls to zero as
        // the snap ends.
        p.RootOffset = root;
    }

    /// <summary>One hand on the hip, the other pointing up to the sky and down across the body, hips popping.</summary>
    public static void DanceDisco(float t, Animator a, Pose p)
    {
        var s = Sin(t, Beat * 0.5f);
        // The factor 0.9 overshoots 0 to 1, so the arm rests at either end while s is beyond about
        // 0.56 in size.
        var up = Smooth(0.5f + 0.9f * s);
        HandsOnHips(p, true);
        p.Rotate(HumanBone.RightUpperArm, -15f - 15f * (1f - up), 0, MathEx.LerpUnclamped(-25f, 145f, up));
        p.Both(HumanBone.RightLowerArm, 0, 0, 0);
        p.Rotate(HumanBone.Hips, 0, 0, 9f * s);
        p.SetOffset(HumanBone.Hips, new Vector3(0.03f * s, 0, 0));
        p.Rotate(HumanBone.LeftUpperLeg, 0, 0, -9f * s);
        p.Side(HumanBone.RightUpperLeg, false, -18f * (1f - up), 0, -9f * s);
        p.Side(HumanBone.RightLowerLeg, false, 35f * (1f - up), 0, 0);
        p.Rotate(HumanBone.Chest, 0, 12f * (up - 0.5f), -6f * s);
        p.Rotate(HumanBone.Head, MathEx.LerpUnclamped(14f, -18f, up), 12f * (up - 0.5f), 0);
    }

    /// <summary>Arms out like a top, spinning round on one foot.</summary>
    public static void DanceSpin(float t, Animator a, Pose p)
    {
        // The angle grows with time and is not wrapped; 200 degrees a second is a full turn every
        // 1.8 seconds.
        p.Rotate(HumanBone.Hips, 0, t * 200f, 0);
        p.Both(HumanBone.RightUpperArm, 0, 0, 85f + 10f * Sin(t, 3f));
        p.Both(HumanBone.RightLowerArm, 0, 0, 10f * Sin(t, 3f, 0.2f));
        p.Side(HumanBone.RightUpperLeg, false, -25f, 0, 14f);
        p.Side(HumanBone.RightLowerLeg, false, 60f, 0, 0);
        p.Rotate(HumanBone.Spine, -4f, 0, 0);
        p.Rotate(HumanBone.Head, -12f, 0, 6f * Sin(t, 1.5f));
        p.RootOffset = new Vector3(0, 0.02f + 0.015f * Sin(t, 2f), 0);
    }

    /// <summary>The show-off: both arms flexed, chest out, chin up, looking about.</summary>
    public static void ShowOff(float t, Animator a, Pose p)
    {
        var pump = Sin(t, Beat * 0.5f);
        p.Both(HumanBone.RightUpperArm, -15f, 0, 92f + 4f * pump);
        p.Both(HumanBone.RightLowerArm, 0, 0, 72f + 16f * pump);
        p.Both(HumanBone.RightHand, 0, 0, 20f);
        p.Rotate(HumanBone.Spine, -5f, 0, 0);
        p.Rotate(HumanBone.Chest, -9f, 0, 0);
        p.Rotate(HumanBone.Head, -4f, 18f * Sin(t, 0.25f), 0);
        p.Both(HumanBone.RightUpperLeg, 0, 0, 9f);
        // Cancels the outward spread of the thighs, so the feet stay flat.
        p.Both(HumanBone.RightFoot, 0, 0, -9f);
        p.SetOffset(HumanBone.Chest, new Vector3(0, 0.006f * MathF.Abs(pump), 0.004f));
    }

    /// <summary>Salsa: quick steps forward and back, hips rolling, arms held up as if with a partner.</summary>
    public static void Salsa(float t, Animator a, Pose p)
    {
        // Steps take two seconds and hip rolls one, so the hips roll twice for each pair of steps;
        // the slowest wave, the head's, makes the whole dance repeat every four seconds.
        var step = Sin(t, Beat * 0.25f);
        var hip = Sin(t, Beat * 0.5f);
        p.Side(HumanBone.RightUpperLeg, false, -22f * step, 0, 3f);
        p.Side(HumanBone.RightUpperLeg, true, 22f * step, 0, 3f);
        p.Side(HumanBone.RightLowerLeg, false, 15f + 20f * MathF.Max(0f, step), 0, 0);
        p.Side(HumanBone.RightLowerLeg, true, 15f + 20f * MathF.Max(0f, -step), 0, 0);
        p.Rotate(HumanBone.Hips, 0, 14f * step, 10f * hip);
        p.SetOffset(HumanBone.Hips, new Vector3(0.02f * hip, 0, 0));
        p.Rotate(HumanBone.Spine, 3f, -8f * step, -6f * hip);
        p.Rotate(HumanBone.Chest, -3f, -6f * step, 4f * Sin(t, Beat));
        p.Side(HumanBone.RightUpperArm, false, -40f, 0, 38f);
        p.Side(HumanBone.RightLowerArm, false, -75f, 0, 0);
        p.Side(HumanBone.RightUpperArm, true, -20f, 0, 55f);
        p.Side(HumanBone.RightLowerArm, true, -20f, 0, 95f);
        p.Rotate(HumanBone.Head, -4f, 22f * Sin(t, Beat / 8f), 5f * hip);
        p.RootOffset = new Vector3(0, -0.015f * MathF.Abs(step), 0);
    }
}
