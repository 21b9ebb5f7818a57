using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Animation;
using Gravlo.Engine.Rendering;

namespace Gravlo.Desktop.Galleries;

/// <summary>Runs the gallery's show: swaps the views, sets off the blast, brings the blown-away figure back.</summary>
public sealed class GalleryDirector : ScriptBehaviour
{
    const float ViewSeconds = 3.5f;
    const float CycleSeconds = 7f;
    const float BlastAt = 1.6f;
    float _clock;
    bool _blasted;

    public WorldGalleryScene? Scene { get; set; }

    protected override void Update()
    {
        if (Scene is null) return;
        var before = _clock;
        _clock += Time.DeltaTime;
        // Views take turns.
        var closeLive = (int)(_clock / ViewSeconds) % 2 == 1;
        Scene.CloseView.Priority = closeLive ? 12 : 10;

        if (Scene.Victim is not { } victim) return;
        var t = _clock % CycleSeconds;
        var prev = before % CycleSeconds;
        if (t < prev)
        {
            victim.Respawn();
            ParticleEmitter.Spawn(ParticlePreset.Stars, victim.Transform.Position + new Vector3(0, 0.9f, 0));
            _blasted = false;
        }
        if (!_blasted && t >= BlastAt)
        {
            _blasted = true;
            // Low and to one side of the hips, so the figure goes up and over toward the near edge.
            var hips = victim.Rig.GetBone(HumanBone.Hips).Position;
            var at = hips + new Vector3(0.2f, -0.3f, 0.5f);
            ParticleEmitter.Spawn(ParticlePreset.Sparks, at);
            ParticleEmitter.Spawn(ParticlePreset.Smoke, at);
            ParticleEmitter.Spawn(ParticlePreset.Stars, at + new Vector3(0, 0.4f, 0), 10);
            ParticleEmitter.Spawn(ParticlePreset.Confetti, at, 30);
            victim.Blast(at, 7f, 4f, 1.1f);
        }
    }
}
