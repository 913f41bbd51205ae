using CrumpleZone.Engine.Core;
using Microsoft.Data.Sqlite;

namespace CrumpleZone.Engine.Storage;

// The writer thread: it alone writes the database, through a connection of its own. The frame
// only moves its dictionary of changes into the queue; the writer commits whatever is queued as
// one transaction and reports back through each hand-off's task.
public sealed partial class PreferenceStore
{
    // Folding the write-ahead log into the main file never lands inside a commit (SQLite's own
    // automatic fold is off): it runs after the savers have heard of their commit, at once when the
    // log has grown past a megabyte (a commit into a log that starts over writes in place,
    // which measured about twice as fast as one that makes the file longer), else after a quiet second.
    private static readonly TimeSpan IdleCheckpointDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan WriterIdleExit = TimeSpan.FromSeconds(5);
    private const long WalCheckpointBytes = 1024 * 1024;
    private static readonly Dictionary<string, object?> NoChanges = new(StringComparer.Ordinal);

    private readonly Queue<Handoff> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private Thread? _writerThread;
    private Task? _writerStart;
    private bool _writerRunning;
    private bool _stopping;
    private bool _failing;
    private bool _rewriteAll;
    private Handoff? _lastHandoff;

    // True while the write-ahead log holds nothing since the main file's last fold: the next commit
    // starts a new log and records in it the fold token it was started on.
    private bool _logFresh;

    private bool HasUnhandedChangesLocked() => _changes != _handedChanges || _rewriteAll;

    /// <summary>Moves the waiting changes into the writer's queue; null when there were none.</summary>
    private Handoff? HandOffLocked()
    {
        if (!HasUnhandedChangesLocked())
        {
            return null;
        }

        Handoff handoff;
        if (_rewriteAll)
        {
            // The database vanished under the store: the next one gets every value, not just the latest changes.
            var all = new Dictionary<string, object?>(_values.Count, StringComparer.Ordinal);
            foreach (var (key, value) in _values)
            {
                all[key] = value;
            }

            handoff = new Handoff(all, clear: true, full: true);
            _rewriteAll = false;
        }
        else
        {
            handoff = new Handoff(_pending, _pendingClear, full: false);
        }

        _pending = new Dictionary<string, object?>(StringComparer.Ordinal);
        _pendingClear = false;
        handoff.UpTo = _changes;
        _handedChanges = _changes;
        _lastHandoff = handoff;
        _queue.Enqueue(handoff);
        if (!_writerRunning)
        {
            // Starting a thread waits until it runs, which took 2.5 ms of the frame of a first
            // save on a busy machine; a pool thread starts the writer instead.
            _writerRunning = true;
            _writerStart = Task.Run(StartWriter);
        }

        _wake.Release();
        return handoff;
    }

    /// <summary>The outcome of the last hand-off, for a save that found nothing new to hand over.</summary>
    private Task<bool> LastCommitTaskLocked() => _lastHandoff?.Done.Task ?? Task.FromResult(_lastSaveError is null);

    private void StartWriter()
    {
        var thread = new Thread(WriterLoop) { IsBackground = true, Name = "Preference writer" };
        lock (_gate)
        {
            _writerThread = thread;
        }

        thread.Start();
    }

    private void StopWriter()
    {
        Task? start;
        lock (_gate)
        {
            _disposed = true;
            _stopping = true;
            start = _writerStart;
        }

        start?.Wait();
        Thread? thread;
        lock (_gate)
        {
            thread = _writerThread;
        }

        _wake.Release();
        thread?.Join();
    }

    private void WriterLoop()
    {
        SqliteConnection? connection = null;
        bool folded = true;
        try
        {
            while (true)
            {
                List<Handoff>? work = TakeQueued(out bool stop);
                if (stop)
                {
                    return;
                }

                if (work is not null)
                {
                    Commit(ref connection, work);
                    folded = false;
                    continue;
                }

                if (_wake.Wait(folded ? WriterIdleExit : IdleCheckpointDelay))
                {
                    continue;
                }

                if (!folded)
                {
                    Fold(connection, "RESTART", stamp: true);
                    folded = true;
                    continue;
                }

                lock (_gate)
                {
                    if (_queue.Count == 0)
                    {
                        _writerRunning = false;
                        return;
                    }
                }
            }
        }
        finally
        {
            Fold(connection, "TRUNCATE", stamp: !folded);
            connection?.Dispose();
        }
    }

    /// <summary>Everything queued, oldest first; null when the queue is empty, with <paramref name="stop"/> set once the store is disposed.</summary>
    private List<Handoff>? TakeQueued(out bool stop)
    {
        lock (_gate)
        {
            stop = false;
            if (_queue.Count == 0)
            {
                if (_stopping)
                {
                    _writerRunning = false;
                    stop = true;
                }

                return null;
            }

            var work = new List<Handoff>(_queue.Count);
            while (_queue.TryDequeue(out var handoff))
            {
                work.Add(handoff);
            }

            return work;
        }
    }

