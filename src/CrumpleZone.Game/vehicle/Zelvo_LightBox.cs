using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>Marks the scene object of a light box.</summary>
public sealed class Zelvo_LightBox : Zelvo_GenericComponent
{
}
