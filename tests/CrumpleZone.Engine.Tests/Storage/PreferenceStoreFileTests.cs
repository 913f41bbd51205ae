/*
 * Covers what PreferenceStore.Open does with the files it finds in its folder. Each test prepares
 * a temporary folder with a JSON file, a database or something unusable, opens the store, and then
 * checks the values, the log and what is left on disk. Three outcomes recur: old JSON is imported
 * and renamed, damaged files are moved aside under a corrupt name, and a database that cannot be
 * opened or is too new stays as it was while saving is switched off. Exec alters a database behind
 * the store's back, for which the callers first close the store.
 */
using System.Text;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CrumpleZone.Engine.Tests.Storage;

/// <summary>What the store does with an old prefs.json, damaged databases and files it may not use.</summary>
public sealed class PreferenceStoreFileTests
{
    /// <summary>
    /// Its Money of 100 differs from the 2500 in OldStore, so the value read shows which of the two
    /// files was imported.
    /// </summary>
    private const string Good = "{\"version\":1,\"values\":{\"Money\":{\"type\":\"int\",\"value\":100}}}";
    /// <summary>
    /// Covers an int, a float, NaN as a quoted literal, and a string that itself contains JSON. The
    /// escaped quotes in Car_DamageData must come back as plain quotes: {"x":1}.
    /// </summary>
    private const string OldStore =
        "{\"version\":1,\"values\":{\"Money\":{\"type\":\"int\",\"value\":2500},\"Volume\":{\"type\":\"float\",\"value\":0.8}," +
        "\"Shy\":{\"type\":\"float\",\"value\":\"NaN\"},\"Car_DamageData\":{\"type\":\"string\",\"value\":\"{\\u0022x\\u0022:1}\"}}}";

    /// <summary>
    /// Contents that must make the whole file unreadable, not just single entries: nothing or
    /// blanks, cut-off or trailing text, a root that is not an object, a version that is missing,
    /// of the wrong type or not 1, values that are missing or an array, and raw bytes that are not
    /// JSON text.
    /// </summary>
    public static TheoryData<byte[]> BadContents() => new(
        [],
        Encoding.UTF8.GetBytes(" "),
        Encoding.UTF8.GetBytes("{"),
        Encoding.UTF8.GetBytes("garbage"),
        Encoding.UTF8.GetBytes("null"),
        Encoding.UTF8.GetBytes("[]"),
        Encoding.UTF8.GetBytes(Good[..(Good.Length / 2)]),
        Encoding.UTF8.GetBytes(Good + "x"),
        Encoding.UTF8.GetBytes("{\"values\":{}}"),
        Encoding.UTF8.GetBytes("{\"version\":2,\"values\":{}}"),
        Encoding.UTF8.GetBytes("{\"version\":\"1\",\"values\":{}}"),
        Encoding.UTF8.GetBytes("{\"version\":1}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":[]}"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
        new byte[4096]);

