/*
 * Checks how a vehicle's damage is written as JSON text to the shared preference store, under the
 * save name plus "_DamageData", and how it is read back. A test builds a rig, runs a frame so the
 * component captures the undamaged meshes and wheels, usually crashes it, then saves, loads or
 * plants a text of its own. It then compares meshes, wheel, headlamp, stored arrays and log lines.
 * The store, the log and the multithreading flag are shared state, so a test sets the flag or
 * store before the call it examines. With workers on, results arrive in later frames, which the
 * test must run before asserting.
 */
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Damage;

public sealed class PersistenceTests : DamageTest
{
    /// <summary>
    /// The save name is "Lab" whatever the vehicle's name, so rigs named differently still read and
    /// write one record. The name only shows up in the log lines.
    /// </summary>
    private DamageRig Crashed(string name = "TestCar")
    {
        var rig = DamageRig.Build(d => d.saveName = "Lab", name: name);
        // This frame must come before the crashes: the component takes its undamaged shape from
        // the meshes and wheels as they stand then. The frame at the end puts the dents on the
        // meshes, which otherwise lag the stored vertices.
        Frames(1);
        rig.Crash(Loop, DamageRig.FrontCentre, 90000f);
        rig.Crash(Loop, DamageRig.WheelPlace, 40000f);
        // Set by hand, so the saved light flag is true without depending on whether either crash
        // reaches the lamp.
        rig.Headlamp.broken = true;
        Frames(1);
        return rig;
    }

    [Fact]
    public void The_saved_text_is_compact_json_with_the_members_in_record_order()
    {
        var rig = DamageRig.Build(d => d.saveName = "Lab");
        // All these changes go in before the first frame, because that is when the shape is
        // captured. With the body's mesh gone and the tyre inactive, the bonnet's single vertex is
        // the sole mesh entry in the record.
        rig.Bonnet.SharedMesh = new Mesh("tiny") { Vertices = [new(1f, 2f, 3f)] };
        rig.Body.SharedMesh = null;
        rig.Wheel.Transform.LocalPosition = new Vector3(0.5f, 0f, 1f);
        rig.Root.Transform.Find("Wheel_FR/Tyre")!.SceneObject.SetActive(false);
        Frames(1);

        rig.Damage.Save();

        // The whole text is compared, so member order, missing whitespace and number form (1, not
        // 1.0) are all pinned. Nothing has crashed, so each original entry equals its damaged one
        // and the single light flag is false.
        Assert.Equal(
            "{\"originalMeshData\":[{\"meshVerts\":[{\"x\":1,\"y\":2,\"z\":3}]}]," +
            "\"damagedMeshData\":[{\"meshVerts\":[{\"x\":1,\"y\":2,\"z\":3}]}]," +
            "\"originalWheelData\":[{\"wheelPosition\":{\"x\":0.5,\"y\":0,\"z\":1},\"wheelRotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}]," +
            "\"damagedWheelData\":[{\"wheelPosition\":{\"x\":0.5,\"y\":0,\"z\":1},\"wheelRotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}]," +
            "\"lightData\":[false]}",
            PreferenceStore.Shared.GetString("Lab_DamageData"));
        Assert.True(Log.Contains("Damage Saved For TestCar", LogLevel.Info));
    }

