/*
 * Checks the events of trigger zones by attaching a recorder to the objects involved and counting
 * the logged phases after a run. One test sends a ball through a zone at constant speed, the other
 * lets a crate fall asleep inside one. Counts are tied to the step rate of 50 per second.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTest
{
    /// <summary>
    /// Returns the recorder and not the zone object, because the tests read nothing but its log.
    /// </summary>
    private static CollisionRecorder Zone(Vector3 position, Vector3 size)
    {
        var zone = new SceneObject("zone");
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone.AddComponent<CollisionRecorder>();
    }

    [Fact]
    public void Crossing_a_zone_gives_one_begin_a_stay_every_step_inside_and_one_end_on_both_sides()
    {
        var zoneLog = Zone(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 2f));
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0f, 0f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // With gravity off the ball moves 0.1 m per step along z and covers 12.5 m in the run,
        // well past the zone's far side at z = 6.
        body.Velocity = new Vector3(0f, 0f, 5f);
        var ballLog = ball.AddComponent<CollisionRecorder>();

        RunSeconds(2.5f);

        // The ball overlaps the 2 m zone for 3 m of its path: 0.6 s, 30 steps at 5 m/s.
        Assert.Equal(1, zoneLog.Count(TriggerPhase.Begin));
        Assert.Equal(1, zoneLog.Count(TriggerPhase.End));
        // The margin around 30 allows for how the steps at the two edges are counted.
        Assert.InRange(zoneLog.Count(TriggerPhase.Stay), 27, 31);
        Assert.All(zoneLog.Triggers, t => Assert.Equal("ball", t.Other.SceneObject.Name));
        // Both objects must log the same phases in the same order.
        Assert.Equal(zoneLog.Triggers.Select(t => t.Phase), ballLog.Triggers.Select(t => t.Phase));
        Assert.Equal(TriggerPhase.Begin, zoneLog.Triggers[0].Phase);
        Assert.Equal(TriggerPhase.End, zoneLog.Triggers[^1].Phase);

        // A trigger never pushes.
        Assert.Equal(5f, body.Velocity.Z, 3);
        Assert.Empty(zoneLog.Collisions);
    }

    [Fact]
    public void A_body_asleep_inside_a_zone_keeps_staying()
    {
        Ground();
        var zoneLog = Zone(new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f));
        // The crate starts inside the zone, which reaches from y = 0 to 2, and remains inside as
        // it drops to 0.5.
        var crate = Box("crate", new Vector3(0f, 1.5f, 0f), Vector3.One, mass: 10f);

        RunSeconds(5f);
        Assert.True(crate.IsSleeping);
        int stays = zoneLog.Count(TriggerPhase.Stay);
        RunSteps(20);

        // One stay for each of the 20 steps, although the sleeping crate doesn't move.
        Assert.Equal(stays + 20, zoneLog.Count(TriggerPhase.Stay));
        Assert.Equal(1, zoneLog.Count(TriggerPhase.Begin));
        Assert.Equal(0, zoneLog.Count(TriggerPhase.End));
    }
}
