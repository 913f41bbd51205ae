namespace CrumpleZone.Game.Scenes.Components;

/// <summary>Where a crash-test picture looks from (<see cref="CrashTestView"/>).</summary>
public enum CrashTestPlacement
{
    /// <summary>A three-quarter view of the nose from ahead and to the left.</summary>
    Front,

    /// <summary>The left side, level with the car's middle.</summary>
    Side,

    /// <summary>Straight down from above, the nose at the top of the picture.</summary>
    Above,

    /// <summary>A three-quarter view of the tail from behind and to the right.</summary>
    Rear,
}
