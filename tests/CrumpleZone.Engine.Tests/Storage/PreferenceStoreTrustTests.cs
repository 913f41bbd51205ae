/*
 * Exercises PreferenceStore against real files in throwaway folders. Most tests prepare a folder
 * with a store or with raw SQL, change the files behind the store's back, open it again and check
 * the values read, the files left on disk, SavingDisabledReason and the log. Writers sit in their
 * own using blocks so that they are closed before their files are altered, except where a test
 * wants the write-ahead log of a store that is still open. MakeReadOnly, CanWrite and Run supply
 * the permissions and command-line tools that the link and read-only cases need.
 */
using System.Diagnostics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace CrumpleZone.Engine.Tests.Storage;

/// <summary>
/// What the store may and may not do to files it finds in the data folder: never write through a
/// link, judge a database before changing anything in it, never apply a write-ahead log that was
/// written on top of another copy of the database, and keep what can be read of a damaged one.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PreferenceStoreTrustTests
{
    /// <summary>
    /// Carries the note that the read-only test ended early, because a plain return counts as a
    /// pass.
    /// </summary>
    private readonly ITestOutputHelper _output;

    public PreferenceStoreTrustTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Each case plants a link under the name of one of the three database files and points it at a
    /// file in a second folder. A write through the link would show as bytes in the victim, or as a
    /// new file beside it.
    /// </summary>
    [Theory]
    [InlineData("prefs.db", false, "is a symbolic link")]
    [InlineData("prefs.db-wal", false, "is a symbolic link")]
    [InlineData("prefs.db-shm", false, "is a symbolic link")]
    [InlineData("prefs.db", true, "has another name elsewhere (a hard link)")]
    public async Task A_link_in_the_place_of_the_database_or_its_companions_is_not_written_through(string name, bool hard, string reason)
    {
        using var temp = new TempFolder();
        using var outside = new TempFolder();
        // An empty file: SQLite would make a database of it.
        string target = outside.File("victim");
        File.WriteAllBytes(target, []);
        if (hard)
        {
            // Without -s, ln makes a hard link, which needs both names on one file system; both
            // folders lie under the system temp folder. The exit code is checked because without
            // the link the store would find an ordinary empty folder.
            Assert.Equal(0, Run("ln", target, temp.File(name)));
        }
        else
        {
            File.CreateSymbolicLink(temp.File(name), target);
        }

        using (var store = PreferenceStore.Open(temp.Path))
        {
            // Gives the save something to write, so a false result means a refused write and not
            // an idle one.
            store.SetInt("Money", 1);
            Assert.False(await store.SaveAsync(), "a save that went nowhere reported success");
            Assert.Contains($"'{temp.File(name)}' {reason}", store.SavingDisabledReason, StringComparison.Ordinal);
        }

        // Checked after the store is disposed, so that anything written on closing counts too.
        Assert.Empty(File.ReadAllBytes(target));
        Assert.Equal(["victim"], outside.Names());
        Assert.True(Log.Contains($"'{temp.File(name)}' {reason}", LogLevel.Error));
    }

    /// <summary>
    /// Three sessions leave 100 in the backup, 500 in the database that replaced it, and 900 in the
    /// log copied from the last. Reopening must give 100: applying the log would lay pages of the
    /// 900 session over a database they were not written for.
    /// </summary>
    [Fact]
    public void A_write_ahead_log_left_beside_a_database_put_back_from_a_backup_is_set_aside()
    {
        using var temp = new TempFolder();
        using (var first = PreferenceStore.Open(temp.Path))
        {
            first.SetInt("Money", 100);
        }

        // Nothing called Save, so this copy also relies on disposing the store having put the 100
        // into the main file.
        byte[] backup = File.ReadAllBytes(temp.File("prefs.db"));
        using (var second = PreferenceStore.Open(temp.Path))
        {
            second.SetInt("Money", 500);
        }

        // The game is running and has just saved: its log holds the newest commits.
        byte[] staleLog;
        using (var third = PreferenceStore.Open(temp.Path))
        {
            third.SetInt("Money", 900);
            // The long value spreads over several pages, so the log carries more than one changed
            // page. The key is missing from the backup, so finding it later would prove that the
            // log was applied.
            third.SetString("Car_DamageData", new string('d', 200_000));
            third.Save();
            // Read while the store is open, because SQLite normally removes the log when the last
            // connection closes.
            staleLog = File.ReadAllBytes(temp.File("prefs.db-wal"));
        }

        // The player puts the old backup back and leaves the log of the later game beside it.
        File.WriteAllBytes(temp.File("prefs.db"), backup);
        File.WriteAllBytes(temp.File("prefs.db-wal"), staleLog);
        // An empty log holds no commits, so there would be nothing to refuse.
        Assert.True(staleLog.Length > 0);

        using var reopened = PreferenceStore.Open(temp.Path);

        Assert.Equal(100, reopened.GetInt("Money"));
        Assert.False(reopened.HasKey("Car_DamageData"));
        Assert.Null(reopened.SavingDisabledReason);
        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
        // Only the log is renamed, since the database is sound. Comparing its bytes shows that it
        // was kept whole and not emptied first.
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.db-wal.foreign-*"));
        Assert.Equal(staleLog, File.ReadAllBytes(aside));
        Assert.True(Log.Contains($"'{temp.File("prefs.db-wal")}' does not belong to '{temp.File("prefs.db")}'", LogLevel.Error));
    }

    /// <summary>
    /// The counterpart of the stale log: database and log are copied from one running store at one
    /// moment, so they belong together and the newest value, 900, must come back with neither file
    /// set aside.
    /// </summary>
    [Fact]
    public void A_write_ahead_log_left_by_a_game_that_was_killed_is_applied()
    {
        using var temp = new TempFolder();
        using var killed = new TempFolder();
        using (var first = PreferenceStore.Open(temp.Path))
        {
            first.SetInt("Money", 100);
        }

        // A copy of the folder as a kill would leave it, just after a save.
        using (var running = PreferenceStore.Open(temp.Path))
        {
            running.SetInt("Money", 900);
            running.Save();
            File.Copy(temp.File("prefs.db"), killed.File("prefs.db"));
            // The -shm file is left out; SQLite rebuilds that index from the log.
            File.Copy(temp.File("prefs.db-wal"), killed.File("prefs.db-wal"));
        }

        using var reopened = PreferenceStore.Open(killed.Path);

        Assert.Equal(900, reopened.GetInt("Money"));
        Assert.Empty(Directory.GetFiles(killed.Path, "*foreign*"));
        Assert.Empty(Directory.GetFiles(killed.Path, "*corrupt*"));
    }

    /// <summary>
    /// Each entry holds a name for the failure message, the SQL that builds the file and a fragment
    /// of the expected reason. The last has the right columns and version 1, so only the
    /// application id can rule it out; the first has the right columns too, but version 2. Keeping
    /// a rollback journal matters, because a switch to write-ahead logging would alter the file
    /// header and fail the byte comparison.
    /// </summary>
    public static TheoryData<string, string, string> FilesThatAreNotOurs() => new()
    {
        {
            "a newer version's file kept with a rollback journal",
            "PRAGMA journal_mode=DELETE; CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES('Money', 1, 5); PRAGMA user_version=2",
            "was written by a newer version of the game (format 2, this one reads 1)"
        },
        {
            "a preference table with other columns",
            "PRAGMA journal_mode=DELETE; CREATE TABLE prefs(name TEXT, amount INTEGER); INSERT INTO prefs VALUES('Money', 5); PRAGMA user_version=1",
            "its prefs table has the columns name, amount"
        },
        {
            "another program's database",
            "PRAGMA journal_mode=DELETE; CREATE TABLE songs(title TEXT, seconds INTEGER); INSERT INTO songs VALUES('Crash', 180)",
            "it is not a CrumpleZone preference database (it holds the tables songs)"
        },
        {
            "a database marked as another program's",
            "PRAGMA journal_mode=DELETE; PRAGMA application_id=1234; CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID; PRAGMA user_version=1",
            "it belongs to another program (application id 1234)"
        },
    };

    [Theory]
    [MemberData(nameof(FilesThatAreNotOurs))]
    public void A_database_that_is_not_the_games_own_is_judged_before_anything_in_it_changes(string what, string sql, string reason)
    {
        using var temp = new TempFolder();
        // Pooling is off so that disposing really closes the file; a pooled connection would keep
        // it open while the store looks at it.
        using (var connection = new SqliteConnection($"Data Source={temp.File("prefs.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        byte[] before = File.ReadAllBytes(temp.File("prefs.db"));

        using (var store = PreferenceStore.Open(temp.Path))
        {
            // Setting and saving a value tests the refusal on the write path as well as on
            // opening.
            store.SetInt("Money", 1);
            store.Save();
            // With no reason set the condition is null, which Assert.True counts as a failure.
            Assert.True(store.SavingDisabledReason?.Contains(reason, StringComparison.Ordinal), $"{what}: {store.SavingDisabledReason}");
        }

        Assert.Equal(before, File.ReadAllBytes(temp.File("prefs.db")));
        // No log, index, journal or renamed copy may be left beside the file either.
        Assert.Equal(["prefs.db"], temp.Names());
    }

    /// <summary>
    /// The value must stay readable while the reason is already set after Open, before any save is
    /// tried.
    /// </summary>
    [Fact]
    public void A_database_that_may_not_be_written_is_reported_when_the_game_starts()
    {
        using var temp = new TempFolder();
        using (var store = PreferenceStore.Open(temp.Path))
        {
            store.SetInt("Money", 300);
        }

        if (!MakeReadOnly(temp.File("prefs.db")))
        {
            _output.WriteLine("Skipped: this system lets the test's user write a read-only file, and chattr is not available.");
            return;
        }

        try
        {
            using var reopened = PreferenceStore.Open(temp.Path);

            Assert.Equal(300, reopened.GetInt("Money"));
            Assert.Contains("may not be written", reopened.SavingDisabledReason, StringComparison.Ordinal);
            Assert.True(Log.Contains($"Preferences will not be saved this session: '{temp.File("prefs.db")}' may not be written", LogLevel.Error));
        }
        finally
        {
            // The immutable flag has to go first: while it is set the mode cannot be changed and
            // TempFolder cannot delete the file. The result is dropped because the flag was
            // perhaps never set.
            _ = Run("chattr", "-i", temp.File("prefs.db"));
            File.SetUnixFileMode(temp.File("prefs.db"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void The_rows_still_readable_in_a_damaged_database_are_kept_in_the_new_one()
    {
        using var temp = new TempFolder();
        using (var store = PreferenceStore.Open(temp.Path))
        {
            store.SetInt("Money", 12345);
            store.SetInt("Vehicle_0", 1);
            store.SetInt("Vehicle_2", 1);
            for (int i = 0; i < 3000; i++)
            {
                // 3000 values of 120 characters make 360,000 bytes, more than five pages of
                // 65,536. Capitals sort before lower case in byte order, so Money and the vehicles
                // come before the filler and zLoadout_Hatchback after it, which puts checked
                // values at both ends.
                store.SetString($"filler{i:D4}", new string('x', 120));
            }

            store.SetString("zLoadout_Hatchback", "{\"paint\":3}");
        }

        // Spoil one page in the middle of the rows: the walk from either end stops there.
        long pages = new FileInfo(temp.File("prefs.db")).Length / 65536;
        using (var file = new FileStream(temp.File("prefs.db"), FileMode.Open, FileAccess.Write))
        {
            // A multiple of the page size, so exactly one page is overwritten. In a file of 8
            // pages, writing would start at 4 × 65,536 = 262,144.
            file.Position = (pages / 2) * 65536;
            file.Write(Enumerable.Repeat((byte)0xA5, 65536).ToArray());
        }

        using (var recovered = PreferenceStore.Open(temp.Path))
        {
            Assert.Equal(12345, recovered.GetInt("Money"));
            Assert.Equal(1, recovered.GetInt("Vehicle_2"));
            Assert.Equal("{\"paint\":3}", recovered.GetString("zLoadout_Hatchback"));
            Assert.Contains("Money", recovered.RecoveredKeys);
            // 3004 is the 3000 filler rows plus Money, two vehicles and the loadout. Recovering
            // them all would mean that the damage hit no rows.
            Assert.True(recovered.RecoveredKeys.Count < 3004, "the damaged page held none of the rows");
            // The log and index may be set aside under the same prefix, so they are filtered out
            // to leave the database itself.
            string aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
            Assert.Equal(aside, recovered.RecoveredFrom);
            Assert.True(Log.Contains($"Recovered {recovered.RecoveredKeys.Count} saved values from the damaged '{aside}'", LogLevel.Warning));
        }

        // The rows now come from the new database, and RecoveredKeys is empty because this opening
        // had nothing to recover.
        using var again = PreferenceStore.Open(temp.Path);
        Assert.Equal(12345, again.GetInt("Money"));
        Assert.Empty(again.RecoveredKeys);
    }

    /// <summary>
    /// Returns true only once a trial open for writing has failed. Clearing the write bit is enough
    /// for an ordinary user; otherwise the immutable flag is tried, which needs chattr and a file
    /// system that supports it.
    /// </summary>
    private static bool MakeReadOnly(string file)
    {
        File.SetUnixFileMode(file, UnixFileMode.UserRead);
        if (!CanWrite(file))
        {
            return true;
        }

        // The superuser writes read-only files; an immutable one not even it may change.
        return Run("chattr", "+i", file) == 0 && !CanWrite(file);
    }

    /// <summary>
    /// Asks by trying, since mode bits do not bind the superuser. FileMode.Open neither creates nor
    /// truncates, so the contents stay as they are.
    /// </summary>
    private static bool CanWrite(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Gives the tool's exit code, or -1 when it cannot be started, for instance because it is not
    /// installed; callers therefore compare with 0. ArgumentList passes each path as one argument,
    /// so spaces need no quoting.
    /// </summary>
    private static int Run(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
