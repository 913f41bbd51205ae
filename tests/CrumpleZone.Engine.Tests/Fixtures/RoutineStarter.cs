using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Starts a two-step routine from its first update.</summary>
public sealed class RoutineStarter : Component
{
    public List<string> Journal = new();

    protected internal override void OnUpdate()
    {
        if (Time.FrameCount == 1)
        {
            StartRoutine(Runner.Steps(Journal, "r", null, repeats: 2));
        }
    }
}
