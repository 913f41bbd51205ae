/*
 * Checks that upgrade levels scale a car's figures from their captured base values, and that the
 * manager carries those levels to and from the customizer's loadout and the preference store. The
 * constructor builds the car with round base figures, from which the expected results are worked
 * out. Tests then call the manager or a single upgrade directly and read the car at once; none of
 * them runs a frame. The last two tests cover the decal and neon slots, which act on a projector
 * attached to the same object.
 */
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Vehicle;

/// <summary>
/// The upgrade manager and its four upgrades on a small car: a controller with an engine,
/// stability, a differential (final drive 4.0) and one axle, and a customizer whose upgrade
/// manager starts without children.
/// </summary>
public sealed class UpgradeTests : IDisposable
{
    private readonly KitTestLoop _kit = new();
    private readonly Zelvo_CarController _car;
    private readonly Zelvo_Customizer _customizer;
    private readonly Zelvo_VehicleUpgrade_UpgradeManager _manager;

    public UpgradeTests()
    {
        _car = KitTestLoop.Vehicle("Upgrade Car");
        // These base figures have to be in place before an upgrade is first used, because upgrades
        // capture what they find and calculate from it.
        Child<Zelvo_Engine>(_car.SceneObject, "Engine").maximumTorqueAsNM = 300f;
        Child<Zelvo_Stability>(_car.SceneObject, "Stability").tractionHelperStrength = 0.1f;
        Child<Zelvo_Differential>(_car.SceneObject, "Differential").finalDriveRatio = 4f;
        Child<Zelvo_Axles>(_car.SceneObject, "Axles").axles = [new Zelvo_Axle { maxBrakeTorque = 2000f }];
        _customizer = Child<Zelvo_Customizer>(_car.SceneObject, "Customizer");
        // The save file name doubles as the key in the preference store, so the tests detect a
        // save by looking for that key.
        _customizer.saveFileName = "UpgradeCar_Customization";
        _customizer.autoSave = true;
        _manager = Child<Zelvo_VehicleUpgrade_UpgradeManager>(_customizer.SceneObject, "Upgrades");
    }

    public void Dispose() => _kit.Dispose();

    private static PreferenceStore Store => PreferenceStore.Shared!;

    /// <summary>
    /// The rows fit share = 1 - 0.4 × (level / 5) × (efficiency - 1), with efficiency held between
    /// 1 and 2. Level 3 at 2.0 gives 1 - 0.4 × 0.6 = 0.76, while 3.0 counts as 2.0 and 0.5 as 1.0.
    /// </summary>
    [Theory]
    [InlineData(5, 1.2f, 0.92f)]
    [InlineData(5, 2.0f, 0.6f)]
    [InlineData(5, 3.0f, 0.6f)]
    [InlineData(5, 1.0f, 1f)]
    [InlineData(4, 0.5f, 1f)]
    [InlineData(0, 2.0f, 1f)]
    [InlineData(3, 2.0f, 0.76f)]
    public void The_speed_upgrade_lowers_the_final_drive_with_level_and_efficiency_and_never_compounds(int level, float efficiency, float share)
    {
        var speed = _manager.Speed;
        speed.efficiency = efficiency;
        speed.SpeedLevel = level;

        // Repeated calls must each start from the captured 4.0. If they started from the current
        // ratio, a share of 0.92 would already give 4 × 0.92 × 0.92 = 3.39 after the second call.
        speed.UpdateStats();
        speed.UpdateStats();
        speed.Initialize();

        Assert.Equal(4f, speed.defRatio);
        Assert.Equal(4f * share, _car.Differential!.finalDriveRatio, 4);
    }

    [Fact]
    public void The_speed_upgrade_restores_the_captured_ratio_and_keeps_its_level_below_six()
    {
        var speed = _manager.Speed;
        speed.SpeedLevel = 5;
        speed.UpdateStats();
        Assert.Equal(3.68f, _car.Differential!.finalDriveRatio, 4);

        // The setter caps the level: 7 is read back as 5.
        speed.SpeedLevel = 7;
        Assert.Equal(5, speed.SpeedLevel);

        speed.Restore();
        Assert.Equal(0, speed.SpeedLevel);
        Assert.Equal(4f, _car.Differential.finalDriveRatio);
    }

