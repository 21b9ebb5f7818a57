using System.Numerics;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;

namespace Gravlo.Game;

/// <summary>
/// The one hit shared by punches and bombs: the ragdoll goes limp first, then every body of the character (the root's
/// and the bones') takes an explosion impulse of the given strength, radius 5. The root is kinematic by then, so it
/// takes none and stays where the character stood.
/// </summary>
public static class HitModel
{
    /// <summary>Radius of every hit's explosion.</summary>
    public const float Radius = 5f;

    /// <summary>A punch's strength from the puncher's speed.</summary>
    public static float PunchStrength(Vector3 velocity) => 2.5f * velocity.Length() + 2f;

    /// <summary>Blows every body of <paramref name="character"/> away from <paramref name="explodePoint"/>.</summary>
    public static void Blast(GameObject character, float strength, Vector3 explodePoint, float upwardModifier)
    {
        // One list for every blast (all on the main thread), so a fight's hits make no garbage.
        Bodies.Clear();
        character.GetComponentsInChildren(Bodies);
        foreach (var rb in Bodies) rb.AddExplosionForce(strength, explodePoint, Radius, upwardModifier, ForceMode.Impulse);
        Bodies.Clear();
    }

    static readonly List<Rigidbody> Bodies = new();

    /// <summary>The burst of a landed hit: stars and sparks where the blow landed.</summary>
    public static void HitBurst(Vector3 at)
    {
        ParticleEmitter.Spawn(ParticlePreset.Stars, at, 12);
        ParticleEmitter.Spawn(ParticlePreset.Sparks, at, 10);
    }
}
