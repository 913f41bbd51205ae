using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>The vehicle's level of detail. A slot for now, filled in later.</summary>
public class Zelvo_Lod : Zelvo_Component
{
}
