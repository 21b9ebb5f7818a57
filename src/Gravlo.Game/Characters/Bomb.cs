using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Haptics;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;

namespace Gravlo.Game;

/// <summary>
/// The bomb of bomb levels: made over a cube, it falls from high above while a target ring grows on the cube,
/// then blows up (sound, a screen nudge, fire and smoke), removes itself and hands over to the level's blast.
/// </summary>
public sealed class Bomb : ScriptBehaviour
{
    /// <summary>How high above its cube the bomb starts.</summary>
    public const float StartHeight = 10f;

    /// <summary>The bomb model; starts above and falls to where it lands.</summary>
    public Transform? bomb;

    /// <summary>Where the explosion is spawned.</summary>
    public Transform? explosionFxSpawn;

    ParticlePreset explosionFx = ParticlePreset.Smoke;

    /// <summary>The warning ring on the cube's top.</summary>
    public Transform? ring;

    /// <summary>True once the bomb has gone off.</summary>
    public bool Exploded { get; private set; }

    /// <summary>
    /// Where a spent bomb waits to be dropped again (the level's bomb rain drops one a second); a bomb without one
    /// removes itself when it has gone off.
    /// </summary>
    public Stack<Bomb>? spares;

    /// <summary>Makes a spent bomb ready to fall again: the model back up high and hidden, the ring folded away.</summary>
    public void Rearm()
    {
        Exploded = false;
        if (bomb is not null)
        {
            Tween.KillByTarget(bomb);
            bomb.LocalPosition = new Vector3(0f, StartHeight, 0f);
            bomb.GameObject.SetActive(false);
        }
        if (ring is not null)
        {
            Tween.KillByTarget(ring);
            ring.GameObject.SetActive(false);
        }
    }

    /// <summary>Drops the bomb after <paramref name="delay"/> s over <paramref name="duration"/> s; <paramref name="onComplete"/> runs after the blast.</summary>
    public void BombFall(float duration, float delay, Action? onComplete)
    {
        var land = LandingHeight();
        if (ring is not null)
        {
            ring.LocalPosition = new Vector3(0f, land + 0.03f, 0f);
            ring.LocalScale = new Vector3(0.2f, 1f, 0.2f);
            ring.GameObject.SetActive(true);
            // The ring grows over the whole wait and fall, so its size tells how soon the bomb lands.
            ring.TweenScale(new Vector3(1.6f, 1f, 1.6f), delay + duration).SetEase(Ease.OutQuad);
        }
        if (bomb is null)
        {
            Explode(onComplete);
            return;
        }
        bomb.TweenLocalPositionY(land + 0.32f, duration).SetDelay(delay).SetEase(Ease.InQuad)
            .OnStart(() => bomb.GameObject.SetActive(true))
            .OnComplete(() => Explode(onComplete));
    }

    /// <summary>The top of whatever platform is under the bomb, relative to the bomb's own height (0 when none).</summary>
    float LandingHeight()
    {
        var from = Transform.Position + Vector3.UnitY * (StartHeight + 2f);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, StartHeight + 6f, CharacterLayers.PlatformMask)
            ? hit.Point.Y - Transform.Position.Y
            : 0f;
    }

    void Explode(Action? onComplete)
    {
        if (Exploded) return;
        Exploded = true;
        if (ring is not null) Tween.KillByTarget(ring);
        AudioAssistant.Shot(TYPE_SOUND.BOOM);
        NBVibrate.Haptic(HapticPattern.MediumImpact);
        var at = (explosionFxSpawn ?? bomb ?? Transform).Position;
        ParticleEmitter.Spawn(explosionFx, at, 30);
        ParticleEmitter.Spawn(ParticlePreset.Sparks, at + Vector3.UnitY * 0.2f, 40);
        ParticleEmitter.Spawn(ParticlePreset.Stars, at + Vector3.UnitY * 0.4f, 10);
        if (spares is not null)
        {
            GameObject.SetActive(false);
            spares.Push(this);
        }
        else Destroy(GameObject);
        onComplete?.Invoke();
    }
}
