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

    /// <summary>
    /// How fast a party figure running at <paramref name="velocity"/> throws another: faster the harder it runs, and
    /// by the ratio of their sizes, so a grown figure throws a small one further and is hard to move itself.
    /// </summary>
    public static float ShoveSpeed(Vector3 velocity, float shoverSize, float rivalSize)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z).Length();
        var ratio = Math.Clamp(shoverSize / MathF.Max(0.1f, rivalSize), 0.5f, 2f);
        return Math.Clamp(5f + 1.2f * flat, 5f, 12f) * ratio;
    }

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
