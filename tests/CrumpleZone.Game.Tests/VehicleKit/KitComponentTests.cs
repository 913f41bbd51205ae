/*
 * Tests the parts of the kit car together on a running DrivingRig: collisions, bumpers and damage,
 * wheel models and tyres, behaviour presets, spawning and the control lock. Collisions are sent by
 * hand through the loop with a chosen impulse and contact, so their strength is known exactly,
 * while the wheel, behaviour and driving tests run frames and then read the result. The recording
 * components and the collision event are static, so tests that use them set them up after the rig
 * is built and clear them in a finally block.
 */
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

public sealed class KitComponentTests
{
    [Fact]
    public void A_collision_goes_to_the_hub_first_and_then_to_particles_and_audio()
    {
        var order = new List<string>();
        void Hub(Zelvo_CarController v, Collision c) => order.Add("hub " + v.SceneObject.Name);
        using var rig = new DrivingRig(t =>
        {
            // Audio is added before particles, the reverse of the expected order, so the result
            // cannot simply follow the order of the children.
            AddChild<RecordingAudio>(t, "Audio");
            AddChild<RecordingParticles>(t, "Particles");
        });
        RecordingParticles.Order = order;
        RecordingAudio.Order = order;
        Zelvo_Events.OnZelvoCollision += Hub;
        try
        {
            rig.Loop.SendCollisionBegin(rig.Car.SceneObject, new Collision { Impulse = new Vector3(0f, 0f, -20000f) });
        }
        finally
        {
            // The event and both Order lists outlive the rig. Left in place, they would go on
            // recording collisions from later tests into this list.
            Zelvo_Events.OnZelvoCollision -= Hub;
            RecordingParticles.Order = null;
            RecordingAudio.Order = null;
        }

        Assert.Equal(["hub " + rig.Car.SceneObject.Name, "particles", "audio"], order);
    }

    [Fact]
    public void A_hard_collision_reaches_the_damage_component()
    {
        using var rig = new DrivingRig();
        var damage = rig.Car.Damage!;
        Assert.True(damage.repaired);
        var wall = new SceneObject("Wall");
        // The wall's centre is 2.4 m ahead of the car and the contact 2.1 m ahead, with normal and
        // impulse both pointing back along -Z, as in a head-on hit.
        wall.Transform.Position = rig.Position + new Vector3(0f, 0.7f, 2.4f);

        rig.Loop.SendCollisionBegin(rig.Car.SceneObject, new Collision
        {
            SceneObject = wall,
            Impulse = new Vector3(0f, 0f, -30000f),
            Contacts = [new ContactPoint(rig.Position + new Vector3(0f, 0.7f, 2.1f), -Vector3.UnitZ, null, null, 0f)],
        });

        Assert.False(damage.repaired);
    }

    /// <summary>
    /// The bumpers give along the car's length only: of the lengthwise impulse none gets past
    /// while the change of speed it gives the car is within their elastic range, beyond it the
    /// share past that range; the sideways part passes whole. Changes of speed in m/s, the
    /// elastic range 2 m/s where it is set.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 0f, 1f)]
    [InlineData(2f, 1.5f, 0f, 0f)]
    [InlineData(2f, 2f, 0f, 0f)]
    [InlineData(2f, 6f, 0f, 2f / 3f)]
    [InlineData(2f, -6f, 0f, 2f / 3f)]
    [InlineData(2f, 0f, 6f, 1f)]
    [InlineData(2f, 1.5f, 3f, 0f)]
    public void The_bumpers_take_back_the_lengthwise_part_of_an_impact_within_their_elastic_range(float elastic, float lengthwise, float sideways, float lengthwiseShare)
    {
        // Take elastic 2 and lengthwise 6: the bumpers absorb 2 of the 6 m/s, so 4 m/s, or 2/3,
        // gets past. At -6 the same share passes with the sign kept, so a hit from either end is
        // treated alike. At 1.5 lengthwise and 3 sideways, only the sideways 3 remains.
        using var rig = new DrivingRig();
        var car = rig.Car;
        car.bumperElasticSpeed = elastic;
        float mass = car.Rigid!.Mass;
        Vector3 forward = car.Transform.Forward;
        Vector3 right = car.Transform.Right;

        // An impulse is mass times change of speed, so multiplying by the car's mass turns the
        // row's figures in m/s into the units the method takes.
        var past = car.ImpulsePastBumpers(new Collision { Impulse = ((lengthwise * forward) + (sideways * right)) * mass });

        // The dot products split the result back into lengthwise and sideways parts. The tolerance
        // is 1 in impulse units, not in m/s.
        Assert.Equal(lengthwise * lengthwiseShare * mass, Vector3.Dot(past, forward), 1f);
        Assert.Equal(sideways * mass, Vector3.Dot(past, right), 1f);
    }

