/*
 * Drives the garage through GarageRig, which builds one vehicle per price in the array it is
 * given, and checks browsing, buying, selecting, customising and starting a scene. Tests call the
 * manager's methods directly, then run a frame where the result is drawn by the per-frame refresh,
 * as the buttons, price, cash and stat bars are. Ownership, money, selection and loadouts are read
 * back through Brint or CatalogueRig.Store.
 */
using CrumpleZone.Game.Garage;
using CrumpleZone.Game.State;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Garage;

public sealed class GarageManagerTests
{
    private const float Dt = GarageRig.Dt;

    [Fact]
    public void Every_vehicle_is_spawned_hidden_and_only_the_shown_one_is_active_and_the_player_vehicle()
    {
        using var rig = new GarageRig([0, 5000, 25000]);
        var spawned = rig.Manager.AllPlayerVehicles;

        Assert.Equal(3, spawned.Count);
        // The point (2, 0, 3) is shared by the hidden vehicles too, so the active flag alone
        // decides which one is seen.
        Assert.All(spawned, v => Assert.Equal(new Vector3(2f, 0f, 3f), v!.Transform.Position));
        Assert.Equal([true, false, false], spawned.Select(v => v!.SceneObject.ActiveSelf));
        Assert.Same(spawned[0], rig.Manager.currentVehicle);
        Assert.Same(spawned[0], Zelvo_SceneManager.Instance.activePlayerVehicle);
        Assert.True(spawned[0]!.Lights!.lowBeamHeadlights);
        Assert.False(spawned[0]!.canControl);
        Assert.False(spawned[0]!.EngineRunning);
    }

    [Fact]
    public void A_car_without_an_upgrade_manager_shows_empty_upgraded_bars()
    {
        using var rig = new GarageRig([0]);
        // Half a bar is put in first, so the zero below shows that the refresh clears the bar
        // rather than leaving it alone.
        rig.Manager.vehicleStats_Engine_Upgraded!.FillAmount = 0.5f;
        rig.Loop.RunFrames(1, Dt);

        Assert.Equal(0f, rig.Manager.vehicleStats_Engine_Upgraded.FillAmount);
        Assert.Equal(0f, rig.Manager.vehicleStats_Handling_Upgraded!.FillAmount);
        Assert.Equal(0f, rig.Manager.vehicleStats_Speed_Upgraded!.FillAmount);
    }

    [Fact]
    public void Next_at_the_last_vehicle_shows_the_first_and_previous_at_the_first_shows_the_last()
    {
        using var rig = new GarageRig([0, 5000, 25000]);
        var manager = rig.Manager;

        // With three vehicles, stepping back from 0 wraps to 2, and the next step forward wraps to
        // 0.
        manager.PreviousVehicle();
        Assert.Equal(2, manager.selectedVehicleIndex);
        Assert.Same(manager.AllPlayerVehicles[2], Zelvo_SceneManager.Instance.activePlayerVehicle);

        manager.NextVehicle();
        Assert.Equal(0, manager.selectedVehicleIndex);
        Assert.Equal([true, false, false], manager.AllPlayerVehicles.Select(v => v!.SceneObject.ActiveSelf));

        manager.NextVehicle();
        manager.NextVehicle();
        manager.NextVehicle();
        Assert.Equal(0, manager.selectedVehicleIndex);
        // Browsing moves selectedVehicleIndex only; the stored choice stays at 0 until
        // SelectVehicle runs.
        Assert.Equal(0, Brint.GetVehicle());
    }

    [Fact]
    public void A_free_vehicle_is_owned_once_shown_and_the_select_button_shows_from_the_next_frame()
    {
        // A price of 0 is granted by showing the vehicle, so index 1 is not owned until
        // NextVehicle reaches it.
        using var rig = new GarageRig([0, 0, 25000]);
        Assert.False(Brint.IsOwnedVehicle(1));

        rig.Manager.NextVehicle();
        Assert.True(Brint.IsOwnedVehicle(1));
        // Ownership is written at once, but the buttons and the price text wait for the refresh,
        // so they are read after a frame.
        rig.Loop.RunFrames(1, Dt);

        Assert.True(rig.Manager.selectVehicleButton!.ActiveSelf);
        Assert.False(rig.Manager.purchaseVehicleButton!.ActiveSelf);
        Assert.Equal("", rig.Manager.vehiclePriceText!.Text);
    }

