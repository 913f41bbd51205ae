/*
 * Exercises the vehicle customizer by saving, loading, restoring and rejecting loadouts on cars
 * cloned from one saloon template. The constructor registers the kit's resources and loads an
 * empty scene before it builds the template, and Spawn then clones that template for each car a
 * test needs. Cars exchange loadouts through PreferenceStore.Shared under their saveFileName, so
 * what one copy stores another can read. The checks look at the material and rim meshes on the
 * car's renderers as well as at the loadout and manager fields.
 */
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>The customizer's loadout on a real road car: stored, read back into a fresh copy, and refused when the store holds nonsense.</summary>
public sealed class CustomizerTests : IDisposable
{
    private static readonly ColorRgba Teal = new(0.05f, 0.55f, 0.5f, 1f);
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;
    private readonly SceneObject _template;

    public CustomizerTests()
    {
        KitResources.Register();
        _loop = _test.Loop;
        _loop.Scenes.Register(0, "Empty", _ => { });
        _loop.LoadSceneNow(0);
        _template = Saloon.Create();
    }

    public void Dispose() => _test.Dispose();

    private Zelvo_Customizer Spawn()
    {
        var car = EngineObject.Instantiate(_template).GetComponent<Zelvo_CarController>()!;
        return car.Customizer!;
    }

    private static MeshRenderer Body(Zelvo_Customizer c) => c.CarController!.SceneObject.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Read from the template, not from a spawned car, so the Assert.Same checks compare by
    /// identity with the material the clones started from.
    /// </summary>
    private Material StockPaint => _template.GetComponentInChildren<Zelvo_PaintManager>(true)!.stockPaint!;

    /// <summary>
    /// ToArray takes a snapshot, so a list captured before a wheel change still holds the old
    /// meshes afterwards.
    /// </summary>
    private static Mesh?[] RimMeshes(Zelvo_Customizer c) => c.WheelManager!.rims.Select(r => r!.SharedMesh).ToArray();

    [Fact]
    public void A_saved_loadout_read_into_a_fresh_copy_shows_the_same_paint_and_wheels()
    {
        var first = Spawn();
        first.autoSave = false;
        first.Paint(Teal);
        first.ChangeWheels(2);
        first.Save();

        var fresh = Spawn();
        // Still stock before Load, which shows that painting the first car changed neither the
        // template nor later clones.
        Assert.Same(StockPaint, Body(fresh).SharedMaterials[0]);
        fresh.Load();
        fresh.Apply();

        var wheelSet = fresh.WheelManager!.wheelSets[2];
        Assert.Equal(Teal, Body(fresh).SharedMaterials[0]!.BaseColor);
        // Equal colour but separate instances: with a shared material, repainting one car would
        // recolour the other.
        Assert.NotSame(Body(first).SharedMaterials[0], Body(fresh).SharedMaterials[0]);
        // The count comes first because Assert.All passes on an empty array.
        Assert.Equal(4, fresh.WheelManager.rims.Length);
        Assert.All(RimMeshes(fresh), m => Assert.Same(wheelSet.rimMesh, m));
        Assert.Equal(Teal, fresh.PaintManager!.color);
        Assert.Equal(2, fresh.WheelManager.wheelIndex);

        // The doors and bonnet are painted with the body; the template keeps its stock paint.
        var painted = fresh.PaintManager.paintRenderers;
        Assert.True(painted.Length > 1, $"{painted.Length} painted renderers");
        Assert.All(painted, r => Assert.DoesNotContain(StockPaint, r!.SharedMaterials));
        Assert.NotEqual(Teal, StockPaint.BaseColor);
    }

    [Fact]
    public void Restore_puts_the_stock_paint_and_wheels_back()
    {
        var car = Spawn();
        var stockRims = RimMeshes(car);
        car.Paint(Teal);
        // Index 0 is a real wheel set, which is why the restored state below is -1 and not 0.
        car.ChangeWheels(0);

        car.PaintManager!.Restore();
        car.WheelManager!.Restore();

        Assert.Same(StockPaint, Body(car).SharedMaterials[0]);
        Assert.Equal(stockRims, RimMeshes(car));
        Assert.Equal(Zelvo_CustomizationLoadout.NoColor, car.PaintManager.color);
        Assert.Equal(-1, car.WheelManager.wheelIndex);
    }

    [Fact]
    public void With_automatic_saving_each_change_is_stored_and_with_automatic_loading_a_new_copy_shows_it_on_its_first_frame()
    {
        var car = Spawn();
        car.Paint(Teal);
        // 0.55 is the second component of Teal, so finding it ties the stored text to this paint
        // without an explicit Save.
        Assert.Contains("\"G\":0.55", PreferenceStore.Shared.GetString(car.saveFileName), StringComparison.Ordinal);

        var next = Spawn();
        _loop.RunFrames(1);

        Assert.Equal(Teal, Body(next).SharedMaterials[0]!.BaseColor);
    }

    /// <summary>
    /// The first three cases are cut-off JSON, an array and a literal null; the rest parse as
    /// objects but hold unacceptable values. Wheel -2 lies one below the -1 that means nothing
    /// chosen, and 3 one above the index 2 that the first test loads successfully.
    /// </summary>
    [Theory]
    [InlineData("{\"paint\":")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"wheel\":3}")]
    [InlineData("{\"wheel\":-2}")]
    [InlineData("{\"paint\":{\"R\":2,\"G\":0,\"B\":0,\"A\":1}}")]
    [InlineData("{\"neon\":{\"R\":\"NaN\",\"G\":0,\"B\":0,\"A\":1}}")]
    [InlineData("{\"speedLevel\":6}")]
    public void A_stored_loadout_that_is_not_valid_is_logged_once_and_leaves_the_stock_set_up(string stored)
    {
        var car = Spawn();
        var stockRims = RimMeshes(car);

        // As the garage has it: loading is explicit, saving automatic.
        car.autoLoadLoadout = false;
        car.autoSave = true;
        PreferenceStore.Shared.SetString(car.saveFileName, stored);

        car.Load();
        car.Apply();
        _loop.RunFrames(1);

        Assert.Same(StockPaint, Body(car).SharedMaterials[0]);
        Assert.Equal(stockRims, RimMeshes(car));
        // Together the two counts show that the single warning logged is the one about reading.
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(1, Log.Count("couldn't be read", LogLevel.Warning));
        // Automatic saving is on, so this also shows that Load and Apply do not overwrite the
        // unreadable text with a default loadout.
        Assert.Equal(stored, PreferenceStore.Shared.GetString(car.saveFileName));
    }

    [Fact]
    public void A_save_written_before_a_member_existed_keeps_that_members_nothing_chosen_value()
    {
        var car = Spawn();
        PreferenceStore.Shared.SetString(car.saveFileName, "{\"wheel\":1}");

        car.Load();

        Assert.Equal(1, car.loadout.wheel);
        // The stored text names only the wheel, so this must come from the loadout's own default;
        // a plain int default of 0 would look like a choice.
        Assert.Equal(-1, car.loadout.spoiler);
        Assert.Equal(Zelvo_CustomizationLoadout.NoColor, car.loadout.paint);
    }
}