    [Fact]
    public void Saving_then_loading_an_unchanged_vehicle_changes_nothing()
    {
        var rig = Crashed();
        var meshes = rig.Damage.meshFilters.Select(f => f!.Mesh.Vertices).ToArray();
        Vector3 wheel = rig.Wheel.Transform.LocalPosition;

        rig.Damage.Save();
        rig.Damage.Load();

        Assert.Equal(meshes, rig.Damage.meshFilters.Select(f => f!.Mesh.Vertices).ToArray());
        Assert.Equal(wheel, rig.Wheel.Transform.LocalPosition);
        Assert.True(rig.Headlamp.broken);
        Assert.True(rig.Damage.deformed);
        Assert.False(rig.Damage.deformingNow);
        Assert.True(Log.Contains("Damage data loaded on vehicle named: TestCar", LogLevel.Info));
        // The version is read after the load and must stand still over two more frames, which
        // shows that the load left no mesh write pending.
        int version = rig.Body.Mesh.Version;
        Frames(2);
        Assert.Equal(version, rig.Body.Mesh.Version);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_vehicle_saved_and_loaded_onto_a_fresh_one_shows_the_same_dents(bool workers)
    {
        var damaged = Crashed("Wreck");
        damaged.Damage.Save();
        var fresh = DamageRig.Build(d => d.saveName = "Lab", name: "Fresh");
        Frames(1, workers);

        fresh.Damage.Load();
        // Without workers everything must be in place when Load returns, so no frame is run here.
        // With workers the body and the wheel may arrive in different frames, so the wait covers
        // both.
        if (workers)
        {
            FramesUntil(() => fresh.Body.Mesh.Vertices.SequenceEqual(damaged.Body.Mesh.Vertices) && fresh.Wheel.Transform.LocalPosition == damaged.Wheel.Transform.LocalPosition);
        }

        for (int i = 0; i < damaged.Damage.meshFilters.Length; i++)
        {
            Assert.Equal(damaged.Damage.meshFilters[i]!.Mesh.Vertices, fresh.Damage.meshFilters[i]!.Mesh.Vertices);
        }

        Assert.Equal(damaged.Wheel.Transform.LocalPosition, fresh.Wheel.Transform.LocalPosition);
        Assert.True(fresh.Headlamp.broken);
        Assert.True(Log.Contains("Damage data loaded on vehicle named: Fresh", LogLevel.Info));
    }

    [Fact]
    public void The_worker_save_stores_the_same_text_as_the_immediate_one()
    {
        var rig = Crashed();
        rig.Damage.Save();
        string immediate = PreferenceStore.Shared.GetString("Lab_DamageData");
        // Removing the first text ensures that the comparison below reads what the worker save
        // wrote and not what the immediate save left behind.
        PreferenceStore.Shared.DeleteKey("Lab_DamageData");

        Await(Zelvo_DamageData.SaveDamageAsync(rig.Damage, "Lab"));

        Assert.Equal(immediate, PreferenceStore.Shared.GetString("Lab_DamageData"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loading_with_nothing_stored_reports_it_and_changes_nothing(bool workers)
    {
        var rig = Crashed();
        rig.Damage.Save();
        rig.Damage.Delete();
        // Kept as a reference, so Assert.Same can show that the failed load did not even replace
        // the array with an equal one.
        var stored = rig.Stored(0);
        Registry.mutlithreadingSupported = workers;

        rig.Damage.Load();
        Frames(3, workers);

        Assert.Equal(1, Log.Count("Damage data couldn't found on the vehicle named: TestCar!", LogLevel.Error));
        Assert.Same(stored, rig.Stored(0));
        Assert.True(rig.Damage.deformed);
        Assert.False(rig.Damage.deformingNow);
    }

    /// <summary>
    /// Four ways to be no record: a wrong type deep inside a well-formed object, a list where an
    /// object belongs, an object cut off halfway, and text that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"originalMeshData\":[{\"meshVerts\":[{\"x\":\"oops\"}]}]}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"lightData\":[true,")]
    [InlineData("not json")]
    public void A_stored_text_that_is_not_a_record_logs_one_error_and_leaves_the_vehicle_alone(string text)
    {
        var rig = Crashed();
        var arrays = (rig.Damage.originalMeshData, rig.Damage.damagedMeshData, rig.Damage.originalWheelData, rig.Damage.damagedWheelData);
        var body = rig.Body.Mesh.Vertices;
        PreferenceStore.Shared.SetString("Lab_DamageData", text);
        // The lamp is switched off so that a half-applied record would show: the cut-off text
        // starts with a true light flag, which would break the lamp again.
        rig.Headlamp.broken = false;

        rig.Damage.Load();
        Frames(1);

        Assert.Equal(1, Log.Count("", LogLevel.Error));
        Assert.True(Log.Contains("Damage data of the vehicle named: TestCar is not a valid damage record", LogLevel.Error));
        Assert.Equal(arrays, (rig.Damage.originalMeshData, rig.Damage.damagedMeshData, rig.Damage.originalWheelData, rig.Damage.damagedWheelData));
        Assert.Equal(body, rig.Body.Mesh.Vertices);
        Assert.False(rig.Headlamp.broken);
    }

    [Fact]
    public void A_vehicle_without_a_damage_component_is_reported_on_save_and_load()
    {
        // A controller with no damage component beside it. Save and load are called directly with
        // it, and each must log its own error, hence two, without creating a key.
        var bare = new SceneObject("Bare").AddComponent<Zelvo_CarController>();
        Frames(1);

        Zelvo_DamageData.SaveDamageRaw(bare, "x");
        Zelvo_DamageData.LoadDamageRaw(bare, "x");

        Assert.Equal(2, Log.Count("Damage component couldn't found on the vehicle named: Bare!", LogLevel.Error));
        Assert.False(PreferenceStore.Shared.HasKey("x_DamageData"));
    }

    [Fact]
    public void A_record_that_does_not_fit_writes_what_fits_and_warns_once_naming_the_vehicle()
    {
        var wreck = Crashed("Wreck");
        var record = new Zelvo_Damage.DamageData();
        record.Initialize(wreck.Damage);

        // The body's stored vertices are cut short, the bonnet entry is missing, there is no
        // wheel at all and there are more light flags than lights.
        var shortBody = wreck.Stored(0)[..4];
        // Original and damaged vertices are cut to the same four, and the originals agree with the
        // fresh car's own since both rigs are built alike. That makes the record merely
        // incomplete, so it is loaded in part; disagreeing originals would have it refused whole.
        record.originalMeshData = [new Zelvo_Damage.OriginalMeshVerts { meshVerts = wreck.Undamaged(0)[..4] }];
        record.damagedMeshData = [new Zelvo_Damage.OriginalMeshVerts { meshVerts = shortBody }];
        record.originalWheelData = [];
        record.damagedWheelData = null;
        record.lightData = [true, true, true];
        PreferenceStore.Shared.SetString("Lab_DamageData", Json.ToJson(record));

        var fresh = DamageRig.Build(d => d.saveName = "Lab", name: "Fresh");
        Frames(1);
        var bonnet = fresh.Bonnet.Mesh.Vertices;
        fresh.Damage.Load();

        var body = fresh.Body.Mesh.Vertices;
        Assert.Equal(shortBody, body[..4]);
        Assert.Equal(DamageRig.BodyVerts()[4..], body[4..]);
        Assert.Equal(bonnet, fresh.Bonnet.Mesh.Vertices);
        Assert.Equal(DamageRig.WheelPlace, fresh.Wheel.Transform.LocalPosition);
        // The short record must not shrink the stored array: it keeps one entry per mesh vertex,
        // with the four loaded ones in front and the undamaged ones behind.
        Assert.Equal(fresh.Body.Mesh.VertexCount, fresh.Stored(0).Length);
        Assert.True(fresh.Headlamp.broken);
        Assert.Equal(1, Log.Count("Damage data does not fit the vehicle named: Fresh", LogLevel.Warning));
        Assert.True(Log.Contains("Damage data loaded on vehicle named: Fresh", LogLevel.Info));
    }

    [Fact]
    public void Two_vehicles_with_one_save_name_share_one_record()
    {
        var first = Crashed("First");
        var second = DamageRig.Build(d => d.saveName = "Lab", name: "Second");
        Frames(1);

        first.Damage.Save();
        // The order matters: the undamaged second car saves last and overwrites the wreck's
        // record, so loading it straightens the first car and mends its lamp.
        second.Damage.Save();
        first.Damage.Load();

        Assert.Equal(DamageRig.BodyVerts(), first.Body.Mesh.Vertices);
        Assert.False(first.Headlamp.broken);
    }

    /// <summary>
    /// Eight kinds of spoiled record, each with and without workers, make sixteen cases. The names
    /// must match the switch labels in the test, since an unknown name would leave the record
    /// unspoiled.
    /// </summary>
    public static TheoryData<string, bool> HostileRecords()
    {
        var data = new TheoryData<string, bool>();
        foreach (string kind in new[] { "shifted original vertex", "vertex beyond maximum damage", "vertex at 3e38", "shifted original wheel", "wheel at 1e30", "wheel beyond its reach", "zero damaged rotation", "zero original rotation" })
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(HostileRecords))]
    public void A_record_that_does_not_match_the_vehicle_is_refused_whole_and_repair_still_restores_the_real_shape(string hostile, bool workers)
    {
        var rig = DamageRig.Build(d => d.saveName = "Lab", name: "Fresh");
        Frames(1, workers);
        var record = new Zelvo_Damage.DamageData();
        record.Initialize(rig.Damage);
        record = Json.FromJson<Zelvo_Damage.DamageData>(Json.ToJson(record))!; // a copy to spoil
        var body = record.damagedMeshData![0].meshVerts;
        // The wheel edits below go through this local, so they reach the record only while the
        // entry is a reference type; with a struct they would change a copy.
        var wheel = record.damagedWheelData![0];
        switch (hostile)
        {
            // Both vertices move by the same 0.3, so the dent between them stays zero and a check
            // of dent size alone would pass. Only comparing the originals with the vehicle's own
            // undamaged vertices reveals the mismatch.
            case "shifted original vertex": record.originalMeshData![0].meshVerts[0] += new Vector3(0f, 0.3f, 0f); body[0] += new Vector3(0f, 0.3f, 0f); break;
            case "vertex beyond maximum damage": body[2] += new Vector3(0f, 0f, -0.6f); break;
            // 3e38 is still a finite float, so a test for infinity or NaN lets it through, yet its
            // square overflows to infinity in a distance check.
            case "vertex at 3e38": body[1] = new Vector3(3e38f, 0f, 0f); break;
            case "shifted original wheel": record.originalWheelData![0].wheelPosition += new Vector3(0.2f, 0f, 0f); break;
            case "wheel at 1e30": wheel.wheelPosition = new Vector3(1e30f, 0f, 0f); break;
            case "wheel beyond its reach": wheel.wheelPosition += new Vector3(0f, 0f, -0.6f); break;
            // A quaternion of four zeros has no length, so it cannot be normalised and describes
            // no rotation.
            case "zero damaged rotation": wheel.wheelRotation = new Quaternion(0f, 0f, 0f, 0f); break;
            case "zero original rotation": record.originalWheelData![0].wheelRotation = new Quaternion(0f, 0f, 0f, 0f); break;
        }

        PreferenceStore.Shared.SetString("Lab_DamageData", Json.ToJson(record));
        var arrays = (rig.Damage.originalMeshData, rig.Damage.damagedMeshData, rig.Damage.originalWheelData, rig.Damage.damagedWheelData);

        rig.Damage.Load();
        Frames(3, workers);
        // Three frames need not be enough for a worker, and the checks that nothing changed would
        // pass too early if the load were still running. Waiting for the error proves it has
        // ended.
        if (workers)
        {
            FramesUntil(() => Log.Contains("Damage data of the vehicle named: Fresh does not match the vehicle and was not loaded!", LogLevel.Error));
        }

        Assert.Equal(1, Log.Count("", LogLevel.Error));
        Assert.True(Log.Contains("Damage data of the vehicle named: Fresh does not match the vehicle and was not loaded!", LogLevel.Error));
        Assert.False(Log.Contains("Damage data loaded", LogLevel.Info));
        Assert.Equal(arrays, (rig.Damage.originalMeshData, rig.Damage.damagedMeshData, rig.Damage.originalWheelData, rig.Damage.damagedWheelData));
        Assert.Equal(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);
        Assert.Equal(DamageRig.WheelPlace, rig.Wheel.Transform.LocalPosition);

        // The undamaged shape the car kept is the one repair goes back to.
        rig.Crash(Loop, DamageRig.FrontCentre, 90000f);
        Frames(1);
        // Confirms that the crash really dented the body; otherwise the repair check below would
        // pass without any repair.
        Assert.NotEqual(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);
        rig.Damage.repairNow = true;
        Frames(2);
        Assert.Equal(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);
        Assert.Equal(DamageRig.WheelPlace, rig.Wheel.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Damage_saved_is_logged_only_once_the_record_is_on_disk(bool workers)
    {
        using var temp = new TempFolder();
        string folder = temp.Path;
        using var store = PreferenceStore.Open(folder);
        PreferenceStore.Shared = store;
        var rig = Crashed();
        Registry.mutlithreadingSupported = workers;

        rig.Damage.Save();

        // Holds without workers too: Save returns before the record is committed, and the success
        // line has to wait for the commit.
        Assert.False(Log.Contains("Damage Saved For TestCar"), "reported before the commit");
        FramesUntil(() => Log.Contains("Damage Saved For TestCar", LogLevel.Info), workers);
        // A second store opened on the same folder reads what is on disk, where the first could
        // answer from memory.
        using (var onDisk = PreferenceStore.Open(folder))
        {
            Assert.Equal(store.GetString("Lab_DamageData"), onDisk.GetString("Lab_DamageData"));
            Assert.StartsWith("{\"originalMeshData\":", onDisk.GetString("Lab_DamageData"), StringComparison.Ordinal);
        }

        // With its folder gone the open store can no longer commit, so the next save must end in
        // the error. The success count stays at one, from the first save.
        Directory.Delete(folder, recursive: true);
        rig.Crash(Loop, DamageRig.FrontCentre, 90000f);
        Frames(1, workers);
        rig.Damage.Save();
        FramesUntil(() => Log.Contains("Damage of TestCar couldn't be saved!", LogLevel.Error), workers);
        Assert.Equal(1, Log.Count("Damage Saved For TestCar"));
    }

    public static TheoryData<string, bool> StoresThatKeepSavesInMemory() => new()
    {
        { "a data folder that cannot be made", false },
        { "a data folder that cannot be made", true },
        { "a database of a newer version", false },
        { "a database of a newer version", true },
        { "a write-ahead log that is a link", true },
    };

    [Theory]
    [MemberData(nameof(StoresThatKeepSavesInMemory))]
    public void Damage_saved_is_never_said_while_the_store_keeps_it_in_memory(string why, bool workers)
    {
        using var data = new TempFolder();
        using var outside = new TempFolder();
        switch (why)
        {
            case "a data folder that cannot be made":
                PreferenceStore.Shared = PreferenceStore.Unsaved("the data folder /proc/nowhere cannot be made (access denied)");
                break;
            case "a database of a newer version":
                PreferenceStore.Open(data.Path).Dispose();
                // The first open and dispose creates the database, and this connection then raises
                // its version number. Pooling is off so that disposing the connection really
                // closes the file before the store opens it again.
                using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={data.File("prefs.db")};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA user_version=7";
                    command.ExecuteNonQuery();
                }

                PreferenceStore.Shared = PreferenceStore.Open(data.Path);
                break;
            default:
                // The link is planted before the store first opens the folder, and its target does
                // not exist. The last assertion checks that nothing was created through it.
                File.CreateSymbolicLink(data.File("prefs.db-wal"), outside.File("elsewhere"));
                PreferenceStore.Shared = PreferenceStore.Open(data.Path);
                break;
        }

        // Cleared after the store is chosen, so a notice raised while opening it cannot be
        // mistaken for the one this save must show.
        PlayerNotice.Clear();
        var rig = Crashed();
        Registry.mutlithreadingSupported = workers;

        rig.Damage.Save();
        FramesUntil(() => Log.Contains("Damage of TestCar couldn't be saved! Nothing is saved this session: ", LogLevel.Error), workers);

        Assert.False(Log.Contains("Damage Saved For"), "a save kept in memory was reported as saved");
        Assert.StartsWith("Damage of TestCar couldn't be saved! Nothing is saved this session: ", PlayerNotice.Current.Text, StringComparison.Ordinal);
        Assert.False(File.Exists(outside.File("elsewhere")));
    }

    [Fact]
    public void The_worker_load_parses_the_record_off_the_main_thread()
    {
        var rig = Crashed();
        // The text never closes, so a parser has to pass all 100,000 spaces before it can fail.
        // The length must stay below LongestRecord for this rig, or the load would report a record
        // that is too big instead.
        PreferenceStore.Shared.SetString("Lab_DamageData", "{\"lightData\":[true," + new string(' ', 100_000));
        Registry.mutlithreadingSupported = true;

        rig.Damage.Load();

        Assert.False(Log.Contains("is not a valid damage record"), "the record was parsed in the frame that asked for it");
        FramesUntil(() => Log.Contains("Damage data of the vehicle named: TestCar is not a valid damage record", LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_far_longer_than_the_vehicle_can_have_is_refused_before_it_is_parsed(bool workers)
    {
        var rig = Crashed();
        long limit = Zelvo_DamageData.LongestRecord(rig.Damage);
        // This is well-formed JSON, so only its length can get it refused: the 16 characters
        // around the spaces put it 16 over the limit.
        PreferenceStore.Shared.SetString("Lab_DamageData", "{\"lightData\":[" + new string(' ', (int)limit) + "]}");
        var stored = rig.Stored(0);
        Registry.mutlithreadingSupported = workers;

        rig.Damage.Load();

        // Asserted before any frame runs, with workers as well, so the length check has to happen
        // inside Load itself. The frames after it would bring out a second error from a later
        // parse.
        Assert.True(Log.Contains("Damage data of the vehicle named: TestCar is too big to be its damage record", LogLevel.Error));
        Frames(3, workers);
        Assert.Equal(1, Log.Count("", LogLevel.Error));
        Assert.Same(stored, rig.Stored(0));
        Assert.False(Log.Contains("Damage data loaded"));
    }
}
