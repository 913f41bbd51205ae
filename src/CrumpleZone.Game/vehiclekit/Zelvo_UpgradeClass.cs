namespace CrumpleZone.Game.VehicleKit;

/// <summary>Which performance upgrade an upgrade button raises.</summary>
public enum Zelvo_UpgradeClass
{
    Engine,
    Handling,
    Brake,
    Speed,
}
