namespace CrumpleZone.Game.VehicleKit;

/// <summary>The underglow: the neon material now fitted under the vehicle and the colour it glows in.</summary>
public sealed class Zelvo_NeonManager : Zelvo_Component
{
    /// <summary>The neon material fitted; none while the glow is off.</summary>
    public Material? neonMaterial;

    /// <summary>The colour now glowing; <see cref="Zelvo_CustomizationLoadout.NoColor"/> while off.</summary>
    public ColorRgba color = Zelvo_CustomizationLoadout.NoColor;

    /// <summary>Fits <paramref name="material"/>; none switches the glow off.</summary>
    public void Upgrade(Material? material)
    {
        neonMaterial = material;
        color = material is null ? Zelvo_CustomizationLoadout.NoColor : material.BaseColor;
    }
}
