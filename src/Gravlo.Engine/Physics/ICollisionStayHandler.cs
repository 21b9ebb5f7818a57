namespace Gravlo.Engine;

/// <summary>
/// A script on a collider's object (or on its rigidbody's object) implements this to hear when the collider keeps touching another, once per physics step.
/// Called on the main thread right after the physics step.
/// </summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}
