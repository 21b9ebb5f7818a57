namespace Gravlo.Engine;

/// <summary>
/// A script on a collider's object (or on its rigidbody's object) implements this to hear when the collider stops touching another (also when either side is disabled or destroyed).
/// Called on the main thread right after the physics step.
/// </summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
