namespace CrumpleZone.Game.VehicleKit;

/// <summary>One choice of wheels: the rim model and its materials, fitted to every wheel of the vehicle.</summary>
[Serializable]
public sealed class Zelvo_WheelSet
{
    public string wheelName = "";
    public Mesh? rimMesh;
    public Material?[] rimMaterials = [];
}
