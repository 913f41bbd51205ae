using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Engine.Tests.Storage;

public sealed class PreferenceStoreTests
{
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

        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal("d", store.GetString("f", "d"));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("s", -1f));

        // Setting another type replaces the value.
        store.SetString("i", "now a string");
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

        store.SetInt("a", 1); // unchanged
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);

        store.SetFloat("f", 0f);
        store.Save();
        store.SetFloat("f", -0f); // different bits
        Assert.True(store.IsDirty);
        store.Save();

        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        store.Save();
        store.DeleteAll();
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Flush_writes_only_when_dirty_and_at_most_once_per_interval()
    {
        using var temp = new TempFolder();
        string file = temp.File(PreferenceStore.FileName);
        var store = PreferenceStore.Open(temp.Path);
        Assert.Equal(0.5, store.MinimumFlushInterval);

        store.FlushIfDue(1.0); // clean: nothing written
        Assert.False(File.Exists(file));

        store.SetInt("a", 1);
        store.FlushIfDue(10.0);
        Assert.False(store.IsDirty);
        Assert.Equal(1, PreferenceStore.Open(temp.Path).GetInt("a"));

        store.SetInt("a", 2);
        store.FlushIfDue(10.2); // too soon
        store.FlushIfDue(10.49);
        Assert.True(store.IsDirty);
        Assert.Equal(1, PreferenceStore.Open(temp.Path).GetInt("a"));

        store.FlushIfDue(10.5);
        Assert.False(store.IsDirty);
        Assert.Equal(2, PreferenceStore.Open(temp.Path).GetInt("a"));

        byte[] before = File.ReadAllBytes(file);
        DateTime writeTime = File.GetLastWriteTimeUtc(file);
        for (double t = 11; t < 20; t += 0.1)
        {
            store.FlushIfDue(t); // clean every frame: no writes
        }

        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(writeTime, File.GetLastWriteTimeUtc(file));

        store.MinimumFlushInterval = 0;
        store.SetInt("a", 3);
        store.FlushIfDue(20.0);
        Assert.Equal(3, PreferenceStore.Open(temp.Path).GetInt("a"));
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
        store.SetInt("Deleted", 1);
        store.DeleteKey("Deleted");
        store.Save();

        var reopened = PreferenceStore.Open(temp.Path);

        Assert.Equal(Path.Combine(temp.Path, PreferenceStore.FileName), reopened.LoadedFrom);
        Assert.Equal(store.Keys, reopened.Keys);
        Assert.Equal(100, reopened.GetInt("Money"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        foreach (string key in new[] { "Third", "NegativeZero", "Tiny", "Huge", "NaN", "Inf", "NegInf" })
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(store.GetFloat(key)), BitConverter.SingleToInt32Bits(reopened.GetFloat(key, 42f)));
        }

        Assert.Equal("Zoë «Crash» 衝突 🚗", reopened.GetString("Name"));
        Assert.Equal("", reopened.GetString("Empty", "x"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("{\"version\":2}", reopened.GetString("Json"));
        Assert.False(reopened.HasKey("Deleted"));
        Assert.False(reopened.IsDirty);
    }

    [Fact]
    public void File_has_the_documented_format()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        store.SetInt("Money", 100);
        store.SetFloat("Volume", 0.8f);
        store.SetString("Name", "Ada");
        store.SetFloat("Bad", float.NaN);
        store.Save();

        Assert.Equal(
            "{\"version\":1,\"values\":{\"Bad\":{\"type\":\"float\",\"value\":\"NaN\"},\"Money\":{\"type\":\"int\",\"value\":100}," +
            "\"Name\":{\"type\":\"string\",\"value\":\"Ada\"},\"Volume\":{\"type\":\"float\",\"value\":0.8}}}",
            File.ReadAllText(temp.File(PreferenceStore.FileName)));
    }

    [Fact]
    public void Delete_all_persists()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        store.SetInt("a", 1);
        store.Save();
        store.DeleteAll();
        store.Save();

        Assert.Equal(0, PreferenceStore.Open(temp.Path).Count);
    }

    [Theory]
    [MemberData(nameof(PathLikeKeys))]
    public void Keys_that_look_like_paths_stay_keys(string key)
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "store");
        var store = PreferenceStore.Open(folder);
        store.SetInt(key, 1);
        store.SetString(key + "/s", "value");
        store.Save();
        store.SetInt(key, 2);
        store.Save();

        Assert.Equal(["store"], temp.Names());
        Assert.Equal(["prefs.json", "prefs.json.bak"], Directory.EnumerateFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray());
        var reopened = PreferenceStore.Open(folder);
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
            store.SetInt(key, n++);
        }

        store.Save();
        var reopened = PreferenceStore.Open(temp.Path);

        n = 0;
        foreach (string key in PathLikeKeyList)
        {
            Assert.Equal(n++, reopened.GetInt(key, -1));
        }

        Assert.Equal(["prefs.json"], temp.Names());
    }

    [Fact]
    public void Invalid_text_is_refused_when_set_not_when_saved()
    {
        var store = PreferenceStore.InMemory();

        Assert.Throws<ArgumentException>(() => store.SetInt("lone \uD800 surrogate", 1));
        Assert.Throws<ArgumentException>(() => store.SetString("k", "lone \uDC00 surrogate"));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void In_memory_store_never_writes()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 1);
        store.FlushIfDue(100);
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
        PreferenceStore previous = PreferenceStore.Shared;
        try
        {
            PreferenceStore.Shared = null;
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
        store.Save();

        Assert.False(store.IsDirty);
        var reopened = PreferenceStore.Open(temp.Path);
        Assert.Equal(200, reopened.Count);
        Assert.Equal(49, reopened.GetInt("t3/49"));
    }
}
