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
/// An opponent. It wanders between random points on the platforms, waits, reroutes when it keeps bumping into other
/// bots and follows the destinations the level hands out before platforms fall. Punches and bombs knock it into a
/// ragdoll; it gets up again, and is out when its head drops into the fall volume or the grab pack smashes it.
/// </summary>
public sealed class Bot : ScriptBehaviour, ICollisionStayHandler, ICollisionExitHandler, ITriggerEnterHandler
{
    /// <summary>The burst at the point a hit lands.</summary>
    ParticlePreset hitFx = ParticlePreset.Stars;

    /// <summary>The burst of a smash death.</summary>
    ParticlePreset deathFx = ParticlePreset.Smoke;

    public Highlight? highlightEffect;
    public Name? nickName;

    float _speed;
    int _rdPose;
    float _runTime;
    float _idleTime;
    float _collisionTime;
    float _hitTime;
    bool _hitAllow = true;
    bool _isPoseRandomized;
    bool _isRagDoll;
    bool _knockedLimp;
    bool _isOnPlatform;
    bool _randomDestination = true;
    bool _moveAllow = true;
    bool _isSmashed;
    bool _isOut;
    SkinManager? _skinManager;
    Rigidbody _rb = null!;
    RagDollController? _ragDollController;
    Coroutine? _getUpSequence;
    Vector3 _des;
    BotHead? _head;
    Collider? _fallVolume;

    // ---- what the level, the tests and the autopilot read ----------------------------------------------------

    /// <summary>Hits that landed so far.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>A new hit may land.</summary>
    public bool HitAllow => _hitAllow;

    /// <summary>The body is limp (a hit or the ground below).</summary>
    public bool IsRagDoll => _isRagDoll;

    /// <summary>Knocked limp by a hit and not yet back on its feet.</summary>
    public bool IsKnockedLimp => _knockedLimp;

    /// <summary>Being flattened by the grab pack (or flattened already).</summary>
    public bool IsSmashed => _isSmashed;

    /// <summary>Out of the level: fallen, bombed or smashed.</summary>
    public bool IsOut => _isOut;

    /// <summary>Seconds left in which a fall still counts as the player's knock-out.</summary>
    public float HitTime => _hitTime;

    /// <summary>Where the bot is heading.</summary>
    public Vector3 Destination => _des;

    /// <summary>True while wandering on its own, false while following a destination the level gave.</summary>
    public bool RandomDestination => _randomDestination;

    public float IdleTime => _idleTime;
    public float CollisionTime => _collisionTime;
    public bool IsGrounded => _isOnPlatform;

    /// <summary>The node that turns the figure (the body itself never turns).</summary>
    public Transform Facing => _ragDollController?.facing ?? Transform;

    /// <summary>The animator of the current skin.</summary>
    public Animator? Animator => _skinManager?.currentSkinGroup?.animator ?? GetComponentInChildren<Animator>();

