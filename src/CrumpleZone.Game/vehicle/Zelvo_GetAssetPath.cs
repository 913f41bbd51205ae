namespace CrumpleZone.Game.Vehicle;

/// <summary>Project paths of assets exist only while authoring; the running game never has them.</summary>
public static class Zelvo_GetAssetPath
{
    /// <summary>The project path of an asset: always empty in the running game.</summary>
    public static string GetAssetPath(object? asset) => "";
}
