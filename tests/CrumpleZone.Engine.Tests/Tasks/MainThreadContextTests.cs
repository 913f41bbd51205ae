/*
 * Checks how work handed over by other threads reaches the main thread. The test's own thread
 * plays that part by driving Loop.Frame, and callbacks given to Loop.MainThread run inside those
 * frames. What is posted in the middle of a frame waits for the next one.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Tasks;

public sealed class MainThreadContextTests : LoopTest
{
    // Frames until the worker is back; the minute guards against a hang, it is no speed check.
    private void RunUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            Loop.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Awaiting_a_worker_task_resumes_on_the_main_thread_in_a_later_frame()
    {
        var worker = new SceneObject("worker").AddComponent<Worker>();

        RunUntil(() => worker.ResumedFrame >= 0);

        Assert.True(worker.FinishedTaskContinuedAtOnce);
        Assert.NotEqual(worker.MainThreadId, worker.WorkerThreadId);
        Assert.Equal(worker.MainThreadId, worker.ResumedThreadId);
        Assert.True(worker.ResumedFrame > worker.StartFrame);
    }

    [Fact]
    public void A_continuation_posted_during_a_frame_waits_for_the_next_one_however_fast_the_worker_was()
    {
        var context = Loop.MainThread;
        long ranIn = -1;
        // Starting the frame by hand places the post inside it, and Join makes sure it is queued
        // before RunPending, so the outcome does not hang on thread timing.
        context.BeginFrame();
        var poster = new Thread(() => context.Post(_ => ranIn = Time.FrameCount, null));
        poster.Start();
        poster.Join();
        Assert.Equal(1, context.Pending);

        context.RunPending(e => throw e);
        Assert.Equal(-1, ranIn);

        Loop.Frame(0.005f);
        Assert.Equal(1, ranIn);
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_rest_still_run()
    {
        bool secondRan = false;
        // The failing callback goes first; in the other order the second would run even if an
        // exception stopped the queue.
        Loop.MainThread.Post(_ => throw new InvalidOperationException("continuation blew up"), null);
        Loop.MainThread.Post(_ => secondRan = true, null);

        Loop.Frame(0.005f);

        Assert.True(secondRan);
        Assert.True(Log.Contains("continuation blew up", LogLevel.Error));
    }

    [Fact]
    public void Send_from_a_worker_blocks_until_the_main_thread_ran_it()
    {
        int ranOn = 0;
        var sender = new Thread(() => Loop.MainThread.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        sender.Start();

        // Frames must run before Join: Send waits for this thread, so joining at once would leave
        // both waiting for each other.
        RunUntil(() => !sender.IsAlive);
        sender.Join();

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(Loop.MainThread.IsMainThread);
    }
}
