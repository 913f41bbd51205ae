using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>Refills a tank at a rate in every physics step, the way a gas station does for a car standing in it.</summary>
public sealed class PumpEveryStep : Component
{
    public Zelvo_FuelTank? tank;
    public float rate;

    protected override void OnPhysicsStep() => tank?.Refill(rate);
}
