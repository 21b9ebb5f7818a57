using System.Numerics;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Where the players of a level stand, for the hazards that reach every one of them.</summary>
public static class PartyArena
{
    static readonly List<Collider> Overlap = new();
    static readonly List<Player> Found = new();

    /// <summary>Each distinct player with a collider inside the sphere, not on its way out (the list is reused).</summary>
    public static List<Player> PlayersNear(Vector3 pos, float radius, int mask)
    {
        Found.Clear();
        Overlap.Clear();
        Physics.OverlapSphere(pos, radius, Overlap, mask);
        foreach (var c in Overlap)
        {
            if (c.GameObject.IsPendingDestroy) continue;
            if (c.GetComponentInParent<Player>() is { IsDestroyed: false, GameObject.IsPendingDestroy: false } p && !Found.Contains(p)) Found.Add(p);
        }
        // Copied, so a hit that changes the scene cannot change the list being walked.
        return new List<Player>(Found);
    }
}
