using System.Collections;
using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Tweening;

namespace Gravlo.Game;

/// <summary>
/// The player's character: a capsule body that the joystick drives across the platforms, with a rigged, skinned
/// figure on it. It punches bots by running into them, grows with every knock-out, is out when it falls onto the
/// ground below or is bombed, and dances when the level is won.
/// </summary>
public sealed class Player : ScriptBehaviour, ICollisionStayHandler, ICollisionExitHandler, ITriggerEnterHandler
{
    sealed class Shared
    {
        public Action<int>? killCounted;
    }

    /// <summary>The current player; set when a character is created.</summary>
    public static Player? Instance => Services.Get<Player>();

    /// <summary>The burst played when the level is won.</summary>
    ParticlePreset confettiFx = ParticlePreset.Confetti;

    /// <summary>The burst played when a knock-out makes the character bigger.</summary>
    ParticlePreset buffFx = ParticlePreset.Stars;

    public Scanner? scanner;
    public Name? nickName;

    /// <summary>True while the joystick is pushed and control is allowed.</summary>
    public bool isMoving { get; private set; }

    /// <summary>Steering allowed; the scanner withholds it while a grab-pack smash runs.</summary>
    public bool controlAllow = true;

    /// <summary>Knock-outs credited to the player in this level.</summary>
    public int killCount;

    /// <summary>
    /// A party figure's own steering (in screen terms, from its seat's device); null reads the shared axes. A party
    /// figure is out through <see cref="knockedOut"/> instead of losing the level, shoves the other party figures,
    /// and does not take the bots' end as its win.
    /// </summary>
    public Func<Vector2>? steer;

    /// <summary>Set on a party figure: told when it falls out or is blown up, in place of the level's loss.</summary>
    public Action<Player>? knockedOut;

    /// <summary>One of several players sharing the screen.</summary>
    public bool IsPartyFigure => knockedOut is not null;

    float _speed;
    int _rdPose;
    float _currentMultiplier = 1f;
    bool _isOnPlatform;
    bool _isPoseRandomized;
    bool _isDancing;
    bool _hitAllow = true;
    bool _jumpAllow;
    Rigidbody _rb = null!;
    SkinManager? _skinManager;
    RagDollController? _ragDollController;
    Camera? _mainCamera;
    Vector3 _initScale = Vector3.One;
    Action? _onKillAllBot;
    Action? _onOpenShop;
    Action? _onCloseShop;

    /// <summary>The movement speed now (grows 5 % with each growth step).</summary>
    public float Speed => _speed;

    /// <summary>The size factor relative to the starting size.</summary>
    public float CurrentMultiplier => _currentMultiplier;

    /// <summary>Standing on a platform, as the contacts say.</summary>
    public bool IsGrounded => _isOnPlatform;

    /// <summary>Dancing (won, or the shop is open); movement is ignored.</summary>
    public bool IsDancing => _isDancing;

    /// <summary>Punches land (false once the grab pack is on).</summary>
    public bool HitAllow => _hitAllow;

    /// <summary>The node that turns the figure toward where it runs (the body itself never turns).</summary>
    public Transform Facing => _ragDollController?.facing ?? Transform;

    /// <summary>The body the joystick moves.</summary>
    public Rigidbody Body => _rb;

    /// <summary>The animator of the current skin.</summary>
    public Animator? Animator => _skinManager?.currentSkinGroup?.animator ?? GetComponentInChildren<Animator>();

    /// <summary>Raised with the new count whenever a knock-out is credited (the level display shows it).</summary>
    /// <remarks>Its listeners belong to the running game, like <see cref="Instance"/>, so a new run starts with none.</remarks>
    public static event Action<int>? KillCounted
    {
        add => RunState<Shared>.Get().killCounted += value;
        remove
        {
            if (RunState<Shared>.Peek() is { } shared) shared.killCounted -= value;
        }
    }

