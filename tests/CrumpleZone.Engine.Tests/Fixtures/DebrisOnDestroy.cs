using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Leaves a "debris" object with a probe behind when destroyed, as a wreck spawning smoke would.</summary>
public sealed class DebrisOnDestroy : Component
{
    protected internal override void OnDestroyed() => new SceneObject("debris").AddComponent<Probe>();
}
