using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>
/// How cars come off what they hit: the rebound from a wall, two cars glancing off each other,
/// the weight they carry, the wheels they lose and the cones they pick up.
/// </summary>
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

    /// <summary>
    /// Figures of real cars of each kind: kerb weight, the centre of mass's height (and the
    /// static stability factor, half the track over that height: 1.2-1.5 for cars, 1.05-1.25 for
    /// pickups), and the radii of gyration, sqrt(I / m), about the roll axis (0.5-0.75 m) and
    /// the pitch and yaw axes (1.0-1.7 m, growing with the length).
    /// </summary>
    [Theory]
    [InlineData(CompactHatchback.DesignName, 950f, 1300f, 1.25f)]
    [InlineData(Saloon.DesignName, 1350f, 1650f, 1.25f)]
    [InlineData(MuscleCar.DesignName, 1500f, 1800f, 1.25f)]
    [InlineData(PickupTruck.DesignName, 1950f, 2600f, 1.05f)]
    [InlineData(PoliceCruiser.DesignName, 1650f, 1900f, 1.2f)]
    public void Every_road_car_weighs_balances_and_turns_as_a_real_car_of_its_kind(string design, float lightest, float heaviest, float leastStability)
    {
        using var rig = new DrivingRig(VehicleDesigns.Find(design)!.Create);
        var body = rig.Car.Rigid!;
        var wheels = rig.Car.AllWheelColliders;
        float track = MathF.Abs(wheels[0].Transform.LocalPosition.X - wheels[1].Transform.LocalPosition.X);
        Vector3 gyration = Vector3.SquareRoot(body.InertiaTensor / body.Mass);

        Assert.InRange(body.Mass, lightest, heaviest);
        Assert.InRange(track / (2f * body.CenterOfMass.Y), leastStability, 1.55f);
        Assert.InRange(gyration.Z, 0.5f, 0.75f);
        Assert.InRange(gyration.X, 1f, 1.7f);
        Assert.InRange(gyration.Y, 1f, 1.7f);
        Assert.True(gyration.Y >= gyration.X, $"yaw {gyration.Y} against pitch {gyration.X}");
    }

    [Fact]
    public void A_wheel_torn_off_at_speed_rolls_away_on_its_tyre_then_falls_over_and_lies_on_its_side()
    {
        using var rig = new DrivingRig(Saloon.Create);
        rig.Car.Rigid!.Velocity = rig.Car.Transform.Forward * 15f;
        rig.Drive(0.1f);
        var wheel = rig.Car.AllWheelColliders[0];
        float radius = wheel.WheelCollider!.Radius;
        rig.Car.Damage!.DetachWheel(wheel);
        var loose = rig.Loop.AllObjects().Single(o => o.Name.StartsWith("Tyre_FL", StringComparison.Ordinal) && o.Transform.Parent is null);
        Vector3 start = loose.Transform.Position;

        // It leaves at the car's speed, rolling on its tyre: its middle stays at the tyre's radius.
        rig.Drive(1f);
        var body = loose.GetComponent<PhysicsBody>()!;
        Assert.True(Vector3.Dot(body.Velocity, rig.Car.Transform.Forward) > 8f, $"moving at {body.Velocity}");
        Assert.Equal(radius, loose.Transform.Position.Y, 0.03f);
        Assert.True(MathF.Abs(Vector3.Dot(loose.Transform.Right, Vector3.UnitY)) < 0.2f, "the wheel should still stand upright");

        // Its collider is the tyre's own shape, not the spin blur's disc round it.
        var collider = loose.GetComponentsInChildren<MeshCollider>(true).Single();
        Assert.Equal("Mesh Collider", collider.SceneObject.Name);
        Assert.StartsWith("Saloon Tyre", collider.SharedMesh!.Name, StringComparison.Ordinal);

        // Slowing, it falls over and lies on its side, half its width above the ground.
        for (int i = 0; i < 30 && body.Velocity.Length() > 0.05f; i++)
        {
            rig.Drive(1f);
        }

        Assert.True(MathF.Abs(Vector3.Dot(loose.Transform.Right, Vector3.UnitY)) > 0.95f, $"axle {loose.Transform.Right}");
        Assert.InRange(loose.Transform.Position.Y, 0.08f, 0.15f);
        Assert.True(Vector3.Distance(start, loose.Transform.Position) > 20f, $"it only rolled {Vector3.Distance(start, loose.Transform.Position)} m");
    }

    [Fact]
    public void A_cone_on_the_bonnet_of_a_car_at_106_kmh_is_blown_off_it()
    {
        using var rig = new DrivingRig(Saloon.Create);
        var bonnet = rig.Car.Transform.Find("Bonnet")!;
        var box = bonnet.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        var cone = DrivingSceneKit.Cone(bonnet.TransformPoint(box.Center) + new Vector3(0f, box.Extents.Y + 0.05f, 0f), new Material("Cone", ColorRgba.White));
        rig.Drive(0.5f);
        Assert.True(rig.Car.Transform.InverseTransformPoint(cone.Transform.Position).Y > 0.8f, "the cone should sit on the bonnet");

        // Up to 106 km/h in 5 s, then held there.
        var tow = rig.Car.SceneObject.AddComponent<SpeedUp>();
        tow.target = 106f / 3.6f;
        tow.rate = 6f;
        rig.Drive(8f);

        Vector3 onCar = rig.Car.Transform.InverseTransformPoint(cone.Transform.Position);
        Assert.True(onCar.Z < -2.5f, $"the cone is still on the car, at {onCar} in its frame");
        Assert.True(cone.Transform.Position.Y < 1f, $"the cone is at {cone.Transform.Position}");
    }

    /// <summary>Takes the car up to a speed at a steady rate, whatever its engine and tyres do.</summary>
    private sealed class SpeedUp : Component
    {
        public float target;
        public float rate;

        protected override void OnPhysicsStep()
        {
            var body = GetComponent<PhysicsBody>()!;
            float speed = MathF.Min(target, Vector3.Dot(body.Velocity, Transform.Forward) + (rate * Time.FixedDeltaTime));
            body.Velocity = (Transform.Forward * speed) + (Vector3.UnitY * body.Velocity.Y);
        }
    }
}
