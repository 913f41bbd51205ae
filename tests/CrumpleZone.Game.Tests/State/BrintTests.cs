/*
 * Checks the rules behind a player's save: money, selected and owned vehicles, volumes, the
 * vehicle catalogue and the marker on a vehicle template. CatalogueRig supplies the settings, a
 * catalogue of five vehicles and the store that Brint reads and writes, so tests can plant raw
 * values in the store or look at what was written. One rule shapes many of them: Brint.GetVehicle
 * is not a plain read, since it repairs an index out of range and grants the default vehicle. The
 * order of calls around it therefore matters.
 */
using CrumpleZone.Game.State;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.State;

public sealed class BrintTests : IDisposable
{
    /// <summary>
    /// Five entries, so valid vehicle indices run from 0 to 4. xUnit makes a new instance for each
    /// test case, and with it a new rig.
    /// </summary>
    private readonly CatalogueRig _rig = new(0, 5000, 25000, 40000, 60000);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_new_player_reads_the_defaults_and_owns_the_default_vehicle()
    {
        Assert.Equal(10000, Brint.GetMoney());
        Assert.Equal(0, Brint.GetScene());
        Assert.Equal(1f, Brint.GetAudioVolume());
        // Even the default vehicle is not owned until the selection has been read once; the call
        // to GetVehicle below grants it.
        Assert.False(Brint.IsOwnedVehicle(0));

        Assert.Equal(0, Brint.GetVehicle());
        Assert.True(Brint.IsOwnedVehicle(0));
        Assert.False(Brint.IsOwnedVehicle(1));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_stale_selection_is_reported_reset_to_the_default_and_returned_as_it(int stored)
    {
        // Written straight to the store, as an old save would hold it. With five vehicles, 5 is
        // the first index past the end, 7 lies further out and -1 lies below the range.
        CatalogueRig.Store.SetInt("Vehicle", stored);

        Assert.Equal(0, Brint.GetVehicle());
        // The fallback of 99 tells a stored 0 from a missing key, so this proves that the repaired
        // selection was written back.
        Assert.Equal(0, CatalogueRig.Store.GetInt("Vehicle", 99));
        Assert.Equal(1, Log.Count("out of bounds", LogLevel.Error));
    }

    [Fact]
    public void A_stored_selection_of_a_vehicle_not_owned_is_returned_unchanged()
    {
        // Index 3 is in range but was never unlocked. GetVehicle checks the range alone, so
        // whoever uses the result has to ask about ownership separately.
        Brint.SetVehicle(3);

        Assert.Equal(3, Brint.GetVehicle());
        Assert.False(Brint.IsOwnedVehicle(3));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The first row shows that debt is allowed: 300 - 500 = -200. The next two int limits are
    /// where plain addition would wrap, for example int.MaxValue - 10 + 100, which must stop at
    /// int.MaxValue. In the last row the operands are extreme but their sum is -1, so nothing may
    /// be clamped.
    /// </summary>
    [Theory]
    [InlineData(300, -500, -200)]
    [InlineData(10000, 2500, 12500)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MinValue + 10, -100, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void Money_changes_without_bounds_and_saturates_instead_of_wrapping(int balance, int amount, int expected)
    {
        CatalogueRig.Store.SetInt("Money", balance);
        Brint.ChangeMoney(amount);
        Assert.Equal(expected, Brint.GetMoney());
    }

    [Fact]
    public void Locking_the_default_vehicle_lasts_only_until_the_next_selection_read()
    {
        Brint.UnlockAllVehicles();
        // Locking works at once, even for the default vehicle, and leaves the others unlocked.
        Brint.LockVehicle(0);
        Assert.False(Brint.IsOwnedVehicle(0));
        Assert.True(Brint.IsOwnedVehicle(4));

        // This read gives the default vehicle back, so a lock on it cannot outlast the next call.
        Brint.GetVehicle();
        Assert.True(Brint.IsOwnedVehicle(0));

        Brint.LockAllVehicles();
        // The default vehicle counts as locked here as well, because no selection is read after
        // locking.
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Brint.IsOwnedVehicle(i)));
    }

    [Fact]
    public void Reset_deletes_every_key_so_only_the_default_vehicle_is_owned_again()
    {
        Brint.UnlockAllVehicles();
        Brint.ChangeMoney(-9000);
        Brint.SetScene(9);
        // A loadout key that is not among the names in Brint's settings. Its absence after the
        // reset shows that the whole store is emptied, not just the known keys.
        CatalogueRig.Store.SetString("Car1_Customization", "{}");

        Brint.ResetGame();
        // Needed after the reset: ownership was deleted too, and this read is what grants the
        // default vehicle again.
        Brint.GetVehicle();

        Assert.Equal(10000, Brint.GetMoney());
        Assert.Equal(0, Brint.GetScene());
        Assert.True(Brint.IsOwnedVehicle(0));
        Assert.All(Enumerable.Range(1, 4), i => Assert.False(Brint.IsOwnedVehicle(i)));
        Assert.False(CatalogueRig.Store.HasKey("Car1_Customization"));
    }

    [Fact]
    public void Changed_key_names_in_the_settings_are_used_for_every_read_and_write()
    {
        // Changed before the first call, so that reads and writes both have to take the names from
        // the settings.
        _rig.Settings.prefKeyPlayerMoney = "Cash";
        _rig.Settings.prefKeyPlayerVehicle = "Car";
        _rig.Settings.prefKeySelectedScene = "Level";
        _rig.Settings.prefKeyAudioVolume = "Master";
        _rig.Settings.defaultMoney = 77;

        Brint.ChangeMoney(3);
        Brint.SetVehicle(2);
        Brint.SetScene(9);
        Brint.SetAudioVolume(0.5f);
        Brint.SetMusicVolume(0.3f);

        var store = CatalogueRig.Store;
        // 77 + 3 = 80: with nothing stored under the new key, the change starts from the
        // configured default and the sum is saved there.
        Assert.Equal(80, store.GetInt("Cash"));
        Assert.Equal(2, store.GetInt("Car"));
        Assert.Equal(9, store.GetInt("Level"));
        Assert.Equal(0.5f, store.GetFloat("Master"));
        // The music key was not renamed, so it keeps its usual name beside the renamed ones.
        Assert.Equal(0.3f, store.GetFloat("MusicVolume"));
        // Setting the volume also applies it to the listener at once. That value is static, hence
        // the return to 1 at the end of the test.
        Assert.Equal(0.5f, AudioListener.Volume);
        Assert.False(store.HasKey("Money") || store.HasKey("Vehicle") || store.HasKey("Scene") || store.HasKey("AudioVolume"));
        AudioListener.Volume = 1f;
    }

    [Fact]
    public void A_template_without_its_marker_is_given_one_and_counts_as_a_vehicle()
    {
        var bare = _rig.TemplateAt(1).SceneObject;
        // Removed immediately rather than at the end of a frame, because no game loop runs here to
        // finish a delayed destroy.
        EngineObject.DestroyImmediate(bare.GetComponent<Brint_Player>());

        // The query itself repairs the template: it logs one error, adds the missing marker and
        // then counts the entry as a vehicle.
        Assert.True(Brint.HasVehicle(1));
        Assert.NotNull(bare.GetComponent<Brint_Player>());
        Assert.Equal(1, Log.Count("Brint_Player component is missing", LogLevel.Error));
    }

    [Fact]
    public void An_entry_without_a_template_or_an_empty_catalogue_is_no_vehicle_and_nothing_throws()
    {
        _rig.Catalogue.playerVehicles[2].vehicle = null;
        Assert.False(Brint.HasVehicle(2));
        Assert.False(Brint.IsOwnedVehicle(2));
        // Runs over a catalogue with a hole at index 2 and must get past it without throwing.
        Brint.UnlockAllVehicles();
        Assert.True(Log.Contains("Zelvo_CarController couldn't found on this vehicle, check your Brint_PlayerVehicles.", LogLevel.Error));

        _rig.Catalogue.playerVehicles = [];
        // With an empty catalogue not even index 0 exists, yet 0 is still returned and the problem
        // is only logged. Callers can't take the result as proof that there is a vehicle.
        Assert.Equal(0, Brint.GetVehicle());
        Assert.True(Log.Contains("Brint_PlayerVehicles doesn't have any vehicles yet, check your Brint_PlayerVehicles.", LogLevel.Error));
    }

    [Fact]
    public void Adding_a_vehicle_appends_it_and_keeps_the_others_in_order()
    {
        var catalogue = DataAsset.Create<Brint_PlayerVehicles>();
        // Four distinct prices make the entries easy to tell apart, so a lost, doubled or
        // reordered one shows in the comparison.
        var a = new Brint_PlayerVehicles.PlayerVehicle { price = 1 };
        var b = new Brint_PlayerVehicles.PlayerVehicle { price = 2 };
        var c = new Brint_PlayerVehicles.PlayerVehicle { price = 3 };
        var d = new Brint_PlayerVehicles.PlayerVehicle { price = 4 };
        catalogue.playerVehicles = [a, b, c];

        catalogue.AddNewVehicle(d);

        Assert.Equal([a, b, c, d], catalogue.playerVehicles);
    }

    [Fact]
    public void Validation_names_the_save_key_after_the_template_once_and_hands_loadouts_to_the_garage()
    {
        var truck = CatalogueRig.Template("Truck").SceneObject;
        var marker = truck.GetComponent<Brint_Player>()!;
        // An empty name is what makes validation create one, here Player_ followed by the
        // template's name.
        marker.vehicleSaveName = "";
        var customizer = truck.GetComponentInChildren<Zelvo_Customizer>(true)!;

        marker.AuthoringValidate();
        Assert.Equal("Player_Truck", marker.vehicleSaveName);
        // Validation turns off the customizer's own loading and saving, which leaves loadouts to
        // the garage instead of having two writers.
        Assert.False(customizer.autoLoadLoadout);
        Assert.False(customizer.autoSave);

        truck.Name = "Lorry";
        // A name that is already set survives a rename of the template. Deriving it anew would
        // give Player_Lorry and cut players off from saves under Player_Truck.
        marker.AuthoringValidate();
        Assert.Equal("Player_Truck", marker.vehicleSaveName);
        Assert.False(Log.Contains("missing or disabled customizer"));
    }

    [Fact]
    public void Validation_warns_about_a_customizer_on_an_inactive_child()
    {
        var truck = CatalogueRig.Template("Truck").SceneObject;
        var customizer = truck.GetComponentInChildren<Zelvo_Customizer>(true)!;
        // Fetched first and switched off afterwards, so the test keeps a reference to a component
        // that validation will no longer find.
        customizer.SceneObject.SetActive(false);

        truck.GetComponent<Brint_Player>()!.AuthoringValidate();

        Assert.Equal(1, Log.Count("Vehicle named Player_Truck has missing or disabled customizer component (Zelvo_Customizer).", LogLevel.Warning));
        // Still true, because validation did not reach the inactive customizer: it warns and
        // leaves the component's settings as they were.
        Assert.True(customizer.autoLoadLoadout);
    }
}
