namespace CrumpleZone.Engine.Core;

/// <summary>The physics world as the loop sees it: stepped once per fixed step, after <c>OnPhysicsStep</c>.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances the world by <paramref name="dt"/> seconds and raises its collision and trigger callbacks.</summary>
    void Simulate(float dt);
}
