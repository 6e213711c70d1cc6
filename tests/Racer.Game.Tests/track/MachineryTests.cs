/*
 * Steps gates, vehicles and a zipline cable through their states and checks where they are at
 * chosen moments. Gate and Vehicle build the object hierarchy inside a GameObject.Construct scope,
 * configure it, and step the fixture once before handing it over. The tests then call Trigger and
 * advance the TrackFixture clock, with waits chosen just short of or just past a movement or
 * delay. The zipline test needs no clock, because its points are read as soon as the construct
 * scope closes.
 */
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Track;

/// <summary>Gates, vehicles and zipline cables, stepped against a manual clock.</summary>
public sealed class MachineryTests
{
    /// <summary>
    /// Builds a gate with two mirrored leaves that slide from 1.5 to 4 units off the centre and
    /// turn by 80 degrees. The left leaf is created first, so the tests take gateControls[0] as the
    /// one moving towards negative X.
    /// </summary>
    private static MasterGateControl Gate(TrackFixture f, bool interruptible = false, float autoClose = 0f, bool lockAfter = false)
    {
        MasterGateControl gate;
        using (GameObject.Construct())
        {
            var root = new GameObject("Gate");
            gate = root.AddComponent<MasterGateControl>();
            (gate.canBeInterrupted, gate.autoCloseDelay, gate.lockAfterMovement) = (interruptible, autoClose, lockAfter);
            foreach (var side in new[] { -1f, 1f })
            {
                var leaf = new GameObject(side < 0 ? "Left leaf" : "Right leaf");
                leaf.Transform.SetParent(root.Transform, false);
                var c = leaf.AddComponent<GateControl>();
                c.positionWhenClosed = new Vector3(side * 1.5f, 0, 0);
                c.positionWhenOpened = new Vector3(side * 4f, 0, 0);
                c.rotationWhenOpened = new Vector3(0, side * 80f, 0);
            }
        }
        f.Step();
        return gate;
    }

