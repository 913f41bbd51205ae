namespace CrumpleZone.Game.VehicleKit;

/// <summary>A place on the vehicle's body that shows the decal the decal manager chooses.</summary>
public interface IZelvo_DecalSlot
{
    /// <summary>Shows <paramref name="material"/> on the body; none takes the decal off.</summary>
    void SetDecal(Material? material);
}
