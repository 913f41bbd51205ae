using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CrumpleZone.Engine.Storage;

/// <summary>
/// The SQLite side of <see cref="PreferenceStore"/>: opening, the schema, and how each value type
/// is kept in a row. One row per key: <c>prefs(key TEXT PRIMARY KEY, kind INTEGER, value)</c>,
/// where kind 1 is an int (INTEGER), 2 a float (REAL; NULL for NaN), 3 a string (TEXT, UTF-8) and
/// 4 a string that is not valid UTF-16 (a lone surrogate), kept as its UTF-16 code units (BLOB) so
/// that it reads back exactly.
/// </summary>
internal static class PreferenceDatabase
{
    public const int KindInt = 1;
    public const int KindFloat = 2;
    public const int KindString = 3;
    public const int KindUtf16String = 4;

    // SQLite's primary result codes that tell why a file could not be used.
    public const int ErrorPermission = 3;
    public const int ErrorReadOnly = 8;
    public const int ErrorCorrupt = 11;
    public const int ErrorCannotOpen = 14;
    public const int ErrorAuthorization = 23;
    public const int ErrorNotADatabase = 26;

    private const string ReplaceSql = "INSERT OR REPLACE INTO prefs(key, kind, value) VALUES(?1, ?2, ?3)";

    /// <summary>The application id this game writes into its databases' header ("CZPR").</summary>
    public const int ApplicationId = 0x435A5052;

