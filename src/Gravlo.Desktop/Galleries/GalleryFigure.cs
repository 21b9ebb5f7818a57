using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;
using Gravlo.Game;

namespace Gravlo.Desktop.Galleries;

/// <summary>What a gallery figure does.</summary>
public enum GalleryRole
{
    /// <summary>Stands about and watches the camera.</summary>
    Idle,

    /// <summary>Runs laps around its home, changing running style each lap.</summary>
    Run,

    /// <summary>Dances, moving on to the next dance every few seconds.</summary>
    Dance,

    /// <summary>Idles until the blast throws it off the floor as a ragdoll, then comes back.</summary>
    Victim,
}

/// <summary>
/// One of the gallery's humanoids: a dressed rig with an animator, told what to do by its <see cref="Role"/>. The
/// victim carries a ragdoll; <see cref="Blast"/> throws it and <see cref="Respawn"/> brings it back on its feet.
/// </summary>
public sealed class GalleryFigure : ScriptBehaviour
{
    /// <summary>Seconds each dance lasts before the next.</summary>
    public const float DanceSeconds = 2.6f;

    /// <summary>Metres a second along the lap, matched to the run clip's stride at the gallery's scale.</summary>
    public const float RunSpeed = 2.6f;

    float _lapAngle;
    float _danceClock;
    int _dance;
    int _laps;

    public HumanoidRig Rig { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public Highlight Highlight { get; private set; } = null!;
    public GalleryRole Role { get; private set; }

    /// <summary>Where it stands (idle, dancing, back after a blast) or the middle of its laps.</summary>
    public Vector3 Home { get; set; }

    /// <summary>The way it faces at home.</summary>
    public float HomeYaw { get; set; }

    public float RunRadius { get; set; } = 1.7f;

    /// <summary>True while it is a ragdoll.</summary>
    public bool IsKnockedOut => Rig.IsRagdoll;

    /// <summary>A point the idle figure turns its head toward (the camera, say).</summary>
    public Transform? Watch { get; set; }

    /// <summary>Builds a figure: rig, colours, accessories, animator, highlight.</summary>
    public static GalleryFigure Build(string name, GalleryRole role, Vector3 home, float scale, FigureLook look)
    {
        var root = new GameObject(name);
        root.Transform.LocalScale = new Vector3(scale);
        var rig = HumanoidRig.Build(root, dressed: true, ragdoll: role == GalleryRole.Victim);
        rig.BodyColor = look.Body;
        rig.SecondaryColor = look.Secondary;
        if (look.Skin is { } skin) rig.SkinColor = skin;
        if (look.Hat is { } hat) rig.Attach(HumanAttachPoint.Hat, hat());
        if (look.Crown) rig.Attach(HumanAttachPoint.Crown, GalleryAccessories.Crown());
        if (look.Pack is { } pack) rig.Attach(HumanAttachPoint.Back, pack());
        var animator = root.AddComponent<Animator>();
        Dances.AddTo(animator);
        var f = root.AddComponent<GalleryFigure>();
        f.Rig = rig;
        f.Animator = animator;
        f.Highlight = root.AddComponent<Highlight>();
        f.Role = role;
        f.Home = home;
        f.GoHome();
        return f;
    }

    /// <summary>Offsets the figure's timing, so a crowd does not move in step.</summary>
    public void Stagger(int index)
    {
        _lapAngle = index * 2.1f;
        _dance = index % HumanoidParameters.DanceCount;
        _danceClock = index * 0.7f % DanceSeconds;
        _laps = index;
    }

    protected override void Start()
    {
        switch (Role)
        {
            case GalleryRole.Run:
                Animator.SetInteger(HumanoidParameters.RandomPose, _laps % HumanoidParameters.RunStyleCount);
                Animator.SetFloat(HumanoidParameters.Speed, 1f);
                break;
            case GalleryRole.Dance:
                Animator.SetInteger(HumanoidParameters.Dancing, _dance);
                break;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        switch (Role)
        {
            case GalleryRole.Run:
                Lap(dt);
                break;
            case GalleryRole.Dance:
                _danceClock += dt;
                if (_danceClock >= DanceSeconds)
                {
                    _danceClock -= DanceSeconds;
                    _dance = (_dance + 1) % HumanoidParameters.DanceCount;
                    Animator.SetInteger(HumanoidParameters.Dancing, _dance);
                }
                break;
            default:
                if (Watch is { } w && !IsKnockedOut)
                {
                    Animator.LookAtPosition = w.Position;
                    Animator.LookAtWeight = 0.8f;
                }
                break;
        }
    }

    void Lap(float dt)
    {
        var before = _lapAngle;
        _lapAngle += dt * RunSpeed / MathF.Max(RunRadius, 0.1f);
        if ((int)(_lapAngle / (MathF.PI * 2f)) != (int)(before / (MathF.PI * 2f)))
        {
            // A new lap, a new way of running.
            _laps++;
            Animator.SetInteger(HumanoidParameters.RandomPose, _laps % HumanoidParameters.RunStyleCount);
        }
        var (sin, cos) = MathF.SinCos(_lapAngle);
        var pos = Home + new Vector3(cos, 0, sin) * RunRadius;
        // Counter-clockwise seen from above, so the tangent is the derivative of the lap.
        var tangent = new Vector3(-sin, 0, cos);
        Transform.SetPositionAndRotation(pos, MathEx.LookRotation(tangent));
    }

    /// <summary>Puts the figure at home (a runner at its place on the lap).</summary>
    public void GoHome()
    {
        if (Role == GalleryRole.Run) Lap(0f);
        else Transform.SetPositionAndRotation(Home, MathEx.FromEuler(0, HomeYaw, 0));
    }

    /// <summary>
    /// Goes limp and takes the blast: every bone is pushed away from <paramref name="at"/> (lifted by
    /// <paramref name="lift"/>), fading out to nothing at <paramref name="radius"/>, with a white flash.
    /// </summary>
    public void Blast(Vector3 at, float strength, float radius, float lift)
    {
        Rig.SetRagdoll(true);
        Animator.LookAtWeight = 0f;
        foreach (var bone in Rig.AllBones)
            Rig.GetBody(bone)?.AddExplosionForce(strength, at, radius, lift, ForceMode.VelocityChange);
        // A kick to the chest so it cartwheels rather than flying stiffly.
        var away = Vector3.Normalize(Rig.GetBone(HumanBone.Chest).Position - at) with { Y = 0 };
        Rig.GetBody(HumanBone.Chest)?.AddTorque(Vector3.Cross(Vector3.UnitY, away) * 14f, ForceMode.VelocityChange);
        Animator.SetTrigger(HumanoidParameters.Falling);
        Highlight.Flash(0.35f);
    }

    /// <summary>Back on its feet at home, animated again, with a hop.</summary>
    public void Respawn()
    {
        GoHome();
        Rig.SetRagdoll(false);
        Animator.Play(HumanoidStates.Idle);
        Animator.SetTrigger(HumanoidParameters.Jump);
    }
}

/// <summary>How a gallery figure is dressed.</summary>
public sealed record FigureLook(Color Body, Color Secondary)
{
    public Color? Skin { get; init; }
    public Func<GameObject>? Hat { get; init; }
    public bool Crown { get; init; }
    public Func<GameObject>? Pack { get; init; }
}