    [Fact]
    public void An_old_prefs_json_is_imported_once_and_kept_renamed()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("prefs.json"), OldStore);
        File.WriteAllText(temp.File("prefs.json.bak"), Good);

        using (var store = PreferenceStore.Open(temp.Path))
        {
            Assert.Equal(temp.File("prefs.json"), store.LoadedFrom);
            Assert.Equal(2500, store.GetInt("Money"));
            Assert.Equal(0.8f, store.GetFloat("Volume"));
            Assert.True(float.IsNaN(store.GetFloat("Shy")));
            Assert.Equal("{\"x\":1}", store.GetString("Car_DamageData"));
            // The import must leave nothing pending; only the change on the next line makes the
            // store dirty.
            Assert.False(store.IsDirty);
            // Save is not called, so the 2400 read after reopening proves that disposing the store
            // writes pending changes.
            store.SetInt("Money", 2400);
        }

        Assert.Equal(OldStore, File.ReadAllText(temp.File("prefs.json.imported")));
        // The backup was not needed, yet it is renamed too, so that neither file remains under a
        // name the import looks for.
        Assert.Equal(Good, File.ReadAllText(temp.File("prefs.json.bak.imported")));
        Assert.False(File.Exists(temp.File("prefs.json")));
        Assert.Equal("{\"x\":1}", PreferenceStoreTests.Rows(temp.Path)["Car_DamageData"].Value);

        // A prefs.json that turns up later is not imported over the database.
        File.WriteAllText(temp.File("prefs.json"), Good);
        using var reopened = PreferenceStore.Open(temp.Path);
        Assert.Equal(2400, reopened.GetInt("Money"));
        // Once a database exists it wins: Money stays 2400 and not the 100 of the late file.
        Assert.Equal(temp.File("prefs.db"), reopened.LoadedFrom);
    }

    [Fact]
    public void An_imported_file_may_start_with_a_byte_order_mark()
    {
        using var temp = new TempFolder();
        File.WriteAllBytes(temp.File("prefs.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Good)]);

        using var store = PreferenceStore.Open(temp.Path);

        Assert.Equal(100, store.GetInt("Money"));
        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
    }

    [Fact]
    public void Entries_out_of_range_are_refused_by_name_and_the_rest_imported()
    {
        using var temp = new TempFolder();
        // Only Money is valid. Far exceeds the float range, Rich exceeds the int maximum of
        // 2147483647, Half has a fraction where an int is declared, and Odd has a type the store
        // does not know.
        File.WriteAllText(
            temp.File("prefs.json"),
            "{\"version\":1,\"values\":{\"Money\":{\"type\":\"int\",\"value\":100},\"Far\":{\"type\":\"float\",\"value\":1e39}," +
            "\"Rich\":{\"type\":\"int\",\"value\":3000000000},\"Half\":{\"type\":\"int\",\"value\":1.5},\"Odd\":{\"type\":\"bool\",\"value\":true}}}");

        using var store = PreferenceStore.Open(temp.Path);

        Assert.Equal(["Money"], store.Keys);
        foreach (string key in new[] { "Far", "Rich", "Half", "Odd" })
        {
            Assert.True(Log.Contains($"Preference \"{key}\"", LogLevel.Error), key);
        }

        // Refused entries do not make the file corrupt: it ends up as imported, with one error
        // naming each refused key.
        Assert.True(File.Exists(temp.File("prefs.json.imported")));
    }

    [Theory]
    [MemberData(nameof(BadContents))]
    public void An_unreadable_old_file_is_kept_aside_and_its_backup_imported(byte[] bad)
    {
        using var temp = new TempFolder();
        File.WriteAllBytes(temp.File("prefs.json"), bad);
        File.WriteAllText(temp.File("prefs.json.bak"), Good);

        using var store = PreferenceStore.Open(temp.Path);

        // The value can only come from the backup, since none of the bad contents holds a usable
        // Money.
        Assert.Equal(100, store.GetInt("Money"));
        Assert.Equal(temp.File("prefs.json.bak"), store.LoadedFrom);
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.json.corrupt-*"));
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        // The bytes must be unchanged under the new name, so a player's data can still be examined
        // or rescued by hand.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.True(Log.Contains(aside, LogLevel.Error), "the error names the moved file");
        Assert.Equal(Good, File.ReadAllText(temp.File("prefs.json.bak.imported")));
    }

    [Fact]
    public void An_unreadable_old_file_and_backup_start_empty_and_both_are_kept()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("prefs.json"), "bad");
        File.WriteAllText(temp.File("prefs.json.bak"), "worse");

        using var store = PreferenceStore.Open(temp.Path);

        Assert.Equal(0, store.Count);
        // Null means that no file supplied any values, which distinguishes a fresh start from a
        // store that was loaded but empty.
        Assert.Null(store.LoadedFrom);
        Assert.Equal("bad", File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, "prefs.json.corrupt-*"))));
        Assert.Equal("worse", File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, "prefs.json.bak.corrupt-*"))));
        store.SetInt("Money", 7);
        store.Save();
        // SQLite hands integers back as long. A value of any other type becomes -1 here and fails
        // the comparison with 7.
        Assert.Equal(7, PreferenceStoreTests.Rows(temp.Path)["Money"].Value is long m ? (int)m : -1);
    }

    [Theory]
    [InlineData("not a database at all, just some text that is long enough to be a header")]
    [InlineData("SQLite format 3\0 but then nothing that makes sense")]
    public void A_damaged_database_is_moved_aside_and_the_store_starts_empty(string content)
    {
        using var temp = new TempFolder();
        byte[] bad = Encoding.UTF8.GetBytes(content + new string('!', 4096));
        File.WriteAllBytes(temp.File("prefs.db"), bad);

        using (var store = PreferenceStore.Open(temp.Path))
        {
            // Damage does not disable saving: the bad file is out of the way, and a new database
            // takes its name and keeps the 5 for the next opening.
            Assert.Null(store.SavingDisabledReason);
            Assert.Equal(0, store.Count);
            store.SetInt("Money", 5);
        }

        string aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.db.corrupt-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.True(Log.Contains(aside, LogLevel.Error));
        using var reopened = PreferenceStore.Open(temp.Path);
        Assert.Equal(5, reopened.GetInt("Money"));
    }

    [Fact]
    public void A_database_that_cannot_be_opened_is_left_untouched_and_nothing_is_saved()
    {
        using var temp = new TempFolder();
        // A directory under the database's name makes opening fail without there being a damaged
        // file to move aside.
        Directory.CreateDirectory(temp.File("prefs.db"));
        File.WriteAllText(temp.File("prefs.json"), Good);

        using var store = PreferenceStore.Open(temp.Path);
        store.SetInt("Money", 1);
        store.Save();

        Assert.NotNull(store.SavingDisabledReason);
        Assert.True(store.IsInMemory);
        // Even after Save the store is not dirty, because it now lives in memory only and has
        // nowhere to write. The value itself stays readable for the session.
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("Money"));
        Assert.True(Log.Contains($"Preferences will not be saved this session: '{temp.File("prefs.db")}' cannot be opened", LogLevel.Error));
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.File("prefs.db")));
        // With no database to import into, the old file must keep its name and content so that a
        // later start can still import it.
        Assert.Equal(Good, File.ReadAllText(temp.File("prefs.json")));
    }

    [Fact]
    public void A_database_of_a_newer_game_is_left_untouched()
    {
        using var temp = new TempFolder();
        using (var store = PreferenceStore.Open(temp.Path))
        {
            store.SetInt("Money", 9);
        }

        // Raises the schema version above the one this store accepts. The bytes are read after
        // this change, so the comparison at the end covers only what the store does.
        Exec(temp, "PRAGMA user_version=2");
        byte[] before = File.ReadAllBytes(temp.File("prefs.db"));

        using (var newer = PreferenceStore.Open(temp.Path))
        {
            newer.SetInt("Money", 1);
            newer.Save();
            Assert.Contains("newer version", newer.SavingDisabledReason, StringComparison.Ordinal);
        }

        Assert.Equal(before, File.ReadAllBytes(temp.File("prefs.db")));
    }

    /// <summary>
    /// Each row has a value that does not fit its kind, or a kind that does not exist. Kind 1 with
    /// 3000000000 overflows an int and kind 2 with 1e39 overflows a float, while the quoted values
    /// are text where a number is needed.
    /// </summary>
    [Theory]
    [InlineData(1, "3000000000")]
    [InlineData(1, "'text'")]
    [InlineData(2, "1e39")]
    [InlineData(2, "'0.5'")]
    [InlineData(3, "12")]
    [InlineData(4, "x'414243'")]
    [InlineData(7, "1")]
    public void A_row_that_is_no_preference_is_refused_and_left_in_place(int kind, string value)
    {
        using var temp = new TempFolder();
        using (var store = PreferenceStore.Open(temp.Path))
        {
            store.SetInt("Money", 9);
        }

        // The value is inserted as an SQL literal, because its notation decides the type SQLite
        // sees: quotes make text and x'...' makes a blob.
        Exec(temp, $"INSERT INTO prefs(key, kind, value) VALUES('Odd', {kind}, {value})");

        using (var store = PreferenceStore.Open(temp.Path))
        {
            Assert.Equal(9, store.GetInt("Money"));
            Assert.False(store.HasKey("Odd"));
            Assert.True(Log.Contains($"Preference \"Odd\" in '{store.FilePath}' was not loaded", LogLevel.Error));
            // Changing another key forces a write when the store closes, so the last check shows
            // that saving does not delete the refused row.
            store.SetInt("Money", 10);
        }

        Assert.True(PreferenceStoreTests.Rows(temp.Path).ContainsKey("Odd"));
    }

    [Fact]
    public void Values_survive_a_folder_deleted_under_the_store()
    {
        using var temp = new TempFolder();
        // The store gets a subfolder of its own, which can be deleted and recreated while the
        // temporary root stays.
        string folder = Path.Combine(temp.Path, "store");
        using var store = PreferenceStore.Open(folder);
        store.SetInt("Money", 100);
        store.SetInt("Kept", 1);
        store.Save();
        Directory.Delete(folder, recursive: true);

        store.SetInt("Money", 200);
        store.Save();

        // A failed save does not throw. The store remains dirty and keeps its values, which is
        // what lets a later Save try again.
        Assert.True(store.IsDirty);
        Assert.Equal(200, store.GetInt("Money"));
        Assert.True(Log.Contains($"Could not save preferences to '{store.FilePath}'", LogLevel.Error));

        Directory.CreateDirectory(folder);
        store.Save();
        Assert.False(store.IsDirty);
        using var reopened = PreferenceStore.Open(folder);
        Assert.Equal(200, reopened.GetInt("Money"));
        // Kept had not changed since the first successful save, yet the file that held it is gone.
        // Recovery must therefore write all values, not merely those changed since.
        Assert.Equal(1, reopened.GetInt("Kept"));
    }

    [Fact]
    public void Directory_sync_works_here()
    {
        using var temp = new TempFolder();
        bool synced = DurableFile.SyncDirectory(temp.Path);

        // The result tells whether the folder was really synced: true on Linux and macOS, false on
        // other systems. A missing folder also gives false and no exception.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), synced);
        Assert.False(DurableFile.SyncDirectory(Path.Combine(temp.Path, "missing")));
    }

    private static void Exec(TempFolder temp, string sql)
    {
        // Without pooling the file handle is released when the connection is disposed. A pooled
        // one could still hold the database while the test reads its bytes or opens the store
        // again.
        using var connection = new SqliteConnection($"Data Source={temp.File("prefs.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
