namespace CrumpleZone.Game.Damage;

/// <summary>
/// One damage component's copy of a stored vertex array on a worker thread, made again for every
/// mesh of every deformation pass without allocating: the component keeps one, the copy runs as a
/// thread-pool work item, and when it is done the owner's continuation is posted to the main
/// thread's context (the one current when it started) for a later frame.
/// </summary>
/// <remarks>
/// A copy started through a scheduler other than the default one (tests hold worker tasks at a
/// gate to pick the order they finish in) runs as a task on that scheduler instead.
/// </remarks>
internal sealed class WorkerCopy : IThreadPoolWorkItem
{
    // Cancellation is looked at between chunks of this many vertices: often enough that a
    // destroyed vehicle stops within microseconds, rarely enough to keep the copy a plain memcpy.
    private const int cancellationChunk = 4096;

    private static readonly SendOrPostCallback finishOnMainThread = static state => ((WorkerCopy)state!).Finish();
    private static readonly Action<object?> executeAsTask = static state => ((WorkerCopy)state!).Execute();

    private readonly Action<WorkerCopy> _done;
    private SynchronizationContext? _context;

    /// <param name="done">Called on the main thread once a started copy has finished or given up.</param>
    public WorkerCopy(Action<WorkerCopy> done)
    {
        _done = done;
    }

    public Vector3[] Source { get; private set; } = [];

    public Vector3[] Copy { get; private set; } = [];

    public int Count { get; private set; }

    public CancellationToken Token { get; private set; }

    /// <summary>What the copy threw, if it did.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Copies the first <paramref name="count"/> vertices of <paramref name="source"/> into <paramref name="copy"/> on a worker.</summary>
    public void Start(Vector3[] source, Vector3[] copy, int count, TaskScheduler scheduler, CancellationToken token)
    {
        Source = source;
        Copy = copy;
        Count = count;
        Token = token;
        Error = null;
        _context = SynchronizationContext.Current;
        if (scheduler == TaskScheduler.Default)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        else
        {
            // Not bound to the token: a task cancelled before it ran would never report back.
            _ = Task.Factory.StartNew(executeAsTask, this, CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler);
        }
    }

    /// <summary>Lets go of the arrays, so a finished copy keeps nothing alive.</summary>
    public void Clear()
    {
        Source = [];
        Copy = [];
        _context = null;
    }

    /// <summary>The worker's part: the copy, then the hand-back.</summary>
    public void Execute()
    {
        try
        {
            int n = Math.Min(Count, Source.Length);
            for (int start = 0; start < n; start += cancellationChunk)
            {
                if (Token.IsCancellationRequested)
                {
                    break;
                }

                int length = Math.Min(cancellationChunk, n - start);
                Source.AsSpan(start, length).CopyTo(Copy.AsSpan(start, length));
            }
        }
        catch (Exception e)
        {
            Error = e;
        }

        if (_context is { } context)
        {
            context.Post(finishOnMainThread, this);
        }
        else
        {
            Finish();
        }
    }

    private void Finish() => _done(this);
}
