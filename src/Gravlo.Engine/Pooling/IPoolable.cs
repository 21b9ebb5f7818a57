namespace Gravlo.Engine.Pooling;

/// <summary>A component that wants to hear when its object is taken from a spawn pool or put back.</summary>
public interface IPoolable
{
    /// <summary>The object was just taken from its pool and is active.</summary>
    void OnSpawned();

    /// <summary>The object is about to go back into its pool (still active while this runs).</summary>
    void OnDespawned();
}
