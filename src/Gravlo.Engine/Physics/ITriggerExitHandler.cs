namespace Gravlo.Engine;

/// <summary>
/// A script on a collider's object (or on its rigidbody's object) implements this to hear when the collider stops overlapping a trigger (also when either side is disabled or destroyed).
/// Called on the main thread right after the physics step.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
