namespace CrumpleZone.Game.VehicleKit;

/// <summary>What a customisation button changes on the vehicle.</summary>
public enum Zelvo_CustomizationKind
{
    Paint,
    Wheel,
    Spoiler,
    Decal,
    Neon,
}
