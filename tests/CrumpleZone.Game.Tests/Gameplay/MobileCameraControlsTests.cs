/*
 * Checks how a touch camera orbits, pans and pinches around its target. Tests feed pointer
 * positions frame by frame through the game loop and compare the camera's transform with a
 * position worked out by hand. The constructor puts the camera 10 units behind a target at the
 * origin and runs one frame with no button down, so each test starts with no drag under way. A
 * movement needs two frames, one to put the finger down and one to move it.
 */
using CrumpleZone.Game.Gameplay;

namespace CrumpleZone.Game.Tests.Gameplay;

/// <summary>
/// The touch camera fed the way the desktop feeds it: the left mouse button is one finger, with
/// Left Shift a second finger mirrors it about the screen centre, and the wheel is a pinch.
/// </summary>
public sealed class MobileCameraControlsTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The second finger is mirrored about this point, so it has to match the screen centre that
    /// the input uses.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;
    private readonly MobileCameraControls _controls;
    private readonly Transform _target;

    public MobileCameraControlsTests()
    {
        _loop = _test.Loop;
        _target = new SceneObject("Target").Transform;
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        _controls = camera.AddComponent<MobileCameraControls>();
        _controls.target = _target;
        Frame(Centre, false);
    }

    public void Dispose() => _test.Dispose();

    private Transform Camera => _controls.Transform;

    private void Frame(Vector2 mouse, bool left, bool shift = false, float wheel = 0f)
    {
        // Input is set inside the callback of the frame, so the positions and the button state
        // belong to that same frame.
        _loop.HostFrame(Dt, () =>
        {
            Input.SetMousePosition(mouse);
            Input.SetMouseButton(MouseButton.Left, left);
            Input.SetKey(Key.LeftShift, shift);
            // The wheel is an amount added for one frame, unlike the button and key states, which
            // are set anew on each call.
            if (wheel != 0f)
            {
                Input.AddMouseWheel(wheel);
            }
        });
    }

    [Fact]
    public void A_finger_moving_ten_pixels_right_orbits_five_degrees_and_pans_a_tenth_in_the_same_frame()
    {
        Frame(Centre, true);
        Frame(Centre + new Vector2(10f, 0f), true);

        // -5 degrees about the world up through the target, then -0.1 along the camera's own right.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -5f * MathF.PI / 180f);
        Vector3 orbited = Vector3.Transform(new Vector3(0f, 0f, -10f), turn);
        Vector3 right = Vector3.Transform(Vector3.UnitX, turn);
        Vector3 expected = orbited - (0.1f * right);
        Assert.True(Vector3.Distance(expected, Camera.Position) < 1e-4f, $"at {Camera.Position}, expected {expected}");
        Assert.True(Vector3.Dot(Camera.Forward, Vector3.Transform(Vector3.UnitZ, turn)) > 0.99999f);
    }

    [Fact]
    public void A_finger_moving_up_tilts_the_camera_about_its_right_axis_and_pulls_it_back()
    {
        Frame(Centre, true);
        // Screen y grows downwards, so subtracting 20 moves the finger up.
        Frame(Centre - new Vector2(0f, 20f), true);

        // Up the screen is +10 degrees about the right axis (the camera rises over the target), and
        // the pan of -0.2 along the camera's forward moves it away.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathF.PI / 180f);
        Vector3 orbited = Vector3.Transform(new Vector3(0f, 0f, -10f), tilt);
        Vector3 expected = orbited - (0.2f * Vector3.Transform(Vector3.UnitZ, tilt));
        Assert.True(Vector3.Distance(expected, Camera.Position) < 1e-4f, $"at {Camera.Position}, expected {expected}");
        // The tilt alone lifts the camera by 10 × sin 10°, about 1.74, so a tilt the wrong way
        // would put it below the target and fail.
        Assert.True(Camera.Position.Y > 1f);
    }

    [Fact]
    public void A_finger_already_down_when_the_controls_start_pans_but_does_not_orbit()
    {
        // The finger goes down while the controls are disabled, so they do not see the press that
        // would begin an orbit. The pan needs just the movement since the last frame, and so still
        // works.
        _controls.Enabled = false;
        Frame(Centre, true);
        _controls.Enabled = true;
        Frame(Centre + new Vector2(10f, 0f), true);

        Assert.True(Vector3.Distance(new Vector3(-0.1f, 0f, -10f), Camera.Position) < 1e-5f, $"at {Camera.Position}");
        Assert.True(Vector3.Dot(Camera.Forward, Vector3.UnitZ) > 0.99999f);
    }

    [Fact]
    public void Lifting_the_finger_ends_the_orbit()
    {
        // Press and release are both seen by the controls. The next press is hidden from them by
        // disabling, so an orbit could come only from a drag left over from the first press.
        Frame(Centre, true);
        Frame(Centre, false);
        _controls.Enabled = false;
        Frame(Centre + new Vector2(30f, 0f), true);
        _controls.Enabled = true;
        Frame(Centre + new Vector2(40f, 0f), true);

        // Only the pan of the last 10 pixels: no drag was under way.
        Assert.True(Vector3.Distance(new Vector3(-0.1f, 0f, -10f), Camera.Position) < 1e-5f, $"at {Camera.Position}");
    }

    [Theory]
    [InlineData(100f, 130f, 60f)]
    [InlineData(100f, 80f, -40f)]
    public void Two_fingers_spreading_move_the_camera_away_and_closing_move_it_in(float fromHalfSpread, float toHalfSpread, float awayFromTarget)
    {
        Frame(Centre + new Vector2(fromHalfSpread, 0f), true, shift: true);
        Vector3 before = Camera.Position;
        Frame(Centre + new Vector2(toHalfSpread, 0f), true, shift: true);

        Assert.Equal(before.Z - awayFromTarget, Camera.Position.Z, 3);
        // Both fingers move by equal amounts in opposite directions, which must not shift the
        // camera sideways.
        Assert.Equal(0f, Camera.Position.X, 4);
    }

    [Fact]
    public void Two_fingers_of_a_touch_screen_spreading_from_200_to_260_pixels_back_the_camera_off_60_units()
    {
        void Fingers(float a, float b)
        {
            _loop.HostFrame(Dt, () =>
            {
                // The ids stay the same in both frames, which makes these two moving fingers and
                // not four separate touches.
                Input.FeedTouch(11, new Vector2(a, 300f));
                Input.FeedTouch(12, new Vector2(b, 300f));
            });
        }

        Fingers(500f, 700f);
        Fingers(470f, 730f);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -70f), Camera.Position) < 1e-3f, $"at {Camera.Position}");
    }

    [Fact]
    public void The_wheel_is_a_pinch_wheel_up_spreads_the_fingers_and_backs_the_camera_off()
    {
        Frame(Centre, false, wheel: 1f);
        // The wheel turns in the first frame only. Two more frames give the pinch it stands for
        // time to play out.
        Frame(Centre, false);
        Frame(Centre, false);

        Assert.True(Camera.Position.Z < -10f - 1f, $"at {Camera.Position}");
    }

    [Fact]
    public void A_camera_standing_on_its_target_does_not_move_on_a_pinch()
    {
        // With no distance to the target there is no direction to move along, and normalising a
        // zero vector would give NaN. The same spread moves a camera elsewhere by 60 units.
        Camera.Position = _target.Position;
        Frame(Centre + new Vector2(100f, 0f), true, shift: true);
        Frame(Centre + new Vector2(130f, 0f), true, shift: true);

        Assert.Equal(Vector3.Zero, Camera.Position);
    }

    [Fact]
    public void Without_a_target_a_drag_only_pans()
    {
        // With no target there is nothing to orbit, but the pan of 10 pixels × 0.01 remains.
        _controls.target = null;
        Frame(Centre, true);
        Frame(Centre + new Vector2(10f, 0f), true);

        Assert.True(Vector3.Distance(new Vector3(-0.1f, 0f, -10f), Camera.Position) < 1e-5f, $"at {Camera.Position}");
    }

    private static void Button()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        // The 300 by 300 area has to contain the points that both button tests drag through, from
        // 50 to 130 across.
        button.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300f, 300f));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
    }

    [Fact]
    public void A_drag_that_starts_and_stays_on_a_button_moves_nothing()
    {
        Button();
        // One frame of hovering comes first, so that the event system already knows the pointer is
        // over the button when the press arrives.
        Frame(new Vector2(50f, 50f), false);
        Assert.True(EventSystem.PointerIsOverUI);

        Frame(new Vector2(50f, 50f), true);
        Frame(new Vector2(90f, 80f), true);
        Frame(new Vector2(130f, 110f), true);

        Assert.Equal(new Vector3(0f, 0f, -10f), Camera.Position);
        Assert.Equal(Quaternion.Identity, Camera.Rotation);
    }

    [Fact]
    public void A_touch_screen_finger_on_a_button_moves_nothing_though_the_mouse_is_elsewhere()
    {
        Button();
        // Keeps the mouse off the button, so a check of the mouse position alone would let the
        // finger move the camera.
        Frame(new Vector2(900f, 600f), false);
        foreach (var x in new[] { 50f, 90f, 130f })
        {
            _loop.HostFrame(Dt, () => Input.FeedTouch(4, new Vector2(x, 60f)));
        }

        Assert.Equal(new Vector3(0f, 0f, -10f), Camera.Position);
    }
}