    protected override void Awake()
    {
        Services.Register(this);
        _speed = ConfigManager.Instance?.Game?.PlayerSpeed ?? 4f;
        _currentMultiplier = 1f;
        _hitAllow = true;
        killCount = 0;
        controlAllow = true;
        _initScale = Transform.LocalScale;
        _rb = GetComponent<Rigidbody>()!;
        _skinManager = GetComponent<SkinManager>();
        _ragDollController = GetComponent<RagDollController>();
        _mainCamera = Camera.Main;
        scanner ??= GetComponentInChildren<Scanner>(true);
        if (nickName is null)
        {
            // The name tag waits until the level starts.
            nickName = Gravlo.Game.Name.Create(GameObject, true);
            nickName.Hide();
        }

        if (Arena.Controller is { } gc)
        {
            _onKillAllBot = OnAllBotsGone;
            gc.OnKillAllBot.RemoveAll();
            gc.OnKillAllBot.AddListener(_onKillAllBot);
        }
        if (EventGlobalManager.Instance is { } hub)
        {
            _onOpenShop = () => VictoryDancing(false);
            _onCloseShop = Init;
            hub.OnOpenShop.RemoveAll();
            hub.OnCloseShop.RemoveAll();
            hub.OnOpenShop.AddListener(_onOpenShop);
            hub.OnCloseShop.AddListener(_onCloseShop);
        }
        PlayerControls.EnsureJoystick();
    }

    protected override void OnDestroy()
    {
        if (Arena.Controller is { } gc && _onKillAllBot is not null) gc.OnKillAllBot.RemoveListener(_onKillAllBot);
        if (EventGlobalManager.HasInstance && EventGlobalManager.Instance is { } hub)
        {
            if (_onOpenShop is not null) hub.OnOpenShop.RemoveListener(_onOpenShop);
            if (_onCloseShop is not null) hub.OnCloseShop.RemoveListener(_onCloseShop);
        }
    }

    static LEVEL_TYPE LevelType => Arena.Controller?.currentLevelType ?? LEVEL_TYPE.DEFAULT;

    /// <summary>Resets the character for play: on its feet at the origin, facing the camera, at its first size.</summary>
    public void Init()
    {
        _isDancing = false;
        _isOnPlatform = true;
        _jumpAllow = LevelType == LEVEL_TYPE.BONUS_FALL;
        ShowShadow(true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Facing.LocalRotation = MathEx.FromEuler(0f, 180f, 0f);
        _rb.Teleport(Transform.Position, Transform.Rotation);
        Transform.LocalScale = _initScale;
        _currentMultiplier = 1f;
        SetCameraFactor(1f);
        // A revived player keeps its knock-outs, and with three or more its crown.
        if (_skinManager?.currentSkinGroup?.crown is { } crown) crown.SetActive(killCount >= 3);
        if (Animator is { } a)
        {
            a.SetFloat(HumanoidParameters.Speed, 0f);
            a.SetInteger(HumanoidParameters.RandomPose, 0);
            a.SetInteger(HumanoidParameters.Dancing, HumanoidParameters.NotDancing);
            a.Speed = 1f;
        }
    }

    // ---- movement ----------------------------------------------------------------------------------------------

    float _reportedAt = float.NegativeInfinity;

    /// <summary>Seconds between two position lines in a debug log.</summary>
    public const float PositionReportInterval = 1f;

    protected override void Update()
    {
        // A debug log follows the figure through a running level, so a run in a window can be checked from outside.
        if (Log.MinimumLevel > LogLevel.Debug || Arena.Controller is not { isGameStart: true, isLevelPass: false }) return;
        var now = Time.RealtimeSinceStartup;
        if (now - _reportedAt < PositionReportInterval) return;
        _reportedAt = now;
        Log.Debug(PositionLine(Transform.Position, (Camera.Main ?? _mainCamera)?.WorldToScreenPoint(Transform.Position)));
    }

    /// <summary>The debug line for a figure at <paramref name="world"/>, seen at window pixel <paramref name="screen"/> (none without a camera).</summary>
    public static string PositionLine(Vector3 world, Vector3? screen)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var at = string.Format(c, "player at ({0:0.00}, {1:0.00}, {2:0.00})", world.X, world.Y, world.Z);
        return screen is { } p ? at + string.Format(c, ", screen ({0:0}, {1:0})", p.X, p.Y) : at + ", screen (none)";
    }

