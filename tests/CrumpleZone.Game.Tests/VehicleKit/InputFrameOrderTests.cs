/*
 * Drives a DrivingRig one host frame at a time and reads the car straight after the frame in which
 * a key was set. The constructor builds the rig, touches the input manager and runs two frames
 * with no key held, so the tests start from a settled, idle car. A test then calls Frame with at
 * most one key and compares the car's inputs or wheel torque right after the call, and Dispose
 * tears down the rig.
 */
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>The player's keys reach the car in the frame they are pressed, not one frame late.</summary>
public sealed class InputFrameOrderTests : IDisposable
{
    private const float Dt = 0.02f;

    private readonly DrivingRig _rig;

    public InputFrameOrderTests()
    {
        _rig = new DrivingRig();
        _ = Zelvo_InputManager.Instance;
        // With override inputs off, the values asserted below come from the keys set in Frame.
        _rig.Car.Inputs!.DisableOverrideInputs();
        Frame();
        Frame();
    }

    public void Dispose() => _rig.Dispose();

    // Frames of one fixed step each, so "this frame's physics step" is a single step.
    private void Frame(Key? held = null)
    {
        _rig.Loop.HostFrame(Dt, () =>
        {
            foreach (var key in Enum.GetValues<Key>())
            {
                // Writes each key in each frame, so a key from the previous frame is released
                // unless it is passed again. With held null the comparison is false for each key.
                Input.SetKey(key, key == held);
            }
        });
    }

    private float PoweredWheelTorque()
    {
        float torque = 0f;
        foreach (var axle in _rig.Car.Axles!.axles)
        {
            if (axle.isPower)
            {
                torque += axle.leftWheelCollider!.WheelCollider!.MotorTorque + axle.rightWheelCollider!.WheelCollider!.MotorTorque;
            }
        }

        return torque;
    }

    [Theory]
    [InlineData(Key.W, 1f, 0f, 0f)]
    [InlineData(Key.Up, 1f, 0f, 0f)]
    [InlineData(Key.D, 0f, 1f, 0f)]
    [InlineData(Key.Left, 0f, -1f, 0f)]
    [InlineData(Key.Space, 0f, 0f, 1f)]
    public void A_driving_key_pressed_in_a_frame_reaches_that_frames_physics_step(Key key, float throttle, float steer, float handbrake)
    {
        Frame(key);

        Assert.Equal(throttle, _rig.Car.throttleInput_V);
        Assert.Equal(steer, _rig.Car.steerInput_V);
        Assert.Equal(handbrake, _rig.Car.handbrakeInput_V);

        Frame();

        Assert.Equal(0f, _rig.Car.throttleInput_V);
        Assert.Equal(0f, _rig.Car.steerInput_V);
        Assert.Equal(0f, _rig.Car.handbrakeInput_V);
    }

    [Fact]
    public void The_throttle_key_turns_the_driven_wheels_in_the_frame_it_goes_down()
    {
        // Zero torque beforehand ties the later positive reading to that single frame.
        Assert.Equal(0f, PoweredWheelTorque());

        Frame(Key.W);

        Assert.True(PoweredWheelTorque() > 0f, $"driven wheel torque in the frame W went down: {PoweredWheelTorque()} N m");
    }
}
