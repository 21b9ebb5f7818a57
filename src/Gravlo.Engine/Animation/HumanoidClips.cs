/*
 * Computes the humanoid's poses purely from elapsed time and a few animator values. States() wraps
 * the clip methods in animator states, and each clip then fills the pose it is handed. Run and
 * Jump call Idle first and build on its result, while Falling and Smash write their own bones
 * without it. Run also has RunStyle write a stride into a scratch pose, which is then blended over
 * the idle. The small helpers supply the shared waves, easing, leg cycle and squash.
 */
using System.Numerics;

namespace Gravlo.Engine.Animation;

/// <summary>
/// The humanoid's procedural clips: each writes a pose as a function of time (and, for the run, of the animator's
/// parameters). Angles follow <see cref="Pose.Side"/>: X swings a limb backward (negative forward), Z lifts it out.
/// Only the hop and the smash scale the whole figure: the bones carry colliders, and a collider whose scale changes is
/// rebuilt, so the steady clips breathe and bob with offsets instead.
/// </summary>
public static partial class HumanoidClips
{
    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// One pose per thread, so figures posed on different threads do not overwrite each other's
    /// run. It is created on first use because an initialiser on a thread-static field would run
    /// for one thread only. It keeps its last contents, so a user must reset it first.
    /// </summary>
    [ThreadStatic] static Pose? _scratchA;

    static Pose ScratchA => _scratchA ??= new Pose();

    /// <summary>Every built-in state, fresh: idle, run, jump, falling and smash (a game adds its dances).</summary>
    public static IEnumerable<AnimatorState> States()
    {
        yield return new AnimatorState(HumanoidStates.Idle, Idle, StateExit.FollowParameters);
        // The playback factor grows from 0.7 at Speed 0 to 1.5 at Speed 1 (1.1 at one half); the
        // clamp keeps larger or negative speeds within that range.
        yield return new AnimatorState(HumanoidStates.Run, Run, StateExit.FollowParameters,
            timeScale: a => 0.7f + 0.8f * MathEx.Clamp01(a.GetFloat(HumanoidParameters.Speed)));
        // The length passed here is the same constant the clip times its landing by, so the state
        // and the motion end together. It has to stay above the clip's 0.52 s landing time.
        yield return new AnimatorState(HumanoidStates.Jump, Jump, StateExit.OnceThenParameters, JumpLength);
        yield return new AnimatorState(HumanoidStates.Falling, Falling);
        yield return new AnimatorState(HumanoidStates.Smash, Smash, StateExit.OnceThenParameters, SmashLength);
    }

    /// <summary>Seconds the hop lasts.</summary>
    public const float JumpLength = 0.7f;

    /// <summary>Seconds the figure stays flattened, popping back included.</summary>
    public const float SmashLength = 1.6f;

