/*
 * Checks the path from raw keys, through the action asset and its bindings, to the values the
 * input manager publishes, and from there to the gearbox and the camera. The constructor registers
 * the action and settings assets before any singleton is asked for. Tests press keys through Hold,
 * which replaces the whole keyboard state, runs frames on the shared loop and hands back the
 * manager's inputs.
 */
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

public sealed class InputManagerTests : IDisposable
{
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;

    public InputManagerTests()
    {
        Resources.Register(nameof(Zelvo_InputActions), KitInputActions.CreateAsset());
        Resources.Register(Zelvo_Settings.ResourceName, DataAsset.Create<Zelvo_Settings>());
        _loop = _test.Loop;
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Runs two frames with exactly the given keys down and releases the rest, so successive calls
    /// do not add up. Calling it with no keys releases everything.
    /// </summary>
    private Zelvo_Inputs Hold(params Key[] keys)
    {
        // Fetched before the frames run, so the manager exists when the keys change.
        var manager = Zelvo_InputManager.Instance;
        for (int i = 0; i < 2; i++)
        {
            _loop.HostFrame(1f / 60f, () =>
            {
                foreach (var key in Enum.GetValues<Key>())
                {
                    Input.SetKey(key, Array.IndexOf(keys, key) >= 0);
                }
            });
        }

        return manager.inputs;
    }

    [Theory]
    [InlineData(Key.W, 1f, 0f, 0f, 0f)]
    [InlineData(Key.Up, 1f, 0f, 0f, 0f)]
    [InlineData(Key.S, 0f, 1f, 0f, 0f)]
    [InlineData(Key.Down, 0f, 1f, 0f, 0f)]
    [InlineData(Key.A, 0f, 0f, -1f, 0f)]
    [InlineData(Key.Left, 0f, 0f, -1f, 0f)]
    [InlineData(Key.D, 0f, 0f, 1f, 0f)]
    [InlineData(Key.Right, 0f, 0f, 1f, 0f)]
    [InlineData(Key.Space, 0f, 0f, 0f, 1f)]
    public void Each_driving_key_fills_its_input(Key key, float throttle, float brake, float steer, float handbrake)
    {
        var inputs = Hold(key);

        Assert.Equal(throttle, inputs.throttleInput);
        Assert.Equal(brake, inputs.brakeInput);
        Assert.Equal(steer, inputs.steerInput);
        Assert.Equal(handbrake, inputs.handbrakeInput);
    }

    [Fact]
    public void Opposite_steering_keys_cancel_out()
    {
        Assert.Equal(0f, Hold(Key.A, Key.D).steerInput);
        // This call also releases A and D, so the arrow pair is judged on its own.
        Assert.Equal(0f, Hold(Key.Left, Key.Right).steerInput);
    }

    [Fact]
    public void A_rebound_steering_key_takes_over_from_the_default()
    {
        var steer = Zelvo_InputActions.Instance!.inputActions!.FindAction("Steer")!;
        // The override goes to one part of the steering composite, found by name. The search stops
        // at the first "negative" part, which is the one bound to A, as the assertions below show:
        // A goes dead and J steers to -1.
        int negative = -1;
        for (int i = 0; i < steer.Bindings.Count; i++)
        {
            if (steer.Bindings[i].IsPartOfComposite && steer.Bindings[i].Name == "negative")
            {
                negative = i;
                break;
            }
        }

        steer.ApplyBindingOverride(negative, "<Keyboard>/j");

        Assert.Equal(0f, Hold(Key.A).steerInput);
        Assert.Equal(-1f, Hold(Key.J).steerInput);
    }

    [Theory]
    [InlineData(Zelvo_Gearbox.AutomaticGear.D, Zelvo_Gearbox.GearState.InForwardGear)]
    [InlineData(Zelvo_Gearbox.AutomaticGear.N, Zelvo_Gearbox.GearState.Neutral)]
    [InlineData(Zelvo_Gearbox.AutomaticGear.R, Zelvo_Gearbox.GearState.InReverseGear)]
    [InlineData(Zelvo_Gearbox.AutomaticGear.P, Zelvo_Gearbox.GearState.Park)]
    public void The_automatic_gear_command_reaches_the_player_vehicles_gearbox(Zelvo_Gearbox.AutomaticGear gear, Zelvo_Gearbox.GearState state)
    {
        var vehicle = EngineObject.Instantiate(KitCarTemplate.Create()).GetComponent<Zelvo_CarController>()!;
        Zelvo_SceneManager.Instance.RegisterPlayer(vehicle);
        // The gearbox starts in a state other than the expected one, so the assertion cannot pass
        // unless the command changes it: D starts from Park, while N, R and P start from
        // InForwardGear.
        vehicle.Gearbox!.gearState = gear == Zelvo_Gearbox.AutomaticGear.D ? Zelvo_Gearbox.GearState.Park : Zelvo_Gearbox.GearState.InForwardGear;

        Zelvo_InputManager.Instance.SetAutomaticGear(gear);

        Assert.Equal(state, vehicle.Gearbox.gearState);
    }

    [Fact]
    public void The_camera_key_changes_the_vehicle_camera_once_per_press()
    {
        _ = Zelvo_SceneManager.Instance;
        var camera = Zelvo_Camera.Instance;
        // C stays down for both frames of Hold, yet the mode may advance only once, to Bumper. The
        // empty Hold then releases the key, so that the next one counts as a new press and moves
        // on to Orbit.
        Hold(Key.C);
        Assert.Equal(Zelvo_Camera.CameraMode.Bumper, camera.cameraMode);
        Hold();
        Hold(Key.C);
        Assert.Equal(Zelvo_Camera.CameraMode.Orbit, camera.cameraMode);
    }
}
