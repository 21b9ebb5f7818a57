namespace Gravlo.Engine;

/// <summary>
/// A script on a collider's object (or on its rigidbody's object) implements this to hear when the collider starts overlapping a trigger, or a trigger starts overlapping another collider.
/// Called on the main thread right after the physics step.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
