using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>A slot of the vehicle's customisation rig: its decal projector puts the decal the player chose onto the body.</summary>
public sealed class Zelvo_VehicleUpgrade_Decal : Zelvo_Component, IZelvo_DecalSlot
{
    private DecalProjector? decalRenderer;

    /// <summary>Shows <paramref name="material"/> through the slot's projector (none shows nothing); without a projector nothing happens.</summary>
    public void SetDecal(Material? material)
    {
        if (!EngineObject.IsLive(decalRenderer))
        {
            decalRenderer = GetComponentInChildren<DecalProjector>(false);
        }

        if (EngineObject.IsLive(decalRenderer))
        {
            decalRenderer.Material = material;
        }
    }

    /// <summary>
    /// A projector still at the engine's new-projector values (scale-invariant, pivot in front,
    /// 1000 m) is made to follow the rig: scale from the hierarchy, pivot at the object, 500 m.
    /// </summary>
    public override void AuthoringValidate() => Zelvo_VehicleUpgrade_Decal.FitProjector(GetComponent<DecalProjector>());

    /// <summary>The authoring step both slots share; a projector with other values is left alone.</summary>
    internal static void FitProjector(DecalProjector? projector)
    {
        if (projector is null
            || projector.ScaleMode != DecalScaleMode.ScaleInvariant
            || Vector3.DistanceSquared(projector.Pivot, new Vector3(0f, 0f, 0.5f)) >= 1e-10f
            || projector.DrawDistance != 1000f)
        {
            return;
        }

        projector.ScaleMode = DecalScaleMode.InheritFromHierarchy;
        projector.Pivot = Vector3.Zero;
        projector.DrawDistance = 500f;
    }
}
