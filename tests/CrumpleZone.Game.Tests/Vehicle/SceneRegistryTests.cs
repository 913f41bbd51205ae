/*
 * Checks the scene-wide manager that keeps the vehicle list, the player vehicle and camera, the
 * worker-thread decision, the terrain records and the engine-wide settings. Each test opens its
 * own KitTestLoop; where the manager is used, reading Instance brings it into being, so settings
 * that it applies on creation must be written first. Timed checks need frames to be run, while
 * calls such as RegisterPlayer and Transport are checked straight away. Events, the log, the clock
 * and the frame-rate target are static, so handlers are removed and changed values put back where
 * a test would otherwise leave them behind.
 */
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Vehicle;

public sealed class SceneRegistryTests
{
    /// <summary>
    /// The tests assert that this text is absent from the log, so it has to match the logged
    /// wording exactly; if the two drift apart, those asserts pass without checking anything.
    /// </summary>
    private const string ThreadWarning = "Multithreading is disabled on this platform, async can't be used with it. Regular methods will be used.";

    [Fact]
    public void With_the_multithreading_switch_off_worker_tasks_are_refused_on_the_first_frame_without_a_warning()
    {
        using var t = new KitTestLoop();
        t.Settings.multithreading = false;
        var registry = Zelvo_SceneManager.Instance;
        // The flag is forced on first, so finding it off after one frame shows that the manager
        // cleared it and not that it merely kept its default.
        registry.mutlithreadingSupported = true;

        t.Loop.RunFrames(1, KitTestLoop.Dt);
        Assert.False(registry.mutlithreadingSupported);

        // Two more seconds carry the run past the one-second check, which must neither turn the
        // flag on again nor log the warning.
        t.Loop.RunSeconds(2f, KitTestLoop.Dt);
        Assert.False(registry.mutlithreadingSupported);
        Assert.False(Log.Contains(ThreadWarning));
    }

    // Headless frames pass far faster than real ones; a short pause per frame gives the worker
    // task the real time a running game would give it within its first second.
    private static void RunLikeRealFrames(GameLoop loop, float seconds)
    {
        // Rounding up means that a part frame counts as a whole one, so at least the requested
        // time is run. The seconds are unscaled: Time.TimeScale slows game time on top of them.
        int frames = (int)MathF.Ceiling(seconds / KitTestLoop.Dt);
        for (int i = 0; i < frames; i++)
        {
            loop.Frame(KitTestLoop.Dt);
            Thread.Sleep(2);
        }
    }