    [Fact]
    public void A_gate_that_cannot_be_interrupted_keeps_its_course_when_triggered_again()
    {
        var f = new TrackFixture();
        var gate = Gate(f);
        gate.Trigger();
        f.Seconds(0.5);
        Assert.All(gate.gateControls, c => Assert.Equal(GateState.OPENING, c.currentGateState));
        var halfway = gate.gateControls[0].Transform.LocalPosition.X;

        // A direct request to a leaf is refused while it moves, and a trigger on the master has no
        // effect either.
        Assert.False(gate.gateControls[0].TryMoveGate(gate, 0, false));
        gate.Trigger();
        f.Step();
        Assert.All(gate.gateControls, c => Assert.Equal(GateState.OPENING, c.currentGateState));
        // The left leaf opens from -1.5 towards -4, so a smaller X means it went on opening. Had
        // it turned back, X would have grown.
        Assert.True(gate.gateControls[0].Transform.LocalPosition.X < halfway);

        f.Seconds(0.5);
        Assert.All(gate.gateControls, c => Assert.Equal(GateState.OPENED, c.currentGateState));
        Assert.Equal(-4f, gate.gateControls[0].Transform.LocalPosition.X, 3);
        Assert.Equal(80f, gate.gateControls[1].Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void An_interruptible_gate_turns_back_and_an_auto_closing_gate_closes_after_its_delay()
    {
        var f = new TrackFixture();
        var gate = Gate(f, interruptible: true, autoClose: 2f);
        gate.Trigger();
        f.Seconds(0.5);
        gate.Trigger();
        Assert.All(gate.gateControls, c => Assert.Equal(GateState.CLOSING, c.currentGateState));
        // The reversal began halfway through the opening, and 1.1 seconds is enough to get back to
        // closed.
        f.Seconds(1.1);
        Assert.All(gate.gateControls, c => Assert.Equal(GateState.CLOSED, c.currentGateState));

        gate.Trigger();
        f.Seconds(1.05);
        Assert.Equal(GateState.OPENED, gate.gateControls[0].currentGateState);
        // The two-second delay runs from the end of the opening, not from the trigger. After 1.05
        // + 1.9 = 2.95 seconds the gate is still open, and 0.2 seconds later it is closing.
        f.Seconds(1.9);
        Assert.Equal(GateState.OPENED, gate.gateControls[0].currentGateState);
        f.Seconds(0.2);
        Assert.Equal(GateState.CLOSING, gate.gateControls[0].currentGateState);
    }

    [Fact]
    public void A_gate_locked_after_its_movement_ignores_triggers()
    {
        var f = new TrackFixture();
        // The auto-close delay of one second is set as well, to show that the lock wins over it:
        // the gate is still open two seconds after the second trigger.
        var gate = Gate(f, lockAfter: true, autoClose: 1f);
        gate.Trigger();
        f.Seconds(1.1);
        Assert.True(gate.isLocked);
        gate.Trigger();
        f.Seconds(2);
        Assert.All(gate.gateControls, c => Assert.Equal(GateState.OPENED, c.currentGateState));
    }

    /// <summary>
    /// Builds a cart at the origin with a target 50 units away along Z and one wheel. Automatic
    /// start is off, so the cart waits for Trigger. At the speed of 10 that the first vehicle test
    /// checks, the trip takes about five seconds, which is why other tests wait 5.2.
    /// </summary>
    private static MasterVehicleControl Vehicle(TrackFixture f, float respawnDelay = 4f, bool lockAfter = false)
    {
        MasterVehicleControl vehicle;
        using (GameObject.Construct())
        {
            var target = new GameObject("Target");
            target.Transform.Position = new Vector3(0, 0, 50);
            var cart = new GameObject("Cart");
            vehicle = cart.AddComponent<MasterVehicleControl>();
            vehicle.targetPositionTransform = target.Transform;
            vehicle.activateAutomaticallyOnStart = false;
            vehicle.autoRespawnDelay = respawnDelay;
            vehicle.lockAfterMovement = lockAfter;
            var wheel = new GameObject("Wheel");
            wheel.Transform.SetParent(cart.Transform, false);
            vehicle.wheelAxisList.Add(wheel.Transform);
        }
        // The first enabling is skipped; the vehicle is set up when its tile is shown again.
        vehicle.GameObject.SetActive(false);
        vehicle.GameObject.SetActive(true);
        f.Step();
        return vehicle;
    }

    [Fact]
    public void A_vehicle_travels_brakes_sets_off_again_arrives_and_comes_back()
    {
        var f = new TrackFixture();
        var v = Vehicle(f);
        Assert.Equal(10f, v.speed, 3);
        Assert.Equal(MasterVehicleControl.VehicleState.IN_START_POSITION, v.currentState);

        v.Trigger();
        f.Seconds(1);
        Assert.Equal(MasterVehicleControl.VehicleState.TRAVELING, v.currentState);
        // One second at speed 10 gives 10 units, and the tolerance of 0.5 leaves room for the
        // stepping.
        Assert.Equal(10f, v.Transform.Position.Z, 0.5f);

        // A trigger on the way brakes the cart instead of stopping it dead: it must roll on at
        // least 0.5 units but no further than accelerationDistance, and then stay put.
        v.Trigger();
        var braking = v.Transform.Position.Z;
        f.Seconds(2);
        Assert.Equal(MasterVehicleControl.VehicleState.PAUSED, v.currentState);
        Assert.InRange(v.Transform.Position.Z - braking, 0.5f, v.accelerationDistance);
        var stopped = v.Transform.Position.Z;
        f.Seconds(1);
        Assert.Equal(stopped, v.Transform.Position.Z, 3);

        v.Trigger();
        // Stepping stops at the very step of arrival, so the respawn delay checked below is
        // measured from there. The limit of 300 steps keeps a cart that never arrives from hanging
        // the test.
        for (var i = 0; i < 300 && v.currentState != MasterVehicleControl.VehicleState.ARRIVED_AT_DESTINATION; i++) f.Step();
        Assert.Equal(MasterVehicleControl.VehicleState.ARRIVED_AT_DESTINATION, v.currentState);
        Assert.Equal(50f, v.Transform.Position.Z, 2);
        // The wheel turned a whole turn for each 4.08407 m.
        var turns = 50f / MasterVehicleControl.WHEEL_CIRCUMFERENCE;
        // Only the part turn shows in the rotation: 50 / 4.08407 is about 12.243 turns, and 0.243
        // of a turn is about 87.4 degrees.
        var expected = (turns - MathF.Floor(turns)) * 360f;
        var angle = EulerMath.ToEuler(v.wheelAxisList[0].LocalRotation).X;
        // IEEERemainder folds the difference into -180 to 180, so 359 and 1 degree count as 2
        // apart and not 358.
        Assert.True(MathF.Abs(MathF.IEEERemainder(angle - expected, 360f)) < 2f, $"wheel at {angle}, expected {expected}");

        // The delay is four seconds: still arrived after 3.9, travelling again after 4.1. The cart
        // restarts from its start position, so it can have covered only a short way by then.
        f.Seconds(3.9);
        Assert.Equal(MasterVehicleControl.VehicleState.ARRIVED_AT_DESTINATION, v.currentState);
        f.Seconds(0.2);
        Assert.Equal(MasterVehicleControl.VehicleState.TRAVELING, v.currentState);
        Assert.InRange(v.Transform.Position.Z, 0f, 3f);
    }

    [Fact]
    public void A_trigger_while_arrived_holds_the_restart_until_the_next_trigger()
    {
        var f = new TrackFixture();
        var v = Vehicle(f);
        v.Trigger();
        f.Seconds(5.2);
        Assert.Equal(MasterVehicleControl.VehicleState.ARRIVED_AT_DESTINATION, v.currentState);
        // This trigger suspends the restart. Six seconds is well past the four-second delay, yet
        // the cart stays; after the next trigger it leaves within 4.2 seconds.
        v.Trigger();
        f.Seconds(6);
        Assert.Equal(MasterVehicleControl.VehicleState.ARRIVED_AT_DESTINATION, v.currentState);
        v.Trigger();
        f.Seconds(4.2);
        Assert.Equal(MasterVehicleControl.VehicleState.TRAVELING, v.currentState);
    }

    [Fact]
    public void A_vehicle_locked_after_its_way_stays_where_it_arrived()
    {
        var f = new TrackFixture();
        var v = Vehicle(f, lockAfter: true);
        v.Trigger();
        f.Seconds(5.2);
        // With the lock on, neither this trigger nor the default respawn delay of four seconds
        // moves the cart.
        v.Trigger();
        f.Seconds(6);
        Assert.True(v.isLocked);
        Assert.Equal(MasterVehicleControl.VehicleState.ARRIVED_AT_DESTINATION, v.currentState);
        Assert.Equal(50f, v.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_zipline_cable_has_200_points_from_the_curve_start_to_just_before_its_end()
    {
        var f = new TrackFixture();
        Vector3[] points = [new(0, 6, 0), new(0, 3, 20), new(0, 3, 40), new(0, 6, 60)];
        Zipline zipline;
        using (GameObject.Construct())
        {
            var tile = new GameObject("Landmark_Zipline 7");
            var info = tile.AddComponent<SegmentInfo>();
            // ToArray runs the projection once. Left lazy, each use of marks would create the
            // point objects again.
            var marks = points.Select((p, i) =>
            {
                var go = new GameObject($"Point {i}");
                go.Transform.SetParent(tile.Transform);
                go.Transform.Position = p;
                return go.Transform;
            }).ToArray();
            // The curve is in the list before the scope closes, since linePoints is read straight
            // afterwards without a step.
            info.curveList.Add(new SegmentInfo.BezierData { bezierStart = marks[0], bezierControl1 = marks[1], bezierControl2 = marks[2], bezierEnd = marks[3] });
            zipline = tile.AddComponent<Zipline>();
        }

        Assert.Equal(Zipline.LINE_VERTEX_COUNT, zipline.linePoints.Length);
        Assert.Equal(points[0], zipline.linePoints[0]);
        // Point i lies at i / 200 along the curve, so the last one, 199, is at 0.995 and the end
        // itself is left out.
        var last = Utilities.Bezier3(points[0], points[1], points[2], points[3], 0.995f);
        Assert.Equal(last, zipline.linePoints[^1]);
        Assert.NotEqual(points[3], zipline.linePoints[^1]);
        // Index 100 is the middle, 0.5. Its height is (6 + 3·3 + 3·3 + 6) / 8 = 3.75, so the cable
        // sags below its ends at 6.
        Assert.Equal(Utilities.Bezier3(points[0], points[1], points[2], points[3], 0.5f), zipline.linePoints[100]);
        Assert.True(zipline.linePoints[100].Y < 6f);
        _ = f;
    }
}
