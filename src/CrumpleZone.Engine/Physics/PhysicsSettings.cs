namespace CrumpleZone.Engine.Physics;

/// <summary>Process-wide physics switches.</summary>
public static class PhysicsSettings
{
    /// <summary>
    /// When on, queries first carry transforms moved by code over to their bodies, so a ray cast
    /// right after a teleport sees the new pose. Moved transforms are always carried over before a step.
    /// </summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Solver substeps per fixed step of new worlds.</summary>
    public static int DefaultSubstepCount { get; set; } = 2;
}
