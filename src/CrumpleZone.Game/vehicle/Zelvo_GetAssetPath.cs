namespace CrumpleZone.Game.Vehicle;

/// <summary>Project paths of assets exist only while authoring; the running game never has them.</summary>
public static class Zelvo_GetAssetPath
{
    public static string GetAssetPath(object? asset) => "";
}
