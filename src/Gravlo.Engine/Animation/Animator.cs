using System.Numerics;

namespace Gravlo.Engine.Animation;

/// <summary>
/// Poses a <see cref="HumanoidRig"/> every frame from named states, parameters and cross-fades, then turns the head
/// and chest toward <see cref="LookAtPosition"/>. It evaluates once a frame after the updates, sequences and tweens,
/// so late-update code (cameras, look-at) sees the animated pose.
///
/// The state machine:
/// <code>
///   Idle ──Speed &gt; 0.1──► Run ──Speed &lt; 0.05──► Idle        (Run blends idle into the run by Speed;
///   Idle/Run ──Dancing 0..6──► Dance Wave … Dance Spin         RandomPose 0..4 picks its style)
///   Idle/Run ──Dancing −1──► Show Off
///   dance ──Dancing changed──► that dance, or Idle/Run; running (Speed &gt; 0.1) beats dancing
///   any state but Smash ──Jump──► Jump ──after 0.7 s──► Idle/Run/dance by the parameters
///   any state ──Falling──► Falling (held until something else is played or triggered)
///   any state ──Smash──► Smash (flattened) ──after 1.6 s──► Idle/Run/dance by the parameters
///   "Salsa Dancing" is only reached by Play or CrossFade and holds until something else plays.
/// </code>
/// Triggers are checked Smash, Falling, Jump; one causes at most one transition a frame and is consumed by it.
/// A trigger that cannot fire yet (Jump while smashed) waits until it can, or until <see cref="ResetTrigger"/>.
/// Every automatic transition cross-fades over <see cref="DefaultFade"/> seconds.
/// </summary>
public sealed class Animator : ScriptBehaviour
{
    /// <summary>The cross-fade automatic transitions use, in seconds.</summary>
    public const float DefaultFade = 0.15f;

    enum ParamKind { Float, Int, Bool, Trigger }

    sealed class Param
    {
        public ParamKind Kind;
        public float Value;
        public float Velocity;
        public Param Copy() => (Param)MemberwiseClone();
    }

    Dictionary<string, Param> _params = new(StringComparer.Ordinal);
    Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    HumanoidRig? _rig;

    AnimatorState? _current;
    float _time;
    // The state being faded out of, still playing; or, when a fade is interrupted, a frozen copy of the blend.
    AnimatorState? _from;
    float _fromTime;
    bool _fromFrozen;
    float _fade;
    float _fadeElapsed;
    int _runStyle;

    Pose _output = new();
    Pose _scratch = new();
    Pose _frozen = new();

    /// <summary>Makes an animator with the humanoid's parameters and states.</summary>
    public Animator()
    {
        Declare(HumanoidParameters.Speed, ParamKind.Float, 0f);
        Declare(HumanoidParameters.RandomPose, ParamKind.Int, 0f);
        Declare(HumanoidParameters.Dancing, ParamKind.Int, HumanoidParameters.NotDancing);
        Declare(HumanoidParameters.Jump, ParamKind.Trigger, 0f);
        Declare(HumanoidParameters.Falling, ParamKind.Trigger, 0f);
        Declare(HumanoidParameters.Smash, ParamKind.Trigger, 0f);
        foreach (var s in HumanoidClips.States()) _states[s.Name] = s;
    }

    /// <summary>The rig this animator poses; found on the same object when not set.</summary>
    public HumanoidRig? Rig
    {
        get => _rig ??= Owner?.GetComponent<HumanoidRig>();
        set => _rig = value;
    }

    /// <summary>Playback rate: 1 is normal, 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Animate on real time instead of game time (menus that keep moving while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>A number in [0, 1) picked when the animator wakes, so a crowd does not breathe in step.</summary>
    public float Variation { get; private set; }

    /// <summary>The state playing now (the one being faded into during a cross-fade).</summary>
    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>Seconds the current state has been playing (scaled by <see cref="Speed"/>).</summary>
    public float StateTime => _time;

    /// <summary>True while a cross-fade is under way.</summary>
    public bool IsInTransition => _fade > 0f && _fadeElapsed < _fade;

    /// <summary>The pose of the last evaluation, before the look-at pass.</summary>
    public Pose CurrentPose => _output;

    /// <summary>The names of every state.</summary>
    public IEnumerable<string> StateNames => _states.Keys;

    // ---- look-at ---------------------------------------------------------------------------------------------

    /// <summary>The world point the head and chest turn toward, or null for none.</summary>
    public Vector3? LookAtPosition { get; set; }

    /// <summary>How much of the turn is applied, 0 to 1.</summary>
    public float LookAtWeight { get; set; }

