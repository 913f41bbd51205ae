namespace CrumpleZone.Game.VehicleKit;

/// <summary>One choice of wheels: the rim model and its materials, fitted to every wheel of the vehicle.</summary>
[Serializable]
public sealed class Zelvo_WheelSet
{
    /// <summary>Name shown for the set.</summary>
    public string wheelName = "";

    /// <summary>The rim mesh every wheel takes.</summary>
    public Mesh? rimMesh;

    /// <summary>The rim's materials, one per submesh.</summary>
    public Material?[] rimMaterials = [];
}
