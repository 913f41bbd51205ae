namespace CrumpleZone.Game.HeatMaps;

/// <summary>F4 shows or hides the damage heat map in the scenes that add this key.</summary>
public sealed class HeatMapKey : Component
{
    /// <summary>The key that flips the heat map; no other key of the kit or the scenes uses it.</summary>
    public const Key ToggleKey = Key.F4;

    /// <summary>Each frame: F4 flips the heat map.</summary>
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            HeatMap.Toggle();
        }
    }
}
