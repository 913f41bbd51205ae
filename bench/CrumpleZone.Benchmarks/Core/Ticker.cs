using CrumpleZone.Engine.Core;

namespace CrumpleZone.Benchmarks.Core;

/// <summary>The cheapest useful update: enough work that the call cannot be optimised away.</summary>
public sealed class Ticker : Component
{
    public int Ticks;

    protected internal override void OnUpdate() => Ticks++;
}