    static GameController? GC => Arena.Controller;
    static LEVEL_TYPE LevelType => GC?.currentLevelType ?? LEVEL_TYPE.DEFAULT;
    static bool PlatformsFalling => GC?.isPlatformFalling ?? false;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>()!;
        _skinManager = GetComponent<SkinManager>();
        _ragDollController = GetComponent<RagDollController>();
        _head = GetComponentInChildren<BotHead>(true);
        highlightEffect ??= GetComponent<Highlight>();
        nickName ??= Gravlo.Game.Name.Create(GameObject, false);
    }

    protected override void Start()
    {
        _speed = (ConfigManager.Instance?.Game?.BotSpeed ?? 3.5f) * (GC?.BotPace ?? 1f);
        // On the crumbling floor the first wait is as short as the later ones: a bot that idled up to 1.5 s on
        // the platform it first reached would go down with it, and every bot would be gone in two seconds.
        _idleTime = LevelType == LEVEL_TYPE.BONUS_FALL ? EngineRandom.Range(0f, 0.5f) : EngineRandom.Range(0f, 1.5f);
        _runTime = _collisionTime = _hitTime = 0f;
        _randomDestination = true;
        _moveAllow = true;
        _des = LevelType == LEVEL_TYPE.BONUS_FALL ? GetLevelBonusDestination() : GC?.GetRandomPos() ?? Transform.Position;
        _ragDollController?.OnDisableRagDoll.AddListener(OnStoodUp);
        _hitAllow = true;
        _ragDollController?.SetRagDoll(false);
    }

    protected override void OnEnable() => nickName?.Show();

    protected override void OnDisable() => nickName?.Hide();

    void OnStoodUp()
    {
        _isRagDoll = false;
        _knockedLimp = false;
        // Dizzy stars as it finds its feet again.
        if (_head is not null) ParticleEmitter.Spawn(ParticlePreset.Stars, _head.Transform.Position + Vector3.UnitY * 0.3f, 8);
        if (PlatformsFalling) Animator?.SetFloat(HumanoidParameters.Speed, 0f);
        else _idleTime = 0f;
    }

    // ---- every frame -------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (_isOut) return;
        var dt = Time.DeltaTime;
        var grounded = LevelType == LEVEL_TYPE.BONUS_FALL ? ProbeGround() : _isOnPlatform;
        if (!_isRagDoll && grounded)
        {
            if (PlatformsFalling)
            {
                Animator?.SetFloat(HumanoidParameters.Speed, 0f);
                CheckFallVolume();
                return;
            }
            Move(dt);
        }
        _hitTime -= dt;
        CheckFallVolume();
    }

    /// <summary>The same short probe the player uses, against the platform layer.</summary>
    public bool ProbeGround()
        => Physics.Raycast(Transform.Position + Vector3.UnitY * 0.05f, new Vector3(0.5f, -1f, 0.5f), 0.15f, CharacterLayers.PlatformMask);

    void Move(float dt)
    {
        if (!_moveAllow) return;
        var animator = Animator;
        var radius = LevelType == LEVEL_TYPE.BONUS_FALL ? 0.1f : 0.7f;
        if (GetDestinationDistance() < radius)
        {
            var vy = _isSmashed ? 0f : _rb.Velocity.Y;
            _rb.Velocity = new Vector3(0f, vy, 0f);
            if (!PlatformsFalling) _idleTime -= dt;
            if (_idleTime < 0f) _des = LevelType == LEVEL_TYPE.BONUS_FALL ? GetLevelBonusDestination() : GC?.GetRandomPos() ?? _des;
            if (_isPoseRandomized)
            {
                animator?.SetInteger(HumanoidParameters.RandomPose, _rdPose - 1);
                if (animator is not null) animator.Speed = 1f;
                _isPoseRandomized = false;
            }
            animator?.SetFloat(HumanoidParameters.Speed, 0f, 0.05f, dt);
            return;
        }

        var to = _des - Transform.Position;
        var targetYaw = MathF.Atan2(to.X, to.Z) * MathEx.Rad2Deg;
        var forward = Facing.Forward;
        var vertical = _isSmashed ? _speed * forward.Y : _rb.Velocity.Y;
        _rb.Velocity = new Vector3(_speed * forward.X, vertical, _speed * forward.Z);
        Facing.Rotation = Quaternion.Slerp(Facing.Rotation, MathEx.FromEuler(0f, targetYaw, 0f), MathEx.Clamp01(dt * 10f));
        if (PlatformsFalling)
        {
            _des = Transform.Position;
            animator?.SetFloat(HumanoidParameters.Speed, 0f);
            return;
        }
        animator?.SetFloat(HumanoidParameters.Speed, 1f, 0.05f, dt);
        _runTime += dt;
        if (_runTime > 5f)
        {
            _runTime = 0f;
            _des = Transform.Position;
        }
        if (!_isPoseRandomized)
        {
            _rdPose = EngineRandom.Range(1, 6);
            animator?.SetInteger(HumanoidParameters.RandomPose, _rdPose - 1);
            _isPoseRandomized = true;
        }
        if (_idleTime < 0f) _idleTime = LevelType == LEVEL_TYPE.BONUS_FALL ? EngineRandom.Range(0f, 0.5f) : EngineRandom.Range(0f, 1.5f);
    }

    /// <summary>Horizontal distance to the destination.</summary>
    public float GetDestinationDistance()
    {
        var d = _des - Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>Heads for a point the level chose (a cube that will stay, or a trap); waits there 10 s.</summary>
    public void SetDestination(Vector3 des)
    {
        _des = des;
        _collisionTime = 0f;
        _runTime = 0f;
        _idleTime = 10f;
        _randomDestination = false;
    }

    /// <summary>Back to wandering: a fresh random destination on the next frame.</summary>
    public void SetRandomDestination()
    {
        _des = Transform.Position;
        _idleTime = 0f;
        _collisionTime = 0f;
        _randomDestination = true;
    }

    /// <summary>
    /// How far around itself a bot on the crumbling floor looks for its next platform: far enough to reach the
    /// neighbouring platforms across their gap (at this floor's spacing a one-unit reach finds only its own).
    /// </summary>
    public const float BonusSearchRadius = 1.5f;

    [ThreadStatic] static List<MiniPlatform>? _bonusFound;
    [ThreadStatic] static List<Collider>? _bonusHits;

    /// <summary>A random small platform close by that is not crumbling yet, or where the bot stands.</summary>
    public Vector3 GetLevelBonusDestination()
    {
        // Lists shared by every bot on this thread: this runs each time a bot picks its next hop.
        var found = _bonusFound ??= new List<MiniPlatform>();
        var hits = _bonusHits ??= new List<Collider>();
        found.Clear();
        Physics.OverlapSphere(Transform.Position, BonusSearchRadius, hits, CharacterLayers.PlatformMask);
        foreach (var c in hits)
            if (c.GetComponentInParent<MiniPlatform>() is { disappear: false } mp && !found.Contains(mp)) found.Add(mp);
        hits.Clear();
        return found.Count == 0 ? Transform.Position : found[EngineRandom.Range(0, found.Count)].Transform.Position;
    }

    // ---- contacts ----------------------------------------------------------------------------------------------

    public void OnCollisionStay(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(GameTags.Platform)) _isOnPlatform = true;
        if (other.CompareTag(GameTags.Bot))
        {
            _collisionTime += Time.FixedDeltaTime;
            if (_collisionTime > 0.5f)
            {
                if (_randomDestination) SetRandomDestination();
                else if (GC is { } gc)
                {
                    SetDestination(gc.GetRandomPlatformPos(false));
                }
            }
        }
        if (other.CompareTag(GameTags.Platform) && (GC?.isGameStart ?? false) && other.GetComponent<MiniPlatform>() is { disappear: false } mini)
            mini.Crumble();
    }

    public void OnCollisionExit(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(GameTags.Platform)) return;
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

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Ground))
        {
            _ragDollController?.SetRagDoll(true);
            _isRagDoll = true;
        }
        else if (other.CompareTag(GameTags.Fall))
        {
            // The root reaches the volume before the head does; the head's own collider only exists while limp,
            // so the bot watches for its head to follow it in.
            _fallVolume = other;
            Animator?.SetTrigger(HumanoidParameters.Falling);
        }
    }

    void CheckFallVolume()
    {
        if (_fallVolume is null || _isOut || _head is null) return;
        if (_fallVolume.IsDestroyed) { _fallVolume = null; return; }
        var box = _fallVolume.Bounds;
        if (_head.Transform.Position.Y < box.Max.Y) Fall();
    }

    // ---- hits --------------------------------------------------------------------------------------------------

    /// <summary>
    /// The hit sequence, run by whoever lands the hit: limp, flung by the blast, then up again, unless
    /// <paramref name="instantDead"/> (a bomb) takes the bot out of the level at once, credited to the player.
    /// </summary>
    public IEnumerator Hit(float strength, Vector3 explodePoint, float upwardModifier, Vector3 contactPoint, bool instantDead)
    {
        if (!_hitAllow || _isOut || _isSmashed) yield break;
        HitsTaken++;
        _hitTime = 4f;
        if (!PlayerSettings.ReducedMotion) highlightEffect?.Flash(0.25f);
        ParticleEmitter.Spawn(hitFx, contactPoint, 12);
        ParticleEmitter.Spawn(ParticlePreset.Sparks, contactPoint, 8);
        if (!instantDead)
        {
            NBVibrate.Haptic(HapticPattern.MediumImpact);
            AudioAssistant.ShotRandom(Punches);
        }
        if (_getUpSequence is not null) StopCoroutine(_getUpSequence);
        _getUpSequence = null;
        _hitAllow = false;
        _ragDollController?.SetRagDoll(true);
        _isRagDoll = true;
        _knockedLimp = true;
        HitModel.Blast(GameObject, strength, explodePoint, upwardModifier);
        if (instantDead)
        {
            nickName?.Hide();
            _isOut = true;
            // The blast takes the bot out of the level before it falls (and may end the level with it), so its
            // knock-out is the player's now, once: reaching the fall volume later finds it out and credits nothing.
            Log.Debug($"bot {GameObject.Name}: out, bombed (a knock-out)");
            Credit();
            GC?.Roster.RemoveBot(this);
            yield break;
        }
        _getUpSequence = StartCoroutine(GetUp());
        yield return HitLock;
        _hitAllow = true;
    }

    // The waits and the sounds of a hit, made once for every hit of every bot.
    static readonly WaitForSeconds HitLock = new(0.5f);
    static readonly WaitForSeconds LieStill = new(1.5f);
    static readonly TYPE_SOUND[] Punches = [TYPE_SOUND.PUNCH1, TYPE_SOUND.PUNCH2, TYPE_SOUND.PUNCH3];

    IEnumerator GetUp()
    {
        while (_head is not null && !_head.isOnPlatform) yield return null;
        if (_head is null) yield break;
        yield return LieStill;
        _ragDollController?.DisableRagDoll();
        _getUpSequence = null;
    }

    /// <summary>The head dropped into the fall volume: out of the level, credited to the player when a hit put it there.</summary>
    public void Fall()
    {
        // A smashed bot has its knock-out already; it is on its way out.
        if (_isOut || _isSmashed) return;
        _isOut = true;
        StopAllCoroutines();
        // Limp here means knocked limp by a hit: a bot that merely rode a dropped cube down went limp at the
        // ground volume on its own and is nobody's knock-out.
        var credited = _knockedLimp || _hitTime > 0f;
        Log.Debug($"bot {GameObject.Name}: out, fell{(credited ? " after a hit (a knock-out)" : " on its own")}");
        if (credited) Credit();
        GC?.Roster.RemoveBot(this);
        nickName?.Hide();
    }

    /// <summary>Flattened by the grab pack: never moves again, credits one knock-out, gone a second later.</summary>
    public void Smashed(Action? onComplete)
    {
        if (_isSmashed || _isOut) return;
        if (_isRagDoll) _ragDollController?.SetRagDoll(false);
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        _isSmashed = true;
        StopAllCoroutines();
        Transform.TweenScale(new Vector3(Transform.LocalScale.X * 1.25f, 0.01f, Transform.LocalScale.Z * 1.25f), 0.1f)
            .SetDelay(0.3f)
            .OnStart(() =>
            {
                if (!PlayerSettings.ReducedMotion) highlightEffect?.Flash(0.3f);
                _moveAllow = false;
                _rb.IsKinematic = true;
                Transform.Position += Vector3.UnitY * 0.1f;
                if (Animator is { } a) a.Speed = 0f;
            })
            .OnComplete(() =>
            {
                onComplete?.Invoke();
                StartCoroutine(Death());
            });
    }

    IEnumerator Death()
    {
        Credit();
        NBVibrate.Haptic(HapticPattern.MediumImpact);
        ParticleEmitter.Spawn(deathFx, Transform.Position + Vector3.UnitY * 0.2f, 20);
        ParticleEmitter.Spawn(ParticlePreset.Stars, Transform.Position + Vector3.UnitY * 0.3f, 10);
        yield return new WaitForSeconds(0.5f);
        _isOut = true;
        nickName?.Hide();
        GC?.Roster.RemoveBot(this);
        yield return new WaitForSeconds(0.5f);
        Destroy(GameObject);
    }

    /// <summary>The party figure that hit this bot last (null in the single player's game).</summary>
    public Player? hitBy;

    // The knock-out goes to whoever put the bot out: the party figure that hit it last, else the single player.
    // In a party a bot nobody hit (a bomb, a fall of its own) is nobody's.
    void Credit()
    {
        if (hitBy is { IsDestroyed: false } p) p.IncreaseSize();
        else if (!PartySession.Active) GC?.IncreasePlayerSize();
    }

    public Transform? GetHeadTrans() => _head?.Transform;

    void ShowShadow(bool show)
    {
        if (_ragDollController?.fakeShadow is { } s) s.Enabled = show && !_isRagDoll;
    }
}
