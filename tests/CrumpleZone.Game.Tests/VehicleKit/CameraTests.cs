/*
 * Runs the crash lab scene under a test host, feeds it simulated keys, mouse and gamepad, and
 * checks where the vehicle camera ends up against the car and the walls. Most tests go through
 * Frames, which sets the input for each frame, runs it and then calls an optional probe, so a
 * condition can be checked on every frame and not just at the end. Player, Rig and View are looked
 * up on each use, so they follow whichever car and camera are active. The mouse position carries
 * over from one Frames call to the next.
 */
using CrumpleZone.Game;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>The vehicle camera in the crash lab: the orbit in the player's hand, clear sight lines, the bumper view, the shake and the free camera.</summary>
public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Frame counts in the tests read as time at this rate: 60 frames are one second.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly SceneTestHost _host = new();
    private readonly GameLoop _loop;
    /// <summary>
    /// Kept between calls because the overlap check runs after every frame of long drives; each
    /// check clears it first.
    /// </summary>
    private readonly List<Collider> _overlaps = new();
    /// <summary>
    /// Drags add to this running position and nothing resets it, so a new drag starts where the
    /// last one ended.
    /// </summary>
    private Vector2 _mouse = new(640f, 360f);

    // The first frames already feed the mouse where the tests' drags start.
    public CameraTests()
    {
        _loop = _host.Loop;
        _loop.LoadSceneNow(CrashLabScene.BuildIndex);
        Frames(30);
    }

    public void Dispose() => _host.Dispose();

    private Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    private Zelvo_Camera Rig => Zelvo_SceneManager.Instance.activePlayerCamera!;

    private Transform View => Camera.Main!.Transform;

    /// <summary>Runs frames with <paramref name="held"/> keys down; <paramref name="drag"/> moves the mouse by that much a frame with the left button held.</summary>
    private void Frames(int count, Key[]? held = null, Vector2? drag = null, float wheel = 0f, Action? everyFrame = null)
    {
        for (int i = 0; i < count; i++)
        {
            _loop.HostFrame(Dt, () =>
            {
                // Every key is written on each frame, down or up, so whatever an earlier call held
                // is released by the next call that leaves it out. A tap is therefore one call
                // with the key and another without it.
                foreach (var key in Enum.GetValues<Key>())
                {
                    Input.SetKey(key, held is not null && Array.IndexOf(held, key) >= 0);
                }

                // A null drag lets the button go and leaves the mouse still, whereas a zero drag
                // would hold the button without moving.
                Input.SetMouseButton(0, drag is not null);
                if (drag is { } d)
                {
                    _mouse += d;
                }

                Input.SetMousePosition(_mouse);
                Input.AddMouseWheel(wheel);
            });
            // The probe runs after the frame, so it sees the pose the camera finished on.
            everyFrame?.Invoke();
        }
    }

    /// <summary>
    /// In the car's own frame X is to the side, Y up and Z ahead, so a view that keeps its place
    /// beside a moving car keeps the same value here.
    /// </summary>
    private Vector3 ViewInCar => Player.Transform.InverseTransformPoint(View.Position);

    private void AssertViewInTheOpen(string when)
    {
        _overlaps.Clear();
        PhysicsQueries.OverlapSphere(View.Position, 0.05f, _overlaps, LayerMask.All);
        // Triggers and wheel colliders may overlap the view; touching anything else within 5 cm
        // fails on the spot, with the phase of the drive in the message.
        foreach (var c in _overlaps)
        {
            Assert.True(c.IsTrigger || c is WheelCollider, $"{when}: the camera at {View.Position} is inside {c.SceneObject.Name}");
        }
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(45f)]
    public void The_chase_view_follows_a_driven_car_evenly_at_any_frame_rate(float fps)
    {
        // Frames is tied to Dt, so this test steps the host itself to vary the frame rate.
        float dt = 1f / fps;
        void Drive(int frames, Action? after = null)
        {
            for (int i = 0; i < frames; i++)
            {
                _loop.HostFrame(dt, () => Input.SetKey(Key.W, true));
                after?.Invoke();
            }
        }

        // The run-up lasts 1.5 s at either rate: 90 frames at 60 fps, and 67 at 45 fps, where 67.5
        // is cut down.
        Drive((int)(1.5f * fps));
        var places = new List<Vector3>();
        Drive(20, () => places.Add(View.Position));

        // Physics steps at 50 Hz, so the car's real pose jumps by whole steps; the view rides the
        // pose it is drawn at, and moves by as much every frame as the frame before, near enough.
        var moves = places.Zip(places.Skip(1), Vector3.Distance).ToList();
        // A view that never moved would pass the evenness check below, so the car must be seen to
        // move first.
        Assert.True(moves.Average() > 0.02f, "the car should be moving");
        for (int i = 1; i < moves.Count; i++)
        {
            // Neighbouring moves may differ by a tenth of the mean. A view tied to the raw physics
            // pose would fail: at 60 fps ten frames a second have no 50 Hz step and would move
            // nothing, and at 45 fps five a second have two steps.
            Assert.True(MathF.Abs(moves[i] - moves[i - 1]) <= 0.1f * moves.Average(), $"moves of {string.Join(", ", moves.Select(m => m.ToString("0.000")))} m at {fps} fps");
        }
    }

    /// <summary>
    /// Folds the difference into -180 to 180 degrees so that a turn across the wrap reads
    /// correctly: from 350 to 80 is -270, which becomes 90, and from 10 to 350 is 340, which
    /// becomes -20.
    /// </summary>
    private static float Turned(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    [Fact]
    public void The_orbit_starts_on_the_cars_front_quarter_away_from_the_chase_view_and_holds_its_angle_with_no_input()
    {
        Frames(2);
        Vector3 chase = ViewInCar;
        Rig.SetMode(Zelvo_Camera.CameraMode.Orbit);
        Frames(2);
        Vector3 start = ViewInCar;
        Assert.True(start.Z > 2f && MathF.Abs(start.X) > 2f, $"the orbit starts at {start} in the car's frame");
        Assert.True(Vector3.Distance(chase, start) > 8f, $"chase at {chase}, orbit at {start}");

        Frames(180);

        Assert.True(Vector3.Distance(start, ViewInCar) < 0.01f, $"moved from {start} to {ViewInCar} with no input");
    }

    [Fact]
    public void A_mouse_drag_turns_the_orbit_the_wheel_zooms_it_and_it_stays_where_it_was_left()
    {
        Rig.SetMode(Zelvo_Camera.CameraMode.Orbit);
        Frames(2);
        // Both distances are taken to the same point 1 m above the car's origin, so the difference
        // between them comes from the zoom.
        float distance = Vector3.Distance(View.Position, Player.Transform.Position + Vector3.UnitY);
        float startYaw = Rig.OrbitAngles.X;
        Vector3 start = ViewInCar;

        Frames(30, drag: new Vector2(12f, 0f));
        Vector2 turned = Rig.OrbitAngles;
        // Thirty frames of 12 pixels are 360 pixels, expected to turn the view about a quarter
        // circle, or a quarter of a degree a pixel.
        Assert.InRange(Turned(startYaw, turned.X), 80f, 100f);

        Frames(5, wheel: 1f);
        float zoomed = Vector3.Distance(View.Position, Player.Transform.Position + Vector3.UnitY);
        Assert.True(zoomed < distance - 2f, $"distance {distance} -> {zoomed}");

        Vector3 left = ViewInCar;
        Frames(120);
        // Exact equality is meant: two seconds without input must not let the angles drift at all.
        Assert.Equal(turned, Rig.OrbitAngles);
        Assert.True(Vector3.Distance(left, ViewInCar) < 0.01f);

        // Turned a quarter round past the nose, the view looks at the car from its other front quarter.
        Assert.True(left.Z > 0f && MathF.Sign(left.X) != MathF.Sign(start.X), $"view at {left} in the car's frame, from {start}");
    }

    /// <summary>
    /// Yields an index for each design in the lab's list, so a design added there is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<int> LabDesigns()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CrumpleZone.Game.Scenes.Components.CrashLabControls.Designs.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    /// <summary>The nearest any drawn part of <paramref name="car"/> comes to the view, metres.</summary>
    private float NearestOf(Zelvo_CarController car)
    {
        Vector3 eye = View.Position;
        float best = float.MaxValue;
        // Parts that are switched off are skipped, since they are not drawn and the view may pass
        // through them.
        foreach (var filter in car.GetComponentsInChildren<MeshFilter>(false))
        {
            if (filter.SharedMesh is not { } mesh || !filter.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var toWorld = filter.Transform.LocalToWorldMatrix;
            // Mesh vertices are in the part's own space, so each goes through the part's world
            // matrix before it is measured. The distance is to vertices, not to the faces between
            // them.
            foreach (var v in mesh.VerticesSpan)
            {
                best = MathF.Min(best, Vector3.Distance(Vector3.Transform(v, toWorld), eye));
            }
        }

        return best;
    }

    /// <summary>
    /// Zoomed all the way in and turned all the way round, low and high, the orbit stays farther
    /// from every drawn part of the car than the near plane reaches (0.46 m to its corners at 16:9),
    /// so no view cuts into the body, on the long pickup as on the hatchback.
    /// </summary>
    [Theory]
    [MemberData(nameof(LabDesigns))]
    public void Zoomed_right_in_the_orbit_stays_clear_of_the_cars_body_all_the_way_round(int design)
    {
        // N steps to the next design, so index 0 presses nothing and keeps the car the lab starts
        // with. The two frames without the key let the next press count as a new one.
        for (int i = 0; i < design; i++)
        {
            Frames(1, [Key.N]);
            Frames(2);
        }

        Frames(30);
        Rig.SetMode(Zelvo_Camera.CameraMode.Orbit);
        // A hundred wheel notches are meant to overrun the zoom range; the equality below confirms
        // that the distance came to rest on its minimum.
        Frames(10, wheel: 10f);
        Assert.Equal(Rig.orbitMinDistance, Rig.orbitDistance);
        float nearest = float.MaxValue;
        // The three drags add up to -400, then +120 and +120 pixels, which gives three heights to
        // circle at.
        foreach (float pitchDrag in new[] { -40f, 12f, 12f })
        {
            Frames(10, drag: new Vector2(0f, pitchDrag));
            // Sixty frames of 24 pixels are 1440, a full circle at the quarter degree a pixel that
            // the drag test expects. The nearest approach is kept over all three circles.
            Frames(60, drag: new Vector2(24f, 0f), everyFrame: () => nearest = MathF.Min(nearest, NearestOf(Player)));
        }

        Assert.True(nearest > 0.5f, $"{Player.SceneObject.Name}: the orbit came within {nearest:F2} m of the body");
    }

    [Fact]
    public void C_names_each_camera_mode_on_the_hud_for_a_moment()
    {
        var hud = Zelvo_UIManager.Instance!;
        Assert.Null(hud.NoticeShown);
        // This is the order in which C steps on from the chase view, ending back where it began.
        foreach (var mode in new[] { Zelvo_Camera.CameraMode.Bumper, Zelvo_Camera.CameraMode.Orbit, Zelvo_Camera.CameraMode.Top, Zelvo_Camera.CameraMode.Free, Zelvo_Camera.CameraMode.Chase })
        {
            // C is down for two frames but the mode may move on only once, so the press counts and
            // not the hold.
            Frames(2, [Key.C]);
            Frames(1);
            Assert.Equal(mode, Rig.cameraMode);
            Assert.Equal(Zelvo_Camera.ModeName(mode), hud.NoticeShown);
        }

        Assert.Equal("Orbit camera: drag to turn, wheel to zoom", Zelvo_Camera.ModeName(Zelvo_Camera.CameraMode.Orbit));
        // Two seconds is the longest the last notice may linger.
        Frames(2 * 60);
        Assert.Null(hud.NoticeShown);
    }

    [Fact]
    public void On_a_gamepad_the_right_stick_turns_the_orbit_and_the_triggers_zoom_it_while_the_handbrake_is_held()
    {
        Rig.SetMode(Zelvo_Camera.CameraMode.Orbit);
        Input.SetGamepadConnected(0, true);
        float distance = Rig.orbitDistance;
        float startYaw = Rig.OrbitAngles.X;
        void Pad(float stickX, float rightTrigger, bool handbrake)
        {
            _loop.HostFrame(Dt, () =>
            {
                Input.SetGamepadAxis(0, GamepadAxis.RightStickX, stickX);
                Input.SetGamepadAxis(0, GamepadAxis.RightTrigger, rightTrigger);
                Input.SetGamepadButton(0, GamepadButton.South, handbrake);
            });
        }

        for (int i = 0; i < 30; i++)
        {
            Pad(1f, 0f, false);
        }

        // Half a second of full stick should turn about 60 degrees, so roughly 120 degrees a
        // second.
        Assert.InRange(Turned(startYaw, Rig.OrbitAngles.X), 50f, 70f);
        Assert.Equal(distance, Rig.orbitDistance);

        Vector3 car = Player.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            // The stick is centred and the handbrake held while the trigger is pulled, so the
            // trigger has to zoom the view without driving the car away.
            Pad(0f, 1f, true);
        }

        Assert.True(Rig.orbitDistance < distance - 2f, $"distance {distance} -> {Rig.orbitDistance}");
        Assert.True(Vector3.Distance(car, Player.Transform.Position) < 0.1f, "the car drove off while the view zoomed");
    }

    [Theory]
    [InlineData(Zelvo_Camera.CameraMode.Chase)]
    [InlineData(Zelvo_Camera.CameraMode.Bumper)]
    [InlineData(Zelvo_Camera.CameraMode.Orbit)]
    [InlineData(Zelvo_Camera.CameraMode.Top)]
    public void Through_a_crash_and_a_reverse_into_the_wall_the_camera_is_never_inside_anything(Zelvo_Camera.CameraMode mode)
    {
        Rig.SetMode(mode);
        if (mode == Zelvo_Camera.CameraMode.Orbit)
        {
            // Low and in front of the car: the view that ends up between the car and the wall.
            Frames(30, drag: new Vector2(24f, -2f));
        }

        Frames(8 * 60, [Key.W], everyFrame: () => AssertViewInTheOpen("driving at the wall"));
        Frames(60, everyFrame: () => AssertViewInTheOpen("standing at the wall"));

        // Turned round with the tail to the wall, and backed into it.
        var wall = SceneObject.Find("Crash Wall")!.GetComponent<BoxCollider>()!;
        // The car is put 6 m short of the wall, facing almost straight away from it, so that S
        // backs it towards the wall with the camera's side leading.
        Player.Teleport(new Vector3(1f, 0.05f, wall.Bounds.Min.Z - 6f), Mathx.Euler(0f, 170f, 0f));
        Frames(3 * 60, [Key.S], everyFrame: () => AssertViewInTheOpen("reversing into the wall"));
        // From 6 m off it must come within 4 m, or the reversing frames would have tested the view
        // in open space.
        Assert.True(Player.Transform.Position.Z > wall.Bounds.Min.Z - 4f, $"the car did not back up to the wall: {Player.Transform.Position}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_bumper_view_sits_ahead_of_the_cars_own_lamps_and_looks_ahead(int design)
    {
        for (int i = 0; i < design; i++)
        {
            Frames(1, [Key.N]);
            Frames(2);
        }

        Rig.SetMode(Zelvo_Camera.CameraMode.Bumper);
        Frames(30);
        var car = Player.Transform;
        Vector3 view = ViewInCar;
        int front = 0;
        foreach (var lamp in Player.Lights!.lights)
        {
            Vector3 lampAt = car.InverseTransformPoint(lamp!.Transform.Position);
            // Lamps behind the car's origin are left out, as the view is bound to be ahead of
            // them.
            if (lampAt.Z > 0f)
            {
                front++;
                Assert.True(view.Z > lampAt.Z + 0.1f, $"view at {view}, {lamp.SceneObject.Name} at {lampAt}");
            }
        }

        // With no front lamps found the loop would have checked nothing, so at least two must have
        // been counted.
        Assert.True(front >= 2, $"{front} lamps at the front");
        Assert.True(view.Y < 1.2f, $"the view is {view.Y} m up, not on the bumper");
        // A dot product of 0.99 allows about 8 degrees between the view and the car's heading.
        Assert.True(Vector3.Dot(View.Forward, car.Forward) > 0.99f);
    }

    [Theory]
    [InlineData(Zelvo_Camera.CameraMode.Bumper)]
    [InlineData(Zelvo_Camera.CameraMode.Orbit)]
    [InlineData(Zelvo_Camera.CameraMode.Top)]
    [InlineData(Zelvo_Camera.CameraMode.Free)]
    public void A_frame_of_every_view_allocates_nothing_once_warm(Zelvo_Camera.CameraMode mode)
    {
        // Circling keeps the car off the wall, so the frames hold no crash.
        Rig.SetMode(mode);
        Frames(120, [Key.W, Key.A], drag: new Vector2(3f, 1f));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // The loop is stepped directly because Frames itself allocates, through its closure
            // and the list of keys, and that would drown the camera's own figure.
            _loop.Frame(Dt);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // This is under 4 bytes a frame, so even one small object made on each frame would fail.
        Assert.True(allocated < 1024, $"{allocated} bytes over 300 frames");
    }

    [Fact]
    public void A_hit_shakes_the_camera_in_proportion_to_its_size_and_the_shake_dies_away()
    {
        var rig = Rig;
        rig.AddImpact(0.2f);
        // An impact of 0.2 must add nothing, so light scrapes leave the view steady.
        Assert.Equal(0f, rig.shakeAmount);
        rig.AddImpact(3f);
        float small = rig.shakeAmount;
        // The shake is cleared between hits so that each is measured from zero. The second is
        // three times the first, and its shake must be over 2.5 times as large.
        rig.shakeAmount = 0f;
        rig.AddImpact(9f);
        Assert.True(rig.shakeAmount > 2.5f * small && small > 0f, $"{small} then {rig.shakeAmount}");
        rig.shakeAmount = 0f;

        // The crash itself shakes the chase camera, briefly.
        float most = 0f;
        Frames(8 * 60, [Key.W], everyFrame: () => most = MathF.Max(most, rig.shakeAmount));
        Assert.True(most > 0.05f, $"largest shake {most} m");
        // After the crash, 1.5 s without keys must bring the shake below 2 mm.
        Frames(90);
        Assert.True(rig.shakeAmount < 0.002f, $"still shaking {rig.shakeAmount} m");
    }

    [Fact]
    public void The_free_camera_flies_on_the_keys_while_the_car_waits_and_stops_at_a_wall()
    {
        var rig = Rig;
        // Four changes from the chase view pass the bumper, orbit and top views and land on the
        // free camera.
        for (int i = 0; i < 4; i++)
        {
            rig.ChangeCamera();
        }

        Assert.Equal(Zelvo_Camera.CameraMode.Free, rig.cameraMode);
        Frames(2);
        Vector3 car = Player.Transform.Position;
        Vector3 start = View.Position;

        Frames(60, [Key.W]);
        Assert.True(Vector3.Distance(start, View.Position) > 3f, "the free camera did not fly");
        // W is also the car's throttle key, so a still car shows the key went to the camera alone.
        Assert.True(Vector3.Distance(car, Player.Transform.Position) < 0.05f, "the car drove while the camera flew");

        // Straight on at the wall: it stops on the near side.
        var wall = SceneObject.Find("Crash Wall")!.GetComponent<BoxCollider>()!;
        Frames(12 * 60, [Key.W, Key.LeftShift], everyFrame: () => AssertViewInTheOpen("flying"));
        Assert.True(View.Position.Z < wall.Bounds.Min.Z, $"the camera at {View.Position} passed the wall");

        // One more change leaves the free camera for the chase view, and the same W key must now
        // drive the car again.
        rig.ChangeCamera();
        Frames(60, [Key.W]);
        Assert.True(Player.canControl);
        Assert.True(Player.Transform.Position.Z > car.Z + 0.5f, "the car got no control back");
    }
}