    [Fact]
    public void A_tap_the_bumpers_take_back_leaves_the_body_as_it_was_and_the_crash_sound_still_hears_it()
    {
        var order = new List<string>();
        using var rig = new DrivingRig(t => AddChild<RecordingAudio>(t, "Audio"));
        var damage = rig.Car.Damage!;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = rig.Position + new Vector3(0f, 0.7f, 2.4f);
        // Builds a frontal knock that changes the car's speed by the given amount, whatever the
        // car weighs. Both halves of the test use it with 5 m/s, so only the bumper setting
        // differs between them.
        Collision Knock(float speedChange) => new()
        {
            SceneObject = wall,
            Impulse = -rig.Car.Transform.Forward * (rig.Car.Rigid!.Mass * speedChange),
            Contacts = [new ContactPoint(rig.Position + new Vector3(0f, 0.7f, 2.1f), -Vector3.UnitZ, null, null, 0f)],
        };

        // 5 m/s of lengthwise change is well past the damage's least impulse for this car, but
        // within bumpers that take back 6 m/s.
        rig.Car.bumperElasticSpeed = 6f;
        RecordingAudio.Order = order;
        try
        {
            rig.Loop.SendCollisionBegin(rig.Car.SceneObject, Knock(5f));
        }
        finally
        {
            RecordingAudio.Order = null;
        }

        Assert.True(damage.repaired);
        // The sound is told of the knock even though the damage component ignored it, so the
        // bumpers must not swallow the collision as a whole.
        Assert.Equal(["audio"], order);

        // Without the bumpers the same knock dents the body.
        rig.Car.bumperElasticSpeed = 0f;
        rig.Loop.SendCollisionBegin(rig.Car.SceneObject, Knock(5f));
        Assert.False(damage.repaired);
    }

    [Fact]
    public void A_wheel_model_shows_only_while_its_physics_wheel_is_enabled()
    {
        using var rig = new DrivingRig();
        var wheel = rig.Car.AllWheelColliders[0];
        var model = wheel.wheelModel!.SceneObject;
        Assert.True(model.ActiveSelf);

        wheel.WheelCollider!.Enabled = false;
        // The model follows the physics wheel when a frame runs, not at the moment Enabled is set,
        // so a frame is needed before each check.
        rig.Loop.RunFrames(1, DrivingRig.Dt);
        Assert.False(model.ActiveSelf);

        wheel.WheelCollider.Enabled = true;
        rig.Loop.RunFrames(1, DrivingRig.Dt);
        Assert.True(model.ActiveSelf);
    }

