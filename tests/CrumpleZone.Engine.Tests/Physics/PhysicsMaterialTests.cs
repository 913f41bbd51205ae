/*
 * Checks how the materials of two touching surfaces combine: bounciness and friction both act as
 * the mean of the two values. Approach sends a box at a wall for the bounce tests, and the
 * friction test slides a box over the ground. Expected speeds and distances come from simple
 * mechanics, with a margin for the stepped simulation.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class PhysicsMaterialTests : PhysicsTest
{
    /// <summary>A weightless 1500 kg box flying at a static wall whose face is at z = 10, and the wall.</summary>
    private (PhysicsBody Box, BoxCollider Wall) Approach(float speed, bool continuous)
    {
        var wallObject = new SceneObject("wall");
        wallObject.Transform.Position = new Vector3(0f, 1.5f, 10.5f);
        var wall = wallObject.AddComponent<BoxCollider>();
        wall.Size = new Vector3(10f, 3f, 1f);

        // The box's front starts at z = 9, 1 m from the wall, so at 10 m/s it hits after about 0.1
        // s and has time to rebound.
        var box = Box("box", new Vector3(0f, 1f, 7f), new Vector3(1.8f, 1.2f, 4f), mass: 1500f);
        box.UseGravity = false;
        box.ContinuousCollision = continuous;
        box.Velocity = new Vector3(0f, 0f, speed);
        return (box, wall);
    }

    [Theory]
    [InlineData(0.6f, 0f, false)]
    [InlineData(0.6f, 0f, true)]
    [InlineData(0.4f, 0.4f, true)]
    [InlineData(0.2f, 0.1f, false)]
    public void A_fast_hit_bounces_back_with_the_mean_bounciness_of_both_surfaces(float boxBounce, float wallBounce, bool continuous)
    {
        var (box, wall) = Approach(10f, continuous);
        box.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Bounciness = boxBounce };
        wall.Material = new PhysicsMaterial { Bounciness = wallBounce };

        RunSeconds(1f);

        // The rebound speed is the approach speed times the mean: 0.6 and 0 give 3 m/s, 0.2 and
        // 0.1 give 1.5 m/s.
        float expected = 10f * 0.5f * (boxBounce + wallBounce);
        Assert.InRange(-box.Velocity.Z, expected * 0.9f, expected * 1.1f);
        // The box touches the wall when centred at z = 8, so a lower value shows it has moved
        // away.
        Assert.True(box.Transform.Position.Z < 8f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void Without_bounciness_a_hit_stops_dead_and_a_slow_touch_never_bounces()
    {
        var (dead, _) = Approach(10f, true);
        RunSeconds(1f);
        Assert.InRange(dead.Velocity.Z, -0.2f, 0.05f);

        // The first box and wall are still in the world, so the new pair is moved to x = 20, clear
        // of them. Starting at z = 7.9 leaves the slow box 0.1 m to cover.
        var (slow, wall) = Approach(0.8f * PhysicsMaterial.MinimumBounceSpeed, false);
        slow.Transform.Position = new Vector3(20f, 1f, 7.9f);
        wall.Transform.Position = new Vector3(20f, 1.5f, 10.5f);
        // Full bounciness on both surfaces leaves the speed, below MinimumBounceSpeed, as the one
        // reason not to bounce.
        slow.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Bounciness = 1f };
        wall.Material = new PhysicsMaterial { Bounciness = 1f };
        RunSeconds(1f);
        Assert.InRange(slow.Velocity.Z, -0.2f, 0.05f);
    }

    [Theory]
    [InlineData(0.2f, 0.6f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.8f, 0.6f)]
    [InlineData(0.1f, 0.9f)]
    public void A_box_sliding_on_the_ground_stops_in_the_distance_the_mean_friction_gives(float boxFriction, float groundFriction)
    {
        var ground = Ground();
        ground.Material = new PhysicsMaterial { DynamicFriction = groundFriction };
        var box = Box("slider", new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), mass: 50f);
        box.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { DynamicFriction = boxFriction };
        // Lets the box settle on the ground before it is given its speed, so that friction acts
        // from the start of the slide.
        RunSeconds(0.5f);
        box.Velocity = new Vector3(0f, 0f, 5f);

        // The slipperiest row, with a mean of 0.2, needs about 2.5 s to stop from 5 m/s, so 4 s is
        // enough for each row.
        RunSeconds(4f);

        // Stopping distance is v² / (2µg). With 0.1 and 0.9 the mean of 0.5 gives about 2.55 m; a
        // geometric mean of 0.3 would give 4.25 m and fail.
        float mu = 0.5f * (boxFriction + groundFriction);
        float expected = 25f / (2f * mu * 9.81f);
        Assert.InRange(box.Transform.Position.Z, expected * 0.85f, expected * 1.15f);
    }
}