    // On a loaded machine the pool may take longer than those pauses to run the probe's empty
    // task; waiting (in real time only) until its continuation is queued keeps the game-time
    // assertions about the one-second check from depending on machine load.
    private static void FirstFrameThenWaitForProbe(GameLoop loop)
    {
        loop.Frame(KitTestLoop.Dt);
        // Pending rises above zero once the probe's continuation is waiting for the main thread.
        // If ten seconds pass first, the test carries on and its assertions decide.
        SpinWait.SpinUntil(() => loop.MainThread.Pending > 0, TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void With_the_switch_on_worker_tasks_are_allowed_only_after_the_first_second()
    {
        using var t = new KitTestLoop();
        var registry = Zelvo_SceneManager.Instance;
        FirstFrameThenWaitForProbe(t.Loop);

        // The first frame has already used one Dt, so this brings the total to about 0.5 s; the
        // 0.7 s that follow bring it to about 1.2 s, past the one-second check.
        RunLikeRealFrames(t.Loop, 0.5f - KitTestLoop.Dt);
        Assert.False(registry.mutlithreadingSupported);

        RunLikeRealFrames(t.Loop, 0.7f);
        Assert.True(registry.mutlithreadingSupported);
        Assert.False(Log.Contains(ThreadWarning));
    }

    [Fact]
    public void The_decision_follows_game_time_so_a_slowed_clock_delays_it()
    {
        using var t = new KitTestLoop();
        var registry = Zelvo_SceneManager.Instance;
        FirstFrameThenWaitForProbe(t.Loop);
        // At a quarter of the speed, the first 2 s add only 0.5 s of game time. The further 2.5 s
        // make it 4.5 × 0.25 = 1.125 s, just past the one-second mark.
        Time.TimeScale = 0.25f;

        RunLikeRealFrames(t.Loop, 2f);
        Assert.False(registry.mutlithreadingSupported);

        RunLikeRealFrames(t.Loop, 2.5f);
        Assert.True(registry.mutlithreadingSupported);
    }

    [Fact]
    public void Changing_the_player_vehicle_raises_both_change_events_once_and_only_for_a_new_vehicle()
    {
        using var t = new KitTestLoop();
        var registry = Zelvo_SceneManager.Instance;
        // With this off, creating the two vehicles does not make either of them the player, so the
        // first event comes from the explicit call.
        registry.registerLastVehicleAsPlayer = false;
        var a = KitTestLoop.Vehicle("A");
        var b = KitTestLoop.Vehicle("B", new Vector3(5f, 0f, 0f));
        var raised = new List<string>();
        void Changed() => raised.Add("changed");
        void ChangedTo(Zelvo_CarController v) => raised.Add("to " + v.SceneObject.Name);
        Zelvo_Events.OnVehicleChanged += Changed;
        Zelvo_Events.OnVehicleChangedToVehicle += ChangedTo;
        try
        {
            registry.RegisterPlayer(a);
            t.Loop.RunFrames(2, KitTestLoop.Dt);
            Assert.Equal(["changed", "to A"], raised);

            // Neither dropping the player nor registering the same vehicle again raises anything:
            // the count stays at the two events from the first registration, because A is still
            // the last vehicle announced.
            registry.DeRegisterPlayer();
            t.Loop.RunFrames(2, KitTestLoop.Dt);
            registry.RegisterPlayer(a);
            t.Loop.RunFrames(2, KitTestLoop.Dt);
            Assert.Equal(2, raised.Count);
            // Dropping the player took control away, and the form with one argument does not give
            // it back.
            Assert.False(a.canControl);

            registry.RegisterPlayer(b);
            t.Loop.RunFrames(2, KitTestLoop.Dt);
            Assert.Equal(["changed", "to A", "changed", "to B"], raised);
        }
        finally
        {
            // These events are static, so a handler left attached would go on being called by
            // later tests.
            Zelvo_Events.OnVehicleChanged -= Changed;
            Zelvo_Events.OnVehicleChangedToVehicle -= ChangedTo;
        }
    }

    [Fact]
    public void A_spawned_vehicle_is_listed_once_and_still_becomes_the_player_vehicle()
    {
        using var t = new KitTestLoop();
        var registry = Zelvo_SceneManager.Instance;
        var a = KitTestLoop.Vehicle("A");
        var b = KitTestLoop.Vehicle("B");
        // With default settings each new vehicle becomes the player, so the last one made, B,
        // holds the place.
        Assert.Same(b, registry.activePlayerVehicle);

        registry.activePlayerVehicle = null;
        // A is already listed from its creation. Raising the spawn event for it by hand must make
        // it the player again without adding a second entry.
        Zelvo_Events.Event_OnZelvoSpawned(a);

        Assert.Equal([a, b], registry.allVehicles);
        Assert.Same(a, registry.activePlayerVehicle);

        EngineObject.Destroy(a.SceneObject);
        // The frame lets the destruction take effect, after which the list no longer holds A.
        t.Loop.RunFrames(1, KitTestLoop.Dt);
        Assert.Equal([b], registry.allVehicles);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Registering_sets_control_and_the_engine_only_in_the_forms_that_carry_them(bool controllable, bool engineOn)
    {
        using var t = new KitTestLoop();
        var registry = Zelvo_SceneManager.Instance;
        var vehicle = KitTestLoop.Vehicle("A");
        var engine = new SceneObject("Engine");
        engine.Transform.SetParent(vehicle.Transform, false);
        // Engine and control both start as the opposite of the requested values, so a form that
        // sets them shows a change. For (true, false), control starts off and the engine on: the
        // first call changes nothing, the second turns control on, and the third also stops the
        // engine.
        engine.AddComponent<Zelvo_Engine>().engineRunning = !engineOn;
        vehicle.canControl = !controllable;

        registry.RegisterPlayer(vehicle);
        Assert.Equal(!controllable, vehicle.canControl);
        registry.RegisterPlayer(vehicle, controllable);
        Assert.Equal(controllable, vehicle.canControl);
        Assert.Equal(!engineOn, vehicle.EngineRunning);
        registry.RegisterPlayer(vehicle, controllable, engineOn);
        Assert.Equal(engineOn, vehicle.EngineRunning);
        Assert.Same(vehicle, registry.activePlayerVehicle);
    }

    [Fact]
    public void Registering_no_vehicle_clears_the_player_without_failing()
    {
        using var t = new KitTestLoop();
        var registry = Zelvo_SceneManager.Instance;
        registry.RegisterPlayer(KitTestLoop.Vehicle("A"));

        // Passing null with both flags set must not touch a vehicle that is not there. The calls
        // after it have no asserts, since an exception would fail the test by itself.
        registry.RegisterPlayer(null, true, true);
        Assert.Null(registry.activePlayerVehicle);
        registry.DeRegisterPlayer();
        registry.Transport(Vector3.One, Quaternion.Identity);
        registry.ChangeCamera();
    }

    [Fact]
    public void The_vehicle_camera_follows_the_registered_player_and_drops_it_on_de_registration()
    {
        using var t = new KitTestLoop();
        var registry = Zelvo_SceneManager.Instance;
        // The registry is created before the camera, and the camera then registers itself as the
        // active one.
        var camera = Zelvo_Camera.Instance;
        Assert.Same(camera, registry.activePlayerCamera);
        var vehicle = KitTestLoop.Vehicle("A");
        // No frame has run since the vehicle was made, so registering the player hands it to the
        // camera at once.
        Assert.Same(vehicle, camera.cameraTarget);

        registry.ChangeCamera();
        Assert.Equal(Zelvo_Camera.CameraMode.Bumper, camera.cameraMode);

        registry.DeRegisterPlayer();
        Assert.Null(camera.cameraTarget);
    }

    /// <summary>
    /// Each number is how many arguments the call takes. Form 2 moves the current player, form 3 a
    /// named vehicle, and form 4 adds the flag that decides whether velocity is reset, passed here
    /// as false.
    /// </summary>
    public static TheoryData<int> TransportForms => new() { 2, 3, 4 };

    [Theory]
    [MemberData(nameof(TransportForms))]
    public void Transport_moves_the_vehicle_and_stops_it_in_the_forms_that_reset_velocity(int form)
    {
        using var t = new KitTestLoop();
        var registry = Zelvo_SceneManager.Instance;
        var vehicle = KitTestLoop.Vehicle("A");
        t.Loop.RunFrames(2, KitTestLoop.Dt);
        // The car gets both speed and wheel torque, so a reset has to clear the drive as well as
        // the motion.
        vehicle.Rigid!.Velocity = new Vector3(3f, 0f, 0f);
        var wheel = vehicle.AllWheelColliders[0].WheelCollider!;
        wheel.MotorTorque = 100f;
        var target = new Vector3(10f, 2f, -4f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        switch (form)
        {
            case 2:
                registry.Transport(target, turned);
                break;
            case 3:
                registry.Transport(vehicle, target, turned);
                break;
            default:
                registry.Transport(vehicle, target, turned, false);
                break;
        }

        Assert.True(Vector3.Distance(target, vehicle.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. A value above 0.9999 means the two are within about 1.6 degrees of each
        // other.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, vehicle.Transform.Rotation)) > 0.9999f);
        bool keeps = form == 4;
        Assert.Equal(keeps ? 3f : 0f, vehicle.Rigid.Velocity.X, 3);
        Assert.Equal(keeps ? 100f : 0f, wheel.MotorTorque);
    }

    [Fact]
    public void SetBehavior_selects_the_preset_through_the_settings_and_raises_one_event()
    {
        using var t = new KitTestLoop();
        int raised = 0;
        void Count() => raised++;
        Zelvo_Events.OnBehaviorChanged += Count;
        try
        {
            // The call is static and leaves its result in the shared settings: it turns the
            // override on and stores the index, from which SelectedBehavior then yields the
            // preset.
            Zelvo_SceneManager.SetBehavior(2);
        }
        finally
        {
            Zelvo_Events.OnBehaviorChanged -= Count;
        }

        Assert.Equal(1, raised);
        Assert.True(t.Settings.overrideBehavior);
        Assert.Equal(2, t.Settings.behaviorSelectedIndex);
        Assert.Equal("Drift", t.Settings.SelectedBehavior!.behaviorName);
    }

    [Fact]
    public void Creation_applies_the_engine_wide_settings_and_makes_the_telemetry()
    {
        using var t = new KitTestLoop();
        t.Settings.fixedTimeStep = 0.01f;
        t.Settings.overrideFPS = true;
        t.Settings.maxFPS = 45;
        t.Settings.useTelemetry = true;
        var telemetry = SceneObject.CreateTemplate("Telemetry");
        // The template is moved off the origin, so a copy at zero shows that the manager places it
        // there and does not keep the template's position.
        telemetry.Transform.Position = new Vector3(4f, 4f, 4f);
        t.Settings.telemetryTemplate = telemetry;

        // The settings above must be complete before this line, because creating the manager is
        // what applies them.
        _ = Zelvo_SceneManager.Instance;

        Assert.Equal(0.01f, Time.FixedDeltaTime);
        Assert.Equal(45, Application.TargetFrameRate);
        var copy = SceneObject.Find("Telemetry(Clone)");
        Assert.NotNull(copy);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        // The target frame rate is static and would carry over into later tests.
        Application.TargetFrameRate = -1;
    }

    [Fact]
    public void The_saved_rebinds_are_loaded_on_creation_and_saved_when_the_registry_goes()
    {
        using var t = new KitTestLoop();
        var actions = Zelvo_InputActions.Instance!.inputActions!;
        var handbrake = actions.FindAction("Handbrake")!;
        handbrake.ApplyBindingOverride(0, "<Keyboard>/b");
        Zelvo_InputRebindStore.Save();
        // Clearing the override in memory after saving means that only a load from the store can
        // bring the "b" binding back.
        handbrake.RemoveAllBindingOverrides();

        var registry = Zelvo_SceneManager.Instance;
        Assert.Equal("<Keyboard>/b", handbrake.Bindings[0].EffectivePath);

        handbrake.ApplyBindingOverride(0, "<Keyboard>/g");
        // Destroying the manager must save the "g" binding without a call to Save. The override is
        // then cleared and loaded by hand, so the final check reads what was stored.
        EngineObject.Destroy(registry.SceneObject);
        t.Loop.RunFrames(1, KitTestLoop.Dt);
        handbrake.RemoveAllBindingOverrides();
        Zelvo_InputRebindStore.Load();
        Assert.Equal("<Keyboard>/g", handbrake.Bindings[0].EffectivePath);
    }

    [Fact]
    public void Half_a_second_after_the_first_frame_the_camera_check_switches_post_processing_on()
    {
        using var t = new KitTestLoop();
        var withData = new SceneObject("Main Camera") { Tag = "MainCamera" };
        withData.AddComponent<Camera>();
        var data = withData.AddComponent<AdditionalCameraData>();
        data.RenderPostProcessing = false;
        _ = Zelvo_SceneManager.Instance;

        // After 0.3 s the half-second check is still to come; the next 0.4 s take the total to 0.7
        // s, past it.
        t.Loop.RunSeconds(0.3f, KitTestLoop.Dt);
        Assert.False(data.RenderPostProcessing);
        t.Loop.RunSeconds(0.4f, KitTestLoop.Dt);
        Assert.True(data.RenderPostProcessing);
        Assert.False(Log.Contains("Additional camera data component couldn't be found"));
    }

    [Fact]
    public void A_main_camera_without_camera_data_is_reported_once()
    {
        using var t = new KitTestLoop();
        new SceneObject("Bare Camera").AddComponent<Camera>();
        _ = Zelvo_SceneManager.Instance;

        // The run lasts three times the half-second delay, so a check that repeated would log more
        // than the one error expected.
        t.Loop.RunSeconds(1.5f, KitTestLoop.Dt);

        Assert.Equal(1, Log.Count("Additional camera data component couldn't be found", LogLevel.Error));
    }

    [Fact]
    public void A_scene_without_terrains_leaves_the_terrain_records_empty()
    {
        using var t = new KitTestLoop();
        var registry = Zelvo_SceneManager.Instance;
        t.Loop.RunSeconds(0.5f, KitTestLoop.Dt);

        // With no terrains the array stays null rather than empty, so code that reads it has to
        // allow for null.
        Assert.Null(registry.terrains);
        Assert.False(registry.terrainsInitialized);
    }

    [Fact]
    public void A_painted_terrain_is_gathered_with_its_alpha_map_and_layer_count()
    {
        using var t = new KitTestLoop();
        var data = new TerrainData { AlphamapResolution = 512 };
        // Four layers come back as 4f below, since the record keeps its texture count as a float.
        data.SetAlphamapLayerCount(4);
        var ground = new SceneObject("Hills");
        ground.AddComponent<Terrain>().TerrainData = data;
        var material = new PhysicsMaterial("Grass");
        var collider = ground.AddComponent<TerrainCollider>();
        collider.TerrainData = data;
        collider.SharedMaterial = material;
        var registry = Zelvo_SceneManager.Instance;

        t.Loop.RunSeconds(0.5f, KitTestLoop.Dt);

        Assert.True(registry.terrainsInitialized);
        var record = Assert.Single(registry.terrains!)!;
        Assert.Equal(512, record.alphamapWidth);
        Assert.Equal(512, record.alphamapHeight);
        Assert.Equal(4f, record.mNumTextures);
        // Despite its name, this field of the record holds the collider's physics material, not
        // the collider.
        Assert.Same(material, record.terrainCollider);
        // No weights were painted, so the first layer has full weight at the sampled cell.
        Assert.Equal(1f, record.mSplatmapData![10, 20, 0]);
    }

    [Fact]
    public void A_terrain_without_data_is_reported_and_stops_the_gathering_there()
    {
        using var t = new KitTestLoop();
        var good = new SceneObject("Good").AddComponent<Terrain>();
        good.TerrainData = new TerrainData { AlphamapResolution = 8 };
        // The broken terrain is made after the good one and takes the second slot. The array has
        // room for both, but gathering stops at the error, so slot 0 is filled, slot 1 stays null
        // and the initialized flag stays off.
        new SceneObject("Broken").AddComponent<Terrain>();
        var registry = Zelvo_SceneManager.Instance;

        t.Loop.RunSeconds(0.5f, KitTestLoop.Dt);

        Assert.Equal(1, Log.Count("Terrain data of the Broken is missing! Check the terrain data...", LogLevel.Error));
        Assert.False(registry.terrainsInitialized);
        Assert.NotNull(registry.terrains![0]);
        Assert.Null(registry.terrains[1]);
    }
}