    [Fact]
    public void Without_a_differential_the_speed_upgrade_logs_and_switches_itself_off()
    {
        // Immediate destruction matters here: no frame follows in which a deferred one could take
        // effect before the upgrade looks for the differential.
        EngineObject.DestroyImmediate(_car.Differential!.SceneObject);

        var speed = _manager.Speed;
        speed.UpdateStats();

        Assert.False(speed.Enabled);
        Assert.True(Log.Contains("Differential couldn't found in the vehicle. Zelvo_VehicleUpgrade_Speed needs it to upgrade the speed level", LogLevel.Error));
    }

    [Fact]
    public void The_four_upgrades_are_found_among_the_children_or_created_under_their_names()
    {
        var existing = Child<Zelvo_VehicleUpgrade_Brake>(_manager.SceneObject, "Custom Brakes");
        // The search has to include inactive children; otherwise a second brake upgrade would be
        // created beside this one.
        existing.SceneObject.SetActive(false);

        Assert.Same(existing, _manager.Brake);
        // Reading a level is enough to create the missing upgrade, which is why "Speed" appears in
        // the list below. Engine and Handling are absent from it because nothing has asked for
        // them yet.
        Assert.Equal(0, _manager.SpeedLevel);
        var names = new List<string>();
        for (int i = 0; i < _manager.Transform.ChildCount; i++)
        {
            names.Add(_manager.Transform.GetChild(i).SceneObject.Name);
        }

        Assert.Equal(["Custom Brakes", "Speed"], names);
        Assert.Equal("Engine", _manager.Engine.SceneObject.Name);
        Assert.Equal("Handling", _manager.Handling.SceneObject.Name);
        Assert.Same(_manager.Engine, _manager.Engine);
        Assert.Equal(Vector3.Zero, _manager.Handling.Transform.LocalPosition);
        Assert.Equal(4, _manager.Transform.ChildCount);
    }

    [Fact]
    public void Upgrading_stops_at_five_and_the_sixth_call_neither_changes_nor_saves()
    {
        for (int i = 0; i < 5; i++)
        {
            _manager.UpgradeSpeed();
        }

        Assert.Equal(5, _manager.SpeedLevel);
        Assert.Equal(5, _customizer.loadout.speedLevel);
        Assert.True(Store.HasKey(_customizer.saveFileName));

        // With the key removed, a save made by the sixth call would show up as the key coming
        // back.
        Store.DeleteKey(_customizer.saveFileName);
        _manager.UpgradeSpeed();

        Assert.Equal(5, _manager.SpeedLevel);
        Assert.False(Store.HasKey(_customizer.saveFileName));
    }

    [Fact]
    public void Setting_a_level_without_save_ignores_five_and_leaves_the_loadout_alone()
    {
        // This route turns 5 down and changes nothing, while 4 is accepted. Level 4 of 5 earns
        // four fifths of the 20% gain, so torque becomes 300 × 1.16 = 348.
        _manager.UpgradeEngineWithoutSave(5);
        Assert.Equal(0, _manager.EngineLevel);
        Assert.Equal(300f, _car.Engine!.maximumTorqueAsNM);

        _manager.UpgradeEngineWithoutSave(4);
        Assert.Equal(4, _manager.EngineLevel);
        Assert.Equal(300f * 1.16f, _car.Engine.maximumTorqueAsNM, 3);
        Assert.Equal(0, _customizer.loadout.engineLevel);
        Assert.False(Store.HasKey(_customizer.saveFileName));
    }

    [Fact]
    public void With_auto_save_off_an_upgrade_updates_the_loadout_but_stores_nothing()
    {
        _customizer.autoSave = false;

        _manager.UpgradeBrake();

        Assert.Equal(1, _manager.BrakeLevel);
        Assert.Equal(1, _customizer.loadout.brakeLevel);
        Assert.False(Store.HasKey(_customizer.saveFileName));
        // One level is worth a fifth of 20%, so 2000 becomes 2080. The car changes even though
        // nothing is stored.
        Assert.Equal(2000f * 1.04f, _car.Axles!.axles[0].maxBrakeTorque, 3);
    }

