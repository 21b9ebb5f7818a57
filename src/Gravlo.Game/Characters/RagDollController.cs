using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Events;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;

namespace Gravlo.Game;

/// <summary>
/// Switches a character between its animated body (the root's own capsule does the moving, the bones follow the
/// animator) and a limp ragdoll (the bones' own bodies under physics, the root parked). Owns the blob shadow and the
/// short stand-up move back from the ragdoll.
/// </summary>
public sealed class RagDollController : ScriptBehaviour
{
    /// <summary>The blob shadow, shown while the character stands in animated mode.</summary>
    public BlobShadow? fakeShadow;

    /// <summary>The node that turns the figure (the root's body never turns); the root itself when not set.</summary>
    public Transform? facing;

    Transform Facing => facing ?? Transform;

    /// <summary>Raised when a stand-up has finished.</summary>
    public Relay OnDisableRagDoll { get; } = new();

    Transform? _hip;
    Vector3 _hipInitPos;
    Vector3 _hipInitRot;
    Vector3 _posOffset;
    Quaternion _hipToRoot = Quaternion.Identity;
    Collider[] _colliders = [];
    Rigidbody[] _rbs = [];
    Rigidbody? _rb;
    Collider? _c;
    SkinManager? _skinManager;
    HumanoidRig? _rig;
    Action? _onSkinChange;

    /// <summary>True while the bones are limp.</summary>
    public bool IsRagDoll { get; private set; }

    /// <summary>True from a <see cref="DisableRagDoll"/> until it finishes.</summary>
    public bool IsStandingUp { get; private set; }

    /// <summary>The colliders the switch turns on and off (everything but the scanner's).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Every body of the character, the root's own included.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _rbs;

    protected override void Awake()
    {
        _skinManager = GetComponent<SkinManager>();
        Init();
    }

    protected override void Start()
    {
        Init();
        SetHip();
        SetRagDoll(false);
        if (_skinManager is not null)
        {
            _onSkinChange = () =>
            {
                Init();
                SetHip();
                SetRagDoll(false);
            };
            _skinManager.OnSkinChange.AddListener(_onSkinChange);
        }
    }

    protected override void OnDestroy()
    {
        if (_skinManager is { IsDestroyed: false } && _onSkinChange is not null) _skinManager.OnSkinChange.RemoveListener(_onSkinChange);
    }

    /// <summary>Collects the colliders and bodies of the character as it is built now.</summary>
    public void Init()
    {
        _rig = GetComponentInChildren<HumanoidRig>(true);
        _colliders = GetComponentsInChildren<Collider>(true).Where(c => !c.CompareTag(GameTags.Scanner) && !c.IsTrigger).ToArray();
        _rbs = GetComponentsInChildren<Rigidbody>(true).Where(r => !r.CompareTag(GameTags.Scanner)).ToArray();
        _rb = GetComponent<Rigidbody>();
        _c = GetComponent<Collider>();
        fakeShadow ??= _rig?.Shadow;
    }

    /// <summary>Takes the hip of the current skin and remembers how the root sits relative to it.</summary>
    public void SetHip()
    {
        _hip = _skinManager?.currentSkinGroup?.hipTrans ?? _rig?.GetBone(HumanBone.Hips);
        if (_hip is null) return;
        _hipInitPos = _hip.LocalPosition;
        _hipInitRot = _hip.LocalEulerAngles;
        // Kept in the hip's own frame, so the feet go back under the hips whichever way the body came to lie.
        _posOffset = _hip.InverseTransformVector(Transform.Position - _hip.Position);
        _hipToRoot = Quaternion.Inverse(_hip.Rotation) * Facing.Rotation;
    }

    /// <summary>Limp (true) or animated (false), in this frame.</summary>
    public void SetRagDoll(bool enable)
    {
        IsRagDoll = enable;
        if (fakeShadow is not null) fakeShadow.Enabled = !enable;
        if (enable)
        {
            Tween.KillByTarget(Transform);
            Tween.KillByTarget(Facing);
            IsStandingUp = false;
        }
        foreach (var c in _colliders) c.Enabled = enable;
        foreach (var rb in _rbs) rb.IsKinematic = !enable;
        if (_rb is not null) _rb.IsKinematic = enable;
        if (_c is not null) _c.Enabled = !enable;
        // The rig turns its bones dynamic or snaps them back to the animated pose in the same frame.
        _rig?.SetRagdoll(enable);
        if (!enable && _hip is not null)
        {
            _hip.LocalPosition = _hipInitPos;
            _hip.LocalEulerAngles = _hipInitRot;
        }
        if (_skinManager?.currentSkinGroup?.animator is { } animator) animator.Enabled = !enable;
    }

    /// <summary>Stands the character up from where its ragdoll lies, over 0.3 s; raises <see cref="OnDisableRagDoll"/> at the end.</summary>
    public void DisableRagDoll()
    {
        foreach (var c in _colliders) c.Enabled = false;
        foreach (var rb in _rbs) rb.IsKinematic = true;
        // The root stays kinematic while the move runs, so gravity does not fight the tweens; it takes over at the end.
        if (_c is not null) _c.Enabled = true;
        IsStandingUp = true;

        var y0 = Transform.Position.Y;
        if (_hip is not null)
        {
            var lying = _hip.Rotation * _hipToRoot;
            var feet = _hip.Position + _hip.TransformVector(_posOffset);
            if (_rb is not null) _rb.Teleport(feet, Transform.Rotation);
            else Transform.Position = feet;
            Facing.Rotation = lying;
        }
        IsRagDoll = false;
        _rig?.SetRagdoll(false);
        if (_hip is not null)
        {
            _hip.LocalPosition = _hipInitPos;
            _hip.LocalEulerAngles = _hipInitRot;
        }

        // The move back upright, turned to the heading it lay in and lifted to the height it fell from. Run here
        // rather than by two tweens: a bot gets up dozens of times a level, and this makes nothing each time.
        _fromRotation = Facing.Rotation;
        _toRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawOf(_fromRotation) * MathEx.Deg2Rad);
        _fromY = Transform.Position.Y;
        _toY = y0;
        _standingFor = 0f;
    }

    /// <summary>Seconds the stand-up move takes.</summary>
    public const float StandUpTime = 0.3f;

    Quaternion _fromRotation, _toRotation;
    float _fromY, _toY, _standingFor;

    protected override void LateUpdate()
    {
        if (!IsStandingUp) return;
        _standingFor += Time.DeltaTime;
        var k = MathF.Min(1f, _standingFor / StandUpTime);
        var e = Easing.Evaluate(Ease.OutQuad, k);
        Facing.Rotation = Quaternion.Slerp(_fromRotation, _toRotation, e);
        Transform.Position = Transform.Position with { Y = _fromY + (_toY - _fromY) * e };
        if (k >= 1f) StoodUp();
    }

    void StoodUp()
    {
        IsStandingUp = false;
        if (_rb is not null) _rb.IsKinematic = false;
        if (_skinManager?.currentSkinGroup?.animator is { } animator) animator.Enabled = true;
        OnDisableRagDoll.Dispatch();
        if (fakeShadow is not null) fakeShadow.Enabled = true;
    }

    /// <summary>The heading of a rotation about the world up axis, in degrees.</summary>
    internal static float YawOf(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        // Lying face up or down, the forward axis points at the sky or the floor: the head's direction gives the heading.
        if (f.X * f.X + f.Z * f.Z < 1e-6f) f = Vector3.Transform(Vector3.UnitY, rotation);
        return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
    }
}
