/*
 * Checks that triggers report one enter and one exit to both objects involved without blocking the
 * body that crosses them. One test drops a dynamic ball through a zone onto a floor, and the other
 * moves a kinematic ball sideways through a zone a little each step. Both attach a CallbackLog to
 * each object before the first step, then compare event counts and step numbers afterwards.
 */
using System.Numerics;

namespace Gravlo.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Falling_body_passes_through_a_trigger_reporting_enter_and_exit_on_both_sides()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Box("Zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2), dynamic: false, trigger: true);
        var zoneLog = zone.AddComponent<CallbackLog>();
        var ball = s.Ball("Ball", new Vector3(0, 10, 0));
        var ballLog = ball.AddComponent<CallbackLog>();
        var rb = ball.GetComponent<Rigidbody>()!;

        Assert.True(s.RunUntil(() => zoneLog.Count("trigger-exit") > 0, 200));
        // Read as soon as the exit is logged, while the ball is still falling. The 100 steps after
        // it give the ball 2 more seconds to land and settle.
        var exitSpeed = -rb.Velocity.Y;
        s.Run(100);

        Assert.Equal(1, zoneLog.Count("trigger-enter", "Ball"));
        Assert.Equal(1, zoneLog.Count("trigger-exit", "Ball"));
        Assert.Equal(1, ballLog.Count("trigger-enter", "Zone"));
        Assert.Equal(1, ballLog.Count("trigger-exit", "Zone"));
        Assert.True(zoneLog.FirstStep("trigger-enter") < zoneLog.FirstStep("trigger-exit"));
        // Free fall from 10 m to below the zone (y < 3.5) is at least 8 m/s: the trigger did not slow it.
        Assert.True(exitSpeed > 8f, $"speed at exit {exitSpeed}");
        Assert.Equal(0, ballLog.Count("enter", "Zone"));
        Assert.Equal(1, ballLog.Count("enter", "Floor"));
        // A ball of radius 0.5 resting on a floor with its top at 0 has its centre at y 0.5.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The two ways to move the body: writing the transform directly, or asking the Rigidbody to
    /// move.
    /// </summary>
    public enum Drive { Transform, MovePosition }

    // An animated bone (kinematic) passing a static kill volume: Jitter checks no such pair itself.
    [Theory]
    [InlineData(Drive.Transform, false)]
    [InlineData(Drive.MovePosition, false)]
    [InlineData(Drive.Transform, true)] // a kinematic trigger sweeping a kinematic body
    public void Kinematic_body_crossing_a_trigger_reports_enter_and_exit(Drive drive, bool kinematicTrigger)
    {
        using var s = new PhysicsScene();
        // The dynamic argument works out equal to kinematicTrigger. The zone therefore gets a
        // Rigidbody exactly when the next line needs one to mark kinematic, and is a plain static
        // collider otherwise.
        var zone = s.Box("Fall", new Vector3(0, 1, 0), new Vector3(2, 2, 2), dynamic: !kinematicTrigger ? false : true, trigger: true);
        if (kinematicTrigger) zone.GetComponent<Rigidbody>()!.IsKinematic = true;
        var zoneLog = zone.AddComponent<CallbackLog>();
        var head = s.Ball("Head", new Vector3(-3, 1, 0), radius: 0.25f);
        var rb = head.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        var headLog = head.AddComponent<CallbackLog>();

        int? enteredAt = null, exitedAt = null;
        for (var i = 1; i <= 60; i++)
        {
            // Moves 0.1 per step, from x -2.9 at step 1 to x 3 at step 60, so a step number
            // converts directly to a position.
            var target = new Vector3(-3 + i * 0.1f, 1, 0);
            if (drive == Drive.Transform) head.Transform.Position = target;
            else rb.MovePosition(target);
            s.Run(1);
            // Keeps only the first step at which the event shows up, since the count stays above
            // zero afterwards.
            if (enteredAt is null && zoneLog.Count("trigger-enter", "Head") > 0) enteredAt = i;
            if (exitedAt is null && zoneLog.Count("trigger-exit", "Head") > 0) exitedAt = i;
        }

        // The ball (r 0.25) meets the 2 m box at x = -1.25 (step 17-18) and leaves at x = 1.25 (step 43-44).
        Assert.InRange(enteredAt ?? -1, 17, 19);
        // An event that never came turns into -1, which lies outside the range and fails the
        // check.
        Assert.InRange(exitedAt ?? -1, 43, 45);
        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.Equal(1, headLog.Count("trigger-exit", "Fall"));
        Assert.Equal(3f, head.Transform.Position.X, 3);
    }
}
