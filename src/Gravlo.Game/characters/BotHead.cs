using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Marks a bot's head bone: knows whether the head touches a platform, and drops the bot out at the fall volume.</summary>
public sealed class BotHead : ScriptBehaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, ITriggerEnterHandler
{
    /// <summary>True while the head touches a platform (the limp bot may get up).</summary>
    public bool isOnPlatform;

    Bot? _bot;

    protected override void Awake() => _bot = GetComponentInParent<Bot>();

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.Platform)) isOnPlatform = true;
    }

    public void OnCollisionStay(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.Platform)) isOnPlatform = true;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.Platform)) isOnPlatform = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Fall)) _bot?.Fall();
    }
}
