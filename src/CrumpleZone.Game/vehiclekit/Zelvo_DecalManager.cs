namespace CrumpleZone.Game.VehicleKit;

/// <summary>Puts one of <see cref="decals"/> on every decal slot of the vehicle (both flanks), or none.</summary>
public sealed class Zelvo_DecalManager : Zelvo_Component
{
    /// <summary>The decal materials to choose from; the loadout's decal index points into them.</summary>
    public Material?[] decals = [];

    /// <summary>The slots the decal is projected through.</summary>
    public IZelvo_DecalSlot?[] slots = [];

    /// <summary>The decal now shown; -1 for none.</summary>
    public int decalIndex = -1;

    /// <summary>Shows the decal at <paramref name="index"/>; -1 takes it off, an index that names no decal is logged and changes nothing.</summary>
    public void Upgrade(int index)
    {
        if (index < -1 || index >= decals.Length)
        {
            Log.Warning("Decal " + index + " doesn't exist on " + SceneObject.Name + ", it has " + decals.Length + ".", SceneObject);
            return;
        }

        decalIndex = index;
        var material = index < 0 ? null : decals[index];
        foreach (var slot in slots)
        {
            if (slot is EngineObject { IsAlive: true })
            {
                slot.SetDecal(material);
            }
        }
    }

    /// <summary>Takes the decal off.</summary>
    public void Restore() => Upgrade(-1);
}
