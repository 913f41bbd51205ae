using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>How cars come off what they hit: the rebound from a wall and two cars glancing off each other.</summary>
public sealed class CrashResponseTests
{
    public static TheoryData<string> DesignNames()
    {
        var data = new TheoryData<string>();
        foreach (var entry in VehicleDesigns.All)
        {
            data.Add(entry.Name);
        }

        return data;
    }

    /// <summary>
    /// Full-frontal rigid-barrier tests at 48-56 km/h rebound at roughly 2-8 km/h (a coefficient
    /// of restitution of about 0.05-0.15): a car held at 50 km/h up to a wall, the throttle shut
    /// on contact, must come back within that range.
    /// </summary>
    [Theory]
    [MemberData(nameof(DesignNames))]
    public void A_car_driven_into_a_wall_at_50_kmh_rebounds_at_a_few_kmh(string design)
    {
        using var rig = new DrivingRig(VehicleDesigns.Find(design)!.Create, wallAhead: 40f);
        bool hit = false;
        float impact = 0f;
        void OnHit(Zelvo_CarController car, Collision c) => hit |= c.SceneObject?.Name == "Wall";
        Zelvo_Events.OnZelvoCollision += OnHit;
        float rebound = 0f;
        try
        {
            for (int i = 0; i < 60 * 15 && !hit; i++)
            {
                impact = rig.ForwardSpeed * 3.6f;
                rig.Drive(DrivingRig.Dt, throttle: Math.Clamp((50f - impact) * 0.3f, 0f, 1f));
            }

            for (int i = 0; i < 60; i++)
            {
                rig.Drive(DrivingRig.Dt);
                rebound = MathF.Max(rebound, -rig.ForwardSpeed * 3.6f);
            }
        }
        finally
        {
            Zelvo_Events.OnZelvoCollision -= OnHit;
        }

        Assert.True(hit, "the car never reached the wall");
        Assert.InRange(impact, 47f, 52f);
        Assert.InRange(rebound, 2f, 8f);
        Assert.True(rig.Position.Z < rig.Wall!.Bounds.Min.Z);
    }

    [Fact]
    public void A_car_clipping_the_corner_of_a_parked_car_glances_off_it_and_drives_on()
    {
        // The parked car stands with its handbrake on, a car's width minus 0.25 m to the right.
        using var rig = new DrivingRig(Saloon.Create);
        var parked = Zelvo_CarSpawner.SpawnVehicle(rig.Template, new Vector3(1.57f, 0.05f, 12f), Quaternion.Identity, false, false, true)!;
        rig.Drive(0.5f);
        rig.Car.Rigid!.Velocity = rig.Car.Transform.Forward * 14f;
        bool met = false;
        void OnHit(Zelvo_CarController car, Collision c) => met |= car == rig.Car && c.SceneObject == parked.SceneObject;
        Zelvo_Events.OnZelvoCollision += OnHit;
        try
        {
            rig.Drive(2f);
        }
        finally
        {
            Zelvo_Events.OnZelvoCollision -= OnHit;
        }

        // Deflected to the left and past it, still rolling, not hooked onto it.
        Vector3 velocity = rig.Car.Rigid.Velocity;
        Assert.True(met, "the cars never met");
        Assert.True(rig.Position.Z > parked.Transform.Position.Z + 5f, $"the car is at {rig.Position}, the parked one at {parked.Transform.Position}");
        Assert.True(velocity.Length() > 5f, $"speed {velocity.Length()} m/s");
        Assert.True(rig.Position.X < -0.2f, $"the car was not turned aside: at {rig.Position}");
        Assert.True(parked.Transform.Position.Z > 12.2f || parked.Transform.Position.X > 1.8f, $"the parked car did not move: {parked.Transform.Position}");
    }
}
