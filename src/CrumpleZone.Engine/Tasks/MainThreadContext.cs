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

    public MainThreadContext()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True on the thread that created the context (the game's main thread).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Continuations waiting for the next run.</summary>
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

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