    /// <summary>The most the head turns away from its animated pose, in degrees.</summary>
    public float HeadLookLimit { get; set; } = 65f;

    /// <summary>The most the chest turns away from its animated pose, in degrees.</summary>
    public float ChestLookLimit { get; set; } = 25f;

    /// <summary>The share of the turn the chest takes before the head does the rest, 0 to 1.</summary>
    public float ChestLookShare { get; set; } = 0.3f;

    // ---- parameters ------------------------------------------------------------------------------------------

    /// <summary>Sets a float parameter (made on first use).</summary>
    public void SetFloat(string name, float value)
    {
        if (Get(name, ParamKind.Float, create: true) is { } p)
        {
            p.Value = value;
            p.Velocity = 0f;
        }
    }

    /// <summary>Moves a float parameter toward <paramref name="target"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float target, float dampTime, float deltaTime)
    {
        if (Get(name, ParamKind.Float, create: true) is not { } p) return;
        if (dampTime <= 0f)
        {
            p.Value = target;
            p.Velocity = 0f;
            return;
        }
        p.Value = MathEx.SmoothDamp(p.Value, target, ref p.Velocity, dampTime, MathF.Max(0f, deltaTime));
    }

    /// <summary>A float parameter; 0 when there is none.</summary>
    public float GetFloat(string name) => Get(name, ParamKind.Float, create: false)?.Value ?? 0f;

    /// <summary>Sets an integer parameter (made on first use).</summary>
    public void SetInteger(string name, int value)
    {
        if (Get(name, ParamKind.Int, create: true) is { } p) p.Value = value;
    }

    /// <summary>An integer parameter; 0 when there is none.</summary>
    public int GetInteger(string name) => (int)(Get(name, ParamKind.Int, create: false)?.Value ?? 0f);

    /// <summary>Sets a bool parameter (made on first use).</summary>
    public void SetBool(string name, bool value)
    {
        if (Get(name, ParamKind.Bool, create: true) is { } p) p.Value = value ? 1f : 0f;
    }

