using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>A slow decorative sway (the grab pack's arms at rest): each one starts at a random point of its swing and sways at its own slow pace.</summary>
public sealed class Tentacle : ScriptBehaviour
{
    /// <summary>Where in its swing it started, 0 to 3.</summary>
    public float pose;

    /// <summary>Playback rate of the swing, drawn in [0.1, 0.15].</summary>
    float playback;

    /// <summary>How far it swings, degrees.</summary>
    float amplitude = 14f;

    Quaternion _rest = Quaternion.Identity;
    float _time;

    protected override void Start()
    {
        pose = EngineRandom.Range(0f, 3f);
        playback = EngineRandom.Range(0.1f, 0.15f);
        _rest = Transform.LocalRotation;
    }

    /// <summary>The rest pose the swing is laid over (the grab pack moves it while it smashes).</summary>
    public Quaternion Rest
    {
        get => _rest;
        set => _rest = value;
    }

    protected override void Update()
    {
        // One swing takes 1 / (playback × 6) seconds: a lazy second or so.
        _time += Time.DeltaTime * playback * 6f * MathF.Tau;
        var p = _time + pose * MathF.Tau / 3f;
        Transform.LocalRotation = _rest * MathEx.FromEuler(MathF.Sin(p) * amplitude, 0f, MathF.Sin(p * 0.7f + 1f) * amplitude * 0.6f);
    }
}