    /// <summary>
    /// Opens a connection with the store's per-connection settings (every commit durable, room for
    /// the biggest value in the page cache, no pooled handles left behind). Changes nothing in the
    /// file: <see cref="Prepare"/> does that, once the file has been judged to be the game's own.
    /// </summary>
    public static SqliteConnection Open(string path, SqliteOpenMode mode) => Configure(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = 30,
    });

    /// <summary>
    /// Opens the main file alone, read-only, as it lies on the disk: its write-ahead log is not
    /// read, nothing is created beside it and nothing in it can change.
    /// </summary>
    public static SqliteConnection OpenFrozen(string path) => Configure(new SqliteConnectionStringBuilder
    {
        DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
    });

    /// <summary>The file's settings, for a file that is the game's own: large pages (a new file only), the write-ahead log, the game's application id.</summary>
    public static void Prepare(SqliteConnection connection)
    {
        // Large pages keep a damage record of megabytes to a few dozen pages; the size only
        // takes effect in a new, empty file (before the write-ahead log is switched on).
        Execute(connection, "PRAGMA page_size=65536");
        Execute(connection, "PRAGMA journal_mode=WAL");
        if (Convert.ToInt32(Scalar(connection, "PRAGMA application_id"), System.Globalization.CultureInfo.InvariantCulture) != ApplicationId)
        {
            Execute(connection, $"PRAGMA application_id={ApplicationId}");
        }
    }

    /// <summary>The writer's connection: the file's settings, and SQLite's automatic fold of the log inside commits off.</summary>
    public static SqliteConnection OpenForWriting(string path)
    {
        var connection = Open(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            Prepare(connection);
            Execute(connection, "PRAGMA wal_autocheckpoint=0");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>True when SQLite opened the file read-only although writing was asked for (the file or the disk may not be written).</summary>
    public static bool IsReadOnly(SqliteConnection connection) => raw.sqlite3_db_readonly(connection.Handle, "main") == 1;

    /// <summary>The primary SQLite result code of a failure.</summary>
    public static int PrimaryCode(SqliteException e) => e.SqliteErrorCode & 0xFF;

    /// <summary>
    /// What the file on <paramref name="connection"/> is, judged without changing it: empty (the
    /// game may set it up), the game's own, a newer version's, or something else (a foreign SQLite
    /// file, or one whose tables are not the game's), with the reason.
    /// </summary>
    /// <exception cref="SqliteException">The file is damaged or no database.</exception>
    public static Verdict Judge(SqliteConnection connection)
    {
        int version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
        int application = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"), System.Globalization.CultureInfo.InvariantCulture);
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%' ORDER BY name";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        if (application != 0 && application != ApplicationId)
        {
            return Verdict.Foreign($"it belongs to another program (application id {application})");
        }

        if (version > PreferenceStore.FormatVersion)
        {
            return new Verdict(VerdictKind.Newer, version, $"it was written by a newer version of the game (format {version}, this one reads {PreferenceStore.FormatVersion})");
        }

        if (tables.Count == 0 && version == 0)
        {
            return new Verdict(VerdictKind.Empty, 0, "");
        }

        if (version == 0)
        {
            return Verdict.Foreign($"it is not a CrumpleZone preference database (it holds the tables {string.Join(", ", tables)})");
        }

        string[] expected = ["key", "kind", "value"];
        if (!tables.Contains("prefs") || !Columns(connection, "prefs").SequenceEqual(expected))
        {
            string found = tables.Contains("prefs") ? $"its prefs table has the columns {string.Join(", ", Columns(connection, "prefs"))}" : $"it has no prefs table (its tables: {string.Join(", ", tables)})";
            return Verdict.Foreign($"it is not a preference database this game can use ({found})");
        }

        foreach (string table in tables)
        {
            if (table is not ("prefs" or "meta"))
            {
                return Verdict.Foreign($"it is not a preference database this game can use (it also holds the table {table})");
            }
        }

        if (tables.Contains("meta") && !Columns(connection, "meta").SequenceEqual(["name", "value"]))
        {
            return Verdict.Foreign($"it is not a preference database this game can use (its meta table has the columns {string.Join(", ", Columns(connection, "meta"))})");
        }

        return new Verdict(VerdictKind.Ours, version, "");
    }

    /// <summary>Creates the tables of an empty file the game has judged its own, with the format version and a first fold token.</summary>
    public static void EnsureSchema(SqliteConnection connection)
    {
        int version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
        using var transaction = connection.BeginTransaction(deferred: false);
        Execute(connection, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID", transaction);
        Execute(connection, "CREATE TABLE IF NOT EXISTS meta(name TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID", transaction);
        if (version == 0)
        {
            Execute(connection, $"PRAGMA user_version={PreferenceStore.FormatVersion}", transaction);
        }

        transaction.Commit();
    }

    /// <summary>"ok", or what SQLite's quick check found wrong with the file.</summary>
    public static string QuickCheck(SqliteConnection connection) =>
        Convert.ToString(Scalar(connection, "PRAGMA quick_check(1)"), System.Globalization.CultureInfo.InvariantCulture) ?? "no answer";

    public static string? ReadMeta(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM meta WHERE name = $name";
        command.Parameters.AddWithValue("$name", name);
        return command.ExecuteScalar() as string;
    }

    public static void WriteMeta(SqliteConnection connection, SqliteTransaction transaction, string name, string value)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO meta(name, value) VALUES($name, $value) ON CONFLICT(name) DO UPDATE SET value = excluded.value";
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads every row; a row whose kind or value cannot be a preference is passed to
    /// <paramref name="refused"/> with the reason and left in the file untouched.
    /// </summary>
    public static Dictionary<string, object> ReadAll(SqliteConnection connection, Action<string, string> refused)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is not string key)
            {
                refused("(a key that is not text)", "the key is not text");
                continue;
            }

            object kind = reader.GetValue(1);
            object raw = reader.GetValue(2);
            if (Decode(kind, raw, out object? value, out string? reason))
            {
                values[key] = value;
            }
            else
            {
                refused(key, reason);
            }
        }

        return values;
    }

    /// <summary>Turns a row's kind and value back into an int, a float or a string; refuses anything out of range.</summary>
    public static bool Decode(object kind, object raw, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? reason)
    {
        value = null;
        reason = null;
        long k = kind is long l ? l : -1;
        switch (k, raw)
        {
            case (KindInt, long n):
                if (n < int.MinValue || n > int.MaxValue)
                {
                    reason = $"the int {n} is out of range";
                    return false;
                }

                value = (int)n;
                return true;
            case (KindFloat, DBNull):
                value = float.NaN;
                return true;
            case (KindFloat, double or long):
                double d = raw is double x ? x : (long)raw;
                float f = (float)d;
                if (double.IsFinite(d) && !float.IsFinite(f))
                {
                    reason = $"the float {d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} is out of range";
                    return false;
                }

                value = f;
                return true;
            case (KindString, string s):
                value = s;
                return true;
            case (KindUtf16String, byte[] bytes) when bytes.Length % 2 == 0:
                value = new string(MemoryMarshal.Cast<byte, char>(bytes));
                return true;
            default:
                reason = $"kind {kind} with a value of type {RawType(raw)} is no preference this game writes";
                return false;
        }
    }

    /// <summary>
    /// Applies one batch of changes in one transaction: everything or nothing. A null value deletes
    /// its key; <paramref name="clear"/> deletes every row first; <paramref name="meta"/> is written in
    /// the same transaction. <paramref name="beforeRow"/> is the tests' seam between row writes (it
    /// may throw or end the process).
    /// </summary>
    /// <remarks>
    /// Rows go through SQLite's own statement API: binding a string through the ADO.NET layer and
    /// an upsert statement copied a 3 MB value several times over and cost three times the commit
    /// itself; the text is encoded here into a pooled buffer and replaced in one statement.
    /// </remarks>
    public static void Write(SqliteConnection connection, bool clear, IReadOnlyDictionary<string, object?> changes, Action<int, string>? beforeRow, params (string Name, string Value)[] meta)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        if (clear)
        {
            Execute(connection, "DELETE FROM prefs", transaction);
        }

        sqlite3 db = connection.Handle!;
        using (var replace = new Statement(db, ReplaceSql))
        using (var delete = new Statement(db, "DELETE FROM prefs WHERE key = ?1"))
        {
            int row = 0;
            foreach (var (name, change) in changes)
            {
                beforeRow?.Invoke(row++, name);
                if (change is null)
                {
                    delete.BindText(1, name);
                    delete.Run();
                    continue;
                }

                replace.BindText(1, name);
                switch (change)
                {
                    case int i:
                        replace.Check(raw.sqlite3_bind_int64(replace.Handle, 2, KindInt));
                        replace.Check(raw.sqlite3_bind_int64(replace.Handle, 3, i));
                        break;
                    case float f:
                        replace.Check(raw.sqlite3_bind_int64(replace.Handle, 2, KindFloat));
                        replace.Check(float.IsNaN(f) ? raw.sqlite3_bind_null(replace.Handle, 3) : raw.sqlite3_bind_double(replace.Handle, 3, f));
                        break;
                    case string text when IsValidUtf16(text):
                        replace.Check(raw.sqlite3_bind_int64(replace.Handle, 2, KindString));
                        replace.BindText(3, text);
                        break;
                    case string text:
                        replace.Check(raw.sqlite3_bind_int64(replace.Handle, 2, KindUtf16String));
                        replace.Check(raw.sqlite3_bind_blob(replace.Handle, 3, MemoryMarshal.AsBytes(text.AsSpan())));
                        break;
                    default:
                        throw new ArgumentException($"A preference cannot hold a {change.GetType().Name}.", nameof(changes));
                }

                replace.Run();
            }
        }

        foreach (var (name, value) in meta)
        {
            WriteMeta(connection, transaction, name, value);
        }

        transaction.Commit();
    }

    /// <summary>Folds the write-ahead log into the main file (<paramref name="mode"/>: PASSIVE, RESTART or TRUNCATE); true when every page of it reached the main file.</summary>
    public static bool Checkpoint(SqliteConnection connection, string mode)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA wal_checkpoint({mode})";
        using var reader = command.ExecuteReader();
        return reader.Read() && reader.GetInt64(0) == 0 && reader.GetInt64(1) == reader.GetInt64(2);
    }

    /// <summary>Reads every row it can of a damaged file: front to back until the damage, then back to front until it again.</summary>
    public static Dictionary<string, object> Salvage(SqliteConnection connection)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (string order in new[] { "ASC", "DESC" })
        {
            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = $"SELECT key, kind, value FROM prefs ORDER BY key {order}";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.GetValue(0) is string key && IsValidUtf16(key) && !values.ContainsKey(key) && Decode(reader.GetValue(1), reader.GetValue(2), out object? value, out _))
                    {
                        values[key] = value;
                    }
                }
            }
            catch (SqliteException)
            {
                // The damage ends this direction's walk; the other direction may get further.
            }
        }

        return values;
    }

    private static SqliteConnection Configure(SqliteConnectionStringBuilder builder)
    {
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();

            // Room for the biggest value in the page cache, so a commit never spills half-written pages.
            Execute(connection, "PRAGMA cache_size=-65536");
            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection, "PRAGMA busy_timeout=10000");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static List<string> Columns(SqliteConnection connection, string table)
    {
        var names = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name FROM pragma_table_info('{table}') ORDER BY cid";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }

    /// <summary>True when <paramref name="text"/> has no lone surrogate, so UTF-8 keeps it exactly.</summary>
    public static bool IsValidUtf16(ReadOnlySpan<char> text)
    {
        while (true)
        {
            int at = text.IndexOfAnyInRange('\uD800', '\uDFFF');
            if (at < 0)
            {
                return true;
            }

            if (!char.IsHighSurrogate(text[at]) || at + 1 >= text.Length || !char.IsLowSurrogate(text[at + 1]))
            {
                return false;
            }

            text = text[(at + 2)..];
        }
    }

    private static string RawType(object raw) => raw switch
    {
        DBNull => "NULL",
        long => "INTEGER",
        double => "REAL",
        string => "TEXT",
        byte[] => "BLOB",
        _ => raw.GetType().Name,
    };

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>What a file on the disk was judged to be before the store touches it.</summary>
    public enum VerdictKind
    {
        Empty,
        Ours,
        Newer,
        Foreign,
    }

    /// <summary>The judgement of a file: its kind, its format version and, when the game leaves it alone, why.</summary>
    public readonly record struct Verdict(VerdictKind Kind, int Version, string Reason)
    {
        public static Verdict Foreign(string reason) => new(VerdictKind.Foreign, 0, reason);
    }

    /// <summary>One prepared statement, run once per row and finalised when disposed.</summary>
    private sealed class Statement : IDisposable
    {
        private readonly sqlite3 _db;

        public Statement(sqlite3 db, string sql)
        {
            _db = db;
            Check(raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt handle));
            Handle = handle;
        }

        public sqlite3_stmt Handle { get; }

        public void BindText(int index, string text)
        {
            // SQLite copies the bound bytes, so the buffer goes back to the pool at once.
            byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
            try
            {
                int length = Encoding.UTF8.GetBytes(text, buffer);
                Check(raw.sqlite3_bind_text(Handle, index, buffer.AsSpan(0, length)));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        /// <summary>Steps the statement to its end and makes it ready for the next row.</summary>
        public void Run()
        {
            int rc = raw.sqlite3_step(Handle);
            raw.sqlite3_reset(Handle);
            raw.sqlite3_clear_bindings(Handle);
            if (rc != raw.SQLITE_DONE)
            {
                Check(rc);
            }
        }

        public void Check(int rc)
        {
            if (rc != raw.SQLITE_OK && rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW)
            {
                SqliteException.ThrowExceptionForRC(rc, _db);
            }
        }

        public void Dispose() => raw.sqlite3_finalize(Handle);
    }
}
