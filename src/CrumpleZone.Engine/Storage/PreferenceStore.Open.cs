using System.Globalization;
using CrumpleZone.Engine.Core;
using Microsoft.Data.Sqlite;

namespace CrumpleZone.Engine.Storage;

// Opening: the database, damaged files moved aside, and the one-time import of prefs.json.
public sealed partial class PreferenceStore
{
    private const string ImportedMeta = "imported";
    private const string NothingImported = "none";
    private const int MaxAsideAttempts = 1000;

    private const string FoldedMeta = "folded";
    private const string LogBaseMeta = "log-base";

    private void Load()
    {
        string path = FilePath!;
        if (RefusedLink(path))
        {
            return;
        }

        bool existed = new FileInfo(path) is { Exists: true, Length: > 0 };
        if (existed && !JudgeMainFile(path))
        {
            return;
        }

        Dictionary<string, object>? salvaged = null;
        string? damagedCopy = null;
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                LoadDatabase(path, existed, salvaged, damagedCopy);
                return;
            }
            catch (SqliteException e) when (attempt == 0 && PreferenceDatabase.PrimaryCode(e) is PreferenceDatabase.ErrorCorrupt or PreferenceDatabase.ErrorNotADatabase)
            {
                damagedCopy = KeepAside(path, e.Message, "-wal", "-shm");
                if (damagedCopy is null)
                {
                    Disable($"'{path}' is damaged ({e.Message}) and could not be moved aside; it is left as it is");
                    return;
                }

                salvaged = Salvage(damagedCopy);
                existed = false;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                Disable(existed || Directory.Exists(path)
                    ? $"'{path}' cannot be opened ({e.Message}); it is left untouched"
                    : $"'{path}' cannot be made in the data folder ({e.Message})");
                return;
            }
        }
    }

    /// <summary>A link (or a file with a second name, or something that is no file) in the place of the database or its companions: nothing is written through it.</summary>
    private bool RefusedLink(string path)
    {
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            string file = path + suffix;
            if (SafeFile.WhyNotPlainFile(file) is not { } why)
            {
                continue;
            }

            if (suffix.Length == 0 && Directory.Exists(file) && new DirectoryInfo(file).LinkTarget is null)
            {
                continue; // a folder in the way: opening it says so
            }

            Disable($"'{file}' {why}; the game does not write through it and leaves it untouched");
            return true;
        }

        return false;
    }

    /// <summary>
    /// Judges the main file as it lies on the disk, before anything is changed: a newer version's
    /// file or a foreign one is left alone (false). A write-ahead log beside it that was not written
    /// on top of this very file (a backup put back with the old log left beside it) is set aside.
    /// </summary>
    private bool JudgeMainFile(string path)
    {
        string? folded;
        try
        {
            using var frozen = PreferenceDatabase.OpenFrozen(path);
            var verdict = PreferenceDatabase.Judge(frozen);
            if (verdict.Kind is PreferenceDatabase.VerdictKind.Newer or PreferenceDatabase.VerdictKind.Foreign)
            {
                Disable($"'{path}' is left untouched because {verdict.Reason}");
                return false;
            }

            folded = verdict.Kind == PreferenceDatabase.VerdictKind.Ours ? PreferenceDatabase.ReadMeta(frozen, FoldedMeta) : null;
        }
        catch (SqliteException)
        {
            // The main file alone may be half-way through a fold that a kill cut short: its log
            // completes it, so it is judged again together with the log.
            return true;
        }

        return folded is null || !HasLog(path) || LogBelongs(path, folded) || SetAsideLog(path);
    }

    private static bool HasLog(string path) => new FileInfo(path + "-wal") is { Exists: true, Length: > 0 };

    /// <summary>
    /// True when the write-ahead log was written on top of the main file as it is: every log the
    /// writer starts records the main file's fold token first, and every fold records a new token
    /// just before it, so the main file's token is one of the two the log shows.
    /// </summary>
    private static bool LogBelongs(string path, string folded)
    {
        try
        {
            using var connection = PreferenceDatabase.Open(path, SqliteOpenMode.ReadOnly);
            return folded == PreferenceDatabase.ReadMeta(connection, LogBaseMeta) || folded == PreferenceDatabase.ReadMeta(connection, FoldedMeta);
        }
        catch (SqliteException e) when (PreferenceDatabase.PrimaryCode(e) is PreferenceDatabase.ErrorCorrupt or PreferenceDatabase.ErrorNotADatabase)
        {
            return false;
        }
        catch (SqliteException)
        {
            // Not readable here at all (a read-only folder): the open below says why.
            return true;
        }
    }

    /// <summary>Moves a log that does not belong out of the way, so SQLite never applies it; false (saving off) when it cannot be moved.</summary>
    private bool SetAsideLog(string path)
    {
        string log = path + "-wal";
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? aside = MoveToFreeName(log, $"{log}.foreign-{stamp}", out Exception? failure);
        if (aside is null)
        {
            Disable($"'{log}' does not belong to '{path}' and could not be set aside ({failure?.Message ?? "no free name"}); both are left untouched");
            return false;
        }

        // The log's index: SQLite makes it again, and a stale one must not describe the old log.
        DurableFile.TryDelete(path + "-shm");
        Log.Error($"'{log}' does not belong to '{path}': it was written on top of another copy of the database (a backup put back, or a file from elsewhere), and applying it would replace the saved values. It is set aside as '{aside}' and the database is opened without it.", LogContext);
        return true;
    }

    private void LoadDatabase(string path, bool existed, Dictionary<string, object>? salvaged, string? damagedCopy)
    {
        using var connection = PreferenceDatabase.Open(path, SqliteOpenMode.ReadWriteCreate);
        var verdict = PreferenceDatabase.Judge(connection);
        if (verdict.Kind is PreferenceDatabase.VerdictKind.Newer or PreferenceDatabase.VerdictKind.Foreign)
        {
            Disable($"'{path}' is left untouched because {verdict.Reason}");
            return;
        }

        // A file SQLite could only open for reading is still read, so the player keeps their progress.
        bool readOnly = PreferenceDatabase.IsReadOnly(connection);
        if (!readOnly)
        {
            PreferenceDatabase.Prepare(connection);
            PreferenceDatabase.EnsureSchema(connection);
        }

        string check = PreferenceDatabase.QuickCheck(connection);
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new SqliteException($"the database is damaged: {check}", PreferenceDatabase.ErrorCorrupt);
        }

        int refused = 0;
        var values = PreferenceDatabase.ReadAll(connection, (key, reason) =>
        {
            refused++;
            Log.Error($"Preference \"{key}\" in '{path}' was not loaded: {reason}. Its row is left as it is.", LogContext);
        });
        if (readOnly)
        {
            Adopt(values, values.Count > 0 ? path : null, refused);
            Disable($"'{path}' may not be written (the file or the disk is read-only); it is read but left untouched");
            return;
        }

        _foldToken = PreferenceDatabase.ReadMeta(connection, FoldedMeta);
        if (salvaged is { Count: > 0 })
        {
            Recover(connection, salvaged, damagedCopy!, values);
        }

        Adopt(values, existed && values.Count > 0 ? path : null, refused);

        string? imported = PreferenceDatabase.ReadMeta(connection, ImportedMeta);
        if (imported is null)
        {
            ImportLegacy(connection);
        }
        else if (!string.Equals(imported, NothingImported, StringComparison.Ordinal))
        {
            // A kill between the import's commit and its renames leaves the old files in place.
            RenameImported(LegacyPath);
            RenameImported(DurableFile.BackupPath(LegacyPath));
        }
    }

    /// <summary>Every row still readable in the damaged copy, so that what can be kept of the player's progress is.</summary>
    private static Dictionary<string, object> Salvage(string damagedCopy)
    {
        bool hadIndex = File.Exists(damagedCopy + "-shm");
        try
        {
            using var connection = PreferenceDatabase.Open(damagedCopy, SqliteOpenMode.ReadOnly);
            return PreferenceDatabase.Salvage(connection);
        }
        catch (SqliteException)
        {
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
        finally
        {
            // Reading made an index beside the copy; the copy is kept as it was found.
            if (!hadIndex)
            {
                DurableFile.TryDelete(damagedCopy + "-shm");
            }
        }
    }

    /// <summary>Writes the salvaged rows into the new database in one transaction and says what came back.</summary>
    private void Recover(SqliteConnection connection, Dictionary<string, object> salvaged, string damagedCopy, Dictionary<string, object> values)
    {
        var changes = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in salvaged)
        {
            changes[key] = value;
            values[key] = value;
        }

        PreferenceDatabase.Write(connection, clear: false, changes, beforeRow: null);
        var keys = salvaged.Keys.Order(StringComparer.Ordinal).ToArray();
        RecoveredKeys = keys;
        RecoveredFrom = damagedCopy;
        Log.Warning($"Recovered {keys.Length} saved value{(keys.Length == 1 ? "" : "s")} from the damaged '{damagedCopy}' into the new '{FilePath}': {string.Join(", ", keys)}.", LogContext);
    }

    private string LegacyPath => Path.Combine(Folder!, LegacyFileName);

    /// <summary>
    /// Lays the given values over those already held and does not clear first, so an import adds to
    /// the rows read before it. The refused count and source are replaced outright.
    /// </summary>
    private void Adopt(Dictionary<string, object> values, string? source, int refusedRows)
    {
        lock (_gate)
        {
            foreach (var (key, value) in values)
            {
                _values[key] = value;
            }

            _refusedRows = refusedRows;
            LoadedFrom = source;
        }
    }

    private void Disable(string reason)
    {
        SavingDisabledReason = reason;
        Log.Error($"Preferences will not be saved this session: {reason}.", LogContext);
        PlayerNotice.Post($"Nothing will be saved this session: {reason}.");
    }

    /// <summary>
    /// Brings in the values of an earlier version's <c>prefs.json</c> (else its backup) in one
    /// transaction with the mark that the import happened, then renames the old files. An
    /// unreadable old file is moved aside; one that may not be read at all keeps the store from
    /// saving, so that a new store never hides the player's values.
    /// </summary>
    private void ImportLegacy(SqliteConnection connection)
    {
        string json = LegacyPath;
        string backup = DurableFile.BackupPath(json);
        LegacyPreferences.Contents? contents = null;
        string? source = null;
        foreach (string candidate in new[] { json, backup })
        {
            if (!File.Exists(candidate))
            {
                continue;
            }

            if (LegacyPreferences.TryRead(candidate, out contents, out string? reason, out bool denied))
            {
                source = candidate;
                break;
            }

            if (denied)
            {
                Disable($"'{candidate}' cannot be read ({reason}); it is left untouched so its values are not lost");
                return;
            }

            _ = KeepAside(candidate, reason);
        }

        var changes = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in contents?.Values ?? [])
        {
            if (PreferenceDatabase.IsValidUtf16(key))
            {
                changes[key] = value;
            }
        }

        PreferenceDatabase.Write(connection, clear: false, changes, beforeRow: null, (ImportedMeta, source is null ? NothingImported : Path.GetFileName(source)));
        if (source is null)
        {
            return;
        }

        foreach (string refused in contents!.Refused)
        {
            Log.Error($"Preference {refused} in '{source}' was not imported.", LogContext);
        }

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in changes)
        {
            values[key] = value!;
        }

        Adopt(values, source, _refusedRows);
        string? kept = RenameImported(source);
        Log.Info($"Preferences imported from '{source}' into '{FilePath}'; the old file is kept as '{kept ?? source}'.", LogContext);
        if (source == json)
        {
            RenameImported(backup);
        }
    }

    /// <summary>Renames an imported file to <c>name.imported</c> (or <c>name.imported-N</c>); returns the new name, or null when it stays.</summary>
    private static string? RenameImported(string file)
    {
        // A missing file is the normal case once an import is complete, so it returns without
        // logging.
        if (!File.Exists(file))
        {
            return null;
        }

        string? kept = MoveToFreeName(file, file + ImportedSuffix, out Exception? failure);
        if (kept is null)
        {
            Log.Warning($"'{file}' was imported but could not be renamed ({failure?.Message ?? "no free name"}); it is left in place and not read again.", LogContext);
        }

        return kept;
    }

    /// <summary>Renames a damaged file (and its companions with the given suffixes) to <c>name.corrupt-YYYYMMDD-HHMMSS[-n]</c>.</summary>
    private static string? KeepAside(string file, string reason, params string[] companions)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? aside = MoveToFreeName(file, $"{file}.corrupt-{stamp}", out Exception? failure);
        if (aside is null)
        {
            Log.Error($"Preferences file '{file}' could not be read ({reason}) nor moved aside ({failure?.Message ?? "no free name"}).", LogContext);
            return null;
        }

        foreach (string suffix in companions)
        {
            if (File.Exists(file + suffix))
            {
                try
                {
                    File.Move(file + suffix, aside + suffix, overwrite: false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"'{file + suffix}' could not be moved beside '{aside}': {e.Message}", LogContext);
                }
            }
        }

        DurableFile.SyncDirectory(Path.GetDirectoryName(aside)!);
        Log.Error($"Preferences file '{file}' could not be read ({reason}); moved it aside as '{aside}'.", LogContext);
        return aside;
    }

    /// <summary>
    /// Tries baseName, then baseName-2, baseName-3 and so on up to the limit. A null result with a
    /// null failure means every name was taken; with a failure set, the move itself failed.
    /// </summary>
    private static string? MoveToFreeName(string file, string baseName, out Exception? failure)
    {
        failure = null;
        for (int n = 1; n <= MaxAsideAttempts; n++)
        {
            string target = n == 1 ? baseName : $"{baseName}-{n}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(file, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target))
            {
                continue; // taken between the check and the move
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
                return null;
            }

            DurableFile.SyncDirectory(Path.GetDirectoryName(target)!);
            return target;
        }

        return null;
    }
}
