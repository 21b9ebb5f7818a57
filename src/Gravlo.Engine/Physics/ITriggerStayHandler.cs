namespace Gravlo.Engine;

/// <summary>
/// A script on a collider's object (or on its rigidbody's object) implements this to hear when the collider keeps overlapping a trigger, once per physics step.
/// Called on the main thread right after the physics step.
/// </summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
