/*
 * Pins down in which frame a routine resumes for each kind of wait, and what ends it early. The
 * tests start routines on a shared runner, step the loop by hand and compare a journal. An entry
 * holds the routine's name and step number, followed after the first step by "@" and the frame
 * count. Entries are compared in order, so the sequence among several routines is checked as well
 * as the frame.
 */
using System.Collections;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class RoutineTests : LoopTest
{
    private readonly List<string> _journal = new();
    private readonly Runner _runner;

    public RoutineTests()
    {
        _runner = new SceneObject("runner").AddComponent<Runner>();
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_once_a_frame()
    {
        // The body runs inside the call up to its first yield, which is why "r:0" is there before
        // any frame. Steps 1 to 3 take frames 1 to 3, and the fourth frame shows that nothing
        // follows.
        _runner.StartRoutine(Runner.Steps(_journal, "r", null, repeats: 3));
        Assert.Equal(["r:0"], _journal);

        Loop.RunFrames(4, 0.005f);

        Assert.Equal(["r:0", "r:1@1", "r:2@2", "r:3@3"], _journal);
    }

    [Fact]
    public void A_routine_started_during_an_update_waits_for_the_next_frame()
    {
        var starter = new SceneObject("starter").AddComponent<RoutineStarter>();
        starter.Journal = _journal;

        Loop.RunFrames(3, 0.005f);

        // The start falls in frame 1. A first resume in that same frame would read "r:1@1".
        Assert.Equal(["r:0", "r:1@2", "r:2@3"], _journal);
    }

    /// <summary>
    /// Thirty frames of 1/60 s make 0.5 s, while 28 make about 0.47 s and stay clear of rounding at
    /// the boundary. At half scale, 30 frames add only 0.25 s of scaled time, and at scale zero
    /// even 600 frames add none. Real waits count the unscaled frame time given to the loop, not
    /// the clock, as the test itself runs far faster.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 30, true)]
    [InlineData(1f, false, 28, false)]
    [InlineData(0f, false, 600, false)]
    [InlineData(0f, true, 30, true)]
    [InlineData(0f, true, 28, false)]
    [InlineData(0.5f, false, 30, false)]
    [InlineData(0.5f, true, 30, true)]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not(float timeScale, bool realTime, int frames, bool done)
    {
        Time.TimeScale = timeScale;
        Wait wait = realTime ? new WaitRealSeconds(0.5f) : new WaitSeconds(0.5f);
        var r = _runner.StartRoutine(Runner.Steps(_journal, "w", wait));

        Loop.RunFrames(frames, 1f / 60f);

        Assert.Equal(!done, r.IsRunning);
        Assert.Equal(done ? 2 : 1, _journal.Count);
    }

    [Fact]
    public void A_physics_wait_resumes_inside_the_next_fixed_step()
    {
        _runner.StartRoutine(Runner.Steps(_journal, "p", WaitPhysicsStep.Instance, repeats: 2));

        // Two frames of 0.01 s are needed for each fixed step, so frame 1 has none and the routine
        // resumes in frames 2 and 4.
        Loop.Frame(0.01f);
        Assert.Equal(["p:0"], _journal);
        Loop.Frame(0.01f);
        Loop.Frame(0.01f);
        Loop.Frame(0.01f);

        Assert.Equal(["p:0", "p:1@2f", "p:2@4f"], _journal);
    }

    [Fact]
    public void Condition_and_task_waits_end_when_they_are_met()
    {
        bool open = false;
        var gate = new TaskCompletionSource();
        var byCondition = _runner.StartRoutine(Runner.Steps(_journal, "c", new WaitUntil(() => open)));
        var byTask = _runner.StartRoutine(Runner.Steps(_journal, "t", new WaitTask(gate.Task)));
        // A task may be yielded as it is, without a wait object around it.
        var byBareTask = _runner.StartRoutine(Runner.Steps(_journal, "b", gate.Task));

        Loop.RunFrames(3, 0.005f);
        Assert.True(byCondition.IsRunning && byTask.IsRunning && byBareTask.IsRunning);

        open = true;
        // All three waits are met between frames 3 and 4, so they end together in frame 4, in the
        // order the routines were started.
        gate.SetResult();
        Loop.Frame(0.005f);

        Assert.False(byCondition.IsRunning || byTask.IsRunning || byBareTask.IsRunning);
        Assert.Equal(["c:0", "t:0", "b:0", "c:1@4", "t:1@4", "b:1@4"], _journal);
    }

    [Fact]
    public void A_routine_waiting_for_another_goes_on_in_the_frame_that_one_ends()
    {
        _runner.StartRoutine(Outer());

        Loop.RunFrames(5, 0.005f);

        Assert.Equal(["outer:0", "inner:0", "inner:1@1", "inner:2@2", "outer:1@2"], _journal);
    }

    private IEnumerator Outer()
    {
        _journal.Add("outer:0");
        // The inner routine runs to its first yield within this call, so "inner:0" comes before
        // any frame. The outer one then resumes in frame 2, where the inner one ends, and not a
        // frame later.
        yield return _runner.StartRoutine(Runner.Steps(_journal, "inner", null, repeats: 2));
        _journal.Add($"outer:1@{Time.FrameCount}");
    }

    [Fact]
    public void Stopping_and_deactivating_end_routines()
    {
        var stopped = _runner.StartRoutine(Runner.Steps(_journal, "s", null, repeats: 5));
        var other = new SceneObject("other").AddComponent<Runner>();
        var deactivated = other.StartRoutine(Runner.Steps(_journal, "d", null, repeats: 5));
        Loop.Frame(0.005f);

        _runner.StopRoutine(stopped);
        // Both routines have resumed once by now. Deactivating the object ends its routine just as
        // an explicit stop does, so three more frames add no entries.
        other.SceneObject.SetActive(false);
        Loop.RunFrames(3, 0.005f);

        Assert.False(stopped.IsRunning);
        Assert.False(deactivated.IsRunning);
        Assert.Equal(["s:0", "d:0", "s:1@1", "d:1@1"], _journal);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_others_go_on()
    {
        _runner.StartRoutine(Runner.Failing(_journal));
        var healthy = _runner.StartRoutine(Runner.Steps(_journal, "h", null, repeats: 3));

        Loop.RunFrames(4, 0.005f);

        // The log entry has to name both the exception's message and the component type, so that a
        // failure can be traced to its owner.
        Assert.True(Log.Contains("routine blew up", LogLevel.Error));
        Assert.True(Log.Contains("Runner", LogLevel.Error));
        Assert.False(healthy.IsRunning);
        Assert.Contains("h:3@3", _journal);
    }
}