    [Fact]
    public void Too_little_money_shows_the_shortfall_and_changes_nothing()
    {
        using var rig = new GarageRig([0, 25000]);
        rig.Manager.NextVehicle();
        rig.Loop.RunFrames(1, Dt);
        Assert.Equal("$ 25000", rig.Manager.vehiclePriceText!.Text);
        Assert.Equal("$ 10000", rig.Manager.cashText!.Text);

        // The player holds 10000, so a 25000 vehicle is 25000 - 10000 = 15000 short. The refusal
        // must leave both money and ownership as they were.
        rig.Manager.PurchaseVehicle();

        Assert.Equal("15000 more money needed to purchase this vehicle!", rig.Informer.infoText!.Text);
        Assert.Equal(10000, Brint.GetMoney());
        Assert.False(Brint.IsOwnedVehicle(1));
    }

    [Fact]
    public void Money_equal_to_the_price_buys_the_vehicle_leaves_nothing_and_keeps_the_selection()
    {
        using var rig = new GarageRig([0, 25000]);
        // Holding exactly the price tests the boundary: equality must count as enough, and 25000 -
        // 25000 leaves 0.
        CatalogueRig.Store.SetInt("Money", 25000);
        rig.Manager.NextVehicle();
        rig.Loop.RunFrames(1, Dt);
        Assert.True(rig.Manager.purchaseVehicleButton!.ActiveSelf);

        rig.Manager.PurchaseVehicle();
        rig.Loop.RunFrames(1, Dt);

        Assert.Equal(0, Brint.GetMoney());
        Assert.True(Brint.IsOwnedVehicle(1));
        Assert.Equal("New vehicle has been purchased!", rig.Informer.infoText!.Text);
        Assert.False(rig.Manager.purchaseVehicleButton.ActiveSelf);
        Assert.True(rig.Manager.selectVehicleButton!.ActiveSelf);
        Assert.Equal("$ 0", rig.Manager.cashText!.Text);
        // Buying does not select: vehicle 1 is owned and shown while the stored choice is still 0,
        // until SelectVehicle writes 1.
        Assert.Equal(0, Brint.GetVehicle());

        rig.Manager.SelectVehicle();
        Assert.Equal(1, Brint.GetVehicle());
    }

    [Fact]
    public void The_bars_show_engine_handling_and_speed_from_the_shown_vehicles_components()
    {
        using var rig = new GarageRig([0]);
        rig.Loop.RunFrames(1, Dt);

        Assert.Equal(0.625f, rig.Manager.vehicleStats_Engine!.FillAmount, 1e-5f);
        Assert.Equal(0.2f, rig.Manager.vehicleStats_Handling!.FillAmount, 1e-5f);
        Assert.Equal(0.5618f, rig.Manager.vehicleStats_Speed!.FillAmount, 1e-4f);
        Assert.Equal(0f, rig.Manager.vehicleStats_Engine_Upgraded!.FillAmount);
    }

    /// <summary>
    /// Ratios 2.5 and 2.8 both fill the bar, and 5.31 and 6 both empty it, so the fill falls as the
    /// ratio grows and is clamped to 0..1 at both ends.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f)]
    [InlineData(2.8f, 1f)]
    [InlineData(5.31f, 0f)]
    [InlineData(6f, 0f)]
    public void The_speed_bar_is_full_at_a_short_final_drive_and_empty_at_a_long_one(float ratio, float fill)
    {
        Assert.Equal(fill, GarageStatBars.SpeedFill(ratio), 1e-5f);
    }

    [Fact]
    public void A_bar_whose_component_is_missing_keeps_its_fill()
    {
        using var rig = new GarageRig([0, 0]);
        rig.Loop.RunFrames(1, Dt);
        var second = rig.Manager.AllPlayerVehicles[1]!;
        // Only the second vehicle loses its engine, so the 0.625 read at the end is the first
        // vehicle's fill left in place. DestroyImmediate takes effect before NextVehicle runs.
        EngineObject.DestroyImmediate(second.Engine!.SceneObject);

        rig.Manager.NextVehicle();
        rig.Loop.RunFrames(1, Dt);

        Assert.Equal(0.625f, rig.Manager.vehicleStats_Engine!.FillAmount, 1e-5f);
    }

    [Fact]
    public void A_second_notice_replaces_the_first_and_shows_for_its_own_one_and_a_half_seconds()
    {
        using var rig = new GarageRig([0]);
        var informer = rig.Informer;

        // The text is set at once, but the content opens only on the next frame.
        informer.Info("first");
        Assert.False(informer.content!.ActiveSelf);
        rig.Loop.RunFrames(1, Dt);
        Assert.True(informer.content.ActiveSelf);

        rig.Loop.RunSeconds(1f, Dt);
        informer.Info("second");
        Assert.Equal("second", informer.infoText!.Text);

        // Here the second notice is 1.4 s old and the first 2.4 s. Had the first one's 1.5 s timer
        // kept running, it would have hidden the content half a second after the second call.
        // Another 0.2 s makes 1.6 s, past the second notice's own limit.
        rig.Loop.RunSeconds(1.4f, Dt);
        Assert.True(informer.content.ActiveSelf);
        rig.Loop.RunSeconds(0.2f, Dt);
        Assert.False(informer.content.ActiveSelf);
    }

