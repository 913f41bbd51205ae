using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

/// <summary>
/// The physics world's collision reports are lent to the callbacks of one step and filled again
/// later, so crashing allocates nothing; a receiver that keeps one copies it.
/// </summary>
public sealed class CollisionReportTests : PhysicsTest
{
    /// <summary>A box shuttling between two walls 10 m apart with no gravity and a full bounce: a collision every second or so.</summary>
    private CollisionCounter Shuttle()
    {
        var bounce = new PhysicsMaterial { Bounciness = 1f, DynamicFriction = 0f };
        foreach (float z in new[] { -0.5f, 10.5f })
        {
            var wall = new SceneObject("wall");
            wall.Transform.Position = new Vector3(0f, 1f, z);
            var collider = wall.AddComponent<BoxCollider>();
            collider.Size = new Vector3(10f, 4f, 1f);
            collider.Material = bounce;
        }

        var box = Box("box", new Vector3(0f, 1f, 5f), new Vector3(1f, 1f, 1f), mass: 100f);
        box.UseGravity = false;
        box.SceneObject.GetComponent<BoxCollider>()!.Material = bounce;
        box.Velocity = new Vector3(0f, 0f, 12f);
        return box.SceneObject.AddComponent<CollisionCounter>();
    }

    [Fact]
    public void Steps_that_report_collisions_allocate_nothing_once_the_reports_are_made()
    {
        var counter = Shuttle();
        RunSeconds(3f);
        Assert.True(counter.Count >= 2, $"the box should have hit both walls by now ({counter.Count} collisions)");

        int before = counter.Count;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        RunSeconds(10f);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(counter.Count - before >= 3, $"only {counter.Count - before} collisions in ten seconds");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_kept_report_is_emptied_for_reuse_while_a_copy_keeps_its_values()
    {
        var counter = Shuttle();
        counter.Copies = new();
        while (counter.Count == 0 && Time.FixedTime < 5.0)
        {
            RunSteps(1);
        }

        var kept = counter.LastReport!;
        var copy = Assert.Single(counter.Copies);
        Assert.Equal("wall", kept.SceneObject!.Name);
        Assert.True(kept.ContactCount > 0);
        Assert.Equal(kept.Impulse, copy.Impulse);
        Assert.Equal(kept.GetContact(0), copy.GetContact(0));

        RunSteps(1);

        // The world took its report back at the next step; the copy is the receiver's own.
        Assert.Null(kept.SceneObject);
        Assert.Equal(0, kept.ContactCount);
        Assert.Equal("wall", copy.SceneObject!.Name);
        Assert.Equal(counter.LastImpulse, copy.Impulse);
        Assert.True(copy.ContactCount > 0);
    }
}
