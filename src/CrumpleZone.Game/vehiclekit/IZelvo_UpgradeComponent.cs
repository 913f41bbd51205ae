namespace CrumpleZone.Game.VehicleKit;

/// <summary>A part of the vehicle's upgrade rig that is tied to its vehicle when the rig is set up.</summary>
public interface IZelvo_UpgradeComponent
{
    /// <summary>Ties the component to <paramref name="carController"/>.</summary>
    void Initialize(Zelvo_CarController carController);
}
