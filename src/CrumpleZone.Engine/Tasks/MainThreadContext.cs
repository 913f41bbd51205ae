using System.Collections.Concurrent;

namespace CrumpleZone.Engine.Tasks;

/// <summary>
/// The synchronisation context of the game's main thread. Continuations posted to it from worker
/// tasks are queued and run by the loop during a later frame, so <c>await Task.Run(...)</c> inside
/// a component resumes on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId;
    private int _dueThisFrame;

    /// <summary>
    /// A context whose main thread is the calling thread; the loop makes one and installs it on the thread
    /// that runs it.
    /// </summary>
    public MainThreadContext()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True on the thread that created the context (the game's main thread).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Continuations waiting for the next run.</summary>
    public int Pending => _queue.Count;

    /// <summary>
    /// Queues a continuation from any thread; it runs on the main thread during a later frame, never inside
    /// this call.
    /// </summary>
    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <summary>
    /// Runs the callback on the main thread and waits for it: at once when called there, else queued like
    /// <see cref="Post"/> while the caller blocks until a frame runs it; an exception from it reaches the
    /// caller inside an <see cref="AggregateException"/>. Prefer <see cref="Post"/>.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        _queue.Enqueue((s =>
        {
            try
            {
                d(s);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, state));
        done.Wait();
        if (error is not null)
        {
            throw new AggregateException(error);
        }
    }

    /// <summary>The same instance: there is one main thread to go back to.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Marks the start of a frame. Only what was queued before it runs in this frame, so a
    /// continuation always resumes in a frame later than the one that awaited, however quickly
    /// the worker finished.
    /// </summary>
    public void BeginFrame() => _dueThisFrame = _queue.Count;

    /// <summary>Runs the continuations queued before the current frame began; later ones wait for the next frame.</summary>
    public void RunPending(Action<Exception> onError)
    {
        int n = _dueThisFrame;
        _dueThisFrame = 0;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }
}
