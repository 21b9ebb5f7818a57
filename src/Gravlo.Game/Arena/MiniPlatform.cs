using System.Collections;
using Gravlo.Engine;
using Gravlo.Engine.Scheduling;
using Gravlo.Engine.Rendering;
using Gravlo.Engine.Tweening;

namespace Gravlo.Game;

/// <summary>
/// A small platform of the falling-floor level: it sinks, glows and crumbles away shortly after someone steps on it,
/// and never comes back within the level.
/// </summary>
public sealed class MiniPlatform : Platform
{

    public Highlight? highlightEffect;

    /// <summary>Crumbling has started; bots keep away from such platforms.</summary>
    public bool disappear { get; private set; }

    // A small platform neither returns nor drops, so it keeps no rigid body or start pose.
    public override void OnCreated() => disappear = false;

    /// <summary>
    /// Starts the crumble on the platform itself, once. Run by the character that touched it, the crumble died with
    /// that character (a bot falling stops its sequences): the platform stayed marked as crumbling for good, bots kept
    /// away from it, and a player standing there could never fall, so the level never ended.
    /// </summary>
    public void Crumble()
    {
        if (!disappear && !IsDestroyed) StartCoroutine(Disappear());
    }

    /// <summary>
    /// The crumble as a sequence (<see cref="Crumble"/> runs it on the platform): a second start does nothing, and a
    /// level that ends meanwhile keeps the platform in place.
    /// </summary>
    public IEnumerator Disappear()
    {
        if (disappear) yield break;
        disappear = true;
        var controller = GameController.Instance;
        if (controller is not null && controller.isLevelPass) yield break;
        if (platformRenderer is not null)
        {
            var body = platformRenderer.Transform;
            body.TweenPositionY(Transform.Position.Y - 0.1f, 0.2f);
        }
        yield return new WaitForSeconds(0.3f);
        if (highlightEffect is not null) highlightEffect.Overlay = 1f;
        yield return new WaitForSeconds(0.5f);
        controller = GameController.Instance;
        if (controller is not null && controller.isLevelPass) yield break;
        ParticleEmitter.Spawn(ParticlePreset.Smoke, Transform.Position, 10);
        Destroy(GameObject);
    }
}
