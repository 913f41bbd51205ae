using System.Collections;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// How the player's car comes into a driving scene: burning fuel quickly enough for the scene's
/// gas station to matter, and on its reserve, so the first thing to do is fill up.
/// </summary>
public sealed class PlayerArrival : Component
{
    /// <summary>A tank lasts about five minutes of brisk driving (the designs' own figure lasts half an hour).</summary>
    public float fuelConsumption = 100f;

    /// <summary>Share of a full tank the car arrives with.</summary>
    public float arrivalFuelShare = 0.4f;

    /// <summary>First frame: starts setting the car's consumption and, a frame later, its reserve.</summary>
    protected override void OnStart() => StartRoutine(Arrive());

    // The tank takes the fuel it holds on its first frame as its full amount, so the reserve is
    // set once that frame has passed.
    private IEnumerator Arrive()
    {
        Zelvo_FuelTank? tank = null;
        for (int frame = 0; frame < 600 && tank is null; frame++)
        {
            yield return null;
            var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
            tank = EngineObject.IsLive(car) ? car.OtherAddonsManager?.FuelTank : null;
        }

        if (tank is null)
        {
            yield break;
        }

        yield return null;
        yield return null;
        if (tank.IsAlive)
        {
            tank.fuelConsumption = fuelConsumption;
            tank.fuelTankCapacity = tank.FullTank * arrivalFuelShare;
        }
    }
}
