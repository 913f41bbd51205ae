using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Reports its destruction to the frame-order journal.</summary>
public sealed class VictimProbe : Component
{
    protected internal override void OnDestroyed() => FrameOrderProbe.Journal.Add($"{Time.FrameCount}:destroyed");
}
