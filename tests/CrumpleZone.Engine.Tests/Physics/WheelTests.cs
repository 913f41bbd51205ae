/*
 * Drives a four-wheeled test car on flat ground through the real physics steps and checks how its
 * wheels carry, push, brake, steer and rest. The constructor runs for each test case, so each one
 * starts from a fresh car that has already stood for two seconds. A test then sets wheel inputs,
 * advances the simulation with RunSteps or RunSeconds, and reads the body and the wheels. Results
 * are compared with ranges, not exact values, because they come out of a simulation. The sleep
 * tests depend on the car having come to rest before they begin.
 */
using System.Numerics;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class WheelTests : PhysicsTest
{
    private readonly TestCar _car;

    public WheelTests()
    {
        Ground();
        _car = new TestCar(new Vector3(0f, 0.6f, 0f));
        // Time for the car to drop from 0.6 m, settle and fall asleep. Several tests assert
        // IsSleeping as their first step, so a shorter run here would break them.
        RunSeconds(2f);
    }

    [Fact]
    public void A_parked_car_settles_level_on_its_springs_with_every_wheel_grounded()
    {
        Assert.All(_car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(_car.Body.Velocity.Length() < 0.05f);
        // A dot product above 0.999 means a tilt of less than about 2.6 degrees.
        Assert.True(Vector3.Dot(_car.Body.Transform.Up, Vector3.UnitY) > 0.999f);

        // The springs hold it at half travel: mount 0.125 + 0.34 above the ground.
        Assert.InRange(_car.Body.Transform.Position.Y, 0.40f, 0.53f);
        Assert.True(_car.Wheels[0].GetGroundHit(out var hit));
        // Each wheel should carry about a quarter of the weight: 1400 * 9.81 / 4 is about 3434 N,
        // and 20 % either way gives 2747 to 4120 N.
        Assert.InRange(hit.Force, 1400f * 9.81f / 4f * 0.8f, 1400f * 9.81f / 4f * 1.2f);
        Assert.Equal("ground", hit.Collider!.SceneObject.Name);

        _car.Wheels[0].GetWorldPose(out var pose, out _);
        Assert.InRange(pose.Y, 0.32f, 0.36f);
    }

    [Fact]
    public void Throttle_accelerates_it_forwards_and_the_brakes_bring_it_to_a_stop()
    {
        _car.Drive(torque: 400f);
        RunSeconds(5f);

        float speed = _car.ForwardSpeed;
        Assert.InRange(speed, 8f, 40f);
        Assert.True(_car.Body.Transform.Position.Z > 15f);
        Assert.True(MathF.Abs(_car.Body.Transform.Position.X) < 0.5f, "it should run straight");
        Assert.True(_car.Wheels[2].Rpm > 0f);

        _car.Drive(torque: 0f, brake: 3000f);
        // Taken before the braking steps run, so the distance below covers the braking alone.
        float z = _car.Body.Transform.Position.Z;
        RunSeconds(4f);

        Assert.True(MathF.Abs(_car.ForwardSpeed) < 0.1f, $"still moving at {_car.ForwardSpeed}");
        float stoppingDistance = _car.Body.Transform.Position.Z - z;
        // Stopping distance is v² / 2a, here for a deceleration between 2 m/s² and 1.1 g. From 20
        // m/s that allows about 18.5 m to 100 m.
        Assert.InRange(stoppingDistance, speed * speed / (2f * 9.81f * 1.1f), speed * speed / (2f * 2f));
        Assert.True(MathF.Abs(_car.Heading) < 3f, $"it should brake straight, heading {_car.Heading}");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void Steering_turns_it_the_way_the_wheels_point(float steer)
    {
        _car.Drive(torque: 300f);
        RunSeconds(2f);

        _car.Drive(torque: 150f, steer: steer);
        RunSeconds(2f);

        // Heading, sideways position and steer angle share one sign convention: a positive steer
        // must give a positive heading and a move towards positive X.
        Assert.True(MathF.Sign(_car.Heading) == MathF.Sign(steer), $"heading {_car.Heading}");
        Assert.InRange(MathF.Abs(_car.Heading), 20f, 180f);
        Assert.True(MathF.Sign(_car.Body.Transform.Position.X) == MathF.Sign(steer));
        Assert.True(Vector3.Dot(_car.Body.Transform.Up, Vector3.UnitY) > 0.95f, "it should stay on its wheels");
    }

    [Fact]
    public void A_handbrake_turn_at_speed_slides_the_rear_out()
    {
        _car.Drive(torque: 500f);
        RunSeconds(4f);

        _car.Drive(torque: 0f, steer: 25f);
        _car.Wheels[2].BrakeTorque = 5000f;
        _car.Wheels[3].BrakeTorque = 5000f;
        float maxSlip = 0f;
        // The slip is sampled after each step and its peak kept, since a slide may be over by the
        // last step.
        for (int i = 0; i < 50; i++)
        {
            RunSteps(1);
            _car.Wheels[2].GetGroundHit(out var hit);
            maxSlip = MathF.Max(maxSlip, MathF.Abs(hit.SidewaysSlip));
        }

        Assert.True(maxSlip > 0.2f, $"the rear should slide, sideways slip {maxSlip}");
        Assert.True(_car.Heading > 20f);
        Assert.True(Vector3.Dot(_car.Body.Transform.Up, Vector3.UnitY) > 0.9f, "it should stay on its wheels");
    }

    [Fact]
    public void A_disabled_wheel_gives_no_support()
    {
        _car.Wheels[0].Enabled = false;
        _car.Wheels[1].Enabled = false;
        RunSeconds(2f);

        Assert.False(_car.Wheels[0].IsGrounded);
        Assert.False(_car.Wheels[0].GetGroundHit(out _));
        // The Y part of the forward direction is the sine of the pitch, so -0.05 is a nose about
        // 2.9 degrees down.
        Assert.True(Vector3.Dot(_car.Body.Transform.Forward, Vector3.UnitY) < -0.05f, "the nose should drop");
    }

    [Theory]
    [InlineData("motor")]
    [InlineData("brake")]
    [InlineData("steer")]
    public void A_parked_car_falls_asleep_and_a_new_wheel_input_wakes_it(string input)
    {
        // The fixture has already stood for 2 s; the springs alone must not keep it awake.
        Assert.True(_car.Body.IsSleeping, "a car resting on its wheels should fall asleep");
        Assert.Equal(Vector3.Zero, _car.Body.Velocity);

        switch (input)
        {
            case "motor": _car.Wheels[2].MotorTorque = 300f; break;
            case "brake": _car.Wheels[0].BrakeTorque = 500f; break;
            default: _car.Wheels[1].SteerAngle = 10f; break;
        }

        // Two steps are enough to show the wake-up and too few for the car to go anywhere, so it
        // must still stand at its resting height.
        RunSteps(2);
        Assert.False(_car.Body.IsSleeping, $"a new {input} input should wake the car");
        Assert.All(_car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.InRange(_car.Body.Transform.Position.Y, 0.40f, 0.53f);
    }

    [Fact]
    public void A_woken_car_drives_off_and_falls_asleep_again_once_it_stands()
    {
        Assert.True(_car.Body.IsSleeping);
        _car.Drive(torque: 400f, rearOnly: true);
        RunSeconds(1f);
        Assert.True(_car.ForwardSpeed > 1f, $"speed {_car.ForwardSpeed}");

        _car.Drive(torque: 0f, brake: 3000f);
        RunSeconds(4f);
        Assert.True(_car.Body.IsSleeping, "a braked car standing still should fall asleep again");
    }

    [Fact]
    public void A_parked_car_moved_far_by_code_lands_level_on_its_wheels_there()
    {
        // Asleep, its wheels keep the contact they had; a move must not leave them pushing from there.
        Assert.True(_car.Body.IsSleeping);
        _car.Body.Transform.SetPositionAndRotation(new Vector3(60f, 0.6f, -40f), Quaternion.Identity);
        // The new input wakes the sleeping car, so that its wheels look for the ground at the new
        // place.
        _car.Wheels[0].BrakeTorque = 500f;
        RunSeconds(2f);

        Assert.True(Vector3.Dot(_car.Body.Transform.Up, Vector3.UnitY) > 0.999f, $"up {_car.Body.Transform.Up}");
        // Height is flattened out of both points, so only sideways drift from the landing spot
        // counts.
        Assert.True(Vector3.Distance(new Vector3(60f, 0f, -40f), _car.Body.Transform.Position with { Y = 0f }) < 0.1f, $"at {_car.Body.Transform.Position}");
        Assert.All(_car.Wheels, w => Assert.True(w.IsGrounded));
    }
}