    protected override void FixedUpdate()
    {
        // The stick is in screen terms; the view the player sees now (either level view or a blend) lays it on the ground.
        var stick = steer is { } own ? PlayerControls.Clamp(own()) : PlayerControls.Read();
        var ground = PlayerControls.OnGround(stick, Camera.Main ?? _mainCamera);
        Move(ground.X, ground.Y, Time.FixedDeltaTime);
    }

    /// <summary>One physics step of steering toward world (<paramref name="h"/>, 0, <paramref name="v"/>), each in [−1, 1].</summary>
    public void Move(float h, float v, float dt)
    {
        if (_isDancing || (_ragDollController?.IsRagDoll ?? false) || Time.GameTime < _staggerUntil) return;
        var grounded = LevelType == LEVEL_TYPE.BONUS_FALL ? IsOnPlatform() : _isOnPlatform;
        var dir = new Vector3(h, 0f, v);
        var zero = dir.LengthSquared() < 1e-10f;
        var animator = Animator;
        if (grounded)
        {
            _rb.Velocity = new Vector3(h * _speed, 0f, v * _speed);
            var m = dir.Length();
            animator?.SetFloat(HumanoidParameters.Speed, controlAllow ? m : 0f, 0.05f, dt);
            if (zero)
            {
                if (isMoving)
                {
                    isMoving = false;
                    scanner?.Smash();
                }
                _isPoseRandomized = false;
            }
            else if (controlAllow)
            {
                isMoving = true;
                // The run plays faster the harder the stick is pushed.
                if (animator is not null) animator.Speed = m;
                if (!_isPoseRandomized)
                {
                    _rdPose = EngineRandom.Range(1, 6);
                    // The running styles are numbered 1 to 5 here and 0 to 4 in the animator.
                    animator?.SetInteger(HumanoidParameters.RandomPose, _rdPose - 1);
                    _isPoseRandomized = true;
                }
                Turn(dir);
            }
            return;
        }
        if (zero) return;
        Turn(dir);
        _rb.Velocity = new Vector3(h * _speed, _rb.Velocity.Y, v * _speed);
    }

    void Turn(Vector3 dir)
    {
        var target = MathEx.LookRotation(dir);
        Facing.Rotation = Quaternion.Slerp(Facing.Rotation, target, 0.3f);
    }

    /// <summary>The ground probe: a short ray down and out from the feet against the platform layer.</summary>
    public bool IsOnPlatform()
    {
        // The feet rest a hair inside the cube top and a ray that starts inside a collider misses it, so the ray
        // starts a little higher and reaches as far below the soles as the original probe did.
        var origin = Transform.Position + Vector3.UnitY * 0.05f;
        return Physics.Raycast(origin, new Vector3(0.5f, -1f, 0.5f), 0.15f, CharacterLayers.PlatformMask);
    }

    // ---- contacts ----------------------------------------------------------------------------------------------

