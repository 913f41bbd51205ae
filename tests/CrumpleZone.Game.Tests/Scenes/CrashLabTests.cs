using CrumpleZone.Game;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

public sealed class CrashLabTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly SceneTestHost _host = new(CrashLabScene.BuildIndex);
    private readonly GameLoop _loop;

    public CrashLabTests()
    {
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    private Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    /// <summary>Runs frames the way the host does, with <paramref name="held"/> keys down throughout.</summary>
    private void Frames(int count, params Key[] held) => _host.Frames(count, held);

    [Fact]
    public void The_player_car_starts_on_the_ground_facing_the_wall_forty_metres_ahead()
    {
        Frames(60);
        var car = Player;
        var wall = SceneObject.Find("Crash Wall")!.GetComponent<BoxCollider>()!;

        Assert.True(car.Transform.Position.Y is > -0.1f and < 0.2f, $"height {car.Transform.Position.Y}");
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.Equal(CrashLabScene.WallDistance, wall.Bounds.Min.Z - car.Transform.Position.Z, 0.2f);
        Assert.True(wall.Bounds.Min.X < -5f && wall.Bounds.Max.X > 5f);
    }

    [Fact]
    public void Holding_W_drives_the_car_into_the_wall_and_the_collision_reaches_the_hub()
    {
        int hits = 0;
        void Count(Zelvo_CarController v, Collision c)
        {
            if (c.SceneObject?.Name == "Crash Wall")
            {
                hits++;
            }
        }

        Zelvo_Events.OnZelvoCollision += Count;
        try
        {
            for (int i = 0; i < 20 * 60 && hits == 0; i++)
            {
                Frames(1, Key.W);
            }
        }
        finally
        {
            Zelvo_Events.OnZelvoCollision -= Count;
        }

        Assert.True(hits > 0, "no collision with the wall in 20 s");
        Assert.True(Player.Transform.Position.Z > CrashLabScene.WallDistance - 5f);
    }

    [Fact]
    public void Each_press_of_C_moves_the_camera_on_by_one_mode()
    {
        var camera = Zelvo_SceneManager.Instance.activePlayerCamera!;
        Assert.Equal(Zelvo_Camera.CameraMode.Chase, camera.cameraMode);
        Zelvo_Camera.CameraMode[] expected = [Zelvo_Camera.CameraMode.Bumper, Zelvo_Camera.CameraMode.Orbit, Zelvo_Camera.CameraMode.Top, Zelvo_Camera.CameraMode.Free, Zelvo_Camera.CameraMode.Chase];

        foreach (var mode in expected)
        {
            Frames(3, Key.C);
            Frames(3);
            Assert.Equal(mode, camera.cameraMode);
        }

        Frames(10, Key.W, Key.D);
        Assert.Equal(Zelvo_Camera.CameraMode.Chase, camera.cameraMode);
    }

    [Fact]
    public void N_swaps_the_player_car_for_the_next_design_at_the_start()
    {
        var first = Player;
        Frames(30, Key.W);

        Frames(1, Key.N);
        Frames(2);

        Assert.False(first.IsAlive);
        var second = Player;
        Assert.NotSame(first, second);
        Assert.True(Vector3.Distance(second.Transform.Position, CrashLabScene.SpawnPosition) < 0.5f);
        Assert.True(Log.Contains("Crash lab: driving " + CrashLabControls.Designs[1].Name));
    }

    [Fact]
    public void B_tows_the_car_into_the_wall_at_56_kmh_and_shows_the_crash_report_until_N()
    {
        var lab = _loop.FindFirst<CrashLabControls>()!;
        Frames(1, Key.N);
        Frames(2);
        Frames(1, CrashLabControls.CrashTestKey);
        var test = _loop.FindFirst<CrashTest>()!;
        for (int i = 0; i < 60 * 10 && !test.Done; i++)
        {
            Frames(1);
        }

        var report = test.report;
        Assert.True(report is not null, test.failure);
        Assert.Equal(CrashLabControls.Designs[1].Name, report.design);
        Assert.Equal(56f, report.impactKmh, 1f);
        Assert.True(report.crushMeanMiddle > 0f);
        Assert.Same(test.car, Player);
        Assert.Equal(1, lab.designIndex);
        var text = SceneObject.Find("Crash Report Text")!.GetComponent<Label>()!;
        Assert.StartsWith("CRASH TEST  " + report.design + "  56 km/h", text.Text, StringComparison.Ordinal);
        Assert.True(text.SceneObject.ActiveInHierarchy);

        // The car drives again after the test, and the next car takes the report away.
        Assert.False(Player.Inputs!.overridePlayerInputs);
        Frames(1, Key.N);
        Frames(2);
        Assert.False(text.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_hud_shows_the_player_cars_speed_and_gear_and_the_help_line()
    {
        Frames(120, Key.W);
        var hud = Zelvo_UIManager.Instance!;
        int shown = int.Parse(hud.speedText!.Text, System.Globalization.CultureInfo.InvariantCulture);

        Assert.InRange(shown, MathF.Abs(Player.speed) - 2f, MathF.Abs(Player.speed) + 2f);
        Assert.True(shown > 5);
        Assert.Equal(Player.Gearbox!.GearLabel, hud.gearText!.Text);
        Assert.Equal(CrashLabScene.HelpLine, hud.helpText!.Text);
        Assert.False(hud.fuelBarObject!.ActiveSelf);
    }

    [Fact]
    public void A_frame_of_driving_with_the_chase_camera_and_the_hud_allocates_nothing_once_warm()
    {
        // Circling keeps the car off the wall, so it is still driving when the frames are counted.
        Frames(120, Key.W, Key.A);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            _loop.Frame(Dt);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Zelvo_UIManager.Instance!.speedText!.Text != "0", $"shown {Zelvo_UIManager.Instance.speedText.Text}, speed {Player.speed}, at {Player.Transform.Position}, engine {Player.EngineRunning}, control {Player.canControl}, throttle {Player.throttleInput_V}");
        Assert.True(allocated < 1024, $"{allocated} bytes over 300 frames");
    }

    [Theory]
    [InlineData(0, 60f)]
    [InlineData(0, 150f)]
    [InlineData(3, 150f)]
    public void A_car_flung_at_the_wall_stays_on_its_near_side(int design, float metresPerSecond)
    {
        for (int i = 0; i < design; i++)
        {
            Frames(1, Key.N);
            Frames(2);
        }

        var car = Player;
        car.Teleport(new Vector3(0f, 0.3f, CrashLabScene.WallDistance - 8f), Quaternion.Identity);
        Frames(1);
        car.Rigid!.Velocity = new Vector3(0f, 0f, metresPerSecond);
        Frames(60);

        var wall = SceneObject.Find("Crash Wall")!.GetComponent<BoxCollider>()!;
        Assert.True(car.Transform.Position.Z < wall.Bounds.Min.Z, $"car at {car.Transform.Position}");
    }

    [Fact]
    public void The_chase_camera_keeps_its_distance_on_open_ground_and_stays_on_the_cars_side_of_a_wall()
    {
        var camera = Camera.Main!.Transform;
        var car = Player;
        Frames(30);
        Assert.Equal(new Vector2(6.5f, 2.2f).Length(), Vector3.Distance(camera.Position, car.Transform.Position), 0.3f);

        // Backed up to the wall, the camera's spot behind the car lies inside and past it.
        var wall = SceneObject.Find("Crash Wall")!.GetComponent<BoxCollider>()!;
        car.Teleport(new Vector3(0f, 0.05f, wall.Bounds.Min.Z - 3f), Mathx.Euler(0f, 180f, 0f));
        Frames(60);

        Assert.True(camera.Position.Z < wall.Bounds.Min.Z, $"camera at {camera.Position}, car at {car.Transform.Position}");
        Assert.True(camera.Position.Z > car.Transform.Position.Z, "the camera is still behind the car");
    }

    /// <summary>Drives the design at <paramref name="design"/> into the wall at full throttle and lets it settle.</summary>
    private Zelvo_CarController CrashDesign(int design)
    {
        for (int i = 0; i < design; i++)
        {
            Frames(1, Key.N);
            Frames(2);
        }

        var car = Player;
        Frames(8 * 60, Key.W);
        Frames(60);
        Settle();
        return car;
    }

    /// <summary>
    /// Runs frames, a little apart in real time, until no car has a damage pass pending or under
    /// way: the passes run on worker tasks that take real time, while the test's frames take almost
    /// none, so on a busy machine a fixed frame count can end before the workers do. A pass clears
    /// its pending flag when it starts, so the flags alone do not show one that is still running.
    /// </summary>
    private void Settle()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(1) && (_loop.FindAll<Zelvo_Damage>().Any(d => d.deformingNow || d.repairNow || d.PassesUnderWay) || !DamageSettling.Landed(Player.Damage!)))
        {
            Thread.Sleep(2);
            Frames(1);
        }
    }

    private static float LargestDent(Zelvo_Damage damage, out Vector3 where)
    {
        float largest = 0f;
        where = Vector3.Zero;
        for (int m = 0; m < damage.meshFilters.Length; m++)
        {
            var filter = damage.meshFilters[m]!;
            var undamaged = damage.originalMeshData![m].meshVerts;
            var now = filter.Mesh.VerticesSpan;
            for (int k = 0; k < now.Length; k++)
            {
                float d = Vector3.Distance(undamaged[k], now[k]);
                if (d > largest)
                {
                    largest = d;
                    where = filter.Transform.TransformPoint(undamaged[k]);
                }
            }
        }

        return largest;
    }

    // The knock a part takes comes from the impulse of the first contact, which depends on where in
    // a physics step the car reaches the wall. Design 1's front parts end between 43 and 74 of 100
    // strength depending on that (loose at 60), so for it the test asks only for a knock.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void A_full_throttle_crash_dents_the_front_bends_a_front_wheel_breaks_the_headlamps_and_loosens_a_front_part(int design, bool frontPartComesLoose)
    {
        var car = CrashDesign(design);
        var damage = car.Damage!;

        float dent = LargestDent(damage, out var where);
        Assert.True(dent > 0.1f, $"largest dent {dent} m");
        Assert.True(car.Transform.InverseTransformPoint(where).Z > 1f, $"dent at {car.Transform.InverseTransformPoint(where)}, not at the front");

        float bend = 0f;
        for (int w = 0; w < 2; w++)
        {
            bend = MathF.Max(bend, Vector3.Distance(damage.damagedWheelData![w].wheelPosition, damage.originalWheelData![w].wheelPosition));
        }

        bool torn = damage.wheels.Take(2).Any(w => !w!.WheelCollider!.Enabled);
        Assert.True(torn || bend > 0.05f, $"front wheels moved {bend} m");

        var lamps = damage.lights.Where(l => l!.role == Zelvo_Light.LightRole.LowBeam).ToList();
        Assert.All(lamps, l => Assert.True(l!.broken, l.SceneObject.Name + " is whole"));
        if (damage.parts.Length > 0)
        {
            var front = damage.parts.Where(p => p!.SceneObject.Name is "FrontBumper" or "Bonnet").ToList();
            Assert.Contains(front, p => frontPartComesLoose ? p!.loose : p!.strength < 100f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void Repair_after_a_crash_finishes_with_the_car_whole_again(int design)
    {
        var car = CrashDesign(design);
        var damage = car.Damage!;
        Assert.False(damage.repaired);

        CrashLabControls.RepairAll();
        Frames(120);
        Settle();

        Assert.False(damage.repairNow);
        Assert.True(damage.repaired);
        Assert.Equal(0f, LargestDent(damage, out _), 1e-4f);
        for (int w = 0; w < damage.wheels.Length; w++)
        {
            Assert.True(damage.wheels[w]!.WheelCollider!.Enabled);
            // Repair lands on current + (undamaged - current): the undamaged place within float
            // rounding, which depends on where the crash left the wheel.
            float off = Vector3.Distance(damage.originalWheelData![w].wheelPosition, damage.damagedWheelData![w].wheelPosition);
            Assert.True(off < 1e-5f, $"wheel {w} is {off} m from its undamaged place");
        }

        Assert.All(damage.lights, l => Assert.False(l!.broken, l.SceneObject.Name));
        Assert.All(damage.parts, p => Assert.False(p!.loose, p.SceneObject.Name));

        // Parts fixed back on are shell again: their loose-part boxes are off and none of them
        // sits in the car as something apart from it.
        Assert.All(damage.parts, p => Assert.All(p!.colliders, c => Assert.True(!c!.Enabled || c.AttachedBody == car.Rigid, p.SceneObject.Name)));

        // Backing away over open ground after the repair is no new crash.
        float stood = car.Transform.Position.Z;
        Frames(120, Key.S);
        Assert.True(damage.repaired, "damaged again while reversing");
        Assert.True(car.Transform.Position.Z < stood - 1f, $"the car did not back away from {stood}: {car.Transform.Position}");
    }

    [Fact]
    public void The_night_key_darkens_sun_sky_and_ambient_and_the_day_comes_back_on_the_next_press_and_when_the_lab_closes()
    {
        var sun = SceneObject.Find("Sun")!.GetComponent<Light>()!;
        var day = (RenderSettings.AmbientColor, RenderSettings.SkyTopColor, RenderSettings.SkyBottomColor, sun.Intensity);

        Frames(2, CrashLabControls.NightKey);
        Frames(1);
        Assert.True(sun.Intensity < day.Item4 * 0.1f);
        Assert.True(RenderSettings.AmbientColor.R < day.Item1.R * 0.25f);
        Assert.True(RenderSettings.SkyTopColor.B < day.Item2.B * 0.25f);

        Frames(2, CrashLabControls.NightKey);
        Frames(1);
        Assert.Equal(day, (RenderSettings.AmbientColor, RenderSettings.SkyTopColor, RenderSettings.SkyBottomColor, sun.Intensity));

        Frames(2, CrashLabControls.NightKey);
        _loop.LoadSceneNow(CrashLabScene.BuildIndex);
        Frames(2);
        Assert.Equal((day.Item1, day.Item2, day.Item3), (RenderSettings.AmbientColor, RenderSettings.SkyTopColor, RenderSettings.SkyBottomColor));
    }

    [Fact]
    public void The_next_design_takes_the_parts_that_fell_off_the_last_car_away_with_it()
    {
        // A crash at 130 km/h: the full-throttle run to the wall (near 65 km/h) only loosens parts
        // on most runs since the car bounces back from the wall.
        for (int i = 0; i < 4; i++)
        {
            Frames(1, Key.N);
            Frames(2);
        }

        var car = Player;
        car.Teleport(new Vector3(0f, 0.05f, CrashLabScene.WallDistance - 8f), Quaternion.Identity);
        Frames(1);
        car.Rigid!.Velocity = new Vector3(0f, 0f, 36f);
        Frames(120);
        var fallen = car.Damage!.parts.Where(p => p!.detached).ToList();
        Assert.NotEmpty(fallen);

        Frames(1, Key.N);
        Frames(2);

        Assert.All(fallen, p => Assert.False(p!.SceneObject.IsAlive, p.SceneObject.Name));
    }
}
