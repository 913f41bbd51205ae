namespace CrumpleZone.Game.VehicleKit;

/// <summary>What a customisation button changes on the vehicle.</summary>
public enum Zelvo_CustomizationKind
{
    /// <summary>The body colour.</summary>
    Paint,

    /// <summary>The wheel set.</summary>
    Wheel,

    /// <summary>The spoiler.</summary>
    Spoiler,

    /// <summary>The body decal.</summary>
    Decal,

    /// <summary>The neon under the car.</summary>
    Neon,
}