    public void OnCollisionStay(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(GameTags.Platform))
        {
            var above = Transform.Position.Y > other.Transform.Position.Y;
            if (above && !_isOnPlatform)
            {
                _isOnPlatform = true;
                ShowShadow(true);
            }
            else if (!above && _isOnPlatform)
            {
                _isOnPlatform = false;
                ShowShadow(false);
            }
        }
        if (other.CompareTag(GameTags.Bot) && isMoving && _hitAllow && LevelType != LEVEL_TYPE.BONUS_FALL) Punch(collision);
        else if (IsPartyFigure && isMoving && LevelType != LEVEL_TYPE.BONUS_FALL && other.GetComponentInParent<Player>() is { IsPartyFigure: true } rival && rival != this)
            Shove(rival);
        if (other.CompareTag(GameTags.Platform) && (Arena.Controller?.isGameStart ?? false))
            if (other.GetComponent<MiniPlatform>() is { disappear: false } mini) mini.Crumble();
    }

    void Punch(Collision collision)
    {
        var other = collision.GameObject;
        var bot = other.GetComponent<Bot>();
        var upward = 0.1f;
        if (bot is null)
        {
            bot = other.GetComponentInParent<Bot>();
            upward = 0.5f;
        }
        if (bot is null) return;
        var strength = HitModel.PunchStrength(_rb.Velocity);
        var contact = collision.ContactCount > 0 ? collision.GetContact(0).Point : other.Transform.Position;
        if (!bot.HitAllow) return;
        if (IsPartyFigure) bot.hitBy = this;
        _punchStart = Time.GameTime;
        _punchRight = !_punchRight;
        StartCoroutine(bot.Hit(strength, Transform.Position, upward, contact, false));
    }

    float _punchStart = -10f;
    bool _punchRight;

    // ---- shoving between party figures -------------------------------------------------------------------------

    float _staggerUntil = float.NegativeInfinity;
    float _shovedAt = float.NegativeInfinity;
    Player? _shovedBy;

    /// <summary>Seconds a shoved figure has no control.</summary>
    public const float StaggerSeconds = 0.45f;

    /// <summary>Seconds after a shove in which a fall counts as the shover's knock-out (as with a punched bot).</summary>
    public const float ShoveCredit = 4f;

    /// <summary>Seconds before a shoved figure can be shoved again.</summary>
    const float ShoveLock = 0.5f;

    /// <summary>The party figure that shoved this one within <see cref="ShoveCredit"/> seconds, if any.</summary>
    public Player? KnockedOutBy => Time.GameTime - _shovedAt <= ShoveCredit && _shovedBy is { IsDestroyed: false } p ? p : null;

    /// <summary>Staggering from a shove: the stick does nothing.</summary>
    public bool IsStaggered => Time.GameTime < _staggerUntil;

    void Shove(Player rival)
    {
        if (Time.GameTime - rival._shovedAt < ShoveLock || IsStaggered) return;
        var away = rival.Transform.Position - Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        _punchStart = Time.GameTime;
        _punchRight = !_punchRight;
        rival.TakeShove(this, away * HitModel.ShoveSpeed(_rb.Velocity, _currentMultiplier, rival._currentMultiplier));
        AudioAssistant.ShotRandom(ShoveSounds);
        HitModel.HitBurst(rival.Transform.Position + Vector3.UnitY * 0.6f);
    }

    static readonly TYPE_SOUND[] ShoveSounds = [TYPE_SOUND.PUNCH1, TYPE_SOUND.PUNCH2, TYPE_SOUND.PUNCH3];

    /// <summary>Caught by another party figure's grab pack: flung far across the floor (a bot would be flattened).</summary>
    public void Slammed(Player by)
    {
        var away = Transform.Position - by.Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : by.Facing.Forward;
        TakeShove(by, away * SlamSpeed);
        HitModel.HitBurst(Transform.Position + Vector3.UnitY * 0.6f);
    }

    /// <summary>How fast a grab-pack slam throws a party figure.</summary>
    public const float SlamSpeed = 12f;

    /// <summary>A party figure out of the round (fallen or blown up); a single player is never out this way.</summary>
    public bool IsOut { get; private set; }

    /// <summary>Thrown by another party figure: flies off along <paramref name="push"/> with no control for a moment.</summary>
    public void TakeShove(Player by, Vector3 push)
    {
        _shovedAt = Time.GameTime;
        _shovedBy = by;
        _staggerUntil = Time.GameTime + StaggerSeconds;
        isMoving = false;
        _rb.Velocity = new Vector3(push.X, MathF.Max(_rb.Velocity.Y, 0f) + 2.5f, push.Z);
    }

    /// <summary>Seconds a punch swing lasts.</summary>
    const float PunchLength = 0.28f;

    protected override void LateUpdate()
    {
        // The punch is laid over whatever the animator posed this frame: one arm jabs forward and comes back.
        var t = (Time.GameTime - _punchStart) / PunchLength;
        if (t is < 0f or > 1f || (_ragDollController?.IsRagDoll ?? false)) return;
        if (GetComponentInChildren<HumanoidRig>() is not { } rig) return;
        var swing = MathF.Sin(t * MathF.PI);
        var arm = rig.GetBone(_punchRight ? HumanBone.RightUpperArm : HumanBone.LeftUpperArm);
        var fore = rig.GetBone(_punchRight ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm);
        arm.LocalRotation = Quaternion.Slerp(arm.LocalRotation, MathEx.FromEuler(-95f, 0f, 0f), swing);
        fore.LocalRotation = Quaternion.Slerp(fore.LocalRotation, Quaternion.Identity, swing);
        rig.GetBone(HumanBone.Chest).LocalRotation *= MathEx.FromEuler(0f, (_punchRight ? -18f : 18f) * swing, 0f);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameTags.Platform) || !_isOnPlatform) return;
        _isOnPlatform = false;
        ShowShadow(false);
        if (LevelType == LEVEL_TYPE.BONUS_FALL) StartCoroutine(Jump());
    }

    /// <summary>Hops made so far.</summary>
    public int HopCount { get; private set; }

    /// <summary>The automatic hop off the edge of a crumbling platform, at most once per half second.</summary>
    internal IEnumerator Jump()
    {
        yield return new WaitForSeconds(0.1f);
        if (IsOnPlatform() || !_jumpAllow) yield break;
        _jumpAllow = false;
        HopCount++;
        _rb.AddForce(Vector3.UnitY * 80f, ForceMode.Impulse);
        if (Animator is { } a)
        {
            a.ResetTrigger(HumanoidParameters.Jump);
            a.SetTrigger(HumanoidParameters.Jump);
        }
        yield return new WaitForSeconds(0.5f);
        _jumpAllow = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Ground))
        {
            _ragDollController?.SetRagDoll(true);
            NBVibrate.Haptic(HapticPattern.MediumImpact);
            Out();
        }
        else if (other.CompareTag(GameTags.Fall)) Animator?.SetTrigger(HumanoidParameters.Falling);
    }

    // ---- growth ------------------------------------------------------------------------------------------------

    /// <summary>Counts a knock-out, shows it, and grows the character a step (up to the cap).</summary>
    public void IncreaseSize()
    {
        killCount++;
        if (killCount == 3) ShowCrown();
        RunState<Shared>.Peek()?.killCounted?.Invoke(killCount);
        var game = ConfigManager.Instance?.Game;
        if (game is null || !game.SizeMultiplier) return;
        if (_currentMultiplier < game.MaxSize)
        {
            ParticleEmitter.Spawn(buffFx, Transform.Position + Vector3.UnitY * 0.8f * _currentMultiplier, 16);
            _speed *= 1.05f;
        }
        _currentMultiplier = MathF.Min(_currentMultiplier * game.SizeMultiplierRate, game.MaxSize);
        Transform.TweenScale(_initScale * _currentMultiplier, 0.3f).SetEase(Ease.Linear)
            .OnComplete(() => GetComponentInChildren<HumanoidRig>()?.RebuildJoints());
        SetCameraFactor((_currentMultiplier - 1f) * 0.5f + 1f);
    }

    void ShowCrown()
    {
        if (_skinManager?.currentSkinGroup?.crown is { } crown)
        {
            crown.SetActive(true);
            crown.Transform.LocalScale = Vector3.Zero;
            crown.Transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
            ParticleEmitter.Spawn(ParticlePreset.Stars, crown.Transform.Position, 14);
        }
    }

    /// <summary>True once the crown shows.</summary>
    public bool IsCrowned => _skinManager?.currentSkinGroup?.crown is { ActiveSelf: true };

    void SetCameraFactor(float factor)
    {
        if (Arena.Controller is not { } gc) return;
        if (gc.vCam is { } cam) cam.FramingDistance = gc.vCamInitDistance * factor;
        if (gc.closeVCam is { } close) close.FramingDistance = gc.closeVCamInitDistance * factor;
    }

    // ---- death and victory -------------------------------------------------------------------------------------

    /// <summary>Blown up by a bomb: limp, label hidden, the level lost, and flung by the blast.</summary>
    public void Hit(float strength, Vector3 explodePoint, float upwardModifier)
    {
        // A winner already dancing is out of reach of a late bomb.
        if (_isDancing && (Arena.Controller?.isLevelPass ?? false)) return;
        NBVibrate.Haptic(HapticPattern.MediumImpact);
        _ragDollController?.SetRagDoll(true);
        nickName?.Hide();
        Out();
        HitModel.Blast(GameObject, strength, explodePoint, upwardModifier);
        HitModel.HitBurst(Transform.Position + Vector3.UnitY * 0.6f);
    }

    /// <summary>Stops, turns to the camera and dances; <paramref name="winning"/> also completes the level.</summary>
    public void VictoryDancing(bool winning)
    {
        var cam = _mainCamera ?? Camera.Main;
        var yaw = Facing.EulerAngles.Y;
        if (cam is not null)
        {
            var to = cam.Transform.Position - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f) yaw = MathF.Atan2(to.X, to.Z) * MathEx.Rad2Deg;
        }
        _rb.Velocity = Vector3.Zero;
        _isDancing = true;
        isMoving = false;
        if (Animator is { } a)
        {
            a.Speed = 1f;
            a.SetInteger(HumanoidParameters.Dancing, EngineRandom.Range(0, HumanoidParameters.DanceCount));
            a.SetFloat(HumanoidParameters.Speed, -1f);
        }
        var e = Facing.EulerAngles;
        Facing.TweenRotation(new Vector3(e.X, yaw, e.Z), 0.5f);
        if (!winning) return;
        // The scanner's fan has nothing left to show once the level is won.
        if (scanner is { IsVisible: true }) scanner.SetVisible(false);
        ParticleEmitter.Spawn(confettiFx, Transform.Position + Vector3.UnitY * 1.5f, 60);
        Arena.Controller?.LevelPass(killCount);
    }

    /// <summary>The shop's backpack tab: the show-off pose while it is open, a dance again when it is left.</summary>
    public void SetBackpackPreview(bool backpackPreview)
    {
        Animator?.SetInteger(HumanoidParameters.Dancing, backpackPreview ? -1 : EngineRandom.Range(0, HumanoidParameters.DanceCount));
    }

    // Out of the level: the single player loses it; a party figure is out of the round.
    void Out()
    {
        if (knockedOut is { } party)
        {
            if (IsOut) return;
            IsOut = true;
            party(this);
        }
        else Arena.Controller?.LevelFail();
    }

    void OnAllBotsGone()
    {
        // In a party the bots are only in the way: their end is nobody's win.
        if (IsPartyFigure) return;
        if (_isOnPlatform || LevelType == LEVEL_TYPE.BONUS_FALL) VictoryDancing(true);
    }

    /// <summary>Shows the grab pack and its scanner; punches stop landing.</summary>
    public void EnableGrabPack()
    {
        GetGrabPack()?.SetVisible(true);
        scanner?.SetVisible(true);
        _hitAllow = false;
    }

    public GrabPack? GetGrabPack() => GetComponentInChildren<GrabPack>(true);

    public Transform? GetHeadTrans() => GetComponentInChildren<PlayerHead>(true)?.Transform;

    void ShowShadow(bool show)
    {
        if (_ragDollController?.fakeShadow is { } s) s.Enabled = show;
    }
}
