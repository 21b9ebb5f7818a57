using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;

namespace Gravlo.Game;

/// <summary>
/// One cube of the arena floor: a kinematic body that drops away when the sticker cycle says so and rises back into
/// place for the next cycle. Its top carries a plate and a sticker picture that the level controller sets.
/// </summary>
public class Platform : NBMonobehavior
{
    /// <summary>The physics layer of every platform; the characters' ground probes look at it.</summary>
    public const int Layer = 8;

    /// <summary>How far below its place a platform starts when it comes back.</summary>
    public const float ShowDrop = 0.3f;

    // Below this a dropped platform is out of everyone's sight and reach; it stops there instead of falling for ever.
    const float ParkHeight = -40f;

    public Material? grass, sand, stone;
    public MeshRenderer? platformRenderer;
    public MeshRenderer? stickerBgRend;
    public SpriteRenderer? stickerRend;

    /// <summary>The platform stands in place (true) or has been dropped (false).</summary>
    public bool isShow { get; private set; }

    /// <summary>The platform drops at the end of the current sticker cycle.</summary>
    public bool willFall;

    protected Rigidbody? _rb;
    protected Vector3 _initPos;
    protected Vector3 _initRot;

    /// <summary>Where the platform stood when it was made.</summary>
    public Vector3 InitialPosition => _initPos;

    protected override void Awake() => OnCreated();

    /// <summary>The creation handler: remembers the pose the platform returns to.</summary>
    public virtual void OnCreated()
    {
        _rb = GetComponent<Rigidbody>();
        _initPos = Transform.Position;
        _initRot = MathEx.ToEuler(Transform.Rotation);
        isShow = true;
        willFall = true;
    }

    /// <summary>Gives the cube the surface of <paramref name="type"/>; an unknown type changes nothing.</summary>
    public void SetCube(CUBE_TYPE type)
    {
        var material = type switch
        {
            CUBE_TYPE.GRASS => grass,
            CUBE_TYPE.SAND => sand,
            CUBE_TYPE.STONE => stone,
            _ => null,
        };
        if (material is not null && platformRenderer is not null) platformRenderer.Material = material;
    }

    /// <summary>Puts a plate material and a picture (or none) on the cube's top.</summary>
    public void SetSticker(Material? plate, Sprite? picture)
    {
        if (stickerBgRend is not null && plate is not null) stickerBgRend.Material = plate;
        if (stickerRend is not null) stickerRend.Sprite = picture;
    }

    /// <summary>Brings the platform back: it starts a little below its place, unturned, and rises into it.</summary>
    public void Show()
    {
        if (_rb is not null) _rb.IsKinematic = true;
        var start = _initPos - new Vector3(0f, ShowDrop, 0f);
        var rotation = MathEx.FromEuler(_initRot);
        Tween.KillByTarget(Transform);
        if (_rb is not null) _rb.Teleport(start, rotation);
        Transform.SetPositionAndRotation(start, rotation);
        Transform.TweenPositionY(_initPos.Y, 0.5f);
        isShow = true;
    }

    /// <summary>Lets gravity take the platform down.</summary>
    public void Fall()
    {
        Tween.KillByTarget(Transform);
        if (_rb is not null)
        {
            _rb.IsKinematic = false;
            _rb.WakeUp();
        }
        isShow = false;
    }

    protected override void FixedUpdate()
    {
        // A dropped cube far below is parked, so the physics does not keep a pile of falling boxes busy.
        if (!isShow && _rb is { IsKinematic: false } && Transform.Position.Y < ParkHeight) _rb.IsKinematic = true;
    }
}