    /// <summary>A bool parameter; false when there is none.</summary>
    public bool GetBool(string name) => (Get(name, ParamKind.Bool, create: false)?.Value ?? 0f) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        if (Get(name, ParamKind.Trigger, create: true) is { } p) p.Value = 1f;
    }

    /// <summary>Clears a trigger that has not fired.</summary>
    public void ResetTrigger(string name)
    {
        if (Get(name, ParamKind.Trigger, create: false) is { } p) p.Value = 0f;
    }

    /// <summary>True while a trigger is set and waiting.</summary>
    public bool IsTriggerSet(string name) => (Get(name, ParamKind.Trigger, create: false)?.Value ?? 0f) != 0f;

    void Declare(string name, ParamKind kind, float value) => _params[name] = new Param { Kind = kind, Value = value };

    Param? Get(string name, ParamKind kind, bool create)
    {
        if (_params.TryGetValue(name, out var p))
        {
            if (p.Kind == kind) return p;
            Log.Warning($"animator parameter '{name}' is a {p.Kind}, not a {kind}");
            return null;
        }
        if (!create) return null;
        p = new Param { Kind = kind };
        _params[name] = p;
        return p;
    }

    // ---- states ----------------------------------------------------------------------------------------------

    /// <summary>Adds a state, or replaces the one with the same name.</summary>
    public void AddState(AnimatorState state) => _states[state.Name] = state;

    /// <summary>True when there is a state with this name.</summary>
    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>True when <paramref name="name"/> is the current state.</summary>
    public bool IsPlaying(string name) => _current?.Name == name;

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string state)
    {
        if (!TryState(state, out var s)) return;
        Enter(s);
        _fade = 0f;
        _from = null;
    }

    /// <summary>Fades from whatever plays now into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration = DefaultFade)
    {
        if (!TryState(state, out var s)) return;
        if (duration <= 0f || _current is null)
        {
            Play(state);
            return;
        }
        if (IsInTransition || _current == s)
        {
            // Fading out of a fade (or into the same state again): fade from what is on screen now.
            _frozen.CopyFrom(_output);
            _fromFrozen = true;
            _from = null;
        }
        else
        {
            _from = _current;
            _fromTime = _time;
            _fromFrozen = false;
        }
        Enter(s);
        _fade = duration;
        _fadeElapsed = 0f;
    }

    bool TryState(string name, out AnimatorState state)
    {
        if (_states.TryGetValue(name, out state!)) return true;
        Log.Warning($"animator on '{Name}' has no state '{name}'");
        return false;
    }

    void Enter(AnimatorState s)
    {
        _current = s;
        _time = 0f;
        _runStyle = GetInteger(HumanoidParameters.RandomPose);
    }

    // ---- evaluation ------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        Variation = EngineRandom.Range(0f, 0.999f);
        if (_current is null) Play(HumanoidStates.Idle);
    }

    protected override void OnEnable() => AnimationSystem.For(Engine.Require()).Register(this);

    protected override void OnDisable() => Engine.Current?.GetSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds and poses the rig.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_current is null) Play(HumanoidStates.Idle);
        var dt = MathF.Max(0f, deltaTime) * MathF.Max(0f, Speed);

        if (!FireTrigger()) FollowParameters();

        _time += dt * (_current!.TimeScale?.Invoke(this) ?? 1f);
        if (_from is not null) _fromTime += dt * (_from.TimeScale?.Invoke(this) ?? 1f);
        if (_fade > 0f) _fadeElapsed += dt;

        _output.Reset();
        _current.Sampler(_time, this, _output);
        if (IsInTransition)
        {
            var w = _fadeElapsed / _fade;
            w = w * w * (3f - 2f * w);
            if (_fromFrozen) _scratch.CopyFrom(_frozen);
            else
            {
                _scratch.Reset();
                _from!.Sampler(_fromTime, this, _scratch);
            }
            _scratch.BlendToward(_output, w);
            _output.CopyFrom(_scratch);
        }
        else if (_fade > 0f)
        {
            _fade = 0f;
            _from = null;
        }

        // A limp figure belongs to physics; the states run on so it gets up into the right pose.
        if (Rig is not { IsDestroyed: false } rig || rig.IsRagdoll) return;
        rig.ApplyPose(_output);
        LookAtPass.Apply(rig, this);
    }

    internal void Tick()
    {
        var t = Engine.Require().Time;
        Evaluate(UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    bool FireTrigger()
    {
        var name = _current!.Name;
        if (Consume(HumanoidParameters.Smash, true))
        {
            if (name == HumanoidStates.Smash) _time = 0f;
            else CrossFade(HumanoidStates.Smash, 0.06f);
            return true;
        }
        if (Consume(HumanoidParameters.Falling, true))
        {
            if (name != HumanoidStates.Falling) CrossFade(HumanoidStates.Falling, DefaultFade);
            return true;
        }
        if (Consume(HumanoidParameters.Jump, name != HumanoidStates.Smash))
        {
            CrossFade(HumanoidStates.Jump, 0.08f);
            return true;
        }
        return false;
    }

    bool Consume(string trigger, bool allowed)
    {
        if (!allowed || !_params.TryGetValue(trigger, out var p) || p.Value == 0f) return false;
        if (!HasState(TriggerTarget(trigger))) return false;
        p.Value = 0f;
        return true;
    }

    static string TriggerTarget(string trigger) => trigger switch
    {
        HumanoidParameters.Smash => HumanoidStates.Smash,
        HumanoidParameters.Falling => HumanoidStates.Falling,
        _ => HumanoidStates.Jump,
    };

    void FollowParameters()
    {
        var s = _current!;
        switch (s.Exit)
        {
            case StateExit.Hold:
                return;
            case StateExit.OnceThenParameters:
                if (_time < s.Length) return;
                break;
        }
        var target = GroundState();
        if (target != s.Name) CrossFade(target, DefaultFade);
        else if (s.Exit == StateExit.OnceThenParameters) Play(target);
        else if (target == HumanoidStates.Run && _runStyle != GetInteger(HumanoidParameters.RandomPose)) CrossFade(target, 0.25f);
    }

    /// <summary>Where the locomotion parameters say the figure should be: idle, running or dancing.</summary>
    string GroundState()
    {
        var speed = GetFloat(HumanoidParameters.Speed);
        var running = _current?.Name == HumanoidStates.Run ? speed >= HumanoidParameters.StopThreshold : speed > HumanoidParameters.RunThreshold;
        if (running) return HumanoidStates.Run;
        var dance = HumanoidStates.ForDancing(GetInteger(HumanoidParameters.Dancing));
        return dance is not null && HasState(dance) ? dance : HumanoidStates.Idle;
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        _rig = _rig is null ? null : (HumanoidRig?)map(_rig);
        _params = _params.ToDictionary(kv => kv.Key, kv => kv.Value.Copy(), StringComparer.Ordinal);
        _states = new Dictionary<string, AnimatorState>(_states, StringComparer.Ordinal);
        var output = new Pose();
        output.CopyFrom(_output);
        _output = output;
        var frozen = new Pose();
        frozen.CopyFrom(_frozen);
        _frozen = frozen;
        _scratch = new Pose();
    }
}
