/*
 * Plays the proving ground, the demolition yard and the crash lab's ramp through one
 * SceneTestHost. Each test loads a scene by build index, runs frames with keys held, or sets the
 * car down where it is needed, and then reads the outcome from the scene's components, the shared
 * scene registry or the log. The registry, the render settings and the collision event are static,
 * so a value or handler outlives the load or test that set it unless something replaces or removes
 * it.
 */
using CrumpleZone.Game;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

public sealed class DrivingSceneTests : IDisposable
{
    private readonly SceneTestHost _host = new();
    private readonly GameLoop _loop;

    public DrivingSceneTests()
    {
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read from the registry at each use, so after a second load it gives the car of the new
    /// scene; a test that follows one car through a crash keeps it in a local instead.
    /// </summary>
    private static Zelvo_CarController? Player => Zelvo_SceneManager.Instance.activePlayerVehicle;

    private void Frames(int count, params Key[] held) => _host.Frames(count, held);

    [Theory]
    [InlineData(ProvingGroundScene.BuildIndex)]
    [InlineData(DemolitionYardScene.BuildIndex)]
    public void Each_driving_scene_has_the_player_car_the_buttons_parked_cars_traffic_props_and_a_gas_station(int buildIndex)
    {
        // The worker probe warns after a second when a busy machine has not answered it; the scene's
        // own warnings are what this test reads.
        Zelvo_Settings.Instance.multithreading = false;
        _loop.LoadSceneNow(buildIndex);
        // The car needs these frames to come to rest: the height check below accepts only -0.2 to
        // 0.5 m.
        Frames(90);

        var player = Player;
        Assert.NotNull(player);
        Assert.True(player!.canControl && player.EngineRunning);
        Assert.True(player.Transform.Position.Y is > -0.2f and < 0.5f, $"player at {player.Transform.Position}");
        Assert.NotNull(player.OtherAddonsManager!.FuelTank);

        var manager = _loop.FindFirst<GameManager>()!;
        Assert.NotNull(manager.repairButton);
        Assert.NotNull(manager.hazardButton);
        var parked = _loop.FindFirst<ParkedCars>()!;
        Assert.True(parked.cars.Count >= 5 && parked.cars.All(c => c is not null && c.IsAlive));
        int traffic = _loop.FindFirst<RoadTraffic>()?.cars.Count ?? 0;
        // The proving ground has two lanes with TrafficPerLane cars each; a scene without a
        // RoadTraffic counts as 0.
        Assert.Equal(buildIndex == ProvingGroundScene.BuildIndex ? 2 * ProvingGroundScene.TrafficPerLane : 0, traffic);
        // The one added is the player's car: with five parked cars and no traffic both lists must
        // hold six entries, so a car left out or entered twice shows up as a wrong count.
        Assert.Equal(parked.cars.Count + traffic + 1, manager.DamageList.Count);
        Assert.Equal(parked.cars.Count + traffic + 1, manager.LightsList.Count);
        Assert.Contains(parked.cars, c => Zelvo_TryGetComponentInChildren.Get<Zelvo_PoliceLights>(c!.Transform) is { sirenMode: Zelvo_PoliceLights.SirenMode.On });

        var props = _loop.FindAll<Zelvo_Prop>();
        Assert.True(props.Count > 20, $"{props.Count} props");
        Assert.All(props, p => Assert.Equal(GameLayers.Prop, p.SceneObject.Layer));
        Assert.NotNull(_loop.FindFirst<Zelvo_GasStation>());
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_proving_ground_terrain_is_gathered_with_its_four_ground_layers_and_its_windmills_turn()
    {
        _loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        // The rotation is read before the first frame, so all thirty frames of turning lie between
        // the two readings.
        var blades = _loop.FindFirst<Windmill>()!.Transform;
        var before = blades.Rotation;
        Frames(30);

        var registry = Zelvo_SceneManager.Instance;
        Assert.True(registry.terrainsInitialized);
        Assert.Equal(4f, registry.terrains![0]!.mNumTextures);
        Assert.NotEqual(before, blades.Rotation);
        Assert.NotNull(_loop.FindFirst<Zelvo_CustomizationStation>());
    }

    [Fact]
    public void The_demolition_yard_is_at_night_and_the_player_drives_with_headlights_on()
    {
        _loop.LoadSceneNow(DemolitionYardScene.BuildIndex);
        Frames(10);

        Assert.True(Player!.Lights!.lowBeamHeadlights);
        Assert.True(RenderSettings.AmbientColor.R < 0.1f);
        // The ambient colour is static and survives a load, so going on to a day scene in the same
        // run shows that the night is not carried over.
        _loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        Frames(2);
        Assert.True(RenderSettings.AmbientColor.R > 0.2f);
        Assert.False(Player!.Lights!.lowBeamHeadlights);
    }

    [Fact]
    public void Full_throttle_in_the_proving_ground_knocks_the_cones_over_and_dents_both_cars()
    {
        _loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        Frames(30);
        var player = Player!;
        var saloon = _loop.FindFirst<ParkedCars>()!.cars[0]!;
        // The name alone is not enough to pick the row: the cones must also stand within half a
        // metre of Z = -22, which leaves five.
        var cones = _loop.FindAll<Zelvo_Prop>().Where(p => p.SceneObject.Name == "Cone" && Math.Abs(p.Transform.Position.Z + 22f) < 0.5f).ToList();
        Assert.Equal(5, cones.Count);
        // Kept in the order of the cones, because the check after the crash pairs each cone with
        // its start by index.
        var start = cones.Select(c => c.Transform.Position).ToList();
        int hits = 0;
        // Counts only contacts of the player's car with the saloon. The object struck may be a
        // part lower in the hierarchy, so its controller is looked for among the parents; a cone
        // or a wall leaves the count at 0.
        void Count(Zelvo_CarController v, Collision c)
        {
            if (v == player && c.SceneObject is { } o && o.GetComponentInParent<Zelvo_CarController>() == saloon)
            {
                hits++;
            }
        }

        // The event is static and would go on calling this handler in later tests, so the finally
        // block takes it off even when a frame throws.
        Zelvo_Events.OnZelvoCollision += Count;
        try
        {
            // Full throttle until the first contact, for 720 frames at the most; the assertion
            // after the loop tells a car that never arrived from one that did no damage.
            for (int i = 0; i < 12 * 60 && hits == 0; i++)
            {
                Frames(1, Key.W);
            }
        }
        finally
        {
            Zelvo_Events.OnZelvoCollision -= Count;
        }

        Assert.True(hits > 0, "the player never reached the parked saloon");

        // The player pushes on through the saloon; braked to a stop, the crash is over.
        for (int i = 0; i < 4 * 60 && player.speed > 2f; i++)
        {
            Frames(1, Key.S);
        }

        Frames(30);
        // One cone more than half a metre from where it stood is enough, as the car need not
        // strike the whole row.
        Assert.Contains(cones, c => Vector3.Distance(c.Transform.Position, start[cones.IndexOf(c)]) > 0.5f);
        Assert.True(player.Damage!.deformed, "the player car has no dent");
        Assert.True(saloon.Damage!.deformed, "the saloon has no dent");

        // R on the keyboard presses the repair button.
        Frames(1, Key.R);
        Frames(5);
        Assert.True(player.Damage!.repaired && saloon.Damage!.repaired);
        Assert.True(SceneObject.Find("Repair Notice")!.ActiveSelf);
    }

    [Theory]
    [InlineData(ProvingGroundScene.BuildIndex, "Jump Ramp")]
    [InlineData(ProvingGroundScene.BuildIndex, "Road Ramp")]
    [InlineData(ProvingGroundScene.BuildIndex, "Kicker")]
    [InlineData(CrashLabScene.BuildIndex, "Ramp")]
    public void A_car_driven_at_a_ramp_flies_off_it_and_lands_on_its_wheels(int scene, string ramp)
    {
        _loop.LoadSceneNow(scene);
        Frames(10);
        var slab = SceneObject.Find(ramp)!.Transform;

        // Along the slab from 25 m short of its lower end, at 90 km/h.
        Vector3 up = Vector3.Normalize(new Vector3(slab.Forward.X, 0f, slab.Forward.Z)) * (slab.Forward.Y > 0f ? 1f : -1f);
        var car = Player!;
        // The direction is the slab's forward flattened to the ground and reversed when it points
        // downhill, so a forward of (0, -0.2, 1) gives (0, 0, -1) and the car always faces the
        // climb. It starts 30 m back from the slab's centre.
        car.Teleport(new Vector3(slab.Position.X, 0.05f, slab.Position.Z) - (up * 30f), Mathx.LookRotation(up, Vector3.UnitY));
        // 25 m/s is 90 km/h, so the car meets the ramp at speed without a long run-up.
        car.Rigid!.Velocity = up * 25f;
        float highest = 0f;
        int airborne = 0;
        for (int i = 0; i < 4 * 60; i++)
        {
            Frames(1, Key.W);
            highest = MathF.Max(highest, car.Transform.Position.Y);
            // A frame counts only when no wheel is on the ground; a wheel without a collider
            // counts as off it.
            airborne += car.AllWheelColliders.All(w => w.WheelCollider is not { IsGrounded: true }) ? 1 : 0;
        }

        Frames(60);
        Assert.True(highest > 1.5f, $"{ramp}: highest {highest:0.0} m");
        Assert.True(airborne > 20, $"{ramp}: {airborne} frames in the air");
        // The Y of the up vector is the cosine of the tilt: 0.8 allows a lean of about 37 degrees,
        // while a car on its side gives 0 and one on its roof -1.
        Assert.True(car.Transform.Up.Y > 0.8f, $"{ramp}: landed with up {car.Transform.Up}");
        // Measured along the run from the slab's centre. The car started at -30, so it has to
        // cover 45 m, and one that stuck on the ramp or rolled back fails.
        Assert.True(Vector3.Dot(car.Transform.Position - slab.Position, up) > 15f, $"{ramp}: stopped at {car.Transform.Position}");
    }

    [Fact]
    public void Driving_onto_the_workshop_pad_opens_the_customisation_panel_and_its_close_button_shuts_it()
    {
        _loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        Frames(10);
        var hud = Zelvo_UIManager.Instance!;
        Assert.False(hud.customizationPanel!.ActiveSelf);

        // Set down just outside the open front of the workshop, facing in, and drive on.
        var zone = _loop.FindFirst<Zelvo_CustomizationStation>()!.Transform.Position;
        // The turn of 90 degrees about Y points the car along +X, and it stands 9 m to the -X side
        // of the pad, so W alone takes it there.
        Zelvo_SceneManager.Instance.Transport(zone + new Vector3(-9f, 0.05f, 0f), Mathx.Euler(0f, 90f, 0f));
        Frames(20);
        // Still closed after twenty frames: reaching the pad opens the panel, not the transport
        // itself.
        Assert.False(hud.customizationPanel.ActiveSelf);
        Frames(150, Key.W);
        Assert.True(hud.customizationPanel.ActiveSelf);

        SceneObject.Find("CloseCustomizationButton")!.GetComponent<Button>()!.Press();
        // No frame runs between the press and this check, so the panel has to close within the
        // press itself.
        Assert.False(hud.customizationPanel.ActiveSelf);
    }

    [Fact]
    public void The_camera_key_reaches_the_touch_mode_last_and_only_then_the_touch_controls_run()
    {
        _loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        Frames(2);
        var rig = _loop.FindFirst<Zelvo_Camera>()!;
        var touch = (MobileCameraControls)rig.touchControls!;
        Assert.False(touch.Enabled);

        var seen = new List<Zelvo_Camera.CameraMode>();
        // Six presses make one full round of the modes, ending on Chase.
        for (int i = 0; i < 6; i++)
        {
            Frames(1, Key.C);
            // A frame with the key up, so that the next turn of the loop is a new press and not
            // the same one held.
            Frames(1);
            seen.Add(rig.cameraMode);
            Assert.Equal(rig.cameraMode == Zelvo_Camera.CameraMode.Touch, touch.Enabled);
        }

        Assert.Equal(
            [Zelvo_Camera.CameraMode.Bumper, Zelvo_Camera.CameraMode.Orbit, Zelvo_Camera.CameraMode.Top, Zelvo_Camera.CameraMode.Free, Zelvo_Camera.CameraMode.Touch, Zelvo_Camera.CameraMode.Chase],
            seen);
    }

    [Fact]
    public void In_the_touch_mode_the_camera_rides_along_with_the_car()
    {
        _loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        Frames(2);
        var rig = _loop.FindFirst<Zelvo_Camera>()!;
        while (rig.cameraMode != Zelvo_Camera.CameraMode.Touch)
        {
            rig.ChangeCamera();
        }

        Frames(2);
        var view = rig.actualCamera!.Transform;
        // Taken in world axes. As W alone drives the car straight, an unchanged offset means the
        // camera moved as far as the car did.
        Vector3 offset = view.Position - Player!.Transform.Position;
        Frames(120, Key.W);

        // The car must have covered ground first; with a car at rest a camera that never follows
        // would pass the next check too.
        Assert.True(Player!.Transform.Position.Z > ProvingGroundScene.SpawnPosition.Z + 3f);
        Assert.True(Vector3.Distance(offset, view.Position - Player.Transform.Position) < 0.5f);
    }
}
