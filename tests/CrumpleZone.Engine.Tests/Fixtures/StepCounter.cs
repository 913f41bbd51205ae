using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Counts fixed steps and frames, and remembers the frame time seen inside a step.</summary>
public sealed class StepCounter : Component
{
    public int Steps;
    public int Updates;
    public float StepDeltaTime;

    protected internal override void OnPhysicsStep()
    {
        Steps++;
        StepDeltaTime = Time.DeltaTime;
    }

    protected internal override void OnUpdate() => Updates++;
}
