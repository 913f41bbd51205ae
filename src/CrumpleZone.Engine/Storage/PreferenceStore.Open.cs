/*
 * Fills the store's in-memory values from the SQLite file, or turns saving off with a logged
 * reason. Load drives it: LoadDatabase opens, checks and reads the file, then either imports the
 * old JSON preferences or finishes an import that was cut short. A mark in the database's meta
 * table decides between those two. Values reach the shared state through Adopt, under the store's
 * lock. Damaged files are renamed through KeepAside and imported ones through RenameImported, and
 * both rely on MoveToFreeName so that nothing existing is overwritten.
 */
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

    /// <summary>
    /// Makes at most two attempts. Damage on the first moves the file aside and loops to build a
    /// new one; damage on the second falls to the general catch and disables saving. FilePath must
    /// be set before the call.
    /// </summary>
    private void Load()
    {
        string path = FilePath!;
        bool existed = File.Exists(path);
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                LoadDatabase(path, existed);
                return;
            }
            catch (SqliteException e) when (attempt == 0 && PreferenceDatabase.PrimaryCode(e) is PreferenceDatabase.ErrorCorrupt or PreferenceDatabase.ErrorNotADatabase)
            {
                // LoadDatabase has already disposed its unpooled connection when this body runs,
                // so the store no longer holds the file open while it is renamed.
                if (!KeepAside(path, e.Message, "-wal", "-shm"))
                {
                    Disable($"'{path}' is damaged ({e.Message}) and could not be moved aside; it is left as it is");
                    return;
                }

                // The next attempt starts from a new file, so its failure message must speak of
                // making one, not of a file left untouched.
                existed = false;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                // File.Exists is false for a directory, so one sitting at this path needs its own
                // test to get the "cannot be opened" wording.
                Disable(existed || Directory.Exists(path)
                    ? $"'{path}' cannot be opened ({e.Message}); it is left untouched"
                    : $"'{path}' cannot be made in the data folder ({e.Message})");
                return;
            }
        }
    }

    private void LoadDatabase(string path, bool existed)
    {
        using var connection = PreferenceDatabase.Open(path, SqliteOpenMode.ReadWriteCreate);
        int version = PreferenceDatabase.EnsureSchema(connection);
        // Returns normally instead of throwing, so Load stops here and does not treat the newer
        // file as damaged.
        if (version > FormatVersion)
        {
            Disable($"'{path}' was written by a newer version of the game (format {version}, this one reads {FormatVersion}); it is left untouched");
            return;
        }

        string check = PreferenceDatabase.QuickCheck(connection);
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            // The check reports damage as text, not as an exception. Throwing with the corrupt
            // code sends it down the same move-aside path in Load as damage SQLite raises itself.
            throw new SqliteException($"the database is damaged: {check}", PreferenceDatabase.ErrorCorrupt);
        }

        int refused = 0;
        var values = PreferenceDatabase.ReadAll(connection, (key, reason) =>
        {
            // ReadAll runs this callback while it reads, so the count is final by the time Adopt
            // receives it.
            refused++;
            Log.Error($"Preference \"{key}\" in '{path}' was not loaded: {reason}. Its row is left as it is.", LogContext);
        });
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

    /// <summary>
    /// Only records and logs the reason; it does not throw, so each caller has to return by itself.
    /// </summary>
    private void Disable(string reason)
    {
        SavingDisabledReason = reason;
        Log.Error($"Preferences will not be saved this session: {reason}.", LogContext);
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

            // A failed read leaves contents null, so after the loop contents is set exactly when
            // source is. For example, with a broken main file and a good backup, the first is
            // moved aside and the backup becomes the source.
            if (LegacyPreferences.TryRead(candidate, out contents, out string? reason, out bool denied))
            {
                source = candidate;
                break;
            }

            if (denied)
            {
                // Leaving before Write means no import mark is stored, so the next start tries the
                // import again.
                Disable($"'{candidate}' cannot be read ({reason}); it is left untouched so its values are not lost");
                return;
            }

            KeepAside(candidate, reason);
        }

        var changes = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in contents?.Values ?? [])
        {
            // Keys are stored as UTF-8 text, which cannot hold a lone surrogate. Only values have
            // a separate kind for that case.
            if (PreferenceDatabase.IsValidUtf16(key))
            {
                changes[key] = value;
            }
        }

        // Runs even with nothing to import, so that the "none" mark stops later starts from
        // looking again. If the process dies before the commit, the whole import repeats; if it
        // dies after, the mark makes LoadDatabase finish the renames.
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

        // Adopt overwrites the refused count, so the current one is passed back in to keep what
        // LoadDatabase counted.
        Adopt(values, source, _refusedRows);
        string? kept = RenameImported(source);
        Log.Info($"Preferences imported from '{source}' into '{FilePath}'; the old file is kept as '{kept ?? source}'.", LogContext);
        // The main file won, so its backup was never read; it is renamed too. When the backup was
        // the source, it has already been renamed above.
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
    private static bool KeepAside(string file, string reason, params string[] companions)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? aside = MoveToFreeName(file, $"{file}.corrupt-{stamp}", out Exception? failure);
        if (aside is null)
        {
            Log.Error($"Preferences file '{file}' could not be read ({reason}) nor moved aside ({failure?.Message ?? "no free name"}).", LogContext);
            return false;
        }

        // SQLite finds these files by the database's name plus the suffix, so they take the same
        // new name to stay paired with it, and do not remain beside the new database. A failed
        // move here is only logged; the main file has already gone.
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

        // MoveToFreeName did this before the companions moved, so it is repeated to cover them.
        DurableFile.SyncDirectory(Path.GetDirectoryName(aside)!);
        Log.Error($"Preferences file '{file}' could not be read ({reason}); moved it aside as '{aside}'.", LogContext);
        return true;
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
