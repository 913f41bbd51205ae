using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>On its first update, adds a probe called "late" to a new object.</summary>
public sealed class Spawner : Probe
{
    public Probe? Spawned;

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (Spawned is null)
        {
            Journal.Add("spawning");
            Spawned = new SceneObject("late").AddComponent<Probe>();
        }
    }
}
