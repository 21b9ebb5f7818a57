using System.Numerics;

namespace Gravlo.Engine.Rendering;

/// <summary>The little picture each particle is drawn with.</summary>
public enum ParticleShape { SoftCircle, Square, Star, Spark }

/// <summary>Ready-made looks for <see cref="ParticleEmitter.ApplyPreset"/>.</summary>
public enum ParticlePreset { Confetti, Stars, Smoke, Sparks }

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life01 => Lifetime > 0 ? MathEx.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// Throws out particles in bursts (<see cref="Emit"/>) and streams (<see cref="RateOverTime"/>). Each lives for a
/// while, flies off at a speed within a cone around <see cref="Direction"/>, falls with gravity, slows with drag,
/// grows or shrinks and fades. Particles are kept in a fixed array, so a busy emitter costs no garbage; the window host
/// draws them in batches as camera-facing quads.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IDrawListMember
{
    // Rented on the first emission and given back when the emitter goes, so the bursts a fight sets off every few
    // frames reuse each other's storage instead of each allocating its own.
    Particle[] _particles = [];
    // The colour array the presets write into, kept so a burst handed out again fills it instead of making one.
    Color[]? _ownColors;
    bool _pooledBurst;
    int _max = 256;
    int _count;
    float _streamDebt;
    float _playedFor;
    bool _playing;
    bool _pendingPlay;

    int IDrawListMember.Slot { get; set; } = -1;

    /// <summary>How many can be alive at once; more are dropped.</summary>
    public int MaxParticles
    {
        get => _max;
        set
        {
            var n = Math.Max(1, value);
            if (n == _max) return;
            _max = n;
            _count = Math.Min(_count, n);
            if (_particles.Length > 0) EnsureStorage();
        }
    }

    /// <summary>Room for <see cref="MaxParticles"/>, keeping the live ones.</summary>
    void EnsureStorage()
    {
        if (_particles.Length >= _max) return;
        var storage = System.Buffers.ArrayPool<Particle>.Shared.Rent(_max);
        _particles.AsSpan(0, _count).CopyTo(storage);
        ReturnStorage();
        _particles = storage;
    }

    void ReturnStorage()
    {
        if (_particles.Length > 0) System.Buffers.ArrayPool<Particle>.Shared.Return(_particles);
        _particles = [];
    }

    public ParticleShape Shape { get; set; } = ParticleShape.SoftCircle;

    /// <summary>Particles a second while playing (0 for bursts only).</summary>
    public float RateOverTime { get; set; }

    /// <summary>Particles thrown out at once when the emitter starts playing (on enable and on <see cref="Play"/>).</summary>
    public int BurstCount { get; set; }

    /// <summary>Seconds a stream runs before it stops by itself (0 runs until stopped).</summary>
    public float Duration { get; set; }

    public float MinLifetime { get; set; } = 0.8f;
    public float MaxLifetime { get; set; } = 1.4f;
    public float MinSpeed { get; set; } = 2f;
    public float MaxSpeed { get; set; } = 5f;

    /// <summary>The cone half-angle in degrees around <see cref="Direction"/> (180 throws every way).</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>The main direction, in the object's space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Particles are born anywhere within this radius of the emitter.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Multiples of normal gravity pulling particles down (negative floats them up).</summary>
    public float Gravity { get; set; } = 1f;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.25f;
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Size varies by up to this fraction either way.</summary>
    public float SizeJitter { get; set; } = 0.25f;

    /// <summary>Each particle starts with one of these colours.</summary>
    public Color[] Colors { get; set; } = [Color.White];

    /// <summary>The colour particles turn toward as they age (its alpha too); null keeps their colour and fades them out at the end.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Largest spin in degrees a second, either way.</summary>
    public float MaxSpin { get; set; }

    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Stretched along their motion (sparks).</summary>
    public bool StretchWithVelocity { get; set; }

    /// <summary>The object is destroyed once the emitter has stopped and its last particle has died.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Plays by itself whenever it becomes active (set it off for effects started with <see cref="Play"/>).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying => _playing || _pendingPlay;

    public int ParticleCount => _count;

    /// <summary>The live particles (positions in world space when <see cref="WorldSpace"/>, else the object's space).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts playing: the burst goes off and the stream begins.</summary>
    public void Play()
    {
        _pendingPlay = false;
        _playing = true;
        _playedFor = 0f;
        _streamDebt = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _pendingPlay = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Throws out <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        if (GameObjectOrNull is null) return;
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        var rot = WorldSpace ? Transform.Rotation : Quaternion.Identity;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        dir = Vector3.Transform(dir, rot);
        var cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathEx.Deg2Rad);
        if (count > 0) EnsureStorage();
        for (var i = 0; i < count && _count < _max; i++)
        {
            ref var p = ref _particles[_count++];
            p.Position = origin + (EmitRadius > 0 ? EngineRandom.InsideUnitSphere * EmitRadius : Vector3.Zero);
            p.Velocity = RandomInCone(dir, cosSpread) * EngineRandom.Range(MinSpeed, MathF.Max(MinSpeed, MaxSpeed));
            p.Age = 0f;
            p.Lifetime = EngineRandom.Range(MinLifetime, MathF.Max(MinLifetime, MaxLifetime));
            p.Size = 1f + EngineRandom.Range(-SizeJitter, SizeJitter);
            p.Rotation = EngineRandom.Range(0f, 360f);
            p.Spin = MaxSpin > 0 ? EngineRandom.Range(-MaxSpin, MaxSpin) : 0f;
            p.Color = Colors.Length == 0 ? Color.White : Colors[EngineRandom.Range(0, Colors.Length)];
        }
    }

    // Uniform over the spherical cap of the cone.
    static Vector3 RandomInCone(Vector3 axis, float cosSpread)
    {
        var z = EngineRandom.Range(cosSpread, 1f);
        var phi = EngineRandom.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var x = Vector3.Normalize(Vector3.Cross(helper, axis));
        var y = Vector3.Cross(axis, x);
        return axis * z + x * (r * MathF.Cos(phi)) + y * (r * MathF.Sin(phi));
    }

    /// <summary>The size of a particle now.</summary>
    public float SizeOf(in Particle p)
    {
        var t = p.Life01;
        // A quick pop at birth, then the steady change from the start size to the end size.
        var pop = MathEx.Clamp01(t / 0.08f);
        return (StartSize + (EndSize - StartSize) * t) * p.Size * (0.4f + 0.6f * pop);
    }

    /// <summary>The colour of a particle now.</summary>
    public Color ColorOf(in Particle p)
    {
        var t = p.Life01;
        if (EndColor is { } end) return Color.LerpUnclamped(p.Color, end, t);
        var fade = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        return p.Color with { A = p.Color.A * fade };
    }

    internal void Advance(float dt)
    {
        if (_pendingPlay) Play();
        if (dt <= 0f) return;
        if (_playing && RateOverTime > 0f)
        {
            _streamDebt += RateOverTime * dt;
            var n = (int)_streamDebt;
            _streamDebt -= n;
            if (n > 0) Emit(n);
        }
        if (_playing)
        {
            _playedFor += dt;
            if (Duration > 0f && _playedFor >= Duration) _playing = false;
            // A burst-only emitter has nothing more to do once it has gone off.
            if (RateOverTime <= 0f) _playing = false;
        }

        var g = new Vector3(0f, -9.81f * Gravity, 0f);
        var keep = MathF.Max(0f, 1f - Drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
        if (DestroyWhenDone && !IsPlaying && _count == 0 && GameObjectOrNull is { } go)
        {
            if (_pooledBurst) PutAway(go);
            else EngineObject.Destroy(go);
        }
    }

    static readonly Color[] ConfettiColors = [new(1f, 0.27f, 0.4f), new(1f, 0.8f, 0.1f), new(0.2f, 0.85f, 0.45f), new(0.25f, 0.6f, 1f), new(0.75f, 0.4f, 1f), new(1f, 0.55f, 0.15f)];
    static readonly Color[] StarsColors = [new(1f, 0.92f, 0.3f), new(1f, 1f, 0.7f), new(1f, 0.75f, 0.2f)];
    static readonly Color[] SmokeColors = [new(0.96f, 0.96f, 1f, 0.75f), new(0.88f, 0.9f, 0.98f, 0.7f)];
    static readonly Color[] SparksColors = [new(1f, 0.95f, 0.55f), new(1f, 0.7f, 0.2f), new(1f, 1f, 0.9f)];

    /// <summary>This emitter's own copy of a palette, in the array it had when that is the right length.</summary>
    Color[] OwnColors(Color[] palette)
    {
        if (_ownColors is null || _ownColors.Length != palette.Length) _ownColors = new Color[palette.Length];
        palette.CopyTo(_ownColors, 0);
        return _ownColors;
    }

    /// <summary>Sets every look property from a preset.</summary>
    public void ApplyPreset(ParticlePreset preset)
    {
        EndColor = null;
        StretchWithVelocity = false;
        EmitRadius = 0f;
        Duration = 0f;
        RateOverTime = 0f;
        switch (preset)
        {
            case ParticlePreset.Confetti:
                Shape = ParticleShape.Square;
                BurstCount = 60;
                MinLifetime = 1.4f; MaxLifetime = 2.4f;
                MinSpeed = 4f; MaxSpeed = 9f;
                Spread = 40f;
                Gravity = 0.55f; Drag = 1.6f;
                StartSize = 0.22f; EndSize = 0.18f; SizeJitter = 0.3f;
                MaxSpin = 540f;
                Colors = OwnColors(ConfettiColors);
                break;
            case ParticlePreset.Stars:
                Shape = ParticleShape.Star;
                BurstCount = 14;
                MinLifetime = 0.6f; MaxLifetime = 1.0f;
                MinSpeed = 2.5f; MaxSpeed = 5f;
                Spread = 180f;
                Gravity = 0.25f; Drag = 2.5f;
                StartSize = 0.45f; EndSize = 0.1f; SizeJitter = 0.3f;
                MaxSpin = 180f;
                Colors = OwnColors(StarsColors);
                break;
            case ParticlePreset.Smoke:
                Shape = ParticleShape.SoftCircle;
                BurstCount = 12;
                MinLifetime = 0.9f; MaxLifetime = 1.6f;
                MinSpeed = 0.6f; MaxSpeed = 1.8f;
                Spread = 70f;
                EmitRadius = 0.25f;
                Gravity = -0.08f; Drag = 1.2f;
                StartSize = 0.6f; EndSize = 1.6f; SizeJitter = 0.25f;
                MaxSpin = 40f;
                Colors = OwnColors(SmokeColors);
                EndColor = new Color(0.9f, 0.92f, 1f, 0f);
                break;
            case ParticlePreset.Sparks:
                Shape = ParticleShape.Spark;
                BurstCount = 24;
                MinLifetime = 0.25f; MaxLifetime = 0.55f;
                MinSpeed = 6f; MaxSpeed = 12f;
                Spread = 180f;
                Gravity = 1.2f; Drag = 2f;
                StartSize = 0.16f; EndSize = 0.04f; SizeJitter = 0.2f;
                StretchWithVelocity = true;
                Colors = OwnColors(SparksColors);
                break;
        }
    }

    /// <summary>
    /// A one-shot effect at a point: an object with an emitter of the preset that plays once and removes itself.
    /// <paramref name="count"/> overrides the preset's burst size.
    /// </summary>
    /// <remarks>
    /// A fight sets one off every few frames, so finished bursts are not destroyed but put away (inactive) and handed
    /// out again, with every look property back at its default before the preset, so nothing of an earlier burst
    /// shows in the next one.
    /// </remarks>
    public static ParticleEmitter Spawn(ParticlePreset preset, Vector3 position, int count = -1)
    {
        var idle = IdleBursts(Engine.Require());
        ParticleEmitter? e = null;
        while (idle.Count > 0)
        {
            var next = idle.Pop();
            if (next is { IsDestroyed: false, GameObjectOrNull: { IsDestroyed: false } }) { e = next; break; }
        }
        if (e is null)
        {
            var go = new GameObject(BurstNames[(int)preset]);
            go.Transform.Position = position;
            e = go.AddComponent<ParticleEmitter>();
            e._pooledBurst = true;
        }
        else
        {
            e.ResetLook();
            var go = e.GameObject;
            go.Name = BurstNames[(int)preset];
            e.Transform.SetParent(null, false);
            e.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            e.Transform.LocalScale = Vector3.One;
            go.SetActive(true);
        }
        e.ApplyPreset(preset);
        if (count >= 0) e.BurstCount = count;
        e.DestroyWhenDone = true;
        e.Play();
        return e;
    }

    static readonly string[] BurstNames = Enum.GetValues<ParticlePreset>().Select(p => p + " burst").ToArray();

    /// <summary>Finished one-shot bursts waiting to be handed out again, per engine.</summary>
    sealed class BurstShelf
    {
        public readonly Stack<ParticleEmitter> Idle = new();
    }

    static Stack<ParticleEmitter> IdleBursts(Engine engine)
    {
        if (!engine.TryGetSingleton<BurstShelf>(out var shelf))
        {
            shelf = new BurstShelf();
            engine.SetSingleton(shelf);
        }
        return shelf.Idle;
    }

    /// <summary>A finished burst from <see cref="Spawn"/> is put away for the next one instead of destroyed.</summary>
    void PutAway(GameObject go)
    {
        _playing = _pendingPlay = false;
        _count = 0;
        go.SetActive(false);
        if (Engine.Current is { } engine) IdleBursts(engine).Push(this);
    }

    /// <summary>Every look and timing property but the colours back at its default (a burst handed out again starts clean).</summary>
    void ResetLook()
    {
        Shape = ParticleShape.SoftCircle;
        RateOverTime = 0f;
        BurstCount = 0;
        Duration = 0f;
        MinLifetime = 0.8f; MaxLifetime = 1.4f;
        MinSpeed = 2f; MaxSpeed = 5f;
        Spread = 30f;
        Direction = Vector3.UnitY;
        EmitRadius = 0f;
        Gravity = 1f; Drag = 0f;
        StartSize = 0.25f; EndSize = 0.05f; SizeJitter = 0.25f;
        // The colours are left for the preset that always follows (it writes them into the same array).
        EndColor = null;
        MaxSpin = 0f;
        WorldSpace = true;
        StretchWithVelocity = false;
        DestroyWhenDone = false;
        PlayOnEnable = true;
        MaxParticles = 256;
        _streamDebt = 0f;
        _playedFor = 0f;
    }

    protected internal override void OnCloned(Func<EngineObject?, EngineObject?> map)
    {
        // The copy rents its own storage when it first emits.
        _particles = [];
        _count = 0;
        _ownColors = null;
        _pooledBurst = false;
        Colors = (Color[])Colors.Clone();
    }

    internal override void OnHierarchyActiveChanged()
    {
        var on = IsActiveAndEnabled;
        RenderWorld.Sync(this, on);
        if (!on) _count = 0;
        else if (PlayOnEnable) _pendingPlay = true;
    }

    internal override void OnRemovedInternal()
    {
        RenderWorld.Sync(this, false);
        _count = 0;
        ReturnStorage();
    }
}
