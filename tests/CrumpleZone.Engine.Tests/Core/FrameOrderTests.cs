/*
 * Pins down the order of the phases within a frame, and the rule that input fed by the host counts
 * for the physics steps of that same frame. The first test has probes write entries with a
 * frame-number prefix to one shared journal and compares them frame by frame. The second feeds a
 * key through HostFrame and reads what KeyToStep recorded in each step.
 */
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.Tests.Fixtures;
using EngineInput = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class FrameOrderTests : LoopTest
{
    [Fact]
    public void A_frame_runs_its_phases_in_the_documented_order()
    {
        // The journal is static, so entries from an earlier run would otherwise mix with these.
        FrameOrderProbe.Journal.Clear();
        var victim = new SceneObject("victim");
        victim.AddComponent<VictimProbe>();
        new SceneObject("probe").AddComponent<FrameOrderProbe>().Victim = victim;
        Loop.FrameEnded += () => FrameOrderProbe.Journal.Add($"{Time.FrameCount}:ended");

        Loop.RunFrames(3, 0.02f);

        Assert.Equal(["1:start", "1:input", "1:physics", "1:update", "1:after", "1:ended"], FrameOrderProbe.Journal.Where(l => l.StartsWith("1:", StringComparison.Ordinal)));
        // The victim's destruction comes after the update, routine and invoke phases, but before
        // the end-of-frame handlers.
        Assert.Equal(
            ["2:input", "2:physics", "2:update", "2:routine", "2:continuation", "2:after", "2:invoke", "2:destroyed", "2:ended"],
            FrameOrderProbe.Journal.Where(l => l.StartsWith("2:", StringComparison.Ordinal)));
        Assert.Equal(["3:input", "3:physics", "3:update", "3:routine", "3:after", "3:ended"], FrameOrderProbe.Journal.Where(l => l.StartsWith("3:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    public void A_key_fed_before_a_frame_drives_every_physics_step_of_that_frame(float dt)
    {
        EngineInput.Reset();
        var probe = new SceneObject("driver").AddComponent<KeyToStep>();
        try
        {
            // This frame runs without the key, so the press falls in frame 2 and the release in
            // frame 3, the numbers the checks below filter on.
            Loop.Frame(dt);
            Loop.HostFrame(dt, () => EngineInput.SetKey(Key.W, true));
            Loop.HostFrame(dt, () => EngineInput.SetKey(Key.W, false));
        }
        finally
        {
            // Key state is static: a W left down by a failed frame would reach later tests.
            EngineInput.Reset();
        }

        var pressed = probe.Steps.Where(s => s.Frame == 2).ToList();
        var released = probe.Steps.Where(s => s.Frame == 3).ToList();
        // Assert.All passes on an empty list, so the steps must first be shown to exist.
        Assert.NotEmpty(pressed);
        Assert.All(pressed, s => Assert.Equal(1f, s.Throttle));
        Assert.NotEmpty(released);
        Assert.All(released, s => Assert.Equal(0f, s.Throttle));
    }
}
