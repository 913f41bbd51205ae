/*
 * Checks calls scheduled by method name on a Runner: single, repeating, cancelled, unknown and
 * aimed at a destroyed object. Each test schedules a call, advances the inherited Loop by frames
 * of 0.02 s and then reads the Pings counter. Nothing comes due between frames, so the frame
 * counts decide what has been called.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class DelayedInvocationTests : LoopTest
{
    private readonly Runner _runner;

    public DelayedInvocationTests()
    {
        _runner = new SceneObject("runner").AddComponent<Runner>();
    }

    [Fact]
    public void A_private_method_is_called_by_name_after_the_delay()
    {
        _runner.Invoke("Ping", 0.1f);

        // Four frames reach 0.08 s, short of the 0.1 s delay; two more reach 0.12 s and pass it.
        Loop.RunFrames(4, 0.02f);
        Assert.Equal(0, _runner.Pings);
        Assert.True(_runner.IsInvoking("Ping"));
        Loop.RunFrames(2, 0.02f);

        Assert.Equal(1, _runner.Pings);
        Assert.False(_runner.IsInvoking("Ping"));
        Loop.RunFrames(10, 0.02f);
        Assert.Equal(1, _runner.Pings);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_nothing_is_called()
    {
        _runner.Invoke("Pong", 0f);

        Loop.RunFrames(2, 0.02f);

        Assert.True(Log.Contains("\"Pong\"", LogLevel.Error));
        Assert.True(Log.Contains("Runner", LogLevel.Error));
        Assert.False(_runner.IsInvoking("Pong"));
    }

    [Fact]
    public void Repeating_calls_go_on_until_cancelled()
    {
        _runner.InvokeRepeating("Ping", 0.1f, 0.1f);

        // 26 frames make 0.52 s, which covers the calls due at 0.1, 0.2, 0.3, 0.4 and 0.5. The
        // spare frame keeps the fifth clear of rounding.
        Loop.RunFrames(26, 0.02f);
        Assert.Equal(5, _runner.Pings);

        _runner.CancelInvoke("Ping");
        Loop.RunFrames(20, 0.02f);
        Assert.Equal(5, _runner.Pings);
    }

    [Fact]
    public void Delays_are_in_scaled_time()
    {
        Time.TimeScale = 0f;
        _runner.Invoke("Ping", 0.1f);

        // Two real seconds pass, but at time scale 0 the delay never shrinks.
        Loop.RunFrames(100, 0.02f);

        Assert.Equal(0, _runner.Pings);
    }

    [Fact]
    public void A_destroyed_target_is_not_called()
    {
        _runner.Invoke("Ping", 0.1f);
        EngineObject.Destroy(_runner.SceneObject);

        Loop.RunFrames(10, 0.02f);

        Assert.Equal(0, _runner.Pings);
    }
}
