using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class FrameOrderTests : LoopTest
{
    [Fact]
    public void A_frame_runs_its_phases_in_the_documented_order()
    {
        FrameOrderProbe.Journal.Clear();
        var victim = new SceneObject("victim");
        victim.AddComponent<VictimProbe>();
        new SceneObject("probe").AddComponent<FrameOrderProbe>().Victim = victim;

        Loop.RunFrames(3, 0.02f);

        Assert.Equal(["1:start", "1:physics", "1:update", "1:after"], FrameOrderProbe.Journal.Where(l => l.StartsWith("1:", StringComparison.Ordinal)));
        Assert.Equal(
            ["2:physics", "2:update", "2:routine", "2:continuation", "2:after", "2:invoke", "2:destroyed"],
            FrameOrderProbe.Journal.Where(l => l.StartsWith("2:", StringComparison.Ordinal)));
        Assert.Equal(["3:physics", "3:update", "3:routine", "3:after"], FrameOrderProbe.Journal.Where(l => l.StartsWith("3:", StringComparison.Ordinal)));
    }
}
