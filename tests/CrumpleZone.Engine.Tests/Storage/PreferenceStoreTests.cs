/*
 * Exercises PreferenceStore, a typed key-value store for ints, floats and strings that lives in
 * memory or in an SQLite file. The disk tests open a store on a TempFolder, change it, save or
 * flush it, and then judge the result through a second store (OnDisk or a reopened one) or through
 * raw SQL (Rows), so that values held in the first store's memory can't hide a missing write.
 * FlushIfDue hands changes over without waiting for them, so tests await SaveAsync before they
 * look at the disk. PreferenceStore.Shared and Log are process-wide, so the test that swaps Shared
 * puts it back.
 */
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Engine.Tests.Storage;

public sealed class PreferenceStoreTests
{
    /// <summary>
    /// Keys that would name other files, devices or folders if a key ever became part of a path.
    /// The entries must stay distinct, since one test stores each entry's index under it and
    /// compares the row count with the array's length.
    /// </summary>
    private static readonly string[] PathLikeKeyList =
    [
        "",
        " ",
        ".",
        "..",
        "../escape",
        "../../../../../../tmp/escape",
        "/etc/passwd",
        "/",
        "a/b/c",
        "a\\b\\c",
        "C:\\Windows\\win.ini",
        "prefs.json",
        "prefs.json.bak",
        "con",
        "nul:",
        "~",
        "$HOME",
        "key\0with nul",
        "tab\tnew\nline",
        "quote\"back\\slash",
        "ключ/ключ",
        "車/🚗",
        "<script>&amp;",
    ];

    /// <summary>
    /// MemberData needs a public static member, so this wraps the private array and gives one test
    /// case per key.
    /// </summary>
    public static TheoryData<string> PathLikeKeys() => new(PathLikeKeyList);

    [Fact]
    public void Typed_values_read_back()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Money", 100);
        store.SetInt("Negative", int.MinValue);
        store.SetFloat("Volume", 0.8f);
        store.SetString("Name", "Ada");