    [Fact]
    public void Initialize_applies_the_loadout_levels_and_restore_puts_every_figure_back()
    {
        _customizer.loadout.engineLevel = 5;
        _customizer.loadout.handlingLevel = 5;
        _customizer.loadout.brakeLevel = 5;
        _customizer.loadout.speedLevel = 5;

        // The second call proves that the gain is not applied twice: torque stays at 300 × 1.2 =
        // 360 instead of reaching 432.
        _manager.Initialize();
        _manager.Initialize();

        Assert.Equal(360f, _car.Engine!.maximumTorqueAsNM, 3);
        Assert.Equal(0.12f, _car.Stability!.tractionHelperStrength, 5);
        Assert.Equal(2400f, _car.Axles!.axles[0].maxBrakeTorque, 3);
        Assert.Equal(3.68f, _car.Differential!.finalDriveRatio, 4);

        _manager.Restore();

        Assert.Equal([0, 0, 0, 0], new[] { _manager.EngineLevel, _manager.HandlingLevel, _manager.BrakeLevel, _manager.SpeedLevel });
        // These comparisons allow no tolerance: restoring has to write the captured values back,
        // since undoing the gain by division could leave a rounding error.
        Assert.Equal(300f, _car.Engine.maximumTorqueAsNM);
        Assert.Equal(0.1f, _car.Stability.tractionHelperStrength);
        Assert.Equal(2000f, _car.Axles.axles[0].maxBrakeTorque);
        Assert.Equal(4f, _car.Differential.finalDriveRatio);
    }

    [Fact]
    public void A_slot_puts_the_material_on_its_projector_and_one_without_a_projector_ignores_it()
    {
        var decal = Child<Zelvo_VehicleUpgrade_Decal>(_car.SceneObject, "Decal");
        var projector = decal.SceneObject.AddComponent<DecalProjector>();
        var neon = Child<Zelvo_VehicleUpgrade_Neon>(_car.SceneObject, "Neon");
        var flames = new Material("Flames", ColorRgba.White);

        decal.SetDecal(flames);
        // The neon object has no projector, so this call must pass without throwing.
        neon.SetNeonMaterial(flames);
        Assert.Same(flames, projector.Material);

        decal.SetDecal(null);
        Assert.Null(projector.Material);
    }

    /// <summary>
    /// The first row holds the values that count as untouched. Each other row changes just one of
    /// them, which must be enough to leave all three settings alone.
    /// </summary>
    [Theory]
    [InlineData(DecalScaleMode.ScaleInvariant, 0f, 0f, 0.5f, 1000f, true)]
    [InlineData(DecalScaleMode.InheritFromHierarchy, 0f, 0f, 0.5f, 1000f, false)]
    [InlineData(DecalScaleMode.ScaleInvariant, 0f, 0f, 0.4f, 1000f, false)]
    [InlineData(DecalScaleMode.ScaleInvariant, 0f, 0f, 0.5f, 999f, false)]
    public void Authoring_fits_only_a_projector_still_at_its_new_values(DecalScaleMode mode, float x, float y, float z, float distance, bool fitted)
    {
        foreach (var slot in new Zelvo_Component[] { Child<Zelvo_VehicleUpgrade_Decal>(_car.SceneObject, "Decal"), Child<Zelvo_VehicleUpgrade_Neon>(_car.SceneObject, "Neon") })
        {
            var projector = slot.SceneObject.AddComponent<DecalProjector>();
            projector.ScaleMode = mode;
            projector.Pivot = new Vector3(x, y, z);
            projector.DrawDistance = distance;

            slot.AuthoringValidate();

            Assert.Equal(fitted ? DecalScaleMode.InheritFromHierarchy : mode, projector.ScaleMode);
            Assert.Equal(fitted ? Vector3.Zero : new Vector3(x, y, z), projector.Pivot);
            Assert.Equal(fitted ? 500f : distance, projector.DrawDistance);
        }
    }

    /// <summary>
    /// The child is parented before the component is added, so the component already has the car
    /// above it when it comes into being.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name)
        where T : Component, new()
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child.AddComponent<T>();
    }
}
