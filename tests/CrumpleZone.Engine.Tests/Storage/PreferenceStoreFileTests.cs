using System.Text;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Engine.Tests.Storage;

/// <summary>What the store does with damaged, stale and unwritable files.</summary>
public sealed class PreferenceStoreFileTests
{
    private const string Good = "{\"version\":1,\"values\":{\"Money\":{\"type\":\"int\",\"value\":100}}}";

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
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":1}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"value\":1}}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\"}}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":\"1\"}}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":1.5}}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":3000000000}}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"float\",\"value\":\"fast\"}}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"string\",\"value\":5}}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"bool\",\"value\":true}}}"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
        new byte[4096]);

    [Theory]
    [MemberData(nameof(BadContents))]
    public void Corrupt_file_starts_from_the_backup_and_is_kept_aside(byte[] bad)
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        store.SetInt("Money", 100);
        store.Save();
        store.SetInt("Money", 200);
        store.Save(); // prefs.json has 200, prefs.json.bak has 100
        File.WriteAllBytes(temp.File("prefs.json"), bad);

        var reopened = PreferenceStore.Open(temp.Path);

        Assert.Equal(100, reopened.GetInt("Money"));
        Assert.Equal(temp.File("prefs.json.bak"), reopened.LoadedFrom);
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.json.corrupt-*"));
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.True(Log.Contains(aside, LogLevel.Error), "the error names the moved file");
        Assert.False(File.Exists(temp.File("prefs.json")));
        Assert.True(reopened.IsDirty, "restored values are written back as prefs.json at the next flush");

        reopened.Save();
        reopened.SetInt("Money", 300);
        reopened.Save();
        reopened.Save();

        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Equal(300, PreferenceStore.Open(temp.Path).GetInt("Money"));
    }

    [Theory]
    [MemberData(nameof(BadContents))]
    public void Corrupt_file_and_backup_start_empty_and_both_are_kept(byte[] bad)
    {
        using var temp = new TempFolder();
        File.WriteAllBytes(temp.File("prefs.json"), bad);
        File.WriteAllBytes(temp.File("prefs.json.bak"), [.. bad, (byte)'!']);

        var store = PreferenceStore.Open(temp.Path);

        Assert.Equal(0, store.Count);
        Assert.Null(store.LoadedFrom);
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.json.corrupt-*"));
        string backupAside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.json.bak.corrupt-*"));
        Assert.True(Log.Contains(aside, LogLevel.Error));
        Assert.True(Log.Contains(backupAside, LogLevel.Error));

        for (int i = 0; i < 3; i++)
        {
            store.SetInt("Money", i);
            store.Save();
        }

        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Equal([.. bad, (byte)'!'], File.ReadAllBytes(backupAside));
        Assert.Equal(2, PreferenceStore.Open(temp.Path).GetInt("Money"));
    }

    [Fact]
    public void Each_corruption_gets_its_own_aside_name()
    {
        using var temp = new TempFolder();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(temp.File("prefs.json"), "bad " + i);
            Assert.Equal(0, PreferenceStore.Open(temp.Path).Count);
        }

        string[] aside = Directory.GetFiles(temp.Path, "prefs.json.corrupt-*");
        Assert.Equal(3, aside.Length);
        Assert.Equal(["bad 0", "bad 1", "bad 2"], aside.Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void Missing_file_with_a_good_backup_restores_the_backup()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("prefs.json.bak"), Good);

        var store = PreferenceStore.Open(temp.Path);

        Assert.Equal(100, store.GetInt("Money"));
        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
        store.FlushIfDue(0);
        Assert.Equal(Good, File.ReadAllText(temp.File("prefs.json")));
    }

    [Fact]
    public void Stale_temp_file_is_ignored_and_removed()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("prefs.json"), Good);
        File.WriteAllText(temp.File("prefs.json.tmp"), "{\"version\":1,\"values\":{\"Money\":{\"type\":\"int\",\"val");

        var store = PreferenceStore.Open(temp.Path);

        Assert.Equal(100, store.GetInt("Money"));
        Assert.Equal(["prefs.json"], temp.Names());
        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
    }

    [Fact]
    public void Good_file_is_read_and_left_alone()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("prefs.json"), Good);
        File.WriteAllText(temp.File("prefs.json.bak"), "garbage: not looked at while prefs.json is good");

        var store = PreferenceStore.Open(temp.Path);

        Assert.Equal(100, store.GetInt("Money"));
        Assert.False(store.IsDirty);
        Assert.Equal(["prefs.json", "prefs.json.bak"], temp.Names());
    }

    [Fact]
    public void Failed_save_logs_one_error_and_keeps_the_values_dirty()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        store.SetInt("Money", 100);
        store.Save();

        // A folder where the temporary file must go makes every write fail, even as root.
        Directory.CreateDirectory(temp.File("prefs.json.tmp"));
        store.SetInt("Money", 200);
        store.Save();
        store.Save();
        store.MinimumFlushInterval = 0;
        store.FlushIfDue(1);
        store.FlushIfDue(2);

        Assert.True(store.IsDirty);
        Assert.NotNull(store.LastSaveError);
        Assert.Equal(200, store.GetInt("Money"));
        Assert.Equal(1, Log.Count(temp.File("prefs.json"), LogLevel.Error));
        Assert.Equal(100, PreferenceStore.Open(temp.Path).GetInt("Money"));

        Directory.Delete(temp.File("prefs.json.tmp"));
        store.FlushIfDue(3);

        Assert.False(store.IsDirty);
        Assert.Null(store.LastSaveError);
        Assert.Equal(200, PreferenceStore.Open(temp.Path).GetInt("Money"));
    }

    [Fact]
    public void Values_survive_a_folder_deleted_under_the_store()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "store");
        var store = PreferenceStore.Open(folder);
        store.SetInt("Money", 100);
        Directory.Delete(folder, recursive: true);

        store.Save();

        Assert.True(store.IsDirty);
        Assert.Equal(100, store.GetInt("Money"));
        Assert.True(Log.Contains(Path.Combine(folder, "prefs.json"), LogLevel.Error));

        Directory.CreateDirectory(folder);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(100, PreferenceStore.Open(folder).GetInt("Money"));
    }

    [Fact]
    public void Directory_sync_works_here()
    {
        using var temp = new TempFolder();
        bool synced = DurableFile.SyncDirectory(temp.Path);

        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), synced);
        Assert.False(DurableFile.SyncDirectory(Path.Combine(temp.Path, "missing")));
    }
}
