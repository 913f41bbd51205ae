using System.Collections;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// How the player's car comes into a driving scene: on a full tank, burning fuel quickly enough
/// for the scene's gas station to matter on a long drive, but so that a full tank outlasts ten
/// minutes of flat-out driving.
/// </summary>
public sealed class PlayerArrival : Component
{
    /// <summary>
    /// The tank's burn rate in the driving scenes: 24 burns 0.084 of the 60 in a tank a second at
    /// 7000 RPM, the highest any design revs, so a full tank lasts a little under twelve minutes
    /// with the engine at its limit the whole time, and longer in any real driving.
    /// </summary>
    public float fuelConsumption = 24f;

    /// <summary>First frame: starts looking for the car to set its consumption.</summary>
    protected override void OnStart() => StartRoutine(Arrive());

    // The spawner puts the car into the scene on its own first frame, which may come after ours.
    private IEnumerator Arrive()
    {
        Zelvo_FuelTank? tank = null;
        for (int frame = 0; frame < 600 && tank is null; frame++)
        {
            yield return null;
            var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
            tank = EngineObject.IsLive(car) ? car.OtherAddonsManager?.FuelTank : null;
        }

        if (tank is { IsAlive: true })
        {
            tank.fuelConsumption = fuelConsumption;
        }
    }
}