    /// <summary>
    /// The rate is in cycles per second and the phase in whole turns, so a phase of 0.5 gives the
    /// opposite swing. At 2 Hz, t = 0.125 is a quarter turn and returns 1.
    /// </summary>
    static float Sin(float t, float hz, float phase = 0f) => MathF.Sin((t * hz + phase) * Tau);

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end: 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// Inputs outside the range hold at the ends, which lets callers pass scaled or shifted times
    /// to start late or finish early.
    /// </summary>
    static float Smooth(float x)
    {
        x = MathEx.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Squash or stretch along Y, keeping the volume.</summary>
    static Vector3 Squash(float y)
    {
        // Width and depth are both 1/√y, so their product with y is 1: a height of 0.25 doubles
        // each. The floor keeps the root and division valid for y at or below zero and limits the
        // widening to about 4.5.
        var xz = 1f / MathF.Sqrt(MathF.Max(0.05f, y));
        return new Vector3(xz, y, xz);
    }

    // ---- idle ------------------------------------------------------------------------------------------------

    /// <summary>Standing, breathing, shifting weight now and then and glancing about.</summary>
    public static void Idle(float time, Animator a, Pose p)
    {
        // Shifts the clock by the figure's Variation, so figures with different values do not
        // breathe and sway in step.
        var t = time + a.Variation * 17f;
        var breathe = Sin(t, 0.32f);
        var sway = Sin(t, 0.11f);
        p.Rotate(HumanBone.Hips, 0, 2f * Sin(t, 0.07f), 1.8f * sway);
        p.SetOffset(HumanBone.Hips, new Vector3(0.006f * sway, 0, 0));
        // The legs roll against the hips by the same 1.8 degrees, so they stay upright while the
        // weight shifts. Both turn the same way, hence Rotate for each and not a mirrored pair.
        p.Rotate(HumanBone.RightUpperLeg, 0, 0, -1.8f * sway);
        p.Rotate(HumanBone.LeftUpperLeg, 0, 0, -1.8f * sway);
        // Spine, chest and head pitch partly cancel: 1 + b − 2.5b + 2b leaves about 1 + 0.5b, so
        // the breathing chest hardly rocks the head.
        p.Rotate(HumanBone.Spine, 1f + breathe, 0, -0.8f * sway);
        p.Rotate(HumanBone.Chest, -2.5f * breathe, 0, 0);
        p.SetOffset(HumanBone.Chest, new Vector3(0, 0.004f * breathe, 0));
        // The yaw multiplies two slow waves of different periods (20 s and about 7.7 s), so
        // glances swell and fade irregularly but never pass 12 degrees.
        p.Rotate(HumanBone.Head, 2f * breathe + 3f * Sin(t, 0.09f), 12f * Sin(t, 0.05f) * Sin(t, 0.13f), 2f * Sin(t, 0.07f, 0.3f));
        p.Both(HumanBone.RightUpperArm, 2f, 0, 7f + 2.5f * breathe);
        p.Both(HumanBone.RightLowerArm, -12f, 0, 0);
        p.Both(HumanBone.RightHand, 0, 0, -5f);
    }

    // ---- run -------------------------------------------------------------------------------------------------

    /// <summary>Idle blended into the chosen running style by "Speed".</summary>
    public static void Run(float time, Animator a, Pose p)
    {
        var speed = MathEx.Clamp01(a.GetFloat(HumanoidParameters.Speed));
        // The idle goes into the output first, as the base that remains when Speed is 0.
        Idle(time, a, p);
        var run = ScratchA;
        // Clears what the previous figure or style left in the shared pose; styles do not write
        // every bone.
        run.Reset();
        // An out-of-range style falls to the nearest valid one: −1 runs as 0, and 9 as 4.
        RunStyle(Math.Clamp(a.GetInteger(HumanoidParameters.RandomPose), 0, HumanoidParameters.RunStyleCount - 1), time, run);
        p.BlendToward(run, speed);
    }

    /// <summary>One running style at full speed: 0 normal, 1 arms-back dash, 2 goofy flail, 3 power-walk, 4 skip.</summary>
    public static void RunStyle(int style, float time, Pose p)
    {
        // Phase in radians at 1.5 full strides a second, so a stride takes two thirds of a second.
        // The dash speeds this up to 1.8 strides, and the power-walk slows it to 1.2.
        var ph = time * 1.5f * Tau;
        switch (style)
        {
            case 1: DashRun(ph * 1.2f, p); break;
            case 2: FlailRun(ph, p); break;
            case 3: PowerWalk(ph * 0.8f, p); break;
            case 4: SkipRun(ph, p); break;
            default: NormalRun(ph, p); break;
        }
    }

    /// <summary>
    /// s and c are the sine and cosine of one stride phase. The thighs swing oppositely with s, and
    /// lift shifts both forward: with stride 42 and lift 8, the right thigh goes from 50 degrees
    /// forward to 34 back. A thigh moves forward while its cosine term is positive, so the knee
    /// folds and the toes rise only then, and the standing leg keeps a 10 degree bend.
    /// </summary>
    static void Legs(Pose p, float s, float c, float stride, float lift, float knee)
    {
        p.Side(HumanBone.RightUpperLeg, false, -stride * s - lift, 0, 2f);
        p.Side(HumanBone.RightUpperLeg, true, stride * s - lift, 0, 2f);
        p.Side(HumanBone.RightLowerLeg, false, 10f + knee * MathF.Max(0f, c), 0, 0);
        p.Side(HumanBone.RightLowerLeg, true, 10f + knee * MathF.Max(0f, -c), 0, 0);
        p.Side(HumanBone.RightFoot, false, -12f * MathF.Max(0f, c), 0, 0);
        p.Side(HumanBone.RightFoot, true, -12f * MathF.Max(0f, -c), 0, 0);
    }

    static void Bob(Pose p, float s, float height)
    {
        // The absolute value rises twice per stride, once for each step, and never sinks below the
        // rest height.
        var k = MathF.Abs(s);
        p.RootOffset = new Vector3(0, height * k, 0);
    }

    static void NormalRun(float ph, Pose p)
    {
        float s = MathF.Sin(ph), c = MathF.Cos(ph);
        Legs(p, s, c, 42f, 8f, 60f);
        // Each arm has the opposite sign to the thigh on its own side, giving the usual cross
        // swing.
        p.Side(HumanBone.RightUpperArm, false, 38f * s, 0, 10f);
        p.Side(HumanBone.RightUpperArm, true, -38f * s, 0, 10f);
        p.Both(HumanBone.RightLowerArm, -75f, 0, 0);
        p.Rotate(HumanBone.Hips, 0, 9f * s, 0);
        p.Rotate(HumanBone.Spine, 9f, 0, 0);
        p.Rotate(HumanBone.Chest, 2f, -15f * s, 0);
        // The head undoes the twist below it: 9 − 15 + 6 = 0, so the face keeps looking ahead.
        p.Rotate(HumanBone.Head, -7f, 6f * s, 0);
        Bob(p, s, 0.03f);
    }

    static void DashRun(float ph, Pose p)
    {
        float s = MathF.Sin(ph), c = MathF.Cos(ph);
        Legs(p, s, c, 52f, 12f, 75f);
        p.Both(HumanBone.RightUpperArm, 68f + 5f * s, 0, 14f);
        p.Both(HumanBone.RightLowerArm, -6f, 0, 0);
        p.Both(HumanBone.RightHand, 20f, 0, 0);
        p.Rotate(HumanBone.Hips, 0, 6f * s, 0);
        p.Rotate(HumanBone.Spine, 22f, 0, 0);
        p.Rotate(HumanBone.Chest, 10f, -6f * s, 0);
        // Tips the head back against the 32 degree lean of spine and chest, leaving about 4
        // degrees.
        p.Rotate(HumanBone.Head, -28f, 0, 0);
        Bob(p, s, 0.022f);
    }

    static void FlailRun(float ph, Pose p)
    {
        float s = MathF.Sin(ph), c = MathF.Cos(ph);
        Legs(p, s, c, 38f, 18f, 70f);
        // The arms run at multiples of the stride rate with unequal phases, so left and right
        // never mirror each other neatly. All rates are multiples of one half, so the whole flail
        // repeats every two strides.
        p.Side(HumanBone.RightUpperArm, false, -55f * MathF.Sin(ph * 2f + 0.5f), 0, 75f + 45f * MathF.Sin(ph * 1.5f));
        p.Side(HumanBone.RightUpperArm, true, -55f * MathF.Sin(ph * 2f + 2.1f), 0, 75f + 45f * MathF.Sin(ph * 1.5f + 1.7f));
        p.Side(HumanBone.RightLowerArm, false, -30f + 30f * MathF.Sin(ph * 3f), 0, 20f * MathF.Sin(ph * 2.5f));
        p.Side(HumanBone.RightLowerArm, true, -30f + 30f * MathF.Sin(ph * 3f + 1f), 0, 20f * MathF.Sin(ph * 2.5f + 2f));
        p.Rotate(HumanBone.Spine, 4f, 0, 7f * s);
        p.Rotate(HumanBone.Chest, -4f, 12f * MathF.Sin(ph * 0.5f), 0);
        p.Rotate(HumanBone.Head, 5f * c, 10f * MathF.Sin(ph * 0.5f), 16f * s);
        Bob(p, s, 0.04f);
    }

    static void PowerWalk(float ph, Pose p)
    {
        float s = MathF.Sin(ph), c = MathF.Cos(ph);
        // With no lift, the thighs swing equally far forward and back, and the low knee value
        // keeps the legs fairly straight.
        Legs(p, s, c, 30f, 0f, 22f);
        p.Side(HumanBone.RightUpperArm, false, 48f * s, 0, 8f);
        p.Side(HumanBone.RightUpperArm, true, -48f * s, 0, 8f);
        p.Both(HumanBone.RightLowerArm, -100f, 0, 0);
        p.Rotate(HumanBone.Hips, 0, 15f * s, 7f * s);
        p.Rotate(HumanBone.Spine, 2f, 0, -4f * s);
        p.Rotate(HumanBone.Chest, -3f, -20f * s, 0);
        p.Rotate(HumanBone.Head, -2f, 8f * s, 3f * s);
        Bob(p, s, 0.012f);
    }

    static void SkipRun(float ph, Pose p)
    {
        var s = MathF.Sin(ph);
        // Splits the wave into two halves of which at most one is above zero, so one knee is
        // driven up while the other leg trails at 18 degrees back. At its peak the right thigh
        // reaches 67 degrees forward with the knee bent 105.
        float right = MathF.Max(0f, s), left = MathF.Max(0f, -s);
        p.Side(HumanBone.RightUpperLeg, false, 18f - 85f * right, 0, 3f);
        p.Side(HumanBone.RightUpperLeg, true, 18f - 85f * left, 0, 3f);
        p.Side(HumanBone.RightLowerLeg, false, 10f + 95f * right, 0, 0);
        p.Side(HumanBone.RightLowerLeg, true, 10f + 95f * left, 0, 0);
        p.Side(HumanBone.RightFoot, false, 25f * right, 0, 0);
        p.Side(HumanBone.RightFoot, true, 25f * left, 0, 0);
        // The arm opposite the lifted knee swings up high.
        p.Side(HumanBone.RightUpperArm, false, -110f * left + 25f * right, 0, 18f);
        p.Side(HumanBone.RightUpperArm, true, -110f * right + 25f * left, 0, 18f);
        p.Both(HumanBone.RightLowerArm, -35f, 0, 0);
        p.Rotate(HumanBone.Spine, -4f, 0, 0);
        p.Rotate(HumanBone.Chest, 0, -10f * s, 0);
        p.Rotate(HumanBone.Head, 8f * MathF.Abs(MathF.Cos(ph)) - 6f, 0, 5f * s);
        Bob(p, s, 0.07f);
    }

    // ---- hop, fall, smash ------------------------------------------------------------------------------------

    /// <summary>Crouch, spring up with arms thrown up and legs tucked, and land with a squash.</summary>
    public static void Jump(float t, Animator a, Pose p)
    {
        // Supplies the hips, chest and hands, which the hop does not pose itself.
        Idle(t, a, p);
        const float takeOff = 0.08f, land = 0.52f;
        float squashY, lift, tuck;
        if (t < takeOff)
        {
            var k = Smooth(t / takeOff);
            squashY = 1f - 0.18f * k;
            lift = 0f;
            tuck = 0f;
        }
        else if (t < land)
        {
            var k = (t - takeOff) / (land - takeOff);
            // Half a sine wave, zero at take-off and landing, with its top of 0.26 at t = 0.3.
            lift = 0.26f * MathF.Sin(MathF.PI * k);
            // Starts stretched to 1.14, settles to 1 by k ≈ 0.45, then shortens to 0.94 over the
            // last fifth of the flight.
            squashY = 1f + 0.14f * (1f - Smooth(k * 2.2f)) - 0.06f * Smooth((k - 0.8f) * 5f);
            // Peaks at k ≈ 0.38 and is back to zero by k ≈ 0.77, so the legs are straight before
            // touchdown. The cap stops the sine from going negative after that.
            tuck = MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.3f));
        }
        else
        {
            // Clamped so a time past the end holds the finished landing, where the squash is back
            // to 1.
            var k = MathEx.Clamp01((t - land) / (JumpLength - land));
            lift = 0f;
            squashY = 1f - 0.16f * MathF.Sin(MathF.PI * k) * (1f - k * 0.5f);
            tuck = 0f;
        }
        p.RootOffset = new Vector3(0, lift, 0);
        p.RootScale = Squash(squashY);
        var up = tuck;
        p.Both(HumanBone.RightUpperArm, -35f * up, 0, 12f + 60f * up);
        p.Both(HumanBone.RightLowerArm, -20f - 20f * up, 0, 0);
        p.Both(HumanBone.RightUpperLeg, -45f * tuck, 0, 4f);
        p.Both(HumanBone.RightLowerLeg, 70f * tuck, 0, 0);
        p.Rotate(HumanBone.Head, -10f * up, 0, 0);
        p.Rotate(HumanBone.Spine, 4f * tuck, 0, 0);
    }

    /// <summary>Arms windmilling, legs kicking, head thrown back: falling or flung.</summary>
    public static void Falling(float t, Animator a, Pose p)
    {
        var v = a.Variation;
        p.Side(HumanBone.RightUpperArm, false, -50f * Sin(t, 1.9f, v), 0, 110f + 35f * Sin(t, 2.3f));
        // Half a turn behind the other arm in its forward swing, which makes the pair windmill.
        p.Side(HumanBone.RightUpperArm, true, -50f * Sin(t, 1.9f, v + 0.5f), 0, 110f + 35f * Sin(t, 2.3f, 0.4f));
        p.Side(HumanBone.RightLowerArm, false, -40f + 35f * Sin(t, 3.1f), 0, 15f * Sin(t, 2.7f));
        p.Side(HumanBone.RightLowerArm, true, -40f + 35f * Sin(t, 3.1f, 0.3f), 0, 15f * Sin(t, 2.7f, 0.6f));
        p.Side(HumanBone.RightUpperLeg, false, -35f * Sin(t, 1.6f), 0, 10f + 8f * Sin(t, 2f));
        p.Side(HumanBone.RightUpperLeg, true, -35f * Sin(t, 1.6f, 0.5f), 0, 10f + 8f * Sin(t, 2f, 0.5f));
        p.Both(HumanBone.RightLowerLeg, 35f + 25f * Sin(t, 2.4f), 0, 0);
        p.Rotate(HumanBone.Spine, -8f, 0, 5f * Sin(t, 1.2f));
        p.Rotate(HumanBone.Chest, -6f, 8f * Sin(t, 0.9f), 0);
        p.Rotate(HumanBone.Head, -18f + 6f * Sin(t, 2.2f), 0, 10f * Sin(t, 1.4f));
    }

    /// <summary>Flattened like a pancake with arms and legs splayed, then a springy pop back up.</summary>
    public static void Smash(float t, Animator a, Pose p)
    {
        const float down = 0.06f, popAt = SmashLength - 0.35f;
        Vector3 scale;
        float splay;
        if (t < popAt)
        {
            var k = Smooth(t / down);
            // A ripple in width that decays quickly and has all but vanished before the pop at
            // 1.25 s.
            var wobble = 0.03f * MathF.Exp(-4f * t) * MathF.Sin(t * 40f);
            scale = Vector3.Lerp(Vector3.One, new Vector3(1.5f + wobble, 0.22f, 1.5f + wobble), k);
            splay = k;
        }
        else
        {
            var k = (t - popAt) / (SmashLength - popAt);
            // A damped spring from flat through a stretch back to rest.
            var y = 1f - 0.78f * MathF.Exp(-6f * k) * MathF.Cos(k * 11f);
            scale = Squash(y);
            // The limbs are drawn in by the halfway point of the pop, ahead of the spring
            // settling.
            splay = 1f - Smooth(k * 2f);
        }
        p.RootScale = scale;
        p.Both(HumanBone.RightUpperArm, 0, 0, 80f * splay + 8f);
        p.Both(HumanBone.RightUpperLeg, 0, 0, 30f * splay + 2f);
        p.Rotate(HumanBone.Head, -10f * splay, 0, 0);
    }
}