    [Fact]
    public void Without_a_spawn_point_one_error_is_logged_and_every_vehicle_stands_at_the_made_one()
    {
        using var rig = new GarageRig([0, 5000], withSpawnPoint: false);

        Assert.Equal(1, Log.Count("Spawn point of the garage is missing", LogLevel.Error));
        Assert.Equal("Tavik_SpawnPoint", rig.Manager.spawnPoint!.SceneObject.Name);
        // The made point stands at (0, 1.5, 15), away from the rig's usual (2, 0, 3), so a vehicle
        // placed by any other route would show up here.
        Assert.All(rig.Manager.AllPlayerVehicles, v => Assert.Equal(new Vector3(0f, 1.5f, 15f), v!.Transform.Position));
    }

    [Fact]
    public void A_loadout_missing_from_the_store_is_stored_at_the_first_start_and_read_at_the_next()
    {
        // The block disposes the first rig before the second is built, so the two garages act as
        // two separate runs.
        using (var first = new GarageRig([0, 5000]))
        {
            Assert.True(CatalogueRig.Store.HasKey("Car0_Customization"));
            Assert.True(CatalogueRig.Store.HasKey("Car1_Customization"));
        }

        var blue = new ColorRgba(0.1f, 0.2f, 0.9f, 1f);
        // The callback stores the loadout before the manager starts, because the start is when it
        // is read and applied to the car.
        using var second = new GarageRig([0, 5000], beforeStart: () => CatalogueRig.Store.SetString(
            "Car1_Customization",
            Json.ToJson(new Zelvo_CustomizationLoadout { paint = blue, wheel = 1 })));

        var car = second.Manager.AllPlayerVehicles[1]!;
        Assert.Equal(blue, car.Customizer!.PaintManager!.color);
        Assert.Equal(1, car.Customizer.WheelManager!.wheelIndex);
    }

    [Fact]
    public void A_vehicle_without_lights_or_customizer_is_spawned_and_shown_with_one_warning_each()
    {
        using var rig = new GarageRig([0, 0]);
        // The parts are cut from the template, not from a spawned car, so the scene is loaded
        // again below to make new clones from it. Clearing the log in between keeps earlier
        // messages out of the counts.
        var template = rig.Catalogue.TemplateAt(1).SceneObject;
        EngineObject.DestroyImmediate(template.Transform.Find("Lights")!.SceneObject);
        EngineObject.DestroyImmediate(template.Transform.Find("Customizer")!.SceneObject);
        Log.ClearMemory();

        rig.Loop.LoadSceneNow(0);
        rig.Loop.RunFrames(2, Dt);
        rig.Manager.NextVehicle();
        rig.Manager.SaveCustomization();

        Assert.True(rig.Manager.currentVehicle!.SceneObject.ActiveSelf);
        Assert.Equal(1, Log.Count("Lights couldn't found on this player vehicle named Car1(Clone)", LogLevel.Warning));
        // Over spawning, showing and saving, the customizer warning is expected twice and the
        // lights warning once. The save still reports success although this car has no customizer.
        Assert.Equal(2, Log.Count("Customizer couldn't found on this player vehicle named Car1(Clone)", LogLevel.Warning));
        Assert.Equal("Customization saved!", rig.Informer.infoText!.Text);
    }

    [Fact]
    public void Start_saves_the_shown_vehicles_loadout_and_loads_the_stored_scene()
    {
        using var rig = new GarageRig([0]);
        var customizer = rig.Manager.currentVehicle!.Customizer!;
        // This changes the loadout in memory only, so finding wheel 1 in the store at the end
        // proves that StartScene saved it.
        customizer.loadout.wheel = 1;
        rig.Manager.SelectScene(9);

        rig.Manager.StartScene();
        // The notice is read before the next frame, because by the end of that frame the garage
        // has given way to scene 9.
        Assert.Equal("Customization saved!", rig.Informer.infoText!.Text);
        rig.Loop.RunFrames(1, Dt);

        Assert.Equal(9, rig.Loop.ActiveScene!.BuildIndex);
        Assert.Contains("\"wheel\":1", CatalogueRig.Store.GetString("Car0_Customization"), StringComparison.Ordinal);
    }
}
