namespace Gravlo.Engine;

/// <summary>
/// A script on a collider's object (or on its rigidbody's object) implements this to hear when the collider first touches another.
/// Called on the main thread right after the physics step.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
