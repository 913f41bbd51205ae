namespace CrumpleZone.Game.VehicleKit;

/// <summary>Which performance upgrade an upgrade button raises.</summary>
public enum Zelvo_UpgradeClass
{
    /// <summary>The engine's maximum torque.</summary>
    Engine,

    /// <summary>The traction helper and the side grip.</summary>
    Handling,

    /// <summary>The brake torque and the forward grip.</summary>
    Brake,

    /// <summary>The top speed, through the final drive.</summary>
    Speed,
}
