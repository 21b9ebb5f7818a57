/*
 * Checks that a pair of layers can be told to ignore each other, that the rule affects bodies
 * already resting in contact, and that it can be undone. Boxes are dropped over a shelf whose top
 * is at 3.25: one that collides rests at 3.75, one that ignores it ends on the floor at 0.5.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

public class LayerTests
{
    const int Ghost = 8, Shelf = 9;

    [Fact]
    public void Ignored_layers_pass_through_each_other_and_others_still_collide()
    {
        using var s = new PhysicsScene();
        Gravlo.Engine.Physics.IgnoreLayerCollision(Ghost, Shelf);
        s.Floor();
        s.Box("Shelf", new Vector3(0, 3, 0), new Vector3(6, 0.5f, 6), dynamic: false, layer: Shelf);
        // The two boxes stand 2 m apart, so neither can hold up or push the other.
        var ghost = s.Box("Ghost", new Vector3(-1, 6, 0), layer: Ghost);
        var solid = s.Box("Solid", new Vector3(1, 6, 0));

        s.Run(150);

        // Asked with the layers swapped, because the rule must hold in both orders.
        Assert.True(Gravlo.Engine.Physics.GetIgnoreLayerCollision(Shelf, Ghost));
        Assert.False(Gravlo.Engine.Physics.GetIgnoreLayerCollision(Shelf, 0));
        Assert.Equal(0.5f, ghost.Transform.Position.Y, 1);
        Assert.InRange(solid.Transform.Position.Y, 3.7f, 3.76f);
    }

    [Fact]
    public void Moving_a_resting_body_to_an_ignored_layer_lets_it_fall_and_undoing_the_rule_restores_it()
    {
        using var s = new PhysicsScene();
        Gravlo.Engine.Physics.IgnoreLayerCollision(Ghost, Shelf);
        s.Floor();
        s.Box("Shelf", new Vector3(0, 3, 0), new Vector3(6, 0.5f, 6), dynamic: false, layer: Shelf);
        var box = s.Box("Box", new Vector3(0, 4, 0));
        s.Run(100);
        Assert.InRange(box.Transform.Position.Y, 3.7f, 3.76f);

        box.Layer = Ghost; // the cached shelf contact must not keep holding it
        s.Run(100);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);

        Gravlo.Engine.Physics.IgnoreLayerCollision(Ghost, Shelf, false);
        Assert.False(Gravlo.Engine.Physics.GetIgnoreLayerCollision(Ghost, Shelf));
    }

    [Fact]
    public void Layers_outside_0_to_31_are_refused()
    {
        using var s = new PhysicsScene();
        // 32 and -1 lie just outside the range, and the two calls cover both methods and both
        // argument positions.
        Assert.Throws<ArgumentOutOfRangeException>(() => Gravlo.Engine.Physics.IgnoreLayerCollision(32, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Gravlo.Engine.Physics.GetIgnoreLayerCollision(0, -1));
    }
}