    [Fact]
    public void Wheel_models_sit_on_their_physics_wheels_and_turn_while_the_car_drives()
    {
        using var rig = new DrivingRig();
        var wheel = rig.Car.AllWheelColliders[2];
        var before = wheel.wheelModel!.Rotation;

        rig.Drive(1f, throttle: 0.5f);

        wheel.WheelCollider!.GetWorldPose(out var position, out _);
        Assert.True(Vector3.Distance(position, wheel.wheelModel.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.999 is the cosine of half the angle, so the model must have turned by more
        // than about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(before, wheel.wheelModel.Rotation)) < 0.999f);
        Assert.InRange(position.Y, KitCarTemplate.WheelRadius - 0.08f, KitCarTemplate.WheelRadius + 0.08f);
    }

    [Fact]
    public void A_deflated_tyre_is_smaller_and_inflating_it_brings_it_back_only_while_its_wheel_is_enabled()
    {
        using var rig = new DrivingRig();
        var wheel = rig.Car.AllWheelColliders[0];
        var physics = wheel.WheelCollider!;

        wheel.Deflate();
        Assert.Equal(KitCarTemplate.WheelRadius * wheel.deflatedRadiusMultiplier, physics.Radius, 5);

        physics.Enabled = false;
        // Inflating a disabled wheel does nothing: the tyre stays marked as deflated, and the call
        // has to be repeated once the wheel is enabled again.
        wheel.Inflate();
        Assert.True(wheel.deflated);

        physics.Enabled = true;
        wheel.Inflate();
        Assert.False(wheel.deflated);
        Assert.Equal(KitCarTemplate.WheelRadius, physics.Radius, 5);
    }

    [Fact]
    public void Selecting_a_behaviour_sets_the_driver_aids_and_the_grip_of_every_car()
    {
        using var rig = new DrivingRig();
        Zelvo_SceneManager.SetBehavior(2);
        // The frames give the car time to pick up the preset before its aids and grip are read.
        rig.Loop.RunFrames(3, DrivingRig.Dt);

        var drift = Zelvo_Settings.Instance.behaviorTypes[2];
        var stability = rig.Car.Stability!;
        Assert.False(stability.ESP);
        Assert.False(stability.TCS);
        Assert.Equal(drift.tractionHelperStrength, stability.tractionHelperStrength);
        var front = rig.Car.AllWheelColliders[0].WheelCollider!;
        var rear = rig.Car.AllWheelColliders[3].WheelCollider!;
        // Front and rear tyres take their sideways grip from separate fields of the preset, so
        // each is compared with its own.
        Assert.Equal(drift.sidewaysGrip, front.SidewaysFriction.Stiffness, 4);
        Assert.Equal(drift.rearSidewaysGrip, rear.SidewaysFriction.Stiffness, 4);

        // Switching on from the drift preset shows that the aids come back on and the rear grip is
        // replaced, not scaled from the earlier value.
        Zelvo_SceneManager.SetBehavior(3);
        rig.Loop.RunFrames(3, DrivingRig.Dt);
        Assert.True(stability.ESP);
        Assert.Equal(Zelvo_Settings.Instance.behaviorTypes[3].rearSidewaysGrip, rear.SidewaysFriction.Stiffness, 4);
    }

    [Fact]
    public void A_car_spawned_not_as_the_player_leaves_the_player_role_where_it_was()
    {
        using var rig = new DrivingRig();
        var registry = Zelvo_SceneManager.Instance;

        var other = Zelvo_CarSpawner.SpawnVehicle(rig.Template, new Vector3(10f, 0.05f, 0f), Quaternion.Identity, false, false, false)!;

        // The new car is registered with the others, but the rig's car keeps the player role. The
        // new one stands where it was put, with its engine off and no control.
        Assert.Same(rig.Car, registry.activePlayerVehicle);
        Assert.Contains(other, registry.allVehicles);
        Assert.False(other.canControl);
        Assert.False(other.EngineRunning);
        Assert.Equal(new Vector3(10f, 0.05f, 0f), other.Transform.Position);
    }

    [Fact]
    public void Spawning_without_a_template_gives_none_and_says_so()
    {
        using var rig = new DrivingRig();
        // A missing template is reported through a null result and a logged error, not an
        // exception, so callers have to check for null.
        Assert.Null(Zelvo_CarSpawner.SpawnVehicle((Zelvo_CarController?)null, Vector3.Zero, Quaternion.Identity, true, true, true));
        Assert.True(Log.Contains("its Zelvo_CarController template is missing", LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Held_W_drives_the_car_only_while_it_may_be_controlled(bool canControl)
    {
        using var rig = new DrivingRig();
        rig.Car.Inputs!.DisableOverrideInputs();
        rig.Car.canControl = canControl;
        Vector3 start = rig.Position;
        // Key state is global. It is cleared before the run so that no earlier key counts, and
        // again in the finally block so that W does not stay down for later tests.
        Input.Reset();
        try
        {
            for (int i = 0; i < 120; i++)
            {
                rig.Loop.HostFrame(DrivingRig.Dt, static () => Input.SetKey(Key.W, true));
            }
        }
        finally
        {
            Input.Reset();
        }

        float moved = Vector3.Distance(start, rig.Position);
        if (canControl)
        {
            Assert.True(moved > 2f, $"moved {moved} m");
        }
        else
        {
            Assert.True(moved < 0.05f, $"moved {moved} m");
            // Without control, W is ignored and the handbrake is held fully on, which keeps the
            // car within the 5 cm allowed above.
            Assert.Equal(1f, rig.Car.handbrakeInput_V);
        }
    }

    /// <summary>
    /// Meant for the callback given to DrivingRig, so that the extra component is part of the car
    /// before the test sends its first collision.
    /// </summary>
    private static T AddChild<T>(SceneObject parent, string name)
        where T : Component, new()
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        return child.AddComponent<T>();
    }
}
