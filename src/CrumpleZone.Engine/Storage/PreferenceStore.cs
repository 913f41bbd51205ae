using System.Diagnostics.CodeAnalysis;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Storage;

/// <summary>
/// The player's durable key-value state (money, unlocks, settings, saved damage): typed int, float
/// and string values, kept in memory for reading and in an SQLite database, <c>prefs.db</c>, in the
/// store's folder, one row per key.
/// </summary>
/// <remarks>
/// <para><b>Use.</b> The game reads and writes <see cref="Shared"/>; the program sets it to
/// <see cref="Open"/>(data folder) at start. Reads come from memory. Setting a value only records
/// the change; <see cref="FlushIfDue"/>, called once a frame, hands the changes made since the last
/// hand-off to the store's writer thread at most every <see cref="MinimumFlushInterval"/> seconds
/// and returns at once: the frame never waits for the disk. <see cref="SaveAsync"/> hands them over
/// now and gives a task that finishes when they are durable; <see cref="Save"/> (quitting) waits for
/// that. Until <see cref="Shared"/> is set it is an in-memory store that never writes, so headless
/// runs and tests never touch the player's files. Getting a key that holds another type returns the
/// default. Keys are any non-null strings without lone surrogates: they are row keys, never paths.
/// Safe to use from any thread.</para>
/// <para><b>Keys that change together.</b> Every hand-off commits as one transaction, so it lands
/// whole or not at all. Changes made inside a <see cref="BeginBatch"/> scope are never split
/// between two hand-offs: wrap every group of keys one action changes (money and ownership of a
/// purchase) in one.</para>
/// <para><b>Files.</b> <c>prefs.db</c> with its write-ahead log <c>prefs.db-wal</c> (and
/// <c>prefs.db-shm</c> while it is open). Each commit is durable when it returns (synchronous=FULL),
/// so a kill or a power cut leaves every reported save in place. On first start a <c>prefs.json</c>
/// of an earlier version (or its <c>prefs.json.bak</c>) is imported once and then renamed
/// <c>prefs.json.imported</c>; it is never deleted. A database that is damaged is moved aside as
/// <c>prefs.db.corrupt-YYYYMMDD-HHMMSS</c> (an error names it) and the store starts empty. A
/// database that cannot be opened (no permission, a folder in its place, a newer game's format) is
/// left untouched: the store then keeps its values in memory only and
/// <see cref="SavingDisabledReason"/> says why. A failed commit (disk full) logs one error, keeps
/// the values in memory and tries again at the next hand-off.</para>
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    /// <summary>The name of the store's database in its folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>The file earlier versions of the game kept the preferences in; imported once, then renamed with <see cref="ImportedSuffix"/>.</summary>
    public const string LegacyFileName = "prefs.json";

    /// <summary>What an imported <c>prefs.json</c> (and its <c>.bak</c>) is renamed with.</summary>
    public const string ImportedSuffix = ".imported";

    /// <summary>The database format version (SQLite's user_version) written and accepted.</summary>
    public const int FormatVersion = 1;

    /// <summary>Strings at most this long are compared before they replace a value; longer ones always count as a change.</summary>
    private const int CompareLimit = 4096;

    private const string LogContext = "PreferenceStore";

    private static PreferenceStore? _shared;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // Changes not yet handed to the writer (null deletes the key), in the order that matters:
    // a DeleteAll clears everything written before it.
    private Dictionary<string, object?> _pending = new(StringComparer.Ordinal);
    private bool _pendingClear;
    private long _changes;
    private long _handedChanges;
    private long _savedChanges;
    private int _openBatches;
    private List<TaskCompletionSource<bool>>? _waitingForBatches;
    private double _lastFlushTime = double.NegativeInfinity;
    private string? _lastSaveError;
    private int _refusedRows;
    private bool _disposed;

    // The token of the main file's last fold (see the writer), or null for a file that has none yet.
    private string? _foldToken;

    private PreferenceStore(string? folder)
    {
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
    }

    /// <summary>
    /// The store the game uses. Until the program sets it, it is a lazily made
    /// <see cref="InMemory"/> store; setting null goes back to that.
    /// </summary>
    [AllowNull]
    public static PreferenceStore Shared
    {
        get
        {
            PreferenceStore? current = Volatile.Read(ref _shared);
            if (current is not null)
            {
                return current;
            }

            Interlocked.CompareExchange(ref _shared, InMemory(), null);
            return Volatile.Read(ref _shared)!;
        }

        set => Volatile.Write(ref _shared, value);
    }

    /// <summary>The folder holding <c>prefs.db</c>, or null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>The full path of <c>prefs.db</c>, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True for a store that never writes to the disk: one made by <see cref="InMemory"/>, or one whose database could not be used (<see cref="SavingDisabledReason"/>).</summary>
    public bool IsInMemory => FilePath is null || SavingDisabledReason is not null;

    /// <summary>Why an opened store keeps its values in memory only (its database could not be opened), or null when it saves.</summary>
    public string? SavingDisabledReason { get; private set; }

    /// <summary>The keys salvaged at this start from a damaged database (see <see cref="RecoveredFrom"/>); empty when nothing was.</summary>
    public IReadOnlyList<string> RecoveredKeys { get; private set; } = [];

    /// <summary>The damaged database, moved aside at this start, that <see cref="RecoveredKeys"/> were read from; null when none was.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>The file the values were loaded from (<c>prefs.db</c>, or the <c>prefs.json</c> or <c>prefs.json.bak</c> imported at this start), or null when the store started empty.</summary>
    public string? LoadedFrom { get; private set; }

    /// <summary>Least time in seconds between two hand-offs by <see cref="FlushIfDue"/> (default 0.5).</summary>
    public double MinimumFlushInterval { get; set; } = 0.5;

    /// <summary>True when values changed since the last durable commit (changes still waiting or being written count).</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _changes != _savedChanges;
            }
        }
    }

    /// <summary>Why the last commit failed, or null when it succeeded.</summary>
    public string? LastSaveError
    {
        get
        {
            lock (_gate)
            {
                return _lastSaveError;
            }
        }
    }

    /// <summary>How many keys the store holds.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _values.Count;
            }
        }
    }

    /// <summary>A sorted copy of the keys.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            string[] keys;
            lock (_gate)
            {
                keys = _values.Keys.ToArray();
            }

            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>
    /// The tests' seam inside a commit: called on the writer thread before each row is written,
    /// with the row's number in the batch and its key. Throwing fails the commit (nothing of it lands).
    /// </summary>
    internal Action<int, string>? BeforeRowWrite { get; set; }

    /// <summary>A store that keeps its values in memory only: <see cref="Save"/> writes nothing.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// A store that keeps its values in memory only because the game could not have one on disk
    /// (its folder cannot be made): <see cref="SavingDisabledReason"/> is <paramref name="reason"/>,
    /// and every save reports that it did not reach the disk.
    /// </summary>
    public static PreferenceStore Unsaved(string reason) => new(null) { SavingDisabledReason = reason };

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created if missing), loading
    /// <c>prefs.db</c>, importing an earlier <c>prefs.json</c> on first start. Damaged files are
    /// moved aside, never lost; a database that cannot be opened leaves the store in memory with
    /// <see cref="SavingDisabledReason"/> set. Does not set <see cref="Shared"/>. Runs on the
    /// calling thread (at start-up: it reads the whole database).
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created for lack of permission.</exception>
    public static PreferenceStore Open(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        string full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        var store = new PreferenceStore(full);
        store.Load();
        return store;
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
        }
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;
        }
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
        }
    }

    /// <summary>Stores an int (replacing a value of any type); records a change if it differs.</summary>
    /// <exception cref="ArgumentException">The key holds a lone surrogate (invalid UTF-16).</exception>
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a float (replacing a value of any type); records a change if it differs bit-wise.</summary>
    /// <exception cref="ArgumentException">The key holds a lone surrogate (invalid UTF-16).</exception>
    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>
    /// Stores a string (replacing a value of any type), kept exactly as given; records a change if
    /// it differs. Costs the same for any length on the calling thread: the text is only encoded by
    /// the writer.
    /// </summary>
    /// <exception cref="ArgumentException">The key holds a lone surrogate (invalid UTF-16).</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>True when the store holds <paramref name="key"/> (of any type).</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> if present.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _changes++;
                if (Persists)
                {
                    _pending[key] = null;
                }
            }
        }
    }

    /// <summary>Removes every key (rows the store could not read when it opened included).</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0 && _refusedRows == 0)
            {
                return;
            }

            _values.Clear();
            _refusedRows = 0;
            _changes++;
            if (Persists)
            {
                _pending.Clear();
                _pendingClear = true;
            }
        }
    }

    /// <summary>
    /// Opens a scope whose changes are committed together: no hand-off takes place while any scope
    /// is open, so all of them land in one transaction. Dispose it (a <c>using</c> block) when the
    /// group is complete; scopes may nest and may be opened on any thread.
    /// </summary>
    public PreferenceBatch BeginBatch()
    {
        lock (_gate)
        {
            _openBatches++;
        }

        return new PreferenceBatch(this);
    }

    /// <summary>
    /// Called at the end of every frame with the real time in seconds: when changes are waiting and
    /// at least <see cref="MinimumFlushInterval"/> seconds have passed since the last hand-off it
    /// made (or the clock went backwards), hands them to the writer thread. Never waits for the
    /// disk; does nothing while a <see cref="BeginBatch"/> scope is open.
    /// </summary>
    public void FlushIfDue(double realTimeSeconds)
    {
        lock (_gate)
        {
            if (!Persists)
            {
                _savedChanges = _changes;
                return;
            }

            if (_openBatches > 0 || !HasUnhandedChangesLocked())
            {
                return;
            }

            double since = realTimeSeconds - _lastFlushTime;
            if (since >= 0 && since < MinimumFlushInterval)
            {
                return;
            }

            _lastFlushTime = realTimeSeconds;
            HandOffLocked();
        }
    }

    /// <summary>
    /// Hands every change made so far to the writer now (when the open <see cref="BeginBatch"/>
    /// scopes close, if there are any) and returns at once. The task finishes, on the writer
    /// thread, with true once those changes are durable on disk, or false when the commit failed
    /// (<see cref="LastSaveError"/> says why; the values stay in memory and are tried again).
    /// Awaited on the game's main thread, the code after the await runs on the main thread in a
    /// later frame. An in-memory store finishes at once: with true when it was made in memory on
    /// purpose, with false when it stands in for a database it could not use
    /// (<see cref="SavingDisabledReason"/>), since nothing reached the disk.
    /// </summary>
    public Task<bool> SaveAsync()
    {
        lock (_gate)
        {
            if (!Persists)
            {
                _savedChanges = _changes;
                return Task.FromResult(SavingDisabledReason is null);
            }

            if (_openBatches > 0)
            {
                var waiter = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                (_waitingForBatches ??= new()).Add(waiter);
                return waiter.Task;
            }

            return HandOffLocked()?.Done.Task ?? LastCommitTaskLocked();
        }
    }

    /// <summary>
    /// A task that finishes when every change already handed to the writer has been committed
    /// (true) or has failed (false). Hands nothing over itself: changes still waiting for the
    /// next <see cref="FlushIfDue"/> are not included.
    /// </summary>
    public Task<bool> WhenWritten()
    {
        lock (_gate)
        {
            return Persists ? LastCommitTaskLocked() : Task.FromResult(SavingDisabledReason is null);
        }
    }

    /// <summary>
    /// Writes every change durably and waits for it (quitting). On failure logs one error (not again
    /// until a commit succeeds), sets <see cref="LastSaveError"/> and keeps the values, dirty.
    /// An in-memory store only marks itself clean.
    /// </summary>
    /// <exception cref="InvalidOperationException">A <see cref="BeginBatch"/> scope is open: its group would never be complete.</exception>
    public void Save()
    {
        lock (_gate)
        {
            if (_openBatches > 0 && Persists)
            {
                throw new InvalidOperationException("Save cannot wait while a preference batch is open; dispose the batch first.");
            }
        }

        SaveAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Saves what is left (as <see cref="Save"/>), stops the writer thread and closes the database,
    /// folding its write-ahead log into <c>prefs.db</c>. Later changes stay in memory only.
    /// </summary>
    public void Dispose()
    {
        if (!Persists)
        {
            return;
        }

        Save();
        StopWriter();
    }

    /// <inheritdoc />
    public override string ToString() => FilePath is null ? "PreferenceStore (in memory)" : $"PreferenceStore ({FilePath})";

    /// <summary>Called by <see cref="PreferenceBatch.Dispose"/>.</summary>
    internal void EndBatch()
    {
        List<TaskCompletionSource<bool>>? waiting = null;
        Task<bool>? commit = null;
        lock (_gate)
        {
            if (--_openBatches > 0 || _waitingForBatches is null)
            {
                return;
            }

            waiting = _waitingForBatches;
            _waitingForBatches = null;
            commit = HandOffLocked()?.Done.Task ?? LastCommitTaskLocked();
        }

        foreach (var waiter in waiting)
        {
            commit.ContinueWith(t => waiter.TrySetResult(t.Result), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>True for a store whose changes go to a database.</summary>
    private bool Persists => FilePath is not null && SavingDisabledReason is null && !_disposed;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!PreferenceDatabase.IsValidUtf16(key))
        {
            throw new ArgumentException("The key holds a lone surrogate (invalid UTF-16) and could not be saved.", nameof(key));
        }

        lock (_gate)
        {
            if (_values.TryGetValue(key, out object? old) && SameValue(old, value))
            {
                return;
            }

            _values[key] = value;
            _changes++;
            if (Persists)
            {
                _pending[key] = value;
            }
        }
    }

    private static bool SameValue(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => ReferenceEquals(x, y) || (x.Length <= CompareLimit && string.Equals(x, y, StringComparison.Ordinal)),
        _ => false,
    };
}
