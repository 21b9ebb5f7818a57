using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Marks a bot's head bone: knows whether the head lies on a platform, and drops the bot out at the fall volume.</summary>
public sealed class BotHead : ScriptBehaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, ITriggerEnterHandler
{
    /// <summary>How far above a platform's top the head may rest and still count as lying on it.</summary>
    public const float RestReach = 0.45f;

    /// <summary>True while the head is on a platform (the limp bot may get up).</summary>
    public bool isOnPlatform { get; private set; }

    Bot? _bot;
    bool _touching;

    protected override void Awake() => _bot = GetComponentInParent<Bot>();

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.Platform)) _touching = isOnPlatform = true;
    }

    public void OnCollisionStay(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.Platform)) _touching = isOnPlatform = true;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.Platform)) _touching = false;
    }

    protected override void FixedUpdate()
    {
        // The big round head often rests on a shoulder, just clear of the floor: a head close above a platform's top
        // lies on it as much as one that touches it. Over the void it finds nothing, and the bot stays limp.
        isOnPlatform = _touching || Physics.Raycast(Transform.Position + Vector3.UnitY * 0.05f, -Vector3.UnitY, RestReach, CharacterLayers.PlatformMask);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Fall)) _bot?.Fall();
    }
}
