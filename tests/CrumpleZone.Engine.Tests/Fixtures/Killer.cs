using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Destroys its target in its first update and notes whether the target still looked alive later that frame.</summary>
public sealed class Killer : Component
{
    public SceneObject? Target;
    public bool AliveAfterDestroyCall;
    public bool AliveInAfterUpdate;

    protected internal override void OnUpdate()
    {
        if (Time.FrameCount == 1)
        {
            Destroy(Target);
            AliveAfterDestroyCall = Target!.IsAlive;
        }
    }

    protected internal override void OnAfterUpdate()
    {
        if (Time.FrameCount == 1)
        {
            AliveInAfterUpdate = Target!.IsAlive;
        }
    }
}