        Assert.Equal(100, store.GetInt("Money"));
        Assert.Equal(int.MinValue, store.GetInt("Negative"));
        Assert.Equal(0.8f, store.GetFloat("Volume"));
        Assert.Equal("Ada", store.GetString("Name"));
    }

    [Fact]
    public void Missing_keys_give_the_default()
    {
        var store = PreferenceStore.InMemory();

        Assert.Equal(0, store.GetInt("x"));
        Assert.Equal(7, store.GetInt("x", 7));
        Assert.Equal(0f, store.GetFloat("x"));
        Assert.Equal(2.5f, store.GetFloat("x", 2.5f));
        Assert.Equal("", store.GetString("x"));
        Assert.Equal("none", store.GetString("x", "none"));
        Assert.False(store.HasKey("x"));
    }

    [Fact]
    public void Type_mismatch_gives_the_default()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("i", 5);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "12");

        // Nothing is converted between types: the stored int 5 reads as the default -1f and not as
        // 5f, and the string "12" further down isn't parsed to 12.
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal("d", store.GetString("f", "d"));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("s", -1f));

        // Setting another type replaces the value.
        store.SetString("i", "now a string");
        // The key holds one value of one type, so the int 5 is gone and not kept beside the
        // string.
        Assert.Equal(-1, store.GetInt("i", -1));
        Assert.Equal("now a string", store.GetString("i"));
    }

    [Fact]
    public void Has_delete_and_delete_all()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        Assert.True(store.HasKey("a"));
        Assert.Equal(3, store.Count);

        store.DeleteKey("a");
        // Deleting an absent key does nothing and doesn't throw.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal(0, store.Count);
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void Dirty_tracks_changes_since_the_last_save()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        Assert.False(store.IsDirty);

        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        // Only a real change makes the store dirty, so neither writing the same value again nor
        // deleting an absent key may cause another save.
        store.SetInt("a", 1); // unchanged
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);

        store.SetFloat("f", 0f);
        store.Save();
        // 0f == -0f is true in C#, so a store that compared floats with plain equality would miss
        // this change and lose the sign.
        store.SetFloat("f", -0f); // different bits
        Assert.True(store.IsDirty);
        store.Save();

        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        store.Save();
        // "f" is still in the store after "a" was deleted, so DeleteAll has something to remove
        // and makes the store dirty.
        store.DeleteAll();
        Assert.True(store.IsDirty);
    }

    [Fact]
    public async Task Flush_hands_changes_over_only_when_there_are_some_and_at_most_once_per_interval()
    {
        using var temp = new TempFolder();
        using var store = PreferenceStore.Open(temp.Path);
        // The flush times below are chosen around this default of 0.5.
        Assert.Equal(0.5, store.MinimumFlushInterval);
        Assert.True(await store.SaveAsync(), "nothing to save is a success");

        store.SetInt("a", 1);
        store.FlushIfDue(10.0);
        Assert.True(await store.SaveAsync()); // nothing new: waits for the commit handed over above
        Assert.False(store.IsDirty);
        Assert.Equal(1, OnDisk(temp, "a"));

        store.SetInt("a", 2);
        // The last handover was at 10.0, so only 0.2 and then 0.49 have passed. Both calls must
        // leave the change in memory, where IsDirty shows it, and the disk keeps the old 1.
        store.FlushIfDue(10.2); // too soon
        store.FlushIfDue(10.49);
        Assert.True(store.IsDirty);
        Assert.Equal(1, OnDisk(temp, "a"));

        // 10.5 lies exactly one interval after the handover at 10.0. SaveAsync then waits until
        // the value is on disk.
        store.FlushIfDue(10.5);
        Assert.True(await store.SaveAsync());
        Assert.False(store.IsDirty);
        Assert.Equal(2, OnDisk(temp, "a"));

        store.MinimumFlushInterval = 0;
        store.SetInt("a", 3);
        // The time drops from 10.5 to 5.0, an elapsed time of -5.5, and the change must still
        // reach the disk.
        store.FlushIfDue(5.0); // the clock went backwards
        Assert.True(await store.SaveAsync());
        Assert.Equal(3, OnDisk(temp, "a"));
    }

    [Fact]
    public async Task Changes_inside_a_batch_are_never_handed_over_apart()
    {
        using var temp = new TempFolder();
        using var store = PreferenceStore.Open(temp.Path);
        // With no interval to wait for, the open batch is the only thing that can hold the flush
        // back.
        store.MinimumFlushInterval = 0;
        store.SetInt("Money", 1000);
        store.Save();

        Task<bool> saved;
        using (store.BeginBatch())
        {
            store.SetInt("Money", 400);
            store.FlushIfDue(1.0); // a frame ends in the middle of the purchase
            // Don't await this here: the task can't complete until the outer batch ends, which
            // happens further down in this same method.
            saved = store.SaveAsync();
            // Ending a nested batch releases nothing. Only the end of the outermost one lets the
            // changes go, as the disk checks after this block show.
            using (store.BeginBatch())
            {
                store.SetInt("Owned_Car2", 1);
            }

            // A blocking Save can't wait for a batch that its own caller still holds open, so it
            // throws.
            Assert.Throws<InvalidOperationException>(store.Save);
            Assert.False(saved.IsCompleted);
            Assert.Equal(1000, OnDisk(temp, "Money"));
            // -1 is OnDisk's answer for a missing key, so the car isn't on disk yet, just as the
            // money is still the old 1000.
            Assert.Equal(-1, OnDisk(temp, "Owned_Car2"));
        }

        // The time limit turns a save that never completes into a failed test instead of a hung
        // run.
        Assert.True(await saved.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(400, OnDisk(temp, "Money"));
        Assert.Equal(1, OnDisk(temp, "Owned_Car2"));
    }

    /// <summary>
    /// The batch below changes three keys, so the indexes 0 to 2 make the commit fail before its
    /// first, second and third row. At 1 and 2, rows already written in that commit have to be
    /// rolled back.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_commit_that_fails_between_its_writes_leaves_none_of_them_and_is_saved_whole_later(int failAt)
    {
        using var temp = new TempFolder();
        using var store = PreferenceStore.Open(temp.Path);
        store.SetInt("Money", 1000);
        store.Save();

        store.BeforeRowWrite = (row, _) =>
        {
            if (row == failAt)
            {
                throw new IOException("the disk went away");
            }
        };
        using (store.BeginBatch())
        {
            store.SetInt("Money", 400);
            store.SetInt("Owned_Car2", 1);
            store.SetString("Loadout_Car2", "{\"paint\":3}");
        }

        // The exception from the hook doesn't reach the caller: SaveAsync returns false,
        // LastSaveError keeps the message, and the store stays dirty so that a later save tries
        // again.
        Assert.False(await store.SaveAsync());
        Assert.Contains("the disk went away", store.LastSaveError, StringComparison.Ordinal);
        Assert.True(store.IsDirty);
        // The log is shared by the whole process, but the path contains this test's unique folder,
        // so only this store's errors are counted.
        Assert.Equal(1, Log.Count($"Could not save preferences to '{store.FilePath}'", LogLevel.Error));
        Assert.Equal(1000, OnDisk(temp, "Money"));
        Assert.Equal(-1, OnDisk(temp, "Owned_Car2"));
        // A failed commit rolls back the disk only. Memory keeps the new 400 while the file still
        // says 1000.
        Assert.Equal(400, store.GetInt("Money"));

        // The failed batch still waits with Money at 400, so the retry has to merge both sets of
        // changes and write 350, along with the two keys that weren't touched again.
        store.SetInt("Money", 350); // a later change to a key of the failed batch wins
        store.BeforeRowWrite = null;
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Null(store.LastSaveError);
        // The first success after a failure is logged too, so the log shows that the trouble is
        // over.
        Assert.True(Log.Contains($"Preferences saved to '{store.FilePath}' again.", LogLevel.Info));
        using var reopened = PreferenceStore.Open(temp.Path);
        Assert.Equal(350, reopened.GetInt("Money"));
        Assert.Equal(1, reopened.GetInt("Owned_Car2"));
        Assert.Equal("{\"paint\":3}", reopened.GetString("Loadout_Car2"));
    }

    /// <summary>
    /// Reads an int through a newly opened store, which knows only what has been committed to the
    /// folder. -1 stands for a missing key or one of another type, so tests that use this shouldn't
    /// store -1 themselves.
    /// </summary>
    private static int OnDisk(TempFolder temp, string key)
    {
        using var store = PreferenceStore.Open(temp.Path);
        return store.GetInt(key, -1);
    }

    [Fact]
    public void Values_persist_across_reopen()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        store.SetInt("Money", 100);
        store.SetInt("Max", int.MaxValue);
        store.SetInt("Min", int.MinValue);
        store.SetFloat("Third", 1f / 3f);
        store.SetFloat("NegativeZero", -0f);
        store.SetFloat("Tiny", float.Epsilon);
        store.SetFloat("Huge", float.MaxValue);
        store.SetFloat("NaN", float.NaN);
        store.SetFloat("Inf", float.PositiveInfinity);
        store.SetFloat("NegInf", float.NegativeInfinity);
        store.SetString("Name", "Zoë «Crash» 衝突 🚗");
        store.SetString("Empty", "");
        store.SetString("Json", "{\"version\":2}");
        // Unpaired surrogates have no valid UTF-8 form, and a plain conversion would replace them
        // with U+FFFD. Values must come back unchanged all the same, whereas keys with such
        // characters are refused.
        store.SetString("Lone", "a\uD800b\uDC00");
        // The non-ASCII character comes last, after 300,000 others, so a cut-off or badly encoded
        // long value shows.
        store.SetString("Long", new string('x', 300_000) + "\u00e9");
        // Set and deleted before the first save, so the key must leave no trace in the file.
        store.SetInt("Deleted", 1);
        store.DeleteKey("Deleted");
        store.Save();

        var reopened = PreferenceStore.Open(temp.Path);

        Assert.Equal(Path.Combine(temp.Path, PreferenceStore.FileName), reopened.LoadedFrom);
        Assert.Equal(Path.Combine(temp.Path, PreferenceStore.FileName), store.FilePath);
        Assert.Equal(store.Keys, reopened.Keys);
        Assert.Equal(100, reopened.GetInt("Money"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        foreach (string key in new[] { "Third", "NegativeZero", "Tiny", "Huge", "NaN", "Inf", "NegInf" })
        {
            // Comparing bits tells -0f from 0f and makes NaN comparable. The default 42f matches
            // none of the stored values, so a missing key fails as well.
            Assert.Equal(BitConverter.SingleToInt32Bits(store.GetFloat(key)), BitConverter.SingleToInt32Bits(reopened.GetFloat(key, 42f)));
        }

        Assert.Equal("Zoë «Crash» 衝突 🚗", reopened.GetString("Name"));
        Assert.Equal("", reopened.GetString("Empty", "x"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("{\"version\":2}", reopened.GetString("Json"));
        Assert.Equal("a\uD800b\uDC00", reopened.GetString("Lone"));
        Assert.Equal(store.GetString("Long"), reopened.GetString("Long"));
        Assert.False(reopened.HasKey("Deleted"));
        Assert.False(reopened.IsDirty);
    }

    [Fact]
    public void Each_value_is_one_row_with_its_type_and_text_stays_text()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        store.SetInt("Money", 100);
        store.SetFloat("Volume", 0.8f);
        store.SetFloat("Bad", float.NaN);
        store.SetString("Damage", "{\"x\":\"a \\\"quoted\\\" word\"}");
        // There is no Save here: Dispose itself has to write the outstanding changes, which Rows
        // then finds.
        store.Dispose();

        var rows = Rows(temp.Path);

        Assert.Equal(["Bad", "Damage", "Money", "Volume"], rows.Keys.Order(StringComparer.Ordinal).ToArray());
        // Kind is 1 for an int, 2 for a float and 3 for a string. SQLite hands integers back as
        // long and reals as double, so the expected values are boxed as those types.
        Assert.Equal((1L, (object)100L), rows["Money"]);
        // The float is widened, so the column holds the double nearest to 0.8f, about 0.800000012,
        // and not the double 0.8.
        Assert.Equal((2L, (object)(double)0.8f), rows["Volume"]);
        // SQLite stores a NaN as NULL, so the kind column is what still marks this row as a float.
        Assert.Equal((2L, (object)DBNull.Value), rows["Bad"]);
        Assert.Equal((3L, (object)"{\"x\":\"a \\\"quoted\\\" word\"}"), rows["Damage"]);
    }

    /// <summary>The rows of a store's database, read with SQLite directly: key to (kind, value).</summary>
    internal static Dictionary<string, (long Kind, object Value)> Rows(string folder)
    {
        var rows = new Dictionary<string, (long, object)>(StringComparer.Ordinal);
        // Without pooling, disposing the connection closes the file, so the temp folder can be
        // deleted. Read-only mode keeps this check from creating or changing a database.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, PreferenceStore.FileName)};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows[reader.GetString(0)] = (reader.GetInt64(1), reader.GetValue(2));
        }

        return rows;
    }

    [Fact]
    public void Delete_all_persists()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        store.SetInt("a", 1);
        store.Save();
        // The row is already on disk, so the next save has to remove it and can't merely write the
        // values that are left.
        store.DeleteAll();
        store.Save();

        Assert.Equal(0, PreferenceStore.Open(temp.Path).Count);
    }

    [Theory]
    [MemberData(nameof(PathLikeKeys))]
    public void Keys_that_look_like_paths_stay_keys(string key)
    {
        using var temp = new TempFolder();
        // The store sits one level down, so a key such as "../escape" used as a path would leave a
        // file in temp.Path, where the Names check finds it.
        string folder = Path.Combine(temp.Path, "store");
        var store = PreferenceStore.Open(folder);
        store.SetInt(key, 1);
        store.SetString(key + "/s", "value");
        store.Save();
        // A second save of the same key must update its row, which the final Count of 2 confirms.
        store.SetInt(key, 2);
        store.Save();

        // Closing the store first lets SQLite remove any side files it keeps next to an open
        // database, since the listing below expects prefs.db alone.
        store.Dispose();

        Assert.Equal(["store"], temp.Names());
        Assert.Equal(["prefs.db"], Directory.EnumerateFileSystemEntries(folder).Select(p => Path.GetFileName(p)).ToArray());
        using var reopened = PreferenceStore.Open(folder);
        Assert.Equal(2, reopened.GetInt(key));
        Assert.Equal("value", reopened.GetString(key + "/s"));
        Assert.Equal(2, reopened.Count);
    }

    [Fact]
    public void Many_path_like_keys_live_in_one_file()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        int n = 0;
        foreach (string key in PathLikeKeyList)
        {
            // Each key gets its own index as value, so if two keys were treated as one, the
            // earlier would read back the later one's number.
            store.SetInt(key, n++);
        }

        store.Dispose();
        using var reopened = PreferenceStore.Open(temp.Path);

        n = 0;
        foreach (string key in PathLikeKeyList)
        {
            Assert.Equal(n++, reopened.GetInt(key, -1));
        }

        Assert.Equal(PathLikeKeyList.Length, Rows(temp.Path).Count);
    }

    [Fact]
    public void A_key_with_a_lone_surrogate_is_refused_when_set()
    {
        var store = PreferenceStore.InMemory();

        // A lone surrogate can't be encoded as UTF-8, so such a key is refused at once, even in a
        // store without a file, and not later during a save.
        Assert.Throws<ArgumentException>(() => store.SetInt("lone \uD800 surrogate", 1));
        Assert.Throws<ArgumentException>(() => store.SetString("lone \uDC00", "value"));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        // The refused calls must leave no half-made entry behind.
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void In_memory_store_never_writes()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 1);
        store.FlushIfDue(100);
        // Without a file, flushing and saving succeed without doing anything: no error is recorded
        // and the store reports itself clean.
        store.Save();

        Assert.True(store.IsInMemory);
        Assert.Null(store.FilePath);
        Assert.Null(store.Folder);
        Assert.Null(store.LoadedFrom);
        Assert.Null(store.LastSaveError);
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void Shared_defaults_to_an_in_memory_store_and_open_does_not_set_it()
    {
        using var temp = new TempFolder();
        // Shared is static, so the finally block restores it for other tests, even when an
        // assertion fails.
        PreferenceStore previous = PreferenceStore.Shared;
        try
        {
            PreferenceStore.Shared = null;
            // Reading Shared while it is null creates an in-memory store and keeps it, so the
            // second read returns the same instance.
            PreferenceStore lazy = PreferenceStore.Shared;
            Assert.True(lazy.IsInMemory);
            Assert.Same(lazy, PreferenceStore.Shared);

            var opened = PreferenceStore.Open(temp.Path);
            Assert.Same(lazy, PreferenceStore.Shared);

            PreferenceStore.Shared = opened;
            Assert.Same(opened, PreferenceStore.Shared);
        }
        finally
        {
            PreferenceStore.Shared = previous;
        }
    }

    [Fact]
    public void Concurrent_sets_and_saves_lose_nothing()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);

        // Four workers write 50 distinct keys each, 200 in all, and each saves at i = 0, 10, 20,
        // 30 and 40 while the others may be changing the store.
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 50; i++)
            {
                store.SetInt($"t{t}/{i}", i);
                if (i % 10 == 0)
                {
                    store.Save();
                }
            }
        });
        // Picks up what was set after a worker's last save, such as "t3/49", which is checked
        // below.
        store.Save();

        Assert.False(store.IsDirty);
        var reopened = PreferenceStore.Open(temp.Path);
        Assert.Equal(200, reopened.Count);
        Assert.Equal(49, reopened.GetInt("t3/49"));
    }
}
