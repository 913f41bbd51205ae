using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using EngineInput = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>
/// Turns the W key into a throttle in the input phase, as the game's input manager does, and
/// records the frame and the throttle each physics step drove on.
/// </summary>
public sealed class KeyToStep : Component
{
    private float _throttle;

    public List<(long Frame, float Throttle)> Steps { get; } = new();

    protected internal override void OnInput() => _throttle = EngineInput.GetKey(Key.W) ? 1f : 0f;

    protected internal override void OnPhysicsStep() => Steps.Add((Time.FrameCount, _throttle));
}
