using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>A slot of the vehicle's customisation rig: its decal projector puts the neon glow onto the ground under the car.</summary>
public sealed class Zelvo_VehicleUpgrade_Neon : Zelvo_Component, IZelvo_NeonSlot
{
    private DecalProjector? neonRenderer;

    /// <summary>Shows <paramref name="material"/> through the slot's projector (none shows nothing); without a projector nothing happens.</summary>
    public void SetNeonMaterial(Material? material)
    {
        if (!EngineObject.IsLive(neonRenderer))
        {
            neonRenderer = GetComponentInChildren<DecalProjector>(false);
        }

        if (EngineObject.IsLive(neonRenderer))
        {
            neonRenderer.Material = material;
        }
    }

    /// <summary>
    /// A projector still at the engine's new-projector values (scale-invariant, pivot in front,
    /// 1000 m) is made to follow the rig: scale from the hierarchy, pivot at the object, 500 m.
    /// </summary>
    public override void AuthoringValidate() => Zelvo_VehicleUpgrade_Decal.FitProjector(GetComponent<DecalProjector>());
}
