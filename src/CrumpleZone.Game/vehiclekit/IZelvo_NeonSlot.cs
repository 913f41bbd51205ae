namespace CrumpleZone.Game.VehicleKit;

/// <summary>The place under the vehicle that shows the glow the neon manager chooses.</summary>
public interface IZelvo_NeonSlot
{
    /// <summary>Glows with <paramref name="material"/>; none switches the glow off.</summary>
    void SetNeonMaterial(Material? material);
}
