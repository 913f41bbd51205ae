/*
 * Checks how the game loop turns frame times into fixed physics steps and into the values that
 * Time reports. Most tests pass chosen frame times to the inherited Loop, then compare the steps
 * counted by a component with the clock. Scaling, the cap on long frames and the real-time budget
 * for steps each change how many steps run. The remaining tests cover whole-frame running,
 * disposal, the reset by a new loop and the end-of-frame handlers.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class GameLoopTests : LoopTest
{
    [Theory]
    [InlineData(0.02f, 10, 1f, 10)]
    [InlineData(0.01f, 10, 1f, 5)]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(0.04f, 5, 1f, 10)]
    [InlineData(0.02f, 10, 0.5f, 5)]
    [InlineData(0.02f, 10, 0f, 0)]
    public void Fixed_steps_follow_scaled_time(float dt, int frames, float timeScale, int expectedSteps)
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Time.TimeScale = timeScale;

        Loop.RunFrames(frames, dt);

        // Steps follow scaled time while updates follow frames: ten frames of 0.02 s at scale 0.5
        // cover 0.1 s and give 5 steps, and at scale 0 there are no steps but still 10 updates.
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(frames, counter.Updates);
    }

    [Fact]
    public void The_fixed_step_is_a_fiftieth_of_a_second_and_is_the_frame_time_inside_a_step()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();

        Loop.Frame(0.05f);

        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.Equal(0.02f, counter.StepDeltaTime);
        Assert.Equal(0.05f, Time.DeltaTime);
    }

    [Fact]
    public void A_stall_is_caught_up_only_to_the_cap_and_says_so()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();

        Loop.Frame(2f);
        Loop.Frame(0.02f);

        // The 2 s frame counts as 0.25 s: 12 steps with 0.01 s left over. The next 0.02 s brings
        // that to 0.03 s, enough for one more step, 13 in all, while the real clock keeps the full
        // 2.02 s.
        Assert.Equal(13, counter.Steps);
        Assert.Equal(0.25, Time.TimeSinceStart - 0.02, 5);
        Assert.Equal(2.02, Time.RealTimeSinceStart, 5);
        Assert.True(Log.Contains("simulated only"));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.125f)]
    [InlineData(1f / 7f)]
    public void A_slow_machine_still_runs_the_game_in_real_time(float frameSeconds)
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();

        Loop.RunFrames(20, frameSeconds);

        double real = 20 * (double)frameSeconds;
        Assert.Equal(real, Time.TimeSinceStart, 4);
        // The steps may trail the real time by up to one step, because a remainder shorter than
        // 0.02 s waits for a later frame.
        Assert.InRange(counter.Steps * 0.02, real - 0.02, real);
        Assert.False(Log.Contains("simulated only"));
    }

    [Fact]
    public void Steps_that_take_longer_than_their_budget_drop_the_rest_of_the_frame()
    {
        long now = 0;
        Loop.Clock.Ticks = () => now;
        var slow = new SceneObject("slow").AddComponent<SlowStep>();
        // Each step moves the replaced clock on by 4/100 of a second in Stopwatch ticks, so the
        // budget is used up without any real waiting.
        slow.Advance = () => now += System.Diagnostics.Stopwatch.Frequency * 4 / 100;

        Loop.Frame(0.24f);

        // 0.04 s of real time a step against a budget of 0.1 s: the fourth step would start past it.
        Assert.Equal(3, slow.Steps);
        Assert.True(Log.Contains("dropped"));
        Loop.Frame(0.02f);
        // The rest of the 0.24 s frame is gone, not postponed: the next 0.02 s frame adds just one
        // step.
        Assert.Equal(4, slow.Steps);
    }

    [Theory]
    [InlineData(0.03f, 0.5f)]
    [InlineData(0.02f, 0f)]
    [InlineData(1f / 60f, 0.8333f)]
    public void The_step_fraction_says_how_far_the_frame_ran_into_the_next_step(float dt, float fraction)
    {
        Loop.Frame(dt);

        // After 0.03 s one step has run and 0.01 s is left, half of a 0.02 s step. After 1/60 s no
        // step has run yet and the fraction is 0.01667 / 0.02 = 0.8333.
        Assert.Equal(fraction, Time.FixedStepFraction, 3);
    }

    private sealed class SlowStep : Component
    {
        public int Steps;
        public Action Advance = () => { };

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            Advance();
        }
    }

    [Fact]
    public void The_clock_keeps_scaled_and_real_time_apart()
    {
        Time.TimeScale = 0.5f;

        Loop.RunFrames(10, 0.1f);

        Assert.Equal(0.5, Time.TimeSinceStart, 5);
        Assert.Equal(1.0, Time.RealTimeSinceStart, 5);
        Assert.Equal(0.05f, Time.DeltaTime, 6);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 6);
        Assert.Equal(10, Time.FrameCount);
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.3f, 0.02f, 15)]
    [InlineData(1.2f, 0.02f, 60)]
    [InlineData(0.6f, 0.01f, 60)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(2f, 1f / 30f, 60)]
    public void Run_seconds_runs_whole_frames_covering_the_time(float seconds, float dt, int frames)
    {
        // A part frame is rounded up, so 0.25 s at 0.1 s takes 3 frames. Float error must not add
        // one: 0.3f / 0.1f is slightly above 3 in double precision, yet 3 frames are expected.
        Loop.RunSeconds(seconds, dt);

        Assert.Equal(frames, Time.FrameCount);
    }

    [Fact]
    public void A_new_loop_starts_its_clock_from_zero()
    {
        // Time is static, so a scale of 0 would freeze the next loop's physics if a new loop did
        // not reset it.
        Time.TimeScale = 0f;
        Loop.RunFrames(5);
        Loop.Dispose();

        using var fresh = new GameLoop();

        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.0, Time.RealTimeSinceStart);
    }

    [Fact]
    public void A_disposed_loop_refuses_to_run()
    {
        Loop.Dispose();

        Assert.Throws<ObjectDisposedException>(() => Loop.Frame(0.02f));
    }

    [Fact]
    public void End_of_frame_handlers_run_in_order_and_one_that_throws_is_logged_without_stopping_the_rest()
    {
        var calls = new List<string>();
        // Kept in a variable because unsubscribing needs an equal delegate; the same lambda
        // written out again would not match.
        Action last = () => calls.Add("last");
        Loop.FrameEnded += () => calls.Add("first");
        Loop.FrameEnded += ThrowAtFrameEnd;
        Loop.FrameEnded += last;

        Loop.Frame(0.02f);
        Loop.FrameEnded -= last;
        Loop.Frame(0.02f);

        // Frame 1 adds first and last, and frame 2 only first. An ordinary multicast call would
        // stop at the throwing handler and never reach last.
        Assert.Equal(["first", "last", "first"], calls);
        Assert.Equal(2, Log.Count("GameLoopTests.ThrowAtFrameEnd at the end of the frame failed", LogLevel.Error));
    }

    /// <summary>
    /// A named method rather than a lambda, because the test looks for this name in the logged
    /// error.
    /// </summary>
    private static void ThrowAtFrameEnd() => throw new InvalidOperationException("boom");
}