    private void Commit(ref SqliteConnection? connection, List<Handoff> work)
    {
        Handoff merged = work.Count == 1 ? work[0] : Handoff.Merge(work);
        string? error = null;
        try
        {
            if (!merged.Full && !File.Exists(FilePath))
            {
                connection?.Dispose();
                connection = null;
                lock (_gate)
                {
                    _rewriteAll = true;
                }

                throw new IOException($"'{FilePath}' was removed while the game ran; every value will be written to a new one");
            }

            if (connection is null)
            {
                _logFresh = !HasLog(FilePath!);
                connection = PreferenceDatabase.OpenForWriting(FilePath!);
            }

            if (merged.Full)
            {
                PreferenceDatabase.EnsureSchema(connection);
            }

            if (_logFresh && _foldToken is { } token)
            {
                PreferenceDatabase.Write(connection, merged.Clear, merged.Changes, BeforeRowWrite, (LogBaseMeta, token));
            }
            else
            {
                PreferenceDatabase.Write(connection, merged.Clear, merged.Changes, BeforeRowWrite);
            }

            _logFresh = false;
        }
        catch (Exception e)
        {
            // Whatever failed (the disk, the file, the tests' seam), the writer must go on.
            error = e is SqliteException s ? $"{s.Message} (SQLite error {s.SqliteErrorCode})" : e.Message;
            connection?.Dispose();
            connection = null;
        }

        if (error is null)
        {
            Succeeded(work);
            if (new FileInfo(FilePath + "-wal") is { Exists: true, Length: > WalCheckpointBytes })
            {
                Fold(connection, "RESTART", stamp: true);
            }
        }
        else
        {
            Failed(work, merged, error);
        }
    }

    private void Succeeded(List<Handoff> work)
    {
        bool recovered;
        lock (_gate)
        {
            foreach (var handoff in work)
            {
                _savedChanges = Math.Max(_savedChanges, handoff.UpTo);
            }

            recovered = _failing;
            _failing = false;
            _lastSaveError = null;
        }

        // Logged before the savers hear of it, so a line about the commit never follows their own lines.
        if (recovered)
        {
            WriterLog(LogLevel.Info, $"Preferences saved to '{FilePath}' again.");
        }

        foreach (var handoff in work)
        {
            handoff.Done.TrySetResult(true);
        }
    }

    private void Failed(List<Handoff> work, Handoff merged, string error)
    {
        bool logFailure;
        lock (_gate)
        {
            // The failed changes go back under everything that came after them (queued or still
            // waiting), so the next hand-off writes the newest value of every key.
            var back = new Handoff(new Dictionary<string, object?>(merged.Changes, StringComparer.Ordinal), merged.Clear, merged.Full);
            while (_queue.TryDequeue(out var later))
            {
                work.Add(later);
                back.Absorb(later);
            }

            back.Absorb(new Handoff(_pending, _pendingClear, full: false));
            _pending = back.Changes;
            _pendingClear = back.Clear;
            _rewriteAll |= merged.Full;
            _handedChanges = _savedChanges;
            logFailure = !_failing;
            _failing = true;
            _lastSaveError = error;
        }

        if (logFailure)
        {
            WriterLog(LogLevel.Error, $"Could not save preferences to '{FilePath}': {error}. The values are kept in memory and will be saved again.");
            PlayerNotice.Post($"The game could not save your progress ({error}). It plays on and tries again.");
        }

        foreach (var handoff in work)
        {
            handoff.Done.TrySetResult(false);
        }
    }

    /// <summary>A line from the writer thread; a failing log listener must not end the writer, or every later save would wait for ever.</summary>
    private static void WriterLog(LogLevel level, string text)
    {
        try
        {
            Log.Write(level, text, LogContext);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{text} (the log failed: {e.Message})");
        }
    }

    /// <summary>
    /// Folds the write-ahead log into the main file. With <paramref name="stamp"/> a new fold token
    /// is committed first, so the main file carries it once folded and a log started afterwards
    /// can be told from a stale one (see the opening's check); a fold that reached every page
    /// leaves a fresh log for the next commit.
    /// </summary>
    private void Fold(SqliteConnection? connection, string mode, bool stamp)
    {
        if (connection is null)
        {
            return;
        }

        try
        {
            if (stamp)
            {
                string token = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
                PreferenceDatabase.Write(connection, clear: false, NoChanges, beforeRow: null, (FoldedMeta, token));
                _foldToken = token;
            }

            if (PreferenceDatabase.Checkpoint(connection, mode))
            {
                _logFresh = true;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            // The log keeps the commits either way; the fold is tried again after the next one.
        }
    }

    /// <summary>One hand-off: the changes, whether every row goes first, and the task its savers wait on.</summary>
    private sealed class Handoff
    {
        public Handoff(Dictionary<string, object?> changes, bool clear, bool full)
        {
            Changes = changes;
            Clear = clear;
            Full = full;
        }

        public Dictionary<string, object?> Changes { get; private set; }

        public bool Clear { get; private set; }

        /// <summary>Every value of the store (after a clear), for a database made anew.</summary>
        public bool Full { get; private set; }

        public long UpTo { get; set; }

        // Never run the savers' continuations on the writer thread: one that saved again and waited
        // would wait for itself.
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public static Handoff Merge(List<Handoff> work)
        {
            var merged = new Handoff(new Dictionary<string, object?>(work[0].Changes, StringComparer.Ordinal), work[0].Clear, work[0].Full);
            for (int i = 1; i < work.Count; i++)
            {
                merged.Absorb(work[i]);
            }

            return merged;
        }

        /// <summary>Adds a later hand-off on top: its clear drops what came before, its values win.</summary>
        public void Absorb(Handoff later)
        {
            if (later.Clear)
            {
                Changes = new Dictionary<string, object?>(later.Changes, StringComparer.Ordinal);
                Clear = true;
                Full = later.Full;
                return;
            }

            foreach (var (key, value) in later.Changes)
            {
                Changes[key] = value;
            }
        }
    }
}
